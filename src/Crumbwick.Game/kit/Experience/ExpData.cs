namespace QZGameplay
{
    /// <summary>One level of the experience table.</summary>
    [Serializable]
    public struct LevelData
    {
        /// <summary>XP that completes this level: a running total when XP is accumulative, the amount within the level otherwise.</summary>
        public int nextLevelXP;

        /// <summary>Reward reported when this level is reached.</summary>
        public int reward;

        public LevelData(int nextLevelXP, int reward)
        {
            this.nextLevelXP = nextLevelXP;
            this.reward = reward;
        }
    }

    /// <summary>The experience table: one entry per level, index 0 the first. Targets must grow strictly.</summary>
    public class ExpData
    {
        public LevelData[] levelData = Array.Empty<LevelData>();
    }
}
