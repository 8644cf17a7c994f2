using Crumbwick.Engine.Rendering;
using Crumbwick.Engine.UI;

namespace QZUserInterface
{
    /// <summary>The steps of the first level's lesson, in the order they are shown.</summary>
    public enum TutorialStep
    {
        NONE = 0,
        MOVE = 1,
        HOLD = 2,
        OUTLINE = 3,
        GAUGE = 4,
        UNDO = 5,
        CONTINUE = 6,
        BAKING = 7,
        ICING = 8,
        SPRINKLES = 9,
        DONE = 10,
    }

    /// <summary>
    /// The lesson of the first level, on the game screen over the real game: a card with one short step
    /// at a time and a pointer that shows where. Each step waits until the player has done it, read from
    /// the game itself (the nozzle moved without piping, piping started, the stage's piping time, the
    /// gauge falling, the undo button pressed, the bake and the stage changes), and Skip ends the lesson.
    /// It runs the first time level 1 is played and when the settings' "How to play" asks for it; once
    /// finished or skipped it is remembered ("TutorialDoneCrumbwick" = 1). The sprinkle step is also
    /// shown, once, at the first sprinkle stage of a later level ("TutorialSprinklesCrumbwick" = 1).
    /// Neither card nor pointer takes the pointer: only Skip is a control.
    /// </summary>
    public sealed class Tutorial : Behaviour
    {
        public const string DONE_KEY = "TutorialDoneCrumbwick";
        public const string SPRINKLES_DONE_KEY = "TutorialSprinklesCrumbwick";

        /// <summary>World distance the nozzle has to travel without piping for the first step.</summary>
        public const float MOVE_DISTANCE = 2f;

        /// <summary>Seconds after the pointer last moved during which the bag's travel still counts as the player's moving.</summary>
        public const float POINTER_MOVE_GRACE = 0.3f;

        /// <summary>Seconds the gauge step stays up at least, so it is read before it goes.</summary>
        public const float GAUGE_READ_TIME = 2f;

        /// <summary>How much more of the gauge has to go for the gauge step.</summary>
        public const float GAUGE_DROP = 0.1f;

        /// <summary>Radius (world units) of the circle the pointer draws around the tray's centre.</summary>
        public const float OUTLINE_HINT_RADIUS = 5f;

        public SceneObject? m_card;
        public Text? m_text;
        public Text? m_counter;
        public Button? m_skipButton;
        public RectTransform? m_pointer;
        public Image? m_pointerRing;
        public RectTransform? m_gauge;
        public Button? m_undoButton;
        public Button? m_continueButton;

        private static bool s_offered;
        private static bool s_requested;

        private TutorialStep m_step = TutorialStep.NONE;
        private bool m_onlySprinkles;
        private Vector3 m_lastNozzle;
        private Vector2 m_lastPointer;
        private float m_sincePointerMoved = float.PositiveInfinity;
        private float m_moved;
        private float m_gaugeAtStart;
        private float m_stepTime;
        private bool m_sprinklesShown;
        private bool m_pipeAgain;

        static Tutorial()
        {
            StaticState.Register(() =>
            {
                s_offered = false;
                s_requested = false;
            });
        }

        /// <summary>Whether this run offers the lesson at all: the program's own game does, the autopilot, replays and tests unless they ask do not.</summary>
        public static bool Offered
        {
            get => s_offered;
            set => s_offered = value;
        }

        /// <summary>"How to play" was asked for and the lesson has not started since.</summary>
        public static bool Requested => s_requested;

        public TutorialStep Step => m_step;

        public bool IsRunning => m_step is not TutorialStep.NONE and not TutorialStep.DONE;

        /// <summary>The lesson was finished or skipped.</summary>
        public static bool IsDone => Preferences.GetInt(DONE_KEY, 0) == 1;


        /// <summary>
        /// "How to play": the lesson from its first step. On a game screen it starts at once (the level
        /// goes back to its first stage); otherwise the next game screen starts it.
        /// </summary>
        public static void Request()
        {
            s_requested = true;
            Preferences.SetInt(DONE_KEY, 0);
            Preferences.SetInt(SPRINKLES_DONE_KEY, 0);
            foreach (var tutorial in World.Current.FindObjectsOfType<Tutorial>())
            {
                tutorial.BeginFromRequest();
            }
        }

        /// <summary>
        /// The text of a step, worded for how the mouse moves the nozzle and naming the keys bound to undo and
        /// continue (the defaults without <paramref name="keys"/>); empty for the steps without a card.
        /// </summary>
        public static string TextOf(TutorialStep step, bool mouseAims, string continueLabel = "Bake", InputBindings? keys = null) => step switch
        {
            TutorialStep.MOVE => mouseAims
                ? "Move the mouse: the piping bag follows it. With the button up, nothing is piped."
                : "Drag quickly: the piping bag follows your movement. A quick drag moves it without piping.",
            TutorialStep.HOLD => mouseAims
                ? $"Press and hold the button{KeyNote(keys, InputAction.Pipe)} to pipe dough. Let go to stop."
                : "Now hold still a moment: when the ring has closed, dough flows. Keep holding and drag to pipe.",
            TutorialStep.OUTLINE => "Follow the faint dashed outline all the way round.",
            TutorialStep.GAUGE => "The bar at the top is your dough. Keep piping: it goes down, and when it is empty, piping stops.",
            TutorialStep.UNDO => $"A blob in the wrong place? Undo{KeyNote(keys, InputAction.Undo)} takes back the last stroke. Try it.",
            TutorialStep.CONTINUE => continueLabel switch
            {
                "Bake" => $"Happy with it? Press Bake{KeyNote(keys, InputAction.Continue)} to bake the dough.",
                "Finish" => $"Press Finish{KeyNote(keys, InputAction.Continue)} to see your stars.",
                _ => $"Press Next{KeyNote(keys, InputAction.Continue)} for the next stage.",
            },
            TutorialStep.ICING => "Now the icing: pipe it over the cake along the outline, just like the dough.",
            TutorialStep.SPRINKLES => mouseAims
                ? $"Sprinkles! Hold the button{KeyNote(keys, InputAction.Pipe)} and move to spread them along the outline."
                : "Sprinkles! Hold to shake them out and drag to spread them along the outline.",
            _ => string.Empty,
        };

        /// <summary>" (or Enter)": the first key the action has; nothing when the player left it without a key.</summary>
        private static string KeyNote(InputBindings? keys, InputAction action)
        {
            var key = keys == null
                ? InputBindings.DefaultKey(action, 0)
                : Enumerable.Range(0, InputBindings.KEY_SLOTS).Select(s => keys.GetKey(action, s)).FirstOrDefault(k => k != null);
            return key is { } chord ? $" (or {chord})" : string.Empty;
        }

        protected override void Awake()
        {
            GameplayEvents.StartBaking += GameplayEvent_StartBaking;
            GameplayEvents.EndBaking += GameplayEvent_EndBaking;
            GameplayEvents.StartEndSequence += GameplayEvent_StartEndSequence;
            GameplayEvents.RestartedGame += GameplayEvent_RestartedGame;
            m_undoButton?.OnClick.AddListener(OnUndoPressed);
            m_skipButton?.OnClick.AddListener(Skip);
            ShowStep(TutorialStep.NONE);
        }

        protected override void OnDestroy()
        {
            GameplayEvents.StartBaking -= GameplayEvent_StartBaking;
            GameplayEvents.EndBaking -= GameplayEvent_EndBaking;
            GameplayEvents.StartEndSequence -= GameplayEvent_StartEndSequence;
            GameplayEvents.RestartedGame -= GameplayEvent_RestartedGame;
        }

        protected override void Start()
        {
            var manager = GameManager.Instance;
            if (manager?.CurrentLevel() == null)
            {
                return;
            }

            if (s_requested || (s_offered && !IsDone && manager.PlayedLevelNumber() == 0 && !manager.IsPlayingOneOff))
            {
                s_requested = false;
                m_onlySprinkles = false;
                ShowStep(FirstStepOf(manager.CurrentStageType()));
            }
            else
            {
                OfferSprinkleTip();
            }
        }

        /// <summary>Ends the lesson now and remembers it as done.</summary>
        public void Skip() => Finish(skipped: true);

        private void BeginFromRequest()
        {
            s_requested = false;
            m_onlySprinkles = false;
            var manager = GameManager.Instance;
            if (manager?.CurrentLevel() == null || manager.IsEndSequenceRunning || manager.IsWaitingForLevel)
            {
                s_requested = true;
                return;
            }

            // The lesson starts with the level's first stage.
            manager.Reset();
            ShowStep(FirstStepOf(manager.CurrentStageType()));
        }

        private static TutorialStep FirstStepOf(GameManager.StageType type) => type switch
        {
            GameManager.StageType.ICING => TutorialStep.ICING,
            GameManager.StageType.SPRINKLES => TutorialStep.SPRINKLES,
            _ => TutorialStep.MOVE,
        };

        private void OfferSprinkleTip()
        {
            if (!IsRunning && s_offered && GameManager.Instance?.CurrentStageType() == GameManager.StageType.SPRINKLES
                && Preferences.GetInt(SPRINKLES_DONE_KEY, 0) != 1)
            {
                m_onlySprinkles = true;
                ShowStep(TutorialStep.SPRINKLES);
            }
        }

        protected override void Update()
        {
            if (!IsRunning)
            {
                return;
            }

            var manager = GameManager.Instance;
            var nozzle = manager?.m_nozzle;
            if (manager?.CurrentLevel() == null || nozzle == null)
            {
                return;
            }

            m_stepTime += Time.UnscaledDeltaTime;
            var position = nozzle.Position();
            var travelled = Vector3.Distance(position with { Y = 0f }, m_lastNozzle with { Y = 0f });
            m_lastNozzle = position;

            // Only the player's own moving counts (the bag's travel while the pointer moves, and a moment
            // after, as the bag catches up): a bag flying to a mouse that rests where it clicked
            // "Tap to start" is not the player moving it.
            m_sincePointerMoved = Input.PointerPosition != m_lastPointer ? 0f : m_sincePointerMoved + Time.UnscaledDeltaTime;
            m_lastPointer = Input.PointerPosition;
            var pointerMoved = m_sincePointerMoved <= POINTER_MOVE_GRACE;
            switch (m_step)
            {
                case TutorialStep.MOVE:
                    if (nozzle.IsDrawing)
                    {
                        // Piping already: moving and holding are known.
                        ShowStep(TutorialStep.OUTLINE);
                    }
                    else if (pointerMoved && (m_moved += travelled) >= MOVE_DISTANCE)
                    {
                        ShowStep(TutorialStep.HOLD);
                    }

                    break;
                case TutorialStep.HOLD:
                    if (nozzle.IsDrawing)
                    {
                        ShowStep(TutorialStep.OUTLINE);
                    }

                    break;
                case TutorialStep.OUTLINE:
                case TutorialStep.ICING:
                case TutorialStep.SPRINKLES:
                    if (nozzle.DrawingTimer >= manager.HowLongBeforeTheBakeButtonAppears())
                    {
                        ShowStep(m_step == TutorialStep.OUTLINE && !m_pipeAgain ? TutorialStep.GAUGE : TutorialStep.CONTINUE);
                        m_pipeAgain = false;
                    }

                    break;
                case TutorialStep.GAUGE:
                    var left = manager.DrawingPercentageRemaining();
                    if (m_stepTime >= GAUGE_READ_TIME && (left <= m_gaugeAtStart - GAUGE_DROP || left <= 0f))
                    {
                        ShowStep(TutorialStep.UNDO);
                    }

                    break;
            }

            PlacePointer(manager);
        }

        private void OnUndoPressed()
        {
            if (m_step != TutorialStep.UNDO)
            {
                return;
            }

            // The game screen's own listener has taken the stroke back already. When that was all of the
            // stage's piping, "Happy with it?" would ask about an empty tray: pipe again first.
            var dough = DoughController.Instance;
            var emptied = dough != null && dough.StaticDoughSections.Count <= dough.NumberOfBakedSegments;
            m_pipeAgain = emptied;
            ShowStep(emptied ? TutorialStep.OUTLINE : TutorialStep.CONTINUE);
        }

        private void GameplayEvent_StartBaking()
        {
            if (IsRunning)
            {
                ShowStep(TutorialStep.BAKING);
            }
        }

        /// <summary>A new stage (after a bake, or at once after a stage that does not bake): its own step.</summary>
        private void GameplayEvent_EndBaking()
        {
            if (!IsRunning)
            {
                OfferSprinkleTip();
                return;
            }

            if (m_onlySprinkles)
            {
                Finish(skipped: false);
                return;
            }

            var type = GameManager.Instance!.CurrentStageType();
            ShowStep(type == GameManager.StageType.DOUGH ? TutorialStep.OUTLINE : FirstStepOf(type));
        }

        private void GameplayEvent_StartEndSequence()
        {
            if (IsRunning)
            {
                Finish(skipped: false);
            }
        }

        /// <summary>A reset takes the level back to its first stage: a lesson past that stage's piping goes back to it.</summary>
        private void GameplayEvent_RestartedGame()
        {
            if (!IsRunning || m_onlySprinkles || m_step < TutorialStep.BAKING)
            {
                return;
            }

            var first = FirstStepOf(GameManager.Instance!.CurrentStageType());
            ShowStep(first == TutorialStep.MOVE ? TutorialStep.OUTLINE : first);
        }

        /// <summary>
        /// The lesson is over: remembered as done. The sprinkle tip is remembered too when it was just
        /// shown, or when the lesson was skipped (a player who skips wants no more of it).
        /// </summary>
        private void Finish(bool skipped)
        {
            if (skipped || m_onlySprinkles || m_sprinklesShown)
            {
                Preferences.SetInt(SPRINKLES_DONE_KEY, 1);
            }

            if (!m_onlySprinkles || skipped)
            {
                Preferences.SetInt(DONE_KEY, 1);
            }

            m_onlySprinkles = false;
            ShowStep(TutorialStep.DONE);
        }

        private void ShowStep(TutorialStep step)
        {
            m_step = step;
            m_stepTime = 0f;
            m_pipeAgain &= step is not (TutorialStep.MOVE or TutorialStep.DONE);
            m_sprinklesShown |= step == TutorialStep.SPRINKLES;
            m_moved = 0f;
            var manager = GameManager.Instance;
            if (manager?.m_nozzle != null)
            {
                m_lastNozzle = manager.m_nozzle.Position();
            }

            m_lastPointer = Input.PointerPosition;

            m_gaugeAtStart = manager?.CurrentLevel() != null ? manager.DrawingPercentageRemaining() : 1f;
            var text = TextOf(step, global::MoveNozzle.MouseAimOn, ContinueLabel(manager), World.Current.Input.Bindings);
            var shown = IsRunning && text.Length > 0;
            m_card?.SetActive(shown);
            m_pointer?.SceneObject.SetActive(shown);
            if (m_text != null)
            {
                m_text.Value = text;
            }

            if (m_counter != null)
            {
                m_counter.Value = m_onlySprinkles ? "Tip" : "How to play";
            }
        }

        private static string ContinueLabel(GameManager? manager)
        {
            if (manager?.CurrentLevel() == null)
            {
                return "Bake";
            }

            if (manager.IsFinalStage())
            {
                return "Finish";
            }

            return StageKinds.SaysBake(manager.CurrentStageType()) ? "Bake" : "Next";
        }

        /// <summary>The pointer's place and motion for the step: sliding (move), pressing (hold), circling (pipe), bobbing on a control.</summary>
        private void PlacePointer(GameManager manager)
        {
            if (m_pointer == null || !m_pointer.SceneObject.ActiveSelf)
            {
                return;
            }

            var camera = Camera.Main;
            var canvas = m_pointer.SceneObject.GetComponentInParent<Canvas>();
            var scale = canvas?.ScaleFactor ?? 1f;
            var t = m_stepTime;
            var centre = manager.CurrentLevel()!.Tray()?.Transform.Position ?? Vector3.Zero;
            Vector2 screen;
            var ring = 0f;
            switch (m_step)
            {
                case TutorialStep.MOVE:
                    screen = Project(camera, centre + new Vector3(MathF.Sin(t * 2f) * OUTLINE_HINT_RADIUS, 0f, 0f));
                    break;
                case TutorialStep.HOLD:
                    screen = Project(camera, centre + new Vector3(0f, 0f, -OUTLINE_HINT_RADIUS));
                    ring = (t % 1.2f) / 1.2f;
                    break;
                case TutorialStep.OUTLINE:
                case TutorialStep.ICING:
                case TutorialStep.SPRINKLES:
                    var a = (t * 1.2f) - (MathF.PI / 2f);
                    screen = Project(camera, centre + new Vector3(MathF.Cos(a) * OUTLINE_HINT_RADIUS, 0f, MathF.Sin(a) * OUTLINE_HINT_RADIUS));
                    ring = 1f;
                    break;
                case TutorialStep.GAUGE:
                    screen = Below(m_gauge, t);
                    break;
                case TutorialStep.UNDO:
                    screen = Below(m_undoButton?.GetComponent<RectTransform>(), t);
                    break;
                default:
                    screen = Below(m_continueButton?.GetComponent<RectTransform>(), t);
                    break;
            }

            m_pointer.AnchorMin = Vector2.Zero;
            m_pointer.AnchorMax = Vector2.Zero;
            m_pointer.AnchoredPosition = screen / scale;
            if (m_pointerRing != null)
            {
                // Pressed: a ring that closes in on the fingertip; piping: a ring held tight.
                var size = ring > 0f ? VectorMath.Lerp(2.2f, 1f, ring) : 0f;
                m_pointerRing.Transform.LocalScale = new Vector3(size, size, 1f);
            }
        }

        private static Vector2 Project(Camera? camera, Vector3 world)
        {
            if (camera == null)
            {
                return Vector2.Zero;
            }

            var p = camera.WorldToScreenPoint(world);
            return new Vector2(p.X, p.Y);
        }

        /// <summary>At a control's lower right edge, bobbing towards its middle, so its word stays readable.</summary>
        private static Vector2 Below(RectTransform? target, float t)
        {
            if (target == null)
            {
                return Vector2.Zero;
            }

            var rect = target.ScreenRect;
            var bob = MathF.Abs(MathF.Sin(t * 4f)) * 0.15f;
            return new Vector2(rect.Center.X + (rect.Width * (0.35f - bob)), rect.Center.Y - (rect.Height * (0.45f - bob)));
        }
    }
}
