using Crumbwick.Engine.Hosting;
using Crumbwick.Game.Replays;

namespace Crumbwick.Game.Sharing;

/// <summary>One moment of a recorded run: game seconds since its game screen opened, the point under the nozzle, whether it piped, and its stage.</summary>
public readonly record struct GhostSample(double Time, Vector3 Point, bool Piping, int Stage);

/// <summary>
/// A replay's run as a ghost sees it: where the nozzle was over the tray and when it piped, frame by
/// frame, from the moment its game screen opened (past the start screen) until its end-of-level presentation began. The game keeps
/// one world at a time, so the track is taken by playing the replay headless in a world of its own
/// before the player's world starts (<see cref="Record"/>); the race then only reads the samples.
/// </summary>
public sealed class GhostTrack
{
    public GhostTrack(IReadOnlyList<GhostSample> samples, string resultLine, int stars, int good, int goodTotal, int bad)
    {
        Samples = samples;
        ResultLine = resultLine;
        (Stars, Good, GoodTotal, Bad) = (stars, good, goodTotal, bad);
    }

    public IReadOnlyList<GhostSample> Samples { get; }

    /// <summary>The ghost's result as the replay played ("level=… scenario=… stars=… good=…/… bad=…").</summary>
    public string ResultLine { get; }

    public int Stars { get; }

    public int Good { get; }

    public int GoodTotal { get; }

    public int Bad { get; }

    /// <summary>
    /// Plays <paramref name="replay"/> without a window in a fresh world (saves in memory) and samples its
    /// nozzle every frame; none with one line when its level is not found or the replay does not reach its end.
    /// Call it before the player's world exists: it starts a world of its own.
    /// </summary>
    public static GhostTrack? Record(ReplayFile replay, ReplayLevelPlaces places, out string error)
    {
        var player = ReplayPlayer.Open(replay, watchPresentation: false, out var world, out error, places);
        if (player == null)
        {
            return null;
        }

        var samples = new List<GhostSample>(replay.Frames.Count + 1);
        var sampler = player.SceneObject.AddComponent<GhostSampler>();
        sampler.Samples = samples;
        sampler.Player = player;
        GameLoop.Run(world, new FrameOverrideHost(new HeadlessHost(world), player.BeginFrame), replay.Frames.Count + 3600);
        if (player.ResultLine == null)
        {
            error = "its replay ran out before its level ended";
            return null;
        }

        var result = player.ResultLine;
        return new GhostTrack(samples, result, Field(result, "stars="), Field(result, "good="), Field(result, "/"), Field(result, "bad="));
    }

    /// <summary>
    /// The level is being played: past the start screen (a run's time on the start screen differs from
    /// player to player, so a race starts both clocks when the game screen opens).
    /// </summary>
    public static bool OnGameScreen() => QZUserInterface.ScreenManager.Instance?.GetCurrentScreen() is { } screen && screen is not QZUserInterface.StartScreen;

    /// <summary>The whole number after <paramref name="marker"/> in a result line.</summary>
    private static int Field(string line, string marker)
    {
        var at = line.IndexOf(marker, StringComparison.Ordinal);
        if (at < 0)
        {
            return 0;
        }

        at += marker.Length;
        var end = at;
        while (end < line.Length && char.IsAsciiDigit(line[end]))
        {
            end++;
        }

        return int.TryParse(line.AsSpan(at, end - at), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var value) ? value : 0;
    }

    /// <summary>The index of the last sample at or before <paramref name="time"/> (−1 before the first), searched from <paramref name="from"/> on.</summary>
    public int IndexAt(double time, int from)
    {
        var i = Math.Max(-1, from);
        while (i + 1 < Samples.Count && Samples[i + 1].Time <= time)
        {
            i++;
        }

        return i;
    }
}

/// <summary>Notes the replayed nozzle every frame while the replay plays its level.</summary>
internal sealed class GhostSampler : Behaviour
{
    public List<GhostSample>? Samples { get; set; }

    public ReplayPlayer? Player { get; set; }

    private double m_start = double.NaN;

    protected override void LateUpdate()
    {
        if (Player is not { IsPlaying: true } || Samples == null || GameManager.Instance is not { } manager || manager.m_nozzle == null || DoughController.Instance == null || !GhostTrack.OnGameScreen())
        {
            return;
        }

        if (double.IsNaN(m_start))
        {
            m_start = World.Time.GameTime;
        }

        Samples.Add(new GhostSample(World.Time.GameTime - m_start, manager.ReticulePos(), manager.m_nozzle.IsDrawing, manager.CurrentLevel()?.m_stageNumber ?? 0));
    }
}
