namespace Crumbwick.Engine.Hosting;

/// <summary>
/// The declared places of the engine's systems in the frame. Every system names its place through
/// <see cref="EngineSystem.Order"/>; the world calls each hook (physics step, animate, end of frame,
/// shut-down) on its systems in increasing order, and systems of the same order in the order they were
/// created. The gaps leave room for a system that must run between two others.
/// </summary>
public static class SystemOrder
{
    /// <summary>Physics: colliders re-placed, rigid bodies stepped, trigger entries delivered (physics step); the library's world freed (shut-down).</summary>
    public const int Physics = 100;

    /// <summary>Rendering bookkeeping: the camera order is sorted again after each frame (end of frame).</summary>
    public const int Rendering = 200;

    /// <summary>The UI canvases and their walk; no frame hook of its own.</summary>
    public const int UILayout = 300;

    /// <summary>Pointer routing to the UI (animate): button handlers run first in the animate step, right after the routines.</summary>
    public const int PointerRouting = 400;

    /// <summary>Key and gamepad focus moves and presses (animate), after the pointer's, before the tints and animations show them.</summary>
    public const int FocusNavigation = 410;

    /// <summary>State machines advance, write their tracks and fire their events (animate).</summary>
    public const int Animation = 500;

    /// <summary>Refreshed dough tubes are rebuilt (animate), after the handlers and animation events that change them, so the tube drawn is the frame's.</summary>
    public const int TubeRebuild = 600;

    /// <summary>Draw-only effects placed just before the host draws (animate) and taken off after it (end of frame).</summary>
    public const int Presentation = 700;

    /// <summary>The mixer renders the frame's sound (end of frame) and stops (shut-down).</summary>
    public const int Audio = 800;

    /// <summary>The default place of a game's own systems: after the engine's.</summary>
    public const int Game = 900;
}
