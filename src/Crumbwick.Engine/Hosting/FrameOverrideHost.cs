namespace Crumbwick.Engine.Hosting;

/// <summary>
/// Runs another host but decides each frame's time itself: the wrapped host still polls its window,
/// draws and paces, while <paramref name="beginFrame"/> gets the world and the host's own frame time
/// and returns the time the frame advances by. Replays use it to play recorded frame times in a window.
/// </summary>
public sealed class FrameOverrideHost(IHost inner, Func<World, float, float> beginFrame) : IHost
{
    public IHost Inner => inner;

    public bool ShouldClose => inner.ShouldClose;

    public float BeginFrame(World world)
    {
        var dt = inner.BeginFrame(world);
        return inner.ShouldClose ? dt : beginFrame(world, dt);
    }

    public void Draw(World world) => inner.Draw(world);

    public void EndFrame(World world) => inner.EndFrame(world);

    public void Shutdown(World world) => inner.Shutdown(world);
}
