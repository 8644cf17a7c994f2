using Crumbwick.Engine.Rendering;

/// <summary>
/// Owns every piece of dough on the table. Each stroke gets a <see cref="DynamicDoughSection"/> that
/// falls and lands and cuts its landed head off into <see cref="StaticDoughSection"/>s; the controller
/// keeps the live sections and all static ones in creation order, holds the current stage's dough
/// settings, settles falling dough at once before a bake or an undo, takes the last piece back on undo,
/// clears the table on reset and runs the bake, whose "Bake" animation drives the swelling
/// (<see cref="m_extrusionScale"/>) and the colour cross-fade (<see cref="m_shaderFader"/>).
/// </summary>
public sealed class DoughController : QZCore.MonoSingleton<DoughController>
{
    public const float DOUGH_RADIUS_MULTIPLIER = 4f;

    /// <summary>Sections forced to settle in one go at most (a guard; one per live stroke is normal).</summary>
    private const int MAX_FORCED_CONVERSIONS = 100;

    public const string BAKE_STATE = "Bake";
    public const string NULL_STATE = "Null";

    public DynamicDoughSection? m_dynamicDoughSectionTemplate;
    public Transform? m_dynamicDoughSectionsParent;
    public Transform? m_staticDoughSectionsParent;
    public Animator? m_animator;

    /// <summary>Bake swelling: 1 while not baking, animated by the "Bake" state.</summary>
    public float m_extrusionScale = 1f;

    /// <summary>Cross-fade of the dough material towards its baked colour, animated by the "Bake" state.</summary>
    public float m_shaderFader;

    private Vector3 m_nozzlePos = new(0f, 50f, 0f);
    private float m_previousExtrusionScale;
    private Vector3 m_collidersOffset;
    private readonly List<StaticDoughSection> m_staticDoughSections = new();
    private DynamicDoughSection? m_currentDynamicDoughSection;
    private readonly List<DynamicDoughSection> m_dynamicDoughSections = new();
    private float m_doughRadius = 1f;
    private int m_numberOfBakedSegments;
    private Material? m_doughMaterial;
    private float m_bakeIncrease;
    private bool m_reportedMissingTemplate;
    private bool m_baking;
    private int m_strokeCount;
    private DoughStroke? m_currentStroke;

    public Material? CurrentMaterial => m_doughMaterial;

    public float CurrentRadius => m_doughRadius;

    public float CurrentBakeIncrease => m_bakeIncrease;

    public Vector3 CurrentCollidersOffset => m_collidersOffset;

    /// <summary>Every static section, oldest first.</summary>
    public IReadOnlyList<StaticDoughSection> StaticDoughSections => m_staticDoughSections;

    /// <summary>The live dynamic sections, oldest first.</summary>
    public IReadOnlyList<DynamicDoughSection> DynamicDoughSections => m_dynamicDoughSections;

    /// <summary>Static sections with an index below this are finished and never rescaled.</summary>
    public int NumberOfBakedSegments => m_numberOfBakedSegments;

    /// <summary>The bake animation is playing.</summary>
    public bool IsBaking => m_baking;

    protected override void Awake()
    {
        base.Awake();
        if (IsDuplicateInstance)
        {
            return;
        }

        SetShaderFadeParameter(m_shaderFader);
    }

    protected override void Update()
    {
        if (m_extrusionScale != m_previousExtrusionScale)
        {
            m_previousExtrusionScale = m_extrusionScale;
            ApplyExtrusionScale(BakeRadius());
        }

        SetShaderFadeParameter(m_shaderFader);
    }

    public void SetNozzlePos(Vector3 pos) => m_nozzlePos = pos;

    public Vector3 NozzlePos() => m_nozzlePos;

    public Transform StaticDoughSectionsParent() => m_staticDoughSectionsParent ?? Transform;

    public Material? DoughMaterial() => m_doughMaterial;

    /// <summary>The material of dough piped from now on; everything piped so far counts as finished (a later bake leaves it alone).</summary>
    public void SetDoughMaterial(Material? mat)
    {
        m_doughMaterial = mat;
        m_numberOfBakedSegments = m_staticDoughSections.Count;
    }

    public void SetDoughRadius(float r) => m_doughRadius = r;

    public void SetBakeIncrease(float b) => m_bakeIncrease = b;

    public void SetCollidersOffset(float offset) => m_collidersOffset = new Vector3(0f, offset, 0f);

    public void SetShaderFadeParameter(float p) => m_doughMaterial?.SetFloat("_CrossFade", p);

    /// <summary>The radius of unbaked dough at the current point of the bake: the stage radius at scale 1, radius × bake increase at 2.</summary>
    public float BakeRadius() => m_doughRadius * (((m_bakeIncrease - 1f) * (m_extrusionScale - 1f)) + 1f);

    /// <summary>Called by a dynamic section when it cuts a piece off.</summary>
    public void RegisterStaticDoughSection(StaticDoughSection s) => m_staticDoughSections.Add(s);

    /// <summary>A new stroke: a dynamic section that takes a point from the nozzle every frame.</summary>
    public void StartDrawing()
    {
        if (m_dynamicDoughSectionTemplate == null)
        {
            if (!m_reportedMissingTemplate)
            {
                m_reportedMissingTemplate = true;
                Log.Error("DoughController: no dynamic dough section template is set; nothing is piped.");
            }

            return;
        }

        var section = Template.Instantiate(m_dynamicDoughSectionTemplate, m_dynamicDoughSectionsParent ?? Transform);
        m_currentStroke?.Stop(DoughMeter());
        m_currentStroke = new DoughStroke(++m_strokeCount, DoughMeter());
        section.Stroke = m_currentStroke;
        if (section.m_buildShapeExtruder != null && Crumbwick.Game.Content.Cosmetics.CosmeticLooks.TipShape() is { } tip)
        {
            // The worn nozzle tip shapes the tube (the colliders keep the stage's radius).
            section.m_buildShapeExtruder.Shape = tip;
        }

        m_currentDynamicDoughSection = section;
        section.SetExtrusionScale(m_doughRadius * m_extrusionScale);
        section.SetCollidersOffset(m_collidersOffset);
        m_dynamicDoughSections.Add(section);
    }

    /// <summary>The current stroke ends: its section stops taking points and drains.</summary>
    public void StopDrawing()
    {
        m_currentStroke?.Stop(DoughMeter());
        if (m_currentDynamicDoughSection.IsAlive() && !m_currentDynamicDoughSection!.IsDestroyPending)
        {
            m_currentDynamicDoughSection.StopComingFromNozzle();
        }
    }

    /// <summary>Called by a dynamic section that has handed over all its points.</summary>
    public void DestroyDynamicDoughSection(DynamicDoughSection d)
    {
        m_dynamicDoughSections.Remove(d);
        d.MarkDestroyed();
        SceneObject.Destroy(d.SceneObject);
    }

    /// <summary>Every falling tube becomes settled dough at once (before a bake, the next stage or an undo).</summary>
    public void ForceAllDynamicSectionsToStatic()
    {
        StopDrawing();
        for (var i = 0; i < MAX_FORCED_CONVERSIONS && m_dynamicDoughSections.Count > 0; i++)
        {
            var section = m_dynamicDoughSections[0];
            section.ForceCompleteConversionToStatic();

            // A section whose stroke was still going on (it cannot be, after StopDrawing) would stay; never spin on it.
            if (m_dynamicDoughSections.Count > 0 && ReferenceEquals(m_dynamicDoughSections[0], section))
            {
                m_dynamicDoughSections.RemoveAt(0);
                section.MarkDestroyed();
                SceneObject.Destroy(section.SceneObject);
            }
        }

        for (var i = m_numberOfBakedSegments; i < m_staticDoughSections.Count; i++)
        {
            m_staticDoughSections[i].ResetOffsetOfAllColliders();
        }
    }

    /// <summary>Starts the bake: StartBaking now, the "Bake" animation, and EndBaking when it has played.</summary>
    public void Bake()
    {
        GameplayEvents.SendStartBakingEvent();
        if (m_animator != null && m_animator.HasState(BAKE_STATE))
        {
            m_baking = true;
            m_animator.Play(BAKE_STATE, 0, 0f);
            return;
        }

        // Without its animation the bake would never end: finish it at once, swollen and baked, and leave
        // the values where the "Null" state would put them.
        m_extrusionScale = 2f;
        m_shaderFader = 1f;
        EndOfBakingAnim();
        m_shaderFader = 0f;
    }

    /// <summary>
    /// Called by the "Bake" animation at its end. The tubes keep the size and colour the animation gave
    /// them; they now count as baked, so later stages leave them alone.
    /// </summary>
    public void EndOfBakingAnim()
    {
        m_baking = false;

        // The last animated values may not have reached the tubes yet (the frame update comes before the
        // animation): apply them first so the baked tubes keep exactly the animation's final size and colour.
        m_previousExtrusionScale = m_extrusionScale;
        ApplyExtrusionScale(BakeRadius());
        SetShaderFadeParameter(m_shaderFader);
        FreezeBakedMaterial();

        m_numberOfBakedSegments = m_staticDoughSections.Count;
        m_extrusionScale = 1f;
        PlayNullState();
        GameplayEvents.SendEndBakingEvent();
    }

    /// <summary>
    /// Takes the most recent piece of dough back (settling falling dough first). What the piece's dough
    /// counted on the judging volumes is taken back with it, unless other dough still lies over them.
    /// </summary>
    public void Undo()
    {
        ForceAllDynamicSectionsToStatic();
        if (m_staticDoughSections.Count == 0)
        {
            return;
        }

        var last = m_staticDoughSections[^1];
        m_staticDoughSections.RemoveAt(m_staticDoughSections.Count - 1);
        if (m_numberOfBakedSegments > m_staticDoughSections.Count)
        {
            m_numberOfBakedSegments = m_staticDoughSections.Count;
        }

        // The piece before it in the same stroke ends the stroke now: its end cap comes back.
        if (last.PreviousPiece.IsAlive() && !last.PreviousPiece!.IsDestroyPending)
        {
            last.PreviousPiece.SetEndCovered(false);
        }

        SceneObject.Destroy(last.SceneObject);
        JudgingSystemManager.Instance?.ReleaseVolumesWithoutDough();
    }

    /// <summary>
    /// The player's undo (the button and Ctrl+Z): takes back the last press whole — a stroke still being
    /// piped ends first — piece by piece with <see cref="Undo"/>, so what its pieces counted goes with
    /// them, and gives the dough it used back to the gauge when it was piped in the current stage.
    /// Returns the number of pieces taken back.
    /// </summary>
    public int UndoStroke()
    {
        var nozzle = GameManager.Instance?.m_nozzle;
        nozzle?.StopDrawing();
        ForceAllDynamicSectionsToStatic();
        if (m_staticDoughSections.Count == 0)
        {
            return 0;
        }

        var stroke = m_staticDoughSections[^1].Stroke;
        var ofThisStage = m_staticDoughSections.Count > m_numberOfBakedSegments;
        var removed = 0;
        do
        {
            Undo();
            removed++;
        }
        while (stroke != null && m_staticDoughSections.Count > 0 && ReferenceEquals(m_staticDoughSections[^1].Stroke, stroke));

        if (stroke != null && ofThisStage)
        {
            nozzle?.ReturnDough(stroke.DoughUsed);
        }

        return removed;
    }

    /// <summary>Clears the table: every section goes, whatever it is doing.</summary>
    public void Reset()
    {
        foreach (var section in m_dynamicDoughSections)
        {
            section.MarkDestroyed();
            SceneObject.Destroy(section.SceneObject);
        }

        m_dynamicDoughSections.Clear();
        m_currentDynamicDoughSection = null;
        m_currentStroke = null;
        foreach (var section in m_staticDoughSections)
        {
            SceneObject.Destroy(section.SceneObject);
        }

        m_staticDoughSections.Clear();
        m_numberOfBakedSegments = 0;

        // A bake stopped half way leaves neither its swelling nor its colour behind (the "Null" state
        // would only apply them in the next animation step).
        m_baking = false;
        m_extrusionScale = 1f;
        m_shaderFader = 0f;
        PlayNullState();
    }

    // The nozzle's meter of drawing time spent in the stage; a stroke's dough is what it gains while the stroke flows.
    private static float DoughMeter() => GameManager.Instance?.m_nozzle?.DrawingTimer ?? 0f;

    private void PlayNullState()
    {
        if (m_animator != null && m_animator.HasState(NULL_STATE))
        {
            m_animator.Play(NULL_STATE, 0, 0f);
        }
    }

    private void ApplyExtrusionScale(float r)
    {
        foreach (var section in m_dynamicDoughSections)
        {
            section.SetExtrusionScale(r);
        }

        for (var i = m_numberOfBakedSegments; i < m_staticDoughSections.Count; i++)
        {
            m_staticDoughSections[i].SetExtrusionScale(r);
        }
    }

    /// <summary>
    /// The pieces just baked take their own copy of the dough material as it looks now. A later stage may
    /// set up the same material again (a baking last stage does) and fade it back to raw while it is
    /// piped; the baked pieces must keep their colour.
    /// </summary>
    private void FreezeBakedMaterial()
    {
        if (m_doughMaterial == null)
        {
            return;
        }

        Material? frozen = null;
        for (var i = m_numberOfBakedSegments; i < m_staticDoughSections.Count; i++)
        {
            var section = m_staticDoughSections[i];
            if (ReferenceEquals(section.Material, m_doughMaterial))
            {
                frozen ??= new Material(m_doughMaterial) { Name = m_doughMaterial.Name + " (baked)" };
                section.SetMaterial(frozen);
            }
        }
    }
}
