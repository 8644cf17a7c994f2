namespace Crumbwick.Engine.Scenes;

public enum LoadSceneMode
{
    /// <summary>Unloads every loaded scene (but the persistent one) first.</summary>
    Single,

    /// <summary>Loads on top of the loaded scenes.</summary>
    Additive,
}

/// <summary>
/// A loaded scene: a name and its root objects in order. Adding and removing a root costs the same
/// with twenty thousand roots as with ten: every root knows its slot in the list (no lookup table to
/// hash into), a removed root leaves a gap, and gaps are closed up once they make up half of the list.
/// </summary>
public sealed class Scene
{
    private readonly List<SceneObject?> _slots = new();
    private int _count;

    internal Scene(string name, int handle)
    {
        Name = name;
        Handle = handle;
    }

    public string Name { get; }

    public int Handle { get; }

    public bool IsLoaded { get; internal set; } = true;

    public int RootCount => _count;

    public IReadOnlyList<SceneObject> GetRootObjects()
    {
        var roots = new SceneObject[_count];
        var n = 0;
        foreach (var obj in _slots)
        {
            if (obj != null)
            {
                roots[n++] = obj;
            }
        }

        return roots;
    }

    public override string ToString() => Name;

    internal void AddRoot(SceneObject obj)
    {
        if (Holds(obj))
        {
            return;
        }

        obj.RootSlot = _slots.Count;
        _slots.Add(obj);
        _count++;
    }

    internal void RemoveRoot(SceneObject obj)
    {
        if (!Holds(obj))
        {
            return;
        }

        var slot = obj.RootSlot;
        obj.RootSlot = -1;
        _slots[slot] = null;
        _count--;
        if (slot == _slots.Count - 1)
        {
            _slots.RemoveAt(slot);
        }
        else if (_slots.Count > 32 && _count * 2 < _slots.Count)
        {
            Compact();
        }
    }

    internal int RootIndexOf(SceneObject obj)
    {
        if (!Holds(obj))
        {
            return -1;
        }

        var index = 0;
        for (var i = 0; i < obj.RootSlot; i++)
        {
            if (_slots[i] != null)
            {
                index++;
            }
        }

        return index;
    }

    internal void MoveRoot(SceneObject obj, int index)
    {
        if (!Holds(obj))
        {
            return;
        }

        Compact();
        _slots.RemoveAt(obj.RootSlot);
        _slots.Insert(Math.Clamp(index, 0, _slots.Count), obj);
        Reindex();
    }

    /// <summary>True when the object is one of this scene's roots: its slot here holds it.</summary>
    private bool Holds(SceneObject obj)
    {
        var slot = obj.RootSlot;
        return slot >= 0 && slot < _slots.Count && ReferenceEquals(_slots[slot], obj);
    }

    private void Compact()
    {
        _slots.RemoveAll(static o => o == null);
        Reindex();
    }

    private void Reindex()
    {
        for (var i = 0; i < _slots.Count; i++)
        {
            _slots[i]!.RootSlot = i;
        }
    }
}

/// <summary>
/// Scenes by name. A scene is a named builder that creates its root objects; loading runs it inside a
/// construction scope, so all its components wake together when it is built. Unloading destroys its
/// objects at the end of the frame.
/// </summary>
public sealed class SceneService
{
    public const string PersistentSceneName = "DontDestroyOnLoad";

    private readonly World _world;
    private readonly Dictionary<string, Action<Scene>> _builders = new(StringComparer.Ordinal);
    private readonly List<Scene> _loaded = new();
    private readonly Stack<Scene> _building = new();
    private readonly List<(Scene Scene, LoadSceneMode Mode)> _pending = new();
    private int _nextHandle = 1;

    internal SceneService(World world)
    {
        _world = world;
        PersistentScene = new Scene(PersistentSceneName, 0);
        ActiveScene = new Scene("Untitled", _nextHandle++);
        _loaded.Add(ActiveScene);
    }

    /// <summary>Objects kept across scene loads live here.</summary>
    public Scene PersistentScene { get; }

    /// <summary>New objects made outside a scene build join this scene.</summary>
    public Scene ActiveScene { get; set; }

    public IReadOnlyList<Scene> LoadedScenes => _loaded;

    internal Scene SceneForNewObject => _building.Count > 0 ? _building.Peek() : ActiveScene;

    public void Register(string name, Action<Scene> builder) => _builders[name] = builder;

    public bool IsRegistered(string name) => _builders.ContainsKey(name);

    public IEnumerable<string> RegisteredNames => _builders.Keys;

    public Scene? GetLoaded(string name) => _loaded.FirstOrDefault(s => s.Name == name);

    /// <summary>
    /// Asks for a scene to be loaded by name; it is built at the start of the next frame, before the
    /// physics steps (so everything already in the scenes has woken when its objects wake). An unknown
    /// name loads nothing and logs one error line. In single mode the loaded scenes are unloaded first
    /// and the new scene becomes active; an additive load keeps the active scene unless none is left.
    /// Returns the scene, not yet loaded, or none for an unknown name.
    /// </summary>
    public Scene? Load(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        if (!_builders.ContainsKey(name))
        {
            Platform.Log.Error($"Scene '{name}' couldn't be loaded because it is not registered.");
            return null;
        }

        var scene = new Scene(name, _nextHandle++) { IsLoaded = false };
        _pending.Add((scene, mode));
        return scene;
    }

    /// <summary>Scenes asked for and not built yet.</summary>
    public int PendingLoads => _pending.Count;

    /// <summary>Builds the scenes asked for, in order; the frame loop calls it at the start of every frame.</summary>
    public void ProcessPendingLoads()
    {
        for (var round = 0; round < 16 && _pending.Count > 0; round++)
        {
            var batch = _pending.ToArray();
            _pending.Clear();
            foreach (var (scene, mode) in batch)
            {
                Build(scene, mode);
            }
        }
    }

    private void Build(Scene loaded, LoadSceneMode mode)
    {
        if (mode == LoadSceneMode.Single)
        {
            foreach (var scene in _loaded.ToArray())
            {
                UnloadCore(scene);
            }
        }

        loaded.IsLoaded = true;
        _loaded.Add(loaded);
        if (mode == LoadSceneMode.Single || !ActiveScene.IsLoaded)
        {
            ActiveScene = loaded;
        }

        using (_world.Construction.Begin())
        {
            _building.Push(loaded);
            try
            {
                _builders[loaded.Name](loaded);
            }
            finally
            {
                _building.Pop();
            }
        }
    }

    /// <summary>Unloads a scene: it leaves the loaded list now, its objects are destroyed at the end of the frame.</summary>
    public void Unload(Scene scene)
    {
        if (!UnloadCore(scene))
        {
            return;
        }

        if (ActiveScene == scene)
        {
            ActiveScene = _loaded.Count > 0 ? _loaded[0] : CreateEmptyActive();
        }
    }

    private bool UnloadCore(Scene scene)
    {
        if (!scene.IsLoaded || scene == PersistentScene)
        {
            return false;
        }

        scene.IsLoaded = false;
        _loaded.Remove(scene);
        foreach (var root in scene.GetRootObjects())
        {
            SceneObject.Destroy(root);
        }

        return true;
    }

    /// <summary>Unloads the loaded scene of that name, or cancels its pending load.</summary>
    public bool Unload(string name)
    {
        var pending = _pending.FindIndex(p => p.Scene.Name == name);
        if (pending >= 0)
        {
            _pending.RemoveAt(pending);
            return true;
        }

        var scene = GetLoaded(name);
        if (scene == null)
        {
            return false;
        }

        Unload(scene);
        return true;
    }

    private Scene CreateEmptyActive()
    {
        var scene = new Scene("Untitled", _nextHandle++);
        _loaded.Add(scene);
        return scene;
    }
}

/// <summary>Static access to the current engine's scenes.</summary>
public static class SceneManager
{
    public static SceneService Service => World.Current.Scenes;

    public static Scene? LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single) => Service.Load(name, mode);

    public static bool UnloadScene(string name) => Service.Unload(name);

    public static void UnloadScene(Scene scene) => Service.Unload(scene);

    public static Scene GetActiveScene() => Service.ActiveScene;

    public static void SetActiveScene(Scene scene) => Service.ActiveScene = scene;
}
