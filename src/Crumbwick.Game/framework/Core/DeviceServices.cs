using System.Globalization;

namespace QZCore
{
    /// <summary>The framework's diagnostics logger: a set of enabled channels whose lines go to the engine's log.</summary>
    public static class DebugLogger
    {
        private static HashSet<SharedSystems.Systems> s_channels = new();

        static DebugLogger()
        {
            StaticState.Register(() => s_channels = new HashSet<SharedSystems.Systems>());
        }

        public static bool IsInitialised { get; private set; }

        public static void Initialise(IEnumerable<SharedSystems.Systems> channels)
        {
            s_channels = new HashSet<SharedSystems.Systems>(channels);
            IsInitialised = true;
        }

        public static void Log(SharedSystems.Systems channel, string message)
        {
            if (s_channels.Contains(channel))
            {
                Crumbwick.Engine.Platform.Log.Info($"[{channel}] {message}");
            }
        }
    }

    /// <summary>
    /// Relays messages of the operating system to the game. On the desktop the only notice it gives is
    /// the memory warning, raised when the process runs low on memory.
    /// </summary>
    public sealed class AppDelegateLoudspeaker : Behaviour
    {
        public event Action? MemoryWarning;

        public bool IsReadyForMessages { get; private set; }

        public void SetReadyForMessages() => IsReadyForMessages = true;

        /// <summary>Raises the memory-warning notice (the host calls it when memory runs low).</summary>
        public void RaiseMemoryWarning()
        {
            if (IsReadyForMessages)
            {
                MemoryWarning?.Invoke();
            }
        }
    }

    /// <summary>Answers questions about the device: the storage permission, language and region.</summary>
    public sealed class DeviceSettingsManager : Behaviour
    {
        public const string STORAGE_PERMISSION = "android.permission.WRITE_EXTERNAL_STORAGE";

        /// <summary>True when the device holds the storage permission; the desktop always does.</summary>
        public bool HasStoragePermission() =>
            World.Device.Platform != RuntimePlatform.Android || World.Permissions.IsGranted(STORAGE_PERMISSION);

        public string DeviceGetLanguageCode() => CultureInfo.CurrentUICulture.TwoLetterISOLanguageName;

        public string DeviceGetRegion()
        {
            var name = CultureInfo.CurrentCulture.Name;
            var dash = name.IndexOf('-');
            return dash >= 0 ? name[(dash + 1)..] : name;
        }
    }

    /// <summary>Local notifications: this platform shows none, so scheduling does nothing.</summary>
    public sealed class LocalPushNotification
    {
        public void CreateLocalPushNotification(long inMilisecons, string title, string messageBody, string cancelKey)
        {
        }
    }
}
