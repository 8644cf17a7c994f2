using System.Globalization;
using Crumbwick.Engine.UI;
using Crumbwick.Game.Content;

namespace Crumbwick.Tools.Showcase;

/// <summary>
/// The showcase's index and search: a bar under the header reads what is typed on the keyboard and
/// keeps the cards whose title or component names contain every typed word (ignoring case), and the
/// index card at the top of the column lists the matching cards as chips that scroll to their card
/// when pressed. The column's height follows the cards that are shown.
/// </summary>
public sealed class ShowcaseIndex : Behaviour
{
    public const int MAX_QUERY = 40;
    public const float CHIP_WIDTH = 300f;
    public const float CHIP_HEIGHT = 76f;
    public const float CHIP_GAP = 16f;
    public const int CHIPS_PER_ROW = 3;
    public const float CHIPS_TOP = 160f;

    /// <summary>One card of the column: its title and the names it is found by.</summary>
    public sealed class Entry
    {
        public SceneObject? card;
        public string title = string.Empty;
        public string keywords = string.Empty;
        public Button? chip;
    }

    public readonly List<Entry> m_entries = new();
    public ShowcaseScroll? m_scroll;
    public RectTransform? m_indexCard;
    public Text? m_queryLabel;
    public Text? m_countLabel;
    public Text? m_emptyLabel;

    private string m_query = string.Empty;
    private float m_blink;

    /// <summary>The text typed into the search bar.</summary>
    public string Query => m_query;

    /// <summary>The cards shown now, in column order.</summary>
    public IEnumerable<string> ShownTitles => m_entries.Where(e => e.card != null && e.card.ActiveSelf).Select(e => e.title);

    /// <summary>Whether a card's title or names contain every word of <paramref name="query"/> (ignoring case).</summary>
    public static bool Matches(string query, string title, string keywords)
    {
        var words = query.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var haystack = title + " " + keywords;
        return words.All(w => haystack.Contains(w, StringComparison.OrdinalIgnoreCase));
    }

    /// <summary>Replaces the query and filters the column.</summary>
    public void SetQuery(string query)
    {
        m_query = query.Length > MAX_QUERY ? query[..MAX_QUERY] : query;
        Apply();
    }

    /// <summary>Scrolls to a card.</summary>
    public void Jump(SceneObject card)
    {
        var rt = card.GetComponent<RectTransform>();
        if (m_scroll != null && rt != null)
        {
            m_scroll.ScrollToShow(rt);
        }
    }

    protected override void Start() => Apply();

    protected override void Update()
    {
        var typed = Input.TypedCharacters;
        if (typed.Length > 0)
        {
            var query = m_query;
            foreach (var c in typed)
            {
                if (c == '\b')
                {
                    query = query.Length > 0 ? query[..^1] : query;
                }
                else if (!char.IsControl(c))
                {
                    query += c;
                }
            }

            if (query != m_query)
            {
                SetQuery(query);
            }
        }

        m_blink += Time.UnscaledDeltaTime;
        ShowQuery();
    }

    private void Apply()
    {
        var shown = 0;
        foreach (var entry in m_entries)
        {
            var match = Matches(m_query, entry.title, entry.keywords);
            entry.card?.SetActive(match);
            // A hidden card's stage window no longer follows it: switch its camera off (it comes back on with the card).
            var view = entry.card?.GetComponent<CardViewport>();
            if (!match && view?.m_camera != null)
            {
                view.m_camera.Enabled = false;
            }

            entry.chip?.SceneObject.SetActive(match);
            if (match && entry.chip != null)
            {
                var column = shown % CHIPS_PER_ROW;
                var row = shown / CHIPS_PER_ROW;
                var x = (column - ((CHIPS_PER_ROW - 1) / 2f)) * (CHIP_WIDTH + CHIP_GAP);
                entry.chip.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(x, -CHIPS_TOP - (row * (CHIP_HEIGHT + CHIP_GAP)) - (CHIP_HEIGHT / 2f));
            }

            if (match)
            {
                shown++;
            }
        }

        if (m_indexCard != null)
        {
            var rows = Math.Max(1, (shown + CHIPS_PER_ROW - 1) / CHIPS_PER_ROW);
            m_indexCard.SizeDelta = new Vector2(m_indexCard.SizeDelta.X, CHIPS_TOP + (rows * (CHIP_HEIGHT + CHIP_GAP)) + 30f);
        }

        if (m_emptyLabel != null)
        {
            m_emptyLabel.SceneObject.SetActive(shown == 0);
        }

        if (m_countLabel != null)
        {
            m_countLabel.Value = m_query.Length == 0
                ? string.Format(CultureInfo.InvariantCulture, "{0} cards", m_entries.Count)
                : string.Format(CultureInfo.InvariantCulture, "{0} of {1}", shown, m_entries.Count);
        }

        Relayout();
        ShowQuery();
    }

    /// <summary>The column's height is that of the cards shown; the view goes back to the top.</summary>
    private void Relayout()
    {
        if (m_scroll?.m_content == null)
        {
            return;
        }

        var content = m_scroll.m_content;
        var heights = content.Transform.Children.Where(t => t.SceneObject.ActiveSelf).Select(t => t.SceneObject.GetComponent<RectTransform>()!.SizeDelta.Y).ToList();
        m_scroll.m_contentHeight = ShowcaseScene.COLUMN_TOP + ShowcaseScene.COLUMN_BOTTOM + heights.Sum() + (ShowcaseScene.CARD_SPACING * Math.Max(0, heights.Count - 1));
        content.SizeDelta = new Vector2(0f, m_scroll.m_contentHeight);
        m_scroll.ScrollTo(0f);
    }

    private void ShowQuery()
    {
        if (m_queryLabel == null)
        {
            return;
        }

        var caret = (int)(m_blink * 2f) % 2 == 0 ? "|" : " ";
        m_queryLabel.Value = m_query.Length == 0 ? "Type to search the kit" : m_query + caret;
        m_queryLabel.Color = m_query.Length == 0 ? ShowcaseUI.Muted : Palette.Cocoa;
    }
}
