using Crumbwick.Game.Content;
using Crumbwick.Game.Content.Levels;
using Crumbwick.Game.Replays;

namespace Crumbwick.Game.Sharing;

/// <summary>
/// What a race against a replay's ghost needs before the player's world starts: the ghost's track, and
/// where the level is — a shipped level (played alone from the replay's level number) or a player's file.
/// </summary>
public sealed class GhostRace
{
    private GhostRace(ReplayFile replay, GhostTrack track, string? levelFile)
    {
        Replay = replay;
        Track = track;
        LevelFile = levelFile;
    }

    public ReplayFile Replay { get; }

    public GhostTrack Track { get; }

    /// <summary>The player's level file that holds the replay's level; none for a shipped level.</summary>
    public string? LevelFile { get; }

    /// <summary>
    /// Reads the replay, finds its level (as playback does) and takes its ghost's track. None with one line
    /// when the replay cannot be read or played. Call it before the player's world exists.
    /// </summary>
    public static GhostRace? Prepare(string replayPath, ReplayLevelPlaces places, out string error)
    {
        var replay = ReplayFile.TryLoad(replayPath, out error);
        if (replay == null)
        {
            return null;
        }

        if (!ReplayPlayer.FindLevel(replay, places, out var levelFile, out error))
        {
            error = $"the ghost of {ErrorText.Escape(replayPath, 200)} cannot race: {error}";
            return null;
        }

        var track = GhostTrack.Record(replay, places with { LevelFile = levelFile ?? places.LevelFile }, out error);
        if (track == null)
        {
            error = $"the ghost of {ErrorText.Escape(replayPath, 200)} cannot race: {error}";
            return null;
        }

        return new GhostRace(replay, track, levelFile);
    }

    /// <summary>The main scene for the race: the shipped level alone (a player's file is played through <see cref="LevelSources.LevelFile"/>).</summary>
    public MainSceneOptions SceneOptions(bool debug) =>
        LevelFile == null ? new MainSceneOptions { Scenarios = [Replay.Scenario], NumberOfLevelsThatLoop = 1, Debug = debug } : GameContent.DefaultOptions(debug);

    /// <summary>Sets the player's world up for the race: the level number of a shipped level, and the racer.</summary>
    public GhostRacer Start(World world)
    {
        if (LevelFile == null)
        {
            world.Preferences.SetInt(GameManager.LEVEL_KEY, Replay.LevelNumber);
        }

        return GhostRacer.Start(world, Track);
    }
}
