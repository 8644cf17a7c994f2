using System.Numerics;
using Crumbwick.Engine.Animation;
using Crumbwick.Engine.Scenes;
using Crumbwick.Game.Tests.Support;
using QZGameplay;
using TYPE = QZGameplay.PatternMovement.TYPE;

namespace Crumbwick.Game.Tests.Motion;

public class PatternTests : GameTest
{
    /// <summary>
    /// A pattern of position movements on one object, each a 1 s run along x: the first from 0 to 10, the
    /// second from 10 to 20, and so on. The pattern is added after or before its movements.
    /// </summary>
    private Pattern MakePattern(int movements, float timeOffset = 0f, bool pingpong = false, bool patternFirst = false, float duration = 1f, TYPE type = TYPE.POSITION)
    {
        using (World.Construction.Begin())
        {
            var obj = new SceneObject("Patterned");
            Pattern? pattern = patternFirst ? obj.AddComponent<Pattern>() : null;
            for (var i = 0; i < movements; i++)
            {
                var movement = obj.AddComponent<PatternMovement>();
                movement.m_type = type;
                movement.m_initial = new Vector3(10f * i, 0f, 0f);
                movement.m_end = new Vector3(10f * (i + 1), 0f, 0f);
                movement.m_duration = duration;
                movement.m_curve = AnimationCurve.Linear(0f, 0f, 1f, 1f);

                // A pattern takes these over: each movement plays exactly one pass when the pattern says.
                movement.m_loops = 3;
                movement.m_playAtStart = true;
            }

            pattern ??= obj.AddComponent<Pattern>();
            pattern.m_timeOffset = timeOffset;
            pattern.m_pingpong = pingpong;
            return pattern;
        }
    }

    /// <summary>Where the chain of 1 s runs is at time t: forwards and wrapping, or forwards and back.</summary>
    private static float Expected(float t, int movements, bool pingpong)
    {
        var length = pingpong ? 2 * movements : movements;
        var phase = t % length;
        return phase <= movements ? 10f * phase : 10f * (length - phase);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void ChainKeepsExactTimeAcrossMovements(bool pingpong, bool patternFirst)
    {
        // 5/16 s frames do not divide the 1 s movements, so changes of movement carry an overshoot.
        Host.FrameTime = 0.3125f;
        var pattern = MakePattern(3, pingpong: pingpong, patternFirst: patternFirst);

        for (var frame = 1; frame <= 24; frame++)
        {
            Host.Step();
            var expected = Expected(frame * 0.3125f, 3, pingpong);
            Assert.True(MathF.Abs(expected - pattern.Transform.LocalPosition.X) < 1e-3f, $"frame {frame}: expected {expected}, got {pattern.Transform.LocalPosition.X}");
        }
    }

    [Fact]
    public void TimeOffsetBeyondTheFirstMovementStartsInsideTheSecond()
    {
        Host.FrameTime = 0.25f;
        var pattern = MakePattern(3, timeOffset: 1.5f);

        Host.Step();

        Assert.Equal(1, pattern.CurrentIndex);
        Assert.Equal(17.5f, pattern.Transform.LocalPosition.X, 4);
    }

    [Fact]
    public void StopPatternLeavesTheTargetWhereItIs()
    {
        Host.FrameTime = 0.25f;
        var pattern = MakePattern(2);
        Host.Step(2);

        pattern.StopPattern();
        Host.Step(3);

        Assert.Equal(5f, pattern.Transform.LocalPosition.X, 4);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void PatternWithoutPlayableLengthDoesNothing(int zeroLengthMovements)
    {
        var pattern = MakePattern(zeroLengthMovements, duration: 0f, type: TYPE.DELAY);
        pattern.Transform.LocalPosition = new Vector3(1f, 2f, 3f);

        Host.Step(3);
        pattern.PlayPattern();
        pattern.Play();

        Assert.Equal(new Vector3(1f, 2f, 3f), pattern.Transform.LocalPosition);
    }
}
