/// <summary>
/// One press of piping: the live section it started and every piece cut off it carry the same stroke,
/// so an undo can take the whole press back however many pieces it was cut into. It also keeps how much
/// of the stage's drawing time (the gauge's dough) the press used, measured on the nozzle's own meter
/// from the moment dough started to flow until it stopped.
/// </summary>
public sealed class DoughStroke
{
    private float m_meterAtStart;
    private bool m_flowing;

    internal DoughStroke(int number, float meterAtStart)
    {
        Number = number;
        m_meterAtStart = meterAtStart;
        m_flowing = true;
    }

    /// <summary>Strokes are numbered from 1 in the order they were started.</summary>
    public int Number { get; }

    /// <summary>Seconds of drawing time the stroke used (final once dough stopped flowing).</summary>
    public float DoughUsed { get; private set; }

    /// <summary>Dough still flows into the stroke.</summary>
    public bool IsFlowing => m_flowing;

    /// <summary>Dough stops flowing: what the meter gained since the start is the stroke's dough.</summary>
    internal void Stop(float meter)
    {
        if (!m_flowing)
        {
            return;
        }

        m_flowing = false;
        DoughUsed = MathF.Max(0f, meter - m_meterAtStart);
    }
}
