using Crumbwick.Desktop.Rendering;
using Crumbwick.Engine.Platform;

namespace Crumbwick.Desktop;

/// <summary>Opens and closes the one window (raylib's in the host; a stand-in in tests).</summary>
internal interface IWindowOpener
{
    /// <summary>The OpenGL renderer of the open window (empty when it could not be read).</summary>
    string Renderer { get; }

    /// <summary>Opens the window, with 4× multisampling when asked; false, with the reason, when it did not open.</summary>
    bool Open(bool multisample, out string error);

    void Close();
}

/// <summary>How the window opened: its smoothing, what it found itself drawing on (when asked), and how many times it was opened.</summary>
internal readonly record struct WindowOpened(AntialiasingUsed Used, bool? GraphicsCard, int Opens);

/// <summary>
/// Which window to open, and whether to open it again once its renderer is known. Multisampling has
/// to be asked for before the window exists, so the window first opens as the last run's renderer
/// suggests, and again only when the renderer turns out otherwise. A start never fails for that second
/// opening: when the window does not open as the renderer suits, it opens as it did the first time
/// (known to work) and smooths as that window can. A first opening with multisampling that fails is
/// tried once more without it, and multisampling is not tried again in that start.
/// </summary>
internal static class WindowOpening
{
    public static bool Open(IWindowOpener opener, bool antialiasing, AntialiasingMethod method, bool? graphicsCardLastTime, out WindowOpened opened, out string error)
    {
        opened = new WindowOpened(AntialiasingUsed.None, null, 0);
        var auto = antialiasing && method == AntialiasingMethod.Auto;
        var multisample = antialiasing && (method == AntialiasingMethod.Multisample || (auto && graphicsCardLastTime == true));
        var opens = 1;
        var multisampleFailed = false;
        if (!opener.Open(multisample, out error))
        {
            if (!multisample)
            {
                return false;
            }

            Log.Warning($"The window did not open with multisampling ({error}); it opens without.");
            multisample = false;
            multisampleFailed = true;
            opens++;
            if (!opener.Open(multisample: false, out error))
            {
                return false;
            }
        }

        if (!antialiasing)
        {
            opened = new WindowOpened(AntialiasingUsed.None, null, opens);
            return true;
        }

        if (!auto)
        {
            // Asked for by name: multisampling that could not be had falls back to the smoothing pass.
            opened = new WindowOpened(multisample ? AntialiasingUsed.Multisample : AntialiasingUsed.PostProcess, null, opens);
            return true;
        }

        var graphicsCard = !GraphicsInfo.IsSoftware(opener.Renderer);
        var suits = graphicsCard;
        if (suits != multisample && !multisampleFailed)
        {
            // A graphics card wants multisampling; a software renderer is far faster without it.
            opener.Close();
            opens++;
            if (opener.Open(suits, out var reopenError))
            {
                multisample = suits;
            }
            else
            {
                Log.Warning($"The window did not open again {(suits ? "with" : "without")} multisampling ({reopenError}); it opens as it did the first time.");
                opens++;
                if (!opener.Open(multisample, out error))
                {
                    return false;
                }

                // Remembered as what opened, so the next start does not try the failing kind first.
                graphicsCard = multisample;
            }
        }

        if (!multisample)
        {
            Log.Info($"Renderer {opener.Renderer}: edges smoothed after drawing{(graphicsCard ? "" : " (multisampling is slow in software)")}.");
        }

        opened = new WindowOpened(multisample ? AntialiasingUsed.Multisample : AntialiasingUsed.PostProcess, graphicsCard, opens);
        return true;
    }
}
