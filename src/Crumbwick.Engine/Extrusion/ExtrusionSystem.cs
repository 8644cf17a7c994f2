using Crumbwick.Engine.Hosting;

namespace Crumbwick.Engine.Extrusion;

/// <summary>
/// Rebuilds the tubes whose splines were refreshed, once per frame in the animation step (after the
/// frame callbacks and timed routines, before the after-frame callbacks and drawing), so that any number of
/// appends, deletions and refreshes in a frame cost one rebuild and the tube drawn is always that frame's.
/// </summary>
public sealed class ExtrusionSystem : EngineSystem
{
    /// <inheritdoc/>
    public override int Order => SystemOrder.TubeRebuild;

    private readonly List<VolumeMeshBuilder> _dirty = new();
    private readonly List<VolumeMeshBuilder> _building = new();

    /// <summary>Tubes waiting for the next pass.</summary>
    public int Pending => _dirty.Count;

    /// <summary>Tubes rebuilt in the last pass.</summary>
    public int RebuiltLastPass { get; private set; }

    internal void Enqueue(VolumeMeshBuilder builder) => _dirty.Add(builder);

    /// <summary>Rebuilds every waiting tube now.</summary>
    public void Flush()
    {
        RebuiltLastPass = 0;
        if (_dirty.Count == 0)
        {
            return;
        }

        _building.Clear();
        _building.AddRange(_dirty);
        _dirty.Clear();
        foreach (var builder in _building)
        {
            if (builder.IsDirty && !builder.IsDestroyed)
            {
                builder.Rebuild();
                RebuiltLastPass++;
            }
        }

        _building.Clear();
    }

    protected internal override void Animate(float deltaTime) => Flush();
}
