using QZCore;

namespace QZUserInterface
{
    /// <summary>The settings button of the screens: opens the settings pop-up.</summary>
    public class SettingsButton : Behaviour
    {
        public void OnPress() => PopUpBase.ShowPopup<PopUpSettings>(PopUpSettings.TEMPLATE_PATH);
    }
}
