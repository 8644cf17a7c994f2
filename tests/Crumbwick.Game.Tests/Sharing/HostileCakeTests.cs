/*
 * Puts good, deliberately wrong and randomly damaged containers through CakeFile and checks one
 * contract: a cake comes back, or null with a single line of error. Good lists the members of a
 * valid cake, Replace swaps the bytes of one, and Zip packs any list without checking it. Cases
 * builds the fixed table of refusals from these. The fuzz test builds its input from Hostile or
 * Damaged, with one seed for each case, and also limits time and allocation.
 */
using System.Diagnostics;
using System.IO.Compression;
using System.Text;
using Crumbwick.Engine.Rendering;
using Crumbwick.Game.Sharing;

namespace Crumbwick.Game.Tests.Sharing;

/// <summary>
/// Cakes from strangers: every hostile or damaged container is refused with one line saying what is
/// wrong, quickly and within bounded memory, and the reader never throws. <c>CRUMBWICK_FUZZ_CASES=N</c>
/// runs N fuzz cases instead of the ordinary few thousand (<c>CRUMBWICK_FUZZ_SEED=S</c> starts elsewhere).
/// </summary>
public sealed class HostileCakeTests
{
    /// <summary>
    /// Written as text instead of through CakeManifest, so that a star count or format can be given
    /// that does not match the rest of the cake. Doubled braces stand for single ones in an
    /// interpolated string.
    /// </summary>
    private static byte[] Manifest(int stars, int format = 1) =>
        Encoding.UTF8.GetBytes($"{{\"format\":{format},\"title\":\"t\",\"maker\":\"m\",\"gameVersion\":\"v\",\"stars\":{stars},\"date\":\"2026-01-01T00:00:00Z\"}}");

    private static byte[] LevelBytes => Encoding.UTF8.GetBytes(CakeFixture.LevelText);

    private static byte[] ReplayBytes => CakeFixture.Replay.ToBytes();

    /// <summary>
    /// The manifest comes first, which the "no manifest" case relies on when it skips one member.
    /// There is no photo unless it is passed in, and extra members go to the end. A mode of 0
    /// leaves the entry's attributes unset.
    /// </summary>
    private static (string Name, byte[] Bytes, int Mode)[] Good(params (string Name, byte[] Bytes, int Mode)[] more) =>
        [(CakeFile.MANIFEST_MEMBER, Manifest(CakeFixture.Replay.Stars), 0), (CakeFile.LEVEL_MEMBER, LevelBytes, 0), (CakeFile.REPLAY_MEMBER, ReplayBytes, 0), .. more];

    /// <summary>A zip of the members as given (names, duplicates, Unix modes and all).</summary>
    private static byte[] Zip(IEnumerable<(string Name, byte[] Bytes, int Mode)> members)
    {
        using var buffer = new MemoryStream();
        // The zip's directory is written only when the archive is disposed, so the inner block has
        // to end before the buffer is read. The buffer must stay open past that point, hence
        // leaveOpen.
        using (var zip = new ZipArchive(buffer, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var (name, bytes, mode) in members)
            {
                var entry = zip.CreateEntry(name, CompressionLevel.Fastest);
                if (mode != 0)
                {
                    // Zip entries made on Unix keep the file mode in the upper 16 bits. 0xA1FF is
                    // octal 120777, a symbolic link; 0x41ED is octal 040755, a folder.
                    entry.ExternalAttributes = mode << 16;
                }

                using var stream = entry.Open();
                stream.Write(bytes);
            }
        }

        return buffer.ToArray();
    }

    /// <summary>
    /// Keeps the member's place and mode. A name that is not in the list changes nothing, so a
    /// photo has to be added through Good instead.
    /// </summary>
    private static byte[] Replace((string Name, byte[] Bytes, int Mode)[] members, string name, byte[] bytes) =>
        Zip(members.Select(m => m.Name == name ? (m.Name, bytes, m.Mode) : m));

    /// <summary>
    /// A real picture of one pixel whose header then claims another size. The condition is there to
    /// run SetSize inside the expression; both of its arms give the same array. The header's
    /// checksum is not renewed, so the huge photo's case expects only the word "photo" in the
    /// error, whichever check refuses it.
    /// </summary>
    private static byte[] PngHeader(int width, int height) => Png.Encode(new byte[4], 1, 1) is var png && SetSize(png, width, height) ? png : png;

    /// <summary>
    /// Changes the array in place. The signature takes 8 bytes and the chunk's length and type 4
    /// each, so the width starts at 16 and the height at 20.
    /// </summary>
    private static bool SetSize(byte[] png, int width, int height)
    {
        // IHDR's width and height, big-endian, after the signature and the chunk's length and type.
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(16), width);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(20), height);
        return true;
    }

    public static TheoryData<string, string, string> Cases()
    {
        // Differs from the replay's level in its name alone, which must already be enough to make
        // it another level.
        var otherLevel = CakeFixture.LevelText.Replace("\"name\": \"Mine\"", "\"name\": \"Yours\"", StringComparison.Ordinal);
        var damagedReplay = ReplayBytes;
        // XOR with a value other than zero is certain to change the byte. The array is changed in
        // place, so this needs ToBytes to give a new one at each call; a shared one would spoil
        // the replay in the other cases too.
        damagedReplay[^5] ^= 0x5A;
        // Each key pairs the case's name with a piece of the expected error; repeating a whole key
        // would silently replace the earlier case. Most cases change one thing in a valid cake, so
        // that the intended check is the one that answers. For the total, a 4 MB photo and a 15 MB
        // replay make 19 MB, over the 18 allowed. The wrong star count is (n + 1) % 4, which
        // differs from n for any n from 0 to 3.
        var cases = new Dictionary<(string What, string Says), byte[]>
        {
            [("not a zip", "not a cake file")] = Encoding.UTF8.GetBytes("hello, this is not a zip at all"),
            [("empty", "not a cake file")] = [],
            [("a member named ../level.json", "that a cake does not have")] = Zip(Good(("../level.json", LevelBytes, 0))),
            [("a member named /etc/passwd", "that a cake does not have")] = Zip(Good(("/etc/passwd", [1, 2], 0))),
            [("a member in a folder", "that a cake does not have")] = Zip(Good(("x/" + CakeFile.LEVEL_MEMBER, LevelBytes, 0))),
            [("a folder entry", "that a cake does not have")] = Zip(Good(("photos/", [], 0))),
            [("the level twice", "holds level.json twice")] = Zip(Good((CakeFile.LEVEL_MEMBER, LevelBytes, 0))),
            [("the photo as a link", "is a link")] = Zip(Good((CakeFile.PHOTO_MEMBER, Encoding.UTF8.GetBytes("/etc/shadow"), 0xA1FF))),
            [("no manifest", "has no cake.json")] = Zip(Good().Skip(1)),
            [("no level", "has no level.json")] = Zip(Good().Where(m => m.Name != CakeFile.LEVEL_MEMBER)),
            [("a zip bomb level", "level.json is larger than 1 MB")] = Replace(Good(), CakeFile.LEVEL_MEMBER, new byte[40 << 20]),
            [("a manifest over its cap", "cake.json is larger than 64 KB")] = Replace(Good(), CakeFile.MANIFEST_MEMBER, Encoding.UTF8.GetBytes("{\"title\":\"" + new string(' ', 100_000) + "\"}")),
            [("more than the unpacked total", "unpacks to more than 18 MB")] = Zip(Good((CakeFile.PHOTO_MEMBER, new byte[4 << 20], 0)).Select(m => m.Name == CakeFile.REPLAY_MEMBER ? (m.Name, new byte[15 << 20], 0) : m)),
            [("thousands of members", "more members than a cake has")] = Zip(Good(Enumerable.Range(0, 3000).Select(i => ($"m{i}", Array.Empty<byte>(), 0)).ToArray())),
            [("a manifest of a newer format", "newer than this game reads")] = Replace(Good(), CakeFile.MANIFEST_MEMBER, Manifest(CakeFixture.Replay.Stars, format: 2)),
            [("a manifest that is not JSON", "is not a manifest")] = Replace(Good(), CakeFile.MANIFEST_MEMBER, [0xFF, 0xFE, 0x00]),
            [("a manifest of the wrong type", "is not a manifest")] = Replace(Good(), CakeFile.MANIFEST_MEMBER, Encoding.UTF8.GetBytes("[1,2,3]")),
            [("stars the replay does not have", "its replay has")] = Replace(Good(), CakeFile.MANIFEST_MEMBER, Manifest((CakeFixture.Replay.Stars + 1) % 4)),
            [("stars without a replay", "holds no replay")] = Zip(Good().Where(m => m.Name != CakeFile.REPLAY_MEMBER).Select(m => m.Name == CakeFile.MANIFEST_MEMBER ? (m.Name, Manifest(3), 0) : m)),
            [("a level that fails a check", "its level fails a check")] = Replace(Good(), CakeFile.LEVEL_MEMBER, Encoding.UTF8.GetBytes(CakeFixture.LevelText.Replace("\"name\": \"Mine\"", "\"name\": \"../x\"", StringComparison.Ordinal))),
            [("a level that is a replay", "not UTF-8")] = Replace(Good(), CakeFile.LEVEL_MEMBER, ReplayBytes),
            [("a replay of another level", "its replay is of another level")] = Replace(Good(), CakeFile.LEVEL_MEMBER, Encoding.UTF8.GetBytes(otherLevel)),
            [("a damaged replay", "its replay cannot be played")] = Replace(Good(), CakeFile.REPLAY_MEMBER, damagedReplay),
            [("a replay that is a PNG", "its replay cannot be played")] = Replace(Good(), CakeFile.REPLAY_MEMBER, CakeFixture.Photo),
            [("a photo that is a level", "its photo is not a PNG")] = Zip(Good((CakeFile.PHOTO_MEMBER, LevelBytes, 0))),
            [("a huge photo", "photo")] = Zip(Good((CakeFile.PHOTO_MEMBER, PngHeader(30000, 30000), 0))),
            [("a truncated photo", "its photo")] = Zip(Good((CakeFile.PHOTO_MEMBER, CakeFixture.Photo[..(CakeFixture.Photo.Length / 2)], 0))),
        };
        var data = new TheoryData<string, string, string>();
        foreach (var ((what, says), bytes) in cases)
        {
            // The container travels as Base64 text, which the test turns back into bytes.
            data.Add(what, says, Convert.ToBase64String(bytes));
        }

        return data;
    }

    [Fact]
    public void TheGamesOwnCakeReadsBackWhole()
    {
        var cake = CakeFile.TryRead(CakeFixture.CakeBytes, out var error);

        // The reader's error serves as the failure message, so a refused good cake says why.
        Assert.True(cake != null, error);
        Assert.Equal(("Mine", "Ada", CakeFixture.Replay.Stars), (cake!.Manifest.Title, cake.Manifest.Maker, cake.Manifest.Stars));
        Assert.Equal(CakeFixture.LevelText, cake.LevelText);
        Assert.Equal(CakeFixture.Replay.ResultLine, cake.Replay!.ResultLine);
        Assert.Equal((64, 48), (cake.PhotoWidth, cake.PhotoHeight));
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void AHostileCakeIsRefusedWithOneLine(string what, string says, string base64)
    {
        var bytes = Convert.FromBase64String(base64);
        var cake = CakeFile.TryRead(bytes, out var error);

        Assert.True(cake == null, $"{what}: was read");
        Assert.False(string.IsNullOrWhiteSpace(error), what);
        // The error may repeat names taken from the container, so a line break or great length in
        // them must not get through.
        Assert.DoesNotContain('\n', error);
        Assert.Contains(says, error);
        Assert.True(error.Length < 400, $"{what}: {error}");
    }

    [Fact]
    public void AFileOnTheDiskIsReadOnlyWhenItIsARegularFileWithinTheCap()
    {
        var folder = Directory.CreateTempSubdirectory("crumbwick-hostile-cake-").FullName;
        try
        {
            var big = Path.Combine(folder, "big.cake");
            using (var stream = File.Create(big))
            {
                // Gives the file a length one byte over the cap without writing that many bytes.
                stream.SetLength(CakeFile.MAX_FILE_BYTES + 1);
            }

            Assert.Null(CakeFile.TryLoad(big, out var error));
            Assert.Contains("big.cake cannot be read", error);
            // The folder's own path is passed here, as an example of something that exists but is
            // not a regular file.
            Assert.Null(CakeFile.TryLoad(folder, out error));
            Assert.Contains("cannot be read", error);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void ThousandsOfDamagedCakesEachGiveACakeOrOneLine()
    {
        // A variable that is unset or not a number falls back to the default. To repeat a failure
        // reported for seed 57, set the seed to 57 and the number of cases to 1.
        var cases = int.TryParse(Environment.GetEnvironmentVariable("CRUMBWICK_FUZZ_CASES"), out var n) ? n : 3000;
        var firstSeed = int.TryParse(Environment.GetEnvironmentVariable("CRUMBWICK_FUZZ_SEED"), out var s) ? s : 1;
        var original = CakeFixture.CakeBytes;
        var members = Good((CakeFile.PHOTO_MEMBER, CakeFixture.Photo, 0));
        var watch = Stopwatch.StartNew();
        var read = 0;
        for (var seed = firstSeed; seed < firstSeed + cases; seed++)
        {
            var random = new Random(seed);
            // About a third of the cases are well-formed zips with bad members, the rest damaged
            // bytes. The same generator goes on into the helper, so the seed alone decides the
            // whole input.
            var bytes = random.Next(3) == 0 ? Hostile(random, members) : Damaged(random, original);
            // Counts everything this thread allocates, whether or not it is freed later, so
            // passing garbage counts towards the 200 MB as well.
            var before = GC.GetAllocatedBytesForCurrentThread();
            var started = watch.Elapsed;
            CakeFile? cake;
            string error;
            try
            {
                cake = CakeFile.TryRead(bytes, out error);
            }
            catch (Exception e)
            {
                // Any exception breaks the contract; it is wrapped so that the report names the
                // seed.
                throw new Xunit.Sdk.XunitException($"seed {seed}: {e}");
            }

            Assert.True(cake != null || (error.Length > 0 && !error.Contains('\n')), $"seed {seed}: no cake and no line");
            Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 200L << 20, $"seed {seed}: allocated too much");
            Assert.True(watch.Elapsed - started < TimeSpan.FromSeconds(5), $"seed {seed}: took too long");
            read += cake != null ? 1 : 0;
        }

        // Some damage leaves a readable cake (a flipped bit in stored padding); most does not.
        Assert.True(read < cases, "every damaged cake read");
    }

    /// <summary>Bytes of the game's own cake flipped, cut, doubled or overwritten.</summary>
    private static byte[] Damaged(Random random, byte[] original)
    {
        // Works on a copy, because the same original is used for every seed.
        var bytes = new List<byte>(original);
        // Makes one to three changes, each on the result of the one before. It stops early once a
        // cut at position 0 has left nothing to index.
        for (var k = random.Next(1, 4); k > 0 && bytes.Count > 0; k--)
        {
            var at = random.Next(bytes.Count);
            switch (random.Next(5))
            {
                case 0:
                    bytes[at] ^= (byte)(1 << random.Next(8));
                    break;
                case 1:
                    bytes.RemoveRange(at, bytes.Count - at);
                    break;
                case 2:
                    // Repeats up to 63 bytes in place, fewer near the end. GetRange makes a copy
                    // first, so the list is not read while it grows.
                    bytes.InsertRange(at, bytes.GetRange(at, Math.Min(random.Next(1, 64), bytes.Count - at)));
                    break;
                case 3:
                    bytes[at] = 0xFF;
                    break;
                default:
                    bytes.RemoveRange(at, Math.Min(random.Next(1, 32), bytes.Count - at));
                    break;
            }
        }

        return bytes.ToArray();
    }

    /// <summary>A well-formed zip with hostile members: odd names, repeats, links, bombs, other members' bytes.</summary>
    private static byte[] Hostile(Random random, (string Name, byte[] Bytes, int Mode)[] good)
    {
        // Beside the four real names stand paths that lead out of a folder, a different case, a
        // trailing slash, a NUL inside a name and an empty name.
        string[] names = [CakeFile.MANIFEST_MEMBER, CakeFile.LEVEL_MEMBER, CakeFile.REPLAY_MEMBER, CakeFile.PHOTO_MEMBER, "../level.json", "/tmp/x", "a\\..\\b", "LEVEL.JSON", "cake.json/", "level.json\0x", ""];
        // The list is a copy, so the members passed in stay whole for the following seeds.
        var list = good.ToList();
        for (var k = random.Next(1, 4); k > 0; k--)
        {
            var i = random.Next(list.Count);
            switch (random.Next(6))
            {
                case 0:
                    list[i] = (names[random.Next(names.Length)], list[i].Bytes, list[i].Mode);
                    break;
                case 1:
                    list.Add(list[i]);
                    break;
                case 2:
                    // The name and bytes stay as they were; only the mode now claims a link or a
                    // folder.
                    list[i] = (list[i].Name, list[i].Bytes, random.Next(2) == 0 ? 0xA1FF : 0x41ED);
                    break;
                case 3:
                    // One or two megabytes of zeros, which pack down to very little.
                    list[i] = (list[i].Name, new byte[random.Next(1, 3) << 20], 0);
                    break;
                case 4:
                    // The bytes may come from the same member, in which case this round changes
                    // nothing.
                    list[i] = (list[i].Name, good[random.Next(good.Length)].Bytes, 0);
                    break;
                default:
                    list.RemoveAt(i);
                    // The next round picks an index from the list, so it must not stay empty; the
                    // manifest is put back.
                    if (list.Count == 0)
                    {
                        list.Add(good[0]);
                    }

                    break;
            }
        }

        try
        {
            return Zip(list);
        }
        catch (ArgumentException)
        {
            // A name the zip writer itself refuses (empty): the original instead.
            return Zip(good);
        }
    }
}
