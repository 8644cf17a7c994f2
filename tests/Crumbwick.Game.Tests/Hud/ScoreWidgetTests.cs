/*
 * Checks the three kinds of score screen against the score manager. A game-over widget does its
 * work as it wakes: it compares the run with the records, switches tags and objects, fills its
 * labels and closes the run. The manager therefore has to hold the score and records before the
 * widget is spawned, which is why Scores and SetScore come first. Start and game screens only
 * display, and the game screen alone follows the score while it changes.
 */
using Crumbwick.Engine.UI;
using QZGameplay;

namespace Crumbwick.Game.Tests.Hud;

public class ScoreWidgetTests : HudTest
{
    /// <summary>
    /// A run of 120 beats both records but shows only the best tag, since the overall record takes
    /// precedence. 95 beats just the session's 90 and gets the daily tag. 90 equals the session
    /// best, and a tie is no record.
    /// </summary>
    [Theory]
    // score, best, best since start-up → best tag, daily tag, objects hidden on a best shown, objects hidden on a session best shown, record sound
    [InlineData(120, 100, 90, true, false, false, false, true)]
    [InlineData(95, 100, 90, false, true, true, false, false)]
    [InlineData(80, 100, 90, false, false, true, true, false)]
    [InlineData(90, 100, 90, false, false, true, true, false)]
    public void GameOverJudgesTheRunThenClosesIt(int score, int best, int session, bool bestTag, bool dailyTag, bool onBestShown, bool onSessionShown, bool sound)
    {
        var scores = Scores(best, session);
        scores.SetScore(score);
        var widget = GameOverWidget(useUpdatedRecords: false);

        Assert.Equal(bestTag, widget.m_bestTag!.ActiveSelf);
        Assert.Equal(dailyTag, widget.m_dailyBestTag!.ActiveSelf);
        Assert.Equal(onBestShown, widget.m_toDisableOnBest[0].ActiveSelf);
        Assert.Equal(onSessionShown, widget.m_toDisableOnSessionBest[0].ActiveSelf);
        // The clip is compared as well, so another sound on the effects channel does not pass for
        // the record sound.
        Assert.Equal(sound, EffectsSource.IsPlaying && EffectsSource.Clip == Sounds.NewRecord.audioClip);

        // The labels show the records from before the run; the run is closed afterwards.
        Assert.Equal(new[] { $"{score}!", $"{best}!", $"{session}!" }, Labels(widget));
        Assert.Equal(0, scores.Score);
        Assert.Equal(Math.Max(score, best), scores.BestScore);
        Assert.Equal(Math.Max(score, session), scores.BestSessionScore);
        Assert.Equal(Math.Max(score, best), Prefs.GetInt("bestScoreDetaulf", 0));
    }

    [Fact]
    public void WithUpdatedRecordsTheLabelsIncludeTheRunJustClosed()
    {
        var scores = Scores(100, 90);
        scores.SetScore(120);
        var widget = GameOverWidget(useUpdatedRecords: true);

        Assert.True(widget.m_bestTag!.ActiveSelf);
        // All three labels read 120 although the manager's score is already back at 0: the score
        // label keeps the finished run.
        Assert.Equal(new[] { "120!", "120!", "120!" }, Labels(widget));
        Assert.Equal(0, scores.Score);
    }

    [Fact]
    public void TheGameScreenFollowsTheScoreAndEveryScreenRefillsWhenShownAgainOrThePlacementChanges()
    {
        var scores = Scores(40, 30);
        var game = Widget(ScoreWidget.TYPE.GAME);
        var start = Widget(ScoreWidget.TYPE.START);
        Assert.Equal(new[] { "0!", "40!", "30!" }, Labels(game));

        scores.AddScore(7);
        Assert.Equal("7!", game.m_score!.Value);
        // The start screen does not follow a running score; it still shows what it read when it
        // woke.
        Assert.Equal("0!", start.m_score!.Value);

        scores.AddScore(50);
        // The run of 7 + 50 = 57 beats both 40 and 30, so after closing it both records are 57 and
        // the score is 0.
        scores.UpdateScores();
        game.SceneObject.SetActive(false);
        game.SceneObject.SetActive(true);
        Assert.Equal(new[] { "0!", "57!", "57!" }, Labels(game));

        Prefs.SetInt("bestScoreHard", 11);
        // The new placement brings its own stored best of 11 and a session best of 0. The start
        // screen refills on this change without being switched off and on.
        scores.ChangePlacement("Hard");
        Assert.Equal(new[] { "0!", "11!", "0!" }, Labels(start));
    }

    /// <summary>
    /// Brings the manager to known records. The session best can only be earned, so a run with that
    /// score is played and closed, which also resets the score to 0. session must not exceed best,
    /// or closing that run would raise the best score and the assertion below would fail.
    /// </summary>
    private ScoreManager Scores(int best, int session)
    {
        Prefs.SetInt("bestScoreDetaulf", best);
        var scores = ScoreManager.Instance!;
        scores.SetScore(session);
        scores.UpdateScores();
        Assert.Equal(best, scores.BestScore);
        Assert.Equal(session, scores.BestSessionScore);
        return scores;
    }

    private ScoreWidget GameOverWidget(bool useUpdatedRecords)
    {
        // Tags start hidden and the objects to hide start shown, so every assertion sees a change or a kept state.
        var bestTag = new SceneObject("BestTag");
        bestTag.SetActive(false);
        var dailyTag = new SceneObject("DailyTag");
        dailyTag.SetActive(false);
        return Widget(ScoreWidget.TYPE.GAMEOVER, w =>
        {
            w.m_useUpdatedRecords = useUpdatedRecords;
            w.m_bestTag = bestTag;
            w.m_dailyBestTag = dailyTag;
            w.m_toDisableOnBest = new[] { new SceneObject("OnBest") };
            w.m_toDisableOnSessionBest = new[] { new SceneObject("OnSessionBest") };
        });
    }

    /// <summary>
    /// Everything is set inside the Spawn callback because the widget reads its type and labels as
    /// it wakes. The extra configuration runs last and can override these values.
    /// </summary>
    private ScoreWidget Widget(ScoreWidget.TYPE where, Action<ScoreWidget>? configure = null) => Spawn<ScoreWidget>(w =>
    {
        w.m_where = where;
        w.m_score = Label("Score");
        w.m_bestScore = Label("Best");
        w.m_sessionBestScore = Label("Session");
        w.m_suffix = "!";
        configure?.Invoke(w);
    });

    private static string[] Labels(ScoreWidget widget) => new[] { widget.m_score!.Value, widget.m_bestScore!.Value, widget.m_sessionBestScore!.Value };
}
