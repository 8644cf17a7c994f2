using System.Numerics;
using Crumbwick.Engine.Animation;
using Crumbwick.Engine.Scenes;

namespace Crumbwick.Engine.Rendering;

/// <summary>
/// Base of everything drawn in the 3D view. A renderer holds shared materials; reading
/// <see cref="Material"/> gives the renderer its own copy first (so changing it leaves other objects
/// alone), while <see cref="SharedMaterial"/> is the material as assigned. Only live renderers are drawn.
/// </summary>
public abstract class Renderer : Component
{
    private Material?[] _materials = new Material?[1];
    private bool _instanced;

    internal int RegistryIndex { get; set; } = -1;

    /// <summary>Transparent renderers with a higher order draw later (on top) than those of lower order.</summary>
    public int SortingOrder { get; set; }

    public Material? SharedMaterial
    {
        get => _materials.Length > 0 ? _materials[0] : null;
        set
        {
            if (_materials.Length == 0)
            {
                _materials = new Material?[1];
            }

            _materials[0] = value;
            _instanced = false;
        }
    }

    public Material?[] SharedMaterials
    {
        get => (Material?[])_materials.Clone();
        set
        {
            _materials = value == null ? new Material?[1] : (Material?[])value.Clone();
            _instanced = false;
        }
    }

    /// <summary>The renderer's own copy of its first material, made on first access.</summary>
    public Material? Material
    {
        get
        {
            InstanceMaterials();
            return SharedMaterial;
        }
        set => SharedMaterial = value;
    }

    public Material?[] Materials
    {
        get
        {
            InstanceMaterials();
            return SharedMaterials;
        }
        set => SharedMaterials = value;
    }

    /// <summary>
    /// The material a host draws with: the first one as it stands, shared or already the renderer's own,
    /// without making a copy (reading <see cref="Material"/> would make one).
    /// </summary>
    public Material? MaterialForDrawing => _materials.Length > 0 ? _materials[0] : null;

    internal override void InternalLiveChanged(bool live) => World.GetSystem<RenderingSystem>().SetLive(this, live);

    internal override void InternalDestroyed() => World.GetSystem<RenderingSystem>().SetLive(this, false);

    private void InstanceMaterials()
    {
        if (_instanced)
        {
            return;
        }

        for (var i = 0; i < _materials.Length; i++)
        {
            if (_materials[i] != null)
            {
                _materials[i] = new Material(_materials[i]!) { Name = _materials[i]!.Name + " (Instance)" };
            }
        }

        _instanced = true;
    }
}

/// <summary>
/// Holds the mesh a <see cref="MeshRenderer"/> on the same object draws. With <see cref="OwnsMesh"/> the
/// mesh is destroyed (its GPU copy freed) when the filter or its object is destroyed — for meshes made
/// for this one object, like a dough tube.
/// </summary>
public sealed class MeshFilter : Component
{
    public Mesh? Mesh { get; set; }

    public bool OwnsMesh { get; set; }

    /// <summary>The same mesh (meshes are never copied implicitly).</summary>
    public Mesh? SharedMesh
    {
        get => Mesh;
        set => Mesh = value;
    }

    internal override void InternalDestroyed()
    {
        if (OwnsMesh)
        {
            Mesh?.Destroy();
        }
    }
}

/// <summary>Draws the mesh of the <see cref="MeshFilter"/> on its object with its first material (a lit grey one when none is set).</summary>
public sealed class MeshRenderer : Renderer
{
    private MeshFilter? _filter;

    /// <summary>What a host's merged batches know of this renderer (see <see cref="StaticBatches"/>), kept here so they need no lookup.</summary>
    internal object? BatchMember { get; set; }

    /// <summary>The mesh drawn: the one of the object's mesh filter, or none.</summary>
    public Mesh? Mesh
    {
        get
        {
            if (_filter == null || _filter.IsDestroyed)
            {
                _filter = SceneObject.GetComponent<MeshFilter>();
            }

            return _filter?.Mesh;
        }
    }
}

/// <summary>
/// Draws a sprite as a textured quad in the 3D view, tinted by <see cref="Color"/> (alpha included).
/// The quad lies in the object's local xy plane, or with <see cref="Billboard"/> faces the camera
/// (keeping the object's position and scale). Its size is the sprite's size in world units, or
/// <see cref="Size"/> when set, times the object's scale.
/// </summary>
public sealed class SpriteRenderer : Renderer
{
    public Sprite? Sprite { get; set; }

    public Color Color { get; set; } = Color.White;

    public bool Billboard { get; set; }

    public bool FlipX { get; set; }

    public bool FlipY { get; set; }

    /// <summary>Overrides the sprite's own size, in local units.</summary>
    public Vector2? Size { get; set; }

    /// <summary>The quad's size in local units.</summary>
    public Vector2 LocalSize => Size ?? Sprite?.Size ?? Vector2.One;
}

public enum LineAlignment
{
    /// <summary>The ribbon turns to face the camera.</summary>
    View,

    /// <summary>The ribbon lies flat in the object's local xy plane (its width across, facing its z axis).</summary>
    TransformZ,
}

/// <summary>
/// A polyline drawn as a ribbon: its positions in world space (or in the object's local space), a width
/// along the line from <see cref="WidthCurve"/> (0…1 along the line) times <see cref="WidthMultiplier"/>,
/// or from <see cref="StartWidth"/> to <see cref="EndWidth"/>; colour from start to end, times the
/// material's colour.
/// </summary>
public sealed class LineRenderer : Renderer
{
    private readonly List<Vector3> _positions = new();

    public bool UseWorldSpace { get; set; } = true;

    public bool Loop { get; set; }

    public LineAlignment Alignment { get; set; } = LineAlignment.View;

    public float StartWidth { get; set; } = 0.1f;

    public float EndWidth { get; set; } = 0.1f;

    /// <summary>When set, the width at a fraction t along the line is WidthCurve(t) × WidthMultiplier.</summary>
    public AnimationCurve? WidthCurve { get; set; }

    public float WidthMultiplier { get; set; } = 1f;

    public Color StartColor { get; set; } = Color.White;

    public Color EndColor { get; set; } = Color.White;

    /// <summary>Counts changes of the positions.</summary>
    public int Version { get; private set; }

    public int PositionCount
    {
        get => _positions.Count;
        set
        {
            value = Math.Max(0, value);
            if (value < _positions.Count)
            {
                _positions.RemoveRange(value, _positions.Count - value);
            }

            while (_positions.Count < value)
            {
                _positions.Add(Vector3.Zero);
            }

            Version++;
        }
    }

    public IReadOnlyList<Vector3> Positions => _positions;

    public Vector3 GetPosition(int index) => _positions[index];

    public void SetPosition(int index, Vector3 position)
    {
        _positions[index] = position;
        Version++;
    }

    /// <summary>Replaces all positions (and the count).</summary>
    public void SetPositions(ReadOnlySpan<Vector3> positions)
    {
        _positions.Clear();
        foreach (var p in positions)
        {
            _positions.Add(p);
        }

        Version++;
    }

    public void SetPositions(IEnumerable<Vector3> positions) => SetPositions(positions.ToArray());

    /// <summary>Width at a fraction 0…1 along the line.</summary>
    public float WidthAt(float t)
    {
        t = VectorMath.Clamp01(t);
        return WidthCurve != null ? WidthCurve.Evaluate(t) * WidthMultiplier : VectorMath.Lerp(StartWidth, EndWidth, t) * WidthMultiplier;
    }

    public Color ColorAt(float t) => Color.Lerp(StartColor, EndColor, t);

    /// <summary>A point of the line in world space.</summary>
    public Vector3 WorldPosition(int index) => UseWorldSpace ? _positions[index] : Transform.TransformPoint(_positions[index]);
}
