using Crumbwick.Engine.Rendering;
using Crumbwick.Engine.UI;
using QZUserInterface;

namespace Crumbwick.Game.Content;

/// <summary>
/// The lesson's look on the game screen, drawn above the HUD:
/// <code>
/// Tutorial (Tutorial)
///   Card                 a cream card above the bottom buttons: Counter ("How to play"), Text, SkipButton
///   Pointer              a fingertip with a ring (pressing, piping) that the step moves about
/// </code>
/// Only the Skip button takes the pointer; presses anywhere else reach the game as without the lesson.
/// </summary>
public static class TutorialContent
{
    /// <summary>Adds the lesson to a game screen built by <see cref="ScreenTemplates"/>; its controls are found by their names.</summary>
    public static Tutorial Add(SceneObject gameScreen, GameScreen screen)
    {
        var root = UIFactory.CreateElement(gameScreen, "Tutorial").SceneObject;
        var tutorial = root.AddComponent<Tutorial>();

        var card = UIFactory.CreateImage(root, "Card", Palette.Cream with { A = 0.97f }, 44f);
        card.RaycastTarget = false;
        card.RectTransform!.Place(new Vector2(0.5f, 0f), new Vector2(980f, 250f), new Vector2(0f, 520f), new Vector2(0.5f, 0.5f));
        ContentUI.AddShadow(card.SceneObject, 8f, 20f);
        var outline = card.SceneObject.AddComponent<Outline>();
        outline.EffectColor = Palette.Strawberry with { A = 0.6f };
        outline.Width = 4f;
        tutorial.m_card = card.SceneObject;
        tutorial.m_counter = ContentUI.Label(card.SceneObject, "Counter", "How to play", 34, Palette.Strawberry, new Vector2(0f, 1f), new Vector2(400f, 56f), new Vector2(230f, -38f), bold: true);
        tutorial.m_counter.Alignment = TextAnchor.MiddleLeft;
        var text = ContentUI.Label(card.SceneObject, "Text", string.Empty, 44, Palette.Cocoa, new Vector2(0.5f, 0.5f), new Vector2(900f, 160f), new Vector2(0f, -22f), bold: true);
        text.Alignment = TextAnchor.MiddleCenter;
        tutorial.m_text = text;

        var skip = UIFactory.CreateButton(card.SceneObject, "SkipButton", "Skip", null, Palette.Cocoa with { A = 0.85f }, Color.White, 34, 30f);
        skip.GetComponent<RectTransform>()!.Place(new Vector2(1f, 1f), new Vector2(150f, 64f), new Vector2(-100f, -38f), new Vector2(0.5f, 0.5f));
        tutorial.m_skipButton = skip;

        var pointer = UIFactory.CreateElement(root, "Pointer");
        pointer.Place(Vector2.Zero, new Vector2(90f, 90f), Vector2.Zero, new Vector2(0.5f, 0.5f));
        var ring = UIFactory.CreateImage(pointer.SceneObject, "Ring", Palette.Strawberry with { A = 0.85f }, 0f, ContentUI.CachedSprite("tutorial-ring", () => ShapeSprites.Ring(128, 14f)));
        ring.RaycastTarget = false;
        ring.RectTransform!.Place(new Vector2(0.5f, 0.5f), new Vector2(90f, 90f));
        var tip = UIFactory.CreateImage(pointer.SceneObject, "Tip", Color.White with { A = 0.95f }, 0f, ContentUI.CachedSprite("tutorial-tip", () => ShapeSprites.Circle(96)));
        tip.RaycastTarget = false;
        tip.RectTransform!.Place(new Vector2(0.5f, 0.5f), new Vector2(60f, 60f));
        var tipOutline = tip.SceneObject.AddComponent<Outline>();
        tipOutline.EffectColor = Palette.Strawberry;
        tipOutline.Width = 5f;
        ContentUI.AddShadow(tip.SceneObject, 6f, 10f);
        tutorial.m_pointer = pointer;
        tutorial.m_pointerRing = ring;

        tutorial.m_gauge = gameScreen.Transform.Find("Hud/TopBar/Gauge")?.SceneObject.GetComponent<RectTransform>();
        tutorial.m_undoButton = gameScreen.Transform.Find("Hud/BottomBar/UndoButton")?.SceneObject.GetComponent<Button>();
        tutorial.m_continueButton = screen.m_continueButton;
        return tutorial;
    }
}
