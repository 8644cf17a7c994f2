using Crumbwick.Engine.Rendering;
using Crumbwick.Engine.UI;
using QZUserInterface;

namespace Crumbwick.Game.Content;

/// <summary>The screen templates, registered under the paths the screen table names.</summary>
public static class ScreenTemplates
{
    public static void Register(World world)
    {
        world.Templates.Register(GameScreenManager.GetScreenDir(GameScreenManager.ScreenID.START_SCREEN), BuildStartScreen);
        world.Templates.Register(GameScreenManager.GetScreenDir(GameScreenManager.ScreenID.GAMEPLAY_SCREEN), BuildGameScreen);
        world.Templates.Register(GameScreenManager.GetScreenDir(GameScreenManager.ScreenID.LEVEL_COMPLETE), () => BuildPlainScreen<LevelCompleteScreen>("LevelCompleteScreen"));
        world.Templates.Register(GameScreenManager.GetScreenDir(GameScreenManager.ScreenID.GAME_OVER), () => BuildPlainScreen<GameOverScreen>("GameOverScreen"));
        world.Templates.Register(GameScreenManager.GetScreenDir(GameScreenManager.ScreenID.LEVEL_SELECT), () => BuildPlainScreen<LevelSelectScreen>("LevelSelectScreen"));
    }

    private static SceneObject NewScreenRoot(string name)
    {
        var root = new SceneObject(name);
        root.AddComponent<RectTransform>().Stretch();
        return root;
    }

    private static SceneObject BuildStartScreen()
    {
        var root = NewScreenRoot("StartScreen");
        root.AddComponent<StartScreen>();
        var title = UIFactory.CreateText(root, "Title", "Crumbwick", 150, Palette.Cocoa);
        title.FontStyle = FontStyle.Bold;
        title.RectTransform!.Place(new Vector2(0.5f, 0.78f), new Vector2(1000f, 220f));
        var subtitle = UIFactory.CreateText(root, "Subtitle", "Pipe it. Bake it. Love it.", 52, Palette.Cocoa with { A = 0.75f });
        subtitle.RectTransform!.Place(new Vector2(0.5f, 0.71f), new Vector2(1000f, 90f));
        var pill = UIFactory.CreateImage(root, "TapPill", Palette.Cream with { A = 0.92f }, 60f);
        pill.RaycastTarget = false;
        pill.RectTransform!.Place(new Vector2(0.5f, 0.16f), new Vector2(560f, 120f));
        var tap = UIFactory.CreateText(pill.SceneObject, "TapToStart", "Tap to start", 60, Palette.Strawberry);
        tap.FontStyle = FontStyle.Bold;
        return root;
    }

    private static SceneObject BuildGameScreen()
    {
        var root = NewScreenRoot("GameScreen");
        var screen = root.AddComponent<GameScreen>();
        var badge = UIFactory.CreateImage(root, "LevelBadge", Palette.Cream with { A = 0.92f }, 50f);
        badge.RaycastTarget = false;
        badge.RectTransform!.Place(new Vector2(0.5f, 0.93f), new Vector2(420f, 100f));
        var level = UIFactory.CreateText(badge.SceneObject, "LevelNumber", "Level 1", 56, Palette.Cocoa);
        level.FontStyle = FontStyle.Bold;
        screen.m_levelNumberText = level;
        var button = UIFactory.CreateButton(root, "ContinueButton", "Bake", screen.OnBakePressed, Palette.Strawberry, Color.White, 60, 60f);
        button.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.1f), new Vector2(480f, 140f));
        return root;
    }

    private static SceneObject BuildPlainScreen<T>(string name)
        where T : QZUserInterface.Screen, new()
    {
        var root = NewScreenRoot(name);
        root.AddComponent<T>();
        return root;
    }
}
