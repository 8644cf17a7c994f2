using Crumbwick.Engine.Rendering;
using Crumbwick.Engine.Scenes;

namespace Crumbwick.Engine.UI;

public enum SelectableTransition
{
    None,

    /// <summary>The target graphic is tinted by the state's colour.</summary>
    ColorTint,
}

public enum SelectionState
{
    Normal,
    Highlighted,
    Pressed,
    Selected,
    Disabled,
}

/// <summary>Tint colours of a selectable's states.</summary>
public readonly record struct ColorBlock(Color Normal, Color Highlighted, Color Pressed, Color Selected, Color Disabled, float ColorMultiplier = 1f, float FadeDuration = 0.1f)
{
    public static ColorBlock Default => new(
        Color.White,
        new Color(0.96f, 0.96f, 0.96f),
        new Color(0.78f, 0.78f, 0.78f),
        new Color(0.96f, 0.96f, 0.96f),
        new Color(0.78f, 0.78f, 0.78f, 0.5f));

    public Color For(SelectionState state) => (state switch
    {
        SelectionState.Highlighted => Highlighted,
        SelectionState.Pressed => Pressed,
        SelectionState.Selected => Selected,
        SelectionState.Disabled => Disabled,
        _ => Normal,
    }) * ColorMultiplier;
}

/// <summary>
/// A control the pointer can press: it becomes the selected element when pressed while interactable,
/// tints its target graphic by state, and ignores the pointer while not interactable (its own flag, or
/// a non-interactable canvas group above it) or while switched off.
/// </summary>
public class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    private Graphic? _targetGraphic;
    private bool _interactable = true;

    public bool Interactable
    {
        get => _interactable;
        set => _interactable = value;
    }

    public SelectableTransition Transition { get; set; } = SelectableTransition.ColorTint;

    public ColorBlock Colors { get; set; } = ColorBlock.Default;

    /// <summary>The graphic tinted by the state: the one set, or the graphic on the same object.</summary>
    public Graphic? TargetGraphic
    {
        get => _targetGraphic ?? SceneObject.GetComponent<Graphic>();
        set => _targetGraphic = value;
    }

    public bool IsPointerInside { get; private set; }

    public bool IsPointerDown { get; private set; }

    public bool IsSelected => World.FindSystem<EventSystem>()?.CurrentSelected == SceneObject;

    public SelectionState CurrentState =>
        !IsInteractable() ? SelectionState.Disabled
        : IsPointerDown ? SelectionState.Pressed
        : IsPointerInside ? SelectionState.Highlighted
        : IsSelected ? SelectionState.Selected
        : SelectionState.Normal;

    /// <summary>Interactable itself and not inside a non-interactable canvas group.</summary>
    public bool IsInteractable()
    {
        if (!_interactable)
        {
            return false;
        }

        for (var t = Transform; t != null; t = t.Parent)
        {
            var g = t.SceneObject.GetComponent<CanvasGroup>();
            if (g != null)
            {
                if (!g.Interactable)
                {
                    return false;
                }

                if (g.IgnoreParentGroups)
                {
                    break;
                }
            }
        }

        return true;
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (!IsInteractable())
        {
            return;
        }

        IsPointerDown = true;
        World.GetSystem<EventSystem>().SetSelected(SceneObject);
    }

    public virtual void OnPointerUp(PointerEventData eventData) => IsPointerDown = false;

    public virtual void OnPointerEnter(PointerEventData eventData) => IsPointerInside = true;

    public virtual void OnPointerExit(PointerEventData eventData) => IsPointerInside = false;

    internal override void InternalLiveChanged(bool live)
    {
        var events = World.GetSystem<EventSystem>();
        events.SetLive(this, live);
        if (!live)
        {
            IsPointerDown = false;
            IsPointerInside = false;
            ApplyTint(1f);
        }
    }

    internal override void InternalDestroyed() => World.GetSystem<EventSystem>().SetLive(this, false);

    /// <summary>Moves the tint towards the state's colour by the fraction of the fade that <paramref name="step"/> covers (1 = at once).</summary>
    internal void ApplyTint(float step)
    {
        var graphic = TargetGraphic;
        if (graphic == null)
        {
            return;
        }

        var target = Transition == SelectableTransition.ColorTint ? Colors.For(IsActiveAndEnabled ? CurrentState : SelectionState.Normal) : Color.White;
        var c = graphic.TintColor;
        graphic.TintColor = new Color(Move(c.R, target.R, step), Move(c.G, target.G, step), Move(c.B, target.B, step), Move(c.A, target.A, step));
    }

    private static float Move(float current, float target, float step) => VectorMath.MoveTowards(current, target, step);
}

/// <summary>A selectable that runs its <see cref="OnClick"/> handlers when pressed and released on it.</summary>
public class Button : Selectable, IPointerClickHandler
{
    public UIEvent OnClick { get; } = new();

    public virtual void OnPointerClick(PointerEventData eventData) => Press();

    /// <summary>Runs the click handlers as a press would: only while switched on and interactable.</summary>
    public void Press()
    {
        if (!IsActiveAndEnabled || !IsInteractable())
        {
            return;
        }

        OnClick.Invoke();
    }
}
