using System.Reflection;
using Xunit.Sdk;

namespace Crumbwick.TestSupport;

/// <summary>
/// One window test at a time on a display, across the test processes that share it (the suite's
/// projects run side by side under one xvfb-run): a window from another process opening over the
/// test's own would take the clicks and keys the test sends to its window. Taken before each test
/// the attribute marks and given back after it, as a lock on a file named for the display.
/// </summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Method | AttributeTargets.Assembly)]
public sealed class UsesDisplayAttribute : BeforeAfterTestAttribute
{
    private static readonly TimeSpan s_patience = TimeSpan.FromMinutes(5);
    private FileStream? _held;

    public override void Before(MethodInfo methodUnderTest)
    {
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            return;
        }

        var path = Path.Combine(Path.GetTempPath(), $"crumbwick-display-{display.Replace('/', '_').Replace(':', '_')}.lock");
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (true)
        {
            try
            {
                _held = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
                return;
            }
            catch (IOException) when (waited.Elapsed < s_patience)
            {
                Thread.Sleep(50);
            }
        }
    }

    public override void After(MethodInfo methodUnderTest)
    {
        _held?.Dispose();
        _held = null;
    }
}
