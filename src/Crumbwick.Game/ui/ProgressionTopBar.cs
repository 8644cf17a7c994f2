using Crumbwick.Engine.UI;

namespace QZUserInterface
{
    /// <summary>
    /// The start screen's coins and experience under the top-left corner buttons: side by side in an
    /// upright window (the goal card rests in the top-right corner), one above the other in a wide one,
    /// where the title takes the top middle.
    /// </summary>
    public sealed class ProgressionTopBar : Behaviour
    {
        public const float MARGIN = 40f;
        public const float TOP = 190f;
        public const float GAP = 20f;

        public RectTransform? m_coins;
        public RectTransform? m_experience;

        private bool? m_wide;

        protected override void Update()
        {
            var canvas = SceneObject.GetComponentInParent<Canvas>();
            var wide = canvas != null && HudLayout.IsWideCanvas(canvas.Size);
            if (wide != m_wide)
            {
                Arrange(wide);
            }
        }

        /// <summary>Places both parts from the top-left corner: in a row, or stacked when <paramref name="wide"/>.</summary>
        public void Arrange(bool wide)
        {
            m_wide = wide;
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
