using System.Numerics;
using Crumbwick.Engine.Scenes;

namespace Crumbwick.Engine.Extrusion;

/// <summary>
/// A curve through control points that are scene objects: children of the spline's object, in the
/// order of <see cref="ControlPoints"/>. The tube follows each point's local position; a point's local
/// scale (x, y) scales the cross-section there, and its rotation's up axis is the up the cross-section
/// leans towards (see <see cref="ShapeExtruder.ControlPointUpWeight"/>). Code may move points directly
/// (their transforms are read at every rebuild); <see cref="Refresh"/> asks for the tube to be rebuilt,
/// which happens once per frame, after the frame's updates and timed routines, however often it was asked.
/// <para>
/// <see cref="StartDistance"/> is the length of tube that came before the first point: deleting the first
/// point adds the length of its segment, and a spline copied from part of another takes over the other's
/// value, so texture coordinates along the tube and the spacing of its rings match on both sides of a cut.
/// </para>
/// </summary>
public sealed class Spline : Component
{
    /// <summary>Deleted points kept for reuse, so a spline that grows at one end while it is cut at the other allocates nothing.</summary>
    private const int MaxSparePoints = 64;

    private readonly List<Transform> _points = new();
    private readonly Stack<SceneObject> _spare = new();
    private VolumeMeshBuilder? _builder;

    /// <summary>Counts appends, deletions and refreshes.</summary>
    public int Version { get; private set; }

    /// <summary>Length of tube before the first control point (see the class notes). Not negative.</summary>
    public double StartDistance { get; set; }

    /// <summary>Set by <see cref="SetDirtyAll"/>; cleared when the tube has been rebuilt.</summary>
    public bool IsAllDirty { get; internal set; }

    public int Count => _points.Count;

    /// <summary>The control points in order.</summary>
    public IReadOnlyList<Transform> ControlPoints => _points;

    /// <summary>
    /// Appends a control point at a world position. The point is a new child object of the spline's
    /// object, unrotated and unscaled. Without <paramref name="refresh"/> the tube is not rebuilt for it
    /// (call <see cref="Refresh"/> after a batch of appends).
    /// </summary>
    public SceneObject AppendControlPoint(Vector3 worldPosition, bool refresh = true)
    {
        SceneObject point;
        if (_spare.Count > 0)
        {
            point = _spare.Pop();
            point.SetActive(true);
        }
        else
        {
            point = new SceneObject("ControlPoint");
            point.Transform.SetParent(Transform, worldPositionStays: false);
        }

        point.Transform.LocalRotation = Quaternion.Identity;
        point.Transform.LocalScale = Vector3.One;
        point.Transform.Position = worldPosition;
        _points.Add(point.Transform);
        Version++;
        if (refresh)
        {
            Refresh();
        }

        return point;
    }

    /// <summary>Deletes a control point of this spline and refreshes the tube; a point that is not one of this spline's does nothing.</summary>
    public void DeleteControlPoint(SceneObject point)
    {
        ArgumentNullException.ThrowIfNull(point);
        var index = _points.IndexOf(point.Transform);
        if (index >= 0)
        {
            DeleteControlPointAt(index);
        }
    }

    /// <summary>Deletes the control point at an index and refreshes the tube.</summary>
    public void DeleteControlPointAt(int index)
    {
        if ((uint)index >= (uint)_points.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"The spline has {_points.Count} control points.");
        }

        var point = _points[index];
        if (index == 0 && _points.Count > 1)
        {
            StartDistance += Vector3.Distance(point.LocalPosition, _points[1].LocalPosition);
        }

        _points.RemoveAt(index);
        Release(point.SceneObject);
        Version++;
        Refresh();
    }

    /// <summary>Deletes every control point and refreshes (the tube becomes empty).</summary>
    public void Clear()
    {
        foreach (var point in _points)
        {
            Release(point.SceneObject);
        }

        _points.Clear();
        StartDistance = 0;
        Version++;
        Refresh();
    }

    /// <summary>Asks for the tube to be rebuilt in this frame's extrusion pass.</summary>
    public void Refresh()
    {
        Version++;
        Builder?.MarkDirty();
    }

    /// <summary>
    /// Marks the whole spline as changed: the next rebuild re-examines every segment instead of trusting
    /// what it knows about moved points. Segments whose control points did not move are still reused, so
    /// this costs one comparison per point. Does not refresh by itself.
    /// </summary>
    public void SetDirtyAll() => IsAllDirty = true;

    /// <summary>The world position of a control point.</summary>
    public Vector3 GetControlPointPosition(int index) => _points[index].Position;

    private VolumeMeshBuilder? Builder
    {
        get
        {
            if (_builder == null || _builder.IsDestroyed)
            {
                _builder = SceneObject.GetComponent<VolumeMeshBuilder>();
            }

            return _builder;
        }
    }

    private void Release(SceneObject point)
    {
        if (_spare.Count < MaxSparePoints && !point.IsDestroyed && !point.IsDestroyPending)
        {
            point.SetActive(false);
            _spare.Push(point);
        }
        else
        {
            SceneObject.Destroy(point);
        }
    }
}
