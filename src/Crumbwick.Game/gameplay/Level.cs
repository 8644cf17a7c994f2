using Crumbwick.Engine.Rendering;

/// <summary>
/// The data of one level, on an object of its scenario scene. It registers itself with the game
/// manager when it is created; every stage query reads the current stage.
/// </summary>
public sealed class Level : Behaviour
{
    public Sprite? m_referencePicture;
    public SceneObject? m_tray;
    public SceneObject? m_template;
    public int m_numBadsAllowedFor2Stars = -1;
    public Stage[] m_stages = Array.Empty<Stage>();
    public int m_stageNumber;

    /// <summary>The difficulty the level was built for; it judges and times the whole level.</summary>
    public DifficultyMode m_difficulty;

    /// <summary>One stage of a level, authored with it.</summary>
    [Serializable]
    public sealed class Stage
    {
        public Material? doughMaterial;
        public float doughRadius;
        public float bakeIncrease = 1f;
        public Sprinkle[] sprinkleTemplates = Array.Empty<Sprinkle>();
        public float sprinkleRate;
        public float sprinkleBoostRate;
        public Vector3 nozzleControlParams;
        public float drawingTimeLimit;
        public Color icingBagColour = Color.White;
        public Color gaugeColour = Color.White;
        public float collidersOffset;
    }

    private Stage Current => m_stages[m_stageNumber];

    protected override void Awake() => GameManager.Instance!.RegisterLevel(this);

    public void Reset() => m_stageNumber = 0;

    public void IncStage()
    {
        if (!IsFinalStage())
        {
            m_stageNumber++;
        }
    }

    public bool IsFinalStage() => m_stageNumber + 1 == m_stages.Length;

    public Material? DoughMaterial() => Current.doughMaterial;

    public float DoughRadius() => Current.doughRadius;

    public float BakeIncrease() => Current.bakeIncrease;

    public Sprinkle[] GetSprinkles() => Current.sprinkleTemplates;

    public float SprinkleRate() => Current.sprinkleRate;

    public float SprinkleBoostRate() => Current.sprinkleBoostRate;

    public Vector3 NozzleControlParams() => Current.nozzleControlParams;

    public float DrawingTimeLimit() => Current.drawingTimeLimit;

    public float CollidersOffset() => Current.collidersOffset;

    public Color IcingBagColour() => Current.icingBagColour with { A = 1f };

    public Color GaugeColour() => Current.gaugeColour with { A = 1f };

    public Sprite? ReferencePicture() => m_referencePicture;

    public SceneObject? Tray() => m_tray;

    public int NumBadsAllowedFor2Stars() => m_numBadsAllowedFor2Stars;

    /// <summary>Shows the template when false, hides it when true.</summary>
    public void HideTemplate(bool hide) => m_template?.SetActive(!hide);
}
