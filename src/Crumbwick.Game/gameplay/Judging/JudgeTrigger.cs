/// <summary>
/// One hidden judging volume of a level template, on the layer "JudgeTriggers": good where dough should
/// land, bad where it should not. It registers with <see cref="JudgingSystemManager"/> when it starts
/// and reports the first dough collider that enters it, then switches its object off so that it counts
/// at most once (until the manager's reset switches it on again, or the dough that counted it is taken
/// off the tray by an undo).
/// </summary>
public sealed class JudgeTrigger : Behaviour
{
    public bool m_isGood;

    private int m_doughLayer = -1;
    private Collider? m_countedBy;
    private bool m_counted;

    public bool IsGood => m_isGood;

    /// <summary>Dough reached this volume and it counted.</summary>
    public bool HasCounted => m_counted;

    /// <summary>The dough collider this volume is counted for (the one that entered it first, or one still over it after an undo).</summary>
    public Collider? CountedBy => m_countedBy;

    protected override void Start()
    {
        m_doughLayer = LayerMask.NameToLayer(GameLayers.DOUGH);
        JudgingSystemManager.Instance!.RegisterVolume(this);
    }

    /// <summary>Called in the physics step. Anything not on the dough layer is ignored; while counting is off the volume stays live.</summary>
    protected override void OnTriggerEnter(Collider other)
    {
        if (other.SceneObject.Layer != m_doughLayer)
        {
            return;
        }

        if (JudgingSystemManager.Instance!.CollisionDetected(m_isGood))
        {
            m_counted = true;
            m_countedBy = other;
            SceneObject.SetActive(false);
            JudgingSystemManager.Instance!.VolumeSpent(this);
        }
    }

    /// <summary>The volume now counts for other dough over it.</summary>
    internal void CountFor(Collider dough) => m_countedBy = dough;

    /// <summary>Not counted any more (a reset, or its dough was taken back); the manager switches it on again.</summary>
    internal void ClearCount()
    {
        m_counted = false;
        m_countedBy = null;
    }
}
