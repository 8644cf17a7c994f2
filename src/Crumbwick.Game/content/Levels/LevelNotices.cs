using Crumbwick.Engine.UI;

namespace Crumbwick.Game.Content.Levels;

/// <summary>
/// Problems with the player's own level files, kept in the main scene so the start screen can tell the
/// player which file was left out and why (the same lines also go to the error log). The notice stays
/// on the start screens until the player has started playing from one of them, then it is not shown again.
/// </summary>
public sealed class LevelNotices : Behaviour
{
    public IReadOnlyList<string> Messages { get; set; } = Array.Empty<string>();

    public bool Shown { get; private set; }

    /// <summary>The notice text while there are problems the player has not yet seen; none otherwise.</summary>
    public string? Notice()
    {
        if (Shown || Messages.Count == 0)
        {
            return null;
        }

        var lines = Messages.Take(3).Select(m => "Left out " + Shorten(m)).ToList();
        if (Messages.Count > 3)
        {
            lines.Add($"… and {Messages.Count - 3} more (see the error log)");
        }

        return string.Join("\n", lines);
    }

    public void MarkShown() => Shown = true;

    /// <summary>The line with the file named from the data folder ("levels/cake.json: ..."), cut to fit a small note.</summary>
    public static string Shorten(string message, int maxLength = 100)
    {
        var cut = message.IndexOf(": ", StringComparison.Ordinal);
        if (cut > 0 && Path.IsPathRooted(message[..cut]))
        {
            message = UserLevels.FOLDER_NAME + "/" + Path.GetFileName(message[..cut]) + message[cut..];
        }

        return message.Length <= maxLength ? message : message[..(maxLength - 1)] + "…";
    }
}

/// <summary>A label on the start screen that shows the level notices and hides itself when there are none.</summary>
public sealed class LevelNoticeLabel : Behaviour
{
    public Text? m_text;

    /// <summary>The backing panel with the text inside it; hidden when there is nothing to say.</summary>
    public SceneObject? m_panel;

    private bool m_showing;

    protected override void OnEnable()
    {
        var notice = World.FindObjectOfType<LevelNotices>()?.Notice();
        if (notice != null && m_text != null)
        {
            m_text.Value = notice;
        }

        m_showing = notice != null;
        m_panel?.SetActive(m_showing);
    }

    protected override void OnDestroy()
    {
        // The player started playing from this screen, so they have seen the notice.
        if (m_showing && GetComponent<QZUserInterface.StartScreen>() is { HasStarted: true })
        {
            World.FindObjectOfType<LevelNotices>()?.MarkShown();
        }
    }
}
