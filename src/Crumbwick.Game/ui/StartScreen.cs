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

        private bool m_gameStarted;
        private bool? m_wide;
        private Vector2 m_arrangedSize;
        private StartScreenLayout? m_layout;

        public bool HasStarted => m_gameStarted;

        protected override void Awake() => TouchArea.Input += TouchAreaEvent;

        protected override void OnDestroy() => TouchArea.Input -= TouchAreaEvent;

        protected override void Update()
        {
            if (m_levelText != null && GameManager.Instance is { } manager)
            {
                m_levelText.Value = manager.OneOffLabel ?? LevelLine(manager.PlayedLevelNumber(), manager.IsReplayingLevel);
            }

            var canvas = SceneObject.GetComponentInParent<Canvas>();
            var wide = canvas != null && HudLayout.IsWideCanvas(canvas.Size);
            var size = canvas?.Size ?? Vector2.Zero;
            if (wide != m_wide || size != m_arrangedSize)
            {
                (m_wide, m_arrangedSize) = (wide, size);
                Layout().Arrange(size, wide);
            }
        }

        /// <summary>The start screen's arrangement, over the parts found by name (each feature adds its own).</summary>
        private StartScreenLayout Layout()
        {
            if (m_layout != null)
            {
                return m_layout;
            }

            RectTransform? Part(string name) => SceneObject.Transform.Find(name)?.SceneObject.GetComponent<RectTransform>();
            Text? Label(RectTransform? part) => part?.SceneObject.GetComponent<Text>();
            var pillWidth = (m_tapPill?.SizeDelta.X ?? 0f) + 60f;
            m_layout = new StartScreenLayout
            {
                Gear = Part("SettingsButton"),
                BesideGear = m_besideGear,
                Shop = Part("ShopButton"),
                Coins = Part("CoinPill"),
                Experience = Part("ExperiencePill"),
                Daily = Part("DailyButton"),
                Ranking = Part("RankingButton"),
                Levels = Part("LevelsButton"),
                Album = Part("AlbumButton"),
                Middle = [m_title, m_subtitle, m_levelText?.RectTransform, m_tapPill],
                MiddleWidth = i => i switch
                {
                    // The pill with room for its breathing; the level line as long as "Play again: Level 100".
                    3 => pillWidth,
                    2 => MathF.Max(m_levelText?.PreferredWidth ?? 0f, LEVEL_LINE_WIDTH),
                    0 => Label(m_title)?.PreferredWidth ?? 0f,
                    _ => Label(m_subtitle)?.PreferredWidth ?? 0f,
                },
            };
            // Narrowed, the labels take two lines or a smaller size rather than being cut.
            foreach (var label in new[] { m_besideGear?.SceneObject.GetComponentInChildren<Text>(), m_tapPill?.SceneObject.GetComponentInChildren<Text>() })
            {
                if (label != null)
                {
                    label.ResizeTextForBestFit = true;
                    label.ResizeTextMaxSize = label.FontSize;
                    label.ResizeTextMinSize = Math.Min(label.FontSize, 20);
                }
            }

            return m_layout;
        }

        /// <summary>Canvas units kept for the level line, whichever level it names.</summary>
        private const float LEVEL_LINE_WIDTH = 560f;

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
