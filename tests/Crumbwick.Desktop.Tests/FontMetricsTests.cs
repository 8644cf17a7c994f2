using System.Numerics;
using Crumbwick.Desktop.Rendering;
using Crumbwick.Engine;
using Crumbwick.Engine.Hosting;
using Crumbwick.Engine.Storage;
using Crumbwick.Engine.UI;

namespace Crumbwick.Desktop.Tests;

/// <summary>Text in the window is laid out with the same widths as without one.</summary>
public sealed class FontMetricsTests
{
    private static readonly string FontPath = Path.Combine(AppContext.BaseDirectory, "fonts", "DejaVuSans-Bold.ttf");

    [DisplayTheory]
    [InlineData(true)] // rasterised while the window opens, as the program does
    [InlineData(false)] // declared only in the world: loaded at the first frame
    public void The_window_draws_the_declared_font_with_the_widths_the_headless_layout_uses(bool preload)
    {
        var face = FontFace.Parse(File.ReadAllBytes(FontPath), "DejaVuSans-Bold.ttf");
        var world = new World(new EngineOptions { Preferences = new MemoryPreferenceStore() });
        world.GetSystem<UISystem>().Font = face;
        var canvas = UIFactory.CreateCanvas();
        var label = UIFactory.CreateText(canvas.SceneObject, "Label", "Make a cake ★ — Tap to start", 34, Engine.Rendering.Color.Black);
        label.SceneObject.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), new Vector2(300f, 200f));
        var headless = label.GetLayout(new Vector2(300f, 200f));

        Assert.True(DesktopHost.TryCreate(new DesktopHostOptions { Audio = false, PaceFrames = false, Font = preload ? face : null }, out var host, out var error), error);
        var checkedLetters = 0;
        GameLoop.Run(world, host!, maxFrames: 3, afterFrame: (w, frame) =>
        {
            if (frame != 1)
            {
                return;
            }

            // The atlas the window builds from the same file, read through the window library's own rasteriser.
            using var atlas = FontAtlas.Load(face);
            Assert.False(atlas.IsBuiltIn);
            foreach (var c in face.Codepoints.Where(face.Covers))
            {
                var glyph = atlas.Glyph(atlas.GlyphIndex(c));
                if (glyph.AdvanceX == 0 && c != ' ')
                {
                    // The window library measures no blank letter but the space (U+00A0 comes back 0 wide);
                    // the layout keeps the font's advance, and the letter draws nothing either way.
                    continue;
                }

                Assert.True(MathF.Abs((glyph.AdvanceX / atlas.EmPixels) - face.Advance(c, false)) < 1e-4f, $"U+{c:X4}: window {glyph.AdvanceX / atlas.EmPixels}, layout {face.Advance(c, false)}");
                checkedLetters++;
            }

            Assert.Same(face, w.GetSystem<UISystem>().FontMetrics);
        });

        Assert.True(host!.HasTrueTypeFont);
        Assert.Same(face, host.DrawnFontFace);
        Assert.True(checkedLetters > 150, $"only {checkedLetters} letters compared");
        Assert.Equal(headless.Lines, label.GetLayout(new Vector2(300f, 200f)).Lines);
    }
}
