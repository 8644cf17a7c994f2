using Crumbwick.Engine.Hosting;

namespace Crumbwick.Desktop.Tests.Window;

/// <summary>Which window opens, how often, and how it smooths, decided against a stand-in window (no display needed).</summary>
public sealed class WindowOpeningTests
{
    private const string GraphicsCard = "Radeon RX 6600";
    private const string Software = "llvmpipe (LLVM 15.0.6, 256 bits)";

    public static TheoryData<bool?, string, string, AntialiasingUsed, bool> Renderers => new()
    {
        // Remembered, renderer found, the windows opened (M: with multisampling, P: without), smoothing, remembered next.
        { null, Software, "P", AntialiasingUsed.PostProcess, false },
        { null, GraphicsCard, "PM", AntialiasingUsed.Multisample, true },
        { true, GraphicsCard, "M", AntialiasingUsed.Multisample, true },
        { true, Software, "MP", AntialiasingUsed.PostProcess, false },
        { false, Software, "P", AntialiasingUsed.PostProcess, false },
        { false, GraphicsCard, "PM", AntialiasingUsed.Multisample, true },
    };

    [Theory]
    [MemberData(nameof(Renderers))]
    public void The_window_opens_as_remembered_and_again_only_when_the_renderer_differs(bool? remembered, string renderer, string opened, AntialiasingUsed used, bool next)
    {
        var window = new StandInWindow(renderer);

        Assert.True(WindowOpening.Open(window, antialiasing: true, AntialiasingMethod.Auto, remembered, out var result, out var error), error);

        Assert.Equal(opened, window.Opened);
        Assert.Equal(opened.Length, result.Opens);
        Assert.Equal(used, result.Used);
        Assert.Equal(next, result.GraphicsCard);
        Assert.True(window.IsOpen);
    }

    public static TheoryData<bool?, string, string, string, AntialiasingUsed, bool> Failures => new()
    {
        // Remembered, renderer, the openings that fail (by number, from 1), the windows tried, smoothing, remembered next.
        // The second opening fails: the window opens as it first did.
        { null, GraphicsCard, "2", "PMP", AntialiasingUsed.PostProcess, false },
        { true, Software, "2", "MPM", AntialiasingUsed.Multisample, true },
        // A multisampled first opening that fails is tried without.
        { true, GraphicsCard, "1", "MP", AntialiasingUsed.PostProcess, true },
        { true, Software, "1", "MP", AntialiasingUsed.PostProcess, false },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_start_never_fails_because_a_second_opening_failed(bool? remembered, string renderer, string failing, string opened, AntialiasingUsed used, bool next)
    {
        var window = new StandInWindow(renderer, failing.Select(c => c - '0').ToArray());

        Assert.True(WindowOpening.Open(window, antialiasing: true, AntialiasingMethod.Auto, remembered, out var result, out var error), error);

        Assert.Equal(opened, window.Opened);
        Assert.Equal(used, result.Used);
        Assert.Equal(next, result.GraphicsCard);
        Assert.True(window.IsOpen);
    }

    [Theory]
    [InlineData(null, "P", "no window 1")]
    [InlineData(true, "MP", "no window 2")]
    public void A_window_that_does_not_open_at_all_is_the_failure_with_its_reason(bool? remembered, string opened, string reason)
    {
        var window = new StandInWindow(Software, 1, 2, 3, 4);

        Assert.False(WindowOpening.Open(window, antialiasing: true, AntialiasingMethod.Auto, remembered, out _, out var error));

        Assert.Equal(reason, error);
        Assert.Equal(opened, window.Opened);
        Assert.False(window.IsOpen);
    }

    public static TheoryData<bool, AntialiasingMethod, string, AntialiasingUsed> Fixed => new()
    {
        // Smoothing off or named: one window, the renderer is not asked, nothing is remembered.
        { false, AntialiasingMethod.Auto, "P", AntialiasingUsed.None },
        { true, AntialiasingMethod.Multisample, "M", AntialiasingUsed.Multisample },
        { true, AntialiasingMethod.PostProcess, "P", AntialiasingUsed.PostProcess },
    };

    [Theory]
    [MemberData(nameof(Fixed))]
    public void Smoothing_off_or_named_opens_one_window(bool antialiasing, AntialiasingMethod method, string opened, AntialiasingUsed used)
    {
        var window = new StandInWindow(GraphicsCard);

        Assert.True(WindowOpening.Open(window, antialiasing, method, graphicsCardLastTime: false, out var result, out var error), error);

        Assert.Equal(opened, window.Opened);
        Assert.Equal(used, result.Used);
        Assert.Null(result.GraphicsCard);
    }

    /// <summary>A window that reports <paramref name="renderer"/> and fails the openings numbered in <paramref name="failing"/>.</summary>
    private sealed class StandInWindow(string renderer, params int[] failing) : IWindowOpener
    {
        private int _tries;

        public string Renderer { get; private set; } = string.Empty;

        /// <summary>The openings tried, in order: M with multisampling, P without.</summary>
        public string Opened { get; private set; } = string.Empty;

        public bool? IsOpen { get; private set; }

        public bool Open(bool multisample, out string error)
        {
            Assert.NotEqual(true, IsOpen);
            _tries++;
            Opened += multisample ? "M" : "P";
            error = failing.Contains(_tries) ? $"no window {_tries}" : string.Empty;
            IsOpen = error.Length == 0;
            Renderer = IsOpen == true ? renderer : string.Empty;
            return IsOpen == true;
        }

        public void Close()
        {
            Assert.True(IsOpen);
            IsOpen = false;
        }
    }
}
