using Crumbwick.Engine.Rendering;

/// <summary>Owns every dough section piped on the table; bakes them.</summary>
public sealed class DoughController : QZCore.MonoSingleton<DoughController>
{
    private Material? m_doughMaterial;
    private float m_doughRadius;
    private float m_bakeIncrease = 1f;
    private Vector3 m_collidersOffset;

    public Material? CurrentMaterial => m_doughMaterial;

    public float CurrentRadius => m_doughRadius;

    public float CurrentBakeIncrease => m_bakeIncrease;

    public Vector3 CurrentCollidersOffset => m_collidersOffset;

    public void SetDoughMaterial(Material? material) => m_doughMaterial = material;

    public void SetDoughRadius(float radius) => m_doughRadius = radius;

    public void SetBakeIncrease(float bakeIncrease) => m_bakeIncrease = bakeIncrease;

    public void SetCollidersOffset(float offset) => m_collidersOffset = new Vector3(0f, offset, 0f);

    public void Reset()
    {
    }

    public void ForceAllDynamicSectionsToStatic()
    {
    }

    /// <summary>Raises the bake's start, and its end when the bake is over.</summary>
    public void Bake()
    {
        GameplayEvents.SendStartBakingEvent();
        GameplayEvents.SendEndBakingEvent();
    }

    public Vector3 NozzlePos() => Transform.Position;
}
