using Crumbwick.Engine.Rendering;
using Crumbwick.Engine.UI;

/// <summary>
/// Shows, once a level is over, what the hidden judging made of the piping: a mark over every good spot
/// (reached or missed) and every bad spot dough touched, placed each frame over the spot as the tray
/// turns. It lives in the star card's sequence, so it appears with the stars and never during play.
/// The marks are drawn on the screen, not in the scene: they are never hidden by the dough, and the
/// album's photo of the cake stays clean (it keeps the spots beside the photo instead).
/// </summary>
public sealed class SpotDisplay : Behaviour
{
    /// <summary>Seconds after the stars appear before the first mark pops in, and between marks.</summary>
    public const float APPEAR_AT = 0.3f;
    public const float APPEAR_STAGGER = 0.025f;
    public const float POP_LENGTH = 0.25f;

    /// <summary>Mark sizes in canvas units (the 1080 × 1920 reference): reached spots smaller, the faults larger.</summary>
    public const float REACHED_SIZE = 46f;
    public const float FAULT_SIZE = 70f;

    public SpotArt.Set? m_sprites;

    private readonly List<Mark> m_marks = new();
    private float m_time;

    /// <summary>One mark: the spot's volume it follows and its image.</summary>
    public sealed record Mark(SpotResult Result, Transform Volume, Image Image, float Delay);

    /// <summary>The marks shown now, reached spots first so the faults are drawn over them.</summary>
    public IReadOnlyList<Mark> Marks => m_marks;

    /// <summary>A full-screen layer for the marks under <paramref name="parent"/>, with the run's shared marks.</summary>
    public static SpotDisplay Create(SceneObject parent)
    {
        var layer = UIFactory.CreateElement(parent, "Spots").SceneObject;
        var display = layer.AddComponent<SpotDisplay>();
        display.m_sprites = SpotArt.Shared;
        return display;
    }

    protected override void OnEnable()
    {
        Clear();
        m_time = 0f;
        var judge = JudgingSystemManager.Instance;
        if (judge == null)
        {
            return;
        }

        var spots = judge.Spots().OrderBy(s => s.Result == SpotResult.Reached ? 0 : 1).ToList();
        for (var i = 0; i < spots.Count; i++)
        {
            var (volume, result) = spots[i];
            var image = UIFactory.CreateImage(SceneObject, result.ToString(), Color.White, 0f, m_sprites?.For(result));
            image.RaycastTarget = false;
            var size = result == SpotResult.Reached ? REACHED_SIZE : FAULT_SIZE;
            image.RectTransform!.Place(Vector2.Zero, new Vector2(size, size), Vector2.Zero, new Vector2(0.5f, 0.5f));
            image.Transform.LocalScale = new Vector3(0f, 0f, 1f);
            m_marks.Add(new Mark(result, volume.Transform, image, APPEAR_AT + (i * APPEAR_STAGGER)));
        }

        Place();
    }

    protected override void OnDisable() => Clear();

    protected override void LateUpdate()
    {
        m_time += Time.DeltaTime;
        Place();
    }

    /// <summary>Each mark over its spot as the camera sees it now (the tray turns), popping in after its delay.</summary>
    private void Place()
    {
        var camera = Camera.Main;
        var canvas = SceneObject.GetComponentInParent<Canvas>();
        if (camera == null || canvas == null)
        {
            return;
        }

        var scale = MathF.Max(1e-3f, canvas.ScaleFactor);
        foreach (var mark in m_marks)
        {
            if (mark.Volume.SceneObject.IsDestroyed || mark.Image.IsDestroyed)
            {
                continue;
            }

            var screen = camera.WorldToScreenPoint(mark.Volume.Position);
            var visible = screen.Z > 0f;
            mark.Image.SceneObject.SetActive(visible);
            if (!visible)
            {
                continue;
            }

            mark.Image.RectTransform!.AnchoredPosition = new Vector2(screen.X, screen.Y) / scale;
            var t = Math.Clamp((m_time - mark.Delay) / POP_LENGTH, 0f, 1f);
            // A little overshoot, then settled.
            var s = t < 0.7f ? t / 0.7f * 1.2f : 1.2f - ((t - 0.7f) / 0.3f * 0.2f);
            mark.Image.Transform.LocalScale = new Vector3(s, s, 1f);
        }
    }

    private void Clear()
    {
        foreach (var mark in m_marks)
        {
            SceneObject.Destroy(mark.Image.SceneObject);
        }

        m_marks.Clear();
    }
}
