/*
 * Exercises ownership, equipping and cycling of cosmetics, together with the unlock pop-up and the
 * prize key cell. The Manager helper subscribes to the unlock events, builds a small catalogue
 * whose first entry is the default, and spawns a manager over it, while m_events records the
 * announcements in order. Tests compare that record with the stored values in Quazel, and use
 * Restart followed by a new Manager call to prove that state is reloaded.
 */
using Crumbwick.Game.Content;
using QZCore;
using QZGameplay;

namespace Crumbwick.Game.Tests.Kit;

public class CosmeticTests : KitTest
{
    private readonly List<string> m_events = new();

    private static CosmeticData Item(string id) => new() { clientID = id, localKey = "Hat " + id };

    /// <summary>A manager with a catalogue of the default "A" followed by <paramref name="others"/>.</summary>
    private CosmeticManager Manager(params string[] others)
    {
        // The handlers are attached before the manager is spawned, so an announcement made during
        // start-up would be recorded too. The silent first start relies on this.
        UnlockManager.CosmeticEquipped += id => m_events.Add("equipped " + id);
        UnlockManager.CosmeticUnlocked += id => m_events.Add("unlocked " + id);
        var catalogue = new[] { Item("A") }.Concat(others.Select(Item)).ToList();
        return Spawn<CosmeticManager>(m =>
        {
            m.m_cosmetics = catalogue;
            m.m_defaultCosmetic = catalogue[0];
        });
    }

    [Fact]
    public void AFirstStartOwnsAndWearsTheDefaultSilently()
    {
        var manager = Manager("B");
        Assert.Equal(new[] { "A" }, Quazel.GetList<string>("unlocked_items"));
        Assert.Equal("A", Quazel.GetString("current_cosmetic", string.Empty));
        Assert.Empty(m_events);
        Assert.Equal(("A", 1), (manager.GetClientIDOfCurrentCosmetic(), manager.NumberOfUnlocks()));
    }

    [Fact]
    public void UnlockingEquipsFirstThenAnnouncesAndSavesBoth()
    {
        var manager = Manager("B", "C");
        var saved = new List<string>();
        // Each snapshot has the form "owned ids/equipped id" and is taken inside the handler.
        // "A/A" means that neither value had been stored yet when the equip was announced, and
        // "A,B/B" that both had been by the time of the unlock.
        UnlockManager.CosmeticEquipped += _ => saved.Add(string.Join(",", Quazel.GetList<string>("unlocked_items")) + "/" + Quazel.GetString("current_cosmetic", string.Empty));
        UnlockManager.CosmeticUnlocked += _ => saved.Add(string.Join(",", Quazel.GetList<string>("unlocked_items")) + "/" + Quazel.GetString("current_cosmetic", string.Empty));

        manager.UnlockItemWithClientID("B", true);
        Assert.Equal(new[] { "equipped B", "unlocked B" }, m_events);
        // The equip saved before the unlock was announced.
        Assert.Equal(new[] { "A/A", "A,B/B" }, saved);

        manager.UnlockItemWithClientID("C", false);
        // C is already owned, so asking again with the equip flag neither announces nor equips it,
        // and B stays on. The empty id on the next call is ignored just as quietly.
        manager.UnlockItemWithClientID("C", true);
        manager.UnlockItemWithClientID(string.Empty, true);
        Assert.Equal(new[] { "equipped B", "unlocked B", "unlocked C" }, m_events);
        Assert.Equal("B", manager.GetClientIDOfCurrentCosmetic());
        Assert.Equal(new[] { "A", "B", "C" }, Quazel.GetList<string>("unlocked_items"));

        Restart();
        manager = Manager("B", "C");
        Assert.Equal(("B", 3), (manager.GetClientIDOfCurrentCosmetic(), manager.NumberOfUnlocks()));
    }

    [Fact]
    public void AnIdOutsideTheCatalogueIsLoggedAndIgnored()
    {
        var manager = Manager("B");
        using var log = new LogCapture();
        manager.UnlockItemWithClientID("Z", true);
        Assert.Contains("Z  is not a valid unlock id", log.Errors);
        Assert.False(manager.HasUnlockedCosmetic("Z"));
        // B is in the catalogue but not unlocked, so equipping it must leave the default on and
        // raise no event.
        manager.EquipCosmetic("B");
        Assert.Equal("A", manager.GetClientIDOfCurrentCosmetic());
        Assert.Empty(m_events);
    }

    [Theory]
    // equipped → next, previous (A, B, C unlocked, D locked)
    [InlineData("C", "A", "B")]
    [InlineData("A", "B", "C")]
    [InlineData("B", "C", "A")]
    public void CyclingWrapsAroundTheUnlockedCosmeticsInCatalogueOrder(string equipped, string next, string previous)
    {
        // The catalogue runs A, B, D, C and the unlocks below are made as C, then B, so catalogue
        // order and unlock order differ. From B the next is C, skipping the locked D, and from C
        // it wraps round to A.
        var manager = Manager("B", "D", "C");
        manager.UnlockItemWithClientID("C", false);
        manager.UnlockItemWithClientID("B", false);
        manager.EquipCosmetic(equipped);
        m_events.Clear();

        // The getters only look ahead. It is the cycle calls below that equip and announce, and
        // going forwards then backwards ends on the starting cosmetic.
        Assert.Equal((next, previous), (manager.GetNextCosmeticID(), manager.GetPreviousCosmeticID()));
        Assert.Same(manager.GetCosmeticFromClientID(next), manager.GetNextCosmetic());
        manager.CycleForwardsThroughCosmetics();
        Assert.Equal(next, Quazel.GetString("current_cosmetic", string.Empty));
        manager.CycleBackwardThroughCosmetics();
        Assert.Equal(new[] { "equipped " + next, "equipped " + equipped }, m_events);
    }

    [Fact]
    public void LookupsFallBackToTheDefaultAndARemovedUnlockStillResolves()
    {
        var manager = Manager("B", "C");
        Assert.Same(manager.m_defaultCosmetic, manager.GetCosmeticFromClientID("nope"));
        manager.UnlockItemWithClientID("C", true);
        // Taking the unlock away does not unequip C. Its index among the unlocked ones becomes -1
        // while its catalogue index stays 2, and with only A still owned both directions lead to
        // A.
        manager.UnlockManager.RemoveUnlock("C");

        Assert.Equal("C", manager.GetClientIDOfCurrentCosmetic());
        Assert.Equal("Hat C", manager.GetEquippedCosmetic().localKey);
        Assert.Equal((-1, 2), (manager.GetIndexBasedOnCurrentEquipped(true), manager.GetIndexBasedOnCurrentEquipped()));
        Assert.Equal(("A", "A"), (manager.GetNextCosmeticID(), manager.GetPreviousCosmeticID()));
        Assert.Equal(new[] { "A", "B", "C" }, manager.GetAllCosmeticsInGame().Select(c => c.clientID));
        Assert.Equal("A", manager.ClientIDFromUnlockedIndex(0, true));
    }

    [Fact]
    public void CyclingSurvivesAnUnlockListWithIdsTheCatalogueNoLongerHas()
    {
        // The values are stored before the manager is spawned so that it loads them. "Retired"
        // still counts towards the 3 unlocks, but cycling passes over it, which leaves A and B as
        // each other's next and previous.
        Quazel.SetList("unlocked_items", new List<string> { "A", "Retired", "B" });
        Quazel.SetString("current_cosmetic", "A");
        var manager = Manager("B");
        Assert.Equal(3, manager.NumberOfUnlocks());
        Assert.Equal(("B", "B"), (manager.GetNextCosmeticID(), manager.GetPreviousCosmeticID()));
        manager.EquipCosmetic("B");
        Assert.Equal(("A", "A"), (manager.GetNextCosmeticID(), manager.GetPreviousCosmeticID()));
    }

    /// <summary>
    /// Four others make a catalogue of 5 and a count of 4. A catalogue holding nothing but the
    /// default reports 1, not 0.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    [InlineData(4, 4)]
    public void TheCosmeticCountLeavesOutTheDefault(int others, int count)
    {
        Assert.Equal(count, Manager(Enumerable.Range(0, others).Select(i => "X" + i).ToArray()).NumberOfCosmetics());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheUnlockPopUpAwardsOnCloseAndOnlyTheTimedCloseCallsBack(bool autoClose)
    {
        var manager = Manager("B");
        var calls = 0;
        var popUp = PopUpBase.ShowPopup<PopUpCosmeticUnlock>(PopUpCosmeticUnlock.TEMPLATE_PATH)!;
        popUp.Config(manager.GetCosmeticFromClientID("B"), () => calls++, autoClose);
        Assert.Equal("Hat B", popUp.m_displayName!.Value);

        if (!autoClose)
        {
            popUp.OnCloseButtonPressed();
            // The second press arrives while the first close may still be running, and must not
            // lead to a second award.
            popUp.OnCloseButtonPressed();
        }
        else
        {
            // After 110 frames the timed close has not awarded anything yet. The 30 frames that
            // follow must be enough for it to close, unlock and call back.
            Host.Step(110);
            Assert.False(manager.HasUnlockedCosmetic("B"));
        }

        Host.Step(30);
        Assert.Equal((true, "B", autoClose ? 1 : 0), (manager.HasUnlockedCosmetic("B"), manager.GetClientIDOfCurrentCosmetic(), calls));
        Assert.Equal(new[] { "equipped B", "unlocked B" }, m_events);
        Assert.Empty(OpenPopUps<PopUpCosmeticUnlock>());
    }

    [Fact]
    public void TheBackKeyDoesNotCloseTheUnlockPopUpAndWithoutTheAwardFlagNothingIsUnlocked()
    {
        var manager = Manager("B");
        var popUp = PopUpBase.ShowPopup<PopUpCosmeticUnlock>(PopUpCosmeticUnlock.TEMPLATE_PATH)!;
        popUp.Config(manager.GetCosmeticFromClientID("B"), null, false, awardOnClose: false);
        CoreEvents.SendSystemBackPressedEvent();
        // The same 30 frames are enough for the close button to remove the pop-up below, so one
        // still open here shows that the back event was ignored.
        Host.Step(30);
        Assert.Single(OpenPopUps<PopUpCosmeticUnlock>());

        popUp.OnCloseButtonPressed();
        Host.Step(30);
        Assert.Empty(OpenPopUps<PopUpCosmeticUnlock>());
        Assert.False(manager.HasUnlockedCosmetic("B"));
    }

    [Fact]
    public void TheRewardedKeyCallsBackWhenItsAnimationHasFinished()
    {
        var canvas = Crumbwick.Engine.UI.UIFactory.CreateCanvas("Prize");
        var key = KitContent.CreatePrizeBoxKeyCell(canvas.SceneObject);
        var called = 0;
        key.PlayRewardedAnim(() => called++);
        // Two frames are too few for the animation to end, so a callback fired straight away would
        // be caught. After 40 more it must have fired exactly once.
        Host.Step(2);
        Assert.Equal(0, called);
        Host.Step(40);
        Assert.Equal(1, called);

        key.UseKey();
        Assert.False(key.SceneObject.ActiveSelf);
        key.ShowKey();
        Assert.True(key.SceneObject.ActiveSelf);
    }
}
