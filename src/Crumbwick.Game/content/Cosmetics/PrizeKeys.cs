using QZCore;
using QZGameplay;

namespace Crumbwick.Game.Content.Cosmetics;

/// <summary>
/// Prize keys and the prize box, kept in the kit's reserved save keys: every
/// <see cref="LEVELS_PER_KEY"/>th level completed for the first time earns a key ("prize_box_keys", at
/// most <see cref="KEYS_PER_BOX"/>; the levels counted towards the next key under its sub-key
/// "progress"), and with <see cref="KEYS_PER_BOX"/> keys a prize box opens. A box gives the next item of
/// <see cref="CosmeticCatalogue.PrizeOrder"/> not owned yet ("cosmetic_unlock_index" is where that order
/// goes on), then the cheapest shop item not owned, then — with everything owned — <see cref="TOP_REWARD_COINS"/>
/// coins. The keys are spent only once the prize is in ("prize_box_current_index" counts the boxes opened),
/// so a game killed while a box is open opens the same box again. Each change is written to the disk at once.
/// </summary>
public static class PrizeKeys
{
    public const int LEVELS_PER_KEY = 3;
    public const int KEYS_PER_BOX = 3;
    public const long TOP_REWARD_COINS = 250;

    /// <summary>Sub-key of "prize_box_keys" counting first completions towards the next key.</summary>
    public const string PROGRESS_SUB_KEY = "progress";

    static PrizeKeys() => StaticState.Register(() => KeysChanged = null);

    /// <summary>Raised with the number of keys held after it changed.</summary>
    public static Action<int>? KeysChanged;

    /// <summary>Keys held (0 … <see cref="KEYS_PER_BOX"/>; a stored value outside reads as the nearest).</summary>
    public static int Keys => Math.Clamp(Quazel.GetInt(BucketGameplaySubmodule.PRIZE_BOX_KEYS, 0), 0, KEYS_PER_BOX);

    /// <summary>First completions counted towards the next key (0 … <see cref="LEVELS_PER_KEY"/> − 1).</summary>
    public static int Progress => Math.Clamp(Quazel.GetInt(BucketGameplaySubmodule.PRIZE_BOX_KEYS, 0, PROGRESS_SUB_KEY), 0, LEVELS_PER_KEY - 1);

    /// <summary>Prize boxes opened so far.</summary>
    public static int BoxesOpened => Math.Max(0, Quazel.GetInt(BucketGameplaySubmodule.PRIZE_BOX_CURRENT_INDEX, 0));

    /// <summary>A box is waiting to be opened.</summary>
    public static bool BoxReady => Keys >= KEYS_PER_BOX;

    /// <summary>
    /// The one entry point for progress: a level (any level, the daily cake too) completed for the first
    /// time. Every <see cref="LEVELS_PER_KEY"/>th call earns a key (none beyond <see cref="KEYS_PER_BOX"/>
    /// while a box waits). Returns whether a key was earned.
    /// </summary>
    public static bool CountFirstCompletion()
    {
        if (Umbrella.Instance.Core == null)
        {
            return false;
        }

        var progress = Progress + 1;
        var earned = false;
        if (progress >= LEVELS_PER_KEY)
        {
            progress = 0;
            earned = Keys < KEYS_PER_BOX;
            if (earned)
            {
                Quazel.SetInt(BucketGameplaySubmodule.PRIZE_BOX_KEYS, Keys + 1);
            }
        }

        Quazel.SetInt(BucketGameplaySubmodule.PRIZE_BOX_KEYS, progress, PROGRESS_SUB_KEY);
        Quazel.Save();
        if (earned)
        {
            KeysChanged?.Invoke(Keys);
        }

        return earned;
    }

    /// <summary>
    /// What the waiting box holds: the next prize-box item not owned, else the cheapest shop item not
    /// owned; none when everything is owned (the box then gives coins). Changes nothing.
    /// </summary>
    public static CosmeticItem? NextPrize(CosmeticManager manager)
    {
        var order = CosmeticCatalogue.PrizeOrder();
        var start = Math.Clamp(Quazel.GetInt(BucketGameplaySubmodule.COSMETIC_UNLOCK_INDEX, 0), 0, order.Count);
        for (var i = 0; i < order.Count; i++)
        {
            var item = order[(start + i) % order.Count];
            if (!manager.HasUnlockedCosmetic(item.Id))
            {
                return item;
            }
        }

        return CosmeticCatalogue.Items.Where(i => i.Source == CosmeticSource.Shop && !manager.HasUnlockedCosmetic(i.Id))
            .OrderBy(i => i.Price).FirstOrDefault();
    }

    /// <summary>
    /// The box's prize is in (<paramref name="prize"/> unlocked, or none for the coins): the keys are
    /// spent, the box counted, the prize order moved on past the prize, and it is all written at once.
    /// Nothing happens without a waiting box.
    /// </summary>
    public static void SpendKeys(CosmeticItem? prize)
    {
        if (Umbrella.Instance.Core == null || !BoxReady)
        {
            return;
        }

        if (prize != null)
        {
            var index = CosmeticCatalogue.PrizeOrder().ToList().IndexOf(prize);
            if (index >= 0)
            {
                Quazel.SetInt(BucketGameplaySubmodule.COSMETIC_UNLOCK_INDEX, index + 1);
            }
        }
        else
        {
            Quazel.SetInt(BucketGameplaySubmodule.VISITS_TO_PRIZE_BOX_SCREEN_NO_COSMETIC, Saturating.Add(Quazel.GetInt(BucketGameplaySubmodule.VISITS_TO_PRIZE_BOX_SCREEN_NO_COSMETIC, 0), 1));
        }

        Quazel.SetInt(BucketGameplaySubmodule.PRIZE_BOX_KEYS, 0);
        Quazel.SetInt(BucketGameplaySubmodule.PRIZE_BOX_CURRENT_INDEX, Saturating.Add(BoxesOpened, 1));
        Quazel.Save();
        KeysChanged?.Invoke(0);
    }

    /// <summary>
    /// For a replay being played (its saves are its own, in memory): makes a box wait as one waited when
    /// the level was recorded — full keys, and for a box that gave coins everything owned — or none.
    /// </summary>
    public static void WaitAsRecorded(Crumbwick.Game.Replays.ReplayPrizeBox box)
    {
        if (Umbrella.Instance.Core == null)
        {
            return;
        }

        Quazel.SetInt(BucketGameplaySubmodule.PRIZE_BOX_KEYS, box == Crumbwick.Game.Replays.ReplayPrizeBox.None ? 0 : KEYS_PER_BOX);
        if (box == Crumbwick.Game.Replays.ReplayPrizeBox.Coins && CosmeticManager.Instance is { } manager)
        {
            foreach (var item in CosmeticCatalogue.Items)
            {
                manager.UnlockItemWithClientID(item.Id, false);
            }
        }
    }
}
