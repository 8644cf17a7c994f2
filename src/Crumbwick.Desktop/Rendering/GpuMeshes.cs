using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using EngineMesh = Crumbwick.Engine.Rendering.Mesh;

namespace Crumbwick.Desktop.Rendering;

/// <summary>
/// GPU copies of the engine's meshes. A mesh is uploaded on first use and again after it changes: in
/// place while it fits the buffers (a growing mesh gets half as much room again, so a tube that grows
/// every frame is re-created only now and then), otherwise into new buffers. Meshes above 65 535
/// vertices are split into chunks (the GPU indices are 16-bit). The CPU arrays raylib reads are
/// allocated and freed here; raylib only frees its buffer objects, never the same memory twice. A copy
/// is freed when its mesh is destroyed or has not been drawn for a while.
/// </summary>
internal sealed unsafe class GpuMeshes : IDisposable
{
    private const int IdleFrames = 300;
    private const int MaxChunkVertices = 65535;
    private readonly Dictionary<EngineMesh, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<EngineMesh> _scratch = new();
    private int[] _remap = Array.Empty<int>();

    public int Count => _entries.Count;

    /// <summary>Number of buffer sets (re)created, for tests and benchmarks.</summary>
    public int Uploads { get; private set; }

    /// <summary>Number of in-place updates.</summary>
    public int Updates { get; private set; }

    /// <summary>The chunks to draw for the mesh, uploaded when its version changed.</summary>
    public IReadOnlyList<Chunk> Get(EngineMesh mesh, int frame)
    {
        if (!_entries.TryGetValue(mesh, out var entry))
        {
            entry = new Entry { Version = int.MinValue };
            _entries[mesh] = entry;
        }

        entry.LastUsed = frame;
        if (entry.Version != mesh.Version)
        {
            Sync(mesh, entry);
            entry.Version = mesh.Version;
        }

        return entry.Chunks;
    }

    public void Release(EngineMesh mesh)
    {
        if (_entries.Remove(mesh, out var entry))
        {
            foreach (var chunk in entry.Chunks)
            {
                chunk.Free();
            }
        }
    }

    public void EvictIdle(int frame)
    {
        _scratch.Clear();
        foreach (var (mesh, entry) in _entries)
        {
            if (frame - entry.LastUsed > IdleFrames || mesh.IsDestroyed)
            {
                _scratch.Add(mesh);
            }
        }

        foreach (var m in _scratch)
        {
            Release(m);
        }
    }

    public void Dispose()
    {
        foreach (var entry in _entries.Values)
        {
            foreach (var chunk in entry.Chunks)
            {
                chunk.Free();
            }
        }

        _entries.Clear();
    }

    private void Sync(EngineMesh mesh, Entry entry)
    {
        var vertices = mesh.VertexData;
        var triangles = mesh.TriangleData;
        var chunkIndex = 0;
        if (vertices.Length <= MaxChunkVertices)
        {
            if (triangles.Length > 0)
            {
                Write(mesh, entry, chunkIndex++, vertices.Length, triangles, null);
            }
        }
        else
        {
            // Split by triangles: each chunk takes triangles until its own vertex list would overflow.
            if (_remap.Length < vertices.Length)
            {
                _remap = new int[vertices.Length];
            }

            Array.Fill(_remap, -1, 0, vertices.Length);
            var used = new List<int>();
            var indices = new List<int>();
            for (var i = 0; i + 2 < triangles.Length; i += 3)
            {
                var fresh = (_remap[triangles[i]] < 0 ? 1 : 0) + (_remap[triangles[i + 1]] < 0 ? 1 : 0) + (_remap[triangles[i + 2]] < 0 ? 1 : 0);
                if (used.Count + fresh > MaxChunkVertices)
                {
                    WriteRemapped(mesh, entry, chunkIndex++, used, indices);
                    foreach (var v in used)
                    {
                        _remap[v] = -1;
                    }

                    used.Clear();
                    indices.Clear();
                }

                for (var k = 0; k < 3; k++)
                {
                    var v = triangles[i + k];
                    if (_remap[v] < 0)
                    {
                        _remap[v] = used.Count;
                        used.Add(v);
                    }

                    indices.Add(_remap[v]);
                }
            }

            if (indices.Count > 0)
            {
                WriteRemapped(mesh, entry, chunkIndex++, used, indices);
            }

            foreach (var v in used)
            {
                _remap[v] = -1;
            }
        }

        for (var i = entry.Chunks.Count - 1; i >= chunkIndex; i--)
        {
            entry.Chunks[i].Free();
            entry.Chunks.RemoveAt(i);
        }
    }

    private void WriteRemapped(EngineMesh mesh, Entry entry, int chunkIndex, List<int> used, List<int> indices) =>
        Write(mesh, entry, chunkIndex, used.Count, CollectionsMarshal.AsSpan(indices), CollectionsMarshal.AsSpan(used).ToArray());

    /// <summary>Fills chunk <paramref name="chunkIndex"/> with <paramref name="vertexCount"/> vertices (taken through <paramref name="source"/> when split) and the indices.</summary>
    private void Write(EngineMesh mesh, Entry entry, int chunkIndex, int vertexCount, ReadOnlySpan<int> triangles, int[]? source)
    {
        while (entry.Chunks.Count <= chunkIndex)
        {
            entry.Chunks.Add(new Chunk());
        }

        var chunk = entry.Chunks[chunkIndex];
        var indexCount = triangles.Length;
        var fits = chunk.Allocated && vertexCount <= chunk.VertexCapacity && indexCount <= chunk.IndexCapacity;
        if (!fits)
        {
            chunk.Free();
            var slack = mesh.IsDynamic ? 1.5f : 1f;
            chunk.Allocate(Math.Min(MaxChunkVertices, (int)(vertexCount * slack) + 1), (int)(indexCount * slack) + 3);
        }

        var positions = mesh.VertexData;
        var normals = mesh.NormalData;
        var uvs = mesh.UvData;
        var colors = mesh.ColorData;
        var m = chunk.Mesh;
        for (var i = 0; i < vertexCount; i++)
        {
            var v = source == null ? i : source[i];
            var p = positions[v];
            m.Vertices[(i * 3) + 0] = p.X;
            m.Vertices[(i * 3) + 1] = p.Y;
            m.Vertices[(i * 3) + 2] = p.Z;
            var n = normals.IsEmpty ? Vector3.UnitY : normals[v];
            m.Normals[(i * 3) + 0] = n.X;
            m.Normals[(i * 3) + 1] = n.Y;
            m.Normals[(i * 3) + 2] = n.Z;
            var uv = uvs.IsEmpty ? Vector2.Zero : uvs[v];
            m.TexCoords[(i * 2) + 0] = uv.X;
            m.TexCoords[(i * 2) + 1] = uv.Y;
            var (r, g, b, a) = colors.IsEmpty ? ((byte)255, (byte)255, (byte)255, (byte)255) : colors[v].ToBytes();
            m.Colors[(i * 4) + 0] = r;
            m.Colors[(i * 4) + 1] = g;
            m.Colors[(i * 4) + 2] = b;
            m.Colors[(i * 4) + 3] = a;
        }

        for (var i = 0; i < indexCount; i++)
        {
            m.Indices[i] = (ushort)triangles[i];
        }

        if (!fits)
        {
            // Upload the whole capacity once; later changes that fit are written in place.
            m.VertexCount = chunk.VertexCapacity;
            m.TriangleCount = chunk.IndexCapacity / 3;
            Raylib.UploadMesh(ref m, mesh.IsDynamic);
            chunk.Mesh = m;
            Uploads++;
        }
        else
        {
            Raylib.UpdateMeshBuffer(m, 0, m.Vertices, vertexCount * 3 * sizeof(float), 0);
            Raylib.UpdateMeshBuffer(m, 1, m.TexCoords, vertexCount * 2 * sizeof(float), 0);
            Raylib.UpdateMeshBuffer(m, 2, m.Normals, vertexCount * 3 * sizeof(float), 0);
            Raylib.UpdateMeshBuffer(m, 3, m.Colors, vertexCount * 4, 0);
            Raylib.UpdateMeshBuffer(m, 6, m.Indices, indexCount * sizeof(ushort), 0);
            Updates++;
        }

        chunk.TriangleCount = indexCount / 3;
    }

    private sealed class Entry
    {
        public List<Chunk> Chunks { get; } = new();

        public int Version;
        public int LastUsed;
    }

    /// <summary>One drawable part: raylib's mesh struct over arrays this class owns, and how many triangles are in use.</summary>
    internal sealed class Chunk
    {
        public Raylib_cs.Mesh Mesh;

        public int VertexCapacity { get; private set; }

        public int IndexCapacity { get; private set; }

        public int TriangleCount { get; set; }

        public bool Allocated => Mesh.VaoId != 0 || Mesh.Vertices != null;

        /// <summary>The struct to hand to DrawMesh: the same buffers with the triangle count in use.</summary>
        public Raylib_cs.Mesh Drawable
        {
            get
            {
                var m = Mesh;
                m.TriangleCount = TriangleCount;
                return m;
            }
        }

        public void Allocate(int vertexCapacity, int indexCapacity)
        {
            VertexCapacity = vertexCapacity;
            IndexCapacity = indexCapacity - (indexCapacity % 3);
            Mesh = default;
            Mesh.Vertices = (float*)NativeMemory.AllocZeroed((nuint)(VertexCapacity * 3 * sizeof(float)));
            Mesh.Normals = (float*)NativeMemory.AllocZeroed((nuint)(VertexCapacity * 3 * sizeof(float)));
            Mesh.TexCoords = (float*)NativeMemory.AllocZeroed((nuint)(VertexCapacity * 2 * sizeof(float)));
            Mesh.Colors = (byte*)NativeMemory.AllocZeroed((nuint)(VertexCapacity * 4));
            Mesh.Indices = (ushort*)NativeMemory.AllocZeroed((nuint)(IndexCapacity * sizeof(ushort)));
        }

        /// <summary>Frees the GPU buffers (through raylib, with our arrays detached) and then our arrays; safe to call twice.</summary>
        public void Free()
        {
            if (!Allocated)
            {
                return;
            }

            var m = Mesh;
            var detached = m;
            detached.Vertices = null;
            detached.Normals = null;
            detached.TexCoords = null;
            detached.Colors = null;
            detached.Indices = null;
            if (detached.VaoId != 0)
            {
                Raylib.UnloadMesh(detached);
            }

            NativeMemory.Free(m.Vertices);
            NativeMemory.Free(m.Normals);
            NativeMemory.Free(m.TexCoords);
            NativeMemory.Free(m.Colors);
            NativeMemory.Free(m.Indices);
            Mesh = default;
            VertexCapacity = IndexCapacity = TriangleCount = 0;
        }
    }
}
