using Crumbwick.Engine.UI;

namespace QZGameplay
{
    /// <summary>
    /// A one-off ranking table: when first enabled it adds one copy of the row template under the layout
    /// for every competitor, in the ranking's current order. It never refreshes.
    /// </summary>
    public class RankingWidget : Behaviour
    {
        /// <summary>The row template (the cell on its root).</summary>
        public RankingCell? m_cellModel;

        public VerticalLayoutGroup? m_layout;

        private bool m_built;

        protected override void OnEnable()
        {
            if (m_built || m_cellModel == null || m_layout == null)
            {
                return;
            }

            m_built = true;
            var players = Ranking.RankedPlayers;
            for (var i = 0; i < players.Count; i++)
            {
                var cell = Template.Instantiate(m_cellModel, m_layout.Transform);
                cell.Init(players[i], i);
            }
        }
    }
}
