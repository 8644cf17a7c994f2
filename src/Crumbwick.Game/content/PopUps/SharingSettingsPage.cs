/*
 * Entry carries Build to SettingsPages, which registers it under the template path; Build puts one
 * name row in a free block.
 */
using Crumbwick.Game.UI.Sharing;

namespace Crumbwick.Game.Content;

/// <summary>The sharing page of the settings: the baker's name every shared cake carries.</summary>
public static class SharingSettingsPage
{
    public const string TEMPLATE_PATH = "Prefabs/Popups/PopUpSettingsSharing";

    public static readonly SettingsPageEntry Entry = new(TEMPLATE_PATH, "Sharing", Build);

    private static SceneObject Build()
    {
        var page = new SettingsPageBuilder("PopUpSettingsSharing", "Sharing");
        var block = page.AddBlock("Name", SettingsPageBuilder.ROW_HEIGHT + 20f);
        // With ROW_HEIGHT at 124, the row is 134 high in a 144 block, and its offset of -67 is
        // half its own height.
        TextEntryRow.BakerNameRow(block, Preferences.Store, new Vector2(SettingsPageBuilder.ROW_WIDTH, SettingsPageBuilder.ROW_HEIGHT + 10f), new Vector2(0f, -(SettingsPageBuilder.ROW_HEIGHT + 10f) / 2f));
        return page.Root;
    }
}
