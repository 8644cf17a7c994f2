/*
 * Tests the photo album at two levels: AlbumStore reading a folder of JSON sidecars and PNGs, and
 * the PopUpAlbum opened by a tap in the running main scene. AddPhoto writes the pairs into a
 * temporary folder that lives as long as one test. The screen tests hand that folder to PopUpAlbum
 * before loading the scene, then step the host and settle the album before asserting, because
 * entries and pictures arrive in the background.
 */
using Crumbwick.Engine.Rendering;
using Crumbwick.Engine.UI;
using Crumbwick.Game.Album;
using Crumbwick.Game.Content;
using Crumbwick.Game.Replays;
using Crumbwick.Game.Tests.Support;
using QZUserInterface;

namespace Crumbwick.Game.Tests.Album;

public class AlbumTests : GameTest, IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so each one starts with a folder of its own and
    /// no photos left by another.
    /// </summary>
    private readonly string m_data = Directory.CreateTempSubdirectory("album").FullName;

    private string AlbumFolder => AlbumStore.FolderIn(m_data);

    public void Dispose() => Directory.Delete(m_data, recursive: true);

    /// <summary>A photo with its sidecar; the photo's top-left pixel carries <paramref name="red"/>.</summary>
    private AlbumEntry AddPhoto(string scenario, int stars, int minutes, byte red, string? replay = null)
    {
        // The minutes are the sort key: a photo with a larger value is newer and comes earlier in
        // the album.
        var date = new DateTimeOffset(2026, 12, 24, 9, 0, 0, TimeSpan.Zero).AddMinutes(minutes);
        var stem = AlbumStore.NewStem(AlbumFolder, date, scenario);
        var pixels = new byte[16 * 16 * 4];
        // The red value serves as the picture's fingerprint, so a test can tell which file was
        // decoded and not just that some picture appeared.
        pixels[0] = red;
        // Alpha is the fourth byte of each pixel, hence the start at 3 and the step of 4. The
        // remaining colour bytes stay zero, giving an opaque black image.
        for (var i = 3; i < pixels.Length; i += 4)
        {
            pixels[i] = 255;
        }

        Png.Write(Path.Combine(AlbumFolder, stem + ".png"), pixels, 16, 16);
        var entry = new AlbumEntry { Photo = stem + ".png", Level = minutes + 1, Scenario = scenario, Stars = stars, Date = date, Replay = replay };
        AlbumStore.WriteSidecar(AlbumFolder, entry);
        return entry;
    }

    [Fact]
    public void TheAlbumListsItsPhotosNewestFirstAndLeavesOutBrokenOnes()
    {
        AddPhoto("Circle", 3, 0, 10);
        AddPhoto("Square", 1, 5, 20);
        // The JSON stops in the middle of a member, so parsing itself has to fail.
        File.WriteAllText(Path.Combine(AlbumFolder, "damaged.json"), "{ \"photo\": ");
        File.WriteAllText(Path.Combine(AlbumFolder, "newer.json"), "{ \"format\": 9, \"photo\": \"newer.png\", \"stars\": 2 }");
        // The photo named by newer.json does exist, which leaves the format number as the reason
        // to refuse that entry.
        File.WriteAllBytes(Path.Combine(AlbumFolder, "newer.png"), Png.Encode(new byte[4], 1, 1));
        File.WriteAllText(Path.Combine(AlbumFolder, "lost.json"), "{ \"format\": 1, \"photo\": \"lost.png\", \"stars\": 2 }");
        // The file name climbs out of the album folder, and such an entry must be refused.
        File.WriteAllText(Path.Combine(AlbumFolder, "escape.json"), "{ \"format\": 1, \"photo\": \"../prefs.json\", \"stars\": 2 }");

        using var log = new LogCapture();
        var entries = AlbumStore.Read(AlbumFolder);

        Assert.Equal(["Square", "Circle"], entries.Select(e => e.Scenario));
        // One error for each of damaged, newer, lost and escape; the two good photos must add
        // none.
        Assert.Equal(4, log.Errors.Count());
        Assert.Contains(log.Errors, l => l.Contains("newer.json") && l.Contains("album format 9, newer than this game reads (1)"));
        Assert.Contains(log.Errors, l => l.Contains("lost.json") && l.Contains("photo is missing"));
    }

    [Fact]
    public void TheStartScreensAlbumButtonOpensTheGridAndAChosenPhotoShowsLargeWithItsReplay()
    {
        var replays = ReplayLibrary.FolderIn(m_data);
        Directory.CreateDirectory(replays);
        // One byte is enough, since the replay is not played here: the file just has to exist. No
        // file is written for pruned.cwreplay, which makes that entry's replay missing.
        File.WriteAllBytes(Path.Combine(replays, "kept.cwreplay"), [1]);
        AddPhoto("Circle", 3, 0, 10, replay: "kept.cwreplay");
        AddPhoto("Square", 2, 5, 20, replay: "pruned.cwreplay");
        PopUpAlbum.Folder = AlbumFolder;
        var launched = new List<string>();
        // The launcher is swapped for a list, so pressing play records the path instead of
        // starting a replay.
        PopUpAlbum.ReplayLauncher = launched.Add;

        GameContent.Install(World);
        World.Scenes.Load(GameContent.MainSceneName);
        Host.Step(5);
        var start = Assert.IsType<StartScreen>(ScreenManager.Instance!.GetCurrentScreen());
        var button = start.SceneObject.Transform.Find("AlbumButton")!.SceneObject.GetComponent<RectTransform>()!;
        Host.Input.Tap(button.ScreenRect.Center);
        Host.Step(3);

        // The press opened the album and did not start the game.
        var album = World.FindObjectOfType<PopUpAlbum>()!;
        Assert.NotNull(album);
        Assert.Same(start, ScreenManager.Instance.GetCurrentScreen());
        Assert.False(start.HasStarted);
        AlbumFixture.Settle(Host, album);
        Assert.Equal(["Square", "Circle"], album.Entries.Select(e => e.Scenario));

        // The newest card: its replay was pruned, so there is nothing to play.
        Host.Step(30);
        AlbumFixture.Settle(Host, album);
        // Sorting by key puts the cards in album order whatever order the collection yields:
        // cells[0] is Square, cells[1] is Circle.
        var cells = album.Cards.OrderBy(c => c.Key).Select(c => c.Value.Rect).ToList();
        Host.Input.Tap(cells[0].ScreenRect.Center);
        Host.Step(2);
        Assert.Equal("Square", album.Shown?.Scenario);
        Assert.True(album.m_detail!.ActiveInHierarchy);
        Assert.False(album.m_playButton!.SceneObject.ActiveSelf);
        AlbumFixture.Settle(Host, album);
        // The PNG's first row is the top one, while the texture counts rows from the bottom, so
        // the marked pixel of a 16-pixel-high image is at y = 15. Red 20 is the value given to
        // Square.
        Assert.Equal((byte)20, album.m_detailPhoto!.Sprite!.Texture.GetPixel(0, 15).ToBytes().R);

        album.HideDetail();
        Host.Step(2);
        Host.Input.Tap(cells[1].ScreenRect.Center);
        Host.Step(2);
        Assert.Equal("Circle", album.Shown?.Scenario);
        Assert.True(album.m_playButton.SceneObject.ActiveSelf);
        Host.Input.Tap(album.m_playButton.GetComponent<RectTransform>()!.ScreenRect.Center);
        Host.Step(2);
        // The sidecar holds a bare file name; the launcher must receive it joined to the replay
        // folder.
        Assert.Equal([Path.Combine(replays, "kept.cwreplay")], launched);

        // Close goes back to the grid first, then closes the album.
        album.OnClosePressed();
        Assert.Null(album.Shown);
        album.OnClosePressed();
        // Closing is not immediate, so the popup gets up to 60 steps before it must be destroyed.
        Host.Step(60);
        Assert.True(album.IsDestroyed);
    }

    [Fact]
    public void APhotosSpotsComeBackFromItsSidecarAndTheLargePhotoLaysThemOverTheCakeOnRequest()
    {
        var old = AddPhoto("Circle", 3, 0, 10);
        var spotted = AddPhoto("Square", 1, 5, 20);
        // The first three results map to a SpotResult. The fourth is a word the game does not
        // know, included to show that it survives reading but gets no mark.
        spotted.Spots =
        [
            new AlbumSpot { X = 0.25f, Y = 0.75f, Result = "reached" },
            new AlbumSpot { X = 0.5f, Y = 0.1f, Result = "missed" },
            new AlbumSpot { X = 0.9f, Y = 0.5f, Result = "touched" },
            new AlbumSpot { X = 0.5f, Y = 0.5f, Result = "burnt" },
        ];
        // The entry keeps its photo name, so this replaces the sidecar AddPhoto wrote and does not
        // add a second one.
        AlbumStore.WriteSidecar(AlbumFolder, spotted);
        // Kind is worked out from Result, so it must not be stored beside it, where the two could
        // disagree.
        Assert.DoesNotContain("Kind", File.ReadAllText(spotted.SidecarPath), StringComparison.Ordinal);
        var entries = AlbumStore.Read(AlbumFolder);
        // A sidecar without spots reads back as null, not as an empty list.
        Assert.Null(entries.Single(e => e.Photo == old.Photo).Spots);
        Assert.Equal(
            [(0.25f, 0.75f, (SpotResult?)SpotResult.Reached), (0.5f, 0.1f, SpotResult.Missed), (0.9f, 0.5f, SpotResult.Touched), (0.5f, 0.5f, null)],
            entries.Single(e => e.Photo == spotted.Photo).Spots!.Select(s => (s.X, s.Y, s.Kind)));

        PopUpAlbum.Folder = AlbumFolder;
        GameContent.Install(World);
        World.Scenes.Load(GameContent.MainSceneName);
        Host.Step(5);
        var start = Assert.IsType<StartScreen>(ScreenManager.Instance!.GetCurrentScreen());
        Host.Input.Tap(start.SceneObject.Transform.Find("AlbumButton")!.SceneObject.GetComponent<RectTransform>()!.ScreenRect.Center);
        Host.Step(30);
        var album = World.FindObjectOfType<PopUpAlbum>()!;
        var overlay = album.m_detailPhoto!.GetComponent<AlbumSpotOverlay>()!;

        // The album reads in the background: its entries, then the large photo when one is chosen.
        AlbumFixture.Settle(Host, album);

        // A photo without spots has no button; one with spots shows its marks only when asked.
        album.Show(album.Entries.ToList().FindIndex(e => e.Photo == old.Photo));
        AlbumFixture.Settle(Host, album);
        Assert.NotNull(album.m_detailPhoto.Sprite);
        Assert.False(overlay.m_toggle!.SceneObject.ActiveSelf);
        album.HideDetail();
        album.Show(album.Entries.ToList().FindIndex(e => e.Photo == spotted.Photo));
        AlbumFixture.Settle(Host, album);
        Assert.True(overlay.m_toggle.SceneObject.ActiveInHierarchy);
        Assert.Empty(overlay.m_marks!.Transform.Children);
        Host.Input.Tap(overlay.m_toggle.GetComponent<RectTransform>()!.ScreenRect.Center);
        Host.Step(2);
        Assert.True(overlay.MarksShown);
        Assert.Equal(AlbumSpotOverlay.HIDE_LABEL, overlay.m_toggleLabel!.Value);
        var photo = album.m_detailPhoto.RectTransform!.ScreenRect;
        var marks = overlay.m_marks.Transform.Children.Select(c => c.SceneObject.GetComponent<RectTransform>()!).ToList();
        // Four spots give three marks, in sidecar order: the unknown result has no Kind and is
        // left out.
        Assert.Equal(["Reached", "Missed", "Touched"], marks.Select(m => m.Name));
        var reached = marks[0].ScreenRect.Center;
        Assert.Equal(photo.X + (0.25f * photo.Width), reached.X, 1);
        // Spot Y runs opposite to screen Y, so 0.75 lands at 1 - 0.75 = 0.25 of the height. On a
        // photo 400 units high the mark sits 100 from its Y edge.
        Assert.Equal(photo.Y + (0.25f * photo.Height), reached.Y, 1);

        Host.Input.Tap(overlay.m_toggle.GetComponent<RectTransform>()!.ScreenRect.Center);
        Host.Step(2);
        Assert.False(overlay.MarksShown);
        // Switching the marks off removes the mark objects; it does not just hide them.
        Assert.Empty(overlay.m_marks.Transform.Children);
    }
}
