using System.Numerics;
using Crumbwick.Game.Content.Levels;

namespace Crumbwick.Tests.Shared;

/// <summary>
/// Decides, frame by frame, which way to steer the nozzle and whether to hold pipe so that it traces a
/// stage's outlines, from where the nozzle is: to each outline's start without piping, pipe held still
/// until the dough flows, then after a point running a little ahead along the outline (past the start
/// again when it is closed), and let go. <c>reach</c>: how near a point counts as reached (more where
/// the keys arrive late, as in a window). It only chooses the input; the game moves the nozzle.
/// </summary>
internal sealed class KeyPilot(IReadOnlyList<Polyline> lines, float reach = 0.06f)
{
    /// <summary>How far ahead on the outline the chased point runs (world units).</summary>
    public const float LOOKAHEAD = 0.2f;

    private enum Phase
    {
        Travel,
        Hold,
        Trace,
        Release,
    }

    private int _line;
    private Phase _phase;
    private float _carrot = LOOKAHEAD;

    public bool Done => _line >= lines.Count;

    /// <summary>The input for this frame: a direction (x right, y up the screen; zero to rest) and pipe held or not.</summary>
    public (Vector2 Direction, bool Pipe) Next(Vector2 nozzle, bool drawing, float keySpeed, float dt)
    {
        if (Done)
        {
            return (Vector2.Zero, false);
        }

        var line = lines[_line];
        var end = line.Length + (line.Closed ? 0.25f : 0f);
        Vector2 At(float s) => line.Closed ? line.PointAt(s % line.Length) : line.PointAt(MathF.Min(s, line.Length));
        switch (_phase)
        {
            case Phase.Travel:
                if (Vector2.Distance(nozzle, line.Start) > reach)
                {
                    return (line.Start - nozzle, false);
                }

                _phase = Phase.Hold;
                return (Vector2.Zero, false);
            case Phase.Hold:
                if (!drawing)
                {
                    return (Vector2.Zero, true);
                }

                _phase = Phase.Trace;
                _carrot = LOOKAHEAD;
                goto case Phase.Trace;
            case Phase.Trace:
                if (_carrot >= end && Vector2.Distance(nozzle, At(end)) < reach + 0.02f)
                {
                    _phase = Phase.Release;
                    return (Vector2.Zero, false);
                }

                if (Vector2.Distance(nozzle, At(_carrot)) <= LOOKAHEAD * 1.5f)
                {
                    _carrot = MathF.Min(end, _carrot + (keySpeed * dt));
                }

                return (At(_carrot) - nozzle, true);
            default:
                _line++;
                _phase = Phase.Travel;
                return (Vector2.Zero, false);
        }
    }

    /// <summary>The nearest of the eight directions keys give, as the arrow keys to hold (none for a zero direction).</summary>
    public static (bool Up, bool Down, bool Left, bool Right) Keys(Vector2 direction)
    {
        if (direction.LengthSquared() < 1e-8f)
        {
            return default;
        }

        var sector = MathF.Round(MathF.Atan2(direction.Y, direction.X) / (MathF.PI / 4f)) * (MathF.PI / 4f);
        var (x, y) = (MathF.Cos(sector), MathF.Sin(sector));
        return (y > 0.3f, y < -0.3f, x < -0.3f, x > 0.3f);
    }
}
