/// <summary>Scatters sprinkles or cherries over the cake.</summary>
public sealed class SprinkleController : QZCore.MonoSingleton<SprinkleController>
{
    private float m_sprinkleRate;
    private float m_sprinkleBoostRate;
    private Sprinkle[] m_sprinkleTemplates = Array.Empty<Sprinkle>();

    public float SprinkleRate => m_sprinkleRate;

    public float SprinkleBoostRate => m_sprinkleBoostRate;

    public IReadOnlyList<Sprinkle> SprinkleTemplates => m_sprinkleTemplates;

    public void SetSprinkleRates(float rate, float boostRate)
    {
        m_sprinkleRate = rate;
        m_sprinkleBoostRate = boostRate;
    }

    public void SetSprinkleTemplates(Sprinkle[] templates) => m_sprinkleTemplates = templates;

    public void Reset()
    {
    }
}

/// <summary>One scattered piece: a sprinkle or a cherry.</summary>
public sealed class Sprinkle : Behaviour
{
}
