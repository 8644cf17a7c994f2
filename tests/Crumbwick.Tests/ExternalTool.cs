using System.Diagnostics;

namespace Crumbwick.Tests;

/// <summary>Programs beside the game that tests drive (X tools, a compiler).</summary>
internal static class ExternalTool
{
    /// <summary>Runs a tool (at most 30 s; on <paramref name="display"/> when given) and returns its output; a failure fails the test with its error output.</summary>
    public static string Run(string name, string? display, params string[] args)
    {
        var start = new ProcessStartInfo(name) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (display != null)
        {
            start.Environment["DISPLAY"] = display;
        }

        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        using var tool = Process.Start(start)!;
        var output = tool.StandardOutput.ReadToEndAsync();
        var errors = tool.StandardError.ReadToEndAsync();
        if (!tool.WaitForExit(30_000))
        {
            tool.Kill();
            Assert.Fail($"{name} {string.Join(' ', args)} did not finish within 30 s");
        }

        Assert.True(tool.ExitCode == 0, $"{name} {string.Join(' ', args)} failed: {errors.Result}");
        return output.Result;
    }
}
