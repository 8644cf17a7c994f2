using Crumbwick.Engine.Audio;
using Crumbwick.Game.Content;
using QZAudio;
using QZCore;

/// <summary>
/// Has the music loop made once the first frames are out, plays it on the audio manager's music channel
/// from the frame it is ready (fading in), and keeps
/// it going for the whole run: the player lives on the bootstrap's object, which survives scene loads,
/// so a reloaded level or main scene never restarts it. It turns the music down under a bake and the
/// end of a level and back up afterwards, and holds it while the application is paused (the window
/// unfocused or minimised). The music switch and the music volume act in the mixer (the audio manager's
/// snapshot and group volume), on top of what the player does here.
/// <para>
/// Fades are timed in mixed audio, not in frames: while the game is paused its frames have no time,
/// but a device still plays, and the fade to silence must still run.
/// </para>
/// </summary>
public sealed class MusicPlayer : MonoSingleton<MusicPlayer>
{
    /// <summary>The music's share of its level under a bake and the end of a level (about −10 dB).</summary>
    public const float DUCKED_LEVEL = 0.3f;

    /// <summary>Seconds to go from full to <see cref="DUCKED_LEVEL"/>.</summary>
    public const float DUCK_SECONDS = 0.8f;

    /// <summary>Seconds to come back up from <see cref="DUCKED_LEVEL"/> to full.</summary>
    public const float RISE_SECONDS = 1.6f;

    /// <summary>Seconds to fade in at the start, and back in after a pause.</summary>
    public const float FADE_IN_SECONDS = 2f;

    /// <summary>Seconds to fade out when the application is paused (then the music is held where it is).</summary>
    public const float PAUSE_FADE_SECONDS = 0.25f;

    /// <summary>Frames the player lets pass before it has the music made: the start-up frames go first.</summary>
    public const int FRAMES_BEFORE_MAKING = 3;

    private int m_framesSeen;
    private bool m_started;
    private bool m_ducked;
    private bool m_paused;
    private float m_level;
    private double m_lastAudioTime;

    /// <summary>The share of its level the music plays at now (0 silent … 1 full), before the mixer.</summary>
    public float Level => m_level;

    /// <summary>True once the loop plays on the music channel.</summary>
    public bool Started => m_started;

    /// <summary>True while a bake or the end of a level holds the music down.</summary>
    public bool Ducked => m_ducked;

    /// <summary>Where the player is heading: 0 while paused, <see cref="DUCKED_LEVEL"/> while ducked, 1 otherwise.</summary>
    public float TargetLevel => m_paused ? 0f : m_ducked ? DUCKED_LEVEL : 1f;

    public override void Init()
    {
        GameplayEvents.StartBaking += GameplayEvent_StartBaking;
        GameplayEvents.EndBaking += GameplayEvent_EndBaking;
        GameplayEvents.StartEndSequence += GameplayEvent_StartEndSequence;
        GameplayEvents.GameStarted += GameplayEvent_GameStarted;
        GameplayEvents.RestartedGame += GameplayEvent_RestartedGame;
    }

    protected override void OnDestroy()
    {
        if (IsDuplicateInstance)
        {
            return;
        }

        GameplayEvents.StartBaking -= GameplayEvent_StartBaking;
        GameplayEvents.EndBaking -= GameplayEvent_EndBaking;
        GameplayEvents.StartEndSequence -= GameplayEvent_StartEndSequence;
        GameplayEvents.GameStarted -= GameplayEvent_GameStarted;
        GameplayEvents.RestartedGame -= GameplayEvent_RestartedGame;
    }

    protected override void Update()
    {
        if (IsDuplicateInstance)
        {
            return;
        }

        var audio = Bootstrap.Instance?.AudioManager;
        if (audio?.AudioSoundList is not { } sounds || audio.ChannelCount <= AudioManager.CHANNEL_MUSIC)
        {
            return;
        }

        var channel = audio.GetChannel(AudioManager.CHANNEL_MUSIC);
        var source = channel.GetAudioSource();
        if (source == null)
        {
            return;
        }

        var now = World.GetSystem<AudioSystem>().DspTime;
        if (!m_started)
        {
            if (++m_framesSeen < FRAMES_BEFORE_MAKING || !AudioContent.TryFillMusic(sounds))
            {
                return;
            }

            m_started = true;
            Log.Info("Music: started");
            m_level = 0f;
            m_lastAudioTime = now;
            if (!(source.IsPlaying && ReferenceEquals(source.Clip, sounds.MusicMain.audioClip)))
            {
                audio.Play(sounds.MusicMain, AudioManager.CHANNEL_MUSIC, looping: true);
            }
        }

        var elapsed = (float)(now - m_lastAudioTime);
        m_lastAudioTime = now;
        m_level = VectorMath.MoveTowards(m_level, TargetLevel, elapsed * Speed());
        if (m_paused && m_level <= 0f)
        {
            // Faded out: hold the loop where it is, so it goes on from there.
            source.Pause();
        }
        else if (!m_paused)
        {
            source.UnPause();
        }

        source.Volume = channel.GetVolume() * sounds.MusicMain.volume * m_level;
    }

    protected override void OnApplicationPause(bool paused)
    {
        m_paused = paused;
        Log.Info(paused ? "Music: held while paused" : "Music: resumed");
    }

    /// <summary>Level change per second of audio toward the target: each fade covers its whole range in its own time.</summary>
    private float Speed()
    {
        var target = TargetLevel;
        if (target < m_level)
        {
            return m_paused ? 1f / PAUSE_FADE_SECONDS : (1f - DUCKED_LEVEL) / DUCK_SECONDS;
        }

        return m_level < DUCKED_LEVEL ? 1f / FADE_IN_SECONDS : (1f - DUCKED_LEVEL) / RISE_SECONDS;
    }

    private void GameplayEvent_StartBaking() => Duck(true, "the bake");

    private void GameplayEvent_EndBaking() => Duck(false, "the bake");

    private void GameplayEvent_StartEndSequence() => Duck(true, "the end of the level");

    private void GameplayEvent_GameStarted() => Duck(false, "the level start");

    // A reset during a bake ends the bake without its end event.
    private void GameplayEvent_RestartedGame() => Duck(false, "the level reset");

    private void Duck(bool down, string why)
    {
        if (m_ducked != down)
        {
            m_ducked = down;
            Log.Info(down ? $"Music: down under {why}" : $"Music: back up at {why}");
        }
    }
}
