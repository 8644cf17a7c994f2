using System.Text.Json;
using System.Text;
using Crumbwick.Game.Content.Levels;

namespace Crumbwick.Game.Sharing;

/// <summary>
/// "Keep": adds a cake's level to the player's <c>levels/</c> folder under a name that collides with
/// nothing — no shipped level, no scene of the game and no level already in the folder takes it (compared
/// without regard to case), and no file of that name exists. A level whose own name is taken is renamed
/// (<c>Heart_2</c>, <c>Heart_3</c> …) in its text, which otherwise stays as it was. The file is new: nothing is ever replaced, and nothing
/// is written anywhere but in the levels folder.
/// </summary>
public static class CakeKeeper
{
    private static readonly HashSet<string> WindowsDevices = new(StringComparer.OrdinalIgnoreCase)
    {
        "CON", "PRN", "AUX", "NUL", "COM1", "COM2", "COM3", "COM4", "COM5", "COM6", "COM7", "COM8", "COM9",
        "LPT1", "LPT2", "LPT3", "LPT4", "LPT5", "LPT6", "LPT7", "LPT8", "LPT9",
    };

    /// <summary>
    /// Writes the cake's level into <c>levels/</c> of <paramref name="dataFolder"/>; <paramref name="takenNames"/>
    /// are the shipped levels' and the game's scene names. Returns the file written, or none with one line.
    /// </summary>
    public static string? Keep(CakeFile cake, string dataFolder, IReadOnlyCollection<string> takenNames, out string keptName, out string error)
    {
        keptName = string.Empty;
        var level = cake.Level!;
        var folder = UserLevels.FolderIn(dataFolder);
        try
        {
            Directory.CreateDirectory(folder);
            var existing = Directory.GetFiles(folder).Select(Path.GetFileName).OfType<string>().ToHashSet(StringComparer.OrdinalIgnoreCase);
            var taken = new HashSet<string>(takenNames, StringComparer.OrdinalIgnoreCase);
            taken.UnionWith(UserLevels.Load(folder, Array.Empty<string>()).Levels.Select(l => l.Name));
            keptName = FreeName(level.Name, name => taken.Contains(name) || WindowsDevices.Contains(name) || existing.Contains(name + ".json") || existing.Contains(name + ".json.tmp"));
            var text = keptName == level.Name ? cake.LevelText : Renamed(cake.LevelText, keptName);
            var path = Path.Combine(folder, keptName + ".json");
            if (LevelParser.TryParse(path, text, out var problem) == null)
            {
                error = $"the level cannot be kept: {problem}";
                return null;
            }

            var temp = path + ".tmp";
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write))
            {
                stream.Write(new System.Text.UTF8Encoding(false).GetBytes(text));
                stream.Flush(flushToDisk: true);
            }

            try
            {
                // Never over another file: a file that appeared meanwhile keeps its place.
                File.Move(temp, path, overwrite: false);
            }
            finally
            {
                File.Delete(temp);
            }

            error = string.Empty;
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            error = $"the level cannot be kept in {ErrorText.Escape(folder, 200)}: {ErrorText.Escape(e.Message)}";
            return null;
        }
    }

    /// <summary><paramref name="name"/>, or it with <c>_2</c>, <c>_3</c> … when that is taken.</summary>
    public static string FreeName(string name, Func<string, bool> isTaken)
    {
        if (!isTaken(name))
        {
            return name;
        }

        for (var n = 2; ; n++)
        {
            var candidate = $"{name}_{n}";
            if (!isTaken(candidate))
            {
                return candidate;
            }
        }
    }

    /// <summary>
    /// The level text with the value of its top-level <c>name</c> member replaced, everything else (comments
    /// and layout too) left as it is: the member's place comes from the JSON reader.
    /// </summary>
    private static string Renamed(string levelText, string name)
    {
        var bytes = Encoding.UTF8.GetBytes(levelText);
        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, MaxDepth = 64 });
        while (reader.Read())
        {
            if (reader.CurrentDepth == 1 && reader.TokenType == JsonTokenType.PropertyName && reader.ValueTextEquals("name"u8) && reader.Read() && reader.TokenType == JsonTokenType.String)
            {
                // The token starts at its opening quote; its raw (still escaped) bytes follow, then the closing quote.
                var start = (int)reader.TokenStartIndex;
                var end = start + reader.ValueSpan.Length + 2;
                return Encoding.UTF8.GetString(bytes, 0, start) + "\"" + name + "\"" + Encoding.UTF8.GetString(bytes, end, bytes.Length - end);
            }
        }

        throw new InvalidDataException("the level has no name");
    }
}
