using System.Globalization;
using Crumbwick.Engine.Rendering;
using Crumbwick.Engine.UI;

/// <summary>One tuning value of the debug panel, shown in a label and raised or lowered by 10 %.</summary>
public sealed class DebugValueUI : Behaviour
{
    public float m_minValue;
    public float m_maxValue = float.MaxValue;
    public Text? m_text;
    public float m_value;

    public float Value() => m_value;

    public void SetValue(float value)
    {
        m_value = value;
        DisplayValue();
    }

    public void Increment()
    {
        m_value = MathF.Min(m_value * 1.1f, m_maxValue);
        DisplayValue();
    }

    public void Decrement()
    {
        m_value = MathF.Max(m_value * 0.9f, m_minValue);
        DisplayValue();
    }

    /// <summary>One decimal place with group separators, in the device's number format.</summary>
    public void DisplayValue()
    {
        if (m_text != null)
        {
            m_text.Value = m_value.ToString("N1", CultureInfo.CurrentCulture);
        }
    }
}

/// <summary>
/// The tuning panel: shows the stage's nozzle parameters, gives infinite dough, and feeds its first two
/// values into the camera's clipping distances every frame.
/// </summary>
public sealed class DebugControls : Behaviour
{
    public DebugValueUI? m_speedSetting;
    public DebugValueUI? m_accelerationSetting;
    public DebugValueUI? m_sensitivitySetting;

    private bool m_initialised;
    private Camera? m_camera;

    protected override void Awake() => GameplayEvents.GameStarted += GameplayEvent_GameStarted;

    protected override void OnDestroy() => GameplayEvents.GameStarted -= GameplayEvent_GameStarted;

    protected override void Start()
    {
        Init();
        m_camera = World.FindObjectOfType<Camera>();
    }

    protected override void Update()
    {
        if (!m_initialised || m_camera == null)
        {
            return;
        }

        m_camera.NearClipPlane = m_speedSetting!.Value();
        m_camera.FarClipPlane = m_accelerationSetting!.Value();
    }

    /// <summary>Reads the current level's nozzle parameters; needs a registered level, else waits for the next start.</summary>
    public void Init()
    {
        var manager = GameManager.Instance;
        if (manager?.CurrentLevel() == null)
        {
            return;
        }

        var p = manager.GetMovementParams();
        m_speedSetting?.SetValue(p.X);
        m_accelerationSetting?.SetValue(p.Y);
        m_sensitivitySetting?.SetValue(p.Z);
        m_initialised = true;
        manager.SetInfiniteDough(true);
    }

    private void GameplayEvent_GameStarted() => Init();
}
