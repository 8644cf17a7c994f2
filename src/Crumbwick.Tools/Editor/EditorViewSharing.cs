using Crumbwick.Game.Sharing;
using Crumbwick.Game.UI.Sharing;

namespace Crumbwick.Tools.Editor;

/// <summary>
/// Share: the edited level as a cake file (with the best replay of it among the player's replays and
/// that run's album photo, when there are), written from the share dialog into the folder it names or
/// the data folder's <c>shared/</c>.
/// </summary>
public sealed partial class EditorView
{
    /// <summary>The share dialog open now, if any.</summary>
    public ShareDialog? Sharing { get; private set; }

    private void Share()
    {
        var problem = m_editor.Check();
        if (problem != null)
        {
            m_status = "Cannot share yet: " + problem.Message;
        }
        else if (m_dataFolder == null)
        {
            m_status = "Sharing needs a data folder.";
        }
        else if (!Sharing.IsAlive())
        {
            // The editor keeps its saves in memory: the maker's name starts as the game's settings have it.
            if (!World.Preferences.HasKey(CakeExport.MAKER_KEY) && CakeExport.MakerNameIn(m_dataFolder) is { Length: > 0 } maker)
            {
                World.Preferences.SetString(CakeExport.MAKER_KEY, maker);
            }

            var data = m_dataFolder;
            var text = m_editor.Text();
            Sharing = ShareDialog.Open(m_canvas.SceneObject, World.Preferences, m_editor.Level.Title.Length > 0 ? m_editor.Level.Title : m_editor.Level.Name, (string name, string? folder, out string error) =>
                CakeExport.Write(text, null, data, folder, name, out error));
            var rect = Sharing.GetComponent<Crumbwick.Engine.UI.RectTransform>()!;
            rect.Place(new System.Numerics.Vector2(0.5f, 0.5f), new System.Numerics.Vector2(1000f, 1000f));
        }

        RefreshPanel(force: true);
    }
}
