using Crumbwick.Engine.Audio;
using Crumbwick.Engine.Hosting;
using Crumbwick.Engine.UI;
using Crumbwick.Game.Content;
using Crumbwick.Game.Tests.Support;
using QZAudio;
using QZCore;

namespace Crumbwick.Game.Tests.Audio;

/// <summary>
/// Starts the framework services as the game does — a bootstrap with the project's save buckets, the
/// pop-up configuration and the audio configuration — and records the mixer's output, so tests hear
/// what a player would.
/// </summary>
public abstract class ServicesTest : GameTest
{
    public const string BOOT_SCENE = "ServicesBoot";

    /// <summary>A sample above this is a sound; the mixer's output is exactly 0 in silence.</summary>
    protected const float HEARD = 1e-3f;

    private World m_world;
    private HeadlessHost m_host;

    protected ServicesTest()
    {
        m_world = base.World;
        m_host = base.Host;
    }

    /// <summary>The engine run of the test; <see cref="Restart"/> replaces it.</summary>
    protected new World World => m_world;

    protected new HeadlessHost Host => m_host;

    protected CaptureSink Capture { get; private set; } = null!;

    protected static Bootstrap Boot => Bootstrap.Instance!;

    protected static AudioManager AudioManager => Boot.AudioManager!;

    protected static AudioSoundList Sounds => AudioManager.AudioSoundList!;

    protected static AudioInterface AudioConfig => Boot.m_audioInterface!;

    /// <summary>Builds and starts the bootstrap scene (content registered first) and starts recording the output.</summary>
    protected void StartServices(Action<SceneObject>? extend = null)
    {
        PopUpContent.Register(World);
        World.Scenes.Register(BOOT_SCENE, _ =>
        {
            var boot = SceneRig.Bootstrap().SceneObject;
            extend?.Invoke(boot);
        });
        World.Scenes.Load(BOOT_SCENE);
        Host.Step();
        Capture = World.GetSystem<AudioSystem>().StartCapture();
    }

    /// <summary>Ends this run as a closed window would and starts a new one on the same preferences, as a player restarting the game.</summary>
    protected void Restart()
    {
        m_world.Quit();
        m_world = new World(new EngineOptions { Preferences = Prefs, RandomSeed = 4321 });
        m_host = new HeadlessHost(m_world);
    }

    /// <summary>Peak of everything heard from <paramref name="fromFrame"/> (an output frame index) on.</summary>
    protected float PeakSince(int fromFrame) => Capture.Peak(fromFrame, Capture.FrameCount - fromFrame);

    /// <summary>The output level at the last rendered sample (left channel).</summary>
    protected float LevelNow() => Capture.FrameCount == 0 ? 0f : Capture.Left(Capture.FrameCount - 1);

    /// <summary>A clip holding one constant level, so the captured output shows the gain it was played at.</summary>
    protected static AudioClip Level(float level, float seconds, string name = "level") =>
        AudioClip.Create(name, Enumerable.Repeat(level, (int)(seconds * AudioSystem.SampleRate)).ToArray());

    /// <summary>The centre of a UI element on the screen, in pixels.</summary>
    protected static Vector2 ScreenCentre(SceneObject element) => element.GetComponent<RectTransform>()!.ScreenRect.Center;

    /// <summary>Presses and releases the pointer on a UI element, stepping through both frames.</summary>
    protected void Tap(SceneObject element)
    {
        Host.Input.Tap(ScreenCentre(element));
        Host.Step(2);
    }
}
