namespace Crumbwick.Engine.Timing;

/// <summary>
/// The engine clock, advanced by the frame loop. Game time follows the global time scale; real time
/// does not. During the physics step <see cref="DeltaTime"/> is the fixed step length.
/// </summary>
public sealed class EngineTime
{
    /// <summary>A frame never advances the clocks by more than this (a stall does not become a burst of physics steps).</summary>
    public const float MaximumDeltaTime = 1f / 3f;

    private float _timeScale = 1f;

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    /// <summary>Scaled seconds of this frame (the fixed step inside the physics step).</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : FrameDeltaTime;

    /// <summary>Scaled seconds of this frame, also inside the physics step.</summary>
    public float FrameDeltaTime { get; private set; }

    public float UnscaledDeltaTime { get; private set; }

    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>Seconds of game time since start (scaled).</summary>
    public double GameTime { get; private set; }

    /// <summary>Seconds of real time since start (unscaled).</summary>
    public double RealTime { get; private set; }

    public int FrameCount { get; private set; }

    public bool InFixedStep { get; internal set; }

    internal double FixedAccumulator { get; set; }

    /// <summary>
    /// Game time gathered towards the next physics step. Kept and restored by replays, so that a run
    /// started fresh steps its physics in the same frames as the recorded one.
    /// </summary>
    public double FixedStepPhase
    {
        get => FixedAccumulator;
        set => FixedAccumulator = double.IsFinite(value) && value > 0 ? value : 0;
    }

    internal void BeginFrame(float unscaledDelta)
    {
        if (float.IsNaN(unscaledDelta) || unscaledDelta < 0f)
        {
            unscaledDelta = 0f;
        }

        unscaledDelta = MathF.Min(unscaledDelta, MaximumDeltaTime);
        UnscaledDeltaTime = unscaledDelta;
        FrameDeltaTime = unscaledDelta * _timeScale;
        GameTime += FrameDeltaTime;
        RealTime += unscaledDelta;
        FrameCount++;
        FixedAccumulator += FrameDeltaTime;
    }
}

/// <summary>Static access to the current engine's clock, as game code expects.</summary>
public static class Time
{
    private static EngineTime Clock => World.Current.Time;

    public static float DeltaTime => Clock.DeltaTime;

    public static float UnscaledDeltaTime => Clock.UnscaledDeltaTime;

    public static float FixedDeltaTime => Clock.FixedDeltaTime;

    public static float TimeScale
    {
        get => Clock.TimeScale;
        set => Clock.TimeScale = value;
    }

    /// <summary>Game time in seconds.</summary>
    public static float GameTime => (float)Clock.GameTime;

    /// <summary>Real time in seconds since start.</summary>
    public static float RealtimeSinceStartup => (float)Clock.RealTime;

    public static int FrameCount => Clock.FrameCount;
}
