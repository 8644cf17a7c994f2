namespace QZCore
{
    /// <summary>Whether the device is offline.</summary>
    public class NetworkSettings
    {
        /// <summary>True when the device reports no internet reachability (neither by mobile data nor by local network).</summary>
        public virtual bool IsAirplaneMode() => World.Current.Device.InternetReachability == NetworkReachability.NotReachable;
    }

    /// <summary>The network check made before play.</summary>
    public sealed class NetworkSettingsManager
    {
        private NetworkSettings? m_settings;
        private CoreUI.IDelegate? m_delegate;

        public NetworkSettings? Settings => m_settings;

        /// <summary>Keeps the delegate (which knows the connection pop-up) and creates the network settings.</summary>
        public void Initialise(CoreUI.IDelegate? del)
        {
            m_delegate = del;
            m_settings = new NetworkSettings();
        }

        public bool IsInAirplaneMode() => m_settings?.IsAirplaneMode() ?? false;

        /// <summary>Answers true in every case; it shows nothing.</summary>
        public bool CheckCanPlay(Action? closeCallback) => true;
    }
}
