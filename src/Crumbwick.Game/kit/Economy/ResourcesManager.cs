using QZCore;

namespace QZGameplay
{
    /// <summary>
    /// Named currencies beside money, each a signed 64-bit amount kept directly in the preferences as
    /// decimal text under "Resource_" + id and written at every change. Every id is registered once
    /// before use; an unregistered id, or a second registration, fails with the dictionary's key error.
    /// Sums stop at the ends of the 64-bit range, and a negative cost is refused, as for money.
    /// </summary>
    public class ResourcesManager : MonoSingleton<ResourcesManager>
    {
        public const string PREFS_RESOURCE = "Resource_";

        /// <summary>Raised with the id and the new amount after it has been stored.</summary>
        public static Action<string, long>? ResourceValueChanged;

        private readonly Dictionary<string, long> m_resourcesValues = new();

        static ResourcesManager()
        {
            StaticState.Register(() => ResourceValueChanged = null);
        }

        /// <summary>Loads the amount of <paramref name="resourceId"/> and announces it.</summary>
        public void RegisterResource(string resourceId)
        {
            var amount = PreferencesExtension.GetLong(PREFS_RESOURCE + resourceId, 0);
            m_resourcesValues.Add(resourceId, amount);
            SendResourceValueChanged(resourceId, amount);
        }

        public long GetResource(string resourceId) => m_resourcesValues[resourceId];

        /// <summary>The amount of a registered resource; false for an id that was never registered.</summary>
        public bool TryGetResource(string resourceId, out long amount) => m_resourcesValues.TryGetValue(resourceId, out amount);

        public void Add(string resourceId, long value) => Store(resourceId, Saturating.Add(m_resourcesValues[resourceId], value));

        public void OverrideValue(string resourceId, long newValue)
        {
            _ = m_resourcesValues[resourceId];
            Store(resourceId, newValue);
        }

        /// <summary>Takes <paramref name="cost"/> from the resource; false, with nothing changed, when its amount is below it or the cost is negative.</summary>
        public bool Purchase(string resourceId, long cost)
        {
            var current = m_resourcesValues[resourceId];
            if (cost < 0 || current < cost)
            {
                return false;
            }

            Store(resourceId, current - cost);
            return true;
        }

        public bool CanAfford(string resourceId, long cost) => m_resourcesValues[resourceId] >= cost && cost >= 0;

        public static void SendResourceValueChanged(string resource, long newValue) => ResourceValueChanged?.Invoke(resource, newValue);

        private void Store(string resourceId, long value)
        {
            PreferencesExtension.SetLong(PREFS_RESOURCE + resourceId, value);
            m_resourcesValues[resourceId] = value;
            SendResourceValueChanged(resourceId, value);
        }
    }
}
