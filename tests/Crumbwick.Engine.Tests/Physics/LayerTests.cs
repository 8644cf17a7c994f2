/*
 * Checks how physics layer numbers and names map to each other, and when a registration is
 * refused. Names go in through PhysicsLayers.Register and are read back through LayerMask. The
 * names live in static state that a new World resets, so the tests register what they need first.
 */
using Crumbwick.Engine.Physics;

namespace Crumbwick.Engine.Tests.Physics;

public class LayerTests : PhysicsTest
{
    [Fact]
    public void Built_in_and_registered_names_are_looked_up_both_ways()
    {
        PhysicsLayers.Register(8, "Dough");
        PhysicsLayers.Register(9, "JudgeTriggers");
        PhysicsLayers.Register(8, "Dough"); // a scene registering again on every load

        Assert.Equal(0, LayerMask.NameToLayer("Default"));
        Assert.Equal(2, LayerMask.NameToLayer("Ignore Raycast"));
        Assert.Equal(8, LayerMask.NameToLayer("Dough"));
        Assert.Equal(-1, LayerMask.NameToLayer("Water"));
        Assert.Equal(-1, LayerMask.NameToLayer("dough"));
        Assert.Equal(-1, LayerMask.NameToLayer(null));
        Assert.Equal("JudgeTriggers", LayerMask.LayerToName(9));
        Assert.Equal(string.Empty, LayerMask.LayerToName(5));
        Assert.Equal(string.Empty, LayerMask.LayerToName(32));
        // An unknown name adds no bit instead of failing the call, so the result is 4 + 512 = 516.
        Assert.Equal((1 << 2) | (1 << 9), LayerMask.GetMask("Ignore Raycast", "JudgeTriggers", "Unknown"));
        Assert.Equal(0, LayerMask.GetMask());
        Assert.Equal(~(1 << 2), Crumbwick.Engine.Physics.Physics.DefaultRaycastLayers);
    }

    [Theory]
    [InlineData(2, "Dough", typeof(InvalidOperationException))] // built-in layer renamed
    [InlineData(9, "Other", typeof(InvalidOperationException))] // registered layer renamed
    [InlineData(10, "Default", typeof(InvalidOperationException))] // name already taken
    [InlineData(32, "Extra", typeof(ArgumentOutOfRangeException))]
    [InlineData(-1, "Extra", typeof(ArgumentOutOfRangeException))]
    [InlineData(10, " ", typeof(ArgumentException))]
    public void Conflicting_or_invalid_registrations_are_refused(int index, string name, Type expected)
    {
        // Layer 9 is taken first so that the rows have a registered name to clash with, and it
        // must still hold that name after the refusal.
        PhysicsLayers.Register(9, "JudgeTriggers");
        Assert.Throws(expected, () => PhysicsLayers.Register(index, name));
        Assert.Equal("JudgeTriggers", LayerMask.LayerToName(9));
    }

    [Fact]
    public void Names_belong_to_one_engine_run()
    {
        PhysicsLayers.Register(9, "JudgeTriggers");
        // Constructing a World is enough to drop registered names, while built-in ones such as
        // layer 2 remain.
        _ = new World();
        Assert.Equal(-1, LayerMask.NameToLayer("JudgeTriggers"));
        Assert.Equal(2, LayerMask.NameToLayer("Ignore Raycast"));
    }
}
