using Crumbwick.Game.Content;
using Crumbwick.Tools.Editor;
using Crumbwick.Tools.Showcase;

namespace Crumbwick.Tools;

/// <summary>
/// What the tools add to an engine the game is installed in: the kit showcase and the level editor as
/// scenes, and the editor's button on the start screen. The program hands <see cref="Register"/> to
/// <see cref="GameContent.Install"/>.
/// </summary>
public static class ToolContent
{
    public static void Register(World world, LevelSources? sources, Func<IReadOnlyCollection<string>> takenNames)
    {
        ShowcaseScene.Register(world);
        EditorScene.Register(world, sources?.DataFolder, takenNames, sources?.LevelFile);
        ScreenTemplates.StartScreenExtras = EditorScene.AddStartButton;
    }
}
