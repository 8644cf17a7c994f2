using System.Globalization;
using Crumbwick.Engine.UI;
using Crumbwick.Game.Daily;

namespace QZUserInterface
{
    /// <summary>
    /// The start screen's "Daily cake" button: under its title, "Preparing…" while today's cake is being
    /// checked, then today's best stars and the streak of days; a press plays the cake once it is ready.
    /// </summary>
    public sealed class DailyCakeButton : Behaviour
    {
        public Text? m_title;
        public Text? m_status;

        public DailyCakeState State { get; private set; } = DailyCakeState.Preparing;

        /// <summary>What the status line shows now: it is written again only when one of them changes.</summary>
        private (DailyCakeState State, int, int)? m_shown;

        protected override void Update()
        {
            State = DailyCake.Poll(World, out _);
            var today = DailyClock.Today;
            var shown = (State, DailyProgress.BestStars(today), DailyProgress.Streak(today));
            if (m_status != null && shown != m_shown)
            {
                m_shown = shown;
                m_status.Value = StatusLine(shown.State, shown.Item2, shown.Item3);
            }
        }

        /// <summary>"Preparing…", "No cake today", or today's best and the streak ("★★☆ · 3 days").</summary>
        public static string StatusLine(DailyCakeState state, int best, int streak) => state switch
        {
            DailyCakeState.Preparing => "Preparing…",
            DailyCakeState.Unavailable => "No cake today",
            _ => new string('★', best) + new string('☆', LevelProgress.MAX_STARS - best) + " · " + streak.ToString(CultureInfo.InvariantCulture) + (streak == 1 ? " day" : " days"),
        };

        public void OnPress() => DailyCake.Play(World);
    }
}
