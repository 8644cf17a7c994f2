using QZCore;

namespace QZGameplay
{
    /// <summary>
    /// Bookkeeping of unlocked and equipped cosmetics by client id, kept in the save store ("unlocked_items",
    /// "current_cosmetic", written together by every <see cref="Save"/>). The unlock list keeps unlock
    /// order and holds no duplicates.
    /// <para>
    /// One manager keeps one kind of cosmetic. The manager made without a kind (the cosmetic manager's own
    /// catalogue) stores under the two keys themselves; one made for a kind stores under the same keys with
    /// the kind's id as sub-key ("unlocked_items" + "icing" is the stored key "unlocked_itemsicing"), so
    /// kinds never see each other's unlocks or equipped id.
    /// </para>
    /// </summary>
    public class UnlockManager
    {
        private readonly string m_kind;
        private string m_defaultCosmetic = string.Empty;
        private List<string> m_unlockedItems = new();
        private string m_currentCosmeticItem = string.Empty;

        static UnlockManager()
        {
            StaticState.Register(() =>
            {
                CosmeticEquipped = null;
                CosmeticUnlocked = null;
            });
        }

        /// <param name="kind">The sub-key of this manager's saved values; empty for the plain keys.</param>
        public UnlockManager(string kind = "")
        {
            m_kind = kind ?? string.Empty;
        }

        /// <summary>Raised with the id when a cosmetic is equipped. Adding and removing swap the handler list atomically.</summary>
        public static event Action<string>? CosmeticEquipped;

        /// <summary>Raised with the id when a cosmetic is unlocked.</summary>
        public static event Action<string>? CosmeticUnlocked;

        /// <summary>The kind this manager keeps (the sub-key of its saved values); empty for the plain keys.</summary>
        public string Kind => m_kind;

        private static Umbrella.CoreAccess? Core => Umbrella.Instance.Core;

        /// <summary>
        /// Loads the unlocks. On a first start (nothing unlocked) the player owns and wears the default
        /// cosmetic, which is saved at once; otherwise the equipped id is loaded (default: the default
        /// cosmetic). Raises nothing.
        /// </summary>
        public void ConfigureSystem(string defaultCosmetic)
        {
            m_defaultCosmetic = defaultCosmetic;
            m_unlockedItems = Core?.GetList<string>(BucketGameplaySubmodule.UNLOCKED_ITEMS, m_kind) ?? new List<string>();
            if (m_unlockedItems.Count == 0)
            {
                m_unlockedItems = new List<string> { defaultCosmetic };
                m_currentCosmeticItem = defaultCosmetic;
                Save();
            }
            else
            {
                m_currentCosmeticItem = Core?.GetString(BucketGameplaySubmodule.CURRENT_COSMETIC, defaultCosmetic, m_kind) ?? defaultCosmetic;
            }
        }

        /// <summary>
        /// Unlocks a new id: appends it, equips it when asked (raising <see cref="CosmeticEquipped"/> and
        /// saving), raises <see cref="CosmeticUnlocked"/> and saves. An empty or already unlocked id changes nothing.
        /// </summary>
        public void UnlockItemWithClientID(string clientID, bool equip = true)
        {
            if (string.IsNullOrEmpty(clientID) || HasUnlockedItem(clientID))
            {
                return;
            }

            m_unlockedItems.Add(clientID);
            if (equip)
            {
                Equip(clientID);
            }

            SendCosmeticUnlocked(clientID);
            Save();
        }

        /// <summary>Wears an unlocked id, raises <see cref="CosmeticEquipped"/> and saves; a locked id changes nothing.</summary>
        public void Equip(string clientID)
        {
            if (!HasUnlockedItem(clientID))
            {
                return;
            }

            m_currentCosmeticItem = clientID;
            SendCosmeticEquipped(clientID);
            Save();
        }

        /// <summary>Locks an id again and saves. The equipped id stays as it is.</summary>
        public void RemoveUnlock(string clientID)
        {
            if (m_unlockedItems.Remove(clientID))
            {
                Save();
            }
        }

        public bool HasUnlockedItem(string clientID) => !string.IsNullOrEmpty(clientID) && m_unlockedItems.Contains(clientID);

        public int NumberOfCosmeticsUnlocked() => m_unlockedItems.Count;

        public string GetCurrentCosmetic() => m_currentCosmeticItem;

        /// <summary>The live unlock list, in unlock order.</summary>
        public List<string> GetUnlockedItems() => m_unlockedItems;

        public string GetDefaultCosmetic() => m_defaultCosmetic;

        /// <summary>Writes the unlock list and the equipped id to the save store.</summary>
        public void Save()
        {
            Core?.SetList(BucketGameplaySubmodule.UNLOCKED_ITEMS, m_unlockedItems, m_kind);
            Core?.SetString(BucketGameplaySubmodule.CURRENT_COSMETIC, m_currentCosmeticItem, m_kind);
        }

        public static void SendCosmeticEquipped(string clientID) => CosmeticEquipped?.Invoke(clientID);

        public static void SendCosmeticUnlocked(string clientID) => CosmeticUnlocked?.Invoke(clientID);
    }
}
