using System.Runtime.InteropServices;
using Crumbwick.Engine;

namespace Crumbwick;

/// <summary>
/// Turns Ctrl+C (SIGINT), SIGTERM and a closed terminal (SIGHUP) into an ordinary end of the game: the
/// handler only asks the frame loop to stop, and cancels the default termination, so the loop finishes
/// its frame on the main thread and the run ends through the one quit sequence that a closed window
/// takes (quit callbacks, changed save buckets written, preferences flushed to disk). A second signal
/// while that is under way is left to its default: it ends the process at once.
/// </summary>
internal sealed class QuitSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> _registrations = new();
    private readonly AppState _app;
    private int _received;
    private volatile string? _first;

    public QuitSignals(AppState app)
    {
        _app = app;
        foreach (var signal in new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM, PosixSignal.SIGHUP })
        {
            try
            {
                _registrations.Add(PosixSignalRegistration.Create(signal, Handle));
            }
            catch (PlatformNotSupportedException)
            {
                // A platform without this signal cannot send it either.
            }
        }
    }

    /// <summary>The signal that ended the run, or none.</summary>
    public string? Received => _first;

    public void Dispose()
    {
        foreach (var registration in _registrations)
        {
            registration.Dispose();
        }

        _registrations.Clear();
    }

    private void Handle(PosixSignalContext context)
    {
        if (Interlocked.Increment(ref _received) > 1)
        {
            return;
        }

        _first = context.Signal.ToString();
        context.Cancel = true;
        _app.RequestQuit();
    }
}
