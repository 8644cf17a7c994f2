/*
 * Tests the start of the game through Bootstrap, and what depends on it: service order, the
 * storage permission question, saving on pause and quit, the Quazel facade and MonoSingleton.
 * BuildBootstrap registers and loads a small scene, runs one frame and returns the live Bootstrap.
 * ServiceProbe objects in that scene note in a static list which services existed when they woke.
 * Permissions, preferences and device settings must be prepared before BuildBootstrap, because the
 * start reads them.
 */
using Crumbwick.Game.Tests.Support;
using QZCore;

namespace Crumbwick.Game.Tests.Framework;

/// <summary>Notes what the services looked like when it woke.</summary>
internal sealed class ServiceProbe : Behaviour
{
    /// <summary>
    /// Static, so it outlives a test; BuildBootstrap clears it before building the scene.
    /// </summary>
    public static readonly List<string> Seen = new();

    protected override void Awake()
    {
        var umbrella = Umbrella.Instance;
        Seen.Add($"{Name}:core={umbrella.Core != null},audio={umbrella.Audio != null},haptics={umbrella.Haptics != null}");
    }
}

internal sealed class CountingSingleton : MonoSingleton<CountingSingleton>
{
    public int Inits;

    public override void Init() => Inits++;
}

public class StartUpTests : GameTest
{
    private Bootstrap BuildBootstrap(params string[] probes)
    {
        ServiceProbe.Seen.Clear();
        World.Scenes.Register("Boot", _ =>
        {
            var order = probes.Select(n =>
            {
                var o = new SceneObject(n);
                // An inactive object does not wake when the component is added. Awake runs once
                // the object is activated, which leaves the order to the bootstrap's list.
                o.SetActive(false);
                o.AddComponent<ServiceProbe>();
                return o;
            }).ToArray();
            var boot = new SceneObject("Bootstrap");
            var bootstrap = boot.AddComponent<Bootstrap>();
            // Both fields are filled after AddComponent, so the bootstrap may not need them before
            // the scene has finished building.
            bootstrap.m_saveDataInterface = boot.AddComponent<ProjectSaveDataInterface>();
            bootstrap.m_sceneExecutionOrder = order;
        });
        World.Scenes.Load("Boot");
        Host.Step();
        return Bootstrap.Instance!;
    }

    [Fact]
    public void GameObjectsWakeInExecutionOrderAfterEveryServiceExists()
    {
        BuildBootstrap("first", "second");
        Assert.Equal(new[] { "first:core=True,audio=True,haptics=True", "second:core=True,audio=True,haptics=True" }, ServiceProbe.Seen);
        Assert.NotNull(World.FindObjectOfType<QZHaptics.HapticsManager>());
        Assert.NotNull(World.FindObjectOfType<AppDelegateLoudspeaker>());
        Assert.NotNull(World.FindObjectOfType<DeviceSettingsManager>());
    }

    [Fact]
    public void ASecondBootstrapDestroysItselfAndChangesNothing()
    {
        var first = BuildBootstrap();
        var core = Umbrella.Instance.Core;
        var second = new SceneObject("Bootstrap2").AddComponent<Bootstrap>();
        Host.Step();
        // The whole scene object goes, not just the component, while the first bootstrap and its
        // core stay the same instances.
        Assert.True(second.SceneObject.IsDestroyed);
        Assert.Same(first, Bootstrap.Instance);
        Assert.Same(core, Umbrella.Instance.Core);
    }

    [Theory]
    // storage permission held?, flag already stored → requests made, flag afterwards
    [InlineData(true, 0, 0, 0)]
    [InlineData(false, 0, 1, 1)]
    [InlineData(false, 1, 0, 1)]
    public void TheStoragePermissionIsAskedForOnceOnADeviceWithoutIt(bool held, int storedFlag, int requests, int flagAfter)
    {
        World.Device.Platform = RuntimePlatform.Android;
        // The permission counts as held unless it is denied here.
        if (!held)
        {
            World.Permissions.Deny(DeviceSettingsManager.STORAGE_PERMISSION);
        }

        if (storedFlag != 0)
        {
            Prefs.SetInt(Bootstrap.PERMISSIONS_ASKED_KEY, storedFlag);
        }

        BuildBootstrap();
        Host.Step();
        Assert.Equal(requests, World.Permissions.Requests.Count(r => r == "android.permission.WRITE_EXTERNAL_STORAGE"));
        Assert.Equal(flagAfter, Prefs.GetInt(Bootstrap.PERMISSIONS_ASKED_KEY));
    }

    [Fact]
    public void PausingWritesChangedBucketsAndResumingWritesNothing()
    {
        BuildBootstrap();
        Quazel.SetInt("progress_manager_level", 4);
        // A set value stays in memory at first; the preferences get the bucket only at the pause.
        Assert.False(Prefs.HasKey("BUCKET_GAMEPLAYSUBMODULE"));
        World.SetPaused(true);
        var written = Prefs.GetString("BUCKET_GAMEPLAYSUBMODULE");
        Assert.NotEqual(string.Empty, written);

        // This change is made while paused. Resuming must leave the stored text alone, and the
        // quit below then writes it.
        Quazel.SetInt("progress_manager_level", 5);
        World.SetPaused(false);
        Assert.Equal(written, Prefs.GetString("BUCKET_GAMEPLAYSUBMODULE"));

        World.Quit();
        Assert.NotEqual(written, Prefs.GetString("BUCKET_GAMEPLAYSUBMODULE"));
    }

    [Fact]
    public void TheFacadeReadsAndWritesThroughTheSaveStore()
    {
        BuildBootstrap();
        World.Device.InternetReachability = NetworkReachability.NotReachable;
        Assert.True(Quazel.CheckCanPlay());
        Assert.True(Quazel.IsInAirplaneMode());

        Assert.Equal(1, Quazel.IncrementAndSetInt("total_number_of_plays"));
        // The default increment gives 0 + 1 = 1, and this call 1 + 5 = 6; the new value is
        // returned.
        Assert.Equal(6, Quazel.IncrementAndSetInt("total_number_of_plays", increment: 5));

        Assert.True(Quazel.GetBool("haptic_enabled", true));
        Quazel.SetBool("haptic_enabled", false);
        Assert.False(Quazel.GetBool("haptic_enabled", true));
        // A stored 2 reads as false even though the default is true, so the default serves only a
        // missing value.
        Quazel.SetInt("haptic_enabled", 2);
        Assert.False(Quazel.GetBool("haptic_enabled", true));
    }

    [Fact]
    public void SingletonsAreFoundOrCreatedOnceAndRefuseDuplicates()
    {
        // No instance is in the scene, so the getter creates one, names its object after the type
        // and runs Init once.
        var created = CountingSingleton.Instance!;
        Assert.True(CountingSingleton.isTemporaryInstance);
        Assert.Equal(typeof(CountingSingleton).FullName, created.Name);
        Assert.Same(created, CountingSingleton.Instance);
        Assert.Equal(1, created.Inits);

        var duplicate = new SceneObject("dup").AddComponent<CountingSingleton>();
        Host.Step();
        // Only the duplicate component is destroyed; its scene object may carry other components
        // and stays.
        Assert.True(duplicate.IsDestroyed);
        Assert.False(duplicate.SceneObject.IsDestroyed);
        Assert.Same(created, CountingSingleton.Instance);

        // Quit must come before the destroy: once the game is quitting, the getter returns null
        // instead of creating a replacement.
        World.Quit();
        Component.Destroy(created);
        Host.Step();
        Assert.Null(CountingSingleton.Instance);
    }

    [Fact]
    public void ASingletonPlacedInASceneBecomesTheInstanceWhenItWakes()
    {
        // Awake runs inside AddComponent and claims the instance, so the getter below finds it,
        // Init has run once and the object has moved to the persistent scene.
        var placed = new SceneObject("placed").AddComponent<CountingSingleton>();
        Assert.False(CountingSingleton.isTemporaryInstance);
        Assert.Same(placed, CountingSingleton.Instance);
        Assert.Equal(1, placed.Inits);
        Assert.Same(World.Scenes.PersistentScene, placed.SceneObject.Scene);
    }
}
