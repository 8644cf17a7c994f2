using BenchmarkDotNet.Attributes;
using Crumbwick.Bench.Piping;
using Crumbwick.Desktop;

namespace Crumbwick.Bench.Rendering;

/// <summary>
/// The piping frame of <see cref="PipingFrameBenchmark"/>, drawn: the same stroke piped beside 0, 50 or
/// 200 finished pieces on the first level, each frame run and drawn in a real 540 × 960 window (needs a
/// display; run under xvfb-run) and not paced. Setting up the pieces runs headless; the drawn frames
/// start a short while before the measurement, so the merged meshes and the kept picture of the
/// finished pieces are in place as they would be while playing. The renderer picks its anti-aliasing
/// as the game does (under software rendering: the smoothing pass).
/// </summary>
[SimpleJob(warmupCount: 2, iterationCount: 10)]
[MedianColumn]
public class WindowPipingBenchmark : PipingFrameBase
{
    /// <summary>Drawn frames before the measured ones: enough for every piece to settle into the merged meshes.</summary>
    private const int DrawnLeadIn = 40;

    private DesktopHost? _desktop;
    private bool _draw;

    public override void Setup()
    {
        if (!DesktopHost.TryCreate(new DesktopHostOptions { Audio = false, PaceFrames = false, LibraryWarnings = false }, out _desktop, out var error))
        {
            throw new InvalidOperationException(error);
        }

        base.Setup();
        Console.WriteLine($"// Renderer: {DesktopHost.RendererName}, anti-aliasing {_desktop!.Antialiasing}");
    }

    public override void PipeUpToStaticSections()
    {
        _draw = false;
        base.PipeUpToStaticSections();
        _draw = true;
        for (var i = 0; i < DrawnLeadIn; i++)
        {
            MoveFinger();
        }
    }

    public override void Observe()
    {
        base.Observe();
        Console.WriteLine($"// Drawn: {_desktop!.DrawCalls} draw calls, {_desktop.BatchedRenderers} renderers merged, last frame {_desktop.Stats.Last?.TotalMs:0.0} ms");
    }

    [GlobalCleanup]
    public void Cleanup() => _desktop?.Shutdown(_world);

    protected override void StepFrame()
    {
        if (!_draw)
        {
            base.StepFrame();
            return;
        }

        _desktop!.BeginFrame(_world);

        // The window's pointer is not used: the scripted finger of the headless host keeps the input.
        _world.Input.Source = _host.Input;
        _host.OnDraw = w => _desktop.Draw(w);
        _host.Step();
        _host.OnDraw = null;
        _desktop.EndFrame(_world);
    }
}
