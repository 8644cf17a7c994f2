using Crumbwick.Engine.UI;
using Crumbwick.Game.Daily;
using QZCore;
using QZGameplay;

namespace QZUserInterface
{
    /// <summary>
    /// The weekly baker's ranking over the start screen: the kit's live table (<see cref="RealTimeRankingWidget"/>)
    /// of one <see cref="RankedPlayer"/> for the player, with this week's stars, and one for each generated
    /// baker of <see cref="WeeklyRanking"/>. The points are brought up to date whenever the hour or the
    /// player's count changes, and the kit's ranking re-sorts the rows at the end of that frame.
    /// </summary>
    public sealed class PopUpRanking : PopUpBase
    {
        public const string PLAYER_NAME = "You";

        public RectTransform? m_panel;
        public RectTransform? m_content;
        public Text? m_weekText;

        /// <summary>The player's row first, then the bakers in the week's order.</summary>
        public RankedPlayer[] m_players = Array.Empty<RankedPlayer>();

        private DateOnly m_week;
        private int m_hour = -1;
        private int m_playerStars = -1;

        public static PopUpRanking? Open()
        {
            var root = Crumbwick.Game.Content.RankingContent.BuildPopUp();
            var popUp = InitialisePopup<PopUpRanking>(root);
            if (popUp == null)
            {
                SceneObject.Destroy(root);
                return null;
            }

            popUp.GetComponent<PanelFitter>()?.Fit();
            popUp.Refresh();
            return popUp;
        }

        /// <summary>Brings the names and points up to date with the clock and the player's count.</summary>
        public void Refresh()
        {
            var now = DailyClock.Now();
            var week = WeeklyRanking.WeekStart(DateOnly.FromDateTime(now));
            var hour = WeeklyRanking.HoursIntoWeek(now);
            var stars = WeeklyRanking.PlayerStars(DateOnly.FromDateTime(now));
            if (m_players.Length == 0 || (week == m_week && hour == m_hour && stars == m_playerStars))
            {
                return;
            }

            if (week != m_week || m_hour < 0)
            {
                m_players[0].Init(PLAYER_NAME, isLocalPlayer: true);
            }

            var bakers = WeeklyRanking.Bakers(now);
            for (var i = 0; i < bakers.Count && i + 1 < m_players.Length; i++)
            {
                m_players[i + 1].ChangeName(bakers[i].Name);
                m_players[i + 1].SetPoints(bakers[i].Stars);
            }

            m_players[0].SetPoints(stars);
            (m_week, m_hour, m_playerStars) = (week, hour, stars);
            if (m_weekText != null)
            {
                m_weekText.Value = "Week of " + week.ToString("d MMMM", System.Globalization.CultureInfo.InvariantCulture) + " · new table on Monday";
            }
        }

        protected override void Update()
        {
            base.Update();
            Refresh();
        }

        public void OnClosePressed() => Close();
    }
}
