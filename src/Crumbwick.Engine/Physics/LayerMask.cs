namespace Crumbwick.Engine.Physics;

/// <summary>
/// The names of the 32 physics layers of one engine run. "Default" (0) and "Ignore Raycast" (2) are
/// built in; the game names its own layers at start-up through <see cref="PhysicsLayers.Register"/>.
/// </summary>
public sealed class LayerNames
{
    public const int Count = 32;
    public const int DefaultLayer = 0;
    public const int IgnoreRaycastLayer = 2;

    private readonly string?[] _names = new string?[Count];
    private readonly Dictionary<string, int> _indices = new(StringComparer.Ordinal);

    internal LayerNames()
    {
        Set(DefaultLayer, "Default");
        Set(IgnoreRaycastLayer, "Ignore Raycast");
    }

    /// <summary>
    /// Names a layer. Registering the same name at the same index again does nothing, so a scene may
    /// register on every load; renaming a named layer or giving one name two indices is refused.
    /// </summary>
    public void Register(int index, string name)
    {
        if ((uint)index >= Count)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, "Layers are numbered 0 to 31.");
        }

        if (string.IsNullOrWhiteSpace(name))
        {
            throw new ArgumentException("A layer needs a name.", nameof(name));
        }

        var existing = _names[index];
        if (existing == name)
        {
            return;
        }

        if (existing != null)
        {
            throw new InvalidOperationException($"Layer {index} is already named \"{existing}\".");
        }

        if (_indices.TryGetValue(name, out var other))
        {
            throw new InvalidOperationException($"The name \"{name}\" already belongs to layer {other}.");
        }

        Set(index, name);
    }

    /// <summary>The layer with this name, or −1 when no layer has it.</summary>
    public int NameToLayer(string? name) => name != null && _indices.TryGetValue(name, out var index) ? index : -1;

    /// <summary>The name of the layer, or an empty string for an unnamed or invalid index.</summary>
    public string LayerToName(int index) => (uint)index < Count ? _names[index] ?? string.Empty : string.Empty;

    /// <summary>A mask with a bit for every named layer among <paramref name="names"/>; unknown names add nothing.</summary>
    public int GetMask(params string[] names)
    {
        var mask = 0;
        foreach (var name in names)
        {
            var index = NameToLayer(name);
            if (index >= 0)
            {
                mask |= 1 << index;
            }
        }

        return mask;
    }

    private void Set(int index, string name)
    {
        _names[index] = name;
        _indices[name] = index;
    }
}

/// <summary>Registers the game's layer names in the current engine run.</summary>
public static class PhysicsLayers
{
    /// <inheritdoc cref="LayerNames.Register"/>
    public static void Register(int index, string name) => Physics.CurrentWorld.Layers.Register(index, name);
}

/// <summary>A set of physics layers as a bit mask (bit i stands for layer i).</summary>
public readonly record struct LayerMask(int Value)
{
    public static implicit operator int(LayerMask mask) => mask.Value;

    public static implicit operator LayerMask(int value) => new(value);

    public bool Contains(int layer) => (uint)layer < LayerNames.Count && (Value & (1 << layer)) != 0;

    /// <summary>The layer with this name in the current engine run, or −1.</summary>
    public static int NameToLayer(string? name) => Physics.CurrentWorld.Layers.NameToLayer(name);

    public static string LayerToName(int layer) => Physics.CurrentWorld.Layers.LayerToName(layer);

    /// <summary>A mask of the named layers of the current engine run; unknown names add nothing.</summary>
    public static int GetMask(params string[] names) => Physics.CurrentWorld.Layers.GetMask(names);
}
