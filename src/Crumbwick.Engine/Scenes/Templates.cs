using System.Numerics;
using Crumbwick.Engine.Platform;

namespace Crumbwick.Engine.Scenes;

/// <summary>
/// A template registered under a resource path: a builder that makes a fresh object tree. Its
/// prototype is one built copy that never wakes, for reading authored values.
/// </summary>
public sealed class Template
{
    private readonly World _world;
    private readonly Func<SceneObject> _builder;
    private SceneObject? _prototype;

    internal Template(World world, string path, Func<SceneObject> builder)
    {
        _world = world;
        Path = path;
        _builder = builder;
    }

    public string Path { get; }

    /// <summary>An inert copy: read its components' authored values; it is in no scene and never wakes.</summary>
    public SceneObject Prototype
    {
        get
        {
            if (_prototype == null)
            {
                using (_world.Construction.Begin(inert: true))
                {
                    _prototype = _builder();
                    _prototype.SourceTemplate = this;
                }
            }

            return _prototype;
        }
    }

    /// <summary>Builds a copy under <paramref name="parent"/> keeping the template's local placement.</summary>
    public SceneObject Instantiate(Transform? parent = null)
    {
        using (_world.Construction.Begin())
        {
            var obj = _builder();
            if (parent != null)
            {
                obj.Transform.SetParent(parent, worldPositionStays: false);
            }

            return obj;
        }
    }

    /// <summary>Builds a copy placed at a world position and rotation, optionally under a parent.</summary>
    public SceneObject Instantiate(Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        using (_world.Construction.Begin())
        {
            var obj = _builder();
            if (parent != null)
            {
                obj.Transform.SetParent(parent, worldPositionStays: false);
            }

            obj.Transform.SetPositionAndRotation(position, rotation);
            return obj;
        }
    }

    internal Template WithoutPrototype() => new(_world, Path, _builder);

    /// <summary>
    /// Builds a copy of the template whose prototype carries <paramref name="prototypeComponent"/> on its
    /// root and returns the matching component of the copy (authored code often holds a template through
    /// the component it cares about).
    /// </summary>
    public static T Instantiate<T>(T prototypeComponent, Transform? parent = null)
        where T : Component
    {
        var template = prototypeComponent.SceneObject.SourceTemplate
            ?? throw new InvalidOperationException($"'{prototypeComponent.Name}' is not the root of a template's prototype.");
        return template.Instantiate(parent).GetComponent<T>()
            ?? throw new InvalidOperationException($"Template '{template.Path}' built no {typeof(T).Name} on its root.");
    }

    /// <summary>Builds a copy and returns the component of the type on its root.</summary>
    public T? Instantiate<T>(Transform? parent = null)
        where T : class => Instantiate(parent).GetComponent<T>();
}

/// <summary>Templates by resource path, for example "Prefabs/Screens/StartScreen".</summary>
public sealed class TemplateRegistry
{
    private readonly World _world;
    private readonly Dictionary<string, Template> _templates = new(StringComparer.Ordinal);

    internal TemplateRegistry(World world)
    {
        _world = world;
    }

    public void Register(string path, Func<SceneObject> builder) => _templates[path] = new Template(_world, path, builder);

    public bool Exists(string path) => _templates.ContainsKey(path);

    /// <summary>The registered paths, in no particular order.</summary>
    public IReadOnlyCollection<string> Paths => _templates.Keys;

    /// <summary>The template at the path, or none with one error line naming the path.</summary>
    public Template? Load(string path)
    {
        if (_templates.TryGetValue(path, out var template))
        {
            return template;
        }

        Log.Error($"Resource not found: \"{path}\"");
        return null;
    }

    /// <summary>Forgets built prototypes; they are rebuilt when next read.</summary>
    public void UnloadUnused()
    {
        foreach (var path in _templates.Keys.ToArray())
        {
            var old = _templates[path];
            _templates[path] = old.WithoutPrototype();
        }
    }
}

/// <summary>Static access to the current engine's templates.</summary>
public static class Resources
{
    public static Template? Load(string path) => World.Current.Templates.Load(path);

    public static void UnloadUnusedAssets() => World.Current.Templates.UnloadUnused();
}
