using Crumbwick.Engine.UI;

namespace QZUserInterface
{
    /// <summary>
    /// The start screen's coins and experience under the top-left corner buttons. This places them as
    /// built (side by side); the start screen's arrangement (<see cref="StartScreenLayout"/>) then moves
    /// them with the other corner parts for each window size.
    /// </summary>
    public sealed class ProgressionTopBar : Behaviour
    {
        public const float MARGIN = 40f;
        public const float TOP = 190f;
        public const float GAP = 20f;

        public RectTransform? m_coins;
        public RectTransform? m_experience;

        /// <summary>Places both parts from the top-left corner: in a row, or stacked when <paramref name="wide"/>.</summary>
        public void Arrange(bool wide)
        {
            if (m_coins == null || m_experience == null)
            {
                return;
            }

            var corner = new Vector2(0f, 1f);
            m_coins.Place(corner, m_coins.SizeDelta, new Vector2(MARGIN, -TOP));
            var next = wide
                ? new Vector2(MARGIN, -TOP - m_coins.SizeDelta.Y - GAP)
                : new Vector2(MARGIN + m_coins.SizeDelta.X + GAP, -TOP);
            m_experience.Place(corner, m_experience.SizeDelta, next);
        }
    }
}
