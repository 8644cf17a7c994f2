using System.Globalization;
using QZCore;

namespace QZGameplay
{
    /// <summary>
    /// The leaderboard: every registered <see cref="RankedPlayer"/>, best first. Point changes only mark
    /// a re-sort; the list is sorted once per frame, after that frame's updates, and then
    /// <see cref="RankingChanged"/> is raised, so several changes in one frame cost one sort and one call.
    /// The list is process-wide and outlives scenes; competitors leave it when destroyed or by <see cref="Clear"/>.
    /// </summary>
    public class Ranking : MonoSingleton<Ranking>
    {
        /// <summary>Raised after each re-sort.</summary>
        public static Action? RankingChanged;

        private static List<RankedPlayer> s_ranking = new();

        private bool m_scoreChanged;

        static Ranking()
        {
            StaticState.Register(() =>
            {
                RankingChanged = null;
                s_ranking = new List<RankedPlayer>();
            });
        }

        /// <summary>The live list: best first after the last sort.</summary>
        public static List<RankedPlayer> RankedPlayers => s_ranking;

        /// <summary>Adds a competitor that is not yet in the list and marks a re-sort (establishing the singleton); a second registration is ignored.</summary>
        public static void RegisterElement(RankedPlayer rankedElement)
        {
            if (s_ranking.Contains(rankedElement))
            {
                return;
            }

            s_ranking.Add(rankedElement);
            MarkDirty();
        }

        /// <summary>
        /// Removes a competitor and marks a re-sort, so the tables that follow the ranking drop it at the
        /// end of this frame instead of showing it until the next point change.
        /// </summary>
        public static void DeregisterElement(RankedPlayer rankedElement)
        {
            if (s_ranking.Remove(rankedElement))
            {
                MarkDirty();
            }
        }

        /// <summary>Empties the list; nothing is raised.</summary>
        public static void Clear() => s_ranking.Clear();

        /// <summary>Marks a re-sort for the end of this frame.</summary>
        public static void ScoreChanged() => MarkDirty();

        /// <summary>
        /// The sort order: more points first; on equal points the local player first, otherwise names in
        /// descending culture order (Z before A). A competitor compares equal to itself.
        /// </summary>
        public static int Compare(RankedPlayer x, RankedPlayer y)
        {
            var byPoints = y.Points.CompareTo(x.Points);
            if (byPoints != 0)
            {
                return byPoints;
            }

            if (ReferenceEquals(x, y))
            {
                return 0;
            }

            // Only one competitor is meant to be the local player; two flagged ones fall through to their
            // names, so the comparison stays consistent in both directions.
            if (x.IsLocalPlayer != y.IsLocalPlayer)
            {
                return x.IsLocalPlayer ? -1 : 1;
            }

            return string.Compare(y.Name, x.Name, CultureInfo.CurrentCulture, CompareOptions.None);
        }

        public static void SendRankingChangedEvent() => RankingChanged?.Invoke();

        /// <summary>After the frame's updates: sort when asked to and announce the new order.</summary>
        protected override void LateUpdate()
        {
            if (!m_scoreChanged)
            {
                return;
            }

            m_scoreChanged = false;
            s_ranking.Sort(Compare);
            SendRankingChangedEvent();
        }

        private static void MarkDirty()
        {
            var instance = Instance;
            if (instance != null)
            {
                instance.m_scoreChanged = true;
            }
        }
    }
}
