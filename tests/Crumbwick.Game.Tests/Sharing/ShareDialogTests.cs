/*
 * Drives the album's large photo and its share dialog by taps and typed characters, as a player
 * would, in the world that GameTest sets up. The test first lays out an album and a replay folder
 * on disk, then points PopUpAlbum's static settings at them before the scene loads. One dialog
 * stays open for two shares: the first goes to the default folder, the second to a typed one.
 */
using Crumbwick.Engine.Input;
using Crumbwick.Engine.Rendering;
using Crumbwick.Engine.UI;
using Crumbwick.Game.Album;
using Crumbwick.Game.Content;
using Crumbwick.Game.Replays;
using Crumbwick.Game.Sharing;
using Crumbwick.Game.Tests.Album;
using Crumbwick.Game.Tests.Support;
using Crumbwick.Game.UI.Sharing;
using QZUserInterface;

namespace Crumbwick.Game.Tests.Sharing;

/// <summary>The album's large photo shares a cake through the share dialog, whose name row keeps the maker's name; its race button races the photo's replay.</summary>
public sealed class ShareDialogTests : GameTest, IDisposable
{
    private readonly string m_data = Directory.CreateTempSubdirectory("crumbwick-share-").FullName;

    public void Dispose() => Directory.Delete(m_data, recursive: true);

    /// <summary>
    /// Taps the middle of the target's screen rectangle, so the target must be laid out and
    /// uncovered. The two steps let the tap take effect before the caller looks at the result.
    /// </summary>
    private void Tap(Component target)
    {
        Host.Input.Tap(target.GetComponent<RectTransform>()!.ScreenRect.Center);
        Host.Step(2);
    }

    [Fact]
    public void TheLargePhotoSharesACakeUnderTheNameTypedInTheDialog()
    {
        var album = AlbumStore.FolderIn(m_data);
        Directory.CreateDirectory(album);
        Png.Write(Path.Combine(album, "circle.png"), Enumerable.Repeat((byte)200, 8 * 8 * 4).ToArray(), 8, 8);
        AlbumStore.WriteSidecar(album, new AlbumEntry { Photo = "circle.png", Level = 1, Scenario = "Circle", Stars = 2, Date = DateTimeOffset.UtcNow, Replay = "kept.cwreplay" });
        Directory.CreateDirectory(ReplayLibrary.FolderIn(m_data));
        // A single byte is no readable replay. The race button needs just the path, while the
        // export has to cope with the damaged file.
        File.WriteAllBytes(Path.Combine(ReplayLibrary.FolderIn(m_data), "kept.cwreplay"), [1]);
        PopUpAlbum.Folder = album;
        var raced = new List<string>();
        // The launcher is replaced by a list, so the tap records the path instead of starting a
        // race.
        PopUpAlbum.GhostLauncher = raced.Add;
        GameContent.Install(World);
        World.Scenes.Load(GameContent.MainSceneName);
        Host.Step(5);

        var popUp = PopUpAlbum.Open()!;
        AlbumFixture.Settle(Host, popUp);
        popUp.Show(0);
        Host.Step(2);
        Tap(popUp.m_raceButton!);
        Assert.Equal([Path.Combine(ReplayLibrary.FolderIn(m_data), "kept.cwreplay")], raced);

        Tap(popUp.m_shareButton!);
        var dialog = World.FindObjectOfType<ShareDialog>()!;
        Assert.NotNull(dialog);
        Assert.Equal("as friends know you", dialog.NameRow!.Shown);
        Tap(dialog.NameRow.Field!);
        // Two backspaces cut "Ada" to "A", "nna" makes it "Anna", and the bell character must be
        // dropped.
        Host.Input.Enqueue(new InputFrame(false, Vector2.Zero, TypedCharacters: "Ada\b\bnna\u0007"));
        Host.Step(2);
        Assert.Equal(("Anna", "Anna|"), (dialog.NameRow.Value, dialog.NameRow.Shown));
        // The name is stored while it is typed, before the share button is pressed.
        Assert.Equal("Anna", Prefs.GetString(CakeExport.MAKER_KEY));

        Tap(dialog.ShareButton!);
        var written = Path.Combine(m_data, CakeExport.FOLDER_NAME, "Sugar_Cookie.cake");
        Assert.Equal(written, dialog.Written);
        Assert.Equal("Shared as " + written, dialog.Message!.Value);
        // Reading the file back shows what was really written. The manifest has 0 stars although
        // the sidecar says 2, so the album's count is not passed on without a replay.
        var cake = CakeFile.TryLoad(written, out var error);
        Assert.True(cake != null, error);
        // The photo's replay is damaged, and no other run of the level is kept: the cake has none.
        Assert.Equal(("Sugar Cookie", "Anna", 0, null, 8), (cake!.Manifest.Title, cake.Manifest.Maker, cake.Manifest.Stars, cake.Replay, cake.PhotoWidth));

        // A folder typed in the dialog takes the next cake, and is remembered.
        Tap(dialog.FolderRow!.Field!);
        var outbox = Path.Combine(m_data, "outbox");
        Host.Input.Enqueue(new InputFrame(false, Vector2.Zero, TypedCharacters: outbox));
        Host.Step(2);
        Tap(dialog.ShareButton!);
        // The file name is the same as before, so just the typed folder tells the two cakes apart.
        Assert.Equal(Path.Combine(outbox, "Sugar_Cookie.cake"), dialog.Written);
        Assert.Equal(outbox, Prefs.GetString(ShareDialog.FOLDER_KEY));
    }
}
