using Crumbwick.Engine.Rendering;
using Crumbwick.Engine.UI;

namespace QZUserInterface
{
    /// <summary>
    /// A row of star images that shows a number of earned stars: the first ones filled gold, the rest as
    /// outlines (<see cref="Crumbwick.Game.Content.StarArt"/>), as everything that shows a result does.
    /// </summary>
    public sealed class StarRow : Behaviour
    {
        public Image[] m_stars = Array.Empty<Image>();

        private int m_shown;

        /// <summary>The number of stars shown as earned.</summary>
        public int Shown => m_shown;

        /// <summary>Shows <paramref name="earned"/> stars (held to 0 … the number of images) as earned.</summary>
        public void Show(int earned)
        {
            m_shown = Math.Clamp(earned, 0, m_stars.Length);
            for (var i = 0; i < m_stars.Length; i++)
            {
                Crumbwick.Game.Content.StarArt.Show(m_stars[i], i < m_shown);
            }
        }
    }
}
