/// <summary>The piping nozzle: follows the finger within its limits and starts and stops the dough.</summary>
public sealed class MoveNozzle : Behaviour
{
    private NozzleMode m_mode = NozzleMode.DOUGH;
    private float m_radius;
    private Vector3 m_movementParams;
    private bool m_reticuleHidden;
    private bool m_infiniteDough;

    public enum NozzleMode
    {
        DOUGH = 0,
        SPRINKLES = 1,
    }

    public NozzleMode Mode => m_mode;

    public float Radius => m_radius;

    public Vector3 MovementParams => m_movementParams;

    public bool ReticuleHidden => m_reticuleHidden;

    public bool InfiniteDough => m_infiniteDough;

    public void SetMode(NozzleMode mode) => m_mode = mode;

    public void SetRadius(float radius) => m_radius = radius;

    public void SetMovementParams(Vector3 movementParams) => m_movementParams = movementParams;

    public void HideReticule(bool hide) => m_reticuleHidden = hide;

    public void RecentreNozzle()
    {
    }

    public void SetInfiniteDough(bool infinite) => m_infiniteDough = infinite;

    public float DrawingPercentageRemaining() => 1f;

    public void MoveUpIfDown()
    {
    }
}
