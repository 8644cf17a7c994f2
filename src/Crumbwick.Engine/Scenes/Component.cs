using Crumbwick.Engine.Physics;

namespace Crumbwick.Engine.Scenes;

/// <summary>A part of a scene object. Components without behaviour (colliders, renderers) derive from it directly.</summary>
public abstract class Component
{
    private SceneObject? _sceneObject;

    public SceneObject SceneObject => _sceneObject ?? throw new InvalidOperationException("The component is not attached to a scene object.");

    public Transform Transform => SceneObject.Transform;

    public World World => SceneObject.World;

    public string Name => SceneObject.Name;

    /// <summary>Set once the component (or its object) has been destroyed at the end of a frame.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>Destruction of the component or its object was requested this frame.</summary>
    public bool IsDestroyPending { get; internal set; }

    internal bool Awoken { get; set; }

    /// <summary>Counts up as components wake: where the component sits in the lifecycle's lists.</summary>
    internal int WakeOrder { get; set; }

    /// <summary>Destruction has been carried out (callbacks ran, or the component never woke).</summary>
    internal bool Finished { get; set; }

    private bool _enabled = true;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            _enabled = value;
            if (Awoken && !IsDestroyed)
            {
                World.Lifecycle.RefreshLive(this);
            }
        }
    }

    /// <summary>Enabled, on an object active in the hierarchy, and not destroyed.</summary>
    public bool IsActiveAndEnabled => IsLive;

    internal bool IsLive { get; set; }

    /// <summary>Destroys a component (not its object) at the end of the frame.</summary>
    public static void Destroy(Component? component)
    {
        if (component == null || component.IsDestroyed || component.IsDestroyPending || component._sceneObject == null)
        {
            return;
        }

        component.World.Lifecycle.RequestDestroy(component);
    }

    public T? GetComponent<T>()
        where T : class => SceneObject.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>()
        where T : class => SceneObject.GetComponentInParent<T>();

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class => SceneObject.GetComponentsInChildren<T>(includeInactive);

    public override string ToString() => $"{Name} ({GetType().Name})";

    internal void Attach(SceneObject owner) => _sceneObject = owner;

    /// <summary>Called once, when the component first becomes active in the hierarchy.</summary>
    internal virtual void InternalAwake()
    {
    }

    /// <summary>Called when the component becomes live (awake, enabled, on an active object) or stops being live.</summary>
    internal virtual void InternalLiveChanged(bool live)
    {
    }

    internal virtual void InternalDestroyed()
    {
    }
}

/// <summary>
/// A component with callbacks. The engine calls them in this order over a component's life:
/// <list type="number">
/// <item><see cref="Awake"/> once, when the object first becomes active in the hierarchy (objects built by a
/// scene or template wake after the whole build, so authored references are in place; an object authored
/// inactive wakes when first switched on);</item>
/// <item><see cref="OnEnable"/> each time the behaviour becomes enabled and active, <see cref="OnDisable"/> when it stops;</item>
/// <item><see cref="Start"/> once, before its first physics step or frame callback;</item>
/// <item>every physics step <see cref="FixedUpdate"/> (fixed 0.02 s of game time), every frame <see cref="Update"/>,
/// after every frame's updates <see cref="LateUpdate"/> — only while enabled and active;</item>
/// <item><see cref="OnTriggerEnter"/> in the physics step, once per new trigger overlap;</item>
/// <item><see cref="OnApplicationPause"/> and <see cref="OnApplicationQuit"/> for every awake behaviour;</item>
/// <item><see cref="OnDestroy"/> at the end of the frame in which it (or its object) was destroyed, after <see cref="OnDisable"/>.</item>
/// </list>
/// Behaviours are called in the order they were woken. Creating, enabling or destroying objects from any
/// callback is safe: new behaviours join at the next phase boundary, destruction waits for the end of the frame.
/// </summary>
// The lifecycle asks a behaviour's own type whether it overrides the frame callbacks; the annotation
// keeps the methods of every behaviour type for that question in a trimmed or ahead-of-time build.
[System.Diagnostics.CodeAnalysis.DynamicallyAccessedMembers(Lifecycle.CallbackMembers)]
public abstract class Behaviour : Component
{
    internal bool Started { get; set; }

    internal int Order { get; set; }

    /// <summary>Starts a timed routine owned by this behaviour. It runs at once up to its first wait.</summary>
    public Timing.Routine StartRoutine(System.Collections.IEnumerator routine) => World.Routines.Start(this, routine);

    public void StopRoutine(Timing.Routine? routine)
    {
        if (routine != null)
        {
            World.Routines.Stop(routine);
        }
    }

    public void StopAllRoutines() => World.Routines.StopAll(this);

    protected internal virtual void Awake()
    {
    }

    protected internal virtual void OnEnable()
    {
    }

    protected internal virtual void OnDisable()
    {
    }

    protected internal virtual void Start()
    {
    }

    protected internal virtual void Update()
    {
    }

    protected internal virtual void LateUpdate()
    {
    }

    protected internal virtual void FixedUpdate()
    {
    }

    protected internal virtual void OnTriggerEnter(Collider other)
    {
    }

    protected internal virtual void OnApplicationPause(bool paused)
    {
    }

    protected internal virtual void OnApplicationQuit()
    {
    }

    protected internal virtual void OnDestroy()
    {
    }
}

public static class SceneExtensions
{
    /// <summary>True for a component that exists and has not been destroyed.</summary>
    public static bool IsAlive(this Component? component) => component != null && !component.IsDestroyed;

    /// <summary>True for a scene object that exists and has not been destroyed.</summary>
    public static bool IsAlive(this SceneObject? obj) => obj != null && !obj.IsDestroyed;
}
