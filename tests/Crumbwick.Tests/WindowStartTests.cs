/*
 * Runs the program as a separate process through ProgramRun and judges it by exit code, error text
 * and the files it leaves. The windowed run is gated by WindowFact, while the two failure runs are
 * plain facts that override the display variables for the child alone, so they need no display.
 */
namespace Crumbwick.Tests;

/// <summary>The ordinary start in a window, whose content is installed while the window opens.</summary>
public sealed class WindowStartTests : ProgramTest
{
    [WindowFact]
    [Crumbwick.TestSupport.UsesDisplay]
    public void TheGameStartsInAWindowWithItsLevelsAndSavesOnClosing()
    {
        var csv = Path.Combine(Folder, "frames.csv");
        var run = ProgramRun.Run("--frames", "5", "--verbose", "--frame-times", csv, "--data-dir", Data);

        Assert.True(run.Code == 0, run.Errors);
        Assert.Contains(Ready, run.Errors);
        Assert.Contains("First frame shown", run.Errors);
        // Five frames are asked for and six lines expected, one more than the frames.
        Assert.Equal(6, File.ReadAllLines(csv).Length);
        Assert.Equal(1, Bucket("BUCKET_USE_STATS")["stats_boot_count"]);
    }

    [Fact]
    public void WithoutADisplayTheStartSaysSoAndEndsCleanly()
    {
        var run = ProgramRun.RunWith(new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null }, "--frames", "5", "--data-dir", Data);

        Assert.Equal(1, run.Code);
        Assert.Contains("no display to open the window on", run.Errors);
        Assert.DoesNotContain("Unhandled exception", run.Errors);
        // The string comparison is case-sensitive, so this check does not cover the lower-case
        // "Unhandled exception" above.
        Assert.DoesNotContain("Exception", run.Errors);
    }

    [Fact]
    public void ADisplayThatCannotBeReachedIsSaidAndEndsCleanly()
    {
        var run = ProgramRun.RunWith(new Dictionary<string, string?> { ["DISPLAY"] = ":9999", ["WAYLAND_DISPLAY"] = null }, "--frames", "5", "--data-dir", Data);

        Assert.True(run.Code == 1, $"exit code {run.Code}: {run.Errors}");
        Assert.Contains("could not connect to the display ':9999'", run.Errors);
        Assert.DoesNotContain("Exception", run.Errors);
    }
}

/// <summary>A test that opens a window: skipped, saying why, when neither DISPLAY nor WAYLAND_DISPLAY is set.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        // Either variable alone lets the test run, and an empty one counts as unset. The check
        // happens when the attribute is constructed, before any test body.
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            Skip = "No display: run under xvfb-run -a -s \"-screen 0 1280x1024x24\" to open the window.";
        }
    }
}
