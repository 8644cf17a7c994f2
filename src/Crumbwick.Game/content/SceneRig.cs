using Crumbwick.Engine.Rendering;
using QZAudio;
using QZCore;

namespace Crumbwick.Game.Content;

/// <summary>
/// The camera and the light every scene of the game is seen with: the main scene, and the tools' scenes
/// (the editor looks at the same tray; the showcase clears to the same sky).
/// </summary>
public static class SceneRig
{
    public const float FIELD_OF_VIEW = 38f;

    /// <summary>A camera at <paramref name="position"/> looking at <paramref name="target"/>, with the game's field of view, clearing to the sky.</summary>
    public static Camera Camera(string name, Vector3 position, Vector3 target, Vector3 up)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = position;
        obj.Transform.LookAt(target, up);
        var camera = obj.AddComponent<Camera>();
        camera.FieldOfView = FIELD_OF_VIEW;
        return ClearToSky(camera);
    }

    /// <summary>Clears <paramref name="camera"/> to the sky's gradient.</summary>
    public static Camera ClearToSky(Camera camera)
    {
        camera.BackgroundColor = Palette.Sky;
        camera.BackgroundTopColor = Palette.SkyTop;
        return camera;
    }

    /// <summary>The directional light, <paramref name="pitch"/> degrees down, from the left and behind.</summary>
    public static Light Sun(float pitch = 55f)
    {
        var light = new SceneObject("Directional Light");
        light.Transform.Rotation = Quat.Euler(pitch, -30f, 0f);
        var sun = light.AddComponent<Light>();
        sun.Intensity = 1.05f;
        return sun;
    }

    /// <summary>
    /// The object a scene's services start from: the bootstrap with the game's save data, pop-ups and
    /// sounds. The caller sets the order the scene's roots wake in (<see cref="Bootstrap.m_sceneExecutionOrder"/>).
    /// </summary>
    public static Bootstrap Bootstrap()
    {
        var boot = new SceneObject("Bootstrap");
        var bootstrap = boot.AddComponent<Bootstrap>();
        bootstrap.m_saveDataInterface = boot.AddComponent<ProjectSaveDataInterface>();
        bootstrap.m_coreUIInterface = boot.AddComponent<CoreUIInterface>();
        PopUpContent.Configure(bootstrap.m_coreUIInterface);
        bootstrap.m_audioInterface = boot.AddComponent<AudioInterface>();
        AudioContent.Configure(bootstrap.m_audioInterface);
        return bootstrap;
    }
}
