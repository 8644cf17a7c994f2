/// <summary>
/// Scatters sprinkles or cherries under the nozzle while a sprinkles stage is being piped. Spawning
/// runs at the stage's rate (the boost rate while the nozzle reports a boost), keeps the fraction of a
/// sprinkle not yet spawned for the next frame, and places each piece at a random point of a disc of
/// the nozzle's radius at the nozzle's height. Spawned pieces are children of this object, which is how
/// <see cref="Reset"/> finds them and how the end-of-level sequence carries them with the tray.
/// </summary>
public sealed class SprinkleController : QZCore.MonoSingleton<SprinkleController>
{
    public MoveNozzle? m_nozzle;

    private readonly HashSet<Sprinkle> m_reportedNonTemplates = new(ReferenceEqualityComparer.Instance);
    private int m_spawned;
    private Sprinkle[] m_sprinkleTemplates = Array.Empty<Sprinkle>();
    private float m_sprinkleRate;
    private float m_sprinkleBoostRate;
    private float m_timer;
    private bool m_sprinkling;
    private bool m_boost;

    public float SprinkleRate => m_sprinkleRate;

    public float SprinkleBoostRate => m_sprinkleBoostRate;

    public IReadOnlyList<Sprinkle> SprinkleTemplates => m_sprinkleTemplates;

    /// <summary>Spawning is on.</summary>
    public bool IsSprinkling => m_sprinkling;

    /// <summary>The boost rate is in use.</summary>
    public bool IsBoosting => m_boost;

    /// <summary>Sprinkles accumulated but not spawned yet (below 1 between frames).</summary>
    public float PendingSprinkles => m_timer;

    public override void Init()
    {
    }

    public void SetSprinkleTemplates(Sprinkle[] templates) => m_sprinkleTemplates = templates;

    public void SetSprinkleRates(float rate, float boostRate)
    {
        m_sprinkleRate = rate;
        m_sprinkleBoostRate = boostRate;
    }

    /// <summary>Called by the nozzle when piping starts and stops in a sprinkles stage.</summary>
    public void DoSprinkling(bool on) => m_sprinkling = on;

    /// <summary>Called by the nozzle every frame it handles.</summary>
    public void SetSprinkleBoost(bool on) => m_boost = on;

    /// <summary>Destroys every scattered piece (last child first) and stops spawning.</summary>
    public void Reset()
    {
        var children = Transform.Children;
        for (var i = children.Count - 1; i >= 0; i--)
        {
            SceneObject.Destroy(children[i].SceneObject);
        }

        m_sprinkling = false;
    }

    /// <summary>Every frame while sprinkling: accumulate the rate and spawn one piece per whole unit.</summary>
    protected override void Update()
    {
        if (!m_sprinkling)
        {
            return;
        }

        var nozzle = m_nozzle ??= World.FindObjectOfType<MoveNozzle>();
        if (nozzle == null)
        {
            return;
        }

        var p = nozzle.Position();
        var r = nozzle.NozzleRadius();
        m_timer += (m_boost ? m_sprinkleBoostRate : m_sprinkleRate) * Time.DeltaTime;
        var random = World.Random;
        while (m_timer >= 1f)
        {
            // The draws come in a fixed order: disc point, template, then the three angles.
            var u = random.InsideUnitCircle() * r;
            var position = new Vector3(p.X + u.X, p.Y, p.Z + u.Y);
            var count = m_sprinkleTemplates.Length;
            var index = random.Range(0, count);
            var a = random.Value;
            var b = random.Value;
            var c = random.Value;
            if (count > 0)
            {
                var rotation = Quat.Euler(360f * a, 360f * b, 360f * c);
                Spawn(m_sprinkleTemplates[index], position, rotation);
            }

            m_timer -= 1f;
        }
    }

    /// <summary>A copy of the template the sprinkle was built from; a sprinkle that is no template's root is skipped, said once.</summary>
    private void Spawn(Sprinkle template, Vector3 position, Quaternion rotation)
    {
        var source = template.SceneObject.SourceTemplate;
        if (source == null)
        {
            if (m_reportedNonTemplates.Add(template))
            {
                Log.Error($"SprinkleController: sprinkle \"{template.SceneObject.Name}\" is not the root of a template; it is not spawned");
            }

            return;
        }

        var sprinkle = source.Instantiate(position, rotation, Transform);
        Crumbwick.Game.Content.Cosmetics.CosmeticLooks.DressSprinkle(sprinkle, m_spawned++);
    }
}
