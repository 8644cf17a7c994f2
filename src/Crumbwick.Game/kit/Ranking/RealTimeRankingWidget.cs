namespace QZGameplay
{
    /// <summary>
    /// A live ranking table of fixed rows, redrawn after every re-sort. When the local player is below
    /// the visible places, the extra row shows them with their real place.
    /// </summary>
    public class RealTimeRankingWidget : Behaviour
    {
        /// <summary>The visible places, in order.</summary>
        public RankingCell[] m_elements = Array.Empty<RankingCell>();

        /// <summary>The row for the local player outside the visible places; may be absent.</summary>
        public RankingCell? m_extraElement;

        /// <summary>
        /// Shows row i exactly when there is an i-th competitor. The extra row is hidden when the local
        /// player is in a row; otherwise it is shown and, when the local player is further down the list,
        /// drawn with them (the last flagged one wins). When the local player is not in the list at all it
        /// keeps what it showed before.
        /// </summary>
        public void UpdateScore()
        {
            var ranking = Ranking.RankedPlayers;
            var shownLocal = false;
            for (var i = 0; i < m_elements.Length; i++)
            {
                var row = m_elements[i];
                var show = i < ranking.Count;
                row.SceneObject.SetActive(show);
                if (show)
                {
                    row.Init(ranking[i], i);
                    shownLocal |= ranking[i].IsLocalPlayer;
                }
            }

            if (m_extraElement == null)
            {
                return;
            }

            if (shownLocal)
            {
                m_extraElement.SceneObject.SetActive(false);
                return;
            }

            RankedPlayer? local = null;
            var index = -1;
            for (var i = m_elements.Length; i < ranking.Count; i++)
            {
                if (ranking[i].IsLocalPlayer)
                {
                    local = ranking[i];
                    index = i;
                }
            }

            m_extraElement.SceneObject.SetActive(true);
            if (local != null)
            {
                m_extraElement.Init(local, index);
            }
        }

        protected override void Awake()
        {
            Ranking.RankingChanged += Ranking_RankingChanged;
            UpdateScore();
        }

        protected override void OnDestroy() => Ranking.RankingChanged -= Ranking_RankingChanged;

        private void Ranking_RankingChanged() => UpdateScore();
    }
}
