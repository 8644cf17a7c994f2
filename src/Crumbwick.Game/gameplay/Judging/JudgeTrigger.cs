/// <summary>
/// One hidden judging volume of a level template, on the layer "JudgeTriggers": good where dough should
/// land, bad where it should not. It registers with <see cref="JudgingSystemManager"/> when it starts
/// and reports the first dough collider that enters it, then switches its object off so that it counts
/// at most once (until the manager's reset switches it on again).
/// </summary>
public sealed class JudgeTrigger : Behaviour
{
    public bool m_isGood;

    private int m_doughLayer = -1;

    public bool IsGood => m_isGood;

    protected override void Start()
    {
        m_doughLayer = LayerMask.NameToLayer(GameLayers.DOUGH);
        JudgingSystemManager.Instance!.RegisterCollider(m_isGood);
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
            SceneObject.SetActive(false);
            JudgingSystemManager.Instance!.VolumeSpent(this);
        }
    }
}
