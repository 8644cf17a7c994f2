namespace QZCore
{
    /// <summary>The framework's core pop-up service: shows the information pop-up and knows the pop-up canvas.</summary>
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

        /// <summary>
        /// Shows the information pop-up; with a body text, the pop-up's body label shows it. Nothing
        /// happens without a delegate. Returns the pop-up, or none when it could not be shown.
        /// </summary>
        public PopUpInfo? ShowInfoPopUp(Action? closedCallback, string? overrideBodyText)
        {
            if (m_delegate == null)
            {
                return null;
            }

            var popUp = PopUpBase.ShowPopup<PopUpInfo>(m_delegate.GetInfoPopUp(), closedCallback);
            popUp?.Init(overrideBodyText);
            return popUp;
        }

        public SceneObject? GetCanvas() => m_delegate?.GetCanvas();
    }

    /// <summary>Scene configuration of the core pop-ups: their templates and the canvas they are shown in.</summary>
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
}
