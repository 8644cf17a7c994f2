using System.Globalization;
using Crumbwick.Engine.Audio;
using Crumbwick.Engine.UI;
using Crumbwick.Game.Tests.Audio;

namespace Crumbwick.Game.Tests.Hud;

/// <summary>
/// Base of the widget tests: the framework services started as the game starts them (save store, pop-ups,
/// audio with the project's sounds) and an English culture.
/// </summary>
public abstract class HudTest : ServicesTest, IDisposable
{
    private readonly CultureInfo m_culture = CultureInfo.CurrentCulture;

    protected HudTest()
    {
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");
        StartServices();
    }

    /// <summary>The sound-effects channel's source.</summary>
    protected AudioSource EffectsSource => AudioManager.GetAudioSourceForChannel(2)!;

    public void Dispose()
    {
        CultureInfo.CurrentCulture = m_culture;
        GC.SuppressFinalize(this);
    }

    /// <summary>Adds a configured component on a new object; it wakes once configured.</summary>
    protected T Spawn<T>(Action<T>? configure = null, string name = "Widget")
        where T : Component, new()
    {
        using (World.Construction.Begin())
        {
            var component = new SceneObject(name).AddComponent<T>();
            configure?.Invoke(component);
            return component;
        }
    }

    protected static Text Label(string name = "Label") => new SceneObject(name).AddComponent<Text>();

    /// <summary>Steps frame by frame until <paramref name="done"/> (at most <paramref name="maxFrames"/>), collecting every new value of <paramref name="read"/>.</summary>
    protected List<T> Watch<T>(Func<T> read, Func<bool> done, int maxFrames = 600)
    {
        var seen = new List<T> { read() };
        for (var i = 0; i < maxFrames && !done(); i++)
        {
            Host.Step();
            var value = read();
            if (!EqualityComparer<T>.Default.Equals(value, seen[^1]))
            {
                seen.Add(value);
            }
        }

        return seen;
    }
}
