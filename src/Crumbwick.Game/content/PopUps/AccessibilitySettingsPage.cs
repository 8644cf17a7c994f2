namespace Crumbwick.Game.Content;

/// <summary>The accessibility page of the settings: one group of rows per feature, each from its own file.</summary>
public static class AccessibilitySettingsPage
{
    public const string TEMPLATE_PATH = "Prefabs/Popups/PopUpSettingsAccessibility";

    public static readonly SettingsPageEntry Entry = new(TEMPLATE_PATH, "Accessibility", Build);

    private static SceneObject Build()
    {
        var page = new SettingsPageBuilder("PopUpSettingsAccessibility", "Accessibility");
        InterfaceScaleSettings.AddRows(page);
        VisionSettings.AddRows(page);
        return page.Root;
    }
}
