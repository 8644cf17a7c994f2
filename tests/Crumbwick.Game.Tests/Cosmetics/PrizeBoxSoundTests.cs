using Crumbwick.Game.Content;
using Crumbwick.Game.Content.Cosmetics;
using Crumbwick.Game.Tests.Audio;
using QZAudio;
using QZCore;
using QZGameplay;
using QZUserInterface;

namespace Crumbwick.Game.Tests.Cosmetics;

public class PrizeBoxSoundTests : ServicesTest
{
    /// <summary>The loudest output while a full box opens, with the top reward given the clip <paramref name="top"/>.</summary>
    private float PeakOfABox(AudioClipReference top)
    {
        KitContent.Register(World);
        StartServices(boot => CosmeticCatalogue.Configure(boot.AddComponent<CosmeticManager>()));
        // Only the box's own two sounds make a sound (the pop-ups' button sounds stay quiet).
        foreach (var field in typeof(AudioSoundList).GetFields().Where(f => f.FieldType == typeof(AudioClipReference)))
        {
            field.SetValue(Sounds, new AudioClipReference());
        }

        Sounds.PrizeBoxKeyUnlocked = new AudioClipReference(Level(0.1f, 0.05f, "key"));
        Sounds.PrizeBoxTopReward = top;
        Quazel.SetInt(BucketGameplaySubmodule.PRIZE_BOX_KEYS, PrizeKeys.KEYS_PER_BOX);
        var box = PopUpPrizeBox.Open()!;
        Assert.True(Host.StepUntil(() => box.IsDestroyed, 60 * 10));
        Assert.True(box.Finished);
        return PeakSince(0);
    }

    [Fact]
    public void TheKeysAndTheTopRewardAreHeardAndAnEmptyTopRewardIsSilent()
    {
        var keysOnly = PeakOfABox(new AudioClipReference());
        Assert.True(keysOnly > HEARD, "the keys were not heard");

        Restart();
        var withTop = PeakOfABox(new AudioClipReference(Level(0.6f, 0.05f, "top")));
        Assert.True(withTop > 3f * keysOnly, $"the top reward was not heard: {withTop} against the keys' {keysOnly}");
    }
}
