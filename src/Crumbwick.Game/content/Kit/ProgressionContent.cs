using Crumbwick.Engine.Rendering;
using Crumbwick.Engine.UI;
using Crumbwick.Game.Rewards;
using QZGameplay;
using QZUserInterface;

using static Crumbwick.Game.Content.ContentUI;

namespace Crumbwick.Game.Content;

/// <summary>
/// Coins and experience in the game: the services of the main scene (the bank and the experience
/// manager with the game's table), the coin pill, the start screen's top bar and level-up banner, and
/// the star card's earnings row.
/// </summary>
public static class ProgressionContent
{
    /// <summary>
    /// The main scene's "Progression" object, authored inactive: the bank, and the experience with the
    /// game's table (<see cref="RewardRules.ExperienceTable"/>) kept between runs.
    /// </summary>
    public static SceneObject BuildServices()
    {
        var obj = new SceneObject("Progression");
        obj.SetActive(false);
        obj.AddComponent<SimpleBank>();
        obj.AddComponent<Experience>().m_xpData = RewardRules.ExperienceTable();
        obj.AddComponent<ExperienceManager>().m_saveBetweenBoots = true;
        return obj;
    }

    /// <summary>A cream pill with a coin and the bank's balance (a <see cref="CoinWidget"/>), <paramref name="size"/> large, centred on its parent until placed.</summary>
    public static CoinWidget CreateCoinPill(SceneObject parent, string name, Vector2 size)
    {
        var pill = UIFactory.CreateImage(parent, name, Palette.Cream with { A = 0.96f }, size.Y / 2f);
        pill.RaycastTarget = false;
        pill.RectTransform!.Place(new Vector2(0.5f, 0.5f), size);
        AddShadow(pill.SceneObject, 6f, 14f);
        var coinSize = size.Y * 0.66f;
        var coin = UIFactory.CreateImage(pill.SceneObject, "Coin", Palette.Butter, 0f, CachedSprite("coin", () => ShapeSprites.Circle(128)));
        coin.RaycastTarget = false;
        coin.RectTransform!.Place(new Vector2(0f, 0.5f), new Vector2(coinSize, coinSize), new Vector2(size.Y / 2f, 0f), new Vector2(0.5f, 0.5f));
        var amount = Label(pill.SceneObject, "Amount", "0", (int)(size.Y * 0.5f), Palette.Cocoa, new Vector2(0.5f, 0.5f), new Vector2(size.X - size.Y - 24f, size.Y), new Vector2(size.Y / 2f, 0f), bold: true);
        amount.Alignment = TextAnchor.MiddleRight;
        var widget = pill.SceneObject.AddComponent<CoinWidget>();
        widget.m_currentMoney = amount;
        return widget;
    }

    /// <summary>
    /// The start screen's top bar (<see cref="ProgressionTopBar"/>): the coin pill and the experience
    /// level with its bar, and the level-up banner over the middle.
    /// </summary>
    public static void AddStartScreenParts(SceneObject root)
    {
        var coins = CreateCoinPill(root, "CoinPill", new Vector2(300f, 100f));
        var experience = CreateExperiencePill(root);
        var bar = root.AddComponent<ProgressionTopBar>();
        bar.m_coins = coins.GetComponent<RectTransform>();
        bar.m_experience = experience.GetComponent<RectTransform>();
        bar.Arrange(false);
        AddLevelUpBanner(root);
    }

    /// <summary>Units the star card's earnings row reaches below the card, with a little room.</summary>
    public const float EARNINGS_BELOW_CARD = 40f + 200f + 10f;

    /// <summary>The star card's earnings row under its panel: the coin pill counting up, "+N" beside it, and the experience gained.</summary>
    public static StarCardEarnings AddStarCardEarnings(SceneObject panel)
    {
        var row = UIFactory.CreateElement(panel, "Earnings");
        row.Place(new Vector2(0.5f, 0f), new Vector2(860f, 200f), new Vector2(0f, -40f), new Vector2(0.5f, 1f));
        var group = row.SceneObject.AddComponent<CanvasGroup>();
        var coins = CreateCoinPill(row.SceneObject, "CoinPill", new Vector2(340f, 110f));
        coins.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 1f), new Vector2(340f, 110f), new Vector2(-90f, -55f), new Vector2(0.5f, 0.5f));
        // The numbers sit on dark backs: under the card lie the tray and its spot marks.
        var gained = BackedLabel(row.SceneObject, "CoinsGained", 64, Palette.Butter, new Vector2(0.5f, 1f), new Vector2(220f, 96f), new Vector2(200f, -55f));
        var experience = BackedLabel(row.SceneObject, "ExperienceGained", 50, Palette.Cream, new Vector2(0.5f, 0f), new Vector2(560f, 76f), new Vector2(0f, 38f));
        var earnings = panel.AddComponent<StarCardEarnings>();
        earnings.m_coins = coins;
        earnings.m_coinsGained = gained;
        earnings.m_experienceGained = experience;
        earnings.m_group = group;
        return earnings;
    }

    /// <summary>A bold label on a dark rounded back of <paramref name="box"/>, its text shrunk to fit.</summary>
    private static Text BackedLabel(SceneObject parent, string name, int size, Color color, Vector2 anchor, Vector2 box, Vector2 position)
    {
        var back = UIFactory.CreateImage(parent, name + "Back", Palette.Cocoa with { A = 0.92f }, box.Y / 2f);
        back.RaycastTarget = false;
        back.RectTransform!.Place(anchor, box, position, new Vector2(0.5f, 0.5f));
        var label = Label(back.SceneObject, name, string.Empty, size, color, new Vector2(0.5f, 0.5f), box - new Vector2(24f, 8f), Vector2.Zero, bold: true);
        label.ResizeTextForBestFit = true;
        label.ResizeTextMaxSize = size;
        label.ResizeTextMinSize = size / 2;
        return label;
    }

    /// <summary>The level as "Lv N" on a strawberry badge beside a bar of the progress to the next (an <see cref="ExperienceWidget"/>), 400 × 100.</summary>
    private static ExperienceWidget CreateExperiencePill(SceneObject parent)
    {
        var pill = UIFactory.CreateImage(parent, "ExperiencePill", Palette.Cream with { A = 0.96f }, 50f);
        pill.RaycastTarget = false;
        pill.RectTransform!.Place(new Vector2(0.5f, 0.5f), new Vector2(400f, 100f));
        AddShadow(pill.SceneObject, 6f, 14f);
        var badge = UIFactory.CreateImage(pill.SceneObject, "LevelBadge", Palette.Strawberry, 38f);
        badge.RaycastTarget = false;
        badge.RectTransform!.Place(new Vector2(0f, 0.5f), new Vector2(150f, 76f), new Vector2(87f, 0f), new Vector2(0.5f, 0.5f));
        var level = Label(badge.SceneObject, "Level", string.Empty, 44, Color.White, new Vector2(0.5f, 0.5f), new Vector2(150f, 76f), Vector2.Zero, bold: true);
        var track = UIFactory.CreateImage(pill.SceneObject, "Track", Palette.Cocoa with { A = 0.15f }, 16f);
        track.RaycastTarget = false;
        track.RectTransform!.Place(new Vector2(1f, 0.5f), new Vector2(200f, 32f), new Vector2(-122f, 0f), new Vector2(0.5f, 0.5f));
        var fill = UIFactory.CreateImage(track.SceneObject, "Fill", Palette.Butter, 16f);
        fill.RaycastTarget = false;
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;
        var widget = pill.SceneObject.AddComponent<ExperienceWidget>();
        widget.m_levelText = level;
        widget.m_progressImage = fill;
        widget.m_prefix = "Lv";
        return widget;
    }

    private static void AddLevelUpBanner(SceneObject root)
    {
        var banner = UIFactory.CreateImage(root, "LevelUpBanner", Palette.Strawberry, 60f);
        banner.RaycastTarget = false;
        banner.RectTransform!.Place(new Vector2(0.5f, 0.45f), new Vector2(780f, 230f));
        // A narrow canvas (a large interface size upright) shrinks it to its width.
        banner.SceneObject.AddComponent<ShrinkToParent>().Margin = 20f;
        AddShadow(banner.SceneObject, 10f, 24f);
        var group = banner.SceneObject.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        var title = Label(banner.SceneObject, "Title", "Level up!", 96, Color.White, new Vector2(0.5f, 1f), new Vector2(760f, 120f), new Vector2(0f, -75f), bold: true);
        var detail = Label(banner.SceneObject, "Detail", string.Empty, 50, Palette.Cream, new Vector2(0.5f, 0f), new Vector2(760f, 80f), new Vector2(0f, 55f), bold: true);
        var component = banner.SceneObject.AddComponent<LevelUpBanner>();
        component.m_group = group;
        component.m_title = title;
        component.m_detail = detail;
    }
}
