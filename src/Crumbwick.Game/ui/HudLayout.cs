using Crumbwick.Engine.Rendering;
using Crumbwick.Engine.UI;

namespace QZUserInterface
{
    /// <summary>
    /// The game screen's layout for the window's shape. Upright (the phone's shape, up to a little wider
    /// than square) the level label and gauge sit along the top and the buttons along the bottom. In a
    /// wide window (at least <see cref="WIDE_ASPECT"/> times as wide as tall) the bars would leave the
    /// tray a thin strip, so they move to the sides: the level label, the gauge and the lesson's card in
    /// a column on the left, the continue, undo and reset buttons in a column on the right; and the camera
    /// narrows its view (<see cref="WIDE_FIELD_OF_VIEW"/>), so the tray fills the height between them.
    /// Checked every frame, so resizing and fullscreen take effect at once; the view eases to its new width.
    /// </summary>
    public sealed class HudLayout : Behaviour
    {
        public const float WIDE_ASPECT = 1.3f;
        public const float WIDE_FIELD_OF_VIEW = 20f;

        /// <summary>Share of the gap to the new field of view closed per second.</summary>
        public const float FIELD_OF_VIEW_EASE = 6f;

        public RectTransform? m_topBar;
        public RectTransform? m_levelBadge;
        public RectTransform? m_gauge;
        public RectTransform? m_bottomBar;
        public RectTransform? m_undoButton;
        public RectTransform? m_resetButton;
        public RectTransform? m_continueButton;
        public RectTransform? m_outOfDoughMessage;
        public RectTransform? m_tutorialCard;
        public RectTransform? m_tutorialText;

        private Placement[] m_upright = Array.Empty<Placement>();
        private bool? m_wide;
        private Camera? m_camera;
        private float m_uprightFieldOfView;

        /// <summary>The wide arrangement is in use.</summary>
        public bool IsWide => m_wide == true;

        /// <summary>Whether a canvas of this size takes the wide arrangement.</summary>
        public static bool IsWideCanvas(Vector2 size) => size.Y > 0f && size.X >= size.Y * WIDE_ASPECT;

        protected override void Awake()
        {
            m_upright = Elements().Select(e => e is null ? default : Placement.Of(e)).ToArray();
        }

        protected override void Start()
        {
            m_camera = Camera.Main;
            m_uprightFieldOfView = m_camera?.FieldOfView ?? 38f;
            Apply(Now());
        }

        protected override void LateUpdate()
        {
            var wide = Now();
            if (wide != m_wide)
            {
                Apply(wide);
            }

            if (m_camera != null)
            {
                var target = TargetFieldOfView;
                var step = VectorMath.Clamp01(Time.UnscaledDeltaTime * FIELD_OF_VIEW_EASE);
                m_camera.FieldOfView = MathF.Abs(m_camera.FieldOfView - target) < 0.01f ? target : VectorMath.Lerp(m_camera.FieldOfView, target, step);
            }
        }

        /// <summary>The start screen shows the table as it was: the camera's own view comes back with the game screen gone.</summary>
        protected override void OnDestroy()
        {
            if (m_camera != null && !m_camera.IsDestroyed)
            {
                m_camera.FieldOfView = m_uprightFieldOfView;
            }
        }

        private float TargetFieldOfView => IsWide ? MathF.Min(WIDE_FIELD_OF_VIEW, m_uprightFieldOfView) : m_uprightFieldOfView;

        private bool Now()
        {
            var canvas = SceneObject.GetComponentInParent<Canvas>();
            return canvas != null && IsWideCanvas(canvas.Size);
        }

        private RectTransform?[] Elements() =>
            [m_topBar, m_levelBadge, m_gauge, m_bottomBar, m_undoButton, m_resetButton, m_continueButton, m_outOfDoughMessage, m_tutorialCard, m_tutorialText];

        private void Apply(bool wide)
        {
            m_wide = wide;
            var elements = Elements();
            for (var i = 0; i < elements.Length; i++)
            {
                if (elements[i] is { } element && i < m_upright.Length)
                {
                    m_upright[i].ApplyTo(element);
                }
            }

            if (!wide)
            {
                return;
            }

            // Left column, under the settings gear: the level label, the gauge, and at the bottom the lesson's card.
            m_topBar?.Place(new Vector2(0f, 1f), new Vector2(560f, 330f), new Vector2(24f, -150f), new Vector2(0f, 1f));
            m_levelBadge?.Place(new Vector2(0.5f, 1f), m_levelBadge.SizeDelta, new Vector2(0f, -20f), new Vector2(0.5f, 1f));
            m_gauge?.Place(new Vector2(0.5f, 1f), m_gauge.SizeDelta, new Vector2(0f, -168f), new Vector2(0.5f, 1f));
            m_tutorialCard?.Place(new Vector2(0f, 0f), new Vector2(560f, 380f), new Vector2(24f, 24f), new Vector2(0f, 0f));
            m_tutorialText?.Place(new Vector2(0.5f, 0.5f), new Vector2(500f, 270f), new Vector2(0f, -26f), new Vector2(0.5f, 0.5f));

            // Right column, under the goal card: continue on top, undo and reset side by side below it.
            m_bottomBar?.Place(new Vector2(1f, 0f), new Vector2(600f, 540f), new Vector2(-24f, 24f), new Vector2(1f, 0f));
            m_continueButton?.Place(new Vector2(0.5f, 0f), m_continueButton.SizeDelta, new Vector2(0f, 400f), new Vector2(0.5f, 0.5f));
            m_undoButton?.Place(new Vector2(0.25f, 0f), m_undoButton.SizeDelta, new Vector2(0f, 140f), new Vector2(0.5f, 0.5f));
            m_resetButton?.Place(new Vector2(0.75f, 0f), m_resetButton.SizeDelta, new Vector2(0f, 140f), new Vector2(0.5f, 0.5f));
            m_outOfDoughMessage?.Place(new Vector2(1f, 0f), m_outOfDoughMessage.SizeDelta, new Vector2(-324f, 630f), new Vector2(0.5f, 0.5f));
        }

        /// <summary>An element's authored place, to go back to from the wide arrangement.</summary>
        private readonly record struct Placement(Vector2 AnchorMin, Vector2 AnchorMax, Vector2 Pivot, Vector2 SizeDelta, Vector2 AnchoredPosition)
        {
            public static Placement Of(RectTransform r) => new(r.AnchorMin, r.AnchorMax, r.Pivot, r.SizeDelta, r.AnchoredPosition);

            public void ApplyTo(RectTransform r)
            {
                r.AnchorMin = AnchorMin;
                r.AnchorMax = AnchorMax;
                r.Pivot = Pivot;
                r.SizeDelta = SizeDelta;
                r.AnchoredPosition = AnchoredPosition;
            }
        }
    }
}
