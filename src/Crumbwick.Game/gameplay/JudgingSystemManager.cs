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
    private readonly List<JudgeTrigger> m_volumes = new();
    private readonly List<Collider> m_overlaps = new();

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

    /// <summary>Called by a volume when it starts: it is counted and kept for the end-of-level spot display.</summary>
    public void RegisterVolume(JudgeTrigger volume)
    {
        RegisterCollider(volume.IsGood);
        m_volumes.Add(volume);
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
        m_volumes.Clear();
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
            volume.ClearCount();
            if (!volume.IsDestroyed)
            {
                volume.SceneObject.SetActive(true);
            }
        }

        m_spentVolumes.Clear();
    }

    /// <summary>Called by a volume that has counted and switched itself off.</summary>
    public void VolumeSpent(JudgeTrigger volume) => m_spentVolumes.Add(volume);

    /// <summary>
    /// After dough has left the tray (an undo): every spent volume whose counting dough is gone counts for
    /// other dough still over it, or else is taken back — its count goes down by one and it is switched on
    /// again, so dough piped there later counts it anew. A player is never charged for, nor credited with,
    /// dough that is no longer on the tray. Returns how many volumes were taken back.
    /// </summary>
    public int ReleaseVolumesWithoutDough()
    {
        var released = 0;
        for (var i = m_spentVolumes.Count - 1; i >= 0; i--)
        {
            var volume = m_spentVolumes[i];
            if (volume.IsDestroyed || volume.IsDestroyPending)
            {
                m_spentVolumes.RemoveAt(i);
                continue;
            }

            if (OnTray(volume.CountedBy))
            {
                continue;
            }

            var other = DoughOver(volume);
            if (other != null)
            {
                volume.CountFor(other);
                continue;
            }

            if (volume.IsGood)
            {
                m_countGoodCollisions--;
            }
            else
            {
                m_countBadCollisions--;
            }

            volume.ClearCount();
            volume.SceneObject.SetActive(true);
            m_spentVolumes.RemoveAt(i);
            released++;
        }

        if (released > 0)
        {
            Log.Info("taken back " + released + ": good " + m_countGoodCollisions + ", bad " + m_countBadCollisions + ", score" + Score().ToString(CultureInfo.InvariantCulture));
        }

        return released;
    }

    /// <summary>The registered volumes of the loaded level with what dough did to them: good ones reached or missed, bad ones touched (untouched bad ones are left out).</summary>
    public List<(JudgeTrigger Volume, SpotResult Result)> Spots()
    {
        var spots = new List<(JudgeTrigger, SpotResult)>();
        foreach (var volume in m_volumes)
        {
            if (volume.IsDestroyed || volume.IsDestroyPending || (!volume.IsGood && !volume.HasCounted))
            {
                continue;
            }

            var result = !volume.IsGood ? SpotResult.Touched : volume.HasCounted ? SpotResult.Reached : SpotResult.Missed;
            spots.Add((volume, result));
        }

        return spots;
    }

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

    /// <summary>Three stars for every good volume and no bad one; two within the level's allowance of bad contacts; else one (Relaxed forgives a missed spot, see <see cref="Difficulty"/>).</summary>
    public int NumStars() =>
        Difficulty.Stars(Difficulty.OfCurrentLevel, m_numGoodColliders, m_countGoodCollisions, m_countBadCollisions, BadsAllowedFor2Stars());

    /// <summary>What the next star needed, for the star card ("2 spots missed"); empty at three stars.</summary>
    public string NextStarNeeds() =>
        Difficulty.NextStarNeeds(Difficulty.OfCurrentLevel, m_numGoodColliders, m_countGoodCollisions, m_countBadCollisions, BadsAllowedFor2Stars());

    // The level's allowance matters only once a bad spot was touched; asked for only then, so judging
    // with none touched needs no game manager (and never makes one).
    private int BadsAllowedFor2Stars() => m_countBadCollisions == 0 ? 0 : GameManager.Instance!.NumBadsAllowedFor2Stars();

    // Dough that has not been taken off the tray (nor is about to be, at the end of this frame).
    private static bool OnTray(Collider? dough)
    {
        if (dough == null || dough.IsDestroyed || dough.IsDestroyPending || !dough.SceneObject.ActiveInHierarchy)
        {
            return false;
        }

        for (var t = dough.Transform; t != null; t = t.Parent)
        {
            if (t.SceneObject.IsDestroyPending)
            {
                return false;
            }
        }

        return true;
    }

    // Dough on the tray that overlaps the volume's sphere now, or none.
    private Collider? DoughOver(JudgeTrigger volume)
    {
        if (volume.SceneObject.GetComponent<SphereCollider>() is not { } sphere)
        {
            return null;
        }

        var layer = LayerMask.NameToLayer(GameLayers.DOUGH);
        if (layer < 0)
        {
            return null;
        }

        var scale = volume.Transform.LossyScale;
        var radius = sphere.Radius * MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
        m_overlaps.Clear();
        Physics.OverlapSphere(volume.Transform.TransformPoint(sphere.Center), radius, m_overlaps, 1 << layer);
        foreach (var dough in m_overlaps)
        {
            if (OnTray(dough))
            {
                return dough;
            }
        }

        return null;
    }
}

/// <summary>What dough did to a judging volume, as the end of a level shows it.</summary>
public enum SpotResult
{
    /// <summary>A good volume dough reached.</summary>
    Reached = 0,

    /// <summary>A good volume no dough reached.</summary>
    Missed = 1,

    /// <summary>A bad volume dough touched.</summary>
    Touched = 2,
}
