using System.Numerics;
using Crumbwick.Engine.Physics;

namespace Crumbwick.Engine.Rendering;

/// <summary>
/// Triangles built on the CPU: positions, normals, texture coordinates, vertex colours and a triangle
/// index list. Every change bumps <see cref="Version"/>, and the host uploads the mesh again before it
/// is next drawn (growing meshes are re-uploaded in place while they fit the buffers). Front faces
/// wind clockwise as seen from outside, the left-handed convention of the world (x right, y up, z
/// forward); <see cref="RecalculateNormals"/> follows it. Meshes of any vertex count can be drawn.
/// </summary>
public sealed class Mesh
{
    private Vector3[] _vertices = Array.Empty<Vector3>();
    private Vector3[] _normals = Array.Empty<Vector3>();
    private Vector2[] _uv = Array.Empty<Vector2>();
    private Color[] _colors = Array.Empty<Color>();
    private int[] _triangles = Array.Empty<int>();
    private int _vertexCount;
    private int _indexCount;
    private bool _hasNormals;
    private bool _hasUv;
    private bool _hasColors;

    public string Name { get; set; } = "Mesh";

    /// <summary>Counts every change; the host compares it with the version it uploaded.</summary>
    public int Version { get; private set; }

    public int VertexCount => _vertexCount;

    /// <summary>Number of triangle indices (three per triangle).</summary>
    public int IndexCount => _indexCount;

    public int TriangleCount => _indexCount / 3;

    public bool HasNormals => _hasNormals;

    public bool HasUv => _hasUv;

    public bool HasColors => _hasColors;

    /// <summary>Axis-aligned box around the vertices in local space, kept by <see cref="RecalculateBounds"/> (also run when vertices are set).</summary>
    public Bounds Bounds { get; private set; }

    /// <summary>A hint that the mesh changes often (a growing tube): the host keeps spare room in its buffers.</summary>
    public bool IsDynamic { get; private set; }

    public bool IsDestroyed { get; private set; }

    public ReadOnlySpan<Vector3> VertexData => _vertices.AsSpan(0, _vertexCount);

    public ReadOnlySpan<Vector3> NormalData => _hasNormals ? _normals.AsSpan(0, _vertexCount) : ReadOnlySpan<Vector3>.Empty;

    public ReadOnlySpan<Vector2> UvData => _hasUv ? _uv.AsSpan(0, _vertexCount) : ReadOnlySpan<Vector2>.Empty;

    public ReadOnlySpan<Color> ColorData => _hasColors ? _colors.AsSpan(0, _vertexCount) : ReadOnlySpan<Color>.Empty;

    public ReadOnlySpan<int> TriangleData => _triangles.AsSpan(0, _indexCount);

    /// <summary>A copy of the positions; assigning replaces them (and the vertex count).</summary>
    public Vector3[] Vertices
    {
        get => VertexData.ToArray();
        set => SetVertices(value);
    }

    public Vector3[] Normals
    {
        get => NormalData.ToArray();
        set => SetNormals(value);
    }

    public Vector2[] Uv
    {
        get => UvData.ToArray();
        set => SetUvs(value);
    }

    public Color[] Colors
    {
        get => ColorData.ToArray();
        set => SetColors(value);
    }

    public int[] Triangles
    {
        get => TriangleData.ToArray();
        set => SetTriangles(value);
    }

    public void MarkDynamic() => IsDynamic = true;

    /// <summary>
    /// Sets the positions. A different vertex count drops normals, texture coordinates and colours that
    /// no longer match, and triangles that index past the new count are removed.
    /// </summary>
    public void SetVertices(ReadOnlySpan<Vector3> vertices)
    {
        ThrowIfDestroyed();
        var count = vertices.Length;
        if (count != _vertexCount)
        {
            _hasNormals = _hasUv = _hasColors = false;
            if (_indexCount > 0)
            {
                DropTrianglesBeyond(count);
            }
        }

        Ensure(ref _vertices, count);
        vertices.CopyTo(_vertices);
        _vertexCount = count;
        RecalculateBounds();
        Version++;
    }

    public void SetNormals(ReadOnlySpan<Vector3> normals)
    {
        ThrowIfDestroyed();
        RequireVertexCount(normals.Length, nameof(normals));
        Ensure(ref _normals, normals.Length);
        normals.CopyTo(_normals);
        _hasNormals = normals.Length > 0;
        Version++;
    }

    public void SetUvs(ReadOnlySpan<Vector2> uv)
    {
        ThrowIfDestroyed();
        RequireVertexCount(uv.Length, nameof(uv));
        Ensure(ref _uv, uv.Length);
        uv.CopyTo(_uv);
        _hasUv = uv.Length > 0;
        Version++;
    }

    public void SetColors(ReadOnlySpan<Color> colors)
    {
        ThrowIfDestroyed();
        RequireVertexCount(colors.Length, nameof(colors));
        Ensure(ref _colors, colors.Length);
        colors.CopyTo(_colors);
        _hasColors = colors.Length > 0;
        Version++;
    }

    /// <summary>Sets the triangle list: three indices per triangle, each below the vertex count (set the vertices first).</summary>
    public void SetTriangles(ReadOnlySpan<int> triangles)
    {
        ThrowIfDestroyed();
        if (triangles.Length % 3 != 0)
        {
            throw new ArgumentException($"A triangle list holds a multiple of three indices, not {triangles.Length}.", nameof(triangles));
        }

        foreach (var index in triangles)
        {
            if ((uint)index >= (uint)_vertexCount)
            {
                throw new ArgumentOutOfRangeException(nameof(triangles), index, $"Triangle index {index} is outside the {_vertexCount} vertices.");
            }
        }

        Ensure(ref _triangles, triangles.Length);
        triangles.CopyTo(_triangles);
        _indexCount = triangles.Length;
        Version++;
    }

    public void SetTriangles(ReadOnlySpan<ushort> triangles)
    {
        var ints = new int[triangles.Length];
        for (var i = 0; i < ints.Length; i++)
        {
            ints[i] = triangles[i];
        }

        SetTriangles(ints);
    }

    /// <summary>Removes all vertices and triangles (the buffers are kept for reuse).</summary>
    public void Clear()
    {
        ThrowIfDestroyed();
        _vertexCount = 0;
        _indexCount = 0;
        _hasNormals = _hasUv = _hasColors = false;
        Bounds = default;
        Version++;
    }

    /// <summary>
    /// Smooth normals from the triangles: each vertex gets the normalised sum of the area-weighted face
    /// normals around it. A face's normal points to the side from which its corners run clockwise.
    /// </summary>
    public void RecalculateNormals()
    {
        ThrowIfDestroyed();
        var sums = new Vector3[_vertexCount];
        for (var i = 0; i + 2 < _indexCount; i += 3)
        {
            int a = _triangles[i], b = _triangles[i + 1], c = _triangles[i + 2];
            var n = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
            sums[a] += n;
            sums[b] += n;
            sums[c] += n;
        }

        var hadNormals = _hasNormals;
        Ensure(ref _normals, _vertexCount);
        for (var i = 0; i < _vertexCount; i++)
        {
            var length = sums[i].Length();
            if (length > 1e-12f)
            {
                _normals[i] = sums[i] / length;
            }
            else if (!hadNormals)
            {
                // A vertex no triangle uses keeps the normal it had, or gets "up".
                _normals[i] = Vector3.UnitY;
            }
        }

        _hasNormals = _vertexCount > 0;
        Version++;
    }

    public void RecalculateBounds()
    {
        if (_vertexCount == 0)
        {
            Bounds = default;
            return;
        }

        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (var i = 0; i < _vertexCount; i++)
        {
            min = Vector3.Min(min, _vertices[i]);
            max = Vector3.Max(max, _vertices[i]);
        }

        Bounds = new Bounds(min, max);
    }

    /// <summary>Releases the mesh's GPU buffers at the end of the frame; a destroyed mesh is not drawn and cannot be changed.</summary>
    public void Destroy()
    {
        if (IsDestroyed)
        {
            return;
        }

        IsDestroyed = true;
        _vertices = Array.Empty<Vector3>();
        _normals = Array.Empty<Vector3>();
        _uv = Array.Empty<Vector2>();
        _colors = Array.Empty<Color>();
        _triangles = Array.Empty<int>();
        _vertexCount = _indexCount = 0;
        Version++;
        if (World.HasCurrent)
        {
            World.Current.GetSystem<RenderingSystem>().ReleaseMesh(this);
        }
    }

    private void DropTrianglesBeyond(int vertexCount)
    {
        var write = 0;
        for (var i = 0; i + 2 < _indexCount; i += 3)
        {
            if (_triangles[i] < vertexCount && _triangles[i + 1] < vertexCount && _triangles[i + 2] < vertexCount)
            {
                _triangles[write++] = _triangles[i];
                _triangles[write++] = _triangles[i + 1];
                _triangles[write++] = _triangles[i + 2];
            }
        }

        _indexCount = write;
    }

    private void RequireVertexCount(int length, string name)
    {
        if (length != 0 && length != _vertexCount)
        {
            throw new ArgumentException($"Expected {_vertexCount} values (one per vertex), got {length}.", name);
        }
    }

    private void ThrowIfDestroyed()
    {
        if (IsDestroyed)
        {
            throw new InvalidOperationException($"The mesh '{Name}' has been destroyed.");
        }
    }

    private static void Ensure<T>(ref T[] array, int count)
    {
        if (array.Length < count)
        {
            Array.Resize(ref array, Math.Max(count, array.Length + (array.Length / 2)));
        }
    }
}
