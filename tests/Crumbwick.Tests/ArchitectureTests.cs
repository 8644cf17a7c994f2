using System.Reflection;

namespace Crumbwick.Tests;

/// <summary>
/// The layers of docs/DESIGN.md, checked on the compiled assemblies: a reference the compiler kept is a
/// type really used, so an assembly that names a forbidden one has crossed its layer.
/// </summary>
public sealed class ArchitectureTests
{
    public static TheoryData<string, string> ForbiddenReferences => new()
    {
        // The game draws and collides through the engine, speaks through Log, and knows no tool.
        { "Crumbwick.Game", "Raylib-cs" },
        { "Crumbwick.Game", "Jitter2" },
        { "Crumbwick.Game", "System.Console" },
        { "Crumbwick.Game", "Crumbwick.Desktop" },
        { "Crumbwick.Game", "Crumbwick.Tools" },
        // The tools (the level editor, the kit showcase) stand on the game under the same rules.
        { "Crumbwick.Tools", "Raylib-cs" },
        { "Crumbwick.Tools", "Jitter2" },
        { "Crumbwick.Tools", "System.Console" },
        { "Crumbwick.Tools", "Crumbwick.Desktop" },
        // The engine knows no game and no window library.
        { "Crumbwick.Engine", "Crumbwick.Game" },
        { "Crumbwick.Engine", "Crumbwick.Desktop" },
        { "Crumbwick.Engine", "Raylib-cs" },
        // The window host knows no game class.
        { "Crumbwick.Desktop", "Crumbwick.Game" },
    };

    [Theory]
    [MemberData(nameof(ForbiddenReferences))]
    public void ALayerDoesNotReachPastItsNeighbours(string assembly, string forbidden)
    {
        var references = Assembly.Load(assembly).GetReferencedAssemblies().Select(r => r.Name).ToList();

        Assert.DoesNotContain(forbidden, references);
    }

    [Fact]
    public void TheCheckedAssembliesAreTheOnesThatShip()
    {
        // The table above means something only while these names are the program's real layers.
        var program = typeof(Crumbwick.ProgramMain).Assembly.GetReferencedAssemblies().Select(r => r.Name).ToList();

        Assert.Contains("Crumbwick.Game", program);
        Assert.Contains("Crumbwick.Tools", program);
        Assert.Contains("Crumbwick.Game", Assembly.Load("Crumbwick.Tools").GetReferencedAssemblies().Select(r => r.Name));
        Assert.Contains("Crumbwick.Engine", program);
        Assert.Contains("Crumbwick.Desktop", program);
        Assert.Contains("Raylib-cs", Assembly.Load("Crumbwick.Desktop").GetReferencedAssemblies().Select(r => r.Name));
        Assert.Contains("Jitter2", Assembly.Load("Crumbwick.Engine").GetReferencedAssemblies().Select(r => r.Name));
    }
}
