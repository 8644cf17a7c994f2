using Crumbwick.Engine.Rendering;
using Crumbwick.Engine.UI;

namespace QZUserInterface
{
    /// <summary>
    /// A row of star images that shows a number of earned stars: the first ones in the earned colour,
    /// the rest as faint slots. The level list, and anything else that shows a result, tints the same way.
    /// </summary>
    public sealed class StarRow : Behaviour
    {
        public Image[] m_stars = Array.Empty<Image>();
        public Color m_earnedColour = Color.FromHex("#FFC83D");
        public Color m_slotColour = new(0.36f, 0.23f, 0.16f, 0.18f);

        private int m_shown;

        /// <summary>The number of stars shown as earned.</summary>
        public int Shown => m_shown;

        /// <summary>Shows <paramref name="earned"/> stars (held to 0 … the number of images) as earned.</summary>
        public void Show(int earned)
        {
            m_shown = Math.Clamp(earned, 0, m_stars.Length);
            for (var i = 0; i < m_stars.Length; i++)
            {
                m_stars[i].Color = i < m_shown ? m_earnedColour : m_slotColour;
            }
        }
    }
}
