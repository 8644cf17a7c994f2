/*
 * Turns the edited level into coloured meshes lying on the tray and into the goal picture.
 * BuildOverlay must run first, as it creates the layers and the image that the other methods fill.
 * DrawOverlay then empties the shared builders, adds the shapes for volumes, outlines, handles and
 * marks, and copies them into the meshes, while RefreshPicture renders only when the drawable
 * level has changed. Both take their level from Drawable, which leaves unfinished outlines out.
 */
using Crumbwick.Engine.Rendering;
using Crumbwick.Engine.UI;
using Crumbwick.Game.Content;
using Crumbwick.Game.Content.Levels;

namespace Crumbwick.Tools.Editor;

/// <summary>
/// What the editor draws of the level: the overlay meshes flat on the tray (volumes, outlines, points,
/// handles, the selection and the problem's mark) and the goal picture, both rebuilt from the edit.
/// </summary>
public sealed partial class EditorView
{
    /// <summary>Height of the overlay above the tray's top (world units).</summary>
    public const float OVERLAY_HEIGHT = 0.06f;

    /// <summary>
    /// Keyed by layer name. DrawOverlay looks layers up by the same names, so a renamed layer has
    /// to be changed in both places.
    /// </summary>
    private readonly Dictionary<string, (MeshFilter Filter, MeshBuilder Builder)> m_layers = new();
    private SceneObject m_overlay = null!;
    private Image m_picture = null!;
    private int m_pictureRevision = -1;
    /// <summary>
    /// Starts as null, which no key equals, so the first refresh always sets the picture's
    /// visibility.
    /// </summary>
    private string? m_pictureKey;

    /// <summary>The overlay's mesh layers on the tray, one material each, and the goal picture in the top right corner.</summary>
    private void BuildOverlay(SceneObject top)
    {
        m_overlay = new SceneObject("EditorOverlay");
        foreach (var (name, colour) in new[]
        {
            ("Volumes.Good", new Color(0.25f, 0.75f, 0.35f, 0.55f)),
            ("Volumes.Bad", new Color(0.9f, 0.2f, 0.2f, 0.55f)),
            ("Outlines", Palette.Cocoa with { A = 0.9f }),
            ("Active", Palette.Strawberry),
            ("HandleLines", Palette.Mint),
            ("Handles", Palette.Mint),
            ("Points", Color.White),
            ("Selection", Palette.Butter),
            ("Problem", new Color(0.9f, 0.1f, 0.1f, 0.9f)),
        })
        {
            var o = new SceneObject(name);
            o.Transform.SetParent(m_overlay.Transform, false);
            // The count grows with each layer added, so the layers are stacked 0.004 apart in list
            // order: the first lies at 0.06, the second at 0.064, the ninth at 0.092. At one
            // shared height overlapping layers would flicker.
            o.Transform.LocalPosition = new Vector3(0f, OVERLAY_HEIGHT + (m_layers.Count * 0.004f), 0f);
            var filter = o.AddComponent<MeshFilter>();
            filter.Mesh = new Mesh { Name = name };
            o.AddComponent<MeshRenderer>().SharedMaterial = new Material(Material.UnlitTransparent) { Name = "Editor " + name, Color = colour, Cull = CullMode.Off };
            m_layers[name] = (filter, new MeshBuilder());
        }

        m_picture = UIFactory.CreateImage(top, "GoalPicture", Color.White, 24f);
        m_picture.RectTransform!.Place(new Vector2(1f, 1f), new Vector2(300f, 300f), new Vector2(-24f, -24f), new Vector2(1f, 1f));
    }

    /// <summary>The level with only the outlines that have segments, so a half-made outline does not stop the picture or the volumes.</summary>
    private LevelDefinition? Drawable()
    {
        // The removals below work on a clone, so the level being edited keeps its half-made
        // outlines.
        var level = m_editor.Level.Clone();
        var empty = level.Outlines.Where(o => o.Segments.Count == 0).Select(o => o.Name).ToHashSet();
        level.Outlines.RemoveAll(o => empty.Contains(o.Name));
        foreach (var stage in level.Stages)
        {
            // A stage must not go on naming an outline that was just removed. The stage itself
            // stays, even if no path is left in it.
            stage.Paths.RemoveAll(empty.Contains);
        }

        return level.Outlines.Count == 0 || level.Stages.Count == 0 ? null : level.ToDefinition();
    }

    private void DrawOverlay()
    {
        // The builders live as long as the layers, so without this the shapes of the last drawing
        // would stay and pile up.
        foreach (var (_, builder) in m_layers.Values)
        {
            builder.Clear();
        }

        var definition = Drawable();
        if (definition != null && m_editor.ShowVolumes)
        {
            foreach (var v in JudgeVolumeLayout.Compute(definition))
            {
                Disc(m_layers[v.Good ? "Volumes.Good" : "Volumes.Bad"].Builder, v.Position, v.Radius, 16);
            }
        }

        for (var o = 0; o < m_editor.Level.Outlines.Count; o++)
        {
            var outline = m_editor.Level.Outlines[o];
            var builder = m_layers[o == m_editor.ActiveOutline ? "Active" : "Outlines"].Builder;
            if (outline.Segments.Count > 0)
            {
                Ribbon(builder, PathGeometry.Flatten(outline.ToDefinition()).Points, outline.Closed, 0.14f);
            }
        }

        // The stroke still being drawn is not an outline of the level yet, so it is added to the
        // active layer separately.
        Ribbon(m_layers["Active"].Builder, m_editor.Stroke, false, 0.12f);

        var points = m_layers["Points"].Builder;
        var handles = m_layers["Handles"].Builder;
        var lines = m_layers["HandleLines"].Builder;
        foreach (var (handle, at) in m_editor.Handles())
        {
            var outline = m_editor.Level.Outlines[handle.Outline];
            switch (handle.Kind)
            {
                case HandleKind.Point:
                    Square(points, at, 0.17f);
                    break;
                case HandleKind.BezierControl:
                {
                    var anchors = outline.Points;
                    // Control 0 belongs to the point at the segment's start, the other control to
                    // the point at its end: in segment 2 they are tied to points 2 and 3.
                    var anchor = handle.Control == 0 ? anchors[handle.Index] : anchors[handle.Index + 1];
                    Ribbon(lines, new[] { anchor, at }, false, 0.05f);
                    Diamond(handles, at, 0.2f);
                    break;
                }

                default:
                    Diamond(handles, at, 0.16f);
                    break;
            }
        }

        // Without a match FirstOrDefault can give a default entry instead of null, so the handle
        // is compared once more before its position is used.
        if (m_editor.Selection is { } selected && m_editor.Handles().FirstOrDefault(h => h.Handle == selected) is { } sel && sel.Handle == selected)
        {
            Square(m_layers["Selection"].Builder, sel.Position, 0.26f);
        }

        if (m_editor.Problem?.Position is { } problemAt)
        {
            Ring(m_layers["Problem"].Builder, problemAt, 0.55f, 0.1f);
        }

        // Layers that got no shapes are filled too, which is what wipes their earlier mesh.
        foreach (var (filter, builder) in m_layers.Values)
        {
            builder.Fill(filter.Mesh!);
        }
    }

    private void RefreshPicture()
    {
        // Recorded before the key is compared, so an edit that leaves the picture as it was also
        // counts as seen.
        m_pictureRevision = m_editor.Revision;
        var definition = Drawable();
        // The level's written text serves as the key: edits that do not alter the drawable level,
        // such as starting an empty outline, give the same text and skip the rendering.
        var key = definition == null ? string.Empty : LevelWriter.Write(EditorLevel.FromDefinition(definition));
        if (key == m_pictureKey)
        {
            return;
        }

        m_pictureKey = key;
        m_picture.SceneObject.SetActive(definition != null);
        if (definition != null)
        {
            m_picture.Sprite = ReferencePictureRenderer.Render(definition);
        }
    }

    // ----- overlay geometry (flat on the tray, y up) -----

    private static Vector3 At(Vector2 p) => new(p.X, 0f, p.Y);

    private static void Ribbon(MeshBuilder b, IReadOnlyList<Vector2> points, bool closed, float width)
    {
        var half = width * 0.5f;
        // A closed line of more than two points gets one extra step, whose index wraps to the
        // start: with 4 points, i = 4 joins point 3 to point 0. Fewer than two points draw
        // nothing.
        var count = points.Count + (closed && points.Count > 2 ? 1 : 0);
        for (var i = 1; i < count; i++)
        {
            var p0 = points[i - 1];
            var p1 = points[i % points.Count];
            var t = p1 - p0;
            // Points closer than 0.0001 have no usable direction; normalising a zero vector would
            // put NaN into the mesh.
            if (t.LengthSquared() < 1e-8f)
            {
                continue;
            }

            var n = Vector2.Normalize(new Vector2(-t.Y, t.X)) * half;
            // Each piece reaches a quarter of the width past both its ends, 0.035 for a width of
            // 0.14, so that neighbours overlap and corners show less of a gap.
            var along = Vector2.Normalize(t) * half * 0.5f;
            b.AddQuad(At(p0 - n - along), At(p0 + n - along), At(p1 + n + along), At(p1 - n + along), Vector3.UnitY);
        }
    }

    private static void Square(MeshBuilder b, Vector2 c, float half) =>
        b.AddQuad(At(c + new Vector2(-half, -half)), At(c + new Vector2(-half, half)), At(c + new Vector2(half, half)), At(c + new Vector2(half, -half)), Vector3.UnitY);

    private static void Diamond(MeshBuilder b, Vector2 c, float r) =>
        b.AddQuad(At(c + new Vector2(0f, -r)), At(c + new Vector2(-r, 0f)), At(c + new Vector2(0f, r)), At(c + new Vector2(r, 0f)), Vector3.UnitY);

    private static void Disc(MeshBuilder b, Vector2 c, float r, int segments)
    {
        var centre = b.AddVertex(At(c), Vector3.UnitY, new Vector2(0.5f, 0.5f));
        var first = -1;
        var previous = -1;
        for (var i = 0; i <= segments; i++)
        {
            var a = 2f * MathF.PI * i / segments;
            // The last step reuses the first rim vertex to close the disc, so 16 segments need 17
            // vertices, the centre included.
            var v = i == segments ? first : b.AddVertex(At(c + (new Vector2(MathF.Cos(a), MathF.Sin(a)) * r)), Vector3.UnitY, Vector2.Zero);
            if (i == 0)
            {
                first = v;
            }
            else
            {
                b.AddTriangle(centre, previous, v, Vector3.UnitY);
            }

            previous = v;
        }
    }

    private static void Ring(MeshBuilder b, Vector2 c, float r, float width)
    {
        // 32 points, each π/16 further on, make one full turn; Ribbon joins the last to the first.
        var points = Enumerable.Range(0, 32).Select(i => c + (new Vector2(MathF.Cos(i * MathF.PI / 16f), MathF.Sin(i * MathF.PI / 16f)) * r)).ToArray();
        Ribbon(b, points, true, width);
    }
}
