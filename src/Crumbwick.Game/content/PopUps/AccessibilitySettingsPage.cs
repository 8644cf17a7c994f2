namespace Crumbwick.Game.Content;

/// <summary>The accessibility page of the settings: each group of options adds its own rows.</summary>
public static class AccessibilitySettingsPage
{
    public const string TEMPLATE_PATH = "Prefabs/Popups/PopUpSettingsAccessibility";

    public static readonly SettingsPageEntry Entry = new(TEMPLATE_PATH, "Accessibility", Build);

    private static SceneObject Build()
    {
        var page = new SettingsPageBuilder("PopUpSettingsAccessibility", "Accessibility");
        VisionSettings.AddRows(page);
        return page.Root;
    }
}
