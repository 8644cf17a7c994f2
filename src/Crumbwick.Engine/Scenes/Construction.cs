namespace Crumbwick.Engine.Scenes;

/// <summary>
/// A construction scope: while a scene or template is being built, components added are not woken at
/// once; they wake together, in the order they were added, when the outermost scope ends. This way
/// an authored object's fields are all set before its first callback. An inert scope builds a
/// template's prototype, whose objects never wake.
/// </summary>
public sealed class Construction
{
    private readonly World _world;
    private readonly List<Component> _deferred = new();
    private readonly HashSet<Component> _deferredSet = new();
    private int _depth;
    private int _inertDepth;

    internal Construction(World world)
    {
        _world = world;
    }

    public bool IsActive => _depth > 0;

    public bool IsInert => _inertDepth > 0;

    /// <summary>Begins a scope; dispose the result to end it.</summary>
    public Scope Begin(bool inert = false)
    {
        _depth++;
        if (inert)
        {
            _inertDepth++;
        }

        return new Scope(this, inert);
    }

    internal bool TryDefer(Component component)
    {
        if (_depth == 0)
        {
            return false;
        }

        _deferred.Add(component);
        _deferredSet.Add(component);
        return true;
    }

    internal bool IsDeferred(Component component) => _deferredSet.Contains(component);

    private void End(bool inert)
    {
        if (inert)
        {
            _inertDepth--;
        }

        _depth--;
        if (_depth > 0)
        {
            return;
        }

        var batch = _deferred.ToArray();
        _deferred.Clear();
        _deferredSet.Clear();
        foreach (var component in batch)
        {
            _world.Lifecycle.WakeAfterConstruction(component);
        }
    }

    public readonly struct Scope : IDisposable
    {
        private readonly Construction _owner;
        private readonly bool _inert;

        internal Scope(Construction owner, bool inert)
        {
            _owner = owner;
            _inert = inert;
        }

        public void Dispose() => _owner.End(_inert);
    }
}
