using QZCore;

namespace QZGameplay
{
    /// <summary>
    /// The catalogue of cosmetics and the default one every player owns; the unlock bookkeeping is
    /// delegated to an <see cref="UnlockManager"/>, configured when the manager is first enabled. Every
    /// lookup by id falls back to the default cosmetic.
    /// <para>
    /// A game with several kinds of cosmetic lists the further kinds in <see cref="m_kinds"/>: each is a
    /// <see cref="CosmeticKind"/> with its own catalogue, default and unlock bookkeeping (saved under the
    /// kind's id as sub-key), configured together with the manager's own catalogue. The operations without
    /// a kind work on the manager's own catalogue, except that unlocking, equipping and asking about an id
    /// find the kind that lists it (<see cref="KindOf"/>).
    /// </para>
    /// </summary>
    public class CosmeticManager : MonoSingleton<CosmeticManager>
    {
        /// <summary>The catalogue, in display order.</summary>
        public List<CosmeticData> m_cosmetics = new();

        /// <summary>The cosmetic every player owns; the fallback of every lookup.</summary>
        public CosmeticData m_defaultCosmetic = new();

        /// <summary>Further kinds of cosmetic, each with its own catalogue, default and saved unlocks.</summary>
        public List<CosmeticKind> m_kinds = new();

        private readonly UnlockManager m_cosmeticManager = new();
        private readonly CosmeticKind m_ownKind = new();
        private bool m_configured;

        public CosmeticManager() => m_ownKind.UseUnlockManager(m_cosmeticManager);

        /// <summary>The unlock bookkeeping.</summary>
        public UnlockManager UnlockManager => m_cosmeticManager;

        /// <summary>The manager's own catalogue as a kind (id empty, the plain save keys).</summary>
        private CosmeticKind Own
        {
            get
            {
                m_ownKind.m_cosmetics = m_cosmetics;
                m_ownKind.m_defaultCosmetic = m_defaultCosmetic;
                return m_ownKind;
            }
        }

        /// <summary>The kind of that id (empty: the manager's own catalogue), or none.</summary>
        public CosmeticKind? GetKind(string kindID) =>
            string.IsNullOrEmpty(kindID) ? Own : m_kinds.Find(k => string.Equals(k.m_kindID, kindID, StringComparison.Ordinal));

        /// <summary>The kind whose catalogue lists the id: the manager's own first, then <see cref="m_kinds"/> in order; none for an unknown id.</summary>
        public CosmeticKind? KindOf(string clientID)
        {
            if (string.IsNullOrEmpty(clientID))
            {
                return null;
            }

            return Own.Find(clientID) != null ? Own : m_kinds.Find(k => k.Find(clientID) != null);
        }

        /// <summary>A new list: the catalogue, or only its unlocked entries, in catalogue order.</summary>
        public List<CosmeticData> GetAllCosmeticsInGame(bool onlyIncludeUnlocked = false) => Own.GetAllCosmeticsInGame(onlyIncludeUnlocked);

        public string ClientIDFromUnlockedIndex(int index, bool onlyIncludeUnlocked = false) => Own.ClientIDFromUnlockedIndex(index, onlyIncludeUnlocked);

        /// <summary>Position of the equipped cosmetic's data (by identity) in the list, −1 when it is not there.</summary>
        public int GetIndexBasedOnCurrentEquipped(bool onlyIncludeUnlocked = false) => Own.GetIndexBasedOnCurrentEquipped(onlyIncludeUnlocked);

        /// <summary>The first catalogue entry with the id; the default cosmetic when there is none.</summary>
        public CosmeticData GetCosmeticFromClientID(string clientID) => Own.GetCosmeticFromClientID(clientID);

        public CosmeticData GetEquippedCosmetic() => Own.GetEquippedCosmetic();

        /// <summary>The template of what the worn cosmetic places in the world.</summary>
        public Template? GetEquipped() => GetEquippedCosmetic().sceneObject;

        public string GetClientIDOfCurrentCosmetic() => m_cosmeticManager.GetCurrentCosmetic();

        /// <summary>The unlocked cosmetic after the equipped one, in catalogue order, wrapping to the first.</summary>
        public string GetNextCosmeticID() => Own.GetNextCosmeticID();

        /// <summary>The unlocked cosmetic before the equipped one, wrapping to the last.</summary>
        public string GetPreviousCosmeticID() => Own.GetPreviousCosmeticID();

        public CosmeticData GetNextCosmetic() => GetCosmeticFromClientID(GetNextCosmeticID());

        public void CycleForwardsThroughCosmetics() => m_cosmeticManager.Equip(GetNextCosmeticID());

        public void CycleBackwardThroughCosmetics() => m_cosmeticManager.Equip(GetPreviousCosmeticID());

        /// <summary>Wears an unlocked id of whichever kind lists it (the manager's own bookkeeping for an id no kind lists).</summary>
        public void EquipCosmetic(string clientID) => (KindOf(clientID)?.UnlockManager ?? m_cosmeticManager).Equip(clientID);

        /// <summary>True for a non-empty id that some catalogue entry, of any kind, has.</summary>
        public bool IsClientIDValid(string clientID) => KindOf(clientID) != null;

        /// <summary>Unlocks (and, when asked, equips) an id of whichever kind lists it; any other id is logged and ignored.</summary>
        public void UnlockItemWithClientID(string clientID, bool equip = true) => (KindOf(clientID) ?? Own).UnlockItemWithClientID(clientID, equip);

        public bool HasUnlockedCosmetic(string clientID) => (KindOf(clientID)?.UnlockManager ?? m_cosmeticManager).HasUnlockedItem(clientID);

        /// <summary>The data of an id of any kind, or none.</summary>
        public CosmeticData? FindCosmetic(string clientID) => KindOf(clientID)?.Find(clientID);

        public int NumberOfUnlocks() => m_cosmeticManager.NumberOfCosmeticsUnlocked();

        /// <summary>The catalogue size less one (the default cosmetic), at least 1.</summary>
        public int NumberOfCosmetics() => Math.Max(1, m_cosmetics.Count - 1);

        /// <summary>The first time the manager is enabled: loads the unlocks of its own catalogue and of every kind, each with its default's id.</summary>
        protected override void OnEnable()
        {
            if (m_configured || IsDuplicateInstance)
            {
                return;
            }

            m_configured = true;
            Own.Configure();
            foreach (var kind in m_kinds)
            {
                kind.Configure();
            }
        }
    }
}
