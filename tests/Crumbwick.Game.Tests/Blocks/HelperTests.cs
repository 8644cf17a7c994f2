/*
 * Checks small helpers that stand on their own: linear mapping, integer powers, the palette for a
 * level and loading scenes by name. The first three are compared with values worked out by hand or
 * with BigInteger. Scene changes take effect when the host steps, so that test steps before it
 * looks at the loaded scenes.
 */
using System.Numerics;
using Crumbwick.Game.Tests.Support;
using QZGameplay;

namespace Crumbwick.Game.Tests.Blocks;

public class HelperTests : GameTest
{
    [Theory]
    [InlineData(5f, 0f, 10f, 100f, 200f, 150f, 150f)]
    [InlineData(15f, 0f, 10f, 100f, 200f, 250f, 200f)]
    [InlineData(-5f, 0f, 10f, 100f, 200f, 50f, 100f)]
    [InlineData(5f, 0f, 10f, 200f, 100f, 150f, 200f)]
    [InlineData(0f, 0f, 10f, 200f, 100f, 200f, 100f)]
    [InlineData(2f, 1f, 3f, -1f, 1f, 0f, 0f)]
    public void MappingIsLinearAndTheClampTestsTheLowerEndFirst(float value, float inMin, float inMax, float outMin, float outMax, float unclamped, float clamped)
    {
        Assert.Equal(unclamped, MathHelper.MapFloatUnclamped(value, inMin, inMax, outMin, outMax));
        // The clamp compares with outMin before outMax and does not sort them. With the output
        // range 200 to 100, a mapped 150 is below outMin and becomes 200, while a mapped 200
        // passes that test, is above outMax and becomes 100.
        Assert.Equal(clamped, MathHelper.MapFloatClamped(value, inMin, inMax, outMin, outMax));
    }

    [Theory]
    [InlineData(3L, 4u, 81L)]
    [InlineData(2L, 64u, 0L)]
    [InlineData(2L, 63u, long.MinValue)]
    [InlineData(7L, 0u, 1L)]
    [InlineData(0L, 0u, 1L)]
    [InlineData(-1L, uint.MaxValue, -1L)]
    [InlineData(-2L, 3u, -8L)]
    public void IntegerPowersWrapIn64Bits(long a, uint n, long expected) => Assert.Equal(expected, MathHelper.LongPower(a, n));

    [Theory]
    [InlineData(3L, 40u)]
    [InlineData(12345L, 4_000_000_001u)]
    [InlineData(-77L, 1_000_003u)]
    public void LargePowersMatchTheProductModulo2To64(long a, uint n)
    {
        var modulus = BigInteger.One << 64;
        // A negative base is moved up by 2^64 first, since ModPow would otherwise return a
        // negative residue, which cannot be converted to ulong. The unchecked cast then reads the
        // same 64 bits as a signed number.
        var residue = BigInteger.ModPow(a < 0 ? modulus + a : a, n, modulus);
        Assert.Equal(unchecked((long)(ulong)residue), MathHelper.LongPower(a, n));
    }

    [Fact]
    public void PalettesCycleByLevel()
    {
        var palettes = SimplePaletteManager.Instance!;
        // With no palettes loaded there is nothing to cycle through, and the call throws.
        Assert.Throws<ArgumentOutOfRangeException>(() => palettes.GetPaletteForLevel(0));

        palettes.m_palettes.AddRange(new[] { new SimplePaletteScriptable(), new SimplePaletteScriptable(), new SimplePaletteScriptable() });
        // The level number modulo the palette count is the position: with three palettes, 7 gives
        // 1, 3 gives 0 and 2 gives 2.
        Assert.Same(palettes.m_palettes[1], palettes.GetPaletteForLevel(7));
        Assert.Same(palettes.m_palettes[0], palettes.GetPaletteForLevel(3));
        Assert.Same(palettes.m_palettes[2], palettes.GetPaletteForLevel(2));
    }

    [Fact]
    public void ScenesLoadUnloadAndReloadOnlyByKnownNames()
    {
        var builds = new Dictionary<string, int> { ["A"] = 0, ["B"] = 0 };
        foreach (var name in builds.Keys.ToList())
        {
            World.Scenes.Register(name, scene =>
            {
                // Counts how often each scene is built, which later tells a real reload from a
                // scene that was just kept.
                builds[name]++;
                Assert.NotNull(new SceneObject(name + "Root").Scene);
            });
        }

        Assert.True(SceneHelper.IsSceneValid("A"));
        Assert.False(SceneHelper.IsSceneValid("Missing"));
        Assert.False(SceneHelper.LoadSceneByName("Missing"));
        // "A" is registered but not loaded yet, so there is nothing to unload.
        Assert.False(SceneHelper.UnloadScene("A"));

        Assert.True(SceneHelper.LoadSceneByName("A"));
        Assert.True(SceneHelper.LoadSceneByName("B", LoadSceneMode.Additive));
        Host.Step();
        Assert.Equal(new[] { "A", "B" }, World.Scenes.LoadedScenes.Select(s => s.Name));

        Assert.True(SceneHelper.UnloadScene("B"));
        Host.Step();
        Assert.Equal(new[] { "A" }, World.Scenes.LoadedScenes.Select(s => s.Name));
        Assert.False(SceneHelper.UnloadScene("B"));

        SceneHelper.ReloadScene();
        Host.Step();
        Assert.Equal(2, builds["A"]);
        // The reload builds the active scene again and does not bring back "B", which was unloaded
        // before.
        Assert.Equal(1, builds["B"]);
        Assert.Equal("A", World.Scenes.ActiveScene.Name);
    }
}
