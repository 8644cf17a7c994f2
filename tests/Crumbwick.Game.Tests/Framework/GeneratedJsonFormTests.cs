using System.Text.Json;
using Crumbwick.Game.Album;
using QZCore;

namespace Crumbwick.Game.Tests.Framework;

/// <summary>
/// The ahead-of-time build has no reflection-based JSON: the save holders and the album's sidecars go
/// through forms generated at build time. Saved files are shared with builds that wrote them by
/// reflection, so the generated forms must write the same text and read that text back.
/// </summary>
public sealed class GeneratedJsonFormTests
{
    /// <summary>The text older builds stored: reflection over the holder's public fields.</summary>
    private static readonly JsonSerializerOptions s_reflectionHolders = new() { IncludeFields = true };

    /// <summary>What an ahead-of-time build has: the generated forms only.</summary>
    private static readonly JsonSerializerOptions s_generatedHolders = SaveDataManager.CreateHolderOptions(reflectionFallback: false);

    private static void SameTextBothWays<T>(T holder, Func<T, object> contents)
    {
        var stored = System.Text.Json.JsonSerializer.Serialize(holder, s_reflectionHolders);
        Assert.Equal(stored, System.Text.Json.JsonSerializer.Serialize(holder, s_generatedHolders));
        var read = System.Text.Json.JsonSerializer.Deserialize<T>(stored, s_generatedHolders);
        Assert.NotNull(read);
        Assert.Equivalent(contents(holder), contents(read), strict: true);
    }

    private static SaveDataManager.ListSaveHolder<T> List<T>(params T[] items) => new() { savedList = items.ToList() };

    private static SaveDataManager.TemplateDictionary<K, V> Pairs<K, V>(K[] keys, V[] values) => new() { key = keys.ToList(), value = values.ToList() };

    [Fact]
    public void EverySaveHolderTheGameStoresWritesTheStoredTextWithoutReflection()
    {
        // The unlocked cosmetics: text with everything the encoder escapes.
        SameTextBothWays(List("classic", "strawberry", "é 😀 \"quoted\" <b>&amp;</b> 'x' \\ /", "\u0001\t\n", string.Empty), h => h.savedList);
        SameTextBothWays(List<string>(), h => h.savedList);
        SameTextBothWays(List(int.MinValue, -1, 0, int.MaxValue), h => h.savedList);
        SameTextBothWays(List(long.MinValue, long.MaxValue), h => h.savedList);
        SameTextBothWays(List(0.1f, -0f, float.Epsilon, float.MaxValue, 1e7f), h => h.savedList);
        SameTextBothWays(List(0.1, double.Epsilon, 1e300), h => h.savedList);
        SameTextBothWays(List(true, false), h => h.savedList);
        SameTextBothWays(Pairs(new[] { "Speed", "Power", "é" }, new[] { 3, 1, -7 }), h => (h.key, h.value));
        SameTextBothWays(Pairs(new[] { "a" }, new[] { "b \"c\"" }), h => (h.key, h.value));
        SameTextBothWays(Pairs(new[] { "a" }, new[] { long.MaxValue }), h => (h.key, h.value));
        SameTextBothWays(Pairs(new[] { "a", "b" }, new[] { 0.25f, 3e-5f }), h => (h.key, h.value));
        SameTextBothWays(Pairs(new[] { "a" }, new[] { true }), h => (h.key, h.value));
        SameTextBothWays(Pairs(new[] { 1, 2 }, new[] { 3, 4 }), h => (h.key, h.value));

        // A holder whose form was not generated is refused there rather than written some other way.
        Assert.Throws<NotSupportedException>(() => s_generatedHolders.GetTypeInfo(typeof(SaveDataManager.ListSaveHolder<DateTime>)));
    }

    [Fact]
    public void AnAlbumSidecarIsWrittenAndReadAsTheReflectionFormDid()
    {
        var folder = Directory.CreateTempSubdirectory("album-form").FullName;
        try
        {
            var entry = new AlbumEntry
            {
                Photo = "20261224-192843-079_Circle.png", Level = 1, Scenario = "Circle", LevelFile = "levels/01_circle.json",
                Stars = 3, Good = 27, GoodTotal = 27, Bad = 0, Date = new DateTimeOffset(2026, 12, 24, 19, 28, 43, 79, TimeSpan.Zero).AddTicks(1234),
                Replay = "20261224-192843-079_Circle.cwreplay",
            };
            AlbumStore.WriteSidecar(folder, entry);
            var written = File.ReadAllText(entry.SidecarPath);
            Assert.Equal(System.Text.Json.JsonSerializer.Serialize(entry, new JsonSerializerOptions { WriteIndented = true }), written);
            Assert.StartsWith("{" + Environment.NewLine + "  \"format\": 1," + Environment.NewLine + "  \"photo\": \"20261224-192843-079_Circle.png\",", written);

            // A sidecar as the reflection form wrote it, without a replay, reads back whole.
            File.WriteAllBytes(Path.Combine(folder, "old.png"), Array.Empty<byte>());
            var old = new AlbumEntry { Photo = "old.png", Level = 4, Scenario = "Star", LevelFile = "levels/04_star.json", Stars = 2, Good = 30, GoodTotal = 31, Bad = 2, Date = entry.Date };
            var oldPath = Path.Combine(folder, "old.json");
            File.WriteAllText(oldPath, System.Text.Json.JsonSerializer.Serialize(old, new JsonSerializerOptions { WriteIndented = true }));
            Assert.True(AlbumStore.TryReadSidecar(oldPath, out var read, out var error), error);
            old.SidecarPath = oldPath;
            Assert.Equivalent(old, read!, strict: true);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
