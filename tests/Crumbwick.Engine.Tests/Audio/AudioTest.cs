using Crumbwick.Engine.Audio;
using Crumbwick.Engine.Scenes;

namespace Crumbwick.Engine.Tests.Audio;

/// <summary>
/// Base of the mixer tests: the headless host renders 735 frames (1/60 s) at the end of every frame
/// into a capture that starts empty.
/// </summary>
public abstract class AudioTest : EngineTest
{
    protected const int FramesPerStep = 735;

    /// <summary>RMS of the 441 Hz test tone at amplitude 0.5.</summary>
    protected const double ToneRms = 0.35355339;

    protected AudioTest()
    {
        Audio = World.GetSystem<AudioSystem>();
        Capture = Audio.StartCapture();
    }

    protected AudioSystem Audio { get; }

    protected CaptureSink Capture { get; }

    /// <summary>A clip holding one value: mixed at pitch 1 it shows the applied gain exactly.</summary>
    protected static AudioClip Constant(float value, float seconds) =>
        AudioClip.Create($"dc {value}", Enumerable.Repeat(value, (int)Math.Round(seconds * AudioSystem.SampleRate)).ToArray());

    /// <summary>A 441 Hz sine at amplitude 0.5; one second holds whole cycles, so it loops cleanly.</summary>
    protected static AudioClip Tone() => ClipSynth.Tone(441f, 1f, 0.5f);

    protected AudioSource NewSource(AudioClip? clip = null, AudioMixerGroup? group = null, bool loop = false, string name = "source")
    {
        var source = new SceneObject(name).AddComponent<AudioSource>();
        source.Clip = clip;
        source.OutputAudioMixerGroup = group;
        source.Loop = loop;
        return source;
    }

    /// <summary>The game's mixer layout: Master, Music, SFX and two project groups, with its four snapshots.</summary>
    protected static (AudioMixer Mixer, AudioMixerGroup Music, AudioMixerGroup Sfx, Dictionary<string, AudioMixerSnapshot> Snapshots) GameMixer()
    {
        var mixer = new AudioMixer("Game");
        var music = mixer.AddGroup("Music");
        var sfx = mixer.AddGroup("SFX");
        mixer.AddGroup("Example", sfx);
        mixer.AddGroup("Example2", sfx);
        var snapshots = new Dictionary<string, AudioMixerSnapshot>
        {
            ["all"] = mixer.AddSnapshot("All"),
            ["music"] = mixer.AddSnapshot("Music").SetVolume(sfx, 0f),
            ["sfx"] = mixer.AddSnapshot("SFX").SetVolume(music, 0f),
            ["none"] = mixer.AddSnapshot("None").SetVolume(music, 0f).SetVolume(sfx, 0f),
        };
        return (mixer, music, sfx, snapshots);
    }
}
