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

    /// <summary>Volume factor of the music clip (its samples peak at <see cref="MusicLoop.PEAK"/>).</summary>
    public const float MUSIC_CLIP_VOLUME = 1f;

    // Clips are immutable, so one synthesized set serves every engine run in the process.
    private static readonly Lazy<Clips> s_clips = new(() => new Clips());

    // The music takes longer to make than all the other sounds together (about 0.7 s of one core and
    // 28 MB of arrays): it is made on its own worker thread once the first frames are out (the music
    // player asks for it then), so neither its work nor the collections its arrays cause fall into the
    // start-up, and nothing waits for it.
    private static readonly Lazy<Task<AudioClip>> s_music = new(() => Task.Run(() => MusicLoop.Build()));

    /// <summary>
    /// Starts synthesizing the sounds on a worker thread, so they are ready by the time the first scene asks
    /// for them (the synthesis is pure arithmetic on the clips' own sample arrays; a scene that asks earlier
    /// waits for it).
    /// </summary>
    public static void Prepare() => _ = Task.Run(() => s_clips.Value);

    /// <summary>The music loop being made; the first call starts making it on a worker thread.</summary>
    public static Task<AudioClip> Music => s_music.Value;

    /// <summary>
    /// Puts the music into the sound list's two music entries once it is made (one loop serves the start
    /// screen and play, so nothing restarts between them). Returns whether the list has it. Main thread.
    /// </summary>
    public static bool TryFillMusic(AudioSoundList list)
    {
        if (list.MusicMain.audioClip != null)
        {
            return true;
        }

        if (!Music.IsCompletedSuccessfully)
        {
            return false;
        }

        list.MusicMain = new AudioClipReference(Music.Result, MUSIC_CLIP_VOLUME);
        list.MusicMenu = list.MusicMain;
        return true;
    }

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
    /// A sound for every entry the game plays. The example entry is played by nothing and stays without a
    /// clip; the two music entries are filled when the music is made (<see cref="TryFillMusic"/>).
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
            PrizeBoxCoins = new AudioClipReference(clips.PrizeBoxCoins, 0.75f),
            PrizeBoxTopReward = new AudioClipReference(clips.PrizeBoxTopReward, 0.9f),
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

        /// <summary>Coins counting up: six quick bright tings climbing the scale.</summary>
        public readonly AudioClip PrizeBoxCoins = ClipSynth.Layer(
            "prize_box_coins",
            0.45f,
            [.. new[] { 1760f, 1975.53f, 2093f, 2349.32f, 2637.02f, 3135.96f }.Select((f, i) => (i * 0.075, ClipSynth.Chime(f, 0.3f), 1f - (i * 0.06f)))]);

        /// <summary>An unlock: a rising arpeggio of bells (C, E, G) that lands on a long high C over a soft low one.</summary>
        public readonly AudioClip PrizeBoxTopReward = ClipSynth.Layer(
            "prize_box_top_reward",
            0.5f,
            (0.0, ClipSynth.Chime(1046.5f, 0.5f), 0.7f),
            (0.1, ClipSynth.Chime(1318.51f, 0.5f), 0.75f),
            (0.2, ClipSynth.Chime(1567.98f, 0.6f), 0.8f),
            (0.32, ClipSynth.Chime(2093f, 1.6f), 1f),
            (0.32, ClipSynth.Blip(523.25f, 0.9f), 0.5f));
    }
}
