using Crumbwick.Engine.UI;

namespace QZUserInterface
{
    /// <summary>One level as the level list shows it: its number (0 for the first), its best stars, and whether it is the next one to play.</summary>
    public readonly record struct LevelListEntry(int Number, int Stars, bool IsNext);

    /// <summary>One cell of the level list: a button with the level's number, its best stars and a "next" mark.</summary>
    public sealed class LevelListCell : Behaviour
    {
        public Button? m_button;
        public Text? m_numberText;
        public StarRow? m_stars;
        public SceneObject? m_nextMark;

        public LevelListEntry Entry { get; private set; }

        public void Show(LevelListEntry entry)
        {
            Entry = entry;
            if (m_numberText != null)
            {
                m_numberText.Value = (entry.Number + 1L).ToString(System.Globalization.CultureInfo.InvariantCulture);
            }

            m_stars?.Show(entry.Stars);
            m_stars?.SceneObject.SetActive(!entry.IsNext);
            m_nextMark?.SetActive(entry.IsNext);
        }
    }

    /// <summary>
    /// Every level reached so far, a page of cells at a time, with the total of the best stars. The entries
    /// come from a source (by default the stored progress: every level up to the stored level number, the
    /// last of them the next to play); a chosen cell calls <see cref="m_onChosen"/> with its level number.
    /// Only one page of cells exists, so a long history costs no more than a short one.
    /// </summary>
    public sealed class LevelList : Behaviour
    {
        public LevelListCell[] m_cells = Array.Empty<LevelListCell>();
        public Text? m_totalText;
        public Text? m_pageText;
        public Button? m_previousButton;
        public Button? m_nextButton;
        public Action<int>? m_onChosen;

        /// <summary>How many levels have been reached (the next one included), and each one's entry.</summary>
        public Func<int>? m_count;
        public Func<int, LevelListEntry>? m_entry;
        public Func<int>? m_total;

        private int m_page;
        private bool m_wired;

        public int Page => m_page;

        public int PageSize => Math.Max(1, m_cells.Length);

        public int Count => m_count?.Invoke() ?? StoredCount();

        public int PageCount => (int)((Count + (long)PageSize - 1) / PageSize);

        /// <summary>The levels of the stored progress: level numbers 0 up to the stored one, which is the next to play.</summary>
        public static int StoredCount()
        {
            var stored = GameManager.Instance?.GetLevelNumber() ?? 0;
            return stored < int.MaxValue ? stored + 1 : int.MaxValue;
        }

        public static LevelListEntry StoredEntry(int number) =>
            new(number, LevelProgress.BestStars(number), number == (GameManager.Instance?.GetLevelNumber() ?? 0));

        public LevelListEntry EntryAt(int number) => m_entry?.Invoke(number) ?? StoredEntry(number);

        /// <summary>Shows the page that holds the next level (the last one reached).</summary>
        public void ShowLatest() => ShowPage((Count - 1) / PageSize);

        /// <summary>Shows page <paramref name="page"/> (held to the pages there are) and the total.</summary>
        public void ShowPage(int page)
        {
            WireOnce();
            var count = Count;
            m_page = Math.Clamp(page, 0, Math.Max(0, PageCount - 1));
            for (var i = 0; i < m_cells.Length; i++)
            {
                var number = ((long)m_page * PageSize) + i;
                var cell = m_cells[i];
                cell.SceneObject.SetActive(number < count);
                if (number < count)
                {
                    cell.Show(EntryAt((int)number));
                }
            }

            if (m_totalText != null)
            {
                m_totalText.Value = TotalLine(m_total?.Invoke() ?? LevelProgress.TotalStars(), count - 1);
            }

            if (m_pageText != null)
            {
                var first = ((long)m_page * PageSize) + 1;
                var last = Math.Min(count, first + PageSize - 1);
                m_pageText.Value = first == last ? $"Level {first}" : $"Levels {first}–{last} of {count}";
            }

            m_previousButton?.SceneObject.SetActive(m_page > 0);
            m_nextButton?.SceneObject.SetActive(m_page < PageCount - 1);
        }

        /// <summary>"★ 5 of 9": the stars earned, out of three for every completed level.</summary>
        public static string TotalLine(int stars, int completedLevels)
        {
            var culture = System.Globalization.CultureInfo.InvariantCulture;
            var most = Math.Max(0L, completedLevels) * LevelProgress.MAX_STARS;
            return "★ " + stars.ToString(culture) + " of " + most.ToString(culture);
        }

        public void ShowPreviousPage() => ShowPage(m_page - 1);

        public void ShowNextPage() => ShowPage(m_page + 1);

        /// <summary>The cell of level <paramref name="number"/> when it is on the page shown.</summary>
        public LevelListCell? CellOf(int number) =>
            m_cells.FirstOrDefault(c => c.SceneObject.ActiveSelf && c.Entry.Number == number);

        private void WireOnce()
        {
            if (m_wired)
            {
                return;
            }

            m_wired = true;
            foreach (var cell in m_cells)
            {
                var chosen = cell;
                cell.m_button?.OnClick.AddListener(() => m_onChosen?.Invoke(chosen.Entry.Number));
            }

            m_previousButton?.OnClick.AddListener(ShowPreviousPage);
            m_nextButton?.OnClick.AddListener(ShowNextPage);
        }
    }
}
