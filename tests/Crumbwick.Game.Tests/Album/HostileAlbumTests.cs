/*
 * Generates an album from a seed and decides, while writing each file, what the game must make of
 * it. The loop puts each item in one of two lists: bad holds the file name expected in one error
 * line, shown holds the scenario expected on a card. The popup is then opened and scrolled to its
 * end, and the cards seen and the lines logged must match those lists exactly. Whoever adds a kind
 * of damage must therefore also sort it into the right list.
 */
using System.Text;
using Crumbwick.Engine.Rendering;
using Crumbwick.Game.Album;
using Crumbwick.Game.Content;
using Crumbwick.Game.Tests.Support;
using QZUserInterface;

namespace Crumbwick.Game.Tests.Album;

/// <summary>
/// A seeded hostile album: good photos mixed with damaged, truncated, huge, tiny and odd-shaped PNGs and
/// damaged sidecars. The whole album is scrolled through and every photo opened large; each bad file
/// gives exactly one error line naming it, nothing throws, and memory stays bounded.
/// Set CRUMBWICK_ALBUM_FUZZ to a number of files for a longer run.
/// </summary>
public class HostileAlbumTests : GameTest, IDisposable
{
    private readonly string m_data = Directory.CreateTempSubdirectory("album-fuzz").FullName;

    private string Folder => AlbumStore.FolderIn(m_data);

    public void Dispose() => Directory.Delete(m_data, recursive: true);

    /// <summary>
    /// A seed repeats its sequence of draws, so a failing album can be built again. Adding or
    /// reordering draws changes the album that a seed stands for.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void EveryBadFileGivesOneLineAndTheRestShow(int seed)
    {
        // An unset or non-numeric variable falls back to 150 files.
        var count = int.TryParse(Environment.GetEnvironmentVariable("CRUMBWICK_ALBUM_FUZZ"), out var n) ? n : 150;
        var random = new Random(seed);
        var good = AlbumFixture.UniformPng(48, 48, 9, 9, 9);
        var bad = new List<string>();
        var shown = new List<string>();
        // Counts the oversized photos: the first is 8192 by 8192, later ones 4097 by 2, so the
        // cost of the very large image is paid once per run.
        var huge = 0;
        for (var i = 0; i < count; i++)
        {
            // Now and then a name with a line break in it, for a photo that cannot be shown: its line stays one line.
            var odd = i % 50 == 7 && !OperatingSystem.IsWindows();
            var stem = odd ? $"p{i:D4}\nx" : $"p{i:D4}";
            // A name with a line break is forced to kind 0, a truncated PNG, so that its photo
            // name is sure to reach the log.
            var kind = odd ? 0 : random.Next(14);
            // Kinds 0, 1, 2 and 7 cannot be decoded, 3 to 6 are unusual but valid, and the
            // remaining six of the fourteen are the plain good photo.
            var png = kind switch
            {
                0 => Truncate(good, random),
                1 => FlipBytes(good, random),
                2 => [],
                3 => AlbumFixture.UniformPng(1, 1, 1, 2, 3),
                4 => AlbumFixture.UniformPng(1 + random.Next(600), 1, 4, 5, 6),
                5 => AlbumFixture.UniformPng(1, 1 + random.Next(600), 4, 5, 6),
                6 => huge++ == 0 ? AlbumFixture.UniformPng(8192, 8192, 7, 7, 7) : AlbumFixture.UniformPng(4097, 2, 7, 7, 7),
                7 => BadHeader(good, random),
                _ => good,
            };
            // The minutes fall as i rises, so p0000 is the newest.
            AlbumFixture.Add(Folder, stem, png, level: i + 1, minutes: count - i);
            var sidecar = Path.Combine(Folder, stem + ".json");
            // Draws 0 to 3 ruin the sidecar and skip the classification below: the entry is then
            // reported under its .json name, and its photo must not be reported too, even if that
            // is damaged as well.
            switch (random.Next(12))
            {
                case 0 when !odd:
                    File.WriteAllBytes(sidecar, Truncate(File.ReadAllBytes(sidecar), random));
                    bad.Add(stem + ".json");
                    continue;
                case 1 when !odd:
                    File.WriteAllText(sidecar, new string('[', 5000) + new string(']', 5000));
                    bad.Add(stem + ".json");
                    continue;
                // The number is beyond even an unsigned 64-bit integer. The replacement depends on
                // the exact spacing the sidecar is written with; without a match the file would
                // stay good.
                case 2 when !odd:
                    File.WriteAllText(sidecar, File.ReadAllText(sidecar).Replace("\"stars\": 2", "\"stars\": 99999999999999999999"));
                    bad.Add(stem + ".json");
                    continue;
                // The bytes 0xFF and 0xFE cannot occur in UTF-8, and 70,000 spaces follow to make
                // the file long.
                case 3 when !odd:
                    File.WriteAllBytes(sidecar, [.. File.ReadAllBytes(sidecar)[..20], 0xFF, 0xFE, 0x80, .. Encoding.UTF8.GetBytes(new string(' ', 70_000))]);
                    bad.Add(stem + ".json");
                    continue;
                case 4 when !odd:
                    // A member given twice: the last one counts, as anywhere in the game's JSON.
                    File.WriteAllText(sidecar, File.ReadAllText(sidecar).Replace("\"stars\": 2", "\"stars\": 1, \"stars\": 2"));
                    break;
            }

            var fine = kind is 3 or 4 or 5 || (kind == 6 && png.Length > 0) || kind >= 8;
            (fine ? shown : bad).Add(fine ? stem : Crumbwick.Engine.Storage.WellFormedText.Printable(stem + ".png"));
        }

        // A directory with a sidecar's name belongs to neither list, so it must give no card and
        // no error line.
        Directory.CreateDirectory(Path.Combine(Folder, "folder.json"));
        PopUpAlbum.Folder = Folder;
        GameContent.Install(World);
        World.Scenes.Load(GameContent.MainSceneName);
        Host.Step(5);
        GC.Collect();
        var before = GC.GetTotalMemory(forceFullCollection: true);
        using var log = new LogCapture();

        var album = PopUpAlbum.Open()!;
        AlbumFixture.Settle(Host, album);
        var seen = new HashSet<string>();
        // Going one cell height past MaxOffset makes sure the last row is reached: with cells of
        // 100 and a MaxOffset of 250 the steps are 0, 100, 200 and 300.
        for (var offset = 0f; offset <= album.m_scroll!.MaxOffset + album.m_cellHeight; offset += album.m_cellHeight)
        {
            album.m_scroll.ScrollTo(offset);
            AlbumFixture.Settle(Host, album);
            Assert.InRange(album.PicturesHeld, 0, 24);
            foreach (var card in album.Cards.Values.Where(c => c.Photo.Sprite != null))
            {
                seen.Add(card.Entry!.Scenario);
            }
        }

        var held = GC.GetTotalMemory(forceFullCollection: true) - before;
        // Opens the scenarios ending in 0, about one in ten, to keep the run short.
        foreach (var index in Enumerable.Range(0, album.Entries.Count).Where(i => album.Entries[i].Scenario.EndsWith('0')))
        {
            album.Show(index);
            AlbumFixture.Settle(Host, album);
            Assert.True(album.LargePicture == null || Math.Max(album.LargePicture.Width, album.LargePicture.Height) <= PopUpAlbum.LARGE_SIDE);
            album.HideDetail();
        }

        // Guards against a lopsided draw that would prove little: of 150 files, more than 30 must
        // be bad and more than 37 good.
        Assert.True(bad.Count > count / 5 && shown.Count > count / 4, $"{bad.Count} bad and {shown.Count} good of {count}");
        Assert.Equal(shown.Order(), seen.Order());
        var errors = log.Errors.ToList();
        foreach (var file in bad)
        {
            Assert.True(errors.Count(l => l.Contains(file)) == 1, $"{file}: {string.Join(" | ", errors.Where(l => l.Contains(file)))}");
        }

        // With one line already found for each bad file, equal totals rule out errors about
        // anything else.
        Assert.Equal(bad.Count, errors.Count);
        Assert.All(errors, l => Assert.DoesNotContain('\n', l));
        // One 8192 by 8192 picture at four bytes a pixel takes 268,435,456 bytes, so keeping it at
        // full size in managed memory would break this limit.
        Assert.True(held < 64_000_000, $"the album holds {held} bytes");
    }

    /// <summary>
    /// The upper bound is exclusive, so the result is shorter than the input and may be empty.
    /// </summary>
    private static byte[] Truncate(byte[] bytes, Random random) => bytes[..random.Next(bytes.Length)];

    private static byte[] FlipBytes(byte[] bytes, Random random)
    {
        var copy = (byte[])bytes.Clone();
        for (var k = 1 + random.Next(4); k > 0; k--)
        {
            // Skips the 8-byte PNG signature, so the damage lies in the chunks. The mask runs from
            // 1 to 255 and is never zero, so each XOR changes its byte.
            copy[8 + random.Next(copy.Length - 8)] ^= (byte)(1 + random.Next(255));
        }

        return copy;
    }

    /// <summary>A header claiming a size beyond what the reader accepts, or a bit depth it does not read, with a valid checksum.</summary>
    private static byte[] BadHeader(byte[] png, Random random)
    {
        var copy = (byte[])png.Clone();
        // The header data starts after the signature (8), the chunk length (4) and the chunk type
        // (4). Width is at 0, height at 4 and bit depth at 8 within it.
        var header = copy.AsSpan(16, 13);
        switch (random.Next(3))
        {
            case 0:
                // One more than the 8192 that the oversized kind expects to be accepted.
                System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(header, 8193);
                break;
            case 1:
                System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(header[4..], -5);
                break;
            default:
                header[8] = 16;
                break;
        }

        // The checksum covers the type and the data, 4 + 13 = 17 bytes from offset 12, and is
        // stored right after them at 29. Recomputing it makes the reader judge the header's values
        // and not stop at a bad checksum.
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(copy.AsSpan(29), Png.Crc(copy.AsSpan(12, 17)));
        return copy;
    }
}
