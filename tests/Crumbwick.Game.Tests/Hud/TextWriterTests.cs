/*
 * Checks the typewriter effect: what each step adds to the label, when the talk sound starts and
 * when the callback runs. SetText types the first letter at once, so the tests read the label
 * before they step any frame. Later letters follow after m_letterPause, and IsTyping stays true
 * until the pause after the last one is over.
 */
using Crumbwick.Engine.Audio;
using Crumbwick.Engine.UI;
using Writer = QZGameplay.TextWriter;

namespace Crumbwick.Game.Tests.Hud;

public class TextWriterTests : HudTest
{
    /// <summary>
    /// A one-letter tag with its closing tag goes in as a single step. A "&lt;" that starts no
    /// complete pair is an ordinary letter, as in "a&lt;3 b" and in "&lt;b&gt;open", which is never
    /// closed.
    /// </summary>
    [Theory]
    // message → the label after each step, "|" between steps
    [InlineData("Hi <b>cake</b>!", "H|Hi|Hi |Hi <b>cake</b>|Hi <b>cake</b>!")]
    [InlineData("<i>x</i>y", "<i>x</i>|<i>x</i>y")]
    [InlineData("a<3 b", "a|a<|a<3|a<3 |a<3 b")]
    [InlineData("<b>open", "<|<b|<b>|<b>o|<b>op|<b>ope|<b>open")]
    public void OneLetterTagsAreTypedWholeWithTheirContent(string message, string steps)
    {
        var writer = Writer();
        writer.SetText(message);
        // The first letter goes in at once.
        var shown = Watch(() => writer.m_textComp!.Value, () => !writer.IsTyping);
        Assert.Equal(steps.Split('|'), shown);
    }

    [Fact]
    public void WithoutRichTextATagIsTypedLetterByLetter()
    {
        var writer = Writer();
        // Has to be switched off before SetText, which already types the first step.
        writer.m_textComp!.SupportRichText = false;
        writer.SetText("<b>a</b>");
        var shown = Watch(() => writer.m_textComp.Value, () => !writer.IsTyping);
        Assert.Equal(Enumerable.Range(1, 8).Select(n => "<b>a</b>"[..n]), shown);
    }

    [Fact]
    public void TheTalkSoundPlaysOnEverySecondStepAndTheCallbackAfterTheLastPause()
    {
        // A 50 ms sound with a tenth of a second per letter: right after a step the sound plays exactly when the step started it.
        Sounds.Talk.audioClip = Level(0.5f, 0.05f, "talk");
        var writer = Writer(0.1f);
        writer.m_sound = true;
        var done = new List<int>();
        writer.SetText("abcde", () => done.Add(Time.FrameCount));

        var played = new List<bool>();
        var last = string.Empty;
        // The label is checked before stepping so that the first letter is sampled too. Five
        // letters at 0.1 s take about half a second, well within the 60 frames.
        for (var frame = 0; frame < 60 && writer.IsTyping; frame++)
        {
            if (writer.m_textComp!.Value != last)
            {
                last = writer.m_textComp.Value;
                played.Add(EffectsSource.IsPlaying && EffectsSource.Clip == Sounds.Talk.audioClip);
            }

            Host.Step();
        }

        // Letters one, three and five start the sound; by the next letter the short clip has
        // ended, so silent steps read false.
        Assert.Equal(new[] { true, false, true, false, true }, played);
        Assert.Single(done);
        Assert.Equal("abcde", writer.m_textComp!.Value);
    }

    [Fact]
    public void FinishingShowsTheWholeMessageWithoutTheCallbackAndClearingDoesNotStopTyping()
    {
        var writer = Writer(0.05f);
        var calls = 0;
        writer.SetText("cinnamon", () => calls++);
        Host.StepSeconds(0.12f);
        // Only the label is blanked. The next letter is due within 0.05 s, so after 0.06 s there
        // is text again.
        writer.ClearMessage();
        Assert.Equal(string.Empty, writer.m_textComp!.Value);
        Host.StepSeconds(0.06f);
        Assert.NotEqual(string.Empty, writer.m_textComp.Value);
        Assert.True(writer.IsTyping);

        writer.FinishMessage();
        Host.StepSeconds(1f);
        Assert.Equal("cinnamon", writer.m_textComp.Value);
        // The second waited out above would have been enough for the callback if finishing had
        // left it pending.
        Assert.Equal(0, calls);

        writer.SetText("ok", () => calls++);
        Assert.Equal("o", writer.m_textComp.Value);
        Host.StepSeconds(1f);
        Assert.Equal(1, calls);
    }

    /// <summary>A writer whose label is on its own object (found when it wakes).</summary>
    private Writer Writer(float pause = 0.015f) => Spawn<Writer>(w =>
    {
        w.SceneObject.AddComponent<Text>();
        w.m_letterPause = pause;
    });
}
