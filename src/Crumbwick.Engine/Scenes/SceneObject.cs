namespace Crumbwick.Engine.Scenes;

/// <summary>
/// An object of the scene graph: a name, a tag, a layer, a transform, components, and whether it is
/// switched on. A new object belongs to the scene being built, or else to the active scene; parenting
/// moves it into the parent's scene.
/// </summary>
public sealed class SceneObject
{
    public const string Untagged = "Untagged";

    private readonly List<Component> _components = new();
    private int _layer;
    private bool _activeSelf = true;
    private Scene? _scene;

    public SceneObject(string name = "SceneObject")
        : this(name, World.Current)
    {
    }

    internal SceneObject(string name, World world)
    {
        Name = name;
        World = world;
        Transform = new Transform(this);
        IsInert = world.Construction.IsInert;
        if (!IsInert)
        {
            _scene = world.Scenes.SceneForNewObject;
            _scene?.AddRoot(this);
        }
    }

    public World World { get; }

    public string Name { get; set; }

    public string Tag { get; set; } = Untagged;

    /// <summary>Physics layer index, 0…31. The object's colliders keep a copy for the physics queries' layer filters.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if (_layer == value)
            {
                return;
            }

            _layer = value;
            foreach (var component in _components)
            {
                if (component is Physics.Collider collider)
                {
                    collider.CachedLayer = value;
                }
            }
        }
    }

    public Transform Transform { get; }

    public bool ActiveSelf => _activeSelf;

    /// <summary>True when this object and all its ancestors are switched on (never for a template prototype).</summary>
    public bool ActiveInHierarchy => !IsInert && !IsDestroyed && _activeSelf && (Transform.Parent?.SceneObject.ActiveInHierarchy ?? true);

    /// <summary>The object belongs to a template's prototype: it is read, never woken.</summary>
    public bool IsInert { get; }

    /// <summary>For the root of a template's prototype: the template it was built from.</summary>
    public Template? SourceTemplate { get; internal set; }

    /// <summary>Set once the object has been destroyed at the end of a frame.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>Destruction was requested; it happens at the end of the frame.</summary>
    public bool IsDestroyPending { get; internal set; }

    /// <summary>The scene the object (through its root) belongs to.</summary>
    public Scene? Scene => Transform.Parent == null ? _scene : Transform.Root.SceneObject._scene;

    public IReadOnlyList<Component> Components => _components;

    /// <summary>Where the object sits in its scene's root list while it is a root, or -1.</summary>
    internal int RootSlot { get; set; } = -1;

    public bool CompareTag(string tag) => Tag == tag;

    /// <summary>Switches the object on or off. Components wake, enable and disable as their activity in the hierarchy changes.</summary>
    public void SetActive(bool value)
    {
        if (_activeSelf == value)
        {
            return;
        }

        var wasActive = ActiveInHierarchy;
        _activeSelf = value;
        var isActive = ActiveInHierarchy;
        if (wasActive != isActive)
        {
            World.Lifecycle.OnHierarchyActivityChanged(this, isActive);
        }
    }

    public T AddComponent<T>()
        where T : Component, new()
    {
        var component = new T();
        AttachComponent(component);
        return component;
    }

    public Component AddComponent([System.Diagnostics.CodeAnalysis.DynamicallyAccessedMembers(System.Diagnostics.CodeAnalysis.DynamicallyAccessedMemberTypes.PublicParameterlessConstructor)] Type type)
    {
        var component = (Component)(Activator.CreateInstance(type) ?? throw new InvalidOperationException($"Cannot create {type}."));
        AttachComponent(component);
        return component;
    }

    public T? GetComponent<T>()
        where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                return t;
            }
        }

        return null;
    }

    public bool TryGetComponent<T>(out T component)
        where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public List<T> GetComponents<T>()
        where T : class
    {
        var result = new List<T>();
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                result.Add(t);
            }
        }

        return result;
    }

    /// <summary>The first component of the type on this object or a descendant, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        if (includeInactive || ActiveInHierarchy || IsInert)
        {
            var own = GetComponent<T>();
            if (own != null)
            {
                return own;
            }
        }

        foreach (var child in Transform.Children)
        {
            var found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class
    {
        var result = new List<T>();
        CollectInChildren(result, includeInactive);
        return result;
    }

    /// <summary>The first component of the type on this object or an ancestor.</summary>
    public T? GetComponentInParent<T>()
        where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var found = t.SceneObject.GetComponent<T>();
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Destroys the object, its children and their components at the end of the frame.</summary>
    public static void Destroy(SceneObject? obj)
    {
        if (obj == null || obj.IsDestroyed || obj.IsDestroyPending)
        {
            return;
        }

        obj.World.Lifecycle.RequestDestroy(obj);
    }

    /// <summary>Keeps the object (a root) alive across scene loads.</summary>
    public static void DontDestroyOnLoad(SceneObject obj)
    {
        var root = obj.Transform.Root.SceneObject;
        if (root.IsInert)
        {
            return;
        }

        root.MoveToScene(root.World.Scenes.PersistentScene);
    }

    public override string ToString() => Name;

    internal void MoveToScene(Scene scene)
    {
        if (Transform.Parent != null)
        {
            Transform.SetParent(null, true);
        }

        _scene?.RemoveRoot(this);
        _scene = scene;
        scene.AddRoot(this);
    }

    internal void DetachFromScene()
    {
        if (Transform.Parent == null)
        {
            _scene?.RemoveRoot(this);
        }
    }

    /// <summary>Called after the transform's parent changed: joins the right scene and updates activity.</summary>
    internal void AttachAfterReparent()
    {
        if (IsInert)
        {
            return;
        }

        if (Transform.Parent == null)
        {
            _scene ??= World.Scenes.SceneForNewObject;
            _scene?.AddRoot(this);
        }
        else
        {
            _scene = null;
        }

        World.Lifecycle.RefreshActivity(this);
    }

    internal void RemoveComponentForDestroy(Component component) => _components.Remove(component);

    private void AttachComponent(Component component)
    {
        component.Attach(this);
        _components.Add(component);
        World.Lifecycle.OnComponentAdded(component);
    }

    private void CollectInChildren<T>(List<T> result, bool includeInactive)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy && !IsInert)
        {
            return;
        }

        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                result.Add(t);
            }
        }

        foreach (var child in Transform.Children)
        {
            child.SceneObject.CollectInChildren(result, includeInactive);
        }
    }
}
