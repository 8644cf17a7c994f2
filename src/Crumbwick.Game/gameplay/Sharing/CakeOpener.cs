using Crumbwick.Game.Content.Levels;
using Crumbwick.Game.UI.Sharing;

namespace Crumbwick.Game.Sharing;

/// <summary>
/// Opens cake files in the running game: those named on the command line and those dropped on the window
/// (the input layer reports drops, so a test feeds them the same way). Each is read off the main thread's
/// way as soon as it arrives (its caps keep that short) and shown on a card once the game's pop-ups are
/// up, one card at a time in the order they came. A file that is not a cake gets one log line and a card
/// saying what is wrong.
/// </summary>
public sealed class CakeOpener : Behaviour
{
    private readonly Queue<(string Path, CakeFile? Cake, string Error)> m_waiting = new();
    private PopUpCake? m_shown;

    /// <summary>The card shown now, if any.</summary>
    public PopUpCake? Shown => m_shown.IsAlive() ? m_shown : null;

    /// <summary>Files read and waiting for their card.</summary>
    public int Waiting => m_waiting.Count;

    public static CakeOpener Attach(World world, IEnumerable<string> files)
    {
        var o = new SceneObject("CakeOpener");
        SceneObject.DontDestroyOnLoad(o);
        var opener = o.AddComponent<CakeOpener>();
        foreach (var file in files)
        {
            opener.Open(file);
        }

        return opener;
    }

    /// <summary>Reads <paramref name="path"/> and queues its card.</summary>
    public void Open(string path)
    {
        CakeFile? cake = null;
        string error;
        if (!path.EndsWith(CakeFile.EXTENSION, StringComparison.OrdinalIgnoreCase))
        {
            error = $"{ErrorText.Escape(System.IO.Path.GetFileName(path), 200)} is not a cake file (a cake file ends in {CakeFile.EXTENSION})";
        }
        else
        {
            cake = CakeFile.TryLoad(path, out error);
        }

        if (cake == null)
        {
            Log.Error($"Sharing: {error}");
        }
        else
        {
            Log.Info($"Sharing: opened the cake {path} ({cake.Level!.Name})");
        }

        m_waiting.Enqueue((path, cake, error));
    }

    protected override void Update()
    {
        foreach (var dropped in Input.DroppedFiles)
        {
            Open(dropped);
        }

        if (m_waiting.Count == 0 || Shown != null || QZCore.Umbrella.Instance.Core?.GetCanvas() == null)
        {
            return;
        }

        var (path, cake, error) = m_waiting.Dequeue();
        m_shown = PopUpCake.Open(path, cake, error);
    }
}
