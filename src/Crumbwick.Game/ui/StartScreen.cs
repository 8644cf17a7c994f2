using Crumbwick.Engine.UI;
using QZGameplay;

namespace QZUserInterface
{
    /// <summary>
    /// Waits for the player's first touch on a touch area, then replaces itself with the game screen.
    /// Touches are ignored until a level has registered (the first start screen exists while the first
    /// scenario is still loading, and the game screen needs a level), and while the screen is hidden or
    /// already replaced, so one touch never opens two game screens. Its level line names the level a
    /// touch starts: the next one, or an earlier one chosen from the level list.
    /// </summary>
    public sealed class StartScreen : Screen
    {
        public Text? m_levelText;

        /// <summary>The title, the subtitle and the "Tap to start" pill: under the tray upright, above and below it in a wide window.</summary>
        public RectTransform? m_title;
        public RectTransform? m_subtitle;
        public RectTransform? m_tapPill;

        /// <summary>A button placed beside the settings gear (the tools' "Make a cake"), or none.</summary>
        public RectTransform? m_besideGear;

        private RectPlacement? m_besideGearPlacement;

        private bool m_gameStarted;
        private bool? m_wide;
        private Vector2 m_arrangedSize;
        private RectPlacement[] m_upright = Array.Empty<RectPlacement>();

        public bool HasStarted => m_gameStarted;

        protected override void Awake() => TouchArea.Input += TouchAreaEvent;

        protected override void OnDestroy() => TouchArea.Input -= TouchAreaEvent;

        protected override void Update()
        {
            var canvas = SceneObject.GetComponentInParent<Canvas>();
            var wide = canvas != null && HudLayout.IsWideCanvas(canvas.Size);
            var size = canvas?.Size ?? Vector2.Zero;
            if (wide != m_wide || size != m_arrangedSize)
            {
                m_arrangedSize = size;
                Arrange(wide, size);
            }

            PlaceBesideGear(canvas, wide);
            FitTitle(canvas, wide);

            if (m_levelText != null && GameManager.Instance is { } manager)
            {
                m_levelText.Value = manager.OneOffLabel ?? LevelLine(manager.PlayedLevelNumber(), manager.IsReplayingLevel);
            }
        }

        /// <summary>
        /// Upright the title block sits on the cloth under the tray; a wide window has no room there, so
        /// the title and subtitle go above the tray and the level line and the pill below it.
        /// </summary>
        private void Arrange(bool wide, Vector2 canvasSize)
        {
            RectTransform?[] parts = [m_title, m_subtitle, m_levelText?.RectTransform, m_tapPill];
            var (canvasWidth, canvasHeight) = (canvasSize.X, canvasSize.Y);
            if (m_wide == null)
            {
                m_upright = parts.Select(p => p is null ? default : RectPlacement.Of(p)).ToArray();
            }

            m_wide = wide;
            float[] wideHeights = [0.85f, 0.725f, 0.265f, 0.1f];
            for (var i = 0; i < parts.Length; i++)
            {
                if (parts[i] is not { } part)
                {
                    continue;
                }

                m_upright[i].ApplyTo(part);
                var height = wide ? wideHeights[i] : part.AnchorMin.Y;
                var pillWidth = m_tapPill?.SizeDelta.X ?? 0f;
                var besideButtons = wide && canvasWidth - WIDE_BUTTONS_ROOM >= pillWidth + 40f;
                if ((!wide || (!besideButtons && i >= 2)) && canvasHeight > 0f)
                {
                    // A short canvas (a large interface size): each part keeps its height above the bottom
                    // buttons and the parts under it, instead of its share of the window, so none covers another.
                    height = MathF.Max(height, UPRIGHT_LOWEST_CENTRES[i] / canvasHeight);
                }

                part.AnchorMin = part.AnchorMin with { Y = height };
                part.AnchorMax = part.AnchorMax with { Y = height };
                if (wide && besideButtons && i >= 2 && m_tapPill != null)
                {
                    // The level line and the pill, low in a wide window, move left of the bottom-right buttons
                    // when a narrow canvas (a large interface size) would put the pill under them; with no room
                    // there either they rise above the buttons, as upright.
                    var right = (canvasWidth / 2f) + (m_tapPill.SizeDelta.X / 2f);
                    var limit = canvasWidth - WIDE_BUTTONS_ROOM;
                    if (right > limit)
                    {
                        part.AnchoredPosition = part.AnchoredPosition with { X = part.AnchoredPosition.X - (right - limit) };
                    }
                }
            }
        }

        /// <summary>Canvas units the Levels and Album buttons take from a wide window's right edge, with a gap.</summary>
        public const float WIDE_BUTTONS_ROOM = 540f;

        /// <summary>
        /// Upright, the lowest centre in canvas units of the title, the subtitle, the level line and the pill:
        /// the pill clear of the bottom buttons (150 units high), each part clear of the one under it.
        /// </summary>
        private static readonly float[] UPRIGHT_LOWEST_CENTRES = [580f, 440f, 350f, 236f];

        /// <summary>Canvas units kept free at each side of a wide window's title: the corner buttons (settings, "Make a cake" and "Shop" on the left, the goal card on the right).</summary>
        public const float WIDE_TITLE_CORNER_ROOM = 720f;

        /// <summary>Canvas units the goal card takes from the right edge, with a gap.</summary>
        private const float GOAL_CORNER = 310f;

        /// <summary>
        /// The button beside the gear goes under it when the canvas (a large interface size) leaves no room
        /// between the gear and the goal card, or in a wide window none for the title between them.
        /// </summary>
        private void PlaceBesideGear(Canvas? canvas, bool wide)
        {
            if (m_besideGear == null || canvas == null)
            {
                return;
            }

            if (m_besideGearPlacement == null)
            {
                m_besideGearPlacement = RectPlacement.Of(m_besideGear);
                if (m_besideGear.SceneObject.GetComponentInChildren<Text>() is { } label)
                {
                    // Narrowed, the label takes two lines or a smaller size rather than being cut.
                    label.ResizeTextForBestFit = true;
                    label.ResizeTextMaxSize = label.FontSize;
                    label.ResizeTextMinSize = Math.Min(label.FontSize, 20);
                }
            }

            var placement = m_besideGearPlacement.Value;
            placement.ApplyTo(m_besideGear);
            var right = placement.AnchoredPosition.X + placement.SizeDelta.X;
            if ((!wide && canvas.Size.X < right + GOAL_CORNER) || TitleIsCrowded(canvas, wide))
            {
                // Under the gear, as wide as the room left of the goal card allows.
                m_besideGear.AnchoredPosition = new Vector2(UNDER_GEAR.X, UNDER_GEAR.Y);
                m_besideGear.SizeDelta = placement.SizeDelta with { X = MathF.Max(UNDER_GEAR_MIN_WIDTH, MathF.Min(placement.SizeDelta.X, canvas.Size.X - UNDER_GEAR.X - GOAL_CORNER)) };
            }
        }

        /// <summary>Where the button beside the gear goes in a narrow canvas (from the top-left corner), and its narrowest width.</summary>
        private static readonly Vector2 UNDER_GEAR = new(40f, -180f);
        private const float UNDER_GEAR_MIN_WIDTH = 160f;

        /// <summary>
        /// In a wide window the title is at the top, between the corner buttons: it shrinks to the room
        /// between them when its letters are wider (a landscape window under about 2 : 1).
        /// </summary>
        private void FitTitle(Canvas? canvas, bool wide)
        {
            if (m_title == null || canvas == null)
            {
                return;
            }

            // Crowded, the button beside the gear has gone under it: the title and the subtitle (level with
            // that button) have the room clear of it and of the goal card's corner.
            var crowded = TitleIsCrowded(canvas, wide);
            var besideRight = m_besideGear != null ? UNDER_GEAR.X + m_besideGear.SizeDelta.X + 20f : 0f;
            var scale = 1f;
            var width = m_title.SceneObject.GetComponent<Text>()?.PreferredWidth ?? 0f;
            var room = canvas.Size.X - (2f * (crowded ? MathF.Max(GOAL_CORNER, besideRight) : WIDE_TITLE_CORNER_ROOM));
            if (wide && width > room && width > 0f)
            {
                scale = MathF.Max(MIN_TITLE_SCALE, room / width);
            }

            m_title.Transform.LocalScale = new Vector3(scale, scale, 1f);

            // The subtitle, under the corner buttons but level with the goal card, keeps clear of the card.
            if (m_subtitle != null)
            {
                var subtitleWidth = m_subtitle.SceneObject.GetComponent<Text>()?.PreferredWidth ?? 0f;
                var subtitleRoom = canvas.Size.X - (2f * (crowded ? MathF.Max(GOAL_CORNER, besideRight) : GOAL_CORNER));
                var subtitleScale = wide && subtitleWidth > subtitleRoom ? MathF.Max(MIN_TITLE_SCALE, subtitleRoom / subtitleWidth) : 1f;
                m_subtitle.Transform.LocalScale = new Vector3(subtitleScale, subtitleScale, 1f);
            }
        }

        /// <summary>A wide canvas (a large interface size) where the title would shrink below <see cref="CROWDED_TITLE_SCALE"/> between the corner buttons.</summary>
        private bool TitleIsCrowded(Canvas canvas, bool wide)
        {
            var width = m_title?.SceneObject.GetComponent<Text>()?.PreferredWidth ?? 0f;
            return wide && width > 0f && (canvas.Size.X - (2f * WIDE_TITLE_CORNER_ROOM)) / width < CROWDED_TITLE_SCALE;
        }

        private const float CROWDED_TITLE_SCALE = 0.75f;

        /// <summary>The smallest the wide title and subtitle are made to fit (a large interface size in a wide window).</summary>
        private const float MIN_TITLE_SCALE = 0.25f;

        /// <summary>"Next: Level N", or "Play again: Level N" for an earlier level.</summary>
        public static string LevelLine(int levelNumber, bool again) =>
            (again ? "Play again: Level " : "Next: Level ") + (levelNumber + 1L).ToString(System.Globalization.CultureInfo.InvariantCulture);

        /// <summary>A press down starts the game once; releases and later presses do nothing.</summary>
        public void TouchAreaEvent(TouchArea.PressType press)
        {
            if (press != TouchArea.PressType.DOWN || m_gameStarted || !IsActiveAndEnabled || !LevelIsReady())
            {
                return;
            }

            Log.Info("press down");
            StartGame();
        }

        public void StartGame()
        {
            m_gameStarted = true;
            GameScreenManager.ReplaceScreen(GameScreenManager.ScreenID.GAMEPLAY_SCREEN);
        }

        private static bool LevelIsReady() => GameManager.Instance?.CurrentLevel() is { IsDestroyed: false };
    }
}
