namespace Crumbwick.Engine.Rendering;

/// <summary>A rectangle of whole pixels.</summary>
public readonly record struct RectInt(int X, int Y, int Width, int Height);

/// <summary>
/// A request to draw one camera's view off screen at a given size and keep it as a PNG file. The host
/// that draws fulfils it after the frame's scene has been drawn; a host that cannot draw never does.
/// </summary>
public sealed class CaptureRequest
{
    internal CaptureRequest(Camera camera, int width, int height, string path, Action<CaptureRequest>? done, RectInt? keep)
    {
        Keep = keep;
        Camera = camera;
        Width = width;
        Height = height;
        Path = path;
        Done = done;
    }

    public Camera Camera { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>The part of the drawn view kept in the file (rows from the top); all of it when none.</summary>
    public RectInt? Keep { get; }

    /// <summary>Where the PNG goes (replaced atomically).</summary>
    public string Path { get; }

    /// <summary>Whether the request has been dealt with (see <see cref="Succeeded"/>).</summary>
    public bool IsFinished { get; private set; }

    public bool Succeeded { get; private set; }

    /// <summary>Why the capture failed, once it has.</summary>
    public string? Error { get; private set; }

    private Action<CaptureRequest>? Done { get; }

    /// <summary>
    /// The host hands over the drawn pixels (RGBA bytes, rows from the top): they are written to
    /// <see cref="Path"/> and the requester is told.
    /// </summary>
    public void Complete(ReadOnlySpan<byte> rgba)
    {
        if (IsFinished)
        {
            return;
        }

        try
        {
            if (rgba.Length != Width * Height * 4)
            {
                throw new ArgumentException($"{Width} × {Height} pixels need {Width * Height * 4} bytes, not {rgba.Length}.");
            }

            if (Keep is { } k)
            {
                var part = new byte[k.Width * k.Height * 4];
                for (var row = 0; row < k.Height; row++)
                {
                    rgba.Slice((((k.Y + row) * Width) + k.X) * 4, k.Width * 4).CopyTo(part.AsSpan(row * k.Width * 4));
                }

                Png.Write(Path, part, k.Width, k.Height);
            }
            else
            {
                Png.Write(Path, rgba, Width, Height);
            }

            Succeeded = true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Error = e.Message;
        }

        Finish();
    }

    /// <summary>The host could not draw the view.</summary>
    public void Fail(string error)
    {
        if (IsFinished)
        {
            return;
        }

        Error = error;
        Finish();
    }

    private void Finish()
    {
        IsFinished = true;
        Done?.Invoke(this);
    }
}

/// <summary>
/// Pending camera captures. Game code asks with <see cref="Request"/>; a host that can draw sets
/// <see cref="Supported"/> and takes the requests with <see cref="Drain"/> once per frame. Without such a
/// host (headless runs) nothing can be captured and requests are refused at once.
/// </summary>
public sealed class CameraCaptures
{
    private readonly List<CaptureRequest> _pending = new();

    /// <summary>Set by a host that draws and fulfils requests.</summary>
    public bool Supported { get; set; }

    public int Pending => _pending.Count;

    /// <summary>
    /// Asks for the camera's view at <paramref name="width"/> × <paramref name="height"/> pixels as a PNG
    /// at <paramref name="path"/>; <paramref name="done"/> is called on the main thread once it is written
    /// or has failed. <paramref name="keep"/> keeps only that part of the view (rows from the top). None
    /// when no host can capture, the size is not 1…4096 or the part to keep is not inside the view.
    /// </summary>
    public CaptureRequest? Request(Camera camera, int width, int height, string path, Action<CaptureRequest>? done = null, RectInt? keep = null)
    {
        if (!Supported || width <= 0 || height <= 0 || width > 4096 || height > 4096)
        {
            return null;
        }

        if (keep is { } k && (k.X < 0 || k.Y < 0 || k.Width <= 0 || k.Height <= 0 || k.X + k.Width > width || k.Y + k.Height > height))
        {
            return null;
        }

        var request = new CaptureRequest(camera, width, height, path, done, keep);
        _pending.Add(request);
        return request;
    }

    /// <summary>Moves the pending requests into <paramref name="into"/> (called by the host after drawing).</summary>
    public void Drain(List<CaptureRequest> into)
    {
        into.AddRange(_pending);
        _pending.Clear();
    }
}
