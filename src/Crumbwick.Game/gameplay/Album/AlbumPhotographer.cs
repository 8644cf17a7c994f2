using Crumbwick.Engine.Rendering;
using Crumbwick.Game.Replays;

namespace Crumbwick.Game.Album;

/// <summary>
/// Takes the album photo of every finished cake: once the camera has swung down to the cake in the
/// end-of-level presentation, it asks the host for the main camera's view as a PNG in the album folder
/// and, once that is written, the sidecar with the level, stars, date and replay. Only a host that draws
/// can take photos: headless runs write none.
/// </summary>
public sealed class AlbumPhotographer : Behaviour
{
    /// <summary>Seconds of game time after the presentation begins: the camera's move to the cake (1.4 s) is over.</summary>
    public const float PHOTO_DELAY = 1.6f;

    /// <summary>The photo's side in pixels: the camera's view is drawn with this as its shorter side and the square around the cake is kept.</summary>
    public const int PHOTO_SIDE = 576;

    private string m_folder = string.Empty;
    private AlbumEntry? m_pending;
    private float m_waited;

    /// <summary>Photos written so far (their paths).</summary>
    public List<string> Photos { get; } = new();

    public static AlbumPhotographer Attach(World world, ReplayRecorder recorder, string folder)
    {
        var o = new SceneObject("AlbumPhotographer");
        SceneObject.DontDestroyOnLoad(o);
        var photographer = o.AddComponent<AlbumPhotographer>();
        photographer.m_folder = folder;
        recorder.Written += photographer.Recorder_Written;
        return photographer;
    }

    /// <summary>The photo size for a screen: the camera's shape, with its shorter side <see cref="PHOTO_SIDE"/>.</summary>
    public static (int Width, int Height) PhotoSize(int screenWidth, int screenHeight)
    {
        screenWidth = Math.Max(1, screenWidth);
        screenHeight = Math.Max(1, screenHeight);
        return screenWidth <= screenHeight
            ? (PHOTO_SIDE, Math.Min(4096, (int)MathF.Round(PHOTO_SIDE * (screenHeight / (float)screenWidth))))
            : (Math.Min(4096, (int)MathF.Round(PHOTO_SIDE * (screenWidth / (float)screenHeight))), PHOTO_SIDE);
    }

    protected override void Awake() => GameplayEvents.GameStarted += GameplayEvent_GameStarted;

    protected override void OnDestroy() => GameplayEvents.GameStarted -= GameplayEvent_GameStarted;

    protected override void Update()
    {
        if (m_pending == null)
        {
            return;
        }

        m_waited += Time.DeltaTime;
        if (m_waited < PHOTO_DELAY)
        {
            return;
        }

        var entry = m_pending;
        m_pending = null;
        var camera = Camera.Main;
        var captures = World.GetSystem<RenderingSystem>().Captures;
        if (camera == null || !captures.Supported)
        {
            return;
        }

        var (width, height) = PhotoSize(World.Screen.Width, World.Screen.Height);
        var folder = m_folder;
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Album: the folder {folder} cannot be made: {e.Message}");
            return;
        }

        var stem = AlbumStore.NewStem(folder, entry.Date, entry.Scenario);
        entry.Photo = stem + ".png";
        var centre = GameManager.Instance?.CurrentLevel()?.Tray()?.Transform.Position ?? Vector3.Zero;
        var keep = SquareAround(camera.WorldToViewportPoint(centre), width, height);
        captures.Request(camera, width, height, Path.Combine(folder, entry.Photo), done: request =>
        {
            if (!request.Succeeded)
            {
                Log.Error($"Album: the photo of {entry.Scenario} could not be taken: {request.Error}");
                return;
            }

            try
            {
                entry.Spots = SpotsInPhoto(camera, width, height, keep);
                AlbumStore.WriteSidecar(folder, entry);
                Photos.Add(request.Path);
                Log.Info($"Album: photo of {entry.Scenario} written to {request.Path}");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"Album: the photo's details could not be written: {e.Message}");
            }
        }, keep: keep);
    }

    /// <summary>
    /// The judging's spots where the photo shows them (fractions of the kept square from its top-left
    /// corner), as the camera saw them when the photo was drawn; spots outside the photo are left out.
    /// </summary>
    public static List<AlbumSpot>? SpotsInPhoto(Camera camera, int width, int height, RectInt keep)
    {
        var judge = JudgingSystemManager.Instance;
        if (judge == null)
        {
            return null;
        }

        var spots = new List<AlbumSpot>();
        foreach (var (volume, result) in judge.Spots())
        {
            var v = camera.WorldToViewportPoint(volume.Transform.Position);
            var x = ((v.X * width) - keep.X) / keep.Width;
            var y = (((1f - v.Y) * height) - keep.Y) / keep.Height;
            if (v.Z > 0f && x is >= 0f and <= 1f && y is >= 0f and <= 1f)
            {
                spots.Add(new AlbumSpot { X = MathF.Round(x, 4), Y = MathF.Round(y, 4), Result = AlbumSpot.NameOf(result) });
            }
        }

        return spots;
    }

    /// <summary>The largest square of the view centred on the cake (a viewport point), kept inside the view.</summary>
    public static RectInt SquareAround(Vector3 viewportPoint, int width, int height)
    {
        var side = Math.Min(width, height);
        var cx = float.IsFinite(viewportPoint.X) ? viewportPoint.X * width : width / 2f;
        var cy = float.IsFinite(viewportPoint.Y) ? (1f - viewportPoint.Y) * height : height / 2f;
        var x = Math.Clamp((int)MathF.Round(cx - (side / 2f)), 0, width - side);
        var y = Math.Clamp((int)MathF.Round(cy - (side / 2f)), 0, height - side);
        return new RectInt(x, y, side, side);
    }

    private void Recorder_Written(ReplayFile replay, string path)
    {
        if (!World.GetSystem<RenderingSystem>().Captures.Supported)
        {
            return;
        }

        m_waited = 0f;
        m_pending = new AlbumEntry
        {
            Level = replay.LevelNumber + 1,
            Scenario = replay.Scenario,
            LevelFile = replay.LevelSource,
            Stars = replay.Stars,
            Good = replay.Good,
            GoodTotal = replay.GoodTotal,
            Bad = replay.Bad,
            Date = replay.RecordedAt,
            Difficulty = replay.Difficulty == DifficultyMode.Relaxed ? AlbumEntry.RELAXED : null,
            Replay = Path.GetDirectoryName(path) is { } dir && Path.GetFileName(dir) == ReplayLibrary.FOLDER_NAME ? Path.GetFileName(path) : null,
        };
    }

    // A new level before the photo was taken (a reset at the last moment): the cake is gone.
    private void GameplayEvent_GameStarted() => m_pending = null;
}
