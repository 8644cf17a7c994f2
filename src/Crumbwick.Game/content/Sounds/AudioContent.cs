using Crumbwick.Engine.Audio;
using QZAudio;

namespace Crumbwick.Game.Content;

/// <summary>
/// The project's audio: the mixer (groups in channel order — master, music, sound effects, then the
/// project's two groups, which sit under the sound effects so the effects switch covers them), the four
/// snapshots the music and effects settings switch between, and the named sounds, all synthesized.
/// </summary>
public static class AudioContent
{
    public const string MUSIC_GROUP = "Music";
    public const string SFX_GROUP = "SFX";
    public const string EXAMPLE_GROUP = "Example";
    public const string EXAMPLE2_GROUP = "Example2";

    /// <summary>Music sits a little under the effects when both play.</summary>
    public const float MUSIC_LEVEL = 0.8f;

    // Clips are immutable, so one synthesized set serves every engine run in the process.
    private static readonly Lazy<Clips> s_clips = new(() => new Clips());

    /// <summary>
    /// Starts synthesizing the sounds on a worker thread, so they are ready by the time the first scene asks
    /// for them (the synthesis is pure arithmetic on the clips' own sample arrays; a scene that asks earlier
    /// waits for it).
    /// </summary>
    public static void Prepare() => _ = Task.Run(() => s_clips.Value);

    /// <summary>Fills the scene's audio configuration: mixer, snapshots and sound list.</summary>
    public static void Configure(AudioInterface audio)
    {
        var mixer = new AudioMixer("Crumbwick");
        var music = mixer.AddGroup(MUSIC_GROUP);
        var sfx = mixer.AddGroup(SFX_GROUP);
        mixer.AddGroup(EXAMPLE_GROUP, sfx);
        mixer.AddGroup(EXAMPLE2_GROUP, sfx);

        audio.m_audioMixer = mixer;
        audio.m_allSnapshot = mixer.AddSnapshot("All").SetVolume(music, MUSIC_LEVEL).SetVolume(sfx, 1f);
        audio.m_noneSnapshot = mixer.AddSnapshot("None").SetVolume(music, 0f).SetVolume(sfx, 0f);
        audio.m_musicSnapshot = mixer.AddSnapshot("Music").SetVolume(music, MUSIC_LEVEL).SetVolume(sfx, 0f);
        audio.m_sfxSnapshot = mixer.AddSnapshot("SFX").SetVolume(music, 0f).SetVolume(sfx, 1f);
        audio.m_audioSoundList = BuildSoundList();
    }

    /// <summary>
    /// A sound for every entry the game plays. The example, prize-box coin and top-reward entries and the
    /// two music entries are played by nothing and stay without a clip.
    /// </summary>
    public static AudioSoundList BuildSoundList()
    {
        var clips = s_clips.Value;
        return new AudioSoundList
        {
            ButtonPositive = new AudioClipReference(clips.ButtonPositive, 0.9f),
            ButtonNegative = new AudioClipReference(clips.ButtonNegative, 0.85f),
            AutoButton = new AudioClipReference(clips.AutoButton, 0.7f),
            UpgradeButton = new AudioClipReference(clips.UpgradeButton, 0.8f),
            Talk = new AudioClipReference(clips.Talk, 0.45f),
            NewRecord = new AudioClipReference(clips.NewRecord, 0.9f),
            PrizeBoxKeyUnlocked = new AudioClipReference(clips.PrizeBoxKeyUnlocked, 0.85f),
        };
    }

    private sealed class Clips
    {
        /// <summary>A bubbly pop: yes, open, on.</summary>
        public readonly AudioClip ButtonPositive = ClipSynth.Pop("button_positive");

        /// <summary>A low falling blip: no, close, off.</summary>
        public readonly AudioClip ButtonNegative = ClipSynth.NegativeBlip("button_negative");

        /// <summary>A short soft click under every press.</summary>
        public readonly AudioClip AutoButton = ClipSynth.Click("auto_button");

        /// <summary>A bright bell for a purchase.</summary>
        public readonly AudioClip UpgradeButton = ClipSynth.Chime(1318.51f, 0.7f, "upgrade");

        /// <summary>A tiny blip per typed letter.</summary>
        public readonly AudioClip Talk = ClipSynth.Blip(740f, 0.06f, "talk");

        /// <summary>A rising two-note jingle.</summary>
        public readonly AudioClip NewRecord = ClipSynth.PositiveJingle("new_record");

        /// <summary>A high bell as the key unlocks.</summary>
        public readonly AudioClip PrizeBoxKeyUnlocked = ClipSynth.Chime(1567.98f, 1.0f, "prize_box_key");
    }
}
