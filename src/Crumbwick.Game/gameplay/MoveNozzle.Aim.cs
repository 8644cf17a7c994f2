using Crumbwick.Engine.Platform;
using Crumbwick.Engine.Rendering;
using Crumbwick.Engine.Storage;
using Crumbwick.Game.Content.Levels;

/// <summary>
/// How far a drag takes the nozzle, measured against the tray as it is drawn, and the desktop mouse's
/// way of steering: the nozzle heads for the point of the tray under the pointer while the button is up
/// (no dough) and down (piping), and a press pipes as soon as the nozzle is over the point pressed.
/// A finger and a scripted pointer have no position while they are up, so they keep the relative drag
/// and the hold delay.
/// </summary>
public sealed partial class MoveNozzle
{
    /// <summary>
    /// Preference (int): 1 (the default) lets a hovering desktop mouse aim the nozzle; 0 gives it the
    /// finger's relative drag with the hold delay.
    /// </summary>
    public const string MOUSE_AIM_KEY = "NozzleMouseAim";

    /// <summary>
    /// World units across the tray's centre that the game's camera, at rest, shows over the width of a
    /// tall 540 × 960 window: the drag measure the sensitivity scales (one drag width), so a drag over the
    /// same stretch of the drawn tray moves the nozzle as far in any window, landscape or portrait.
    /// </summary>
    public const float REFERENCE_DRAG_WIDTH = 19.3684f;

    static MoveNozzle() => StaticState.Register(() => PipesAsFirstReplayFormat = false);

    /// <summary>
    /// The nozzle follows the rules of the game that wrote replay format 1, so such a replay plays back as
    /// it was piped: drags are measured in screen widths (not against the drawn tray), and the press that
    /// starts the game on the start screen's touch area may pipe. Set by the replay player; cleared with
    /// the run's other static state.
    /// </summary>
    public static bool PipesAsFirstReplayFormat { get; set; }

    /// <summary>Height of the tray's top, the plane the pointer aims at.</summary>
    public const float AIM_PLANE_HEIGHT = 0f;

    /// <summary>How near the nozzle must be to the point pressed for an aiming press to pipe, in nozzle radii.</summary>
    public const float AIM_START_REACH = 0.5f;

    /// <summary>The aim marker shows while the nozzle is farther than this from where it is heading (world units), fully from twice it.</summary>
    public const float AIM_MARKER_DISTANCE = 0.35f;

    /// <summary>The marker on the tray where the nozzle is heading; drawn halfway towards the camera like the reticule.</summary>
    public Transform? m_aimMarker;

    private Vector3? m_aimPoint;
    private SpriteRenderer? m_aimMarkerRenderer;
    private float m_aimMarkerAlpha = 1f;

    /// <summary>Where the nozzle is heading this frame (the tray under an aiming mouse), or none while it follows a drag.</summary>
    public Vector3? AimPoint => m_aimPoint;

    /// <summary>
    /// Pixels of drag that make one drag width (<see cref="REFERENCE_DRAG_WIDTH"/> world units across the
    /// tray as the camera draws it): the screen width in a tall 540 × 960 window, about a third of it in
    /// a landscape 1366 × 768 one. Without a camera (and for a replay of format 1, see
    /// <see cref="PipesAsFirstReplayFormat"/>) it is the screen width; 0 when the screen has no size.
    /// </summary>
    public float DragWidthPixels()
    {
        var width = Crumbwick.Engine.Input.Screen.Width;
        var height = Crumbwick.Engine.Input.Screen.Height;
        if (width <= 0 || height <= 0)
        {
            return 0f;
        }

        var camera = m_camera ?? Camera.Main;
        if (camera == null || PipesAsFirstReplayFormat)
        {
            return width;
        }

        var centre = new Vector3(0f, AIM_PLANE_HEIGHT, 0f);
        var a = camera.WorldToScreenPoint(centre);
        var b = camera.WorldToScreenPoint(centre + Vector3.UnitX);
        var perUnit = new Vector2(b.X - a.X, b.Y - a.Y).Length();
        return a.Z > 0f && float.IsFinite(perUnit) && perUnit > 0f ? perUnit * REFERENCE_DRAG_WIDTH : width;
    }

    /// <summary>The pointer hovers (a desktop mouse) and the player has not turned aiming off.</summary>
    public static bool AimsAtPointer() => Input.PointerHovers && MouseAimOn;

    /// <summary>The player's setting (<see cref="MOUSE_AIM_KEY"/>): a hovering mouse aims the nozzle.</summary>
    public static bool MouseAimOn => Preferences.GetInt(MOUSE_AIM_KEY, 1) == 1;

    /// <summary>The point of the tray's plane under the pointer, kept on the tray; none when the pointer's ray misses the plane.</summary>
    private Vector3? AimPointUnderPointer()
    {
        var camera = m_camera ?? Camera.Main;
        if (camera == null || Crumbwick.Engine.Input.Screen.Width <= 0 || Crumbwick.Engine.Input.Screen.Height <= 0)
        {
            return null;
        }

        var ray = camera.ScreenPointToRay(Input.PointerPosition);
        if (ray.Direction.Y > -1e-4f)
        {
            return null;
        }

        var hit = ray.Origin + (ray.Direction * ((AIM_PLANE_HEIGHT - ray.Origin.Y) / ray.Direction.Y));
        var flat = new Vector2(hit.X, hit.Z);
        if (!float.IsFinite(flat.X) || !float.IsFinite(flat.Y))
        {
            return null;
        }

        if (flat.Length() > BakerySet.TRAY_INNER_RADIUS)
        {
            flat = Vector2.Normalize(flat) * BakerySet.TRAY_INNER_RADIUS;
        }

        return new Vector3(flat.X, AIM_PLANE_HEIGHT, flat.Y);
    }

    /// <summary>
    /// Heads for <paramref name="aim"/> within the speed and acceleration limits: the velocity asked for
    /// points at it, no faster than the top speed, than braking at the acceleration limit allows to stop
    /// on it, or than reaches it within this frame; then it is steered as a drag's would be.
    /// </summary>
    private void Aim(Vector3 aim, float dt)
    {
        if (dt > 0f)
        {
            var p = MovementNode.Position;
            var offset = new Vector3(aim.X - p.X, aim.Z - p.Z, 0f);
            var distance = offset.Length();
            var speed = MathF.Min(m_maxNozzleSpeed, MathF.Min(MathF.Sqrt(2f * MathF.Max(0f, m_maxNozzleAcceleration) * distance), distance / dt));
            Steer(VectorMath.Normalized(offset) * speed, dt);
        }

        DoughController.Instance!.SetNozzlePos(MovementNode.Position);
    }

    /// <summary>The nozzle is over the point (within half its radius), where piping it would start.</summary>
    private bool IsOver(Vector3 aim)
    {
        var p = MovementNode.Position;
        return Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(aim.X, aim.Z)) <= MathF.Max(0.05f, AIM_START_REACH * m_nozzleRadius);
    }

    /// <summary>Shows the aim marker over the point the nozzle is heading for, while the nozzle is on its way there.</summary>
    private void PlaceAimMarker(Vector3? aim)
    {
        if (m_aimMarker == null)
        {
            return;
        }

        var p = MovementNode.Position;
        var distance = aim is { } a ? Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(a.X, a.Z)) : 0f;
        var shown = aim != null && m_canPipe && m_nozzleIsDown && !m_reticuleHidden && distance > AIM_MARKER_DISTANCE;
        m_aimMarker.SceneObject.SetActive(shown);
        if (!shown)
        {
            return;
        }

        m_aimMarker.Position = HalfwayToCamera(aim!.Value);
        if (m_aimMarkerRenderer == null)
        {
            m_aimMarkerRenderer = m_aimMarker.SceneObject.GetComponent<SpriteRenderer>();
            m_aimMarkerAlpha = m_aimMarkerRenderer?.Color.A ?? 1f;
        }

        if (m_aimMarkerRenderer != null)
        {
            var fade = Math.Clamp((distance - AIM_MARKER_DISTANCE) / AIM_MARKER_DISTANCE, 0f, 1f);
            m_aimMarkerRenderer.Color = m_aimMarkerRenderer.Color with { A = m_aimMarkerAlpha * fade };
        }
    }
}
