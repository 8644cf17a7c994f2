/*
 * Measures motion by stepping the game frame by frame, sampling a scale, alpha or angle, and
 * comparing the spread of the samples. Sample gathers the readings, Range reduces them to a
 * minimum and maximum, and Still demands that both lie at a given value. The two theories run the
 * same steps with the setting off and on and part only where motion is judged, so checks outside
 * that branch hold for both. Sampling itself moves the game on, so the order of the samples is the
 * order of the play.
 */
using Crumbwick.Engine.UI;
using Crumbwick.Game.Content;
using Crumbwick.Game.Tests.EndToEnd;
using QZHaptics;
using QZUserInterface;

namespace Crumbwick.Game.Tests.Accessibility;

/// <summary>
/// Reduce motion: each moving effect (the button's breathing and flashing, the message's swell, the
/// oven's breathing vignette, the turning tray, the spinning stars, the camera shake) moves with the
/// setting off and holds still with it on, while what it tells is still shown.
/// </summary>
public class ReducedMotionTests : PlayFixture
{
    /// <summary>
    /// Gives the lowest and highest sample, and throws when there are none, as Min and Max do on an
    /// empty list.
    /// </summary>
    private static (float Min, float Max) Range(IEnumerable<float> values)
    {
        var list = values.ToList();
        return (list.Min(), list.Max());
    }

    /// <summary>
    /// Tests both ends of the range against the value, so an effect frozen at the wrong size fails
    /// just as a moving one does.
    /// </summary>
    private static void Still((float Min, float Max) range, float value)
    {
        Assert.InRange(range.Min, value - 1e-4f, value + 1e-4f);
        Assert.InRange(range.Max, value - 1e-4f, value + 1e-4f);
    }

    // Degrees a star is turned from upright, either way.
    private static float Tilt(Transform star)
    {
        var z = star.LocalEulerAngles.Z;
        // Angles above 180 are turned into their distance from a full turn: 350 gives 10, the same
        // tilt as 10.
        return MathF.Abs(z > 180f ? z - 360f : z);
    }

    /// <summary>
    /// Steps before it reads, so the first value already belongs to the next frame. Each call uses
    /// up that many frames of play.
    /// </summary>
    private List<float> Sample(int frames, Func<float> read)
    {
        var values = new List<float>();
        for (var i = 0; i < frames; i++)
        {
            Host.Step();
            values.Add(read());
        }

        return values;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheContinueButtonTheMessageAndTheVignetteHoldStillWhileMotionIsReduced(bool reduce)
    {
        // Stored before play starts, so the start screen is sampled under the setting from its
        // first frame.
        Prefs.SetInt(ReducedMotion.KEY, reduce ? 1 : 0);
        StartPlay(LevelPlan.Of(Stage(1.2f), Stage()));

        // The start screen's "Tap to start" breathes only with motion.
        var pill = CurrentScreen!.Transform.Find("TapPill")!;
        var tapToStart = Range(Sample(100, () => pill.LocalScale.X));
        var screen = OpenGameScreen();
        var button = screen.m_continueButton!;
        var flash = button.Transform.Find("Flash")!.SceneObject.GetComponent<Image>()!;

        // Ready: lit and pressable, breathing only with motion.
        GameplayEvents.SendShowContinueEvent();
        // These frames go unsampled, so the change into the ready state is not mistaken for
        // breathing.
        Host.Step(40);
        var ready = Range(Sample(90, () => button.Transform.LocalScale.X));
        Assert.Equal(1f, button.GetComponent<CanvasGroup>()!.Alpha, 3);
        Assert.True(button.Enabled);

        // Out of dough: the message and a highlight on the button, flashing only with motion.
        GameplayEvents.SendOutOfDoughEvent();
        Host.Step(2);
        var message = screen.m_outOfDoughMessage!;
        var outScale = Range(Sample(90, () => button.Transform.LocalScale.X));
        var glow = Range(Sample(60, () => flash.Color.A));
        var swell = Range(Sample(80, () => message.Transform.LocalScale.X));
        Assert.True(message.ActiveSelf);
        Assert.Equal(GameScreen.OUT_OF_DOUGH, screen.m_outOfDoughText!.Value);
        // Holds for both kinds of highlight: a steady glow passes because its minimum is above 0,
        // and a flash that dips to 0 passes by its peak of more than 0.3.
        Assert.True(glow.Min > 0f || glow.Max > 0.3f, $"no highlight once out of dough: {glow}");

        // Baking: the warm edges and the label, breathing only with motion.
        Tap(button);
        var vignette = screen.m_bakingVignette!.SceneObject.GetComponent<Image>()!;
        var label = screen.m_bakingVignette.SceneObject.Transform.Find("Label")!.SceneObject.GetComponent<Text>()!;
        // Gives the label and vignette time to come up first; a fade still under way would widen
        // the sampled range and fail the reduced case.
        Host.StepSeconds(0.8f);
        var oven = Range(Sample(60, () => vignette.Color.A));
        Assert.Equal(1f, label.Color.A, 2);
        Assert.Equal("Baking…", label.Value);

        if (reduce)
        {
            Still(tapToStart, 1f);
            Still(ready, 1f);
            Still(outScale, 1f);
            Still(glow, StillClips.OUT_OF_DOUGH_GLOW);
            Still(swell, 1f);
            // No exact alpha is asked for, only that it barely changes and stays above 0.8, so a
            // vignette that is steady but faint fails.
            Assert.True(oven.Max - oven.Min < 1e-3f && oven.Min > 0.8f, $"vignette alpha {oven}");
        }
        else
        {
            Assert.True(tapToStart.Max - tapToStart.Min > 0.02f, $"tap to start {tapToStart}");
            Assert.True(ready.Max - ready.Min > 0.02f, $"ready {ready}");
            Assert.True(outScale.Max - outScale.Min > 0.05f, $"out of dough {outScale}");
            Assert.True(glow.Max - glow.Min > 0.3f, $"flash {glow}");
            Assert.True(swell.Max - swell.Min > 0.02f, $"message {swell}");
            Assert.True(oven.Max - oven.Min > 0.1f, $"vignette alpha {oven}");
        }
    }

    [Fact]
    public void TurningReduceMotionOnWhileTheButtonBreathesStillsItAtOnce()
    {
        StartPlay(LevelPlan.Of(Stage(1.2f), Stage()));
        var button = OpenGameScreen().m_continueButton!;
        GameplayEvents.SendShowContinueEvent();
        Host.Step(40);
        // The var pattern always matches and only names the range, so the assertion rests on the
        // spread. It proves the button was moving before the setting changes.
        Assert.True(Range(Sample(90, () => button.Transform.LocalScale.X)) is var moving && moving.Max - moving.Min > 0.02f);

        // Changed in mid-play with the same screen left open, so the running effect itself has to
        // notice. Two frames are allowed for that, after which the scale must be back at 1 and not
        // stopped wherever the breath had reached.
        Prefs.SetInt(ReducedMotion.KEY, 1);
        Host.Step(2);
        Still(Range(Sample(90, () => button.Transform.LocalScale.X)), 1f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheEndOfALevelStandsStillWhileMotionIsReducedAndStillShowsItsStarsAndEnds(bool reduce)
    {
        Prefs.SetInt(ReducedMotion.KEY, reduce ? 1 : 0);
        // One good spot nobody reaches: one star of three.
        StartPlay(new LevelPlan([Stage()], Good: [new Vector2(4f, 4f)]), LevelPlan.Of(Stage()));
        var screen = OpenGameScreen();
        var nudges = World.GetSystem<CameraNudgeSystem>();
        var shake = new List<float>();
        // Hooked up before Continue is pressed, and left in place until the level number changes,
        // so the camera's offset is recorded through the whole end of the level.
        Host.OnDraw = _ => shake.Add(nudges.CurrentOffset.Length());

        Manager.PressedContinue();
        Assert.True(Host.StepUntil(() => Manager.IsEndSequenceRunning && screen.m_starsSequence!.ActiveSelf, 60));
        var tray = Manager.CurrentLevel()!.Tray()!.Transform;
        // Taken only once the star card is up; turning before that moment is not counted.
        var yawAtStart = tray.LocalEulerAngles.Y;
        var stars = Enumerable.Range(1, 3).Select(i => screen.m_starsSequence!.Transform.Find("Panel/Star" + i)!).ToArray();
        var spin = 0f;
        var scales = new HashSet<float>();
        var yawLast = yawAtStart;
        for (var frame = 0; frame < 150; frame++)
        {
            Host.Step();
            spin = MathF.Max(spin, stars.Max(s => Tilt(s)));
            // Collects the distinct sizes seen, rounded to three decimals so float noise does not
            // count as a new size. A star that grows in leaves values between 0 and 1 here.
            scales.UnionWith(stars.Select(s => MathF.Round(s.LocalScale.X, 3)));
            yawLast = tray.LocalEulerAngles.Y;
        }

        // What the card tells, either way: one star earned, two not.
        Assert.Equal([1f, 0f, 0f], stars.Select(s => MathF.Round(s.LocalScale.X, 3)));
        // The level number moves on to 1 when the end sequence is over, so this also shows that
        // holding things still does not leave the game waiting.
        Assert.True(Host.StepUntil(() => Manager.GetLevelNumber() == 1, 200), "the presentation never reported its end");

        if (reduce)
        {
            Assert.Equal(yawAtStart, yawLast);
            Assert.Equal(0f, spin, 2);
            // Sizes of 0 and 1 alone are allowed, so an earned star must appear in one step; a
            // single 0.5 on the way would fail.
            Assert.Subset(new HashSet<float> { 0f, 1f }, scales);
            Assert.All(shake, s => Assert.Equal(0f, s));
        }
        else
        {
            Assert.InRange(MathF.Abs(yawLast - yawAtStart), 100f, 180f);
            Assert.True(spin > 10f, $"star spin {spin}");
            Assert.Contains(shake, s => s > 0f);
        }
    }
}
