namespace QZCore
{
    /// <summary>The framework's core pop-up service: the information pop-up and the pop-up canvas.</summary>
    public sealed class CoreUI
    {
        private IDelegate? m_delegate;

        /// <summary>Supplies the pop-up templates and the canvas they are shown in.</summary>
        public interface IDelegate
        {
            Template? GetInfoPopUp();

            Template? GetForceConnectionPopUp();

            SceneObject? GetCanvas();
        }

        public void Initialise(IDelegate? del) => m_delegate = del;

        /// <summary>Shows the information pop-up; nothing happens without a delegate or template.</summary>
        public void ShowInfoPopUp(Action? closedCallback, string? overrideBodyText)
        {
            if (m_delegate?.GetInfoPopUp() is not { } template)
            {
                return;
            }

            var canvas = m_delegate.GetCanvas();
            template.Instantiate(canvas?.Transform);
        }

        public SceneObject? GetCanvas() => m_delegate?.GetCanvas();
    }

    /// <summary>Scene configuration of the core pop-ups: templates and the pop-up canvas.</summary>
    public class CoreUIInterface : Behaviour, CoreUI.IDelegate
    {
        public Template? m_templateDebugMenu;
        public Template? m_templateInfoPopUp;
        public Template? m_templateForceConnectionPopUp;
        public SceneObject? m_canvas;

        public Template? GetDebugMenu() => m_templateDebugMenu;

        public Template? GetInfoPopUp() => m_templateInfoPopUp;

        public Template? GetForceConnectionPopUp() => m_templateForceConnectionPopUp;

        public SceneObject? GetCanvas() => m_canvas;
    }

    /// <summary>Whether the device is offline.</summary>
    public class NetworkSettings
    {
        /// <summary>True when the device reports no internet reachability.</summary>
        public virtual bool IsAirplaneMode() => World.Current.Device.InternetReachability == NetworkReachability.NotReachable;
    }

    /// <summary>The network check made before play.</summary>
    public sealed class NetworkSettingsManager
    {
        private NetworkSettings? m_settings;
        private CoreUI.IDelegate? m_delegate;

        public NetworkSettings? Settings => m_settings;

        public void Initialise(CoreUI.IDelegate? del)
        {
            m_delegate = del;
            m_settings = new NetworkSettings();
        }

        public bool IsInAirplaneMode() => m_settings?.IsAirplaneMode() ?? false;

        /// <summary>Answers true in every case; it shows nothing.</summary>
        public bool CheckCanPlay(Action? closeCallback) => true;
    }

    /// <summary>Base of pop-up components.</summary>
    public abstract class PopUpBase : BaseBehaviour
    {
    }
}
