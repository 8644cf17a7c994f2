using Crumbwick.Engine.Rendering;
using Crumbwick.Game.Content;
using Crumbwick.Game.Content.Levels;
using Crumbwick.Game.Replays;
using Crumbwick.Game.Sharing;
using Crumbwick.Game.Tests.Support;

namespace Crumbwick.Game.Tests.Sharing;

/// <summary>
/// A finished player's level, made once for the sharing tests: the first shipped level renamed "Mine"
/// in a data folder's <c>levels/</c>, the autopilot's replay of it in that folder's <c>replays/</c>, and a
/// small photo. <see cref="CakeBytes"/> is the cake the game writes of it.
/// </summary>
public static class CakeFixture
{
    private static readonly Lazy<(string Folder, ReplayFile Replay)> s_made = new(Make);

    public static string LevelText { get; } = LevelSet.ShippedFiles().First().Json.Replace("\"name\": \"Circle\"", "\"name\": \"Mine\"", StringComparison.Ordinal);

    /// <summary>The maker's data folder: levels/Mine.json and replays/ with the finished run.</summary>
    public static string MakerFolder => s_made.Value.Folder;

    public static ReplayFile Replay => s_made.Value.Replay;

    /// <summary>A 64 × 48 photo, opaque.</summary>
    public static byte[] Photo { get; } = Png.Encode(Enumerable.Range(0, 64 * 48 * 4).Select(i => (byte)(i % 4 == 3 ? 255 : i % 251)).ToArray(), 64, 48);

    public static byte[] CakeBytes => s_cake.Value;

    private static readonly Lazy<byte[]> s_cake = new(() => CakeFile.Write(new CakeManifest { Title = "Mine", Maker = "Ada", GameVersion = "test", Stars = Replay.Stars, Date = DateTimeOffset.UnixEpoch }, LevelText, Replay.ToBytes(), Photo));

    private static (string, ReplayFile) Make()
    {
        var folder = Directory.CreateTempSubdirectory("crumbwick-cake-maker-").FullName;
        var levels = UserLevels.FolderIn(folder);
        Directory.CreateDirectory(levels);
        var levelFile = Path.Combine(levels, "Mine.json");
        File.WriteAllText(levelFile, LevelText);

        var read = RecordedRun.Autopilot(21, new LevelSources { LevelFile = levelFile });
        ReplayLibrary.Add(ReplayLibrary.FolderIn(folder), read);
        return (folder, read);
    }
}
