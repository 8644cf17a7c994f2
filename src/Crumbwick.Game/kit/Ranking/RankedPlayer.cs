namespace QZGameplay
{
    /// <summary>
    /// One competitor of the ranking: a name, points and whether it is the human player. It joins the
    /// ranking when it is created and leaves it when it is destroyed; point changes ask for a re-sort,
    /// name changes and resets do not.
    /// </summary>
    public class RankedPlayer : Behaviour
    {
        public int m_points;
        public string m_name = string.Empty;
        public bool m_isLocalPlayer;

        public int Points => m_points;

        /// <summary>The display name (not the scene object's name, which <see cref="Component.Name"/> gives).</summary>
        public new string Name => m_name;

        public bool IsLocalPlayer => m_isLocalPlayer;

        /// <summary>Sets name and flag and clears the points, without asking for a re-sort.</summary>
        public void Init(string name, bool isLocalPlayer = false)
        {
            m_name = name;
            m_isLocalPlayer = isLocalPlayer;
            m_points = 0;
        }

        #pragma warning disable IDE1006 // the kit's parameter names as documented
        public void ChangeName(string _name) => m_name = _name;
        #pragma warning restore IDE1006

        public string GetName() => m_name;

        public void AddPoints(int points)
        {
            m_points += points;
            Ranking.ScoreChanged();
        }

        public void SetPoints(int points)
        {
            m_points = points;
            Ranking.ScoreChanged();
        }

        /// <summary>Clears the points without asking for a re-sort.</summary>
        public void Reset() => m_points = 0;

        protected override void Awake() => Ranking.RegisterElement(this);

        protected override void OnDestroy() => Ranking.DeregisterElement(this);
    }
}
