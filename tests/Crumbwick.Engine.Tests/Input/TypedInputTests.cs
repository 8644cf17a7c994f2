/*
 * Checks that scripted typing fills TypedCharacters for one frame while a held pointer stays down.
 */
using Crumbwick.Engine.Input;

namespace Crumbwick.Engine.Tests.Input;

public class TypedInputTests : EngineTest
{
    [Fact]
    public void TypedCharactersLastOneFrameAndLeaveThePointerAsItWas()
    {
        var at = new System.Numerics.Vector2(10f, 20f);
        // Each scripted action takes one frame: hold, type, wait. The backspace must arrive as a
        // plain character in the text.
        Host.Input.Hold(at).Type("ab\b").Wait(1);

        Host.Step();
        Assert.Equal((true, string.Empty), (World.Input.PointerHeld, World.Input.TypedCharacters));
        Host.Step();
        Assert.Equal((true, at, "ab\b"), (World.Input.PointerHeld, World.Input.PointerPosition, World.Input.TypedCharacters));
        Host.Step();
        Assert.Equal(string.Empty, World.Input.TypedCharacters);
        Host.Step();
        Assert.Equal((true, string.Empty), (World.Input.PointerHeld, World.Input.TypedCharacters));
    }
}
