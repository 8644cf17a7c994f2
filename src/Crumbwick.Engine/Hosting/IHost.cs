namespace Crumbwick.Engine.Hosting;

/// <summary>
/// What runs the frame loop: a window with a renderer, audio device and input, or the headless host.
/// </summary>
public interface IHost
{
    /// <summary>True once the window was closed (or the host wants to stop).</summary>
    bool ShouldClose { get; }

    /// <summary>Polls the platform (window events, pause and resume, input) and returns the frame time in seconds.</summary>
    float BeginFrame(World world);

    /// <summary>Draws the scene and UI models; called after the after-frame callbacks.</summary>
    void Draw(World world);

    /// <summary>Presents the frame and waits for the pace of the target frame rate.</summary>
    void EndFrame(World world);

    /// <summary>Releases the window and devices; called once after the engine quit.</summary>
    void Shutdown(World world);
}

/// <summary>The frame loop shared by every host.</summary>
public static class GameLoop
{
    /// <summary>
    /// Runs frames until the host closes, the game asks to quit, or <paramref name="maxFrames"/> have run;
    /// then ends the run like a closed window (quit callbacks, preferences flushed) and shuts the host down.
    /// Returns the number of frames run.
    /// </summary>
    public static int Run(World world, IHost host, int? maxFrames = null, Action<World, int>? afterFrame = null)
    {
        var frames = 0;
        try
        {
            while (!host.ShouldClose && !world.App.QuitRequested && (maxFrames == null || frames < maxFrames))
            {
                var dt = host.BeginFrame(world);
                if (host.ShouldClose)
                {
                    break;
                }

                world.RunFrame(dt, () => host.Draw(world));
                host.EndFrame(world);
                frames++;
                afterFrame?.Invoke(world, frames);
            }
        }
        finally
        {
            world.Quit();
            host.Shutdown(world);
        }

        return frames;
    }
}
