using QZCore;

namespace QZGameplay
{
    /// <summary>
    /// The catalogue of cosmetics and the default one every player owns; the unlock bookkeeping is
    /// delegated to an <see cref="UnlockManager"/>, configured when the manager is first enabled. Every
    /// lookup by id falls back to the default cosmetic.
    /// </summary>
    public class CosmeticManager : MonoSingleton<CosmeticManager>
    {
        /// <summary>The catalogue, in display order.</summary>
        public List<CosmeticData> m_cosmetics = new();

        /// <summary>The cosmetic every player owns; the fallback of every lookup.</summary>
        public CosmeticData m_defaultCosmetic = new();

        private readonly UnlockManager m_cosmeticManager = new();
        private bool m_configured;

        /// <summary>The unlock bookkeeping.</summary>
        public UnlockManager UnlockManager => m_cosmeticManager;

        /// <summary>A new list: the catalogue, or only its unlocked entries, in catalogue order.</summary>
        public List<CosmeticData> GetAllCosmeticsInGame(bool onlyIncludeUnlocked = false) =>
            onlyIncludeUnlocked ? m_cosmetics.FindAll(c => m_cosmeticManager.HasUnlockedItem(c.clientID)) : new List<CosmeticData>(m_cosmetics);

        public string ClientIDFromUnlockedIndex(int index, bool onlyIncludeUnlocked = false) => GetAllCosmeticsInGame(onlyIncludeUnlocked)[index].clientID;

        /// <summary>Position of the equipped cosmetic's data (by identity) in the list, −1 when it is not there.</summary>
        public int GetIndexBasedOnCurrentEquipped(bool onlyIncludeUnlocked = false)
        {
            var equipped = GetEquippedCosmetic();
            return GetAllCosmeticsInGame(onlyIncludeUnlocked).FindIndex(c => ReferenceEquals(c, equipped));
        }

        /// <summary>The first catalogue entry with the id; the default cosmetic when there is none.</summary>
        public CosmeticData GetCosmeticFromClientID(string clientID) =>
            m_cosmetics.Find(c => string.Equals(c.clientID, clientID, StringComparison.Ordinal)) ?? m_defaultCosmetic;

        public CosmeticData GetEquippedCosmetic() => GetCosmeticFromClientID(m_cosmeticManager.GetCurrentCosmetic());

        /// <summary>The template of what the worn cosmetic places in the world.</summary>
        public Template? GetEquipped() => GetEquippedCosmetic().sceneObject;

        public string GetClientIDOfCurrentCosmetic() => m_cosmeticManager.GetCurrentCosmetic();

        /// <summary>The unlocked cosmetic after the equipped one, in catalogue order, wrapping to the first.</summary>
        public string GetNextCosmeticID()
        {
            var unlocked = GetAllCosmeticsInGame(true);
            if (unlocked.Count == 0)
            {
                return GetClientIDOfCurrentCosmetic();
            }

            var i = IndexIn(unlocked);
            var index = i + 1 > unlocked.Count - 1 ? 0 : i + 1;
            return unlocked[index].clientID;
        }

        /// <summary>The unlocked cosmetic before the equipped one, wrapping to the last.</summary>
        public string GetPreviousCosmeticID()
        {
            var unlocked = GetAllCosmeticsInGame(true);
            if (unlocked.Count == 0)
            {
                return GetClientIDOfCurrentCosmetic();
            }

            var i = IndexIn(unlocked);
            var index = i - 1 >= 0 ? i - 1 : unlocked.Count - 1;
            return unlocked[index].clientID;
        }

        public CosmeticData GetNextCosmetic() => GetCosmeticFromClientID(GetNextCosmeticID());

        public void CycleForwardsThroughCosmetics() => m_cosmeticManager.Equip(GetNextCosmeticID());

        public void CycleBackwardThroughCosmetics() => m_cosmeticManager.Equip(GetPreviousCosmeticID());

        public void EquipCosmetic(string clientID) => m_cosmeticManager.Equip(clientID);

        /// <summary>True for a non-empty id that some catalogue entry has.</summary>
        public bool IsClientIDValid(string clientID) =>
            !string.IsNullOrEmpty(clientID) && m_cosmetics.Exists(c => string.Equals(c.clientID, clientID, StringComparison.Ordinal));

        /// <summary>Unlocks (and, when asked, equips) a catalogue id; any other id is logged and ignored.</summary>
        public void UnlockItemWithClientID(string clientID, bool equip = true)
        {
            if (!IsClientIDValid(clientID))
            {
                Log.Error(clientID + "  is not a valid unlock id");
                return;
            }

            m_cosmeticManager.UnlockItemWithClientID(clientID, equip);
        }

        public bool HasUnlockedCosmetic(string clientID) => m_cosmeticManager.HasUnlockedItem(clientID);

        public int NumberOfUnlocks() => m_cosmeticManager.NumberOfCosmeticsUnlocked();

        /// <summary>The catalogue size less one (the default cosmetic), at least 1.</summary>
        public int NumberOfCosmetics() => Math.Max(1, m_cosmetics.Count - 1);

        /// <summary>The first time the manager is enabled: loads the unlocks with the default cosmetic's id.</summary>
        protected override void OnEnable()
        {
            if (m_configured || IsDuplicateInstance)
            {
                return;
            }

            m_configured = true;
            m_cosmeticManager.ConfigureSystem(m_defaultCosmetic.clientID);
        }

        private int IndexIn(List<CosmeticData> unlocked)
        {
            var equipped = GetEquippedCosmetic();
            return unlocked.FindIndex(c => ReferenceEquals(c, equipped));
        }
    }
}
