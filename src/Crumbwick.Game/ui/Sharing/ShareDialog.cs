using Crumbwick.Engine.Rendering;
using Crumbwick.Engine.UI;
using Crumbwick.Game.Content;
using Crumbwick.Game.Sharing;

namespace Crumbwick.Game.UI.Sharing;

/// <summary>
/// The share dialog: the maker's name row, the folder the cake goes to (empty: the data folder's
/// <c>shared/</c>; the <c>ShareFolder</c> preference remembers it), "Share" and "Close", and a line
/// saying where the cake went or why it could not be written. It is a plain panel, so the album and the
/// editor place it over their own views.
/// </summary>
public sealed class ShareDialog : Behaviour
{
    /// <summary>The preference remembering the folder typed last.</summary>
    public const string FOLDER_KEY = "ShareFolder";

    /// <summary>Writes the cake: gets the maker's name and the folder (none: <c>shared/</c>), gives the file written or none with the reason.</summary>
    public delegate string? Writer(string maker, string? folder, out string error);

    private Writer? m_write;
    private IPreferenceStore? m_preferences;

    public TextEntryRow? NameRow { get; private set; }

    public TextEntryRow? FolderRow { get; private set; }

    public Button? ShareButton { get; private set; }

    public Text? Message { get; private set; }

    /// <summary>The cake written last by this dialog.</summary>
    public string? Written { get; private set; }

    /// <summary>Builds the dialog filling <paramref name="parent"/> (a panel about 1000 × 1000 units or more).</summary>
    public static ShareDialog Open(SceneObject parent, IPreferenceStore preferences, string title, Writer write)
    {
        var panel = UIFactory.CreateImage(parent, "ShareDialog", Palette.Cream, 56f);
        panel.RectTransform!.Stretch();
        var dialog = panel.SceneObject.AddComponent<ShareDialog>();
        dialog.m_write = write;
        dialog.m_preferences = preferences;
        ContentUI.Label(panel.SceneObject, "Title", "Share a cake", 70, Palette.Cocoa, new Vector2(0.5f, 1f), new Vector2(860f, 110f), new Vector2(0f, -100f), bold: true);
        ContentUI.Label(panel.SceneObject, "Level", title, 44, Palette.Cocoa with { A = 0.8f }, new Vector2(0.5f, 1f), new Vector2(860f, 80f), new Vector2(0f, -190f));
        dialog.NameRow = TextEntryRow.BakerNameRow(panel.SceneObject, preferences, new Vector2(880f, 130f), new Vector2(0f, -330f));
        dialog.FolderRow = TextEntryRow.Build(panel.SceneObject, "FolderRow", "Folder", preferences.GetString(FOLDER_KEY, string.Empty), "shared/ (the default)", 400, new Vector2(880f, 130f), new Vector2(0f, -480f), folder => preferences.SetString(FOLDER_KEY, folder));
        dialog.Message = ContentUI.Label(panel.SceneObject, "Message", "A .cake file holds the level, its best run and its photo.", 34, Palette.Cocoa with { A = 0.75f }, new Vector2(0.5f, 1f), new Vector2(880f, 200f), new Vector2(0f, -650f));
        dialog.ShareButton = UIFactory.CreateButton(panel.SceneObject, "ShareButton", "Share", dialog.Share, Palette.Strawberry, Color.White, 50, 56f).GetComponent<Button>();
        dialog.ShareButton!.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(360f, 130f), new Vector2(-200f, 110f), new Vector2(0.5f, 0.5f));
        var close = UIFactory.CreateButton(panel.SceneObject, "CloseButton", "Close", dialog.Close, Palette.Cocoa with { A = 0.85f }, Color.White, 50, 56f);
        close.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(320f, 130f), new Vector2(200f, 110f), new Vector2(0.5f, 0.5f));
        return dialog;
    }

    /// <summary>Writes the cake with the name and folder as typed.</summary>
    public void Share()
    {
        if (m_write == null || Message == null)
        {
            return;
        }

        var folder = FolderRow?.Value.Trim();
        var path = m_write(NameRow?.Value.Trim() ?? string.Empty, string.IsNullOrEmpty(folder) ? null : folder, out var error);
        if (path == null)
        {
            Log.Error($"Sharing: {error}");
            Message.Value = "Not shared: " + error;
            return;
        }

        Written = path;
        Message.Value = "Shared as " + path;
    }

    public void Close()
    {
        m_preferences?.Flush();
        SceneObject.Destroy(SceneObject);
    }
}
