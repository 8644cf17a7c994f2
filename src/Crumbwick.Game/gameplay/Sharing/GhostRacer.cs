using Crumbwick.Engine.Rendering;
using Crumbwick.Engine.UI;
using Crumbwick.Game.Content;

namespace Crumbwick.Game.Sharing;

/// <summary>
/// Races a recorded run: while the player plays the track's level, a translucent ghost nozzle moves over
/// the tray where the recorded one was at the same game time since the game screen opened, and the dough
/// it piped lies beside the player's as a translucent ribbon (the ribbon of a stage goes when the ghost
/// moves on to its next stage). When the player's level ends, the result shows both: the player's stars
/// and counts beside the ghost's. Each new start of the level starts the race again.
/// </summary>
public sealed class GhostRacer : Behaviour
{
    /// <summary>The ghost's colour: a pale blue the dough never has, see-through.</summary>
    public static readonly Color GhostColour = new(0.55f, 0.75f, 1f, 0.45f);

    private const int CHUNK_POINTS = 32;
    private const float TRAIL_STEP = 0.2f;
    private const float TRAIL_HALF_WIDTH = 0.3f;

    private GhostTrack m_track = null!;
    private SceneObject? m_nozzle;
    private readonly List<SceneObject> m_chunks = new();
    private readonly List<Vector3> m_chunkPoints = new();
    private Material? m_material;
    private Text? m_label;
    private double m_start = double.NaN;
    private int m_index = -1;
    private int m_stage;
    private bool m_racing;

    public GhostTrack Track => m_track;

    /// <summary>The ghost is running (the level registered and has not ended).</summary>
    public bool IsRacing => m_racing;

    /// <summary>The sample the ghost shows now (−1 before its first).</summary>
    public int SampleIndex => m_index;

    /// <summary>Points of the ghost's dough laid in its current stage.</summary>
    public int TrailPoints { get; private set; }

    /// <summary>Where the ghost nozzle is drawn, when it shows.</summary>
    public Vector3? GhostPosition => m_nozzle is { ActiveSelf: true } ? m_nozzle.Transform.Position : null;

    /// <summary>The last finished race's line: the player's result and the ghost's.</summary>
    public string? RaceResult { get; private set; }

    /// <summary>Where each finished race's line goes besides the log (the program's standard output with the autopilot).</summary>
    public TextWriter? Output { get; set; }

    /// <summary>The text shown over the game (the race's state, then both results).</summary>
    public string Caption => m_label?.Value ?? string.Empty;

    public static GhostRacer Start(World world, GhostTrack track)
    {
        var o = new SceneObject("GhostRacer");
        SceneObject.DontDestroyOnLoad(o);
        var racer = o.AddComponent<GhostRacer>();
        racer.m_track = track;
        return racer;
    }

    /// <summary>"You ★★☆ 20/27 bad 1 · Ghost ★★★ 27/27 bad 0".</summary>
    public static string Compare(int stars, int good, int goodTotal, int bad, GhostTrack ghost) =>
        string.Create(System.Globalization.CultureInfo.InvariantCulture, $"You {StarText(stars)} {good}/{goodTotal} bad {bad} · Ghost {StarText(ghost.Stars)} {ghost.Good}/{ghost.GoodTotal} bad {ghost.Bad}");

    /// <summary>The player's half and the ghost's half of a race line, one under the other.</summary>
    private static string TwoLines(string raceResult) => raceResult.Replace(" · ", "\n", StringComparison.Ordinal);

    private static string StarText(int stars) => new string('★', Math.Clamp(stars, 0, 3)) + new string('☆', 3 - Math.Clamp(stars, 0, 3));

    protected override void Awake()
    {
        GameplayEvents.GameStarted += OnGameStarted;
        GameplayEvents.StartEndSequence += OnEndSequence;
        m_material = new Material(Material.UnlitTransparent) { Name = "Ghost", Color = GhostColour, Cull = CullMode.Off, RenderQueueOffset = 5 };
        var canvas = UIFactory.CreateCanvas("GhostCanvas", sortingOrder: 60);
        canvas.SceneObject.Transform.SetParent(SceneObject.Transform, false);
        m_label = ContentUI.Label(canvas.SceneObject, "GhostLabel", "Racing a ghost", 36, Palette.Cocoa, new Vector2(0.5f, 1f), new Vector2(1000f, 150f), new Vector2(0f, -350f), bold: true);
        m_label.RaycastTarget = false;
    }

    protected override void OnDestroy()
    {
        GameplayEvents.GameStarted -= OnGameStarted;
        GameplayEvents.StartEndSequence -= OnEndSequence;
        ClearTrail();
    }

    private void OnGameStarted()
    {
        ClearTrail();
        // Hidden until the player's game screen opens and the ghost's clock starts.
        m_nozzle?.SetActive(false);
        m_start = double.NaN;
        m_index = -1;
        m_stage = 0;
        m_racing = true;
        if (m_label != null)
        {
            // The last race's result stays in view under the new race.
            m_label.Value = $"Racing a ghost: {m_track.Stars} {(m_track.Stars == 1 ? "star" : "stars")} to beat" + (RaceResult != null ? $"\nLast race: {TwoLines(RaceResult)}" : string.Empty);
        }
    }

    private void OnEndSequence()
    {
        if (!m_racing || JudgingSystemManager.Instance is not { } judge)
        {
            return;
        }

        m_racing = false;
        RaceResult = Compare(judge.NumStars(), judge.CountGoodCollisions, judge.NumGoodColliders, judge.CountBadCollisions, m_track);
        var verdict = judge.NumStars() > m_track.Stars ? "You beat the ghost!" : judge.NumStars() == m_track.Stars ? "A tie with the ghost." : "The ghost wins this time.";
        Log.Info($"Ghost race: {RaceResult}");
        Output?.WriteLine($"race: {RaceResult}");
        if (m_label != null)
        {
            m_label.Value = $"{verdict}\n{TwoLines(RaceResult)}";
        }
    }

    protected override void LateUpdate()
    {
        if (!m_racing || m_track.Samples.Count == 0)
        {
            return;
        }

        if (double.IsNaN(m_start))
        {
            if (!GhostTrack.OnGameScreen())
            {
                return;
            }

            m_start = World.Time.GameTime;
        }

        m_index = m_track.IndexAt(World.Time.GameTime - m_start, m_index);
        if (m_index < 0)
        {
            return;
        }

        var sample = m_track.Samples[m_index];
        if (sample.Stage != m_stage)
        {
            ClearTrail();
            m_stage = sample.Stage;
        }

        m_nozzle ??= NewNozzle();
        m_nozzle.SetActive(true);
        m_nozzle.Transform.Position = sample.Point + new Vector3(0f, 1.2f, 0f);
        if (sample.Piping)
        {
            AddTrailPoint(sample.Point + new Vector3(0f, 0.35f, 0f));
        }
    }

    private SceneObject NewNozzle()
    {
        var b = new MeshBuilder();
        var o = new SceneObject("GhostNozzle");
        o.Transform.SetParent(SceneObject.Transform, false);
        Crumbwick.Game.Content.Piping.PropMeshes.Sphere(b, Vector3.Zero, 0.55f, Color.White);
        o.AddComponent<MeshFilter>().Mesh = b.ToMesh("GhostNozzle");
        o.AddComponent<MeshRenderer>().SharedMaterial = m_material;
        return o;
    }

    private void AddTrailPoint(Vector3 point)
    {
        if (m_chunkPoints.Count > 0 && Vector3.DistanceSquared(m_chunkPoints[^1], point) < TRAIL_STEP * TRAIL_STEP)
        {
            return;
        }

        if (m_chunkPoints.Count >= CHUNK_POINTS || m_chunks.Count == 0)
        {
            var last = m_chunkPoints.Count > 0 ? m_chunkPoints[^1] : point;
            m_chunkPoints.Clear();
            m_chunkPoints.Add(last);
            var o = new SceneObject("GhostDough");
            o.Transform.SetParent(SceneObject.Transform, false);
            o.AddComponent<MeshFilter>();
            o.AddComponent<MeshRenderer>().SharedMaterial = m_material;
            m_chunks.Add(o);
        }

        m_chunkPoints.Add(point);
        TrailPoints++;
        var b = new MeshBuilder();
        for (var i = 1; i < m_chunkPoints.Count; i++)
        {
            var (p0, p1) = (m_chunkPoints[i - 1], m_chunkPoints[i]);
            var along = new Vector2(p1.X - p0.X, p1.Z - p0.Z);
            if (along.LengthSquared() < 1e-8f)
            {
                continue;
            }

            var n = Vector2.Normalize(new Vector2(-along.Y, along.X)) * TRAIL_HALF_WIDTH;
            var side = new Vector3(n.X, 0f, n.Y);
            b.AddQuad(p0 - side, p0 + side, p1 + side, p1 - side, Vector3.UnitY);
        }

        var filter = m_chunks[^1].GetComponent<MeshFilter>()!;
        filter.Mesh?.Destroy();
        filter.Mesh = b.ToMesh("GhostDough");
    }

    private void ClearTrail()
    {
        foreach (var chunk in m_chunks)
        {
            chunk.GetComponent<MeshFilter>()?.Mesh?.Destroy();
            SceneObject.Destroy(chunk);
        }

        m_chunks.Clear();
        m_chunkPoints.Clear();
        TrailPoints = 0;
    }
}
