using Crumbwick.Game.Content.Levels;
using Crumbwick.Game.UI.Sharing;

namespace Crumbwick.Game.Sharing;

/// <summary>
/// Opens cake files in the running game: those named on the command line and those dropped on the window
/// (the input layer reports drops, so a test feeds them the same way). Each is read and checked on a worker
/// thread as soon as it arrives (the game's frames go on meanwhile) and shown on a card once the game's pop-ups are
/// up, one card at a time in the order they came. A file that is not a cake gets one log line and a card
/// saying what is wrong.
/// </summary>
public sealed class CakeOpener : Behaviour
{
    private readonly List<Task<(string Path, CakeFile? Cake, string Error)>> m_reading = new();
    private readonly Queue<(string Path, CakeFile? Cake, string Error)> m_waiting = new();
    private PopUpCake? m_shown;

    /// <summary>The card shown now, if any.</summary>
    public PopUpCake? Shown => m_shown.IsAlive() ? m_shown : null;

    /// <summary>Files being read, or read and waiting for their card.</summary>
    public int Waiting => m_reading.Count + m_waiting.Count;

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

    /// <summary>Reads <paramref name="path"/> off the main thread and queues its card (in the order the files came).</summary>
    public void Open(string path)
    {
        m_reading.Add(Task.Run(() => Read(path)));
    }

    /// <summary>The file read and checked (pure: no world is touched), with its one line when it is not a cake.</summary>
    private static (string Path, CakeFile? Cake, string Error) Read(string path)
    {
        if (!path.EndsWith(CakeFile.EXTENSION, StringComparison.OrdinalIgnoreCase))
        {
            return (path, null, $"{ErrorText.Escape(System.IO.Path.GetFileName(path), 200)} is not a cake file (a cake file ends in {CakeFile.EXTENSION})");
        }

        var cake = CakeFile.TryLoad(path, out var error);
        return (path, cake, error);
    }

    /// <summary>
    /// Waits (at most <paramref name="timeout"/>) until the files being read are read, and queues their
    /// cards: for a test that feeds files, and at the end of a run, so every file still gets its line.
    /// </summary>
    public void FinishReading(TimeSpan timeout)
    {
        try
        {
            Task.WaitAll(m_reading.ToArray(), timeout);
        }
        catch (AggregateException e)
        {
            Log.Error($"Sharing: a cake could not be read ({e.InnerException?.Message})");
            m_reading.RemoveAll(t => t.IsFaulted);
        }

        TakeRead();
    }

    protected override void OnDestroy() => FinishReading(TimeSpan.FromSeconds(10));

    /// <summary>Moves the files read, in order, to the cards' queue, with their log line.</summary>
    private void TakeRead()
    {
        while (m_reading.Count > 0 && m_reading[0].IsCompleted)
        {
            var read = m_reading[0];
            m_reading.RemoveAt(0);
            if (!read.IsCompletedSuccessfully)
            {
                // The reader answers every file with a cake or a line; anything else is the game's own fault.
                Log.Error($"Sharing: a cake could not be read ({read.Exception?.InnerException?.Message})");
                continue;
            }

            var (path, cake, error) = read.Result;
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
    }

    protected override void Update()
    {
        foreach (var dropped in Input.DroppedFiles)
        {
            Open(dropped);
        }

        TakeRead();

        // Over the game once its first screen is up (not while the main scene is still being built).
        if (m_waiting.Count == 0 || Shown != null || QZCore.Umbrella.Instance.Core?.GetCanvas() == null || QZUserInterface.ScreenManager.Instance?.GetCurrentScreen() == null)
        {
            return;
        }

        var (path, cake, error) = m_waiting.Dequeue();
        m_shown = PopUpCake.Open(path, cake, error);
    }
}
