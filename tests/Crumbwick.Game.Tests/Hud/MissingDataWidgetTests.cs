/*
 * Checks that widgets stay blank, and log a single error, while the data they show does not exist.
 * LogCapture is opened before the widgets are made, so errors logged as they wake are counted too.
 */
using Crumbwick.Engine.UI;
using Crumbwick.Game.Content;
using QZGameplay;

namespace Crumbwick.Game.Tests.Hud;

/// <summary>Widgets whose manager was made on demand, with nothing authored beside it.</summary>
public class MissingDataWidgetTests : HudTest
{
    [Fact]
    public void TheExperienceWidgetStaysBlankWithOneErrorWhenTheManagerHasNoExperience()
    {
        using var log = new LogCapture();
        var canvas = UIFactory.CreateCanvas("Hud");
        var first = KitContent.CreateExperienceWidget(canvas.SceneObject);
        var second = KitContent.CreateExperienceWidget(canvas.SceneObject);
        var manager = ExperienceManager.Instance!;

        // XP given without an experience is dropped: level, XP and progress all stay at zero.
        manager.GiveXP(50);
        Host.Step(10);

        Assert.False(manager.HasExperience);
        Assert.Equal((0, 0, 0f), (manager.Level, manager.CurrentXP, manager.CurrentXPNormalized));
        Assert.All(new[] { first, second }, w =>
        {
            Assert.Equal((string.Empty, string.Empty, 0f), (w.m_levelText!.Value, w.m_nextLevelText!.Value, w.ShownValue));
        });
        // Two widgets and a manager meet the same gap, but it is reported once.
        Assert.Single(log.Errors, e => e.Contains("Experience"));
    }

    [Fact]
    public void TheResourceWidgetWaitsBlankForItsResourceAndThenShowsIt()
    {
        using var log = new LogCapture();
        var widget = Spawn<ResourcesWidget>(w =>
        {
            w.m_currentValue = Label();
            w.m_resource = "sugar";
        });
        Host.Step(5);
        // A repeated Init finds the resource still missing and must not log a second error.
        widget.Init();
        Assert.Equal(string.Empty, widget.m_currentValue!.Value);
        Assert.Single(log.Errors);

        // Registering loads the stored amount, so it has to be saved first. The waiting widget
        // then shows 4,200 at once, and only the later 8 are counted up.
        PreferencesExtension.SetLong("Resource_sugar", 4200);
        ResourcesManager.Instance!.RegisterResource("sugar");
        Assert.Equal("4,200", widget.m_currentValue.Value);
        ResourcesManager.Instance.Add("sugar", 8);
        Assert.Equal(4208, Watch(() => widget.ShownValue, () => widget.ShownValue == 4208)[^1]);
    }
}
