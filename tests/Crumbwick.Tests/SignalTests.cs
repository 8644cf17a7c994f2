namespace Crumbwick.Tests;

/// <summary>Ctrl+C, SIGTERM and a closed terminal end the program like a closed window.</summary>
public sealed class SignalTests : ProgramTest
{
    [Theory]
    [InlineData(SIGINT)]
    [InlineData(SIGTERM)]
    [InlineData(SIGHUP)]
    public void ASignalEndsTheRunThroughTheQuitSequence(int signal)
    {
        using var run = StartEndless();
        run.WaitForOutput(Ready);
        Thread.Sleep(300);
        run.Signal(signal);

        Assert.Equal(0, run.WaitForExit());
        Assert.Contains("Ended by SIG", run.Errors);

        // The boot count changed only in memory; the quit wrote its bucket, with the session's time.
        var stats = Bucket("BUCKET_USE_STATS");
        Assert.Equal(1, stats["stats_boot_count"]);
        Assert.True(long.Parse((string)stats["accumulative_session_time"]!) > 0);
    }
}
