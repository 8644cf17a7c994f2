namespace Crumbwick.Tests.Replays;

/// <summary>A replay of a player's level plays back on the built program, also after its file has moved.</summary>
public sealed class PlayerLevelReplayTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("crumbwick-player-replay-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void AReplayRecordedWithALevelFilePlaysBackFromThePlayersLevelsFolder()
    {
        var shipped = Path.Combine(AppContext.BaseDirectory, "..", "..", "..", "..", "..", "src", "Crumbwick.Game", "content", "LevelFiles", "01_circle.json");
        var level = Path.Combine(_folder, "mine.json");
        File.WriteAllText(level, File.ReadAllText(shipped).Replace("\"name\": \"Circle\"", "\"name\": \"Mine\"", StringComparison.Ordinal));
        var data = Path.Combine(_folder, "data");
        var replay = Path.Combine(_folder, "mine.cwreplay");

        var recorded = ProgramRun.Run("--level", level, "--autoplay", "--headless", "--levels", "1", "--seed", "5", "--record", replay, "--data-dir", data);
        Assert.True(recorded.Code == 0, recorded.Errors);
        var line = recorded.Output.Split('\n')[0];
        Assert.StartsWith("level=1 scenario=Mine stars=", line);

        // At the recorded path.
        var played = ProgramRun.Run("--replay", replay, "--headless", "--data-dir", data);
        Assert.True(played.Code == 0, played.Errors);
        Assert.Equal(line[..line.IndexOf(" memory=", StringComparison.Ordinal)], played.Output.Trim());

        // Moved into the levels folder under another name.
        Directory.CreateDirectory(Path.Combine(data, "levels"));
        File.Move(level, Path.Combine(data, "levels", "renamed.json"));
        played = ProgramRun.Run("--replay", replay, "--headless", "--data-dir", data);
        Assert.True(played.Code == 0, played.Errors);
        Assert.StartsWith("level=1 scenario=Mine ", played.Output);

        // Gone: exit 2 with one line.
        File.Delete(Path.Combine(data, "levels", "renamed.json"));
        played = ProgramRun.Run("--replay", replay, "--headless", "--data-dir", data);
        Assert.Equal(2, played.Code);
        Assert.Equal($"Crumbwick: the replay {replay} cannot be played: the level {level} of this replay is not in the game any more.", played.Errors.Trim());
    }

    [Fact]
    public void AReplayOfTheFirstFormatPlaysBackAsItWasPiped()
    {
        // Written by the build before drags were measured against the drawn tray and before the press
        // that starts the game stopped piping: the autopilot's 3-star run of a player's level. Played by
        // today's rules it would score 1 star.
        var fixtures = Path.Combine(AppContext.BaseDirectory, "Replays", "Fixtures");

        var played = ProgramRun.Run("--replay", Path.Combine(fixtures, "format1-mycircle.cwreplay"), "--level", Path.Combine(fixtures, "mycircle.json"), "--headless", "--data-dir", Path.Combine(_folder, "data"));

        Assert.True(played.Code == 0, played.Errors);
        Assert.Equal("level=1 scenario=MyCircle stars=3 good=27/27 bad=0", played.Output.Trim());
    }

    [Theory]
    [InlineData("--level")]
    [InlineData("--replay")]
    public void ADeviceIsRefusedWithOneLineAndExitCodeTwo(string option)
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        var run = option == "--level"
            ? ProgramRun.Run(option, "/dev/zero", "--headless", "--frames", "3", "--data-dir", Path.Combine(_folder, "data"))
            : ProgramRun.Run(option, "/dev/zero", "--headless", "--data-dir", Path.Combine(_folder, "data"));
        Assert.Equal(2, run.Code);
        Assert.Contains("/dev/zero", run.Errors);
        Assert.Contains("is a character device, not a regular file", run.Errors);
        Assert.Single(run.Errors.Trim().Split('\n'));
    }
}
