using System.Globalization;
using Crumbwick.Engine.Hosting;
using Crumbwick.Engine.UI;
using Crumbwick.Game.Content;
using Crumbwick.Game.Tests.Support;
using QZCore;

namespace Crumbwick.Game.Tests.Kit;

/// <summary>
/// Base of the kit's tests: a started bootstrap (save store, pop-up canvas), the kit's templates, an
/// English culture and a clock the test sets. <see cref="Restart"/> quits the run and starts a new one
/// on the same preferences, as the next launch of the program would.
/// </summary>
public abstract class KitTest : GameTest, IDisposable
{
    protected static readonly DateTimeOffset Epoch = new(2024, 3, 1, 12, 0, 0, TimeSpan.Zero);

    private readonly CultureInfo m_culture = CultureInfo.CurrentCulture;
    private World m_world;
    private HeadlessHost m_host;

    protected KitTest()
    {
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");
        Now = Epoch;
        m_world = base.World;
        m_host = base.Host;
        Boot();
    }

    protected new World World => m_world;

    protected new HeadlessHost Host => m_host;

    /// <summary>The device clock of every run of this test.</summary>
    protected DateTimeOffset Now { get; set; }

    protected SceneObject PopUpCanvas { get; private set; } = null!;

    public void Dispose()
    {
        CultureInfo.CurrentCulture = m_culture;
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// Ends this run and starts the next one on the same preferences: by quitting (which writes the
    /// save store), or with <paramref name="quit"/> false as a process killed in the background, which
    /// keeps only what already reached the preferences.
    /// </summary>
    protected void Restart(bool quit = true)
    {
        if (quit)
        {
            m_world.Quit();
        }

        m_world = new World(new EngineOptions { Preferences = Prefs, RandomSeed = 1234 });
        m_host = new HeadlessHost(m_world);
        Boot();
    }

    /// <summary>Adds a configured component on a new object; it wakes once configured.</summary>
    protected T Spawn<T>(Action<T>? configure = null, string name = "Kit")
        where T : Component, new()
    {
        using (m_world.Construction.Begin())
        {
            var component = new SceneObject(name).AddComponent<T>();
            configure?.Invoke(component);
            return component;
        }
    }

    /// <summary>The pop-ups of a type now on the canvas and not being destroyed.</summary>
    protected List<T> OpenPopUps<T>()
        where T : Component =>
        m_world.FindObjectsOfType<T>().Where(p => !p.IsDestroyed && !p.SceneObject.IsDestroyed && p.Transform.Parent == PopUpCanvas.Transform).ToList();

    private void Boot()
    {
        m_world.Device.Now = () => Now;
        KitContent.Register(m_world);
        m_world.Scenes.Register("KitBoot", _ =>
        {
            var canvas = UIFactory.CreateCanvas("PopUpCanvas");
            SceneObject.DontDestroyOnLoad(canvas.SceneObject);
            PopUpCanvas = canvas.SceneObject;
            var boot = new SceneObject("Bootstrap");
            var bootstrap = boot.AddComponent<Bootstrap>();
            bootstrap.m_saveDataInterface = boot.AddComponent<ProjectSaveDataInterface>();
            var coreUI = boot.AddComponent<CoreUIInterface>();
            coreUI.m_canvas = canvas.SceneObject;
            bootstrap.m_coreUIInterface = coreUI;
        });
        m_world.Scenes.Load("KitBoot");
        m_host.Step();
    }
}
