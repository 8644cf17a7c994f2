using QZCore;

namespace QZGameplay
{
    /// <summary>An empty base for palette assets; games derive theirs (colours and the like) from it.</summary>
    public class SimplePaletteScriptable
    {
    }

    /// <summary>Picks a palette per level, cycling through the authored list.</summary>
    public class SimplePaletteManager : MonoSingleton<SimplePaletteManager>
    {
        public List<SimplePaletteScriptable> m_palettes = new();

        public override void Init()
        {
        }

        /// <summary>The palette at <paramref name="levelIndex"/> modulo the number of palettes (levelIndex ≥ 0; at least one palette).</summary>
        public virtual SimplePaletteScriptable GetPaletteForLevel(int levelIndex)
        {
            if (m_palettes.Count == 0)
            {
                throw new ArgumentOutOfRangeException(nameof(levelIndex), levelIndex, "There are no palettes to choose from.");
            }

            return m_palettes[levelIndex % m_palettes.Count];
        }
    }
}
