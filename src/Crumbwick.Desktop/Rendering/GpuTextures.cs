using Raylib_cs;
using EngineTexture = Crumbwick.Engine.Rendering.Texture2D;
using FilterMode = Crumbwick.Engine.Rendering.FilterMode;
using TextureWrapMode = Crumbwick.Engine.Rendering.TextureWrapMode;

namespace Crumbwick.Desktop.Rendering;

/// <summary>
/// GPU copies of the engine's textures, uploaded on first use and again when their version changes.
/// A copy is freed when its texture is destroyed or has not been drawn for a while (it is uploaded
/// again if it comes back), so textures dropped by the game never pile up on the GPU.
/// </summary>
internal sealed unsafe class GpuTextures : IDisposable
{
    private const int IdleFrames = 600;
    private readonly Dictionary<EngineTexture, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<EngineTexture> _scratch = new();

    public int Count => _entries.Count;

    /// <summary>The GPU texture for the engine texture, uploaded when needed.</summary>
    public Texture2D Get(EngineTexture texture, int frame)
    {
        if (!_entries.TryGetValue(texture, out var entry))
        {
            entry = new Entry { Version = int.MinValue };
            _entries[texture] = entry;
        }

        entry.LastUsed = frame;
        if (entry.Version != texture.Version)
        {
            Upload(texture, entry);
        }

        return entry.Texture;
    }

    public void Release(EngineTexture texture)
    {
        if (_entries.Remove(texture, out var entry))
        {
            Raylib.UnloadTexture(entry.Texture);
        }
    }

    /// <summary>Frees the copies of textures not drawn for <see cref="IdleFrames"/> frames.</summary>
    public void EvictIdle(int frame)
    {
        _scratch.Clear();
        foreach (var (texture, entry) in _entries)
        {
            if (frame - entry.LastUsed > IdleFrames || texture.IsDestroyed)
            {
                _scratch.Add(texture);
            }
        }

        foreach (var t in _scratch)
        {
            Release(t);
        }
    }

    public void Dispose()
    {
        foreach (var entry in _entries.Values)
        {
            Raylib.UnloadTexture(entry.Texture);
        }

        _entries.Clear();
    }

    private static void Upload(EngineTexture texture, Entry entry)
    {
        var mipmaps = texture.FilterMode == FilterMode.Trilinear;
        if (!mipmaps && entry.Texture.Id != 0 && entry.Texture.Width == texture.Width && entry.Texture.Height == texture.Height && !entry.Mipmapped)
        {
            fixed (byte* pixels = texture.PixelData)
            {
                Rlgl.UpdateTexture(entry.Texture.Id, 0, 0, texture.Width, texture.Height, PixelFormat.UncompressedR8G8B8A8, pixels);
            }
        }
        else
        {
            if (entry.Texture.Id != 0)
            {
                Raylib.UnloadTexture(entry.Texture);
            }

            // A mipmapped picture is uploaded with all its levels, made on the CPU (see MipChain).
            var levels = 1;
            var data = mipmaps ? MipChain.Build(texture.PixelData, texture.Width, texture.Height, out levels) : texture.PixelData;
            fixed (byte* pixels = data)
            {
                var id = Rlgl.LoadTexture(pixels, texture.Width, texture.Height, PixelFormat.UncompressedR8G8B8A8, levels);
                entry.Texture = new Texture2D { Id = id, Width = texture.Width, Height = texture.Height, Mipmaps = levels, Format = PixelFormat.UncompressedR8G8B8A8 };
                entry.Mipmapped = mipmaps;
            }
        }

        var t = entry.Texture;
        Raylib.SetTextureFilter(t, texture.FilterMode switch
        {
            FilterMode.Point => TextureFilter.Point,
            FilterMode.Trilinear => TextureFilter.Trilinear,
            _ => TextureFilter.Bilinear,
        });
        Raylib.SetTextureWrap(t, texture.WrapMode == TextureWrapMode.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        entry.Texture = t;
        entry.Version = texture.Version;
    }

    private sealed class Entry
    {
        public Texture2D Texture;
        public int Version;
        public int LastUsed;
        public bool Mipmapped;
    }
}
