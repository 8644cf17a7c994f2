using System.Numerics;
using Crumbwick.Engine.Rendering;
using Crumbwick.Engine.Scenes;

namespace Crumbwick.Engine.Extrusion;

/// <summary>
/// Builds the tube mesh of the <see cref="Spline"/> and <see cref="ShapeExtruder"/> on its object into the
/// object's <see cref="MeshFilter"/> (added when missing), drawn by the object's <see cref="MeshRenderer"/>
/// with material slot 0. The mesh is in the spline object's space, so moving or spinning the object
/// moves the tube without a rebuild. Both ends are closed with slightly domed caps, so the tube is a
/// closed solid (an end that lies inside other dough can be left open: <see cref="StartCap"/>, <see cref="EndCap"/>); normals are continuous along the tube, u runs around the outline and v along the tube
/// (one unit per outline perimeter, counted from <see cref="Spline.StartDistance"/>). A shaded outline
/// also gives the vertices colours (its grooves darker).
/// <para>
/// Rebuilds happen in the frame's extrusion pass (<see cref="ExtrusionSystem"/>) after the spline was
/// refreshed or a setting changed. With <see cref="Incremental"/> on (for a tube that changes every frame)
/// the builder keeps each segment's vertices and copies those whose control points have not moved, so a
/// growing tube recomputes only its moving end. The mesh is reused across rebuilds and released when the
/// builder is destroyed.
/// </para>
/// </summary>
public sealed class VolumeMeshBuilder : Component
{
    [ThreadStatic]
    private static BuildBuffers? s_shared;

    private Spline? _spline;
    private ShapeExtruder? _extruder;
    private MeshFilter? _filter;
    private Mesh? _mesh;
    private bool _dirty;
    private bool _incremental;
    private float _capDome = 0.3f;
    private bool _startCap = true;
    private bool _endCap = true;

    // Incremental state: the previous build's vertices and segments.
    private BuildBuffers? _previous;
    private BuildBuffers? _current;

    /// <summary>
    /// Close the start of the tube (on by default). Off where the tube's start lies inside other dough
    /// and a cap there would never be seen.
    /// </summary>
    public bool StartCap
    {
        get => _startCap;
        set
        {
            if (_startCap != value)
            {
                _startCap = value;
                MarkDirty();
            }
        }
    }

    /// <summary>Close the end of the tube (on by default); off where the end lies inside other dough.</summary>
    public bool EndCap
    {
        get => _endCap;
        set
        {
            if (_endCap != value)
            {
                _endCap = value;
                MarkDirty();
            }
        }
    }

    /// <summary>How far the centre of a cap bulges out, in scaled outline radii (0: flat).</summary>
    public float CapDome
    {
        get => _capDome;
        set
        {
            _capDome = float.IsFinite(value) ? Math.Clamp(value, 0f, 2f) : 0.3f;
            MarkDirty();
        }
    }

    /// <summary>Keep each segment's vertices between rebuilds and reuse those that did not change.</summary>
    public bool Incremental
    {
        get => _incremental;
        set
        {
            _incremental = value;
            if (!value)
            {
                _previous = _current = null;
            }
        }
    }

    /// <summary>The tube mesh (none before the first rebuild).</summary>
    public Mesh? Mesh => _mesh;

    /// <summary>A rebuild has been asked for and not done yet.</summary>
    public bool IsDirty => _dirty;

    /// <summary>Rings in the mesh after the last rebuild.</summary>
    public int RingCount { get; private set; }

    /// <summary>Segments whose vertices the last rebuild copied from the one before.</summary>
    public int ReusedSegments { get; private set; }

    /// <summary>Rebuilds done so far.</summary>
    public int BuildCount { get; private set; }

    public Spline? Spline => _spline is { IsDestroyed: false } ? _spline : _spline = SceneObject.GetComponent<Spline>();

    public ShapeExtruder? Extruder => _extruder is { IsDestroyed: false } ? _extruder : _extruder = SceneObject.GetComponent<ShapeExtruder>();

    /// <summary>Sets the material of a slot of the object's mesh renderer (slot 0 draws the tube).</summary>
    public void SetMaterial(int slot, Material? material)
    {
        if (slot < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(slot), slot, "Material slots start at 0.");
        }

        var renderer = SceneObject.GetComponent<MeshRenderer>() ?? SceneObject.AddComponent<MeshRenderer>();
        if (slot == 0)
        {
            renderer.SharedMaterial = material;
            return;
        }

        var materials = renderer.SharedMaterials;
        if (materials.Length <= slot)
        {
            Array.Resize(ref materials, slot + 1);
        }

        materials[slot] = material;
        renderer.SharedMaterials = materials;
    }

    public Material? GetMaterial(int slot)
    {
        var materials = SceneObject.GetComponent<MeshRenderer>()?.SharedMaterials;
        return materials != null && slot >= 0 && slot < materials.Length ? materials[slot] : null;
    }

    /// <summary>Asks for a rebuild in this frame's extrusion pass.</summary>
    public void MarkDirty()
    {
        if (_dirty || IsDestroyed || SceneObject.IsInert)
        {
            return;
        }

        _dirty = true;
        World.GetSystem<ExtrusionSystem>().Enqueue(this);
    }

    /// <summary>Rebuilds now if a rebuild was asked for.</summary>
    public void EnsureUpToDate()
    {
        if (_dirty)
        {
            Rebuild();
        }
    }

    /// <summary>Rebuilds the tube mesh now.</summary>
    public void Rebuild()
    {
        _dirty = false;
        if (IsDestroyed)
        {
            return;
        }

        var spline = Spline;
        var extruder = Extruder;
        var mesh = EnsureMesh();
        BuildCount++;
        ReusedSegments = 0;
        if (spline == null || extruder == null)
        {
            RingCount = 0;
            mesh.Clear();
            return;
        }

        var buffers = _incremental ? (_current ??= new BuildBuffers()) : (s_shared ??= new BuildBuffers());
        buffers.Clear();
        ShapeExtruder.Gather(spline, buffers.Points);
        var points = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(buffers.Points);
        if (points.Length < 2)
        {
            RingCount = 0;
            mesh.Clear();
            SwapBuffers();
            spline.IsAllDirty = false;
            return;
        }

        var shape = extruder.Shape;
        var ring = shape.RingVertices;
        var uvLength = MathF.Max(1e-4f, shape.Perimeter * extruder.Scale);
        var lastNormal = Vector3.UnitY;
        TubeRing firstRing = default, lastRing = default;
        var previous = _incremental ? _previous : null;

        for (var i = 0; i + 1 < points.Length; i++)
        {
            var key = SegmentKey.Of(points, i, extruder.Version, uvLength);
            var start = buffers.Vertices;
            SegmentBlock old = default;
            if (previous != null && previous.TryFind(key, out old))
            {
                buffers.CopyRings(previous, old, ring.Length);
                ReusedSegments++;
                buffers.AddSegment(key, start, old.RingCount, old.First, old.Last);
                if (old.RingCount > 0)
                {
                    lastNormal = old.Last.Normal;
                    firstRing = i == 0 ? old.First : firstRing;
                    lastRing = old.Last;
                }

                continue;
            }

            buffers.Rings.Clear();
            extruder.SampleSegment(points, i, buffers.Rings, ref lastNormal);
            foreach (var r in buffers.Rings)
            {
                buffers.AddRing(r, ring, uvLength);
            }

            // Segments between two rings (most, where points are dense) are kept too: finding them again is what spares their sampling.
            var count = buffers.Rings.Count;
            var firstOfSegment = count > 0 ? buffers.Rings[0] : default;
            var lastOfSegment = count > 0 ? buffers.Rings[^1] : default;
            buffers.AddSegment(key, start, count, firstOfSegment, lastOfSegment);
            if (count > 0)
            {
                firstRing = i == 0 ? firstOfSegment : firstRing;
                lastRing = lastOfSegment;
            }
        }

        var ringCount = buffers.Vertices / ring.Length;
        RingCount = ringCount;
        buffers.AddTubeTriangles(ringCount, ring.Length, shape.Edges);
        if (ringCount >= 2)
        {
            var dome = _capDome * extruder.ScaledRadius;
            if (_startCap)
            {
                buffers.AddCap(firstRing, shape, -1f, dome);
            }

            if (_endCap)
            {
                buffers.AddCap(lastRing, shape, 1f, dome);
            }
        }

        buffers.WriteTo(mesh, shape.IsShaded);
        spline.IsAllDirty = false;
        SwapBuffers();
    }

    internal override void InternalDestroyed()
    {
        _mesh?.Destroy();
        _mesh = null;
        _previous = _current = null;
    }

    private void SwapBuffers()
    {
        if (_incremental)
        {
            (_previous, _current) = (_current, _previous);
        }
    }

    private Mesh EnsureMesh()
    {
        if (_filter == null || _filter.IsDestroyed)
        {
            _filter = SceneObject.GetComponent<MeshFilter>() ?? SceneObject.AddComponent<MeshFilter>();
        }

        if (_mesh == null || _mesh.IsDestroyed)
        {
            _mesh = new Mesh { Name = SceneObject.Name + " tube" };
            if (_incremental)
            {
                _mesh.MarkDynamic();
            }
        }

        _filter.Mesh = _mesh;
        return _mesh;
    }

    /// <summary>What a segment's vertices depend on: its four control points (identity and placement), its distances and the extruder's settings.</summary>
    internal readonly record struct SegmentKey(
        Transform? Before, int BeforeVersion,
        Transform A, int AVersion,
        Transform B, int BVersion,
        Transform? After, int AfterVersion,
        double DistanceA, double DistanceB,
        bool First, bool Last, int ExtruderVersion, float UvLength)
    {
        public static SegmentKey Of(ReadOnlySpan<TubePoint> points, int i, int extruderVersion, float uvLength)
        {
            var n = points.Length;
            var before = i > 0 ? points[i - 1] : default;
            var after = i + 2 < n ? points[i + 2] : default;
            return new SegmentKey(
                before.Source, before.SourceVersion,
                points[i].Source, points[i].SourceVersion,
                points[i + 1].Source, points[i + 1].SourceVersion,
                after.Source, after.SourceVersion,
                points[i].Distance, points[i + 1].Distance,
                i == 0, i + 2 == n, extruderVersion, uvLength);
        }
    }

    internal readonly record struct SegmentBlock(SegmentKey Key, int VertexStart, int RingCount, TubeRing First, TubeRing Last);

    /// <summary>Vertex, triangle and segment lists of one build.</summary>
    private sealed class BuildBuffers
    {
        public readonly List<TubePoint> Points = new();
        public readonly List<TubeRing> Rings = new();
        public readonly List<SegmentBlock> Segments = new();
        private readonly Dictionary<Transform, int> _segmentByStart = new(ReferenceEqualityComparer.Instance);
        private Vector3[] _positions = new Vector3[256];
        private Vector3[] _normals = new Vector3[256];
        private Vector2[] _uvs = new Vector2[256];
        private Color[] _colors = new Color[256];
        private int[] _triangles = new int[768];
        private int _triangleCount;

        public int Vertices { get; private set; }

        public void Clear()
        {
            Points.Clear();
            Rings.Clear();
            Segments.Clear();
            _segmentByStart.Clear();
            Vertices = 0;
            _triangleCount = 0;
        }

        public bool TryFind(in SegmentKey key, out SegmentBlock block)
        {
            if (_segmentByStart.TryGetValue(key.A, out var index) && Segments[index].Key == key)
            {
                block = Segments[index];
                return true;
            }

            block = default;
            return false;
        }

        public void AddSegment(in SegmentKey key, int vertexStart, int ringCount, in TubeRing first, in TubeRing last)
        {
            _segmentByStart[key.A] = Segments.Count;
            Segments.Add(new SegmentBlock(key, vertexStart, ringCount, first, last));
        }

        public void CopyRings(BuildBuffers from, in SegmentBlock block, int ringSize)
        {
            var count = block.RingCount * ringSize;
            EnsureVertices(Vertices + count);
            Array.Copy(from._positions, block.VertexStart, _positions, Vertices, count);
            Array.Copy(from._normals, block.VertexStart, _normals, Vertices, count);
            Array.Copy(from._uvs, block.VertexStart, _uvs, Vertices, count);
            Array.Copy(from._colors, block.VertexStart, _colors, Vertices, count);
            Vertices += count;
        }

        public void AddRing(in TubeRing r, ReadOnlySpan<RingVertex> ring, float uvLength)
        {
            EnsureVertices(Vertices + ring.Length);
            var v = r.Distance / uvLength;
            var sx = r.Scale.X;
            var sy = r.Scale.Y;
            foreach (var rv in ring)
            {
                _positions[Vertices] = r.Position + (r.Binormal * (rv.Position.X * sx)) + (r.Normal * (rv.Position.Y * sy));
                var n = (r.Binormal * (rv.Normal.X / sx)) + (r.Normal * (rv.Normal.Y / sy));
                _normals[Vertices] = Vector3.Normalize(n);
                _uvs[Vertices] = new Vector2(rv.U, v);
                _colors[Vertices] = new Color(rv.Shade, rv.Shade, rv.Shade, 1f);
                Vertices++;
            }
        }

        /// <summary>Two triangles per outline edge between consecutive rings, wound to face outward.</summary>
        public void AddTubeTriangles(int ringCount, int ringSize, ReadOnlySpan<(int A, int B)> edges)
        {
            EnsureTriangles(_triangleCount + ((ringCount - 1) * edges.Length * 6));
            for (var r = 0; r + 1 < ringCount; r++)
            {
                var here = r * ringSize;
                var next = here + ringSize;
                foreach (var (ea, eb) in edges)
                {
                    int a = here + ea, b = here + eb, c = next + eb, d = next + ea;
                    _triangles[_triangleCount++] = a;
                    _triangles[_triangleCount++] = b;
                    _triangles[_triangleCount++] = c;
                    _triangles[_triangleCount++] = a;
                    _triangles[_triangleCount++] = c;
                    _triangles[_triangleCount++] = d;
                }
            }
        }

        /// <summary>
        /// A rounded cap: the outline, a smaller copy of it pushed part of the way out, and a centre pushed
        /// <paramref name="dome"/> out along the tube (side −1 at the start, +1 at the end), like a quarter of
        /// an ellipse turned about the tube's axis.
        /// </summary>
        public void AddCap(in TubeRing r, CrossSection shape, float side, float dome)
        {
            // The middle row sits 50 degrees round the quarter ellipse.
            const float MidRadius = 0.643f;
            const float MidHeight = 0.766f;
            var corners = shape.Corners;
            var n = corners.Length;
            var outward = r.Tangent * side;
            EnsureVertices(Vertices + (2 * n) + 1);
            EnsureTriangles(_triangleCount + (n * 9));
            var radius = MathF.Max(shape.Radius, 1e-6f);
            var rim = Vertices;
            for (var row = 0; row < 2; row++)
            {
                var shrink = row == 0 ? 1f : MidRadius;
                var lift = row == 0 ? 0f : MidHeight * dome;
                foreach (var c in corners)
                {
                    var offset = (r.Binormal * (c.X * r.Scale.X)) + (r.Normal * (c.Y * r.Scale.Y));
                    _positions[Vertices] = r.Position + (offset * shrink) + (outward * lift);
                    var radial = VectorMath.Normalized(offset);
                    var tilt = row == 0 ? 0.25f : 1.2f;
                    _normals[Vertices] = Vector3.Normalize((outward * tilt) + radial);
                    _uvs[Vertices] = new Vector2(0.5f + (shrink * c.X / (2f * radius)), 0.5f + (shrink * c.Y / (2f * radius)));
                    _colors[Vertices] = Color.White;
                    Vertices++;
                }
            }

            var centre = Vertices;
            _positions[Vertices] = r.Position + (outward * dome);
            _normals[Vertices] = outward;
            _uvs[Vertices] = new Vector2(0.5f, 0.5f);
            _colors[Vertices] = Color.White;
            Vertices++;

            for (var k = 0; k < n; k++)
            {
                var next = (k + 1) % n;
                int a = rim + k, b = rim + next, c = rim + n + next, d = rim + n + k;
                if (side > 0f)
                {
                    AddTriangle(a, b, c);
                    AddTriangle(a, c, d);
                    AddTriangle(centre, d, c);
                }
                else
                {
                    AddTriangle(a, c, b);
                    AddTriangle(a, d, c);
                    AddTriangle(centre, c, d);
                }
            }
        }

        private void AddTriangle(int a, int b, int c)
        {
            _triangles[_triangleCount++] = a;
            _triangles[_triangleCount++] = b;
            _triangles[_triangleCount++] = c;
        }

        public void WriteTo(Mesh mesh, bool shaded)
        {
            mesh.SetVertices(_positions.AsSpan(0, Vertices));
            mesh.SetNormals(_normals.AsSpan(0, Vertices));
            mesh.SetUvs(_uvs.AsSpan(0, Vertices));
            mesh.SetColors(shaded ? _colors.AsSpan(0, Vertices) : Span<Color>.Empty);
            mesh.SetTriangles(_triangles.AsSpan(0, _triangleCount));
        }

        private void EnsureVertices(int count)
        {
            if (_positions.Length < count)
            {
                var size = Math.Max(count, _positions.Length * 2);
                Array.Resize(ref _positions, size);
                Array.Resize(ref _normals, size);
                Array.Resize(ref _uvs, size);
                Array.Resize(ref _colors, size);
            }
        }

        private void EnsureTriangles(int count)
        {
            if (_triangles.Length < count)
            {
                Array.Resize(ref _triangles, Math.Max(count, _triangles.Length * 2));
            }
        }
    }
}
