using Crumbwick.Engine.Rendering;
using Crumbwick.Engine.UI;

namespace QZUserInterface
{
    /// <summary>
    /// The heads-up display of a level: the level number, the continue button with its bake, next and
    /// finish labels, the reset and undo buttons, the tint of the dough gauge, the out-of-dough message,
    /// the baking vignette and the star sequence at the end of the level. It follows the gameplay events
    /// and forwards the player's presses to the game manager. Every reference is set in its template.
    /// </summary>
    public sealed class GameScreen : Screen
    {
        public const string IN_STATE = "In";
        public const string OUT_STATE = "Out";
        public const string BUTTON_IN_STATE = "Bakebutton_In";
        public const string BUTTON_OUT_STATE = "Bakebutton_Out";
        public const string BUTTON_FLASH_STATE = "Bakebutton_Flash";
        public const string BUTTON_IDLE_STATE = "Bakebutton_Transparent_Idle";
        public const string VIGNETTE_STATE = "Bake";
        public const string ONE_STAR_STATE = "Star1";
        public const string TWO_STARS_STATE = "2Stars";
        public const string THREE_STARS_STATE = "3Stars";

        public const string OUT_OF_SPRINKLES = "Out of sprinkles!";
        public const string OUT_OF_DOUGH = "Out of dough!";
        public const string OUT_OF_ICING = "Out of icing!";

        public Animator? m_animator;
        public Animator? m_levelCompleteAnimator;
        public Animator? m_continueButtonAnimator;
        public SceneObject? m_bakeButtonText;
        public SceneObject? m_nextButtonText;
        public SceneObject? m_finishButtonText;
        public Button? m_continueButton;
        public Animator? m_bakingVignette;
        public SceneObject? m_starsSequence;
        public Text? m_outOfDoughText;
        public SceneObject? m_outOfDoughMessage;
        public Image? m_gaugeFillImage;

        /// <summary>The gauge's track behind the fill: dark behind a light fill, light behind a dark one.</summary>
        public Image? m_gaugeTrackImage;
        public Text? m_levelNumberText;

        private bool m_bakingAnimIsPlaying;
        private bool m_hudOut;

        public bool BakingAnimIsPlaying => m_bakingAnimIsPlaying;

        /// <summary>The screen's bars have been sent out ("Out": a bake or the end of the level) and not brought back.</summary>
        public bool HudOut => m_hudOut;

        /// <summary>The state name for a number of judged stars.</summary>
        public static string StarState(int stars) => stars switch
        {
            1 => ONE_STAR_STATE,
            2 => TWO_STARS_STATE,
            _ => THREE_STARS_STATE,
        };

        public static readonly Color DARK_GAUGE_TRACK = Color.FromHex("#3B2519");
        public static readonly Color LIGHT_GAUGE_TRACK = Color.FromHex("#FFF4E0");

        /// <summary>
        /// The gauge's track for a fill colour: of a dark and a light track, the one the fill stands out
        /// from more (white icing on the dark one, chocolate on the light one), so the dough left is
        /// readable in every stage over whatever the table shows behind.
        /// </summary>
        public static Color GaugeTrackFor(Color fill) =>
            ContrastRatio(fill, DARK_GAUGE_TRACK) >= ContrastRatio(fill, LIGHT_GAUGE_TRACK) ? DARK_GAUGE_TRACK : LIGHT_GAUGE_TRACK;

        /// <summary>The contrast ratio of two opaque colours, 1 to 21, as the web's accessibility guidelines define it.</summary>
        public static float ContrastRatio(Color a, Color b)
        {
            static float Channel(float c) => c <= 0.03928f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);
            static float Luminance(Color c) => (0.2126f * Channel(c.R)) + (0.7152f * Channel(c.G)) + (0.0722f * Channel(c.B));
            var (la, lb) = (Luminance(a), Luminance(b));
            return (MathF.Max(la, lb) + 0.05f) / (MathF.Min(la, lb) + 0.05f);
        }

        /// <summary>The out-of-dough message for a stage.</summary>
        public static string OutOfDoughMessage(Level level) => StageKinds.OutOfMessage(StageKinds.Of(level));

        protected override void Awake()
        {
            GameplayEvents.StartBaking += GameplayEvent_StartBaking;
            GameplayEvents.EndBaking += GameplayEvent_EndBaking;
            GameplayEvents.ShowContinue += GameplayEvent_ShowContinue;
            GameplayEvents.GameStarted += GameplayEvent_GameStarted;
            GameplayEvents.StartEndSequence += GameplayEvent_StartEndSequence;
            GameplayEvents.OutOfDough += GameplayEvent_OutOfDough;
            GameplayEvents.RestartedGame += GameplayEvent_RestartedGame;
            HideContinueButtons();
            m_bakingAnimIsPlaying = false;
            InitScreen();
        }

        protected override void OnDestroy()
        {
            GameplayEvents.StartBaking -= GameplayEvent_StartBaking;
            GameplayEvents.EndBaking -= GameplayEvent_EndBaking;
            GameplayEvents.ShowContinue -= GameplayEvent_ShowContinue;
            GameplayEvents.GameStarted -= GameplayEvent_GameStarted;
            GameplayEvents.StartEndSequence -= GameplayEvent_StartEndSequence;
            GameplayEvents.OutOfDough -= GameplayEvent_OutOfDough;
            GameplayEvents.RestartedGame -= GameplayEvent_RestartedGame;
        }

        /// <summary>The continue button: bake, next stage or finish, decided by the game manager.</summary>
        public void OnBakePressed()
        {
            GameManager.Instance!.PressedContinue();
            HideContinueButtons();
        }

        /// <summary>
        /// The reset button: the level starts again at stage 0 with the button idle. The screen's own part
        /// of it is done by the RestartedGame listener, so a reset from anywhere puts the screen back too.
        /// </summary>
        public void OnResetPressed()
        {
            HideContinueButtons();
            GameManager.Instance!.Reset();
        }

        /// <summary>The undo button: the last press comes off the tray with what it counted, and its dough goes back to the gauge.</summary>
        public void OnUndoPressed()
        {
            DoughController.Instance!.UndoStroke();
            if (GameManager.Instance!.DrawingPercentageRemaining() > 0f)
            {
                m_outOfDoughMessage?.SetActive(false);
            }
        }

        public void InitScreen()
        {
            TintGauge();
            m_outOfDoughMessage?.SetActive(false);
            ShowLevelNumber();
        }

        public void ShowLevelNumber()
        {
            if (m_levelNumberText != null)
            {
                m_levelNumberText.Value = GameManager.Instance!.OneOffLabel ?? "Level " + (GameManager.Instance!.PlayedLevelNumber() + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
            }
        }

        /// <summary>Shows exactly one of the three labels: finish on the last stage, next on icing and sprinkles, else bake.</summary>
        public void EnableCorrectButtonText()
        {
            m_bakeButtonText?.SetActive(false);
            m_nextButtonText?.SetActive(false);
            m_finishButtonText?.SetActive(false);
            var manager = GameManager.Instance!;
            if (manager.IsFinalStage())
            {
                m_finishButtonText?.SetActive(true);
            }
            else if (!StageKinds.SaysBake(manager.CurrentStageType()))
            {
                m_nextButtonText?.SetActive(true);
            }
            else
            {
                m_bakeButtonText?.SetActive(true);
            }
        }

        /// <summary>Switches the continue button's button behaviour off: it ignores presses.</summary>
        public void HideContinueButtons()
        {
            if (m_continueButton != null)
            {
                m_continueButton.Enabled = false;
            }
        }

        private void TintGauge()
        {
            if (m_gaugeFillImage != null)
            {
                m_gaugeFillImage.Color = GameManager.Instance!.CurrentLevel()!.GaugeColour() with { A = 1f };
                if (m_gaugeTrackImage != null)
                {
                    m_gaugeTrackImage.Color = GaugeTrackFor(m_gaugeFillImage.Color);
                }
            }
        }

        // While motion is reduced a state with a still form plays that form.
        private static void Play(Animator? animator, string state) => animator?.Play(ReducedMotion.StateFor(animator, state), 0, 0f);

        private void GameplayEvent_GameStarted()
        {
            Log.Info("GameplayEvent_GameStarted gamecreen");
            Play(m_continueButtonAnimator, BUTTON_IDLE_STATE);
            EnableCorrectButtonText();
            InitScreen();
        }

        private void GameplayEvent_ShowContinue()
        {
            Play(m_continueButtonAnimator, BUTTON_IN_STATE);
            EnableCorrectButtonText();
            if (m_continueButton != null)
            {
                m_continueButton.Enabled = true;
            }
        }

        private void GameplayEvent_OutOfDough()
        {
            Play(m_continueButtonAnimator, BUTTON_FLASH_STATE);
            if (m_outOfDoughText != null)
            {
                m_outOfDoughText.Value = OutOfDoughMessage(GameManager.Instance!.CurrentLevel()!);
            }

            m_outOfDoughMessage?.SetActive(true);
        }

        /// <summary>
        /// The level starts again (reset): the screen as a fresh level shows it — bars in, the button off
        /// and idle with the first stage's label, no vignette, no out-of-dough message, the gauge in the
        /// first stage's colour and the level number.
        /// </summary>
        private void GameplayEvent_RestartedGame()
        {
            HideContinueButtons();
            if (m_hudOut)
            {
                PlayOut(false);
            }

            Play(m_continueButtonAnimator, BUTTON_IDLE_STATE);
            EnableCorrectButtonText();
            m_bakingAnimIsPlaying = false;
            m_bakingVignette?.SceneObject.SetActive(false);
            InitScreen();
        }

        /// <summary>Sends the bars out ("Out") or brings them in ("In").</summary>
        private void PlayOut(bool hudOut)
        {
            m_hudOut = hudOut;
            Play(m_animator, hudOut ? OUT_STATE : IN_STATE);
        }

        private void GameplayEvent_StartBaking()
        {
            HideContinueButtons();
            PlayOut(true);
            Play(m_continueButtonAnimator, BUTTON_OUT_STATE);
            Log.Info("Start Baking");
            if (m_bakingVignette != null)
            {
                m_bakingVignette.SceneObject.SetActive(true);
                Play(m_bakingVignette, VIGNETTE_STATE);
            }

            m_bakingAnimIsPlaying = true;
            m_outOfDoughMessage?.SetActive(false);
        }

        private void GameplayEvent_EndBaking()
        {
            Log.Info("End Baking");
            PlayOut(false);
            Play(m_continueButtonAnimator, BUTTON_IDLE_STATE);
            EnableCorrectButtonText();
            HideContinueButtons();
            m_outOfDoughMessage?.SetActive(false);
            if (m_bakingAnimIsPlaying)
            {
                m_bakingAnimIsPlaying = false;
                m_bakingVignette?.SceneObject.SetActive(false);
            }

            TintGauge();
        }

        private void GameplayEvent_StartEndSequence()
        {
            HideContinueButtons();
            PlayOut(true);
            Play(m_continueButtonAnimator, BUTTON_OUT_STATE);
            m_outOfDoughMessage?.SetActive(false);
            m_starsSequence?.SetActive(true);
            Play(m_levelCompleteAnimator, StarState(JudgingSystemManager.Instance!.NumStars()));
        }
    }
}
