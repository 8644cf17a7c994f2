/*
 * Exercises a CosmeticManager that holds a list of its own beside two further kinds, icing and
 * plate, each with its own default, unlocked items and worn item. Every test builds the same
 * manager through the Manager helper, which also records equip and unlock events in a shared list.
 * The tests then read the results from three sides: the stored values, the manager and kinds, and
 * the recorded events. The restart test needs a second Manager call, because the new run starts
 * without one.
 */
using QZCore;
using QZGameplay;

namespace Crumbwick.Game.Tests.Kit;

public class CosmeticKindTests : KitTest
{
    private readonly List<string> m_events = new();

    private static CosmeticData Item(string id) => new() { clientID = id, localKey = "Look " + id };

    private static CosmeticKind Kind(string kind, params string[] ids)
    {
        // The list is built once and its first entry doubles as the default, so the default is the
        // same object as the one in m_cosmetics. At least one id is needed.
        var items = ids.Select(Item).ToList();
        return new CosmeticKind { m_kindID = kind, m_cosmetics = items, m_defaultCosmetic = items[0] };
    }

    /// <summary>Hats A, B of its own, icing I0 (default), I1, I2 and plates P0 (default), P1.</summary>
    private CosmeticManager Manager()
    {
        // The handlers are attached before the component wakes, so an event raised while defaults
        // are handed out would be recorded too.
        UnlockManager.CosmeticEquipped += id => m_events.Add("equipped " + id);
        UnlockManager.CosmeticUnlocked += id => m_events.Add("unlocked " + id);
        return Spawn<CosmeticManager>(m =>
        {
            m.m_cosmetics = new List<CosmeticData> { Item("A"), Item("B") };
            m.m_defaultCosmetic = m.m_cosmetics[0];
            m.m_kinds = new List<CosmeticKind> { Kind("icing", "I0", "I1", "I2"), Kind("plate", "P0", "P1") };
        });
    }

    [Fact]
    public void EachKindOwnsAndWearsItsDefaultUnderItsOwnSubKey()
    {
        var manager = Manager();
        Assert.Equal(new[] { "A" }, Quazel.GetList<string>("unlocked_items"));
        Assert.Equal(new[] { "I0" }, Quazel.GetList<string>("unlocked_items", "icing"));
        // The manager's own list uses the plain key; a kind's value lies under the same key with
        // the kind's id as sub key.
        Assert.Equal(("A", "I0", "P0"), (Quazel.GetString("current_cosmetic", ""), Quazel.GetString("current_cosmetic", "", "icing"), Quazel.GetString("current_cosmetic", "", "plate")));
        // Owning and wearing the defaults is set up silently, without equip or unlock events.
        Assert.Empty(m_events);
        Assert.Same(manager.m_kinds[1], manager.GetKind("plate"));
        Assert.Null(manager.GetKind("hats"));
    }

    [Fact]
    public void KindsUnlockEquipAndCycleApartAndSurviveARestart()
    {
        var manager = Manager();
        var icing = manager.GetKind("icing")!;

        // The manager finds the kind of each id; the others do not change.
        manager.UnlockItemWithClientID("I2", true);
        manager.UnlockItemWithClientID("P1", false);
        manager.EquipCosmetic("I1");
        // I2 reports equipped before unlocked. I1 is still locked, so equipping it raises nothing
        // and icing keeps wearing I2.
        Assert.Equal(new[] { "equipped I2", "unlocked I2", "unlocked P1" }, m_events);
        Assert.Equal(("A", "I2", "P0"), (manager.GetClientIDOfCurrentCosmetic(), icing.GetClientIDOfCurrentCosmetic(), manager.GetKind("plate")!.GetClientIDOfCurrentCosmetic()));
        Assert.Equal(new[] { "A" }, manager.UnlockManager.GetUnlockedItems());
        Assert.True(manager.HasUnlockedCosmetic("P1") && !manager.HasUnlockedCosmetic("I1") && manager.IsClientIDValid("I1"));

        // Cycling stays inside the kind and its unlocked items.
        Assert.Equal(("I0", "I0"), (icing.GetNextCosmeticID(), icing.GetPreviousCosmeticID()));
        // With A as the only unlocked item, both directions come back to it.
        Assert.Equal(("A", "A"), (manager.GetNextCosmeticID(), manager.GetPreviousCosmeticID()));
        // P1 was unlocked above without being equipped, so this call succeeds and gives the
        // restart a worn item that is not the default.
        manager.EquipCosmetic("P1");

        Restart();
        manager = Manager();
        Assert.Equal(("A", "I2", "P1"), (manager.GetClientIDOfCurrentCosmetic(), manager.GetKind("icing")!.GetClientIDOfCurrentCosmetic(), manager.GetKind("plate")!.GetClientIDOfCurrentCosmetic()));
        Assert.Equal(new[] { "I0", "I2" }, manager.GetKind("icing")!.UnlockManager.GetUnlockedItems());
        // An id is found across the kinds and yields the kind's own object, not a copy.
        Assert.Same(manager.GetKind("icing")!.m_cosmetics[2], manager.FindCosmetic("I2"));
    }

    [Fact]
    public void AnIdNoKindListsIsLoggedAndChangesNoKind()
    {
        var manager = Manager();
        using var log = new LogCapture();
        manager.UnlockItemWithClientID("Z", true);
        Assert.Contains("Z  is not a valid unlock id", log.Errors);
        Assert.False(manager.IsClientIDValid("Z"));
        Assert.Null(manager.KindOf("Z"));
        Assert.Empty(m_events);
    }
}
