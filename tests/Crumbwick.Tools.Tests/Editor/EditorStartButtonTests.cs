/*
 * Installs the game with and without the tools, loads the main scene and looks for the editor
 * button by its object name. The launcher is static and outlives a test, so Dispose clears it.
 */
using Crumbwick.Engine.UI;
using Crumbwick.Game.Content;
using Crumbwick.Game.Tests.Support;
using Crumbwick.Tools.Editor;

namespace Crumbwick.Tools.Tests.Editor;

/// <summary>The start screen's "Make a cake" button comes from the tools the program hands to the game.</summary>
public sealed class EditorStartButtonTests : GameTest, IDisposable
{
    public void Dispose() => GameLauncher.Current = null;

    [Theory]
    [InlineData(true, true, true)]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    public void TheStartScreenOffersTheEditorWhenTheToolsAreInstalledAndTheProgramCanStartIt(bool tools, bool offersEditor, bool shown)
    {
        GameLauncher.Current = new GameLauncher("/bin/true", Array.Empty<string>(), Path.GetTempPath()) { OffersEditor = offersEditor };
        World.Scenes.Register("NoLevel", _ => new SceneObject("Table"));
        GameContent.Install(World, new MainSceneOptions { Scenarios = new[] { "NoLevel" } }, null, tools ? ToolContent.Register : null);
        World.Scenes.Load(GameContent.MainSceneName);
        Host.Step(3);

        var buttons = World.FindObjectsOfType<Button>().Where(b => b.SceneObject.Name == "EditorButton").ToList();
        Assert.Equal(shown, buttons.Count == 1);
        // When no button is expected, the check above would also pass with two of them; this one
        // rules that out.
        Assert.True(buttons.Count <= 1);
        // Registration follows the tools alone: with OffersEditor false the scene is still there,
        // only the button is missing.
        Assert.Equal(tools, World.Scenes.RegisteredNames.Contains(EditorScene.SCENE_NAME));
    }
}
