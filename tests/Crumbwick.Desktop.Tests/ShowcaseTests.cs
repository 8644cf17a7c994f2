/*
 * Builds a dense scene, runs it in the real window and leaves the screenshot in the temp folder
 * for viewing. Build makes the scene after the world exists and returns the two HUD images that
 * the test measures. After the run, pixels are read at places worked out from those images' screen
 * rectangles, which checks the radial and the straight fill; the other elements are there to be
 * looked at. Solid, Ring and FixWinding supply the meshes.
 */
using System.Numerics;
using Crumbwick.Engine;
using Crumbwick.Engine.Hosting;
using Crumbwick.Engine.Rendering;
using Crumbwick.Engine.Scenes;
using Crumbwick.Engine.Storage;
using Crumbwick.Engine.UI;
using Xunit.Abstractions;
using Color = Crumbwick.Engine.Rendering.Color;

namespace Crumbwick.Desktop.Tests;

/// <summary>
/// A game-like picture with every kind of drawing at once — a tray with a heat haze, piped rings that
/// cross-fade towards their baked colour, a reticule of sprites, a dashed template line, and a HUD with a
/// gauge, a radial timer, stars and buttons — written to a PNG for people to look at.
/// </summary>
public sealed class ShowcaseTests(ITestOutputHelper output)
{
    [DisplayFact]
    public void Showcase_picture_draws_every_kind_of_element()
    {
        // The world has to be made before Build is called: the scene objects are never handed to
        // it, yet they must belong to it when the loop runs.
        var world = new World(new EngineOptions { Preferences = new MemoryPreferenceStore(), RandomSeed = 3 });
        var scene = Build();
        var path = Path.Combine(Path.GetTempPath(), "crumbwick-showcase.png");
        Assert.True(DesktopHost.TryCreate(new DesktopHostOptions { ScreenshotPath = path, ScreenshotFrames = 10, Audio = false }, out var host, out var error), error);
        GameLoop.Run(world, host!, maxFrames: 100);
        output.WriteLine($"screenshot: {host!.ScreenshotWritten}; paused at the end: {world.App.IsPaused}");
        // The file name is the same on each run and the picture is not deleted, so this check
        // keeps an older picture from being measured by mistake.
        Assert.Equal(path, host.ScreenshotWritten);

        using var shot = Png.Load(path);
        // The radial timer shows its filled part (top-right quarter, clockwise from the top) and not the rest.
        var timer = scene.Timer.RectTransform!.ScreenRect;
        // A quarter of the size along both axes is about 0.35 of the width from the centre, inside
        // the circle's radius of 0.5. Adding to y goes up, so this is the top-right quarter, and
        // the next point is its mirror image at the bottom left.
        var filled = shot.At((int)(timer.Center.X + (timer.Width * 0.25f)), (int)(timer.Center.Y + (timer.Height * 0.25f)));
        var empty = shot.At((int)(timer.Center.X - (timer.Width * 0.25f)), (int)(timer.Center.Y - (timer.Height * 0.25f)));
        // The numbers are the timer's colour #5CC28A as fractions: 5C is 92 / 255, about 0.36, and
        // C2 is 194 / 255, about 0.76. They must change along with the colour in Build.
        Assert.True(MathF.Abs(filled.G - 0.76f) < 0.05f && MathF.Abs(filled.R - 0.36f) < 0.05f, $"filled part {filled}");
        Assert.True(MathF.Abs(empty.R - 0.36f) > 0.3f, $"the unfilled part shows the background, not the timer: {empty}");
        // The gauge bar is filled to 60 % from the left.
        var gauge = scene.Gauge.RectTransform!.ScreenRect;
        var y = (int)gauge.Center.Y;
        // The samples at 30 % and 80 % of the width lie on either side of the 60 % fill edge, so
        // they must differ clearly.
        var left = shot.At((int)(gauge.X + (gauge.Width * 0.3f)), y);
        var right = shot.At((int)(gauge.X + (gauge.Width * 0.8f)), y);
        Assert.True(Math.Abs(left.R - right.R) + Math.Abs(left.G - right.G) + Math.Abs(left.B - right.B) > 0.3f, $"gauge fill {left} vs back {right}");
    }

    private static Showcase Build()
    {
        var cameraObject = new SceneObject("Camera") { Tag = Camera.MainCameraTag };
        cameraObject.Transform.Position = new Vector3(0f, 30f, -40f);
        // The camera stands 30 up and 40 back, and 36.87 degrees is the angle whose tangent is 30
        // / 40, so it looks at the origin from 50 units away.
        cameraObject.Transform.Rotation = Quat.Euler(36.87f, 0f, 0f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 42f;
        camera.BackgroundColor = Color.FromHex("#F6D8C4");
        camera.BackgroundTopColor = Color.FromHex("#FFF3E6");
        RenderSettings.AmbientSkyColor = new Color(0.75f, 0.72f, 0.78f);
        RenderSettings.AmbientGroundColor = new Color(0.5f, 0.42f, 0.4f);

        var sun = new SceneObject("Sun");
        sun.Transform.Rotation = Quat.Euler(55f, -30f, 0f);
        sun.AddComponent<Light>().Intensity = 0.95f;

        var trayMaterial = new Material(Material.Lit) { Color = Color.FromHex("#9AA7B4") };
        trayMaterial.SetFloat("_Glossiness", 0.6f);
        trayMaterial.SetFloat("_FogMaxHeight", 2f);
        Solid("Tray", MeshBuilder.Cylinder(16f, 1.2f, 64), trayMaterial, new Vector3(0f, -0.6f, 0f));
        var paper = new Material(Material.Lit) { Color = Color.FromHex("#FFFDF8") };
        // Raised by 0.02 so that the paper does not share a plane with a tray surface at y = 0,
        // where the two would flicker through each other.
        Solid("Paper", MeshBuilder.Disc(14.5f, 64), paper, new Vector3(0f, 0.02f, 0f));

        var dough = new Material(Material.Lit) { Color = Color.FromHex("#F4DDB0") };
        dough.SetColor("_Color2", Color.FromHex("#C8843E"));
        // Made from the dough material, so the dough's two colours have to be set before this
        // line; _CrossFade is then set on the baked one alone.
        var baked = new Material(dough);
        baked.SetFloat("_CrossFade", 1f);
        // The height equals the tube's radius, so the ring rests on y = 0. Its inner edge is at 7
        // - 1.1 = 5.9 and the smaller ring's outer edge at 3.2 + 1 = 4.2, so they stay apart.
        Solid("Ring", Ring(7f, 1.1f), dough, new Vector3(0f, 1.1f, 0f));
        Solid("BakedRing", Ring(3.2f, 1f), baked, new Vector3(0f, 1f, 0f));

        var template = new SceneObject("Template").AddComponent<LineRenderer>();
        template.Loop = true;
        // 48 points, 7.5 degrees apart, end at 352.5 degrees, and Loop closes the last gap. A
        // radius of 11 puts the line between the outer ring's edge at 8.1 and the paper's edge at
        // 14.5.
        template.SetPositions(Enumerable.Range(0, 48).Select(i => new Vector3(MathF.Cos(i * MathF.PI / 24f) * 11f, 0.1f, MathF.Sin(i * MathF.PI / 24f) * 11f)));
        template.StartWidth = template.EndWidth = 0.35f;
        template.StartColor = template.EndColor = new Color(0.3f, 0.55f, 0.95f, 0.55f);
        template.Alignment = LineAlignment.View;

        var reticule = new SceneObject("Reticule");
        reticule.Transform.Position = new Vector3(7f, 2.2f, -3f);
        var ring = reticule.AddComponent<SpriteRenderer>();
        ring.Sprite = ShapeSprites.Ring(128, 10f);
        ring.Color = new Color(1f, 1f, 1f, 0.85f);
        ring.Billboard = true;
        ring.Size = new Vector2(3f, 3f);
        var dot = new SceneObject("Dot");
        // Shares the ring's position, and both are billboards, so the dot stays in the middle of
        // the ring from any camera angle.
        dot.Transform.Position = reticule.Transform.Position;
        var dotRenderer = dot.AddComponent<SpriteRenderer>();
        dotRenderer.Sprite = ShapeSprites.SoftDot(64);
        dotRenderer.Color = new Color(1f, 0.45f, 0.4f, 0.9f);
        dotRenderer.Billboard = true;
        dotRenderer.Size = new Vector2(1.4f, 1.4f);

        var canvas = UIFactory.CreateCanvas("HUD");
        var top = UIFactory.CreateImage(canvas.SceneObject, "TopBar", new Color(1f, 1f, 1f, 0.85f), 40f);
        top.RectTransform!.Place(new Vector2(0.5f, 1f), new Vector2(1000f, 150f), new Vector2(0f, -40f), new Vector2(0.5f, 1f));
        top.SceneObject.AddComponent<Shadow>();
        var level = UIFactory.CreateText(top.SceneObject, "Level", "Level <color=#E8743B>12</color>", 64, Color.FromHex("#4A3A35"), TextAnchor.MiddleLeft);
        level.FontStyle = FontStyle.Bold;
        level.RectTransform!.OffsetMin = new Vector2(50f, 0f);

        var gaugeBack = UIFactory.CreateImage(canvas.SceneObject, "GaugeBack", new Color(0.25f, 0.2f, 0.2f, 0.25f), 24f);
        gaugeBack.RectTransform!.Place(new Vector2(0.5f, 1f), new Vector2(720f, 48f), new Vector2(-80f, -230f), new Vector2(0.5f, 1f));
        // A child of the background bar, so the part beyond the fill shows that bar; the test's
        // right-hand sample relies on this.
        var gauge = UIFactory.CreateImage(gaugeBack.SceneObject, "Gauge", Color.FromHex("#F2A541"), 24f);
        gauge.Type = ImageType.Filled;
        gauge.FillAmount = 0.6f;

        var timer = UIFactory.CreateImage(canvas.SceneObject, "Timer", Color.FromHex("#5CC28A"), 0f, ShapeSprites.Circle(128));
        timer.RectTransform!.Place(new Vector2(1f, 1f), new Vector2(110f, 110f), new Vector2(-60f, -200f), new Vector2(1f, 1f));
        timer.Type = ImageType.Filled;
        timer.FillMethod = FillMethod.Radial360;
        timer.FillOrigin = 2;
        // A quarter of the circle which, with the origin set above, covers the top right. The
        // test's two sample points depend on this amount and origin.
        timer.FillAmount = 0.25f;

        var stars = UIFactory.CreateElement(canvas.SceneObject, "Stars").Place(new Vector2(0.5f, 0.5f), new Vector2(600f, 200f), new Vector2(0f, 420f));
        for (var i = 0; i < 3; i++)
        {
            // The first two stars are gold and the third is a half-transparent white. The middle
            // one is larger, 190 against 150, and sits 20 higher.
            var star = UIFactory.CreateImage(stars.SceneObject, $"Star{i}", i < 2 ? Color.FromHex("#FFC83D") : new Color(1f, 1f, 1f, 0.5f), 0f, ShapeSprites.Star(128));
            star.RectTransform!.Place(new Vector2(0.5f, 0.5f), new Vector2(i == 1 ? 190f : 150f, i == 1 ? 190f : 150f), new Vector2((i - 1) * 190f, i == 1 ? 20f : 0f));
            star.SceneObject.AddComponent<Shadow>().EffectDistance = new Vector2(0f, -6f);
        }

        var hint = UIFactory.CreateText(canvas.SceneObject, "Hint", "Hold to pipe, <b>drag</b> to follow the <i>dotted</i> line", 44, Color.White, TextAnchor.MiddleCenter);
        hint.RectTransform!.Place(new Vector2(0.5f, 0f), new Vector2(900f, 140f), new Vector2(0f, 400f), new Vector2(0.5f, 0f));
        hint.SceneObject.AddComponent<Outline>().EffectColor = new Color(0.35f, 0.2f, 0.15f, 0.8f);

        var bake = UIFactory.CreateButton(canvas.SceneObject, "Bake", "Bake!", null, Color.FromHex("#E8743B"), Color.White, 72, 70f);
        bake.SceneObject.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(520f, 170f), new Vector2(0f, 150f), new Vector2(0.5f, 0f));
        bake.SceneObject.AddComponent<Shadow>().EffectDistance = new Vector2(0f, -10f);
        var undo = UIFactory.CreateButton(canvas.SceneObject, "Undo", "↶", null, Color.White, Color.FromHex("#4A3A35"), 72, 60f);
        undo.SceneObject.GetComponent<RectTransform>()!.Place(new Vector2(0f, 0f), new Vector2(150f, 150f), new Vector2(60f, 160f));
        // Replaces the label given to CreateButton, so the picture shows "<" on this button.
        undo.SceneObject.GetComponentInChildren<Text>()!.Value = "<";
        undo.SceneObject.AddComponent<Shadow>();
        var reset = UIFactory.CreateButton(canvas.SceneObject, "Reset", "×", null, Color.White, Color.FromHex("#4A3A35"), 80, 60f);
        reset.SceneObject.GetComponent<RectTransform>()!.Place(new Vector2(1f, 0f), new Vector2(150f, 150f), new Vector2(-60f, 160f));
        reset.SceneObject.AddComponent<Shadow>();
        return new Showcase(timer, gauge);
    }

    private static void Solid(string name, Mesh mesh, Material material, Vector3 position)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = position;
        obj.AddComponent<MeshFilter>().Mesh = mesh;
        obj.AddComponent<MeshRenderer>().SharedMaterial = material;
    }

    /// <summary>A torus lying flat: a piped ring of dough.</summary>
    private static Mesh Ring(float radius, float tube)
    {
        // The radius must not be zero: the ring's centre points would then have no direction, and
        // normalizing them would give NaN.
        var b = new MeshBuilder();
        const int Around = 64, Section = 16;
        // Both loops include their end value, so the first row and column are repeated at the
        // seam, with texture coordinates of 1 where the first have 0. That makes 65 × 17 = 1105
        // vertices.
        for (var i = 0; i <= Around; i++)
        {
            var a = i * 2f * MathF.PI / Around;
            var centre = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a)) * radius;
            var outward = Vector3.Normalize(centre);
            for (var j = 0; j <= Section; j++)
            {
                var s = j * 2f * MathF.PI / Section;
                // The normal turns around the tube: j = 0 points away from the ring's middle, j =
                // 4 straight up and j = 8 inwards.
                var n = (outward * MathF.Cos(s)) + (Vector3.UnitY * MathF.Sin(s));
                b.AddVertex(centre + (n * tube), n, new Vector2(i / (float)Around, j / (float)Section));
            }
        }

        for (var i = 0; i < Around; i++)
        {
            for (var j = 0; j < Section; j++)
            {
                // A row has Section + 1 = 17 vertices, so the next row starts 17 further on. For i
                // = 1 and j = 2 the corners are 19, 20, 36 and 37, giving triangles 19, 20, 37 and
                // 19, 37, 36.
                int i0 = (i * (Section + 1)) + j, i1 = i0 + 1, i2 = i0 + Section + 1, i3 = i2 + 1;
                var mesh = b;
                mesh.AddTriangle(i0, i1, i3, Vector3.Zero);
                mesh.AddTriangle(i0, i3, i2, Vector3.Zero);
            }
        }

        var result = b.ToMesh("Ring");
        // The triangles were added with a zero direction, so their facing is settled here, before
        // the mesh is handed out.
        FixWinding(result);
        return result;
    }

    /// <summary>Turns every triangle to face away from the tube's centre line (the ring above is built without directions).</summary>
    private static void FixWinding(Mesh mesh)
    {
        var v = mesh.VertexData;
        var n = mesh.NormalData;
        var t = mesh.Triangles;
        for (var i = 0; i < t.Length; i += 3)
        {
            var face = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            // The cross product's direction follows the corner order, and a negative dot product
            // means that it points against the vertex normals. Swapping two corners reverses it. A
            // face of (0, -1, 0) with normals adding up to (0, 3, 0) gives -3 and is turned; a
            // result of zero is left alone.
            if (Vector3.Dot(face, n[t[i]] + n[t[i + 1]] + n[t[i + 2]]) < 0f)
            {
                (t[i + 1], t[i + 2]) = (t[i + 2], t[i + 1]);
            }
        }

        mesh.SetTriangles(t);
    }

    /// <summary>
    /// Carries the images themselves, so the test can read their screen rectangles after the run,
    /// when the layout fits the real window.
    /// </summary>
    private sealed record Showcase(Image Timer, Image Gauge);
}
