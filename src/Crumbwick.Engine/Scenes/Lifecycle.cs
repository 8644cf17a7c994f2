using Crumbwick.Engine.Physics;
using System.Diagnostics.CodeAnalysis;
using Crumbwick.Engine.Platform;

namespace Crumbwick.Engine.Scenes;

/// <summary>
/// Wakes, enables, disables and destroys components and calls the behaviours' callbacks in the
/// documented order. Lists of behaviours only grow during a frame (new ones are appended and not
/// called before the next phase); destroyed ones are removed at the end of the frame, so callbacks
/// may create, enable and destroy freely.
/// </summary>
internal sealed class Lifecycle
{
    /// <summary>The members of a behaviour type that <see cref="CallbackTable"/> looks at (kept on every behaviour type).</summary>
    internal const DynamicallyAccessedMemberTypes CallbackMembers = DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods;

    private readonly World _world;
    private readonly WakeOrderList<Behaviour> _all = new();
    private readonly WakeOrderList<Behaviour> _updates = new();
    private readonly WakeOrderList<Behaviour> _lateUpdates = new();
    private readonly WakeOrderList<Behaviour> _fixedUpdates = new();
    private readonly List<Behaviour> _pendingStart = new();
    private readonly List<object> _destroyQueue = new();
    private readonly WakeOrderList<Component> _live = new();
    private int _order;
    private int _wakeOrder;
    private int _deadSinceCompact;

    public Lifecycle(World world)
    {
        _world = world;
    }

    /// <summary>Every awake component that is not destroyed, in waking order (for find-by-type).</summary>
    public WakeOrderList<Component> Awake => _live;

    public int BehaviourCount => _all.Count;

    public void OnComponentAdded(Component component)
    {
        var obj = component.SceneObject;
        if (obj.IsInert)
        {
            return;
        }

        if (_world.Construction.TryDefer(component))
        {
            return;
        }

        if (obj.ActiveInHierarchy)
        {
            Wake(component);
        }
    }

    /// <summary>Wakes a component built inside a construction scope once the scope ends.</summary>
    public void WakeAfterConstruction(Component component)
    {
        if (!component.IsDestroyed && !component.IsDestroyPending && component.SceneObject.ActiveInHierarchy)
        {
            Wake(component);
        }
    }

    public void OnHierarchyActivityChanged(SceneObject obj, bool active)
    {
        var objects = new List<SceneObject>();
        CollectActiveSubtree(obj, objects, active);
        RefreshObjects(objects);
    }

    /// <summary>Re-evaluates activity of an object's subtree after re-parenting.</summary>
    public void RefreshActivity(SceneObject obj)
    {
        var objects = new List<SceneObject>();
        CollectSubtree(obj, objects);
        RefreshObjects(objects);
    }

    public void RefreshLive(Component component)
    {
        var live = component.Awoken && !component.Finished && !component.IsDestroyed && component.Enabled && component.SceneObject.ActiveInHierarchy;
        if (live == component.IsLive)
        {
            return;
        }

        component.IsLive = live;
        component.InternalLiveChanged(live);
        if (component is not Behaviour behaviour)
        {
            return;
        }

        if (live)
        {
            Call(behaviour, static b => b.OnEnable());
            if (!behaviour.Started)
            {
                _pendingStart.Add(behaviour);
            }
        }
        else
        {
            Call(behaviour, static b => b.OnDisable());
        }
    }

    /// <summary>Start callbacks for every live behaviour that has not started yet, including ones created by those callbacks.</summary>
    public void FlushStarts()
    {
        for (var round = 0; round < 64 && _pendingStart.Count > 0; round++)
        {
            var batch = _pendingStart.ToArray();
            _pendingStart.Clear();
            foreach (var behaviour in batch)
            {
                if (behaviour.IsLive && !behaviour.Started)
                {
                    behaviour.Started = true;
                    Call(behaviour, static b => b.Start());
                }
            }
        }
    }

    public void FixedUpdate() => Run(_fixedUpdates, static b => b.FixedUpdate());

    public void Update() => Run(_updates, static b => b.Update());

    public void LateUpdate() => Run(_lateUpdates, static b => b.LateUpdate());

    public void ApplicationPause(bool paused)
    {
        var count = _all.Count;
        for (var i = 0; i < count; i++)
        {
            var b = _all[i];
            if (b != null && b.Awoken && !b.IsDestroyed)
            {
                Call(b, x => x.OnApplicationPause(paused));
            }
        }
    }

    public void ApplicationQuit()
    {
        var count = _all.Count;
        for (var i = 0; i < count; i++)
        {
            var b = _all[i];
            if (b != null && b.Awoken && !b.IsDestroyed)
            {
                Call(b, static x => x.OnApplicationQuit());
            }
        }
    }

    /// <summary>Delivers a trigger entry to every live behaviour on the object.</summary>
    public void DeliverTriggerEnter(SceneObject receiver, Collider other)
    {
        foreach (var component in receiver.Components.ToArray())
        {
            if (component is Behaviour b && b.IsLive)
            {
                Call(b, x => x.OnTriggerEnter(other));
            }
        }
    }

    public void RequestDestroy(SceneObject obj)
    {
        obj.IsDestroyPending = true;
        _destroyQueue.Add(obj);
    }

    public void RequestDestroy(Component component)
    {
        component.IsDestroyPending = true;
        _destroyQueue.Add(component);
    }

    /// <summary>Carries out the destructions requested during the frame, including those requested by destruction callbacks.</summary>
    public void ProcessDestroyQueue()
    {
        if (_destroyQueue.Count == 0)
        {
            return;
        }

        for (var round = 0; round < 64 && _destroyQueue.Count > 0; round++)
        {
            var batch = _destroyQueue.ToArray();
            _destroyQueue.Clear();
            foreach (var item in batch)
            {
                if (item is SceneObject obj)
                {
                    DestroyObjectNow(obj);
                }
                else if (item is Component component)
                {
                    DestroyComponentNow(component);
                }
            }
        }

        // Destroyed components are let go at once and every pass skips the empty entries, so the lists
        // are compacted only once the dead make up a good share of them: a frame that destroys one
        // object among thousands costs no full pass.
        if (_deadSinceCompact > 64 && _deadSinceCompact * 4 > _live.Count)
        {
            _deadSinceCompact = 0;
            _all.Compact();
            _updates.Compact();
            _lateUpdates.Compact();
            _fixedUpdates.Compact();
            _live.Compact();
        }
    }

    /// <summary>Destroys every object at once (engine shutdown); no callbacks run.</summary>
    public void Clear()
    {
        _destroyQueue.Clear();
        _pendingStart.Clear();
    }

    /// <summary>
    /// Destroys an object's subtree: every live component is disabled, then every awake one gets its
    /// destruction callback, and only then are they all marked destroyed, so components can still
    /// reach their siblings (to free a mesh, say) from those callbacks.
    /// </summary>
    private void DestroyObjectNow(SceneObject obj)
    {
        if (obj.IsDestroyed)
        {
            return;
        }

        var objects = new List<SceneObject>();
        CollectSubtree(obj, objects);
        foreach (var o in objects)
        {
            o.IsDestroyPending = true;
            foreach (var component in o.Components)
            {
                component.IsDestroyPending = true;
            }
        }

        foreach (var o in objects)
        {
            foreach (var component in o.Components.ToArray())
            {
                DisableForDestroy(component);
            }
        }

        foreach (var o in objects)
        {
            foreach (var component in o.Components.ToArray())
            {
                FinishComponent(component);
            }
        }

        foreach (var o in objects)
        {
            foreach (var component in o.Components)
            {
                component.IsDestroyed = true;
                _deadSinceCompact++;
                Forget(component);
            }

            _world.Routines.StopAllOn(o);
            o.IsDestroyed = true;
        }

        obj.DetachFromScene();
        obj.Transform.DetachFromParentForDestroy();
    }

    private void DestroyComponentNow(Component component)
    {
        if (component.Finished)
        {
            return;
        }

        DisableForDestroy(component);
        FinishComponent(component);
        component.IsDestroyed = true;
        _deadSinceCompact++;
        Forget(component);
        component.SceneObject.RemoveComponentForDestroy(component);
    }

    /// <summary>Lets the lists go of a destroyed component.</summary>
    private void Forget(Component component)
    {
        if (!component.Awoken)
        {
            return;
        }

        _live.Forget(component);
        if (component is Behaviour behaviour)
        {
            _all.Forget(behaviour);
            _updates.Forget(behaviour);
            _lateUpdates.Forget(behaviour);
            _fixedUpdates.Forget(behaviour);
        }
    }

    private void DisableForDestroy(Component component)
    {
        if (!component.IsLive)
        {
            return;
        }

        component.IsLive = false;
        component.InternalLiveChanged(false);
        if (component is Behaviour behaviour)
        {
            Call(behaviour, static b => b.OnDisable());
        }
    }

    /// <summary>Runs a component's destruction callbacks once (none for a component that never woke).</summary>
    private void FinishComponent(Component component)
    {
        if (component.Finished)
        {
            return;
        }

        component.Finished = true;
        component.IsDestroyPending = true;
        if (!component.Awoken)
        {
            return;
        }

        component.InternalDestroyed();
        if (component is Behaviour behaviour)
        {
            _world.Routines.StopAll(behaviour);
            Call(behaviour, static b => b.OnDestroy());
        }
    }

    private void Wake(Component component)
    {
        if (component.Awoken || component.IsDestroyed)
        {
            return;
        }

        component.Awoken = true;
        component.WakeOrder = _wakeOrder++;
        _live.Add(component);
        if (component is Behaviour behaviour)
        {
            behaviour.Order = _order++;
            _all.Add(behaviour);
            var callbacks = CallbackTable.For(behaviour);
            if (callbacks.HasUpdate)
            {
                _updates.Add(behaviour);
            }

            if (callbacks.HasLateUpdate)
            {
                _lateUpdates.Add(behaviour);
            }

            if (callbacks.HasFixedUpdate)
            {
                _fixedUpdates.Add(behaviour);
            }
        }

        component.InternalAwake();
        if (component is Behaviour b2)
        {
            Call(b2, static b => b.Awake());
        }

        if (!component.IsDestroyed)
        {
            RefreshLive(component);
        }
    }

    private void Run(WakeOrderList<Behaviour> list, Action<Behaviour> callback)
    {
        var count = list.Count;
        for (var i = 0; i < count; i++)
        {
            var b = list[i];
            if (b != null && b.IsLive && b.Started)
            {
                Call(b, callback);
            }
        }
    }

    private void Call(Behaviour behaviour, Action<Behaviour> callback)
    {
        if (!_world.Options.CatchCallbackExceptions)
        {
            callback(behaviour);
            return;
        }

        try
        {
            callback(behaviour);
        }
        catch (Exception e)
        {
            _world.CallbackExceptions++;
            Log.Error($"{behaviour.GetType().Name} on '{behaviour.SceneObject.Name}': {e}");
        }
    }

    /// <summary>Wakes components that became active for the first time, refreshes the others, and stops routines on objects now inactive.</summary>
    private void RefreshObjects(List<SceneObject> objects)
    {
        foreach (var o in objects)
        {
            var active = o.ActiveInHierarchy;
            foreach (var component in o.Components.ToArray())
            {
                if (!component.Awoken)
                {
                    if (active && !_world.Construction.IsDeferred(component))
                    {
                        Wake(component);
                    }
                }
                else
                {
                    RefreshLive(component);
                }
            }

            if (!active)
            {
                _world.Routines.StopAllOn(o);
            }
        }
    }

    private static void CollectSubtree(SceneObject obj, List<SceneObject> into)
    {
        into.Add(obj);
        foreach (var child in obj.Transform.Children)
        {
            CollectSubtree(child.SceneObject, into);
        }
    }

    /// <summary>Objects of the subtree whose activity in the hierarchy now equals <paramref name="active"/> because of the change at the root.</summary>
    private static void CollectActiveSubtree(SceneObject obj, List<SceneObject> into, bool active)
    {
        into.Add(obj);
        foreach (var child in obj.Transform.Children)
        {
            if (child.SceneObject.ActiveSelf)
            {
                CollectActiveSubtree(child.SceneObject, into, active);
            }
        }
    }

    /// <summary>Which frame callbacks a behaviour type overrides, so behaviours without them cost nothing per frame.</summary>
    private static class CallbackTable
    {
        private static readonly Dictionary<Type, Entry> Cache = new();

        // The type comes from the behaviour itself: its annotated base type keeps the callbacks of every
        // behaviour type for the look-up below, also in an ahead-of-time build.
        public static Entry For(Behaviour behaviour) => For(behaviour.GetType());

        private static Entry For([DynamicallyAccessedMembers(CallbackMembers)] Type type)
        {
            lock (Cache)
            {
                if (!Cache.TryGetValue(type, out var entry))
                {
                    entry = new Entry(Overrides(type, nameof(Behaviour.Update)), Overrides(type, nameof(Behaviour.LateUpdate)), Overrides(type, nameof(Behaviour.FixedUpdate)));
                    Cache[type] = entry;
                }

                return entry;
            }
        }

        private static bool Overrides([DynamicallyAccessedMembers(CallbackMembers)] Type type, string name)
        {
            var method = type.GetMethod(name, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public, Type.EmptyTypes);
            return method != null && method.DeclaringType != typeof(Behaviour);
        }

        public readonly record struct Entry(bool HasUpdate, bool HasLateUpdate, bool HasFixedUpdate);
    }
}
