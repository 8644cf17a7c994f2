/*
 * Collects the rectangles of a built game screen into a new HudLayout on that screen, most by path
 * below it and the rest from references held by the screen and tutorial components.
 */
using Crumbwick.Engine.UI;
using QZUserInterface;

namespace Crumbwick.Game.Content;

/// <summary>Gives a game screen built by <see cref="ScreenTemplates"/> its <see cref="HudLayout"/>, finding the placed elements by their names.</summary>
public static class HudLayoutContent
{
    public static HudLayout Attach(SceneObject gameScreen, GameScreen screen, Tutorial tutorial)
    {
        // A path that matches nothing yields null without an error, so these strings must follow
        // any renaming or re-parenting of the elements.
        RectTransform? At(string path) => gameScreen.Transform.Find(path)?.SceneObject.GetComponent<RectTransform>();
        var layout = gameScreen.AddComponent<HudLayout>();
        layout.m_topBar = At("Hud/TopBar");
        layout.m_levelBadge = At("Hud/TopBar/LevelBadge");
        layout.m_gauge = At("Hud/TopBar/Gauge");
        layout.m_bottomBar = At("Hud/BottomBar");
        layout.m_undoButton = At("Hud/BottomBar/UndoButton");
        layout.m_resetButton = At("Hud/BottomBar/ResetButton");
        layout.m_continueButton = screen.m_continueButton?.GetComponent<RectTransform>();
        layout.m_outOfDoughMessage = At("Hud/OutOfDoughMessage");
        layout.m_tutorialCard = tutorial.m_card?.GetComponent<RectTransform>();
        layout.m_tutorialText = tutorial.m_text?.RectTransform;
        // The same constant sizes the tray's mesh and collider, so the layout follows a resized
        // tray.
        layout.m_trayRadius = Levels.BakerySet.TRAY_RADIUS;
        return layout;
    }
}
