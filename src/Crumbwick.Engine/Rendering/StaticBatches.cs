using System.Numerics;
using Crumbwick.Engine.Physics;

namespace Crumbwick.Engine.Rendering;

/// <summary>
/// Merges opaque mesh renderers that have stopped changing into a few shared meshes, one set per
/// material and layer, so a tray full of finished dough pieces costs a handful of draws instead of one
/// per piece and sphere. A renderer joins once its mesh, mesh version, placement, material and layer
/// have stayed the same for <see cref="SettleFrames"/> updates; its triangles are then appended, in
/// world space, to an open batch of its key (a new batch when none has room). A member that changes,
/// stops being live or is no longer opaque leaves at the next update (one that keeps moving after it was
/// merged waits longer each time before it joins again; a mesh marked dynamic never joins), and its batch is rebuilt from
/// the members that stay (so undoing the last piece or clearing the table takes out exactly those
/// triangles). Batches are capped at <see cref="MaxBatchVertices"/>, which keeps a rebuild cheap and
/// a batch within one 16-bit index buffer. The host calls <see cref="Update"/> once per drawn frame and
/// draws every batch instead of its members.
/// </summary>
public sealed class StaticBatches : IDisposable
{
    private readonly Dictionary<MeshRenderer, Member> _members = new(ReferenceEqualityComparer.Instance);
    private readonly List<StaticBatch> _batches = new();
    private readonly List<Member> _joins = new();
    private readonly List<MeshRenderer> _stale = new();
    private readonly List<MeshRenderer> _joined = new();
    private readonly List<MeshRenderer> _joinedSince = new();
    private readonly List<Renderer> _unbatched = new();
    private int _update;

    /// <summary>Updates a renderer must stay unchanged before it is merged.</summary>
    public int SettleFrames { get; init; } = 20;

    /// <summary>Most vertices in one batch.</summary>
    public int MaxBatchVertices { get; init; } = 24_000;

    public IReadOnlyList<StaticBatch> Batches => _batches;

    /// <summary>Renderers drawn through a batch right now.</summary>
    public int BatchedRenderers { get; private set; }

    /// <summary>Batches built from scratch (after a member left) since the start, for tests and benchmarks.</summary>
    public int Rebuilds { get; private set; }

    /// <summary>Updates run so far.</summary>
    public int UpdateCount => _update;

    /// <summary>
    /// Changes whenever merged triangles were taken out (a member left, a batch was dropped or all were
    /// cleared); between two changes batches only grew. A picture of the batches kept from an earlier
    /// update stays right as long as this is unchanged and the members that joined since are added to it.
    /// </summary>
    public int RemovalEpoch { get; private set; }

    /// <summary>The renderers that joined a batch in the last update.</summary>
    public IReadOnlyList<MeshRenderer> JoinedInLastUpdate => _joined;

    /// <summary>
    /// The renderers that joined a batch after update number <paramref name="update"/> (an earlier
    /// <see cref="UpdateCount"/>) and are still in it: what a picture of the batches kept since that update
    /// lacks, as long as <see cref="RemovalEpoch"/> has not changed. A picture that missed some updates is
    /// brought up to date by adding these, without drawing every batch again.
    /// </summary>
    public IReadOnlyList<MeshRenderer> JoinedSince(int update)
    {
        if (update == _update - 1)
        {
            return _joined;
        }

        _joinedSince.Clear();
        foreach (var batch in _batches)
        {
            foreach (var member in batch.Members)
            {
                if (member.JoinedAt > update && !member.Leaving)
                {
                    _joinedSince.Add(member.Renderer);
                }
            }
        }

        return _joinedSince;
    }

    /// <summary>
    /// The renderers of the last update that no batch draws, in the order given: what a host still draws
    /// one by one. A full tray's merged pieces are most of the renderers, so a host goes through this
    /// list instead of all of them.
    /// </summary>
    public IReadOnlyList<Renderer> Unbatched => _unbatched;

    /// <summary>Whether the renderer is drawn by a batch (and must not be drawn on its own).</summary>
    public bool IsBatched(MeshRenderer renderer) => Find(renderer) is { Batch: not null };

    /// <summary>Brings the batches up to date with the live renderers (call once per drawn frame, before drawing).</summary>
    public void Update(IReadOnlyList<Renderer> renderers)
    {
        _update++;
        _joins.Clear();
        _joined.Clear();
        _unbatched.Clear();
        for (var i = 0; i < renderers.Count; i++)
        {
            if (renderers[i] is not MeshRenderer renderer)
            {
                _unbatched.Add(renderers[i]);
                continue;
            }

            var mesh = renderer.Mesh;
            var material = renderer.MaterialForDrawing;
            // A mesh marked dynamic changes often (the live dough tube): merging it would only take it out again.
            if (mesh == null || mesh.IsDestroyed || mesh.IsDynamic || mesh.TriangleCount == 0 || mesh.VertexCount > MaxBatchVertices || (material?.IsTransparent ?? false))
            {
                _unbatched.Add(renderer);
                continue;
            }

            var member = Find(renderer);
            if (member == null)
            {
                member = new Member(renderer, this);
                _members[renderer] = member;
                renderer.BatchMember ??= member;
            }

            member.Seen = _update;
            var transform = renderer.Transform;
            var layer = renderer.SceneObject.Layer;

            // A new parent that keeps the world placement (a collider handed to a finished piece) is no change.
            var moved = false;
            if (member.TransformVersion != transform.Version)
            {
                var matrix = transform.LocalToWorldMatrix;
                moved = !matrix.Equals(member.Matrix);
                member.Matrix = matrix;
                member.TransformVersion = transform.Version;
            }

            if (moved || !ReferenceEquals(member.Mesh, mesh) || member.MeshVersion != mesh.Version
                || !ReferenceEquals(member.Material, material) || member.Layer != layer)
            {
                if (moved && member.Batch != null)
                {
                    member.MovesAfterMerging++;
                }

                member.Batch?.MarkLeaving(member);
                member.Mesh = mesh;
                member.MeshVersion = mesh.Version;
                member.Material = material;
                member.Layer = layer;
                member.Stable = 0;
            }
            else if (member.Batch == null && ++member.Stable >= SettleFramesFor(member))
            {
                _joins.Add(member);
            }

            if (member.Batch == null || member.Leaving)
            {
                _unbatched.Add(renderer);
            }
        }

        // Members not seen in this update are gone (destroyed, hidden, transparent now).
        foreach (var batch in _batches)
        {
            foreach (var member in batch.Members)
            {
                if (member.Seen != _update)
                {
                    batch.MarkLeaving(member);
                }
            }
        }

        for (var i = _batches.Count - 1; i >= 0; i--)
        {
            var batch = _batches[i];
            if (batch.HasLeavers)
            {
                batch.RemoveLeavers();
                RemovalEpoch++;
                if (batch.Members.Count == 0)
                {
                    batch.Dispose();
                    _batches.RemoveAt(i);
                    continue;
                }

                batch.Rebuild();
                Rebuilds++;
            }
        }

        foreach (var member in _joins)
        {
            member.JoinedAt = _update;
            Join(member);
            _joined.Add(member.Renderer);
        }

        if (_joins.Count > 0)
        {
            _unbatched.RemoveAll(r => r is MeshRenderer mr && IsBatched(mr));
        }

        // The merged meshes take their new triangles when they are next drawn (see StaticBatch.Mesh): a
        // host that keeps a picture of them draws them only when that picture is drawn again.
        BatchedRenderers = 0;
        foreach (var batch in _batches)
        {
            BatchedRenderers += batch.Members.Count;
        }

        if ((_update & 63) == 0)
        {
            ForgetUnseen();
        }
    }

    /// <summary>
    /// How long a renderer must stay unchanged before it is merged: <see cref="SettleFrames"/>, doubled for
    /// each time after the first that it moved once merged (at most 64 times as long). Something that stops
    /// and starts again (the piping bag between strokes) would otherwise be merged and taken out again each
    /// time, and every time it is taken out the merged triangles change.
    /// </summary>
    private int SettleFramesFor(Member member) => SettleFrames << Math.Clamp(member.MovesAfterMerging - 1, 0, 6);

    /// <summary>Drops every batch and what it knew (the renderers are drawn on their own again until they settle).</summary>
    public void Clear()
    {
        foreach (var batch in _batches)
        {
            batch.Dispose();
        }

        _batches.Clear();
        _unbatched.Clear();
        foreach (var (renderer, member) in _members)
        {
            Unlink(renderer, member);
        }

        _members.Clear();
        _joined.Clear();
        BatchedRenderers = 0;
        RemovalEpoch++;
    }

    public void Dispose() => Clear();

    private void Join(Member member)
    {
        var count = member.Mesh!.VertexCount;
        StaticBatch? target = null;
        foreach (var batch in _batches)
        {
            if (ReferenceEquals(batch.Material, member.Material) && batch.Layer == member.Layer && batch.VertexCount + count <= MaxBatchVertices)
            {
                target = batch;
                break;
            }
        }

        if (target == null)
        {
            target = new StaticBatch(member.Material, member.Layer);
            _batches.Add(target);
        }

        target.Append(member);
    }

    private void ForgetUnseen()
    {
        _stale.Clear();
        foreach (var (renderer, member) in _members)
        {
            if (member.Seen != _update && member.Batch == null)
            {
                _stale.Add(renderer);
            }
        }

        foreach (var renderer in _stale)
        {
            if (_members.Remove(renderer, out var member))
            {
                Unlink(renderer, member);
            }
        }
    }

    // What these batches know of a renderer: on the renderer itself (a field read, no lookup, for the
    // pass over every renderer each frame), or in the table when another set of batches holds that field.
    private Member? Find(MeshRenderer renderer) =>
        renderer.BatchMember is Member { } own && ReferenceEquals(own.Owner, this) ? own : _members.GetValueOrDefault(renderer);

    private static void Unlink(MeshRenderer renderer, Member member)
    {
        if (ReferenceEquals(renderer.BatchMember, member))
        {
            renderer.BatchMember = null;
        }
    }

    /// <summary>What the batches know of one renderer: what it looked like when last seen, and its batch.</summary>
    internal sealed class Member
    {
        public Member(MeshRenderer renderer, StaticBatches owner)
        {
            Renderer = renderer;
            Owner = owner;
        }

        public MeshRenderer Renderer { get; }

        public StaticBatches Owner { get; }

        public Mesh? Mesh;
        public int MeshVersion;
        public int TransformVersion = -1;
        public Matrix4x4 Matrix;
        public Material? Material;
        public int Layer;
        public int Stable;
        public int MovesAfterMerging;
        public int Seen;
        public int JoinedAt;
        public StaticBatch? Batch;
        public bool Leaving;
    }
}

/// <summary>
/// One merged mesh: the world-space triangles of its members, all drawn with <see cref="Material"/> (none:
/// the host's default) on <see cref="Layer"/>. Members are appended as they settle; when one leaves, the
/// mesh is rebuilt from those that stay.
/// </summary>
public sealed class StaticBatch : IDisposable
{
    private readonly List<StaticBatches.Member> _members = new();
    private readonly Mesh _mesh;
    private Vector3[] _positions = new Vector3[1024];
    private Vector3[] _normals = new Vector3[1024];
    private Vector2[] _uvs = new Vector2[1024];
    private Color[] _colors = new Color[1024];
    private int[] _triangles = new int[3072];
    private int _vertexCount;
    private int _indexCount;
    private bool _changed;
    private bool _hasLeavers;
    private Vector3 _min = new(float.MaxValue);
    private Vector3 _max = new(float.MinValue);

    internal StaticBatch(Material? material, int layer)
    {
        Material = material;
        Layer = layer;
        _mesh = new Mesh { Name = $"Batch ({material?.Name ?? "default"})" };
        _mesh.MarkDynamic();
    }

    public Material? Material { get; }

    public int Layer { get; }

    /// <summary>
    /// The merged triangles in world space (drawn with an identity model matrix), brought up to date with
    /// the members when asked for: copying a full batch into its mesh at every join would cost every frame
    /// of piping in proportion to the pieces already merged, also when the mesh is not drawn.
    /// </summary>
    public Mesh Mesh
    {
        get
        {
            Publish();
            return _mesh;
        }
    }

    /// <summary>World-space box around every member.</summary>
    public Bounds WorldBounds => _vertexCount == 0 ? default : new Bounds(_min, _max);

    public int VertexCount => _vertexCount;

    public int MemberCount => _members.Count;

    /// <summary>The renderers merged here, in the order they joined.</summary>
    public IEnumerable<MeshRenderer> Renderers => _members.Select(m => m.Renderer);

    internal IReadOnlyList<StaticBatches.Member> Members => _members;

    internal bool HasLeavers => _hasLeavers;

    public void Dispose()
    {
        foreach (var member in _members)
        {
            member.Batch = null;
        }

        _members.Clear();
        if (!_mesh.IsDestroyed)
        {
            _mesh.Destroy();
        }
    }

    internal void MarkLeaving(StaticBatches.Member member)
    {
        member.Leaving = true;
        _hasLeavers = true;
    }

    internal void RemoveLeavers()
    {
        _members.RemoveAll(m =>
        {
            if (!m.Leaving)
            {
                return false;
            }

            m.Leaving = false;
            m.Batch = null;
            m.Stable = 0;
            return true;
        });
        _hasLeavers = false;
    }

    internal void Rebuild()
    {
        _vertexCount = _indexCount = 0;
        _min = new Vector3(float.MaxValue);
        _max = new Vector3(float.MinValue);
        foreach (var member in _members)
        {
            Copy(member);
        }

        _changed = true;
    }

    internal void Append(StaticBatches.Member member)
    {
        _members.Add(member);
        member.Batch = this;
        Copy(member);
        _changed = true;
    }

    /// <summary>Hands the arrays to the mesh when they changed since it last took them.</summary>
    private void Publish()
    {
        if (!_changed || _mesh.IsDestroyed)
        {
            return;
        }

        _changed = false;
        _mesh.SetVertices(_positions.AsSpan(0, _vertexCount));
        _mesh.SetNormals(_normals.AsSpan(0, _vertexCount));
        _mesh.SetUvs(_uvs.AsSpan(0, _vertexCount));
        _mesh.SetColors(_colors.AsSpan(0, _vertexCount));
        _mesh.SetTriangles(_triangles.AsSpan(0, _indexCount));
    }

    /// <summary>Appends the member's mesh as it is placed now: positions and normals to world space, and the winding kept front-facing under a mirroring placement.</summary>
    private void Copy(StaticBatches.Member member)
    {
        var mesh = member.Mesh!;
        var matrix = member.Renderer.Transform.LocalToWorldMatrix;
        var positions = mesh.VertexData;
        var normals = mesh.NormalData;
        var uvs = mesh.UvData;
        var colors = mesh.ColorData;
        var triangles = mesh.TriangleData;
        var baseVertex = _vertexCount;
        Grow(ref _positions, _vertexCount + positions.Length);
        Grow(ref _normals, _vertexCount + positions.Length);
        Grow(ref _uvs, _vertexCount + positions.Length);
        Grow(ref _colors, _vertexCount + positions.Length);
        Grow(ref _triangles, _indexCount + triangles.Length);

        // Normals go through the inverse transpose, so scaled placements keep them perpendicular.
        var normalMatrix = Matrix4x4.Invert(matrix, out var inverse) ? Matrix4x4.Transpose(inverse) : matrix;
        for (var i = 0; i < positions.Length; i++)
        {
            var p = Vector3.Transform(positions[i], matrix);
            _positions[_vertexCount] = p;
            _min = Vector3.Min(_min, p);
            _max = Vector3.Max(_max, p);
            var n = normals.IsEmpty ? Vector3.UnitY : normals[i];
            _normals[_vertexCount] = VectorMath.Normalized(Vector3.TransformNormal(n, normalMatrix));
            _uvs[_vertexCount] = uvs.IsEmpty ? Vector2.Zero : uvs[i];
            _colors[_vertexCount] = colors.IsEmpty ? Color.White : colors[i];
            _vertexCount++;
        }

        var mirrored = matrix.GetDeterminant() < 0f;
        for (var i = 0; i + 2 < triangles.Length; i += 3)
        {
            _triangles[_indexCount++] = baseVertex + triangles[i];
            _triangles[_indexCount++] = baseVertex + triangles[mirrored ? i + 2 : i + 1];
            _triangles[_indexCount++] = baseVertex + triangles[mirrored ? i + 1 : i + 2];
        }
    }

    private static void Grow<T>(ref T[] array, int count)
    {
        if (array.Length < count)
        {
            Array.Resize(ref array, Math.Max(count, array.Length * 2));
        }
    }
}
