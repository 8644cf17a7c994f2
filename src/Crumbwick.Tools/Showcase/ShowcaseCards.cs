/*
 * Puts the kit's services on screen as a column of interactive cards, and tests them by hand. Most
 * cards follow one path: a public method called from a button changes a service reached through
 * its static Instance, then the card writes the outcome into labels and images that may be left
 * unassigned. Other cards are driven from outside: experience and cosmetics redraw from static
 * events, swipes arrive through listeners, and the joystick and ranking run on the frame loop.
 * Coin labels are pooled, so a finished label must report back before it can be used again.
 * Ranking points, its name seed and the typewriter's index are stored, while the other fields here
 * last as long as their card.
 */
using System.Globalization;
using Crumbwick.Engine.Rendering;
using Crumbwick.Engine.UI;
using Crumbwick.Game.Content;
using QZCore;
using QZGameplay;

namespace Crumbwick.Tools.Showcase;

/// <summary>A label that rises and fades from where it is shown, then hands itself back.</summary>
public sealed class CoinPop : Behaviour
{
    /// <summary>
    /// In seconds of unscaled time, so the label keeps moving when the game's time scale is zero.
    /// </summary>
    public const float DURATION = 0.8f;
    public const float RISE = 110f;

    public Text? m_label;

    private float m_age;
    private Vector2 m_start;
    private Color m_color;
    /// <summary>
    /// Doubles as the playing flag: null means the label is idle and Update does nothing.
    /// </summary>
    private Action<CoinPop>? m_done;

    /// <summary>
    /// Restarts the label completely, since a pooled one still carries the age, colour and position
    /// of its last run. Apply runs at once so that the old position and faded colour are not drawn
    /// before the next Update.
    /// </summary>
    public void Play(string text, Color color, Vector2 start, Action<CoinPop> done)
    {
        m_label ??= GetComponent<Text>();
        m_label!.Value = text;
        m_color = color;
        m_start = start;
        m_age = 0f;
        m_done = done;
        Apply();
    }

    protected override void Update()
    {
        if (m_done == null)
        {
            return;
        }

        m_age += Time.UnscaledDeltaTime;
        Apply();
        if (m_age >= DURATION)
        {
            // The field is cleared before the call because the callback puts this label back in
            // the pool. If the callback led to a new Play, clearing afterwards would wipe out the
            // callback that Play had just stored.
            var done = m_done;
            m_done = null;
            done(this);
        }
    }

    private void Apply()
    {
        // The clamp makes a long last frame end exactly at full rise and zero alpha. The rise
        // slows towards the end while the fade speeds up: at 0.4 s t is 0.5, so the label has
        // risen 110 * 0.75 = 82.5 and its alpha is still 0.75.
        var t = Math.Clamp(m_age / DURATION, 0f, 1f);
        var rt = GetComponent<RectTransform>()!;
        rt.AnchoredPosition = m_start + new Vector2(0f, RISE * (1f - ((1f - t) * (1f - t))));
        if (m_label != null)
        {
            m_label.Color = m_color with { A = 1f - (t * t) };
        }
    }
}

/// <summary>Earning and spending coins; every change floats a label taken from a pool.</summary>
public sealed class CoinsCard : Behaviour
{
    public const string POP_TEMPLATE = "Showcase/CoinPop";

    public Text? m_note;
    public CoinPop? m_popModel;
    public Vector2 m_popStart;

    /// <summary>
    /// Stays null when no model is assigned; coins still change then, but no label floats.
    /// </summary>
    private Pool? m_pops;
    private int m_made;

    /// <summary>Copies the pool has made so far (the rest of the labels were reused).</summary>
    public int PopsMade => m_made;

    /// <summary>
    /// The note is emptied so that an earlier refusal does not stay beside a successful change.
    /// </summary>
    public void Earn(long amount)
    {
        SimpleBank.Instance!.AddMoney(amount);
        Note(string.Empty);
        Pop("+" + amount.ToString(CultureInfo.InvariantCulture), Palette.Mint);
    }

    /// <summary>
    /// The bank decides: Purchase both checks and takes the cost, so the label floats only after it
    /// returned true. A refusal leaves a note and plays the negative sound, if there is an audio
    /// player.
    /// </summary>
    public void Spend(long cost)
    {
        if (SimpleBank.Instance!.Purchase(cost))
        {
            Note(string.Empty);
            Pop("-" + cost.ToString(CultureInfo.InvariantCulture), Palette.Strawberry);
            return;
        }

        Note("Not enough coins: the bank refuses the purchase.");
        var audio = Umbrella.Instance.Audio;
        audio?.PlaySFX(audio.AudioSoundList?.ButtonNegative);
    }

    protected override void Awake()
    {
        if (m_popModel != null)
        {
            // The pool's first copies are counted by how many children its constructor adds under
            // this card, so children that were already there are left out.
            var before = Transform.Children.Count;
            m_pops = new Pool(true, m_popModel, 2, Transform);
            m_made = Transform.Children.Count - before;
        }
    }

    private void Pop(string text, Color color)
    {
        if (m_pops == null)
        {
            return;
        }

        // Must be read before GetElement. Zero here means the pool has to make a new copy; read
        // afterwards, taking the last idle label would look the same. With two idle labels, a
        // third pop within 0.8 s of the first raises m_made by one.
        var idle = m_pops.Count;
        var pop = m_pops.GetElement<CoinPop>();
        if (idle == 0)
        {
            m_made++;
        }

        // Later pops draw above earlier ones.
        pop?.Transform.SetSiblingIndex(Transform.Children.Count - 1);
        // The label returns itself through this callback when its run ends; without it each pop
        // would need a fresh copy.
        pop?.Play(text, color, m_popStart, p => m_pops.ReturnElement(p));
    }

    private void Note(string text)
    {
        if (m_note != null)
        {
            m_note.Value = text;
        }
    }
}

/// <summary>Adding and using the sugar resource.</summary>
public sealed class ResourceCard : Behaviour
{
    public Text? m_note;

    /// <summary>
    /// Relies on the sugar resource having been registered, which ShowcaseKit does in its Awake.
    /// </summary>
    public void Add(long amount)
    {
        ResourcesManager.Instance!.Add(ShowcaseKit.RESOURCE, amount);
        Note(string.Empty);
    }

    public void Use(long cost)
    {
        // Purchase reports whether the cost could be taken; success clears the note, so an old
        // refusal disappears.
        Note(ResourcesManager.Instance!.Purchase(ShowcaseKit.RESOURCE, cost) ? string.Empty : "Not enough sugar.");
    }

    private void Note(string text)
    {
        if (m_note != null)
        {
            m_note.Value = text;
        }
    }
}

/// <summary>Giving experience; each level-up pays its reward into the bank.</summary>
public sealed class XpCard : Behaviour
{
    public Text? m_message;

    /// <summary>
    /// Nothing is shown from here: a level-up comes back through the LevelUp event to
    /// HandleLevelUp.
    /// </summary>
    public void Give(int xp) => ExperienceManager.Instance!.GiveXP(xp);

    protected override void Awake() => ExperienceManager.LevelUp += HandleLevelUp;

    /// <summary>
    /// The event is static and outlives the card, so a handler left on it would keep the destroyed
    /// card reachable and go on paying rewards.
    /// </summary>
    protected override void OnDestroy() => ExperienceManager.LevelUp -= HandleLevelUp;

    /// <summary>
    /// The reward is paid even when there is no message label. The text adds one to the reported
    /// level, so a reported 1 reads "Level 2!".
    /// </summary>
    private void HandleLevelUp(int level, int reward)
    {
        SimpleBank.Instance!.AddMoney(reward);
        if (m_message != null)
        {
            m_message.Value = $"Level {level + 1}!  +${reward}";
        }
    }
}

/// <summary>Wearing and unlocking looks: cycling through the unlocked ones, and the unlock pop-up for the next locked one.</summary>
public sealed class CosmeticsCard : Behaviour
{
    public Image? m_picture;
    public Text? m_name;
    public Text? m_count;
    public Button? m_unlockButton;
    public Button? m_timedButton;
    public Text? m_awardText;

    private static CosmeticManager Cosmetics => CosmeticManager.Instance!;

    /// <summary>What the timed pop-up's close callback reported last, or none.</summary>
    public string? LastAward { get; private set; }

    /// <summary>
    /// Does not redraw the card itself; the picture and name follow when UnlockManager raises
    /// CosmeticEquipped and Refresh runs.
    /// </summary>
    public void Next() => Cosmetics.CycleForwardsThroughCosmetics();

    public void Previous() => Cosmetics.CycleBackwardThroughCosmetics();

    /// <summary>Offers the first look not yet unlocked; closing the pop-up unlocks and wears it.</summary>
    public void UnlockNext()
    {
        var next = NextLocked();
        // Does nothing when every look is unlocked, or while another pop-up is up, so two offers
        // are not stacked.
        if (next == null || PopUpBase.IsTherePopupActive())
        {
            return;
        }

        PopUpBase.ShowPopup<PopUpCosmeticUnlock>(PopUpCosmeticUnlock.TEMPLATE_PATH)?.Config(next, null, autoClose: false, awardOnClose: true);
    }

    /// <summary>
    /// Offers the next look in a pop-up that closes itself after <see cref="PopUpCosmeticUnlock.CLOSED_DELAY"/>
    /// seconds, awards the look and calls back (the callback only comes from the timed close).
    /// </summary>
    public void UnlockTimed()
    {
        var next = NextLocked();
        if (next == null || PopUpBase.IsTherePopupActive())
        {
            return;
        }

        SetAward($"closes itself in {PopUpCosmeticUnlock.CLOSED_DELAY} s …");
        // The callback keeps the look chosen at the press. Asking NextLocked again at that moment
        // could name a different one, because the award changes what is still locked.
        PopUpBase.ShowPopup<PopUpCosmeticUnlock>(PopUpCosmeticUnlock.TEMPLATE_PATH)?.Config(next, () =>
        {
            LastAward = next.localKey;
            SetAward($"Closed by itself; the callback came: {next.localKey} awarded and worn.");
        }, autoClose: true, awardOnClose: true);
    }

    private void SetAward(string text)
    {
        if (m_awardText != null)
        {
            m_awardText.Value = text;
        }
    }

    /// <summary>
    /// Rebuilds the whole card from the manager's current state, so it can be called at any time
    /// and in any order with the events. Widgets that are not assigned are skipped.
    /// </summary>
    public void Refresh()
    {
        var worn = Cosmetics.GetEquippedCosmetic();
        if (m_picture != null)
        {
            m_picture.Sprite = worn.displayImage;
        }

        if (m_name != null)
        {
            m_name.Value = worn.localKey;
        }

        if (m_count != null)
        {
            m_count.Value = $"{Cosmetics.NumberOfUnlocks()} of {Cosmetics.m_cosmetics.Count} looks unlocked";
        }

        if (m_unlockButton != null)
        {
            // The button is switched off when nothing is left to offer, which matches the early
            // return in UnlockNext.
            var more = NextLocked() != null;
            m_unlockButton.Interactable = more;
            ShowcaseUI.PillLabel(m_unlockButton).Value = more ? "Unlock a look" : "All unlocked";
        }

        if (m_timedButton != null)
        {
            m_timedButton.Interactable = NextLocked() != null;
        }
    }

    protected override void Awake()
    {
        // Both events are needed: equipping changes the picture and name, unlocking changes the
        // count and the buttons. The Refresh after them draws the first state, before any event
        // has come.
        UnlockManager.CosmeticEquipped += HandleCosmetic;
        UnlockManager.CosmeticUnlocked += HandleCosmetic;
        Refresh();
    }

    protected override void OnDestroy()
    {
        UnlockManager.CosmeticEquipped -= HandleCosmetic;
        UnlockManager.CosmeticUnlocked -= HandleCosmetic;
    }

    /// <summary>
    /// The first locked look in list order, or null when all are unlocked; the order of m_cosmetics
    /// is therefore the order of the offers.
    /// </summary>
    private static CosmeticData? NextLocked() => Cosmetics.m_cosmetics.Find(c => !Cosmetics.HasUnlockedCosmetic(c.clientID));

    private void HandleCosmetic(string clientID) => Refresh();
}

/// <summary>
/// A race on the live ranking: the player and five rivals named by the name manager. Rivals bake on
/// their own; the player's button adds points. Names (through a stored shuffle seed) and points are
/// kept between runs.
/// </summary>
public sealed class RankingCard : Behaviour
{
    public const string SEED_KEY = "showcase_rivals_seed";
    /// <summary>
    /// A prefix completed by the player's index: "showcase_points_0" is the local player and 1 to 5
    /// are the rivals.
    /// </summary>
    public const string POINTS_KEY = "showcase_points_";
    public const int RIVALS = 5;
    public const float RIVAL_INTERVAL = 1.6f;

    /// <summary>
    /// The order is fixed by Awake and must not change: the index picks the stored key in Save, and
    /// index 0 is the player in Bake and in the rival draw.
    /// </summary>
    private readonly List<RankedPlayer> m_players = new();
    private float m_clock;

    /// <summary>The player first, then the rivals.</summary>
    public IReadOnlyList<RankedPlayer> Players => m_players;

    public void Bake()
    {
        m_players[0].AddPoints(15);
        Save();
    }

    /// <summary>
    /// Saves the zeros, so the next run starts from them and not from the rivals' head start. The
    /// seed is kept, and with it the names.
    /// </summary>
    public void ResetRace()
    {
        foreach (var player in m_players)
        {
            player.SetPoints(0);
        }

        Save();
    }

    protected override void Awake()
    {
        var seed = Preferences.GetInt(SEED_KEY, 0);
        if (seed <= 0)
        {
            // Gives 1 to 1,000,000, never 0, because 0 is read above as "no seed stored". A clock
            // at 1,700,000,000 seconds has remainder 0 and gives seed 1.
            seed = 1 + (int)(World.Device.Now().ToUnixTimeSeconds() % 1_000_000);
            Preferences.SetInt(SEED_KEY, seed);
        }

        // Has to come before the names are drawn below, so that the stored seed leads to the same
        // rivals in each run.
        RandomAINameManager.ShuffleList(seed);
        for (var i = 0; i <= RIVALS; i++)
        {
            var obj = new SceneObject(i == 0 ? "You" : "Rival" + i);
            obj.Transform.SetParent(Transform, false);
            var player = obj.AddComponent<RankedPlayer>();
            player.Init(i == 0 ? "You" : RandomAINameManager.GetRandomNameRestricted(), isLocalPlayer: i == 0);
            // Without stored points the player starts at 0 and the rivals are staggered by 10 * (6
            // - i): the first has 50, the last 10.
            player.SetPoints(Preferences.GetInt(POINTS_KEY + i, i == 0 ? 0 : 10 * (RIVALS + 1 - i)));
            m_players.Add(player);
        }
    }

    protected override void Update()
    {
        m_clock += Time.DeltaTime;
        if (m_clock < RIVAL_INTERVAL)
        {
            return;
        }

        // Subtracting keeps the time left over, so the pace does not drift: a clock of 1.7
        // continues from about 0.1. After a very long frame the backlog is worked off by one award
        // per frame.
        m_clock -= RIVAL_INTERVAL;
        // The draw starts at 1 to leave out the local player, who gains points only through Bake.
        m_players[Rng.Range(1, m_players.Count)].AddPoints(Rng.Range(3, 14));
        Save();
    }

    private void Save()
    {
        for (var i = 0; i < m_players.Count; i++)
        {
            Preferences.SetInt(POINTS_KEY + i, m_players[i].Points);
        }
    }
}

/// <summary>Counting up, a ten-second countdown with two actions, pausing, extra time and the three formats.</summary>
public sealed class TimerCard : Behaviour
{
    public TimerWidget? m_timer;
    public Text? m_message;
    public Button? m_pauseButton;
    public Button? m_formatButton;

    /// <summary>
    /// Set by the first start of either mode and never cleared; until then the pause button cannot
    /// be pressed.
    /// </summary>
    private bool m_started;

    public void CountUp()
    {
        m_started = true;
        m_timer!.StartTimer();
        Say("Counting up.");
        RefreshButtons();
    }

    public void Countdown()
    {
        var timer = m_timer!;
        m_started = true;
        // A new list on each press replaces the previous actions, so repeated countdowns do not
        // pile them up. It is set before the countdown starts, so that the actions are in place
        // from its first tick.
        timer.m_timeActions = new List<TimerWidget.TimeAction>
        {
            new(5, Action(() => Say("5 seconds left!"))),
            new(3, Action(() => Say("3... 2... 1..."))),
        };
        timer.StartCountDown(10f, () =>
        {
            Say("Time's up!");
            var audio = Umbrella.Instance.Audio;
            audio?.PlaySFX(audio.AudioSoundList?.ButtonPositive);
            // The countdown ends without a button press, so the pause label has to be brought up
            // to date from here.
            RefreshButtons();
        });
        Say("Ten seconds, go!");
        RefreshButtons();
    }

    public void TogglePause()
    {
        var timer = m_timer!;
        if (timer.IsRunning())
        {
            timer.PauseTimer();
        }
        else
        {
            timer.ResumeTimer();
        }

        RefreshButtons();
    }

    public void AddFive()
    {
        m_timer!.AddTime(5f);
        // Draws the new time at once, so the change is visible even while the clock is paused.
        Redraw();
    }

    public void CycleFormat()
    {
        var timer = m_timer!;
        // Relies on the three formats being numbered 0 to 2; from 2 the step gives 3 % 3 = 0 and
        // the cycle starts again.
        timer.m_displayFormat = (TimerWidget.Format)(((int)timer.m_displayFormat + 1) % 3);
        Redraw();
        RefreshButtons();
    }

    protected override void Start()
    {
        Redraw();
        RefreshButtons();
        Say("Pick a mode.");
    }

    /// <summary>
    /// Wraps a plain delegate in the event type that the timer's actions are built from.
    /// </summary>
    private static UIEvent Action(Action action)
    {
        var e = new UIEvent();
        e.AddListener(action);
        return e;
    }

    private void Redraw()
    {
        if (m_timer?.m_display != null)
        {
            m_timer.m_display.Value = TimerWidget.FormatTime(m_timer.GetTime(), m_timer.m_displayFormat);
        }
    }

    private void RefreshButtons()
    {
        if (m_pauseButton != null)
        {
            // Nothing to pause or resume before a clock was started.
            m_pauseButton.Interactable = m_started;
            // A clock that was never started reads "Pause" although it is not running; afterwards
            // the label follows IsRunning.
            ShowcaseUI.PillLabel(m_pauseButton).Value = m_timer!.IsRunning() || !m_started ? "Pause" : "Resume";
        }

        if (m_formatButton != null)
        {
            ShowcaseUI.PillLabel(m_formatButton).Value = m_timer!.m_displayFormat switch
            {
                TimerWidget.Format.SECONDS => "sec",
                TimerWidget.Format.SECONDS_PLUS_1 => "sec+1",
                _ => "mm:ss",
            };
        }
    }

    private void Say(string text)
    {
        if (m_message != null)
        {
            m_message.Value = text;
        }
    }
}

/// <summary>The typewriter reading the stored line; the next line moves the stored index on.</summary>
public sealed class TyperCard : Behaviour
{
    /// <summary>
    /// Written with its namespace because .NET has a TextWriter of its own in System.IO.
    /// </summary>
    public QZGameplay.TextWriter? m_writer;
    public Text? m_counter;

    public void NextLine()
    {
        ShowcaseLines.Instance!.IncrementIndex(1);
        Type();
    }

    public void Skip() => m_writer?.FinishMessage();

    protected override void Start() => Type();

    private void Type()
    {
        var lines = ShowcaseLines.Instance!;
        var count = lines.GetList().Count;
        var index = count == 0 ? 0 : ((lines.GetIndex() % count) + count) % count;
        if (m_counter != null)
        {
            m_counter.Value = $"Line {index + 1} of {count}";
        }

        m_writer?.SetText(lines.GetCurrent() ?? string.Empty);
    }
}

/// <summary>A round of scoring: the game view follows the score, the game-over view judges and closes the run.</summary>
public sealed class ScoreCard : Behaviour
{
    public SceneObject? m_playing;
    public SceneObject? m_result;

    public void Add(int points) => ScoreManager.Instance!.AddScore(points);

    /// <summary>
    /// Only swaps the active view and leaves the score alone; PlayAgain is the exact reverse. The
    /// view being left is switched off first, so the two are not active together.
    /// </summary>
    public void GameOver()
    {
        m_playing?.SetActive(false);
        m_result?.SetActive(true);
    }

    public void PlayAgain()
    {
        m_result?.SetActive(false);
        m_playing?.SetActive(true);
    }
}

/// <summary>Shows which swipe callback fired, with an arrow along the finger's way.</summary>
public sealed class SwipeCard : Behaviour
{
    public SwipeDetector? m_detector;
    public Image? m_arrow;
    public Text? m_result;
    public Text? m_counts;

    /// <summary>
    /// The keys must match the directions passed to Show, whose increment throws on an unknown key.
    /// </summary>
    private readonly Dictionary<string, int> m_fired = new() { ["Up"] = 0, ["Down"] = 0, ["Left"] = 0, ["Right"] = 0 };

    public IReadOnlyDictionary<string, int> Fired => m_fired;

    protected override void Awake()
    {
        if (m_detector == null)
        {
            return;
        }

        // The angle follows the finger and turns counter-clockwise from an arrow image that points
        // right: 90 is up, -90 down, 180 left, and 0 leaves it unturned.
        m_detector.m_onSwipeUp.AddListener(() => Show("Up", 90f, "finger went up"));
        m_detector.m_onSwipeDown.AddListener(() => Show("Down", -90f, "finger went down"));
        // The horizontal pair is named after the way the page moves: the finger goes the other way.
        m_detector.m_onSwipeRight.AddListener(() => Show("Right", 180f, "finger went left"));
        m_detector.m_onSwipeLeft.AddListener(() => Show("Left", 0f, "finger went right"));
        ShowCounts();
    }

    private void Show(string direction, float angle, string how)
    {
        m_fired[direction]++;
        if (m_arrow != null)
        {
            m_arrow.SceneObject.SetActive(true);
            m_arrow.Transform.LocalRotation = Quat.Euler(0f, 0f, angle);
        }

        if (m_result != null)
        {
            m_result.Value = $"onSwipe{direction}  ({how})";
        }

        ShowCounts();
    }

    private void ShowCounts()
    {
        if (m_counts != null)
        {
            m_counts.Value = $"up {m_fired["Up"]}   down {m_fired["Down"]}   left {m_fired["Left"]}   right {m_fired["Right"]}";
        }
    }
}

/// <summary>The joystick's ring and knob under the finger, and a ball that comes back when it leaves the arena.</summary>
public sealed class JoystickCard : Behaviour
{
    /// <summary>
    /// In canvas units, not screen pixels; the drag is divided by the canvas scale before it is
    /// compared.
    /// </summary>
    public const float KNOB_REACH = 90f;

    public PointerPad? m_pad;
    public InfinityControls? m_controls;
    public RectTransform? m_ring;
    public RectTransform? m_knob;
    public Text? m_readout;
    public Vector3 m_home;

    protected override void LateUpdate()
    {
        // Runs before the early return below, so the ball is brought back even when no finger is
        // on the pad. With a home height of 1, it returns once it is below -4.
        if (m_controls != null && m_controls.Transform.Position.Y < m_home.Y - 5f)
        {
            var body = m_controls.GetComponent<Rigidbody>();
            if (body != null)
            {
                // Without this the ball would keep the speed of its fall when it is put back.
                body.Velocity = Vector3.Zero;
            }

            m_controls.Transform.Position = m_home;
        }

        var open = m_pad != null && m_pad.IsOpen;
        m_ring?.SceneObject.SetActive(open);
        if (!open || m_ring == null || m_knob == null)
        {
            return;
        }

        var pad = m_pad!.GetComponent<RectTransform>()!;
        var scale = SceneObject.GetComponentInParent<Canvas>()?.ScaleFactor ?? 1f;
        var origin = new Vector2(pad.ScreenRect.XMin, pad.ScreenRect.YMin);
        // Turns screen pixels into canvas units measured from the pad's minimum corner. A press at
        // (500, 300) on a pad starting at (100, 100) with scale 2 puts the ring at (200, 100).
        m_ring.AnchoredPosition = (m_pad.PressPosition - origin) / scale;
        var drag = (Input.PointerPosition - m_pad.PressPosition) / scale;
        // Keeps the direction but limits the length: a drag of (120, 160) is 200 long and becomes
        // (54, 72). Normalizing only beyond the reach also avoids dividing by zero when the finger
        // has not moved.
        if (drag.Length() > KNOB_REACH)
        {
            drag = Vector2.Normalize(drag) * KNOB_REACH;
        }

        m_knob.AnchoredPosition = drag;
        if (m_readout != null && m_controls != null)
        {
            var d = m_controls.GetMoveDirecrtion();
            m_readout.Value = string.Format(CultureInfo.InvariantCulture, "direction ({0:0.00}, {1:0.00})", d.X, d.Z);
        }
    }
}

/// <summary>Levels and palettes: each completed level picks the palette of the next one for the header and the background.</summary>
public sealed class PaletteCard : Behaviour
{
    public Image? m_header;
    public Camera? m_background;
    public Image[] m_swatches = Array.Empty<Image>();
    public Text? m_level;

    /// <summary>
    /// The stage is completed first because Apply reads CurrentLevel to choose the palette.
    /// </summary>
    public void NextLevel()
    {
        GameProgressManager.Instance!.CompleteStage();
        Apply();
    }

    protected override void Start() => Apply();

    private void Apply()
    {
        var manager = SimplePaletteManager.Instance!;
        var level = GameProgressManager.CurrentLevel;
        // Also fails on null, so a level without a showcase palette leaves the previous colours,
        // swatches and label as they are.
        if (manager.GetPaletteForLevel(level) is not ShowcasePalette palette)
        {
            return;
        }

        if (m_header != null)
        {
            m_header.Color = palette.m_accent;
        }

        if (m_background != null)
        {
            m_background.BackgroundColor = palette.m_sky;
            m_background.BackgroundTopColor = palette.m_skyTop;
        }

        // Swatches are matched to palettes by position, so m_swatches must follow the order of
        // m_palettes. The current one is enlarged to 1.18 and the others shrink to 0.9.
        var current = manager.m_palettes.IndexOf(palette);
        for (var i = 0; i < m_swatches.Length; i++)
        {
            var s = i == current ? 1.18f : 0.9f;
            m_swatches[i].Transform.LocalScale = new Vector3(s, s, 1f);
        }

        if (m_level != null)
        {
            // The level counts from zero inside and from one on screen: level 0 reads "Level 1".
            m_level.Value = $"Level {level + 1}  ·  {palette.m_name}";
        }
    }
}
