using Crumbwick.Game.Album;

namespace Crumbwick.Game.Replays;

/// <summary>What a played run keeps in the data folder: a replay of every completed level and, in a window, an album photo of every finished cake.</summary>
public sealed class Keepsakes : IDisposable
{
    private Keepsakes(ReplayRecorder recorder, AlbumPhotographer photographer)
    {
        Recorder = recorder;
        Photographer = photographer;
    }

    public ReplayRecorder Recorder { get; }

    public AlbumPhotographer Photographer { get; }

    /// <summary>Starts both in <paramref name="world"/>; call before the main scene loads.</summary>
    public static Keepsakes Attach(World world, string dataFolder, string? recordPath = null)
    {
        var recorder = ReplayRecorder.Attach(world, new ReplayRecorderOptions { Folder = ReplayLibrary.FolderIn(dataFolder), ExplicitPath = recordPath });
        var photographer = AlbumPhotographer.Attach(world, recorder, AlbumStore.FolderIn(dataFolder));
        QZUserInterface.PopUpAlbum.Folder = AlbumStore.FolderIn(dataFolder);
        return new Keepsakes(recorder, photographer);
    }

    public void Dispose() => Recorder.Dispose();
}
