/*
 * Tests the album with photos of awkward shapes, with long lists and with the labels on its cards.
 * Some tests call PhotoShrinker directly on PNG bytes; the others write photos and sidecars into a
 * temporary folder and then open the real popup on it. Files must be in place before OpenAlbum,
 * which points the popup at the folder and waits for the reader thread. After scrolling or opening
 * the large view a test has to settle the album again, since pictures arrive over later frames.
 */
using Crumbwick.Engine.UI;
using Crumbwick.Game.Album;
using Crumbwick.Game.Content;
using Crumbwick.Game.Tests.Support;
using QZUserInterface;

namespace Crumbwick.Game.Tests.Album;

/// <summary>
/// The test framework makes a new instance for each test case, so cases do not share a temporary
/// directory, and Dispose removes it with all photos and thumbnails.
/// </summary>
public class AlbumScaleTests : GameTest, IDisposable
{
    private readonly string m_data = Directory.CreateTempSubdirectory("album-scale").FullName;

    private string Folder => AlbumStore.FolderIn(m_data);

    public void Dispose() => Directory.Delete(m_data, recursive: true);

    /// <summary>
    /// Sets the popup's static folder before opening it, then returns only when the reader is idle,
    /// so callers can look at cards and pictures straight away.
    /// </summary>
    private PopUpAlbum OpenAlbum()
    {
        PopUpAlbum.Folder = Folder;
        GameContent.Install(World);
        World.Scenes.Load(GameContent.MainSceneName);
        Host.Step(5);
        var album = PopUpAlbum.Open()!;
        AlbumFixture.Settle(Host, album);
        return album;
    }

    /// <summary>
    /// The longer side comes down to 256 and the other follows in proportion, but not below 1. For
    /// 8192 × 3 the height would be 3 × 256 / 8192, about 0.09, and becomes 1. A photo already
    /// within 256, such as 100 × 60, keeps its size.
    /// </summary>
    [Theory]
    [InlineData(576, 576, 256, 256)]
    [InlineData(400, 1, 256, 1)]
    [InlineData(1, 400, 1, 256)]
    [InlineData(8192, 8192, 256, 256)]
    [InlineData(8192, 3, 256, 1)]
    [InlineData(100, 60, 100, 60)]
    public void PhotosOfAnyShapeShrinkToAtLeastOnePixelAndKeepTheirColour(int width, int height, int expectedWidth, int expectedHeight)
    {
        var png = AlbumFixture.UniformPng(width, height, 200, 100, 50);

        // Counts this thread's allocations only, and starts after the PNG is made, so the
        // encoder's buffers are left out. The result itself is small: 256 × 256 × 4 is 262,144
        // bytes.
        var before = GC.GetAllocatedBytesForCurrentThread();
        Assert.True(PhotoShrinker.TryDecode(png, 256, out var rgba, out var w, out var h, out var error), error);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal((expectedWidth, expectedHeight), (w, h));
        Assert.Equal(new byte[] { 200, 100, 50, 255 }, rgba[..4]);
        Assert.Equal(new byte[] { 200, 100, 50, 255 }, rgba[^4..]);
        // Rows are averaged as they are unpacked: an 8192 × 8192 photo never needs its 256 MB of pixels at once.
        Assert.True(allocated < 4_000_000, $"decoding {width} × {height} allocated {allocated} bytes");
    }

    [Fact]
    public void TheTopRowsOfAPhotoLandInTheTopRowsOfItsSmallCopy()
    {
        // 600 rows into 256: the first rows are red, the rest blue; the copy's first row is red, its last blue.
        var png = AlbumFixture.StripedPng(600, 600, y => y < 8 ? ((byte)255, (byte)0, (byte)0) : ((byte)0, (byte)0, (byte)255));

        Assert.True(PhotoShrinker.TryDecode(png, 256, out var rgba, out var w, out _, out _));

        // The bytes run R, G, B, A from the top left: index 0 is the first pixel's red, ^2 the
        // last pixel's blue and ^4 its red.
        Assert.Equal(255, rgba[0]);
        Assert.Equal(255, rgba[^2]);
        Assert.Equal(0, rgba[^4]);
        var texture = PopUpAlbum.ToTexture(rgba, w, w, "t");
        // Texture rows count from the bottom, so the photo's top row is at y = w - 1. Passing w
        // for the height as well works because the copy is square.
        Assert.Equal(255, texture.GetPixel(0, w - 1).ToBytes().R);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(10)]
    [InlineData(123)]
    [InlineData(2048)]
    public void ACardShowsTheWholeLevelNumberOnOneLine(int level)
    {
        AlbumFixture.Add(Folder, "cake", AlbumFixture.UniformPng(16, 16, 1, 2, 3), level);

        var album = OpenAlbum();

        var label = album.Cards[0].Level;
        var layout = label.GetLayout(label.RectTransform!.Size);
        // Compares the laid-out lines, not the text: a number that wrapped would give two entries,
        // and one cut short a different string.
        Assert.Equal(["Level " + level], layout.Lines);
    }

    [Fact]
    public void ADailyCakeIsCalledSoNotByTheLevelNumberTheGameStoodAt()
    {
        var daily = AlbumFixture.Add(Folder, "Daily20270105", AlbumFixture.UniformPng(16, 16, 1, 2, 3), 12);
        // The fixture has already written a sidecar without these fields, so the changed entry is
        // written again before the album reads the folder.
        daily.LevelFile = "daily/2027-01-05.json";
        daily.Difficulty = AlbumEntry.RELAXED;
        AlbumStore.WriteSidecar(Folder, daily);
        Assert.Equal("Level 3", new AlbumEntry { Level = 3, LevelFile = "03_heart.json" }.Name);

        var album = OpenAlbum();

        Assert.Equal("Relaxed · Daily cake", album.Cards[0].Level.Value);
    }

    /// <summary>
    /// The album lists the newest first, and i sets the photo's minute, level and red value. So
    /// card 0 is cake089 and card 89 is cake000, whose red is 0.
    /// </summary>
    [Fact]
    public void ALargeAlbumKeepsOnlyTheCardsInViewAndMakesEachThumbnailOnce()
    {
        for (var i = 0; i < 90; i++)
        {
            AlbumFixture.Add(Folder, $"cake{i:D3}", AlbumFixture.UniformPng(64, 64, (byte)i, 0, 0), level: i + 1, minutes: i);
        }

        var album = OpenAlbum();
        Assert.Equal(90, album.Entries.Count);
        var cardsAtTop = album.Cards.Count;
        Assert.InRange(cardsAtTop, 6, 24);
        // One picture per card: pictures held must follow the cards in view, not the 90 entries.
        Assert.Equal(cardsAtTop, album.PicturesHeld);
        Assert.All(album.Cards.Values.Where(c => c.SceneObject.ActiveSelf), c => Assert.NotNull(c.Photo.Sprite));

        // Scrolled to the end: the last (oldest) cake's card has its picture; the first ones are freed.
        album.m_scroll!.ScrollTo(float.MaxValue);
        AlbumFixture.Settle(Host, album);
        Assert.True(album.Cards.ContainsKey(89));
        Assert.False(album.Cards.ContainsKey(0));
        Assert.InRange(album.PicturesHeld, 1, 24);
        Assert.Equal(0, album.Cards[89].Photo.Sprite!.Texture.GetPixel(0, 0).ToBytes().R);

        // Thumbnails are kept: once made, a photo that can no longer be read still shows from its thumbnail.
        var thumbnails = Path.Combine(Folder, AlbumPhotoLoader.THUMBNAIL_FOLDER);
        // cake089 was in view when the album opened at the top, so its thumbnail has been written
        // by now.
        Assert.True(File.Exists(Path.Combine(thumbnails, "cake089.png")));
        var photo = Path.Combine(Folder, "cake089.png");
        File.WriteAllBytes(photo, [1, 2, 3]);
        // Overwriting the photo made it newer than its thumbnail, so its time is set back to a
        // minute before, and the thumbnail does not look out of date.
        File.SetLastWriteTimeUtc(photo, File.GetLastWriteTimeUtc(Path.Combine(thumbnails, "cake089.png")).AddMinutes(-1));
        album.Close();
        Host.Step(60);
        var again = PopUpAlbum.Open()!;
        AlbumFixture.Settle(Host, again);
        again.m_scroll!.ScrollTo(float.MaxValue);
        AlbumFixture.Settle(Host, again);
        Assert.NotNull(again.Cards[89].Photo.Sprite);
    }

    /// <summary>
    /// The minutes fall from 3 to 0, so the two awkward photos come first and the ordinary ones
    /// after them. Each photo has its own red value, which makes 10, 40, 70, 100 in card order
    /// proof that the pictures landed on the right cards.
    /// </summary>
    [Fact]
    public void AHugeAndAFlatPhotoNeitherThrowNorHideTheCardsAfterThem()
    {
        AlbumFixture.Add(Folder, "a-huge", AlbumFixture.UniformPng(8192, 8192, 10, 20, 30), level: 1, minutes: 3);
        AlbumFixture.Add(Folder, "b-flat", AlbumFixture.UniformPng(400, 1, 40, 50, 60), level: 2, minutes: 2);
        AlbumFixture.Add(Folder, "c-after", AlbumFixture.UniformPng(32, 32, 70, 80, 90), level: 3, minutes: 1);
        AlbumFixture.Add(Folder, "d-last", AlbumFixture.UniformPng(32, 32, 100, 110, 120), level: 4, minutes: 0);
        // Capturing starts before the album opens, so errors logged while the photos are read are
        // seen too.
        using var log = new LogCapture();

        var album = OpenAlbum();

        Assert.Equal(["a-huge", "b-flat", "c-after", "d-last"], album.Entries.Select(e => e.Scenario));
        Assert.Equal(new byte[] { 10, 40, 70, 100 }, album.Cards.OrderBy(c => c.Key).Select(c => c.Value.Photo.Sprite!.Texture.GetPixel(0, 0).ToBytes().R));
        Assert.Equal((256, 256), (album.Cards[0].Photo.Sprite!.Texture.Width, album.Cards[0].Photo.Sprite!.Texture.Height));
        Assert.Empty(log.Errors);

        // The large view of the huge photo fits a texture.
        album.Show(0);
        AlbumFixture.Settle(Host, album);
        Assert.Equal(PopUpAlbum.LARGE_SIDE, album.LargePicture!.Width);
        Assert.Equal(10, album.m_detailPhoto!.Sprite!.Texture.GetPixel(5, 5).ToBytes().R);
    }
}
