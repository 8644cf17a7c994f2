using System.Runtime.CompilerServices;
using Crumbwick.Engine.Platform;

namespace Crumbwick.TestSupport;

/// <summary>
/// The worlds of a test run print no information lines (level loading, events, judged contacts:
/// thousands over a run) to the console; warnings and errors still reach standard error. Tests that
/// read the log listen to it as before.
/// </summary>
internal static class QuietLog
{
    [ModuleInitializer]
    internal static void Start()
    {
        Log.WriteToConsole = false;
        Log.Listen((level, message) =>
        {
            if (level != LogLevel.Info)
            {
                Console.Error.WriteLine(message);
            }
        });
    }
}
