using Crumbwick.Engine.Hosting;
using Crumbwick.Engine.Input;
using Crumbwick.Engine.Platform;
using Crumbwick.Engine.Scenes;
using Crumbwick.Engine.Storage;
using Crumbwick.Engine.Timing;

namespace Crumbwick.Engine;

public sealed class EngineOptions
{
    /// <summary>Where preferences are kept; a memory store when none is given.</summary>
    public IPreferenceStore? Preferences { get; init; }

    /// <summary>Seed of the shared random generator; none seeds from the clock.</summary>
    public int? RandomSeed { get; init; }

    /// <summary>
    /// When true, an exception escaping a callback or routine is logged and the frame goes on (the
    /// program). When false it propagates (tests, so a fault is seen).
    /// </summary>
    public bool CatchCallbackExceptions { get; init; }
}

/// <summary>
/// One run of the engine: clocks, input, scenes, templates, routines, preferences, devices and the
/// subsystems. Creating an engine makes it the current one and clears all registered static state, so
/// static access (<see cref="Timing.Time"/>, <see cref="Input.Input"/>, …) and a fresh game start with it.
/// </summary>
public sealed class World
{
    private static World? s_current;
    private readonly List<EngineSystem> _systems = new();
    private readonly Dictionary<Type, EngineSystem> _systemsByType = new();
    private bool _quit;

    public World(EngineOptions? options = null)
    {
        Options = options ?? new EngineOptions();
        s_current = this;
        StaticState.ResetAll();
        Preferences = Options.Preferences ?? new MemoryPreferenceStore();
        Random = new RandomSource(Options.RandomSeed);
        Construction = new Construction(this);
        Lifecycle = new Lifecycle(this);
        Scenes = new SceneService(this);
        Templates = new TemplateRegistry(this);
        Routines = new RoutineScheduler(this);
    }

    /// <summary>The engine that static access reaches: the most recently created one.</summary>
    public static World Current => s_current ?? throw new InvalidOperationException("No engine has been created.");

    public static bool HasCurrent => s_current != null;

    public EngineOptions Options { get; }

    public EngineTime Time { get; } = new();

    public InputState Input { get; } = new();

    public ScreenState Screen { get; } = new();

    public SceneService Scenes { get; }

    public TemplateRegistry Templates { get; }

    public RoutineScheduler Routines { get; }

    public IPreferenceStore Preferences { get; }

    public DeviceInfo Device { get; } = new();

    public Permissions Permissions { get; } = new();

    public AnalyticsSdk Analytics { get; } = new();

    public SocialSdk Social { get; } = new();

    public RandomSource Random { get; }

    public AppState App { get; } = new();

    public Construction Construction { get; }

    /// <summary>
    /// Called once per frame right after the clocks advanced and the input was read, before anything
    /// else runs: what a recording of the run keeps (the frame time and the input the frame sees).
    /// </summary>
    public event Action<World>? FrameInputRead;

    /// <summary>Exceptions caught from callbacks and routines (only counted when they are caught).</summary>
    public int CallbackExceptions { get; internal set; }

    internal Lifecycle Lifecycle { get; }

    public int BehaviourCount => Lifecycle.BehaviourCount;

    /// <summary>The system of the type, created (and initialised) on first use.</summary>
    public T GetSystem<T>()
        where T : EngineSystem, new()
    {
        if (_systemsByType.TryGetValue(typeof(T), out var existing))
        {
            return (T)existing;
        }

        var system = new T { World = this };
        _systemsByType[typeof(T)] = system;
        _systems.Add(system);
        system.Initialize();
        return system;
    }

    public T? FindSystem<T>()
        where T : EngineSystem => _systemsByType.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>The first live component of the type in the loaded scenes (enabled behaviours on active objects), or none.</summary>
    public T? FindObjectOfType<T>()
        where T : class
    {
        foreach (var c in Lifecycle.Awake)
        {
            if (c is T t && c.IsLive && !c.IsDestroyPending && !c.SceneObject.IsDestroyPending)
            {
                return t;
            }
        }

        return null;
    }

    public List<T> FindObjectsOfType<T>()
        where T : class
    {
        var result = new List<T>();
        foreach (var c in Lifecycle.Awake)
        {
            if (c is T t && c.IsLive && !c.IsDestroyPending && !c.SceneObject.IsDestroyPending)
            {
                result.Add(t);
            }
        }

        return result;
    }

    /// <summary>
    /// Runs one frame:
    /// <list type="number">
    /// <item>advance the clocks, read input, build the scenes asked for since the last frame;</item>
    /// <item>physics steps: as many fixed steps of game time as have accumulated, each calling the
    /// behaviours' physics-step callbacks, then the systems (rigid bodies move, triggers are delivered);</item>
    /// <item>start callbacks of behaviours that have not started, then every behaviour's frame callback;</item>
    /// <item>timed routines resume;</item>
    /// <item>systems animate (state machines advance, write their tracks and fire their events);</item>
    /// <item>after-frame callbacks;</item>
    /// <item><paramref name="draw"/> (the host draws), deferred destructions, end-of-frame work of the systems
    /// and of the preferences.</item>
    /// </list>
    /// </summary>
    public void RunFrame(float deltaTime, Action? draw = null)
    {
        Time.BeginFrame(deltaTime);
        Input.Update();
        FrameInputRead?.Invoke(this);
        Scenes.ProcessPendingLoads();

        var fixedStep = Time.FixedDeltaTime;
        var steps = 0;
        while (Time.FixedAccumulator >= fixedStep - 1e-7 && steps < 20)
        {
            Time.FixedAccumulator -= fixedStep;
            steps++;
            Lifecycle.FlushStarts();
            Time.InFixedStep = true;
            try
            {
                Lifecycle.FixedUpdate();
                foreach (var system in _systems.ToArray())
                {
                    system.PhysicsStep(fixedStep);
                }
            }
            finally
            {
                Time.InFixedStep = false;
            }
        }

        if (steps == 20)
        {
            Time.FixedAccumulator = 0;
        }

        Lifecycle.FlushStarts();
        Lifecycle.Update();
        Routines.ResumeAll();
        foreach (var system in _systems.ToArray())
        {
            system.Animate(Time.FrameDeltaTime);
        }

        Lifecycle.LateUpdate();
        draw?.Invoke();
        Lifecycle.ProcessDestroyQueue();
        foreach (var system in _systems.ToArray())
        {
            system.EndOfFrame();
        }

        Preferences.Tick(Time.RealTime);
    }

    /// <summary>The application is paused (sent to the background) or resumed. Pausing flushes the preferences.</summary>
    public void SetPaused(bool paused)
    {
        if (App.IsPaused == paused)
        {
            return;
        }

        App.IsPaused = paused;
        Lifecycle.ApplicationPause(paused);
        if (paused)
        {
            Preferences.Flush();
        }
    }

    /// <summary>Ends the run like a closed window: quit callbacks, then the preferences are flushed and the systems shut down. Runs once.</summary>
    public void Quit()
    {
        if (_quit)
        {
            return;
        }

        _quit = true;
        App.IsQuitting = true;
        Lifecycle.ApplicationQuit();
        Preferences.Flush();
        foreach (var system in _systems.ToArray())
        {
            system.Shutdown();
        }
    }
}

/// <summary>Application state the game may read or ask for.</summary>
public sealed class AppState
{
    private int _targetFrameRate = 60;

    /// <summary>Frames per second the host paces to; 60 unless set.</summary>
    public int TargetFrameRate
    {
        get => _targetFrameRate;
        set => _targetFrameRate = value <= 0 ? 60 : value;
    }

    public bool IsPaused { get; internal set; }

    public bool IsQuitting { get; internal set; }

    private volatile bool _quitRequested;

    /// <summary>Set by <see cref="RequestQuit"/>; the host ends the loop after the current frame.</summary>
    public bool QuitRequested => _quitRequested;

    /// <summary>Asks the frame loop to end after the current frame. Safe to call from any thread (a signal handler).</summary>
    public void RequestQuit() => _quitRequested = true;
}
