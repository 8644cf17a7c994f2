using System.Globalization;

namespace Crumbwick.Desktop;

/// <summary>One frame's measurements: milliseconds spent updating the game and drawing (up to the finished picture), and what the 3D view drew.</summary>
public readonly record struct FrameSample(int Frame, double UpdateMs, double DrawMs, int DrawCalls, long Triangles, int StaticSections)
{
    public double TotalMs => UpdateMs + DrawMs;
}

/// <summary>
/// Keeps the last few seconds of frame measurements for the on-screen overlay (frames per second,
/// median and 99th percentile of the frame time) and, when asked, writes every frame to a CSV file:
/// "frame,update_ms,draw_ms,total_ms,draw_calls,triangles,static_sections".
/// </summary>
public sealed class FrameStats : IDisposable
{
    public const string CsvHeader = "frame,update_ms,draw_ms,total_ms,draw_calls,triangles,static_sections";

    private readonly FrameSample[] _recent;
    private readonly double[] _sorted;
    private readonly StreamWriter? _csv;
    private int _count;
    private int _next;

    /// <param name="window">Frames kept for the overlay.</param>
    /// <param name="csvPath">File to write every frame to (replaced), or none.</param>
    public FrameStats(int window = 180, string? csvPath = null)
    {
        _recent = new FrameSample[Math.Max(1, window)];
        _sorted = new double[_recent.Length];
        if (csvPath != null)
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(csvPath));
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }

            _csv = new StreamWriter(csvPath, append: false) { AutoFlush = false };
            _csv.WriteLine(CsvHeader);
        }
    }

    /// <summary>Frames recorded so far.</summary>
    public int Recorded { get; private set; }

    public FrameSample? Last => _count == 0 ? null : _recent[(_next + _recent.Length - 1) % _recent.Length];

    public void Add(FrameSample sample)
    {
        _recent[_next] = sample;
        _next = (_next + 1) % _recent.Length;
        _count = Math.Min(_count + 1, _recent.Length);
        Recorded++;
        if (_csv != null)
        {
            _csv.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{sample.Frame},{sample.UpdateMs:0.000},{sample.DrawMs:0.000},{sample.TotalMs:0.000},{sample.DrawCalls},{sample.Triangles},{sample.StaticSections}"));
            if ((Recorded & 63) == 0)
            {
                _csv.Flush();
            }
        }
    }

    /// <summary>The frame time (total milliseconds) below which the given fraction of the kept frames lie (nearest rank).</summary>
    public double Percentile(double fraction)
    {
        if (_count == 0)
        {
            return 0;
        }

        for (var i = 0; i < _count; i++)
        {
            _sorted[i] = _recent[i].TotalMs;
        }

        Array.Sort(_sorted, 0, _count);
        var rank = (int)Math.Ceiling(Math.Clamp(fraction, 0, 1) * _count) - 1;
        return _sorted[Math.Clamp(rank, 0, _count - 1)];
    }

    /// <summary>The overlay's lines for the kept frames, given how long they took from first to last.</summary>
    public string[] OverlayLines(double fps)
    {
        var last = Last ?? default;
        return
        [
            string.Create(CultureInfo.InvariantCulture, $"{fps:0} fps   p50 {Percentile(0.5):0.0} ms   p99 {Percentile(0.99):0.0} ms"),
            string.Create(CultureInfo.InvariantCulture, $"update {last.UpdateMs:0.0} ms   draw {last.DrawMs:0.0} ms"),
            string.Create(CultureInfo.InvariantCulture, $"{last.DrawCalls} draws   {last.Triangles} triangles   {last.StaticSections} sections"),
        ];
    }

    /// <summary>What separates the figures on an overlay line.</summary>
    public const string OverlaySeparator = "   ";

    /// <summary>
    /// The overlay's lines broken to fit <paramref name="width"/> as <paramref name="measure"/> measures them:
    /// a line too long goes on over more lines, each break between two of its figures, never inside one.
    /// </summary>
    public static List<string> FitOverlayLines(IEnumerable<string> lines, float width, Func<string, float> measure)
    {
        var fitted = new List<string>();
        foreach (var line in lines)
        {
            var current = string.Empty;
            foreach (var part in line.Split(OverlaySeparator, StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            {
                var joined = current.Length == 0 ? part : current + OverlaySeparator + part;
                if (current.Length > 0 && measure(joined) > width)
                {
                    fitted.Add(current);
                    joined = part;
                }

                current = joined;
            }

            fitted.Add(current);
        }

        return fitted;
    }

    public void Dispose()
    {
        _csv?.Flush();
        _csv?.Dispose();
    }
}
