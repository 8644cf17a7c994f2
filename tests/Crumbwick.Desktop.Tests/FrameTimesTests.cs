using System.Globalization;
using Crumbwick.Engine.Hosting;
using Color = Crumbwick.Engine.Rendering.Color;

namespace Crumbwick.Desktop.Tests;

/// <summary>The frame statistics of the window: the CSV of every frame and the on-screen overlay.</summary>
public sealed class FrameTimesTests
{
    [DisplayFact]
    public void Every_frame_is_written_to_the_csv_and_the_overlay_shows_over_the_view()
    {
        var demo = new DemoScene();
        var folder = Directory.CreateTempSubdirectory("crumbwick-frames-");
        var csv = Path.Combine(folder.FullName, "frames.csv");
        var shotPath = Path.Combine(folder.FullName, "overlay.png");
        var options = new DesktopHostOptions { Audio = false, FrameTimesPath = csv, ScreenshotPath = shotPath, ScreenshotFrames = 30, StaticSectionCount = () => 7 };
        Assert.True(DesktopHost.TryCreate(options, out var host, out var error), error);
        host!.OverlayVisible = true;
        GameLoop.Run(demo.World, host, maxFrames: 100);

        var lines = File.ReadAllLines(csv);
        Assert.Equal("frame,update_ms,draw_ms,total_ms,draw_calls,triangles,static_sections", lines[0]);
        Assert.Equal(30, lines.Length - 1);
        for (var i = 1; i < lines.Length; i++)
        {
            var f = lines[i].Split(',');
            Assert.Equal(7, f.Length);
            Assert.Equal(i, int.Parse(f[0], CultureInfo.InvariantCulture));
            double update = double.Parse(f[1], CultureInfo.InvariantCulture), draw = double.Parse(f[2], CultureInfo.InvariantCulture), total = double.Parse(f[3], CultureInfo.InvariantCulture);
            Assert.True(update >= 0 && draw > 0, lines[i]);
            Assert.True(Math.Abs(update + draw - total) <= 0.002, lines[i]);
            Assert.True(int.Parse(f[4], CultureInfo.InvariantCulture) >= 0 && long.Parse(f[5], CultureInfo.InvariantCulture) >= 0, lines[i]);
            Assert.Equal("7", f[6]);
        }

        // The sphere is drawn on its own at first; once it has settled it is part of the kept picture
        // (software rendering) or of a merged mesh, so the frame draws at most as much.
        var first = lines[1].Split(',');
        Assert.True(int.Parse(first[4], CultureInfo.InvariantCulture) > 0 && long.Parse(first[5], CultureInfo.InvariantCulture) > 0, lines[1]);
        Assert.True(int.Parse(lines[^1].Split(',')[4], CultureInfo.InvariantCulture) <= int.Parse(first[4], CultureInfo.InvariantCulture), lines[^1]);

        // The overlay: a dark box in the top-left corner with light letters, where the sky would be
        // (the picture's rows count up from the bottom, like the engine's screen).
        using var shot = Png.Load(shotPath);
        var top = shot.Height - 1;
        var box = shot.At(8, top - 36);
        Assert.True(box.R < DemoScene.Sky.R * 0.6f && box.B < DemoScene.Sky.B * 0.6f, $"the overlay darkens the sky, found {box}");
        var letters = 0;
        for (var y = 8; y < 80; y++)
        {
            for (var x = 8; x < 300; x++)
            {
                var c = shot.At(x, top - y);
                letters += c.R > 0.85f && c.G > 0.85f && c.B > 0.85f ? 1 : 0;
            }
        }

        Assert.True(letters > 100, $"the overlay's text shows, {letters} light pixels");
        var sky = shot.At(530, 300);
        Assert.True(MathF.Abs(sky.B - DemoScene.Sky.B) < 0.05f, $"away from the overlay the sky is untouched, found {sky}");
        folder.Delete(recursive: true);
    }

    [Theory]
    [InlineData(2000f, 3)]
    [InlineData(351f, 5)]
    [InlineData(120f, 8)]
    public void The_overlay_lines_break_between_figures_to_fit_the_window(float width, int expectedLines)
    {
        using var stats = new FrameStats();
        stats.Add(new FrameSample(1, 4.25, 12.5, 123, 45678, 120));
        var lines = stats.OverlayLines(60);
        // About the width of the window library's own font at 20 pixels.
        static float Measure(string text) => text.Length * 11f;

        var fitted = FrameStats.FitOverlayLines(lines, width, Measure);

        Assert.Equal(expectedLines, fitted.Count);
        Assert.All(fitted, l => Assert.True(Measure(l) <= width || !l.Contains(FrameStats.OverlaySeparator, StringComparison.Ordinal), $"\"{l}\" is wider than {width}"));
        var figures = lines.SelectMany(l => l.Split(FrameStats.OverlaySeparator)).ToArray();
        Assert.Equal(figures, fitted.SelectMany(l => l.Split(FrameStats.OverlaySeparator)));
        Assert.EndsWith("120 sections", fitted[^1], StringComparison.Ordinal);
    }
}
