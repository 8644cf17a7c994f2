using System.Globalization;

/// <summary>
/// Counts dough contacts with the hidden good and bad volumes of a level and turns them into one to
/// three stars. Volumes (<see cref="JudgeTrigger"/>) register themselves when they start; a volume that
/// dough reaches reports it once. Counting stops when baking starts and comes back with a reset.
/// </summary>
public sealed class JudgingSystemManager : QZCore.MonoSingleton<JudgingSystemManager>
{
    private int m_countGoodCollisions;
    private int m_countBadCollisions;
    private int m_numGoodColliders;
    private int m_numBadColliders;
    private bool m_detectingCollisions = true;
    private readonly List<JudgeTrigger> m_spentVolumes = new();

    /// <summary>Whether contacts are counted now.</summary>
    public bool IsCounting => m_detectingCollisions;

    /// <summary>Good volumes reached by dough.</summary>
    public int CountGoodCollisions => m_countGoodCollisions;

    /// <summary>Bad volumes touched by dough.</summary>
    public int CountBadCollisions => m_countBadCollisions;

    /// <summary>Good volumes registered by the loaded level.</summary>
    public int NumGoodColliders => m_numGoodColliders;

    /// <summary>Bad volumes registered by the loaded level.</summary>
    public int NumBadColliders => m_numBadColliders;

    /// <summary>
    /// Clears every count once, before any level volume starts: the manager lives in the main scene,
    /// which starts before a scenario is loaded on top of it.
    /// </summary>
    protected override void Start()
    {
        m_countGoodCollisions = 0;
        m_countBadCollisions = 0;
        m_numGoodColliders = 0;
        m_numBadColliders = 0;
        m_detectingCollisions = true;
    }

    /// <summary>Called by a volume when it starts.</summary>
    public void RegisterCollider(bool goodCollider)
    {
        if (goodCollider)
        {
            m_numGoodColliders++;
        }
        else
        {
            m_numBadColliders++;
        }
    }

    /// <summary>Called by a volume that dough entered; false while counting is off, so the volume stays live.</summary>
    public bool CollisionDetected(bool goodCollision)
    {
        if (!m_detectingCollisions)
        {
            return false;
        }

        if (goodCollision)
        {
            m_countGoodCollisions++;
        }
        else
        {
            m_countBadCollisions++;
        }

        Log.Info("good " + m_countGoodCollisions + ", bad " + m_countBadCollisions + ", score" + Score().ToString(CultureInfo.InvariantCulture));
        return true;
    }

    /// <summary>Forgets the volumes of the previous level; called before the next one is loaded.</summary>
    public void ResetColliderCounts()
    {
        m_numGoodColliders = 0;
        m_numBadColliders = 0;
        m_spentVolumes.Clear();
    }

    /// <summary>
    /// Contact counts back to zero and counting on; the registered volumes stay. Volumes that switched
    /// themselves off after counting are switched on again, so a level played again after a reset can
    /// still reach every good volume and earn three stars.
    /// </summary>
    public void Reset()
    {
        m_countGoodCollisions = 0;
        m_countBadCollisions = 0;
        m_detectingCollisions = true;
        foreach (var volume in m_spentVolumes)
        {
            if (!volume.IsDestroyed)
            {
                volume.SceneObject.SetActive(true);
            }
        }

        m_spentVolumes.Clear();
    }

    /// <summary>Called by a volume that has counted and switched itself off.</summary>
    public void VolumeSpent(JudgeTrigger volume) => m_spentVolumes.Add(volume);

    /// <summary>Stops counting (baking has started).</summary>
    public void Disable() => m_detectingCollisions = false;

    /// <summary>
    /// A score between 0 and 1 for the debug log: the share of good volumes hit, less the bad contacts
    /// measured against the number of good volumes. It does not decide the stars.
    /// </summary>
    public float Score()
    {
        if (m_numGoodColliders == 0)
        {
            return 0f;
        }

        var bad = m_numBadColliders > 0 ? m_countBadCollisions / (float)m_numGoodColliders : 0f;
        return MathF.Max(0f, ((m_countGoodCollisions / (float)m_numGoodColliders) + 1f - bad) * 0.5f);
    }

    /// <summary>Three stars for every good volume and no bad one; two within the level's allowance of bad contacts; else one.</summary>
    public int NumStars()
    {
        if (m_countGoodCollisions != m_numGoodColliders)
        {
            return 1;
        }

        if (m_countBadCollisions == 0)
        {
            return 3;
        }

        return m_countBadCollisions <= GameManager.Instance!.NumBadsAllowedFor2Stars() ? 2 : 1;
    }
}
