namespace Crumbwick.Engine.Hosting;

/// <summary>
/// A subsystem of the engine (physics, animation, audio, rendering bookkeeping) with hooks into the
/// frame. Created on first use through <see cref="World.GetSystem{T}"/>. The world calls every hook on
/// its systems in increasing <see cref="Order"/> (the places are in <see cref="SystemOrder"/>), systems
/// of equal order in the order they were created, so the frame's order never depends on which system
/// happened to be used first.
/// </summary>
public abstract class EngineSystem
{
    public World World { get; internal set; } = null!;

    /// <summary>The system's place among the systems in every hook; see <see cref="SystemOrder"/>.</summary>
    public abstract int Order { get; }

    /// <summary>Called once when the system is created.</summary>
    protected internal virtual void Initialize()
    {
    }

    /// <summary>Called in each physics step after the behaviours' physics-step callbacks.</summary>
    protected internal virtual void PhysicsStep(float fixedDeltaTime)
    {
    }

    /// <summary>Called every frame after timed routines, before the after-frame callbacks, with the scaled frame time.</summary>
    protected internal virtual void Animate(float deltaTime)
    {
    }

    /// <summary>Called at the very end of every frame, after deferred destruction.</summary>
    protected internal virtual void EndOfFrame()
    {
    }

    /// <summary>Called once when the engine shuts down.</summary>
    protected internal virtual void Shutdown()
    {
    }
}
