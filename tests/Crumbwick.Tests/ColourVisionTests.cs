using System.Numerics;
using Crumbwick.Desktop;
using Crumbwick.Engine;
using Crumbwick.Engine.Hosting;
using Crumbwick.Engine.Rendering;
using Crumbwick.Engine.Storage;
using Crumbwick.Game.Autopilot;
using Crumbwick.Game.Content;
using Crumbwick.Game.Content.Levels;
using Color = Crumbwick.Engine.Rendering.Color;

namespace Crumbwick.Tests;

/// <summary>
/// The game in a real window, photographed while a level is half piped, and the photo seen through the
/// three strongest colour-vision deficiencies: the template outline and the dough must keep their
/// contrast with the tray for every kind of colour vision. The places compared come from the scene
/// (the outline's dashes not yet piped over, the good spots dough has reached, paper away from both),
/// projected by the game's own camera. The simulated photos are kept in the temporary folder
/// (crumbwick-colour-vision-*.png) to be looked at.
/// </summary>
[Collection(InProcessEngine.NAME)]
public sealed class ColourVisionTests
{
    /// <summary>
    /// The faint template the game draws on purpose (half-transparent cocoa on the paper) must still be
    /// seen: at least 1.8 : 1 against the paper beside it.
    /// </summary>
    public const float FAINT_OUTLINE_CONTRAST = 1.8f;

    /// <summary>
    /// With high contrast, the outline and the dough stand out from the paper by the guidelines' 3 : 1
    /// for graphical objects (WCAG 2.1, success criterion 1.4.11); dark dough does on the game's own paper.
    /// </summary>
    public const float GRAPHIC_CONTRAST = 3f;

    /// <summary>
    /// Whatever its contrast, no colour vision loses more than a tenth of what normal vision sees of the
    /// dough: the pale sugar dough on the pale paper (about 1.1 : 1, told by its shading) is no worse seen
    /// through any of the simulations.
    /// </summary>
    public const float KEPT_SHARE = 0.9f;

    public static TheoryData<int, bool, float, float> Scenes => new()
    {
        // level number, high contrast, the outline's least contrast, the dough's least contrast (0: only the share kept)
        { 0, false, FAINT_OUTLINE_CONTRAST, 0f }, // Circle: pale sugar dough on the pale paper, the faint outline
        { 0, true, GRAPHIC_CONTRAST, GRAPHIC_CONTRAST }, // the dark paper under the pale dough, a white line
        { 3, false, FAINT_OUTLINE_CONTRAST, GRAPHIC_CONTRAST }, // LetterS: chocolate dough
        { 3, true, GRAPHIC_CONTRAST, GRAPHIC_CONTRAST }, // the pale paper stays, a dark line on a white border
    };

    [WindowTheory]
    [MemberData(nameof(Scenes))]
    [Crumbwick.TestSupport.UsesDisplay]
    public void TheOutlineAndTheDoughKeepTheirContrastWithTheTrayForEveryColourVision(int levelNumber, bool highContrast, float outlineFloor, float doughFloor)
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(GameManager.LEVEL_KEY, levelNumber);
        prefs.SetInt(OutlineLook.HIGH_CONTRAST_KEY, highContrast ? 1 : 0);
        // No camera nudges while piping: the places are projected from the camera at rest.
        prefs.SetInt(ReducedMotion.KEY, 1);
        var world = new World(new EngineOptions { Preferences = prefs, RandomSeed = 5 });
        GameContent.Install(world);
        world.Scenes.Load(GameContent.MainSceneName);
        var name = $"crumbwick-colour-vision-{levelNumber + 1}{(highContrast ? "-high-contrast" : string.Empty)}";
        var path = Path.Combine(Path.GetTempPath(), name + ".png");
        Assert.True(DesktopHost.TryCreate(new DesktopHostOptions { Audio = false, Font = world.GetSystem<Crumbwick.Engine.UI.UISystem>().Font }, out var window, out var error), error);
        var host = new PhotoHost(window!, path, HalfPiped);
        Autopilot.Start(world, new AutopilotOptions { LevelLimit = 1, QuitWhenDone = false });
        GameLoop.Run(world, host, 60 * 90);
        Assert.True(host.Places != null, "the level was never half piped");

        Assert.True(Png.TryDecode(File.ReadAllBytes(path), out var rgba, out var width, out var height, out error), error);
        var photo = new Photo(rgba, width, height);
        File.WriteAllBytes(Path.Combine(Path.GetTempPath(), name + "-places.png"), Png.Encode(photo.Marked(host.Places), width, height));
        var lines = new List<string>();
        var normalDough = 0f;
        foreach (var (vision, matrix) in Visions)
        {
            var seen = photo.Through(matrix);
            if (matrix != null)
            {
                File.WriteAllBytes(Path.Combine(Path.GetTempPath(), $"{name}-{vision}.png"), Png.Encode(seen.Rgba, width, height));
            }

            var outline = Contrasts(seen, host.Places.Outline, host.Places.Paper);
            var dough = Contrasts(seen, host.Places.Dough, host.Places.Paper);
            lines.Add($"{vision}: outline {outline:0.00}, dough {dough:0.00}");
            normalDough = matrix == null ? dough : normalDough;
            Assert.True(outline >= outlineFloor, $"{vision}: the outline's contrast with the tray is {outline:0.00}, below {outlineFloor} ({string.Join("; ", lines)})");
            Assert.True(dough >= doughFloor, $"{vision}: the dough's contrast with the tray is {dough:0.00}, below {doughFloor} ({string.Join("; ", lines)})");
            Assert.True(dough - 1f >= KEPT_SHARE * (normalDough - 1f), $"{vision}: the dough's contrast falls from {normalDough:0.00} to {dough:0.00} ({string.Join("; ", lines)})");
        }

        File.WriteAllLines(Path.Combine(Path.GetTempPath(), name + ".txt"), lines);
    }

    /// <summary>
    /// The colour-vision simulations of Machado, Oliveira and Fernandes (2009), at severity 1.0, applied
    /// to linear RGB; none is the photo as taken.
    /// </summary>
    public static readonly (string Vision, float[]? Matrix)[] Visions =
    [
        ("normal", null),
        ("protanopia", [0.152286f, 1.052583f, -0.204868f, 0.114503f, 0.786281f, 0.099216f, -0.003882f, -0.048116f, 1.051998f]),
        ("deuteranopia", [0.367322f, 0.860646f, -0.227968f, 0.280085f, 0.672501f, 0.047413f, -0.011820f, 0.042940f, 0.968881f]),
        ("tritanopia", [1.255528f, -0.076749f, -0.178779f, -0.078411f, 0.930809f, 0.147602f, 0.004733f, 0.691367f, 0.303900f]),
    ];

    /// <summary>
    /// The contrast of the places against the paper: for each place, the WCAG contrast ratio (relative
    /// luminance) of its pixel with the median paper; the median of those, so one pixel on an edge
    /// decides nothing.
    /// </summary>
    private static float Contrasts(Photo photo, IReadOnlyList<Vector2> places, IReadOnlyList<Vector2> paper)
    {
        var paperLuminance = Median(paper.Select(p => photo.Luminance(p)));
        return Median(places.Select(p => Ratio(photo.Luminance(p), paperLuminance)));
    }

    private static float Ratio(float a, float b) => (MathF.Max(a, b) + 0.05f) / (MathF.Min(a, b) + 0.05f);

    private static float Median(IEnumerable<float> values)
    {
        var sorted = values.Order().ToArray();
        Assert.NotEmpty(sorted);
        return sorted[sorted.Length / 2];
    }

    /// <summary>Between a third and two thirds of the good spots reached: dough on the tray and outline still bare.</summary>
    private static bool HalfPiped()
    {
        var judge = JudgingSystemManager.Instance;
        return judge != null && judge.NumGoodColliders > 0 && judge.CountGoodCollisions * 3 >= judge.NumGoodColliders && judge.CountGoodCollisions * 3 <= judge.NumGoodColliders * 2;
    }

    /// <summary>Pixels of the photo (top-left first), as the window drew them; the places are in window pixels, bottom-left first.</summary>
    private sealed class Photo(byte[] rgba, int width, int height)
    {
        public byte[] Rgba => rgba;

        public Photo Through(float[]? m)
        {
            if (m == null)
            {
                return this;
            }

            var result = new byte[rgba.Length];
            for (var i = 0; i < rgba.Length; i += 4)
            {
                var (r, g, b) = (Linear(rgba[i]), Linear(rgba[i + 1]), Linear(rgba[i + 2]));
                result[i] = Encoded((m[0] * r) + (m[1] * g) + (m[2] * b));
                result[i + 1] = Encoded((m[3] * r) + (m[4] * g) + (m[5] * b));
                result[i + 2] = Encoded((m[6] * r) + (m[7] * g) + (m[8] * b));
                result[i + 3] = 255;
            }

            return new Photo(result, width, height);
        }

        /// <summary>A copy with the places marked: outline magenta, dough cyan, paper green (3 × 3 dots), to check where the test looked.</summary>
        public byte[] Marked(ScenePlaces places)
        {
            var copy = (byte[])rgba.Clone();
            void Dot(Vector2 p, byte r, byte g, byte b)
            {
                for (var dy = -1; dy <= 1; dy++)
                {
                    for (var dx = -1; dx <= 1; dx++)
                    {
                        var x = Math.Clamp((int)p.X + dx, 0, width - 1);
                        var y = Math.Clamp(height - 1 - (int)p.Y + dy, 0, height - 1);
                        var i = ((y * width) + x) * 4;
                        (copy[i], copy[i + 1], copy[i + 2]) = (r, g, b);
                    }
                }
            }

            places.Outline.ForEach(p => Dot(p, 255, 0, 255));
            places.Dough.ForEach(p => Dot(p, 0, 255, 255));
            places.Paper.ForEach(p => Dot(p, 0, 200, 0));
            return copy;
        }

        /// <summary>WCAG relative luminance of the 3 × 3 pixels' median at a place.</summary>
        public float Luminance(Vector2 place)
        {
            var values = new List<float>(9);
            for (var dy = -1; dy <= 1; dy++)
            {
                for (var dx = -1; dx <= 1; dx++)
                {
                    var x = Math.Clamp((int)place.X + dx, 0, width - 1);
                    var y = Math.Clamp(height - 1 - (int)place.Y + dy, 0, height - 1);
                    var i = ((y * width) + x) * 4;
                    values.Add((0.2126f * Linear(rgba[i])) + (0.7152f * Linear(rgba[i + 1])) + (0.0722f * Linear(rgba[i + 2])));
                }
            }

            values.Sort();
            return values[4];
        }

        private static float Linear(byte v)
        {
            var c = v / 255f;
            return c <= 0.04045f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);
        }

        private static byte Encoded(float linear)
        {
            var c = Math.Clamp(linear, 0f, 1f);
            var s = c <= 0.0031308f ? c * 12.92f : (1.055f * MathF.Pow(c, 1f / 2.4f)) - 0.055f;
            return (byte)Math.Clamp((int)MathF.Round(s * 255f), 0, 255);
        }
    }

    /// <summary>Where, in window pixels, the outline shows bare, the dough lies and the paper shows alone.</summary>
    private sealed record ScenePlaces(List<Vector2> Outline, List<Vector2> Dough, List<Vector2> Paper);

    /// <summary>
    /// The window, advancing every frame by 1/60 s (so the piping does not depend on how fast the machine
    /// draws), that photographs the first frame drawn once <paramref name="ready"/> holds and notes the
    /// places of that moment; the run then ends.
    /// </summary>
    private sealed class PhotoHost(DesktopHost window, string path, Func<bool> ready) : IHost
    {
        public ScenePlaces? Places { get; private set; }

        public bool ShouldClose => window.ShouldClose || Places != null;

        public float BeginFrame(World world)
        {
            window.BeginFrame(world);
            return 1f / 60f;
        }

        public void Draw(World world)
        {
            window.Draw(world);
            if (Places == null && ready())
            {
                window.WriteScreenshot(path);
                Places = Locate();
            }
        }

        public void EndFrame(World world) => window.EndFrame(world);

        public void Shutdown(World world) => window.Shutdown(world);

        private static ScenePlaces Locate()
        {
            var camera = Camera.Main!;
            var level = GameManager.Instance!.CurrentLevel()!;
            var template = level.m_template!.Transform;
            Vector2 Screen(Vector3 world)
            {
                var p = camera.WorldToScreenPoint(world);
                return new Vector2(p.X, p.Y);
            }

            // Dough: the good spots it has reached (raised to the tube's middle).
            // Nothing under the nozzle and its ring (the bag hides the tray there), nor its falling dough.
            var nozzle = DoughController.Instance!.NozzlePos();
            bool Clear(Vector3 w) => Vector2.Distance(new Vector2(nozzle.X, nozzle.Z), new Vector2(w.X, w.Z)) > 2f;
            var spots = JudgingSystemManager.Instance!.Spots();
            var reached = spots.Where(s => s.Result == SpotResult.Reached).Select(s => s.Volume.Transform.Position).ToList();
            var radius = level.DoughRadius();
            var dough = reached.Select(p => Screen(p + new Vector3(0f, radius, 0f))).ToList();

            // The outline: the middle of each dash (anywhere on a solid line) at least 1.5 from dough.
            var lines = LevelBuilder.JudgedLines(level.GetComponent<LevelInfo>()!.Definition!);
            var outline = new List<Vector2>();
            var paper = new List<Vector2>();
            bool FarFromDough(Vector3 w, float d) => reached.All(r => Vector2.Distance(new Vector2(r.X, r.Z), new Vector2(w.X, w.Z)) > d);
            foreach (var line in lines)
            {
                var period = LevelBuilder.DASH_LENGTH + LevelBuilder.DASH_GAP;
                var count = Math.Max(1, (int)MathF.Round(line.Length / period));
                var scale = line.Length / (count * period);
                for (var i = 0; i < count; i++)
                {
                    var s = ((i * period) + (LevelBuilder.DASH_LENGTH * 0.5f)) * scale;
                    var p = line.PointAt(s);
                    var w = template.TransformPoint(new Vector3(p.X, 0f, p.Y));
                    if (FarFromDough(w, 1.5f) && Clear(w))
                    {
                        outline.Add(Screen(w));
                    }

                    // Paper: 1.2 to the side of the line, on the side away from the tray's centre and the dough.
                    var t = line.TangentAt(s);
                    var n = new Vector2(-t.Y, t.X);
                    foreach (var side in new[] { p + (n * 1.2f), p - (n * 1.2f) })
                    {
                        var ws = template.TransformPoint(new Vector3(side.X, 0f, side.Y));
                        if (lines.All(l => l.DistanceTo(side) > 1.0f) && FarFromDough(ws, 1.8f) && Clear(ws) && side.Length() < LevelParser.TRAY_USABLE_RADIUS)
                        {
                            paper.Add(Screen(ws));
                        }
                    }
                }
            }

            return new ScenePlaces(outline, dough, paper);
        }
    }
}

/// <summary>A theory that opens a window: skipped, saying why, without a display (as <see cref="WindowFactAttribute"/>).</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        Skip = new WindowFactAttribute().Skip;
    }
}
