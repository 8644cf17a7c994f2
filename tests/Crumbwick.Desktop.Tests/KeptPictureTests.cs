/*
 * Compares a picture built up piece by piece with one drawn from a complete scene. The first run
 * switches pieces on from the frame callback, reads the renderer's counters at frames 40, 150 and
 * 160, and recolours a material in between. The second run starts with the same pieces and the new
 * colour in place. Both runs build their world through Scene and save a screenshot into a
 * temporary folder, and the two images are then compared pixel by pixel.
 */
using System.Numerics;
using Crumbwick.Engine;
using Crumbwick.Engine.Hosting;
using Crumbwick.Engine.Rendering;
using Crumbwick.Engine.Scenes;
using Crumbwick.Engine.Storage;

namespace Crumbwick.Desktop.Tests;

/// <summary>The kept picture of the merged pieces grows as pieces settle, without being drawn again from scratch, and is drawn again when a merged material changes.</summary>
public sealed class KeptPictureTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for a test and disposes it afterwards, so the
    /// folder lives as long as one test.
    /// </summary>
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("crumbwick-kept-");

    public void Dispose() => _folder.Delete(recursive: true);

    [DisplayFact]
    public void Pieces_that_fill_batches_or_bring_a_new_material_are_added_to_the_picture_a_changed_material_redraws_it_and_it_matches_a_fresh_one()
    {
        var grown = Path.Combine(_folder.FullName, "grown.png");
        var fresh = Path.Combine(_folder.FullName, "fresh.png");

        // Dense spheres: a few fill one merged batch, so twelve of them make several batches; the later
        // ones bring a second material.
        var (world, pieces, second) = Scene();
        var recoloured = new Color(0.2f, 0.4f, 0.9f);
        Assert.True(DesktopHost.TryCreate(Options(grown), out var host, out var error), error);
        // The counters start at different negative values, so the equality checks below fail if
        // the run ends before the frames that fill them in.
        int redrawsOnceSettled = -1, batchesOnceSettled = 0, batches = 0, additions = 0, redraws = -2, afterRecolour = -3;
        GameLoop.Run(world, host!, maxFrames: 400, afterFrame: (_, frame) =>
        {
            // One piece appears every few frames, as pieces land while piping.
            if (frame % 4 == 0 && frame / 4 <= pieces.Count)
            {
                // Pieces appear at frames 4, 8 and so on up to 48. Frame 36 shows pieces[8], the
                // first with the second material, so both materials are in use before the reading
                // at frame 40.
                pieces[(frame / 4) - 1].SetActive(true);
            }

            var renderer = host!.SceneRenderer;
            if (frame == 40)
            {
                redrawsOnceSettled = renderer.LayerRedraws;
                batchesOnceSettled = renderer.Batches.Batches.Count;
            }
            else if (frame == 150)
            {
                (batches, additions, redraws) = (renderer.Batches.Batches.Count, renderer.LayerAdditions, renderer.LayerRedraws);
                // Changed only after the counters are read, so a redraw found at frame 160 comes
                // from the new colour. The screenshot is set for frame 200, late enough to show
                // it.
                second.Color = recoloured;
            }
            else if (frame == 160)
            {
                afterRecolour = renderer.LayerRedraws;
            }
        });

        Assert.True(batches >= batchesOnceSettled + 2, $"the pieces fill several batches ({batchesOnceSettled} at frame 40, {batches} at the end)");
        Assert.True(additions >= pieces.Count / 2, $"settled pieces are added to the picture ({additions} additions)");
        // Two more pieces appear after frame 40, at 44 and 48, yet the redraw count must stand
        // still until frame 150: they have to arrive as additions.
        Assert.Equal(redrawsOnceSettled, redraws);
        Assert.Equal(redraws + 1, afterRecolour);

        // The same scene with every piece there from the start: its picture is drawn once, from scratch.
        var (again, all, secondAgain) = Scene();
        // The first run ended with this colour, so the fresh scene needs it from the start for the
        // pictures to match.
        secondAgain.Color = recoloured;
        all.ForEach(p => p.SetActive(true));
        Assert.True(DesktopHost.TryCreate(Options(fresh), out host, out error), error);
        GameLoop.Run(again, host!, maxFrames: 400);

        using var a = Png.Load(grown);
        using var b = Png.Load(fresh);
        var differing = 0;
        for (var y = 0; y < a.Height; y += 2)
        {
            for (var x = 0; x < a.Width; x += 2)
            {
                var p = a.At(x, y);
                var q = b.At(x, y);
                // Sums the differences of three channels; 0.05 is about 13 steps of 255 in all, so
                // slight rounding does not count. Steps of two in x and y sample a quarter of the
                // pixels.
                differing += MathF.Abs(p.R - q.R) + MathF.Abs(p.G - q.G) + MathF.Abs(p.B - q.B) > 0.05f ? 1 : 0;
            }
        }

        Assert.True(differing <= 20, $"{differing} pixels differ between the grown picture and a fresh one");
    }

    // The smoothing pass after drawing is what keeps a picture, whatever renderer the display has.
    private static DesktopHostOptions Options(string screenshot) =>
        new() { Audio = false, PaceFrames = false, AntialiasingMethod = AntialiasingMethod.PostProcess, ScreenshotPath = screenshot, ScreenshotFrames = 200 };

    /// <summary>
    /// Both runs depend on this giving the same layout on each call. It makes a new world and new
    /// materials, so recolouring in one run does not reach the other.
    /// </summary>
    private static (World World, List<SceneObject> Pieces, Material Second) Scene()
    {
        var world = new World(new EngineOptions { Preferences = new MemoryPreferenceStore(), RandomSeed = 1 });
        var cameraObject = new SceneObject("Camera");
        cameraObject.Transform.Position = new Vector3(0f, 0f, -12f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.BackgroundColor = DemoScene.Sky;
        camera.FieldOfView = 40f;
        var light = new SceneObject("Light");
        light.Transform.Rotation = Quat.Euler(40f, 30f, 0f);
        light.AddComponent<Light>();

        var mesh = MeshBuilder.Sphere(0.45f, 96, 64);
        var material = new Material(Material.Lit) { Color = DemoScene.SphereColor };
        var second = new Material(Material.Lit) { Color = DemoScene.ButtonColor };
        var pieces = new List<SceneObject>();
        for (var i = 0; i < 12; i++)
        {
            var piece = new SceneObject($"Piece{i}");
            // Three columns and four rows, 1.2 apart, which keeps spheres 0.9 wide from touching.
            // Piece 7 is in column 1 and row 2, so it lies at x = 0, y = 0.6.
            piece.Transform.Position = new Vector3(((i % 3) - 1f) * 1.2f, ((i / 3) - 1.5f) * 1.2f, 0f);
            piece.AddComponent<MeshFilter>().Mesh = mesh;
            piece.AddComponent<MeshRenderer>().SharedMaterial = i < 8 ? material : second;
            piece.SetActive(false);
            pieces.Add(piece);
        }

        return (world, pieces, second);
    }
}
