using Crumbwick.Engine.UI;

/// <summary>
/// The line under the stars on the star card: "Level complete" at three stars, otherwise what the next
/// star needed ("2 spots missed", "1 bad spot touched"), read from the judging when the card appears.
/// </summary>
public sealed class StarCardCaption : Behaviour
{
    public const string COMPLETE = "Level complete";

    public Text? m_caption;

    protected override void OnEnable()
    {
        if (m_caption == null || JudgingSystemManager.Instance == null || GameManager.Instance?.CurrentLevel() == null)
        {
            return;
        }

        var needs = JudgingSystemManager.Instance.NextStarNeeds();
        m_caption.Value = WithDifficulty(needs.Length == 0 ? COMPLETE : needs, Difficulty.OfCurrentLevel);
        m_caption.ResizeTextForBestFit = true;
        m_caption.ResizeTextMaxSize = m_caption.FontSize;
        m_caption.ResizeTextMinSize = Math.Min(m_caption.FontSize, 30);
    }

    /// <summary>A Relaxed result says so ("Relaxed · Level complete"), so it is never taken for a Classic one; a Classic caption is the line itself.</summary>
    public static string WithDifficulty(string line, DifficultyMode mode) =>
        mode == DifficultyMode.Classic ? line : Difficulty.Name(mode) + " · " + line;
}
