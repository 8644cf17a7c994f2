using Crumbwick.Engine.Hosting;
using Crumbwick.Engine.Scenes;

namespace Crumbwick.Engine.Rendering;

/// <summary>
/// What a host draws: the live cameras, lights and renderers (components register themselves when
/// they become live and leave when they stop being live or are destroyed), the ambient light, and the
/// meshes and textures whose GPU copies are to be freed. Created on first use.
/// </summary>
public sealed class RenderingSystem : EngineSystem
{
    private readonly List<Camera> _cameras = new();
    private readonly List<Light> _lights = new();
    private readonly List<Renderer> _renderers = new();
    private readonly List<Mesh> _releasedMeshes = new();
    private readonly List<Texture2D> _releasedTextures = new();
    private readonly List<Camera> _sortedCameras = new();
    private bool _camerasDirty = true;

    public Color AmbientSkyColor { get; set; } = new(0.62f, 0.64f, 0.72f);

    /// <summary>Requests to draw a camera's view off screen into a PNG file.</summary>
    public CameraCaptures Captures { get; } = new();

    public Color AmbientGroundColor { get; set; } = new(0.42f, 0.36f, 0.34f);

    /// <summary>Live cameras in drawing order (increasing depth, then the order they went live).</summary>
    public IReadOnlyList<Camera> Cameras
    {
        get
        {
            if (_camerasDirty)
            {
                _sortedCameras.Clear();
                _sortedCameras.AddRange(_cameras);
                // A stable sort keeps cameras of equal depth in the order they went live.
                var ordered = _sortedCameras.Select((c, i) => (c, i)).OrderBy(p => p.c.Depth).ThenBy(p => p.i).Select(p => p.c).ToList();
                _sortedCameras.Clear();
                _sortedCameras.AddRange(ordered);
                _camerasDirty = false;
            }

            return _sortedCameras;
        }
    }

    public IReadOnlyList<Light> Lights => _lights;

    /// <summary>Live renderers of every kind, in no particular order.</summary>
    public IReadOnlyList<Renderer> Renderers => _renderers;

    public Camera? MainCamera
    {
        get
        {
            foreach (var c in _cameras)
            {
                if (c.SceneObject.CompareTag(Camera.MainCameraTag))
                {
                    return c;
                }
            }

            return Cameras.Count > 0 ? Cameras[0] : null;
        }
    }

    /// <summary>The light the lit shader uses: the brightest live directional light, or none.</summary>
    public Light? MainLight
    {
        get
        {
            Light? best = null;
            foreach (var l in _lights)
            {
                if (l.Type == LightType.Directional && (best == null || l.Intensity > best.Intensity))
                {
                    best = l;
                }
            }

            return best;
        }
    }

    /// <summary>Meshes destroyed since the host last drained the list.</summary>
    public int PendingMeshReleases => _releasedMeshes.Count;

    /// <summary>Moves the meshes destroyed since the last call into <paramref name="into"/> (called by the host after drawing).</summary>
    public void DrainReleasedMeshes(List<Mesh> into)
    {
        into.AddRange(_releasedMeshes);
        _releasedMeshes.Clear();
    }

    public void DrainReleasedTextures(List<Texture2D> into)
    {
        into.AddRange(_releasedTextures);
        _releasedTextures.Clear();
    }

    /// <summary>Marks the camera list for re-sorting (after a camera's depth changed).</summary>
    public void InvalidateCameraOrder() => _camerasDirty = true;

    internal void ReleaseMesh(Mesh mesh) => _releasedMeshes.Add(mesh);

    internal void ReleaseTexture(Texture2D texture) => _releasedTextures.Add(texture);

    internal void SetLive(Camera camera, bool live)
    {
        if (Toggle(_cameras, camera, live))
        {
            _camerasDirty = true;
        }
    }

    internal void SetLive(Light light, bool live) => Toggle(_lights, light, live);

    internal void SetLive(Renderer renderer, bool live)
    {
        if (live && renderer.RegistryIndex < 0)
        {
            renderer.RegistryIndex = _renderers.Count;
            _renderers.Add(renderer);
        }
        else if (!live && renderer.RegistryIndex >= 0)
        {
            // Swap-remove keeps removal constant-time with thousands of renderers.
            var index = renderer.RegistryIndex;
            var last = _renderers[^1];
            _renderers[index] = last;
            last.RegistryIndex = index;
            _renderers.RemoveAt(_renderers.Count - 1);
            renderer.RegistryIndex = -1;
        }
    }

    protected internal override void EndOfFrame() => _camerasDirty = true;

    private static bool Toggle<T>(List<T> list, T item, bool live)
        where T : Component
    {
        var index = list.IndexOf(item);
        if (live && index < 0)
        {
            list.Add(item);
            return true;
        }

        if (!live && index >= 0)
        {
            list.RemoveAt(index);
            return true;
        }

        return false;
    }
}
