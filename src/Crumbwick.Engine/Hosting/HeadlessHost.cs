using Crumbwick.Engine.Input;

namespace Crumbwick.Engine.Hosting;

/// <summary>
/// Runs the frame loop without a window: a fixed frame time, scripted input, nothing drawn. Every game
/// behaviour can be tested by stepping frames with it.
/// </summary>
public sealed class HeadlessHost : IHost
{
    public HeadlessHost(World world, float frameTime = 1f / 60f)
    {
        World = world;
        FrameTime = frameTime;
        world.Input.Source = Input;
    }

    public World World { get; }

    public float FrameTime { get; set; }

    public ScriptedInput Input { get; } = new();

    public bool ShouldClose { get; set; }

    /// <summary>Called after each frame's after-frame callbacks, where a window would draw.</summary>
    public Action<World>? OnDraw { get; set; }

    public float BeginFrame(World world) => FrameTime;

    public void Draw(World world) => OnDraw?.Invoke(world);

    public void EndFrame(World world)
    {
    }

    public void Shutdown(World world)
    {
    }

    /// <summary>Runs one frame.</summary>
    public void Step() => World.RunFrame(FrameTime, () => Draw(World));

    /// <summary>Runs frames.</summary>
    public void Step(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            Step();
        }
    }

    /// <summary>Runs frames until the condition holds (checked after each frame) or the limit is reached; returns whether it held.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 10_000)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            Step();
            if (condition())
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Runs frames covering the given seconds of real time.</summary>
    public void StepSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / FrameTime));
}
