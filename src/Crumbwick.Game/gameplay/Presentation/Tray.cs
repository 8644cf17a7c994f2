using Crumbwick.Engine.Rendering;

/// <summary>
/// The heat of the oven on the tray: for <see cref="m_bakingDuration"/> seconds after baking starts it
/// drives the tray material's "_FogMaxHeight" along <see cref="m_bakingCurve"/> (over the normalised
/// bake time) times <see cref="m_bakingMagnitude"/>. The tray works on its own copy of its material, so
/// other objects sharing it stay cool. The last frame writes the curve's value at 1, which stays until
/// the next bake starts the effect again from 0. The haze takes the oven's colour
/// <see cref="m_heatColor"/> (its alpha is the strength), set on those copies when the tray wakes.
/// </summary>
public sealed class Tray : Behaviour
{
    public const string FOG_MAX_HEIGHT = "_FogMaxHeight";
    public const string FOG_COLOR = "_FogColor";

    /// <summary>
    /// Up to full heat within the first tenth of the bake, held, then cooling with a long tail: the glow
    /// fades while the height falls through the last few units, where it sinks below the tray top.
    /// </summary>
    public AnimationCurve m_bakingCurve = new(
        new Keyframe(0f, 0f, 0f, 0f),
        new Keyframe(0.1f, 1f, 0f, 0f),
        new Keyframe(0.55f, 1f, 0f, 0f),
        new Keyframe(0.75f, 0.06f, -0.6f, -0.6f),
        new Keyframe(1f, 0f, 0f, 0f));

    /// <summary>The warm orange of the oven's heat haze; alpha is how strongly it tints.</summary>
    public Color m_heatColor = new(1f, 0.62f, 0.32f, 0.55f);

    public float m_bakingMagnitude = 30f;
    public float m_bakingDuration = 4f;

    /// <summary>
    /// Further parts of the tray that glow with it (a rim, the baking paper), each through its own
    /// material copy; empty unless the scene lists them.
    /// </summary>
    public List<Renderer> m_heatedRenderers = new();

    private float m_timer;
    private bool m_baking;
    private Material? m_trayMaterial;
    private Material[] m_heatedMaterials = Array.Empty<Material>();

    public bool IsBaking => m_baking;

    public float Timer => m_timer;

    public Material? TrayMaterial => m_trayMaterial;

    protected override void Awake()
    {
        m_baking = false;
        m_trayMaterial = GetComponent<MeshRenderer>()?.Material;
        m_heatedMaterials = m_heatedRenderers.Where(r => r != null).Select(r => r.Material).OfType<Material>().ToArray();
        m_trayMaterial?.SetColor(FOG_COLOR, m_heatColor);
        foreach (var material in m_heatedMaterials)
        {
            material.SetColor(FOG_COLOR, m_heatColor);
        }

        GameplayEvents.StartBaking += GameplayEvent_StartBaking;
        GameplayEvents.RestartedGame += GameplayEvent_RestartedGame;
    }

    protected override void OnDestroy()
    {
        GameplayEvents.StartBaking -= GameplayEvent_StartBaking;
        GameplayEvents.RestartedGame -= GameplayEvent_RestartedGame;
    }

    /// <summary>Every frame while baking: advance the timer (capped at the duration) and write the heat.</summary>
    protected override void Update()
    {
        if (!m_baking)
        {
            return;
        }

        m_timer += Time.DeltaTime;
        if (m_timer > m_bakingDuration)
        {
            m_baking = false;
            m_timer = m_bakingDuration;
        }

        var height = m_bakingCurve.Evaluate(m_timer / m_bakingDuration) * m_bakingMagnitude;
        m_trayMaterial?.SetFloat(FOG_MAX_HEIGHT, height);
        foreach (var material in m_heatedMaterials)
        {
            material.SetFloat(FOG_MAX_HEIGHT, height);
        }
    }

    private void GameplayEvent_StartBaking()
    {
        m_timer = 0f;
        m_baking = true;
    }

    /// <summary>The level starts again (reset): a bake's heat stops at once, the tray as cool as at the end of a bake.</summary>
    private void GameplayEvent_RestartedGame()
    {
        if (!m_baking)
        {
            return;
        }

        m_baking = false;
        m_timer = m_bakingDuration;
        var height = m_bakingCurve.Evaluate(1f) * m_bakingMagnitude;
        m_trayMaterial?.SetFloat(FOG_MAX_HEIGHT, height);
        foreach (var material in m_heatedMaterials)
        {
            material.SetFloat(FOG_MAX_HEIGHT, height);
        }
    }
}
