using Crumbwick.Engine.Rendering;
using Crumbwick.Engine.UI;

namespace Crumbwick.Game.Album;

/// <summary>
/// The large album photo's spot marks: a "Show spots" button on the photo lays the marks of the end of
/// that level (the same as the star card showed: reached, missed, bad spot touched) over the cake, and
/// takes them off again. Photos whose sidecar keeps no spots show no button.
/// </summary>
public sealed class AlbumSpotOverlay : Behaviour
{
    public const string SHOW_LABEL = "Show spots";
    public const string HIDE_LABEL = "Hide spots";

    /// <summary>Mark sizes as a share of the photo's side.</summary>
    public const float REACHED_SIZE = 0.04f;
    public const float FAULT_SIZE = 0.06f;

    public RectTransform? m_marks;
    public Button? m_toggle;
    public Text? m_toggleLabel;
    public SpotArt.Set? m_sprites;

    private AlbumEntry? m_entry;
    private bool m_shown;

    /// <summary>The marks are laid over the photo now.</summary>
    public bool MarksShown => m_shown;

    /// <summary>The overlay on <paramref name="photo"/>: a layer for the marks and the toggle in the photo's bottom-right corner.</summary>
    public static AlbumSpotOverlay Create(Image photo)
    {
        var overlay = photo.SceneObject.AddComponent<AlbumSpotOverlay>();
        overlay.m_marks = UIFactory.CreateElement(photo.SceneObject, "SpotMarks");
        var toggle = UIFactory.CreateButton(photo.SceneObject, "SpotsButton", SHOW_LABEL, overlay.Toggle, Crumbwick.Game.Content.Palette.Cream with { A = 0.92f }, Crumbwick.Game.Content.Palette.Cocoa, 36, 40f);
        toggle.GetComponent<RectTransform>()!.Place(new Vector2(1f, 0f), new Vector2(300f, 84f), new Vector2(-18f, 18f), new Vector2(1f, 0f));
        overlay.m_toggle = toggle;
        overlay.m_toggleLabel = toggle.SceneObject.GetComponentInChildren<Text>();
        overlay.m_sprites = SpotArt.Shared;
        toggle.SceneObject.SetActive(false);
        return overlay;
    }

    /// <summary>A new photo shown large: its marks off, the button there when it has spots.</summary>
    public void Show(AlbumEntry? entry)
    {
        m_entry = entry;
        SetShown(false);
        m_toggle?.SceneObject.SetActive(entry?.Spots is { Count: > 0 });
    }

    public void Toggle() => SetShown(!m_shown && m_entry?.Spots is { Count: > 0 });

    private void SetShown(bool shown)
    {
        m_shown = shown;
        if (m_toggleLabel != null)
        {
            m_toggleLabel.Value = shown ? HIDE_LABEL : SHOW_LABEL;
        }

        if (m_marks == null)
        {
            return;
        }

        foreach (var child in m_marks.Transform.Children.ToArray())
        {
            SceneObject.Destroy(child.SceneObject);
        }

        if (!shown || m_entry?.Spots == null)
        {
            return;
        }

        // Reached spots first, so the faults are drawn over them.
        foreach (var spot in m_entry.Spots.OrderBy(s => s.Kind == SpotResult.Reached ? 0 : 1))
        {
            if (spot.Kind is not { } kind || !(spot.X is >= 0f and <= 1f) || !(spot.Y is >= 0f and <= 1f))
            {
                continue;
            }

            var image = UIFactory.CreateImage(m_marks.SceneObject, kind.ToString(), Color.White, 0f, m_sprites?.For(kind));
            image.RaycastTarget = false;
            var side = kind == SpotResult.Reached ? REACHED_SIZE : FAULT_SIZE;
            var rect = image.RectTransform!;
            // Anchored at the spot's fraction of the photo (rows counted from the top), sized by the photo.
            rect.AnchorMin = new Vector2(spot.X - (side / 2f), 1f - spot.Y - (side / 2f));
            rect.AnchorMax = new Vector2(spot.X + (side / 2f), 1f - spot.Y + (side / 2f));
            rect.OffsetMin = Vector2.Zero;
            rect.OffsetMax = Vector2.Zero;
        }
    }
}
