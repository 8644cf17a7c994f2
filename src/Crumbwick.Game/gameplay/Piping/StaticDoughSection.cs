using Crumbwick.Engine.Extrusion;
using Crumbwick.Engine.Rendering;

/// <summary>
/// A finished piece of tube cut off a stroke: a spline whose tube is built once, and the dough colliders
/// where that part of the stroke landed. After it is created only its swelling (while it is not baked),
/// its colliders' centres and its material (when a bake keeps its colour) change, until undo or reset
/// destroys it with its colliders and its mesh.
/// </summary>
public sealed class StaticDoughSection : Behaviour
{
    /// <summary>Colliders and caps are spheres of this uniform scale per unit of cross-section scale.</summary>
    public const float SPHERE_SCALE_PER_EXTRUSION_SCALE = 2f * DynamicDoughSection.DOUGH_RADIUS;

    public Spline? m_staticSpline;
    public ShapeExtruder? m_buildShapeExtruder;
    public VolumeMeshBuilder? m_buildVolumeMesh;
    public Transform? m_collidersParent;

    private Material? m_material;

    public Material? Material => m_material;

    /// <summary>The press this piece was cut off; an undo takes all pieces of one press back together.</summary>
    public DoughStroke? Stroke { get; internal set; }

    /// <summary>Control points in the piece.</summary>
    public int PointCount => m_staticSpline?.Count ?? 0;

    public Transform CollidersParent => m_collidersParent ?? Transform;

    /// <summary>The piece cut off the same stroke just before this one, whose last points this piece's start lies inside; or none.</summary>
    public StaticDoughSection? PreviousPiece { get; private set; }

    /// <summary>Whether the tube's start is closed (not when it lies inside <see cref="PreviousPiece"/>).</summary>
    public bool HasStartCap => m_buildVolumeMesh?.StartCap ?? false;

    /// <summary>Whether the tube's end is closed (not while the live tube or a later piece goes on inside it).</summary>
    public bool HasEndCap => m_buildVolumeMesh?.EndCap ?? false;

    /// <summary>Starts this piece inside <paramref name="previous"/>'s end (its start cap is left out), or as a stroke's first piece.</summary>
    public void Follow(StaticDoughSection? previous)
    {
        PreviousPiece = previous;
        if (m_buildVolumeMesh != null)
        {
            m_buildVolumeMesh.StartCap = previous == null;
        }
    }

    /// <summary>Leaves the end cap out while other dough goes on inside the piece's end, or puts it back.</summary>
    public void SetEndCovered(bool covered)
    {
        if (m_buildVolumeMesh != null)
        {
            m_buildVolumeMesh.EndCap = !covered;
        }
    }

    /// <summary>The tube and every visible collider sphere are drawn with <paramref name="m"/>.</summary>
    public void SetMaterial(Material? m)
    {
        m_material = m;
        m_buildVolumeMesh?.SetMaterial(0, m);
        foreach (var child in CollidersParent.Children)
        {
            var renderer = child.SceneObject.GetComponent<MeshRenderer>();
            if (renderer != null)
            {
                renderer.SharedMaterial = m;
            }
        }
    }

    /// <summary>Appends a point at a world position without rebuilding the tube (see <see cref="Refresh"/>).</summary>
    public SceneObject? AddSplineNode(Vector3 pos) => m_staticSpline?.AppendControlPoint(pos, refresh: false);

    /// <summary>Takes a dough collider over, keeping where it is in the world.</summary>
    public void AddCollider(Transform t) => t.SetParent(CollidersParent, worldPositionStays: true);

    /// <summary>Rebuilds the tube (once, in this frame's extrusion pass).</summary>
    public void Refresh() => m_staticSpline?.Refresh();

    public void SetExtrusionScale(float s)
    {
        if (m_buildShapeExtruder != null)
        {
            m_buildShapeExtruder.Scale = s;
        }

        var scale = new Vector3(SPHERE_SCALE_PER_EXTRUSION_SCALE * s);
        foreach (var child in CollidersParent.Children)
        {
            if (child.LocalScale != scale)
            {
                child.LocalScale = scale;
            }
        }
    }

    /// <summary>Every collider's centre back on its landing point (the stage's offset applies only while piping).</summary>
    public void ResetOffsetOfAllColliders()
    {
        foreach (var child in CollidersParent.Children)
        {
            var collider = child.SceneObject.GetComponent<SphereCollider>();
            if (collider != null)
            {
                collider.Center = Vector3.Zero;
            }
        }
    }
}
