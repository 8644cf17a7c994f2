/*
 * Drives a world frame by frame and checks when component callbacks run and when objects, scenes
 * and templates come to life or go away. Recorder writes each callback as an id and callback name
 * into a journal list, and Add points a test's recorders at one shared list, so order can be
 * compared across objects. Add does this inside a construction scope, because waking waits for the
 * scope to close; a recorder woken earlier would write to its own list. Host.Step then runs the
 * frames, and calls made between or inside them supply the events under test.
 */
using System.Collections;
using Crumbwick.Engine.Scenes;
using Crumbwick.Engine.Timing;

namespace Crumbwick.Engine.Tests.Scenes;

/// <summary>Records every callback it receives into a shared journal.</summary>
internal sealed class Recorder : Behaviour
{
    /// <summary>
    /// The default is a private list, so a recorder that wakes before this is replaced leaves no
    /// trace in the test's journal.
    /// </summary>
    public List<string> Journal { get; set; } = new();

    public string Id { get; set; } = "r";

    /// <summary>
    /// Invoked after the Update line is written, so whatever the action causes shows up later in
    /// the journal.
    /// </summary>
    public Action<Recorder>? OnUpdate { get; set; }

    /// <summary>
    /// Invoked inside Awake and before OnEnable, so lines from objects created by the action land
    /// between this recorder's own Awake and OnEnable lines.
    /// </summary>
    public Action<Recorder>? OnAwake { get; set; }

    protected internal override void Awake()
    {
        Journal.Add($"{Id}.Awake");
        OnAwake?.Invoke(this);
    }

    protected internal override void OnEnable() => Journal.Add($"{Id}.OnEnable");

    protected internal override void OnDisable() => Journal.Add($"{Id}.OnDisable");

    protected internal override void Start() => Journal.Add($"{Id}.Start");

    protected internal override void Update()
    {
        Journal.Add($"{Id}.Update");
        OnUpdate?.Invoke(this);
    }

    protected internal override void LateUpdate() => Journal.Add($"{Id}.LateUpdate");

    protected internal override void FixedUpdate() => Journal.Add($"{Id}.FixedUpdate");

    protected internal override void OnApplicationPause(bool paused) => Journal.Add($"{Id}.Pause({paused})");

    protected internal override void OnApplicationQuit() => Journal.Add($"{Id}.Quit");

    protected internal override void OnDestroy() => Journal.Add($"{Id}.OnDestroy");
}

public class LifecycleTests : EngineTest
{
    private readonly List<string> _journal = new();

    /// <summary>Adds a recorder inside a construction scope, so its fields are set before it wakes.</summary>
    private Recorder Add(SceneObject obj, string id)
    {
        // The scope is disposed before the caller receives the component, so on an active object
        // it has already woken by then. Inside an outer scope, waking waits for the outer one to
        // close, which leaves the caller time to set more fields.
        using (World.Construction.Begin())
        {
            var r = obj.AddComponent<Recorder>();
            r.Journal = _journal;
            r.Id = id;
            return r;
        }
    }

    /// <summary>
    /// Each row pairs a scenario name, matched by the switch in the test below, with the whole
    /// journal expected afterwards. A new name needs a case there, since an unmatched one does
    /// nothing and leaves the journal empty.
    /// </summary>
    public static TheoryData<string, string[]> Scenarios => new()
    {
        // A component added to an active object wakes at once; Start waits for the frame.
        { "add", new[] { "r.Awake", "r.OnEnable" } },
        { "add+frame", new[] { "r.Awake", "r.OnEnable", "r.FixedUpdate", "r.Update", "r.LateUpdate" } },
        { "inactive", Array.Empty<string>() },
        { "inactive+activate", new[] { "r.Awake", "r.OnEnable" } },
        { "disable+enable", new[] { "r.Awake", "r.OnEnable", "r.OnDisable", "r.OnEnable" } },
        { "destroy+frame", new[] { "r.Awake", "r.OnEnable", "r.Start", "r.Update", "r.LateUpdate", "r.OnDisable", "r.OnDestroy" } },
        { "pause+quit", new[] { "r.Awake", "r.OnEnable", "r.Pause(True)", "r.Pause(False)", "r.Quit" } },
        { "disabled-before-start", new[] { "r.Awake", "r.OnEnable", "r.OnDisable" } },
    };

    [Theory]
    [MemberData(nameof(Scenarios))]
    public void CallbacksRunInTheDocumentedOrder(string scenario, string[] expected)
    {
        // One frame of 0.02 s so exactly one physics step runs in it.
        Host.FrameTime = 0.02f;
        var obj = new SceneObject("o");
        Recorder r;
        switch (scenario)
        {
            case "add":
                Add(obj, "r");
                break;
            case "add+frame":
                Add(obj, "r");
                Host.Step();
                // Start is taken out so that this row covers only the other callbacks; its place
                // in the order is checked by
                // StartRunsOnceBeforeTheFirstPhysicsStepAndFrameCallback.
                _journal.Remove("r.Start");
                break;
            case "inactive":
                obj.SetActive(false);
                Add(obj, "r");
                Host.Step();
                break;
            case "inactive+activate":
                obj.SetActive(false);
                Add(obj, "r");
                obj.SetActive(true);
                break;
            case "disable+enable":
                r = Add(obj, "r");
                r.Enabled = false;
                r.Enabled = true;
                break;
            case "destroy+frame":
                r = Add(obj, "r");
                r.OnUpdate = self => SceneObject.Destroy(self.SceneObject);
                // Half a physics step per frame, so the first frame runs no FixedUpdate and the
                // expected list has none. By the second frame the object is gone, and that frame
                // must add nothing.
                Host.FrameTime = 0.01f;
                Host.Step();
                Host.Step();
                break;
            case "pause+quit":
                // No frame is stepped here, so the row also shows that pause and quit reach a
                // component whose Start has not run.
                Add(obj, "r");
                World.SetPaused(true);
                World.SetPaused(false);
                World.Quit();
                break;
            case "disabled-before-start":
                r = Add(obj, "r");
                r.Enabled = false;
                // The frame would run Start and Update on an enabled component; the journal must
                // still end at OnDisable.
                Host.Step();
                break;
        }

        Assert.Equal(expected, _journal);
    }

    [Fact]
    public void StartRunsOnceBeforeTheFirstPhysicsStepAndFrameCallback()
    {
        Host.FrameTime = 0.02f;
        Add(new SceneObject("o"), "r");
        Host.Step(3);
        Assert.Equal(1, _journal.Count(j => j == "r.Start"));
        // Indexes 0 and 1 are Awake and OnEnable. Start at index 2 therefore precedes the
        // FixedUpdate and Update of the first frame.
        Assert.Equal("r.Start", _journal[2]);
        Assert.Equal(3, _journal.Count(j => j == "r.Update"));
    }

    [Fact]
    public void DestructionIsDeferredToTheEndOfTheFrame()
    {
        var a = new SceneObject("a");
        var child = new SceneObject("child");
        child.Transform.SetParent(a.Transform);
        var ra = Add(a, "a");
        var rc = Add(child, "c");
        Host.Step();
        // Starts false so that the test also fails if b's callback does not run in the frame that
        // destroys a.
        var stillThereDuringFrame = false;
        var late = Add(new SceneObject("b"), "b");
        // Destroying a must take its child along, although only the parent is named here.
        ra.OnUpdate = self => SceneObject.Destroy(self.SceneObject);
        late.OnUpdate = _ => stillThereDuringFrame = !a.IsDestroyed && a.GetComponent<Recorder>() != null;
        Host.Step();
        Assert.True(stillThereDuringFrame);
        Assert.True(a.IsDestroyed && child.IsDestroyed && ra.IsDestroyed && rc.IsDestroyed);
        Assert.Contains("c.OnDestroy", _journal);
        Assert.DoesNotContain(a, World.Scenes.ActiveScene.GetRootObjects());

        _journal.Clear();
        Host.Step();
        // The frame time is not set in this test, so physics lines are filtered out rather than
        // counted. What remains shows that b carries on and that neither a nor its child is called
        // again.
        Assert.Equal(new[] { "b.Update", "b.LateUpdate" }, _journal.Where(j => !j.EndsWith("FixedUpdate")));
    }

    [Fact]
    public void ObjectsCreatedInsideCallbacksJoinAtTheNextPhaseAndNothingIsCalledTwice()
    {
        var spawner = Add(new SceneObject("s"), "s");
        var spawned = 0;
        spawner.OnUpdate = _ =>
        {
            // Limits the spawning to one object in each of the first two frames, so the counts
            // below stay small and fixed.
            if (spawned < 2)
            {
                spawned++;
                // This outer scope keeps the new object asleep after Add's inner scope has closed.
                // Without it, n1 would wake inside Add, before OnAwake is assigned on the last
                // line of the scope.
                using (World.Construction.Begin())
                {
                    var child = Add(new SceneObject($"n{spawned}"), $"n{spawned}");
                    child.OnAwake = self => Add(new SceneObject("grand"), $"g{spawned}");
                }
            }
        };
        Host.FrameTime = 0.01f;
        // Drops the spawner's own Awake and OnEnable lines so that the next journal holds one
        // frame only.
        _journal.Clear();
        Host.Step();
        // Spawned in the frame callback: woken at once (what it spawns in its Awake wakes inside that Awake)
        // but its Start and frame callbacks wait for the next frame.
        Assert.Equal(new[] { "s.Start", "s.Update", "n1.Awake", "g1.Awake", "g1.OnEnable", "n1.OnEnable", "s.LateUpdate" }, _journal);
        _journal.Clear();
        Host.Step();
        // The second frame also spawns n2, so the checks count single lines instead of comparing
        // the whole journal.
        Assert.Equal(1, _journal.Count(j => j == "n1.Start"));
        Assert.Equal(1, _journal.Count(j => j == "g1.Start"));
        Assert.Equal(1, _journal.Count(j => j == "n1.Update"));
        Assert.Equal(1, _journal.Count(j => j == "s.Update"));
    }

    [Fact]
    public void AuthoredInactiveObjectsInAScopeWakeWhenFirstSwitchedOn()
    {
        SceneObject hidden;
        using (World.Construction.Begin())
        {
            var root = new SceneObject("root");
            Add(root, "root");
            hidden = new SceneObject("hidden");
            hidden.Transform.SetParent(root.Transform);
            hidden.SetActive(false);
            Add(hidden, "hidden");
            // The root is active, yet nothing has woken: Add's inner scopes have closed but the
            // outer one is still open.
            Assert.Empty(_journal);
        }

        Assert.Equal(new[] { "root.Awake", "root.OnEnable" }, _journal);
        hidden.SetActive(true);
        Assert.Equal(new[] { "root.Awake", "root.OnEnable", "hidden.Awake", "hidden.OnEnable" }, _journal);
    }

    /// <summary>
    /// The component sits on the child while only the parent is switched off, so both the OnDisable
    /// call and the halted routine must come from the change in the hierarchy.
    /// </summary>
    [Fact]
    public void DeactivatingAParentDisablesTheSubtreeAndStopsItsRoutines()
    {
        var parent = new SceneObject("p");
        var child = new SceneObject("c");
        child.Transform.SetParent(parent.Transform);
        var r = Add(child, "c");
        var ticks = 0;
        r.StartRoutine(Forever(() => ticks++));
        Host.Step(2);
        // Taken after two frames and compared after three more; a routine that was still running
        // would have raised the count.
        var before = ticks;
        parent.SetActive(false);
        Assert.Contains("c.OnDisable", _journal);
        Assert.False(child.ActiveInHierarchy);
        Host.Step(3);
        Assert.Equal(before, ticks);
    }

    [Fact]
    public void TemplatesBuildFreshCopiesAndAPrototypeThatNeverWakes()
    {
        // The builder opens no scope of its own, yet its instances record as t in the shared
        // journal, so they wake only after the builder has set Journal and Id.
        World.Templates.Register("Prefabs/Thing", () =>
        {
            var root = new SceneObject("Thing");
            var rec = root.AddComponent<Recorder>();
            rec.Journal = _journal;
            rec.Id = "t";
            var child = new SceneObject("Child");
            child.Transform.SetParent(root.Transform);
            child.Transform.LocalPosition = new System.Numerics.Vector3(1, 0, 0);
            return root;
        });
        var template = Resources.Load("Prefabs/Thing")!;
        // Reading the prototype needs the builder to have run with the shared journal, so the
        // empty journal on the next line proves that the prototype was built without being woken.
        Assert.NotNull(template.Prototype.GetComponent<Recorder>());
        Assert.Empty(_journal);

        var parent = new SceneObject("parent");
        parent.Transform.Position = new System.Numerics.Vector3(0, 5, 0);
        var a = template.Instantiate(parent.Transform);
        var b = template.Instantiate(parent.Transform);
        Assert.NotSame(a, b);
        Assert.Equal(new[] { "t.Awake", "t.OnEnable", "t.Awake", "t.OnEnable" }, _journal);
        // The parent at (0, 5, 0) plus the child's local (1, 0, 0) gives (1, 5, 0): the instance
        // keeps its local placement under the new parent.
        Assert.Equal(new System.Numerics.Vector3(1, 5, 0), a.Transform.Find("Child")!.Position);

        using var log = new Platform.LogCapture();
        Assert.Null(Resources.Load("Prefabs/Missing"));
        Assert.Contains(log.Errors, e => e.Contains("Prefabs/Missing"));
    }

    [Fact]
    public void ScenesLoadAdditivelyAndUnloadAtTheEndOfTheFrame()
    {
        World.Scenes.Register("Main", _ => Add(new SceneObject("main"), "main"));
        World.Scenes.Register("Level", _ => Add(new SceneObject("level"), "level"));
        var main = SceneManager.LoadScene("Main")!;
        var level = SceneManager.LoadScene("Level", LoadSceneMode.Additive)!;
        // LoadScene hands back the scene object at once, while its content is built later;
        // IsLoaded tells the two stages apart.
        Assert.False(level.IsLoaded);
        Assert.Empty(_journal);

        // Loads happen at the start of the next frame, in the order asked for.
        Host.Step();
        Assert.True(level.IsLoaded);
        Assert.Equal(new[] { "main.Awake", "main.OnEnable", "level.Awake", "level.OnEnable" }, _journal.Take(4));
        // An additive load leaves the active scene as it was, so Main is still active although
        // Level was loaded after it.
        Assert.Same(main, SceneManager.GetActiveScene());
        Assert.Equal(2, World.Scenes.LoadedScenes.Count);

        // Created while Main is active and then parented under an object of Level, so it must go
        // when Level goes.
        var kept = new SceneObject("kept");
        kept.Transform.SetParent(level.GetRootObjects()[0].Transform);
        SceneManager.SetActiveScene(level);
        // Created while Level is the active scene, so only the DontDestroyOnLoad call spares it
        // from the unload. Main is made active again before Level is dropped.
        var persistent = new SceneObject("persistent");
        SceneObject.DontDestroyOnLoad(persistent);
        SceneManager.SetActiveScene(main);

        SceneManager.UnloadScene(level);
        // Unloading is only requested at this point; the objects live until the frame has been
        // stepped.
        Assert.False(kept.IsDestroyed);
        Host.Step();
        Assert.True(kept.IsDestroyed);
        Assert.False(persistent.IsDestroyed);
        Assert.Contains("level.OnDestroy", _journal);

        using var log = new Platform.LogCapture();
        Assert.Null(SceneManager.LoadScene("Nope", LoadSceneMode.Additive));
        Assert.Single(log.Errors);
    }

    [Fact]
    public void FindObjectOfTypeSeesOnlyLiveComponents()
    {
        var obj = new SceneObject("o");
        var r = Add(obj, "r");
        Assert.Same(r, World.FindObjectOfType<Recorder>());
        obj.SetActive(false);
        Assert.Null(World.FindObjectOfType<Recorder>());
    }

    /// <summary>
    /// An endless routine that calls tick once per resume and then yields. It has no exit of its
    /// own, so it stops only when whoever runs it stops resuming it.
    /// </summary>
    private static IEnumerator Forever(Action tick)
    {
        while (true)
        {
            tick();
            yield return null;
        }
    }
}

public class DestructionCallbackTests : EngineTest
{
    private sealed class Owner : Behaviour
    {
        public bool SawSibling;

        /// <summary>
        /// Looks the sibling up while destruction is under way and keeps the answer in a plain
        /// field, which the test can still read once the component is destroyed.
        /// </summary>
        protected internal override void OnDestroy() => SawSibling = GetComponent<Sibling>() != null;
    }

    private sealed class Sibling : Behaviour
    {
    }

    [Fact]
    public void SiblingsAreStillReachableFromDestructionCallbacks()
    {
        var obj = new SceneObject("o");
        var owner = obj.AddComponent<Owner>();
        obj.AddComponent<Sibling>();
        SceneObject.Destroy(obj);
        Host.Step();
        Assert.True(owner.SawSibling);
        Assert.True(owner.IsDestroyed);
        // After the frame the lookup finds nothing, so the sibling was reachable only until the
        // object's destruction was complete.
        Assert.Null(obj.GetComponent<Sibling>());
    }
}
