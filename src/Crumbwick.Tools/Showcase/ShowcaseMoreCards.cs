using System.Globalization;
using Crumbwick.Engine.Rendering;
using Crumbwick.Engine.UI;
using Crumbwick.Game.Content;
using QZCore;
using QZCore.Extensions;
using QZGameplay;

namespace Crumbwick.Tools.Showcase;

/// <summary>The prize-box key: its locked, unlocked and awarded states; the award uses the key up.</summary>
public sealed class PrizeKeyCard : Behaviour
{
    public PrizeBoxKeyCell? m_key;
    public Text? m_status;

    public void Locked()
    {
        m_key?.ShowKey();
        m_key?.PlayLockedAnim();
        Say("Locked: the key waits, greyed out.");
    }

    public void Unlocked()
    {
        m_key?.ShowKey();
        m_key?.PlayUnlockedAnim();
        Say("Unlocked: the key is ready to use.");
    }

    public void Award()
    {
        if (m_key == null)
        {
            return;
        }

        m_key.ShowKey();
        Say("Awarding...");
        m_key.PlayRewardedAnim(() =>
        {
            m_key.UseKey();
            Say("Awarded with its sound; the key is used up.");
        });
    }

    protected override void Start() => Locked();

    private void Say(string text)
    {
        if (m_status != null)
        {
            m_status.Value = text;
        }
    }
}

/// <summary>One-off tables of the ranking: each press builds a new table that never refreshes.</summary>
public sealed class SnapshotCard : Behaviour
{
    public RankingCell? m_rowModel;
    public RectTransform? m_area;
    public Text? m_caption;

    private SceneObject? m_table;
    private int m_taken;

    /// <summary>The table built last.</summary>
    public SceneObject? Table => m_table;

    public void Take()
    {
        if (m_area == null || m_rowModel == null)
        {
            return;
        }

        if (m_table != null)
        {
            SceneObject.Destroy(m_table);
        }

        using (World.Construction.Begin())
        {
            var table = UIFactory.CreateElement(m_area.SceneObject, "Snapshot" + (++m_taken));
            var layout = table.SceneObject.AddComponent<VerticalLayoutGroup>();
            layout.Spacing = 8f;
            layout.ChildControlWidth = false;
            layout.ChildAlignment = TextAnchor.UpperCenter;
            var widget = table.SceneObject.AddComponent<RankingWidget>();
            widget.m_cellModel = m_rowModel;
            widget.m_layout = layout;
            m_table = table.SceneObject;
        }

        if (m_caption != null)
        {
            m_caption.Value = string.Format(CultureInfo.InvariantCulture, "Snapshot {0}, taken at {1:0.0} s; it will not change.", m_taken, Time.RealtimeSinceStartup);
        }
    }
}

/// <summary>A pattern of movements walked back and forth, its drawn paths, and a level chunk with its guide lines.</summary>
public sealed class PatternCard : Behaviour
{
    public Pattern? m_pattern;
    public Text? m_readout;
    public Button? m_playButton;
    public Func<Chunk>? m_makeChunk;

    private Chunk? m_chunk;
    private bool m_playing = true;

    public Chunk? Chunk => m_chunk;

    public void TogglePlay()
    {
        if (m_pattern == null)
        {
            return;
        }

        if (m_playing)
        {
            m_pattern.StopPattern();
        }
        else
        {
            m_pattern.PlayPattern();
        }

        m_playing = !m_playing;
        if (m_playButton != null)
        {
            ShowcaseUI.PillLabel(m_playButton).Value = m_playing ? "Stop" : "Play";
        }
    }

    public void ToggleSpeed()
    {
        if (m_pattern != null)
        {
            m_pattern.m_speedMultiplier = m_pattern.m_speedMultiplier > 1f ? 1f : 2.5f;
        }
    }

    /// <summary>Removes the chunk (its own clean-up), or lays a new one when there is none.</summary>
    public void ToggleChunk()
    {
        if (m_chunk != null && m_chunk.IsAlive())
        {
            m_chunk.HandleCleanChunks();
            m_chunk = null;
            return;
        }

        m_chunk = m_makeChunk?.Invoke();
    }

    protected override void Start() => m_chunk = m_makeChunk?.Invoke();

    protected override void LateUpdate()
    {
        if (m_pattern == null || m_readout == null)
        {
            return;
        }

        var movements = m_pattern.SceneObject.GetComponents<PatternMovement>().ToList();
        var index = m_pattern.CurrentIndex;
        var current = index >= 0 && index < movements.Count ? movements[index].GetPatternType().ToString() : "-";
        m_readout.Value = string.Format(CultureInfo.InvariantCulture, "movement {0} of {1}: {2}   speed x{3:0.#}   chunk {4}", index + 1, movements.Count, current, m_pattern.m_speedMultiplier, m_chunk != null && m_chunk.IsAlive() ? "laid" : "cleaned");
    }
}

/// <summary>Presses on the touch area, and where the pointer is by the kit's pointer and canvas helpers.</summary>
public sealed class TouchCard : Behaviour
{
    public Image? m_pad;
    public Text? m_events;
    public Text? m_position;
    public RectTransform? m_marker;
    public Canvas? m_canvas;

    private int m_down;
    private int m_up;
    private string m_last = "none yet";

    protected override void Awake() => TouchArea.Input += HandleInput;

    protected override void OnDestroy() => TouchArea.Input -= HandleInput;

    protected override void Start() => ShowEvents();

    protected override void LateUpdate()
    {
        var held = m_pad != null && Input.PointerHeld && m_last == "DOWN";
        if (m_pad != null)
        {
            m_pad.Color = held ? Palette.Butter : ShowcaseUI.Well;
        }

        var unscaled = InputExtension.unescaledMousePosition;
        var canvasPoint = m_canvas != null ? m_canvas.ScreenToCanvasPosition(new Vector3(Input.PointerPosition, 0f)) : Vector3.Zero;
        if (m_position != null)
        {
            m_position.Value = string.Format(CultureInfo.InvariantCulture, "unescaledMousePosition ({0:0.000}, {1:0.000})\nScreenToCanvasPosition ({2:0}, {3:0})", unscaled.X, unscaled.Y, canvasPoint.X, canvasPoint.Y);
        }

        if (m_marker != null)
        {
            m_marker.SceneObject.SetActive(held);
            m_marker.AnchoredPosition = new Vector2(canvasPoint.X, canvasPoint.Y);
        }
    }

    private void HandleInput(TouchArea.PressType press)
    {
        if (press == TouchArea.PressType.DOWN)
        {
            m_down++;
        }
        else
        {
            m_up++;
        }

        m_last = press.ToString();
        ShowEvents();
    }

    private void ShowEvents()
    {
        if (m_events != null)
        {
            m_events.Value = string.Format(CultureInfo.InvariantCulture, "Input({0})   DOWN {1}   UP {2}", m_last, m_down, m_up);
        }
    }
}

/// <summary>Loading a small scene on top, unloading it, asking for one that does not exist, and reloading the showcase.</summary>
public sealed class ScenesCard : Behaviour
{
    public const string BANNER_SCENE = "ShowcaseBanner";
    public const string MISSING_SCENE = "Nowhere";

    public Text? m_result;
    public Text? m_state;

    public void LoadBanner() => Say($"LoadSceneByName(\"{BANNER_SCENE}\", Additive)\n= {Bool(SceneHelper.LoadSceneByName(BANNER_SCENE, LoadSceneMode.Additive))}");

    public void UnloadBanner() => Say($"UnloadScene(\"{BANNER_SCENE}\")\n= {Bool(SceneHelper.UnloadScene(BANNER_SCENE))}");

    public void LoadMissing() => Say($"LoadSceneByName(\"{MISSING_SCENE}\")\n= {Bool(SceneHelper.LoadSceneByName(MISSING_SCENE))}: no scene of that name");

    public void Reload() => SceneHelper.ReloadScene();

    protected override void LateUpdate()
    {
        if (m_state != null)
        {
            var loaded = SceneManager.Service.GetLoaded(BANNER_SCENE) != null;
            m_state.Value = $"IsSceneValid: \"{BANNER_SCENE}\" {Bool(SceneHelper.IsSceneValid(BANNER_SCENE))}, \"{MISSING_SCENE}\" {Bool(SceneHelper.IsSceneValid(MISSING_SCENE))}\nthe banner is {(loaded ? "loaded" : "not loaded")}";
        }
    }

    private static string Bool(bool value) => value ? "true" : "false";

    private void Say(string text)
    {
        if (m_result != null)
        {
            m_result.Value = text;
        }
    }
}

/// <summary>Range mapping with and without limits, and integer powers that wrap at 64 bits.</summary>
public sealed class MathCard : Behaviour
{
    public Text? m_map;
    public Image? m_bar;
    public Text? m_power;

    private float m_value = 5f;
    private uint m_exponent = 60;

    public float Value => m_value;

    public uint Exponent => m_exponent;

    public void Nudge(float delta)
    {
        m_value = Math.Clamp(m_value + delta, -5f, 15f);
        Redraw();
    }

    public void NudgePower(int delta)
    {
        m_exponent = (uint)Math.Clamp((int)m_exponent + delta, 0, 70);
        Redraw();
    }

    protected override void Start() => Redraw();

    private void Redraw()
    {
        var unclamped = MathHelper.MapFloatUnclamped(m_value, 0f, 10f, 100f, 200f);
        var clamped = MathHelper.MapFloatClamped(m_value, 0f, 10f, 100f, 200f);
        if (m_map != null)
        {
            m_map.Value = string.Format(CultureInfo.InvariantCulture, "value {0:0}, mapped from 0..10 onto 100..200:\nMapFloatUnclamped = {1:0}   MapFloatClamped = {2:0}", m_value, unclamped, clamped);
        }

        if (m_bar != null)
        {
            m_bar.FillAmount = (clamped - 100f) / 100f;
        }

        if (m_power != null)
        {
            m_power.Value = string.Format(CultureInfo.InvariantCulture, "LongPower(2, {0}) = {1}", m_exponent, MathHelper.LongPower(2, m_exponent));
        }
    }
}

/// <summary>A puck moved by the time-optimal interpolator: full acceleration, then full braking, to rest on its target.</summary>
public sealed class MoverCard : Behaviour
{
    public const float TRACK = 760f;

    public RectTransform? m_puck;
    public RectTransform? m_target;
    public Text? m_readout;

    private readonly VTInterpolator m_mover = new();

    public VTInterpolator Mover => m_mover;

    public void MoveTo(float destination)
    {
        m_mover.MoveTo(destination);
        if (m_target != null)
        {
            m_target.AnchoredPosition = new Vector2(X(destination), m_target.AnchoredPosition.Y);
        }
    }

    public void MoveRandom() => MoveTo(Rng.Range(0f, 100f));

    protected override void Awake() => m_mover.Init(0f);

    /// <summary>The interpolator lands within one step of its target, so the card feeds it short steps.</summary>
    protected override void Update()
    {
        var dt = Time.UnscaledDeltaTime;
        var steps = Math.Max(1, (int)MathF.Ceiling(dt * 240f));
        var position = m_mover.Position;
        for (var i = 0; i < steps; i++)
        {
            position = m_mover.Update(dt / steps);
        }

        if (m_puck != null)
        {
            m_puck.AnchoredPosition = new Vector2(X(position), m_puck.AnchoredPosition.Y);
        }

        if (m_readout != null)
        {
            m_readout.Value = string.Format(CultureInfo.InvariantCulture, "at {0:0.0}, {1:0}/s   ·   brakes from {2:0.00} s, rests at {3:0.00} s", position, m_mover.Velocity, m_mover.ReverseAccelerationTime, m_mover.TotalMoveTime);
        }
    }

    private static float X(float value) => (value / 100f * TRACK) - (TRACK / 2f);
}

/// <summary>
/// Physics helpers on a small tray: crates scattered at random points are kept only where they touch no
/// other crate, balls dropped from random points of a cloud fall into a bin whose trigger counts them, and
/// both rejected crates and balls destroy themselves after a while.
/// </summary>
public sealed class PhysicsCard : Behaviour
{
    public const float REJECTED_LIFETIME = 0.8f;
    public const float BALL_LIFETIME = 4f;

    public Transform? m_stage;
    public Bounds m_scatterArea;
    public SphereCollider? m_cloud;
    public Text? m_readout;

    private readonly List<SceneObject> m_crates = new();
    private int m_kept;
    private int m_rejected;
    private int m_caught;
    private Material? m_keptMaterial;
    private Material? m_rejectedMaterial;
    private Material? m_ballMaterial;

    public int Kept => m_kept;

    public int Rejected => m_rejected;

    public int Caught => m_caught;

    /// <summary>Bound to the bin's trigger.</summary>
    public void BallInBin()
    {
        m_caught++;
        Show();
    }

    public void Scatter()
    {
        var crate = new SceneObject("Crate");
        crate.Transform.SetParent(m_stage, false);
        crate.Transform.Position = m_scatterArea.RandomPointInBounds();
        crate.Transform.Rotation = Quat.Euler(0f, Rng.Range(0f, 90f), 0f);
        var size = new Vector3(0.9f, 0.6f, 0.9f);
        crate.AddComponent<MeshFilter>().Mesh = MeshBuilder.Cube(size);
        var renderer = crate.AddComponent<MeshRenderer>();
        crate.AddComponent<BoxCollider>().Size = size;
        if (CollisionHelper.DoesIntersectWithOtherSpawnedObjects(crate, m_crates))
        {
            m_rejected++;
            renderer.SharedMaterial = m_rejectedMaterial ??= new Material { Name = "Rejected", Color = Palette.Strawberry };
            using (World.Construction.Begin())
            {
                // Configured before it wakes: it asks for its destruction then.
                crate.AddComponent<KillMePlease>().m_killTime = REJECTED_LIFETIME;
            }
        }
        else
        {
            m_kept++;
            renderer.SharedMaterial = m_keptMaterial ??= new Material { Name = "Crate", Color = Palette.Cocoa };
            m_crates.Add(crate);
        }

        Show();
    }

    public void DropBalls()
    {
        if (m_cloud == null)
        {
            return;
        }

        for (var i = 0; i < 3; i++)
        {
            using var build = World.Construction.Begin();
            var ball = new SceneObject("Ball");
            ball.Transform.SetParent(m_stage, false);
            ball.Transform.Position = m_cloud.RandomPointInSphere();
            ball.AddComponent<MeshFilter>().Mesh = MeshBuilder.Sphere(0.22f);
            ball.AddComponent<MeshRenderer>().SharedMaterial = m_ballMaterial ??= new Material { Name = "Ball", Color = Palette.Strawberry };
            ball.AddComponent<SphereCollider>().Radius = 0.22f;
            ball.AddComponent<Rigidbody>();
            ball.AddComponent<KillMePlease>().m_killTime = BALL_LIFETIME;
        }
    }

    public void ClearCrates()
    {
        foreach (var crate in m_crates)
        {
            SceneObject.Destroy(crate);
        }

        m_crates.Clear();
        m_kept = 0;
        m_rejected = 0;
        Show();
    }

    protected override void Start() => Show();

    private void Show()
    {
        if (m_readout != null)
        {
            m_readout.Value = string.Format(CultureInfo.InvariantCulture, "crates kept {0}, rejected {1}   ·   balls in the bin {2}", m_kept, m_rejected, m_caught);
        }
    }
}

/// <summary>An event list fired on request, and the component lookup on an object or its first parent that has one.</summary>
public sealed class EventsCard : Behaviour
{
    public EventPropagator? m_propagator;
    public RectTransform? m_bell;
    public Text? m_rings;
    public Text? m_lookup;

    private int m_count;
    private float m_swing;

    public int Rings => m_count;

    public void Ring() => m_propagator?.PropagateEvent();

    /// <summary>One of the propagator's listeners.</summary>
    public void Count()
    {
        m_count++;
        if (m_rings != null)
        {
            m_rings.Value = string.Format(CultureInfo.InvariantCulture, "PropagateEvent() has called its 3 listeners {0} {1}", m_count, m_count == 1 ? "time" : "times");
        }
    }

    /// <summary>One of the propagator's listeners.</summary>
    public void Swing() => m_swing = 1f;

    /// <summary>Reports what the lookup finds from <paramref name="box"/>.</summary>
    public void Probe(SceneObject box)
    {
        var found = box.GetComponentInSelfOrFirstParent<LookupMarker>();
        if (m_lookup != null)
        {
            m_lookup.Value = found == null
                ? $"From \"{box.Name}\": no LookupMarker on it or above"
                : found.SceneObject == box ? $"From \"{box.Name}\": found on itself" : $"From \"{box.Name}\": found on its parent \"{found.SceneObject.Name}\"";
        }
    }

    protected override void Update()
    {
        if (m_bell == null)
        {
            return;
        }

        m_swing = MathF.Max(0f, m_swing - (Time.UnscaledDeltaTime * 2f));
        m_bell.Transform.LocalRotation = Quat.Euler(0f, 0f, 25f * MathF.Sin(m_swing * 18f) * m_swing);
    }
}

/// <summary>The component the lookup card searches for.</summary>
public sealed class LookupMarker : Behaviour
{
}

/// <summary>A box of the lookup card: a press asks the card what the lookup finds from here.</summary>
public sealed class LookupProbe : Behaviour, IPointerDownHandler, IPointerClickHandler
{
    public EventsCard? m_card;

    /// <summary>Takes the press, so the column does not scroll and the release counts as a click here.</summary>
    public void OnPointerDown(PointerEventData eventData)
    {
    }

    public void OnPointerClick(PointerEventData eventData) => m_card?.Probe(SceneObject);
}

/// <summary>The camera fit for this window and for common screen shapes, drawn as a screen with its bars.</summary>
public sealed class AutoFitCard : Behaviour
{
    public const float AREA_WIDTH = 520f;
    public const float AREA_HEIGHT = 330f;

    public CameraAutoFit? m_fit;
    public Camera? m_camera;
    public RectTransform? m_screen;
    public RectTransform? m_view;
    public Text? m_readout;

    private string m_preset = "This window";
    private int m_width;
    private int m_height;

    public Rect Viewport { get; private set; }

    public void ThisWindow()
    {
        m_preset = "This window";
        m_width = 0;
        m_height = 0;
        Redraw();
    }

    public void Preset(string name, int width, int height)
    {
        m_preset = name;
        m_width = width;
        m_height = height;
        Redraw();
    }

    protected override void Start() => Redraw();

    private void Redraw()
    {
        int w, h;
        if (m_width == 0 && m_fit != null && m_camera != null)
        {
            // The component itself, on a camera that draws nothing, fitted to this window.
            m_fit.Fit(m_camera);
            Viewport = m_camera.Rect;
            w = World.Screen.Width;
            h = World.Screen.Height;
        }
        else
        {
            w = Math.Max(1, m_width);
            h = Math.Max(1, m_height);
            Viewport = CameraAutoFit.ViewportFor(w, h);
        }

        var scale = MathF.Min(AREA_WIDTH / w, AREA_HEIGHT / h);
        var size = new Vector2(w * scale, h * scale);
        if (m_screen != null)
        {
            m_screen.SizeDelta = size;
        }

        if (m_view != null)
        {
            var v = Viewport;
            m_view.SizeDelta = new Vector2(v.Width * size.X, v.Height * size.Y);
            m_view.AnchoredPosition = new Vector2((v.X + (v.Width / 2f) - 0.5f) * size.X, (v.Y + (v.Height / 2f) - 0.5f) * size.Y);
        }

        if (m_readout != null)
        {
            var v = Viewport;
            m_readout.Value = string.Format(CultureInfo.InvariantCulture, "{0}, {1} × {2}\nviewport x {3:0.00}  y {4:0.00}  w {5:0.00}  h {6:0.00}", m_preset, w, h, v.X, v.Y, v.Width, v.Height);
        }
    }
}

/// <summary>
/// The two editing tools, shown with what they would do in the editor: the template painter's brush
/// scatters copies inside its circle without overlaps, at its density and within its attempts, and the
/// box matcher fits a box collider to its meshes' bounds.
/// </summary>
public sealed class EditToolsCard : Behaviour, IPointerDownHandler, IPointerClickHandler
{
    public const float DOT = 34f;

    public TemplatePainter? m_painter;
    public RectTransform? m_canvasArea;
    public RectTransform? m_shape;
    public RectTransform? m_box;
    public Text? m_readout;

    private readonly List<Image> m_dots = new();

    public int Painted => m_dots.Count;

    /// <summary>Takes the press, so the column does not scroll and the release paints here.</summary>
    public void OnPointerDown(PointerEventData eventData)
    {
    }

    /// <summary>A press on the painting area: one stroke of the brush where it landed.</summary>
    public void OnPointerClick(PointerEventData eventData)
    {
        if (m_canvasArea == null)
        {
            return;
        }

        var rect = m_canvasArea.ScreenRect;
        var scale = SceneObject.GetComponentInParent<Canvas>()?.ScaleFactor ?? 1f;
        Paint((eventData.Position - rect.Center) / scale);
    }

    /// <summary>
    /// One brush stroke at <paramref name="centre"/> (canvas units from the area's centre): up to density
    /// copies at random points of the brush circle, each tried at most maxSpawnAttempts times, dropped
    /// when it would overlap an earlier one (unless overlaps are allowed).
    /// </summary>
    public void Paint(Vector2 centre)
    {
        if (m_painter == null || m_canvasArea == null)
        {
            return;
        }

        var radius = m_painter.size * 60f;
        var area = m_canvasArea.SizeDelta / 2f;
        var made = 0;
        for (var i = 0; i < m_painter.density; i++)
        {
            for (var attempt = 0; attempt < m_painter.maxSpawnAttempts; attempt++)
            {
                var p = centre + (Rng.InsideUnitCircle * radius);
                p = Vector2.Clamp(p, -area + new Vector2(DOT / 2f), area - new Vector2(DOT / 2f));
                if (!m_painter.allowOverlap && m_dots.Any(d => Vector2.Distance(d.RectTransform!.AnchoredPosition, p) < DOT))
                {
                    continue;
                }

                var dot = UIFactory.CreateImage(m_canvasArea.SceneObject, "Painted", m_dots.Count % 2 == 0 ? Palette.Strawberry : Palette.Mint, 0f, ShowcaseUI.Cached("coin", () => ShapeSprites.Circle(128)));
                dot.RaycastTarget = false;
                dot.RectTransform!.Place(new Vector2(0.5f, 0.5f), new Vector2(DOT, DOT), p);
                m_dots.Add(dot);
                m_painter.spawnedChildren.Add(dot.SceneObject);
                made++;
                break;
            }
        }

        Show(made);
    }

    public void ClearPaint()
    {
        foreach (var dot in m_dots)
        {
            SceneObject.Destroy(dot.SceneObject);
        }

        m_dots.Clear();
        m_painter?.spawnedChildren.Clear();
        Show(0);
    }

    public void BrushSize(float delta)
    {
        if (m_painter != null)
        {
            m_painter.size = Math.Clamp(m_painter.size + delta, 0.5f, 3f);
            Show(0);
        }
    }

    /// <summary>What the box matcher does: the box takes the size and place of the shape's bounds.</summary>
    public void FitBox()
    {
        if (m_box != null && m_shape != null)
        {
            m_box.SizeDelta = m_shape.SizeDelta + new Vector2(8f, 8f);
            m_box.AnchoredPosition = m_shape.AnchoredPosition;
        }
    }

    public void MessBox()
    {
        if (m_box != null && m_shape != null)
        {
            m_box.SizeDelta = new Vector2(Rng.Range(60f, 140f), Rng.Range(60f, 140f));
            m_box.AnchoredPosition = m_shape.AnchoredPosition + new Vector2(Rng.Range(-40f, 40f), Rng.Range(-30f, 30f));
        }
    }

    protected override void Start()
    {
        MessBox();
        Show(0);
    }

    private void Show(int made)
    {
        if (m_readout != null && m_painter != null)
        {
            m_readout.Value = string.Format(CultureInfo.InvariantCulture, "brush size {0:0.0}, density {1}, {2} attempts each, no overlaps\nlast stroke painted {3}, {4} in all", m_painter.size, m_painter.density, m_painter.maxSpawnAttempts, made, m_dots.Count);
        }
    }
}

/// <summary>The small scene the scenes card loads on top: a banner along the bottom of the window.</summary>
public static class ShowcaseBannerScene
{
    public static void Build()
    {
        var canvas = UIFactory.CreateCanvas("BannerCanvas", sortingOrder: 5);
        var banner = UIFactory.CreateImage(canvas.SceneObject, "Banner", Palette.Cocoa with { A = 0.88f }, 0f);
        banner.RaycastTarget = false;
        banner.RectTransform!.AnchorMin = Vector2.Zero;
        banner.RectTransform.AnchorMax = new Vector2(1f, 0f);
        banner.RectTransform.Pivot = new Vector2(0.5f, 0f);
        banner.RectTransform.SizeDelta = new Vector2(0f, 110f);
        banner.RectTransform.AnchoredPosition = Vector2.Zero;
        ShowcaseUI.Label(banner.SceneObject, "Text", "This banner is the \"ShowcaseBanner\" scene, loaded on top.", 36, Color.White, new Vector2(0.5f, 0.5f), new Vector2(1040f, 90f), Vector2.Zero, bold: true);
    }
}
