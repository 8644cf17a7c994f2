using System.Diagnostics;
using Raylib_cs;

namespace Crumbwick.Desktop;

/// <summary>
/// Frame timing of the window: how long each frame spent in the game's update and in drawing (up to
/// the finished picture, which under a software renderer includes the rasterising), the pacing wait
/// to the target frame rate, and the F3 overlay of the last three seconds.
/// </summary>
public sealed partial class DesktopHost
{
    private readonly FrameStats _stats;
    private long _frameStart;
    private long _updateStart;
    private long _drawStart;
    private long _drawTicks;
    private long _presentStart;
    private long _overlayWindowStart;
    private int _overlayWindowFrames;
    private double _overlayFps;
    private bool _overlay;

    /// <summary>The frame measurements (the last few seconds, and the CSV file when one was asked for).</summary>
    public FrameStats Stats => _stats;

    /// <summary>Whether the F3 overlay is showing.</summary>
    public bool OverlayVisible
    {
        get => _overlay;
        set => _overlay = value;
    }

    /// <summary>Milliseconds from the start of the process to the first finished frame (none before it).</summary>
    public double? FirstFrameMs { get; private set; }

    /// <summary>Draw calls of the 3D view in the last frame.</summary>
    public int DrawCalls => _scene.DrawnMeshes;

    /// <summary>Renderers drawn through merged meshes in the last frame.</summary>
    public int BatchedRenderers => _scene.BatchedRenderers;

    private void MarkFrameStart() => _frameStart = Stopwatch.GetTimestamp();

    private void MarkUpdateStart()
    {
        _updateStart = Stopwatch.GetTimestamp();
        _drawTicks = 0;
    }

    private void MarkDrawStart() => _drawStart = Stopwatch.GetTimestamp();

    private void MarkDrawEnd() => _drawTicks += Stopwatch.GetTimestamp() - _drawStart;

    private void MarkPresentStart() => _presentStart = Stopwatch.GetTimestamp();

    private void ReadOverlayKey()
    {
        if (_keysPressed.Contains(KeyboardKey.F3) || Raylib.IsKeyPressed(KeyboardKey.F3))
        {
            _overlay = !_overlay;
        }
    }

    /// <summary>Called right after the picture was handed over: update is the frame's run without its drawing; draw is the drawing plus the hand-over.</summary>
    private void RecordFrame()
    {
        var now = Stopwatch.GetTimestamp();
        var present = now - _presentStart;
        var run = _presentStart - _updateStart;
        var update = Math.Max(0, run - _drawTicks);
        if (FirstFrameMs == null)
        {
            using var process = Process.GetCurrentProcess();
            FirstFrameMs = (DateTime.Now - process.StartTime).TotalMilliseconds;
            if (_options.FrameTimesPath != null)
            {
                Engine.Platform.Log.Info($"First frame shown {FirstFrameMs:0} ms after the process started.");
            }
        }

        var sections = _options.StaticSectionCount?.Invoke() ?? 0;
        _stats.Add(new FrameSample(FramesDrawn, Ms(update), Ms(_drawTicks + present), _scene.DrawnMeshes, _scene.DrawnTriangles, sections));

        _overlayWindowFrames++;
        var elapsed = Stopwatch.GetElapsedTime(_overlayWindowStart, now).TotalSeconds;
        if (_overlayWindowStart == 0 || elapsed >= 0.5)
        {
            _overlayFps = _overlayWindowStart == 0 ? 0 : _overlayWindowFrames / elapsed;
            _overlayWindowStart = now;
            _overlayWindowFrames = 0;
        }
    }

    /// <summary>Waits out the rest of the frame at the target rate (when frames are paced).</summary>
    private void Pace()
    {
        if (!_options.PaceFrames || _targetFps <= 0)
        {
            return;
        }

        var left = (1.0 / _targetFps) - Stopwatch.GetElapsedTime(_frameStart).TotalSeconds;
        if (left > 0)
        {
            Raylib.WaitTime(left);
        }
    }

    /// <summary>A picture of the window to write at the end of the next frame drawn, however much of it is drawn (for tests).</summary>
    internal string? PictureOfNextFrame { get; set; }

    private void DrawOverlay()
    {
        if (PictureOfNextFrame is { } picture)
        {
            PictureOfNextFrame = null;
            WriteScreenshot(picture);
        }

        if (!_overlay)
        {
            return;
        }

        // Top-left pixel coordinates, whatever the UI left behind.
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(System.Numerics.Matrix4x4.Transpose(System.Numerics.Matrix4x4.CreateOrthographicOffCenter(0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight(), 0, -1f, 1f)));
        Rlgl.SetMatrixModelView(System.Numerics.Matrix4x4.Identity);
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableScissorTest();
        Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        Rlgl.SetBlendMode(BlendMode.Alpha);
        // As large as the interface size asks, smaller when one figure would not fit the window; the lines
        // break between figures to fit the window's width.
        var scale = _world?.FindSystem<Engine.UI.UISystem>()?.InterfaceScale ?? 1f;
        const int Pad = 8;
        var room = Math.Max(1, Raylib.GetRenderWidth() - (3 * Pad));
        var figures = _stats.OverlayLines(_overlayFps).SelectMany(l => l.Split(FrameStats.OverlaySeparator, StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)).ToArray();
        var size = (int)MathF.Round(20f * scale);
        while (size > 10 && figures.Any(f => Raylib.MeasureText(f, size) > room))
        {
            size--;
        }

        var lines = FrameStats.FitOverlayLines(_stats.OverlayLines(_overlayFps), room, line => Raylib.MeasureText(line, size));
        var width = 0;
        foreach (var line in lines)
        {
            width = Math.Max(width, Raylib.MeasureText(line, size));
        }

        var step = size + (size / 5);
        Raylib.DrawRectangle(Pad / 2, Pad / 2, width + (2 * Pad), (lines.Count * step) + Pad, new Color(0, 0, 0, 170));
        for (var i = 0; i < lines.Count; i++)
        {
            Raylib.DrawText(lines[i], Pad + (Pad / 2), Pad + (i * step), size, new Color(255, 255, 255, 255));
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    private static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;
}
