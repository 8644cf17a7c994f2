using System.Numerics;
using Crumbwick.Engine.Hosting;
using Crumbwick.Engine.Platform;
using Crumbwick.Engine.Scenes;

namespace Crumbwick.Engine.UI;

/// <summary>
/// Routes the pointer to the UI once per frame, after the frame callbacks and routines (so the selected
/// element is known to after-frame callbacks). A press goes to the top-most graphic under the pointer
/// that can be hit: the first object from it upwards with a pointer-down handler receives it (or, without
/// one, the first with a click handler is remembered). The release goes to that same object, and a
/// click follows when the pointer is released over the same handler. Pressing selects the first
/// interactable selectable upwards from the hit, or clears the selection. Hover sends enter and exit.
/// </summary>
public sealed class EventSystem : EngineSystem
{
    /// <inheritdoc/>
    public override int Order => SystemOrder.PointerRouting;

    private readonly List<Selectable> _selectables = new();
    private readonly List<UIDrawItem> _hits = new();
    private readonly HashSet<SceneObject> _hovered = new();
    private readonly HashSet<SceneObject> _nowHovered = new();
    private SceneObject? _press;
    private SceneObject? _selected;
    private PointerEventData? _pressData;

    /// <summary>Buttons that the pointer can press can be reached with the keys and a gamepad too.</summary>
    protected internal override void Initialize() => World.GetSystem<FocusNavigation>();

    /// <summary>The current engine's event system (created when first asked for).</summary>
    public static EventSystem? Current => World.HasCurrent ? World.Current.GetSystem<EventSystem>() : null;

    /// <summary>The selected UI element, or none (a destroyed or inactive element reads as none).</summary>
    public SceneObject? CurrentSelected
    {
        get
        {
            if (_selected != null && (_selected.IsDestroyed || !_selected.ActiveInHierarchy))
            {
                _selected = null;
            }

            return _selected;
        }
    }

    /// <summary>The object that received the current press, while the pointer is held.</summary>
    public SceneObject? PointerPress => _press;

    /// <summary>The top-most graphic under the pointer now, or none.</summary>
    public Graphic? GraphicUnderPointer => World.GetSystem<UISystem>().RaycastTop(World.Input.PointerPosition);

    /// <summary>True when the pointer is over a UI graphic that can be hit.</summary>
    public bool IsPointerOverUI() => GraphicUnderPointer != null;

    /// <summary>True when the screen pixel is over a UI graphic that can be hit.</summary>
    public bool IsPointerOverUI(Vector2 screenPoint) => World.GetSystem<UISystem>().RaycastTop(screenPoint) != null;

    public void SetSelected(SceneObject? obj) => _selected = obj;

    /// <summary>The selectables that are switched on now (in no particular order).</summary>
    internal IReadOnlyList<Selectable> LiveSelectables => _selectables;

    internal void SetLive(Selectable selectable, bool live)
    {
        if (live)
        {
            if (!_selectables.Contains(selectable))
            {
                _selectables.Add(selectable);
            }
        }
        else
        {
            _selectables.Remove(selectable);
            if (_press != null && _press == selectable.SceneObject && !HasLive<IPointerUpHandler>(_press))
            {
                _press = null;
            }
        }
    }

    /// <summary>Called every frame after the routines: the pointer's press, release, click and hover, then the tints.</summary>
    protected internal override void Animate(float deltaTime)
    {
        var input = World.Input;
        var position = input.PointerPosition;
        _hits.Clear();
        World.GetSystem<UISystem>().RaycastAll(position, _hits);
        var hit = _hits.Count > 0 ? _hits[0].Graphic.SceneObject : null;
        var data = new PointerEventData { Position = position, PressPosition = _pressData?.PressPosition ?? position, PointerPress = _press, PointerCurrentRaycast = hit };

        UpdateHover(hit, data);

        if (input.PointerPressed)
        {
            data.PressPosition = position;
            var selectable = FindHandler<Selectable>(hit);
            if (selectable?.SceneObject != CurrentSelected)
            {
                _selected = null;
            }

            var pressed = ExecuteHierarchy<IPointerDownHandler>(hit, data, static (h, d) => h.OnPointerDown(d));
            _press = pressed ?? FindHandler<IPointerClickHandler>(hit)?.SceneObjectOf();
            data.PointerPress = _press;
            _pressData = data;
        }

        if (input.PointerReleased)
        {
            var press = _press;
            _press = null;
            _pressData = null;
            if (press != null && !press.IsDestroyed)
            {
                Execute<IPointerUpHandler>(press, data, static (h, d) => h.OnPointerUp(d));
                var clickTarget = FindHandler<IPointerClickHandler>(hit)?.SceneObjectOf();
                if (clickTarget == press)
                {
                    Execute<IPointerClickHandler>(press, data, static (h, d) => h.OnPointerClick(d));
                }
            }
        }

        var step = 1f;
        foreach (var s in _selectables.ToArray())
        {
            var fade = s.Colors.FadeDuration;
            step = fade > 0f ? World.Time.UnscaledDeltaTime / fade : 1f;
            s.ApplyTint(step);
        }
    }

    private void UpdateHover(SceneObject? hit, PointerEventData data)
    {
        _nowHovered.Clear();
        for (var t = hit?.Transform; t != null; t = t.Parent)
        {
            _nowHovered.Add(t.SceneObject);
        }

        foreach (var old in _hovered.ToArray())
        {
            if (!_nowHovered.Contains(old))
            {
                _hovered.Remove(old);
                if (!old.IsDestroyed)
                {
                    Execute<IPointerExitHandler>(old, data, static (h, d) => h.OnPointerExit(d));
                }
            }
        }

        // Enter from the outermost element inwards.
        var entering = new List<SceneObject>();
        for (var t = hit?.Transform; t != null; t = t.Parent)
        {
            if (!_hovered.Contains(t.SceneObject))
            {
                entering.Add(t.SceneObject);
            }
        }

        for (var i = entering.Count - 1; i >= 0; i--)
        {
            _hovered.Add(entering[i]);
            Execute<IPointerEnterHandler>(entering[i], data, static (h, d) => h.OnPointerEnter(d));
        }
    }

    /// <summary>The first live component of the type on the object or its ancestors.</summary>
    private static T? FindHandler<T>(SceneObject? start)
        where T : class
    {
        for (var t = start?.Transform; t != null; t = t.Parent)
        {
            foreach (var c in t.SceneObject.Components)
            {
                if (c is T handler && c.IsActiveAndEnabled)
                {
                    return handler;
                }
            }
        }

        return null;
    }

    private static bool HasLive<T>(SceneObject obj)
        where T : class
    {
        foreach (var c in obj.Components)
        {
            if (c is T && c.IsActiveAndEnabled)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Finds the first object upwards with a handler of the type and calls every such handler on it; returns that object.</summary>
    private SceneObject? ExecuteHierarchy<T>(SceneObject? start, PointerEventData data, Action<T, PointerEventData> call)
        where T : class
    {
        var handler = FindHandler<T>(start);
        if (handler == null)
        {
            return null;
        }

        var target = ((Component)(object)handler).SceneObject;
        Execute(target, data, call);
        return target;
    }

    private void Execute<T>(SceneObject target, PointerEventData data, Action<T, PointerEventData> call)
        where T : class
    {
        foreach (var c in target.Components.ToArray())
        {
            if (c is not T handler || !c.IsActiveAndEnabled)
            {
                continue;
            }

            if (!World.Options.CatchCallbackExceptions)
            {
                call(handler, data);
                continue;
            }

            try
            {
                call(handler, data);
            }
            catch (Exception e)
            {
                World.CallbackExceptions++;
                Log.Error($"{c.GetType().Name} on '{target.Name}': {e}");
            }
        }
    }
}

internal static class HandlerExtensions
{
    public static SceneObject? SceneObjectOf(this object handler) => (handler as Component)?.SceneObject;
}
