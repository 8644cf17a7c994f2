using Crumbwick.Engine.Rendering;
using Crumbwick.Engine.UI;

namespace QZCore
{
    /// <summary>
    /// Fits a canvas's rectangle to the screen's safe area (the part free of notches and bars), at the
    /// bottom and/or the top, and shows an optional background picture. It fits when it starts and again
    /// whenever the screen's size or safe area changes. The fit only applies when the safe area starts
    /// above the bottom of the screen.
    /// </summary>
    public class QuazelCanvas : Behaviour
    {
        public Canvas? m_canvas;
        public Image? m_backgroundImage;
        public Sprite? m_bgSprite;
        public bool m_useTopSafeArea;
        public bool m_useBottomSafeArea;

        private RectTransform? m_rectTransform;
        private Rect m_fittedSafeArea;
        private Vector2 m_fittedScreen;

        protected override void Start()
        {
            m_canvas ??= GetComponent<Canvas>();
            m_rectTransform = GetComponent<RectTransform>();
            if (m_backgroundImage != null)
            {
                if (m_bgSprite != null)
                {
                    m_backgroundImage.Sprite = m_bgSprite;
                }
                else
                {
                    m_backgroundImage.SceneObject.SetActive(false);
                }
            }

            FitSafeArea();
        }

        protected override void Update()
        {
            if (World.Screen.SafeArea != m_fittedSafeArea || new Vector2(World.Screen.Width, World.Screen.Height) != m_fittedScreen)
            {
                FitSafeArea();
            }
        }

        /// <summary>
        /// Stretches the rectangle over its parent; when the safe area starts above the screen's bottom,
        /// moves the lower edge up by the bottom inset and the upper edge down by the top inset (each when
        /// its flag is set), scaled from screen pixels to the rectangle's height.
        /// </summary>
        public void FitSafeArea()
        {
            var screen = World.Screen;
            m_fittedSafeArea = screen.SafeArea;
            m_fittedScreen = new Vector2(screen.Width, screen.Height);
            var rect = m_rectTransform;
            if (rect == null)
            {
                return;
            }

            rect.AnchorMin = Vector2.Zero;
            rect.AnchorMax = Vector2.One;
            var safe = screen.SafeArea;
            if (!(safe.Y > 0f) || screen.Height <= 0)
            {
                return;
            }

            var height = FullHeight();
            if (m_useBottomSafeArea)
            {
                rect.OffsetMin = new Vector2(0f, safe.Y / screen.Height * height);
            }

            if (m_useTopSafeArea)
            {
                rect.OffsetMax = new Vector2(0f, (safe.YMax / screen.Height * height) - height);
            }
        }

        /// <summary>The rectangle's height without insets: its parent's, or the canvas's for a canvas root.</summary>
        private float FullHeight()
        {
            var parent = Transform.Parent?.SceneObject.GetComponent<RectTransform>();
            if (parent != null)
            {
                return parent.Rect.Height;
            }

            return m_canvas != null ? m_canvas.Size.Y : m_rectTransform!.Rect.Height;
        }
    }
}
