using QZCore;

namespace QZGameplay
{
    /// <summary>
    /// One kind of cosmetic (hats, or a game's nozzle tips and icing colours): its catalogue in display
    /// order, the default every player owns and wears, and its own <see cref="UnlockManager"/>. A
    /// <see cref="CosmeticManager"/> keeps its own catalogue as one kind and may carry more in
    /// <see cref="CosmeticManager.m_kinds"/>; each kind unlocks, equips and cycles on its own, and every
    /// lookup by id falls back to its default. Ids should be unique across kinds (the unlock events carry
    /// the id alone).
    /// </summary>
    public class CosmeticKind
    {
        /// <summary>The kind's name and the sub-key of its saved values; empty for the plain keys.</summary>
        public string m_kindID = string.Empty;

        /// <summary>The catalogue, in display order, including the default.</summary>
        public List<CosmeticData> m_cosmetics = new();

        /// <summary>The cosmetic every player owns; the fallback of every lookup.</summary>
        public CosmeticData m_defaultCosmetic = new();

        private UnlockManager? m_unlocks;
        private bool m_configured;

        /// <summary>The unlock bookkeeping, made for <see cref="m_kindID"/> when first asked for.</summary>
        public UnlockManager UnlockManager => m_unlocks ??= new UnlockManager(m_kindID);

        /// <summary>The bookkeeping has loaded (see <see cref="Configure"/>).</summary>
        public bool IsConfigured => m_configured;

        /// <summary>Loads the unlocks once, with the default cosmetic's id; a first start owns and wears it.</summary>
        public void Configure()
        {
            if (m_configured)
            {
                return;
            }

            m_configured = true;
            UnlockManager.ConfigureSystem(m_defaultCosmetic.clientID);
        }

        /// <summary>Uses <paramref name="unlocks"/> as this kind's bookkeeping (before it is configured).</summary>
        internal void UseUnlockManager(UnlockManager unlocks) => m_unlocks = unlocks;

        /// <summary>A new list: the catalogue, or only its unlocked entries, in catalogue order.</summary>
        public List<CosmeticData> GetAllCosmeticsInGame(bool onlyIncludeUnlocked = false) =>
            onlyIncludeUnlocked ? m_cosmetics.FindAll(c => UnlockManager.HasUnlockedItem(c.clientID)) : new List<CosmeticData>(m_cosmetics);

        public string ClientIDFromUnlockedIndex(int index, bool onlyIncludeUnlocked = false) => GetAllCosmeticsInGame(onlyIncludeUnlocked)[index].clientID;

        /// <summary>Position of the equipped cosmetic's data (by identity) in the list, −1 when it is not there.</summary>
        public int GetIndexBasedOnCurrentEquipped(bool onlyIncludeUnlocked = false)
        {
            var equipped = GetEquippedCosmetic();
            return GetAllCosmeticsInGame(onlyIncludeUnlocked).FindIndex(c => ReferenceEquals(c, equipped));
        }

        /// <summary>The first catalogue entry with the id; the default cosmetic when there is none.</summary>
        public CosmeticData GetCosmeticFromClientID(string clientID) => Find(clientID) ?? m_defaultCosmetic;

        /// <summary>The first catalogue entry with the id, or none.</summary>
        public CosmeticData? Find(string clientID) =>
            m_cosmetics.Find(c => string.Equals(c.clientID, clientID, StringComparison.Ordinal));

        public CosmeticData GetEquippedCosmetic() => GetCosmeticFromClientID(UnlockManager.GetCurrentCosmetic());

        public string GetClientIDOfCurrentCosmetic() => UnlockManager.GetCurrentCosmetic();

        /// <summary>The unlocked cosmetic after the equipped one, in catalogue order, wrapping to the first.</summary>
        public string GetNextCosmeticID() => Step(+1);

        /// <summary>The unlocked cosmetic before the equipped one, wrapping to the last.</summary>
        public string GetPreviousCosmeticID() => Step(-1);

        public void Equip(string clientID) => UnlockManager.Equip(clientID);

        /// <summary>True for a non-empty id that some catalogue entry has.</summary>
        public bool IsClientIDValid(string clientID) => !string.IsNullOrEmpty(clientID) && Find(clientID) != null;

        /// <summary>Unlocks (and, when asked, equips) a catalogue id; any other id is logged and ignored.</summary>
        public void UnlockItemWithClientID(string clientID, bool equip = true)
        {
            if (!IsClientIDValid(clientID))
            {
                Log.Error(clientID + "  is not a valid unlock id");
                return;
            }

            UnlockManager.UnlockItemWithClientID(clientID, equip);
        }

        public bool HasUnlockedCosmetic(string clientID) => UnlockManager.HasUnlockedItem(clientID);

        private string Step(int direction)
        {
            var unlocked = GetAllCosmeticsInGame(true);
            if (unlocked.Count == 0)
            {
                return GetClientIDOfCurrentCosmetic();
            }

            var equipped = GetEquippedCosmetic();
            var i = unlocked.FindIndex(c => ReferenceEquals(c, equipped));
            int index;
            if (direction > 0)
            {
                index = i + 1 > unlocked.Count - 1 ? 0 : i + 1;
            }
            else
            {
                index = i - 1 >= 0 ? i - 1 : unlocked.Count - 1;
            }

            return unlocked[index].clientID;
        }
    }
}
