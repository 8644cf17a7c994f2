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

        /// <summary>
        /// The level index an accumulative table puts a running total of <paramref name="totalXP"/> at: the
        /// number of targets reached, but never past the last entry (whose bar fills and stays full). This
        /// is where <see cref="Experience"/> arrives when every level-up is followed by a further
        /// <see cref="Experience.GiveXP"/> of 0 until no level follows (see
        /// <see cref="ExperienceManager.GiveXPAndCatchUp"/>), so a plan can count levels without a scene.
        /// </summary>
        public int LevelForXP(int totalXP)
        {
            var level = 0;
            while (level < levelData.Length - 1 && totalXP >= levelData[level].nextLevelXP)
            {
                level++;
            }

            return level;
        }
    }
}
