using Crumbwick.Engine.Rendering;
using Crumbwick.Game.Content;
using QZCore;
using QZGameplay;

namespace Crumbwick.Tools.Showcase;

/// <summary>
/// The kit's services as the showcase sets them up, on the first object the bootstrap switches on: the
/// sugar resource, two upgrades (one of them the offline earnings), and — authored beside it on the
/// same object — experience, cosmetics, the typewriter's lines and the palettes. Everything the kit
/// persists survives between runs; on quitting the time is stamped for the offline earnings.
/// </summary>
public sealed class ShowcaseKit : Behaviour
{
    public const string RESOURCE = "sugar";
    public const string OVEN = "oven";
    public const string TIPS = "tips";

    /// <summary>How long "Pretend to be away" pretends, in seconds.</summary>
    public const int PRETEND_AWAY = 600;

    public static UpgradeData OvenData() => new()
    {
        m_name = "Oven speed",
        m_costFormat = "${0}",
        m_benefitFormat = "x{0:0.0}",
        m_cost = new UpgradeCost { exponential = true, initialValue = 20, increaseValue = 1.6f, attemptsWhilstAvailableBeforeUpgradeHint = 3 },
        m_value = new UpgradeValue { initialValue = 1f, increaseValue = 0.25f },
        m_levelCap = new UpgradeLevelCap { isCapped = true, maxLevel = 8 },
    };

    public static UpgradeData TipsData() => new()
    {
        m_name = "Tip jar",
        m_costFormat = "${0}",
        m_benefitFormat = "${0:0}/min away",
        m_cost = new UpgradeCost { quadratic = true, initialValue = 40, increaseValue = 15f, attemptsWhilstAvailableBeforeUpgradeHint = -1 },
        m_value = new UpgradeValue { initialValue = 2f, increaseValue = 3f },
    };

    /// <summary>Levels of the experience bar: the XP that completes each one and the money it pays.</summary>
    public static ExpData Levels() => new()
    {
        levelData = new[]
        {
            new LevelData(40, 20), new LevelData(100, 30), new LevelData(180, 40), new LevelData(280, 60),
            new LevelData(400, 80), new LevelData(550, 100), new LevelData(730, 130), new LevelData(950, 160),
        },
    };

    /// <summary>What the typewriter says, one line per press; bold and italic words are typed whole.</summary>
    public static readonly string[] Lines =
    {
        "Welcome to the <b>Crumbwick</b> kit! Every card below is a real component.",
        "Coins count up a quarter of the way per tick, then coin by coin.",
        "The <i>tip jar</i> pays while you are away. Close the window and come back in a few minutes.",
        "Rivals bake on their own. Tap <b>Bake!</b> to stay ahead of them.",
        "The timer fires its actions at <b>5</b> and <b>3</b> seconds left.",
        "A score above your best plays the record jingle.",
        "Swipes are named after the way the page moves, not the finger.",
        "Everything here is saved: see you next time!",
    };

    protected override void Awake()
    {
        ResourcesManager.Instance!.RegisterResource(RESOURCE);
        var upgrades = UpgradeManager.Instance!;
        upgrades.Register(OVEN, OvenData());
        upgrades.RegisterOfflineEarnings(TIPS, TipsData());
        upgrades.Configure();
    }

    /// <summary>The upgrade manager stamps the time when the application pauses; a window that closes only quits, so stamp it then too.</summary>
    protected override void OnApplicationQuit()
    {
        var upgrades = UpgradeManager.Instance;
        if (upgrades != null)
        {
            upgrades.ResetOfflineTime();
            Quazel.Save();
        }
    }

    /// <summary>Moves the stamp back as if the player had left <see cref="PRETEND_AWAY"/> seconds ago, and checks.</summary>
    public static void PretendAway()
    {
        var now = unchecked((int)TimeUtils.GetEpochTimeSeconds());
        Quazel.SetInt(BucketGameplaySubmodule.WHILE_AWAY_TIME_STAMP, now - PRETEND_AWAY);
        UpgradeManager.Instance?.CheckOfflineEarnings();
    }
}

/// <summary>The typewriter's lines, stepping through with a stored index that wraps.</summary>
public sealed class ShowcaseLines : Accessor<ShowcaseLines, string>
{
    public const string INDEX_KEY = "showcase_line";

    public override string SetIndexSaveKey() => INDEX_KEY;
}

/// <summary>A palette of the showcase: the header's colour and the background's two colours.</summary>
public sealed class ShowcasePalette : SimplePaletteScriptable
{
    public string m_name = string.Empty;
    public Color m_accent;
    public Color m_sky;
    public Color m_skyTop;
}
