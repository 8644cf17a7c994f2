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

        /// <summary>The narrowest view a wide window gets when there is no tray to measure.</summary>
        public const float WIDE_FIELD_OF_VIEW = 24f;

        /// <summary>Share of the window's height the tray may take in a wide window.</summary>
        public const float WIDE_TRAY_SHARE = 0.62f;

        /// <summary>Canvas units of a side column at full size, and of the space around it.</summary>
        public const float COLUMN_WIDTH = 600f;
        public const float COLUMN_SHARE = 0.17f;
        public const float MARGIN = 24f;

        /// <summary>Canvas units the top bar moves down in a canvas narrower than the bars: below the settings gear and the goal card (which ends 290 units from the top).</summary>
        public const float NARROW_TOP_BAR_DROP = 280f;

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

        /// <summary>Radius of the tray (world units), to fit it between the columns.</summary>
        public float m_trayRadius = 8.6f;

        private RectPlacement[] m_upright = Array.Empty<RectPlacement>();
        private bool? m_wide;
        private Camera? m_camera;
        private float m_uprightFieldOfView;
        private float m_wideFieldOfView;
        private Vector2 m_screenSize;

        /// <summary>The wide arrangement is in use.</summary>
        public bool IsWide => m_wide == true;

        /// <summary>Whether a canvas of this size takes the wide arrangement (the start screen's too).</summary>
        public static bool IsWideCanvas(Vector2 size) => size.Y > 0f && size.X >= size.Y * WIDE_ASPECT;

        protected override void Awake()
        {
            m_upright = Elements().Select(e => e is null ? default : RectPlacement.Of(e)).ToArray();
        }

        protected override void Start()
        {
            m_camera = Camera.Main;
            m_uprightFieldOfView = m_camera?.FieldOfView ?? 38f;
            m_screenSize = SceneObject.GetComponentInParent<Canvas>()?.Size ?? new Vector2(World.Screen.Width, World.Screen.Height);
            Apply(Now());
        }

        protected override void LateUpdate()
        {
            var wide = Now();
            // The canvas's size, not only the window's: the interface size changes it too.
            var size = SceneObject.GetComponentInParent<Canvas>()?.Size ?? new Vector2(World.Screen.Width, World.Screen.Height);
            if (wide != m_wide || size != m_screenSize)
            {
                m_screenSize = size;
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

        private float TargetFieldOfView => IsWide ? m_wideFieldOfView : m_uprightFieldOfView;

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
                    element.Transform.LocalScale = Vector3.One;
                }
            }

            m_wideFieldOfView = m_uprightFieldOfView;
            var canvas = SceneObject.GetComponentInParent<Canvas>();
            // A canvas narrower than the bars (a large interface size in a tall window): the bars shrink to
            // the canvas's width, so undo and reset stay on the screen beside the continue button and the
            // level label clear of the settings gear.
            // The level label and gauge then go under the gear's and the goal card's row, which no longer leaves room between them.
            foreach (var bar in new[] { m_topBar, m_bottomBar })
            {
                if (!wide && canvas != null && bar != null && canvas.Size.X < bar.SizeDelta.X)
                {
                    var fit = canvas.Size.X / bar.SizeDelta.X;
                    bar.Transform.LocalScale = new Vector3(fit, fit, 1f);
                    if (bar == m_topBar)
                    {
                        bar.AnchoredPosition -= new Vector2(0f, NARROW_TOP_BAR_DROP);
                    }
                }
            }

            if (!wide || canvas == null)
            {
                return;
            }

            // Each side column takes at most a sixth of the width; its contents shrink with it.
            var column = MathF.Min(COLUMN_WIDTH, canvas.Size.X * COLUMN_SHARE);
            var s = column / COLUMN_WIDTH;
            var scale = new Vector3(s, s, 1f);

            // Left column, under the settings gear: the level label, the gauge, and at the bottom the lesson's card.
            Place(m_topBar, new Vector2(0f, 1f), new Vector2(COLUMN_WIDTH, 330f), new Vector2(MARGIN, -170f), new Vector2(0f, 1f), scale);
            m_levelBadge?.Place(new Vector2(0.5f, 1f), m_levelBadge.SizeDelta, new Vector2(0f, -20f), new Vector2(0.5f, 1f));
            m_gauge?.Place(new Vector2(0.5f, 1f), m_gauge.SizeDelta, new Vector2(0f, -168f), new Vector2(0.5f, 1f));
            Place(m_tutorialCard, Vector2.Zero, new Vector2(COLUMN_WIDTH, 480f), new Vector2(MARGIN, MARGIN), Vector2.Zero, scale);
            m_tutorialText?.Place(new Vector2(0.5f, 0.5f), new Vector2(COLUMN_WIDTH - 60f, 370f), new Vector2(0f, -30f), new Vector2(0.5f, 0.5f));

            // Right column, under the goal card: continue on top, undo and reset side by side below it.
            Place(m_bottomBar, new Vector2(1f, 0f), new Vector2(COLUMN_WIDTH, 540f), new Vector2(-MARGIN, MARGIN), new Vector2(1f, 0f), scale);
            m_continueButton?.Place(new Vector2(0.5f, 0f), m_continueButton.SizeDelta, new Vector2(0f, 400f), new Vector2(0.5f, 0.5f));
            m_undoButton?.Place(new Vector2(0.25f, 0f), m_undoButton.SizeDelta, new Vector2(0f, 140f), new Vector2(0.5f, 0.5f));
            m_resetButton?.Place(new Vector2(0.75f, 0f), m_resetButton.SizeDelta, new Vector2(0f, 140f), new Vector2(0.5f, 0.5f));
            Place(m_outOfDoughMessage, new Vector2(1f, 0f), m_outOfDoughMessage?.SizeDelta ?? Vector2.Zero, new Vector2(-MARGIN - (COLUMN_WIDTH * 0.5f * s), MARGIN + (600f * s)), new Vector2(0.5f, 0.5f), scale);

            m_wideFieldOfView = WideFieldOfView(canvas, column + MARGIN);
        }

        /// <summary>
        /// The view that shows the tray as large as the space between the columns allows, at most
        /// <see cref="WIDE_TRAY_SHARE"/> of the window's height; never wider than the camera's own view.
        /// Measured from the tray's rim as the camera shows it now (the camera is at rest when a game screen opens).
        /// </summary>
        private float WideFieldOfView(Canvas canvas, float columnUnits)
        {
            var camera = m_camera;
            var tray = GameManager.Instance?.CurrentLevel()?.Tray();
            var screen = World.Screen;
            if (camera == null || tray == null || screen.Height <= 0)
            {
                return MathF.Min(WIDE_FIELD_OF_VIEW, m_uprightFieldOfView);
            }

            var centre = tray.Transform.Position;
            var rim = new[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitZ }
                .Select(d => camera.WorldToScreenPoint(centre + (d * m_trayRadius)))
                .Select(p => new Vector2(p.X, p.Y)).ToArray();
            var width = rim.Max(p => p.X) - rim.Min(p => p.X);
            var height = rim.Max(p => p.Y) - rim.Min(p => p.Y);
            if (width <= 0f || height <= 0f)
            {
                return m_uprightFieldOfView;
            }

            var free = screen.Width - (2f * (columnUnits + MARGIN) * canvas.ScaleFactor);
            var zoom = MathF.Min(WIDE_TRAY_SHARE * screen.Height / height, free / width);
            var halfTan = MathF.Tan(camera.FieldOfView * MathF.PI / 360f) / MathF.Max(zoom, 1e-3f);
            var fieldOfView = 2f * MathF.Atan(halfTan) * 180f / MathF.PI;
            return Math.Clamp(fieldOfView, 1f, m_uprightFieldOfView);
        }

        private static void Place(RectTransform? element, Vector2 anchor, Vector2 size, Vector2 position, Vector2 pivot, Vector3 scale)
        {
            if (element == null)
            {
                return;
            }

            element.Place(anchor, size, position, pivot);
            element.Transform.LocalScale = scale;
        }
    }
}
