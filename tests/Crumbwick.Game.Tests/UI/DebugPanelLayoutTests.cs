/*
 * Loads the main scene with the debug option on at several window sizes and checks the geometry of
 * the panel's three settings rows. The acceleration row is first given a wide value, then the
 * world is stepped and the screen rectangles are read. The panel must lie inside the screen, the
 * four parts of a row inside the panel and apart from each other, and the text on one line within
 * its box. Comparisons allow half a unit of slack.
 */
using Crumbwick.Engine.UI;
using Crumbwick.Game.Content;
using Crumbwick.Game.Tests.Support;

namespace Crumbwick.Game.Tests.UI;

/// <summary>The tuning panel's names, values and buttons neither overlap nor run out of their boxes or off the screen.</summary>
public class DebugPanelLayoutTests : GameTest
{
    [Theory]
    [InlineData(540, 960)]
    [InlineData(180, 320)]
    [InlineData(1366, 768)]
    [InlineData(1300, 300)]
    [InlineData(300, 1000)]
    public void Every_row_fits_at_this_window_size(int width, int height)
    {
        // The size is set before the content is installed and the scene loaded, so the first
        // layout already uses it.
        World.Screen.Width = width;
        World.Screen.Height = height;
        GameContent.Install(World, GameContent.DefaultOptions(debug: true));
        World.Scenes.Load(GameContent.MainSceneName);
        Assert.True(Host.StepUntil(() => GameManager.Instance?.CurrentLevel() != null, 10));
        Host.Step(2);
        var controls = World.FindObjectOfType<DebugControls>()!;
        // The widest value the panel can show.
        controls.m_accelerationSetting!.SetValue(5000f);
        Host.Step(2);

        var screen = new Rect(0, 0, width, height);
        var panel = controls.GetComponent<RectTransform>()!.ScreenRect;
        Assert.True(Inside(panel, screen), $"panel {panel} leaves the {width}×{height} screen");
        foreach (var setting in new[] { controls.m_speedSetting!, controls.m_accelerationSetting, controls.m_sensitivitySetting! })
        {
            var row = setting.SceneObject;
            var parts = new[] { "Label", "Minus", "Value", "Plus" }.Select(n => row.Transform.Find(n)!.SceneObject).ToArray();
            var rects = parts.Select(p => p.GetComponent<RectTransform>()!.ScreenRect).ToArray();
            for (var i = 0; i < rects.Length; i++)
            {
                Assert.True(Inside(rects[i], panel), $"{row.Name}/{parts[i].Name} {rects[i]} sticks out of the panel {panel}");
                // Starting at i + 1 compares each pair once: four parts give six pairs.
                for (var j = i + 1; j < rects.Length; j++)
                {
                    Assert.False(Overlap(rects[i], rects[j]), $"{row.Name}: {parts[i].Name} {rects[i]} overlaps {parts[j].Name} {rects[j]}");
                }
            }

            foreach (var text in parts.Select(p => p.GetComponent<Text>() ?? p.GetComponentInChildren<Text>()!))
            {
                var box = text.RectTransform!.Rect.Size;
                var layout = text.GetLayout(box);
                // The line count is checked as well as the width, because wrapped text can be
                // narrow enough and still take two lines.
                Assert.True(layout.Lines.Count == 1 && layout.Width <= box.X + 0.5f, $"{row.Name}: '{text.Value}' needs {layout.Width} of {box.X} in {layout.Lines.Count} lines");
            }
        }
    }

    /// <summary>
    /// The shared span must exceed 0.5 on both axes. Spans 0 to 10 and 9.6 to 20 share 0.4 and pass
    /// as apart; separated ones give a negative number.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) =>
        MathF.Min(a.XMax, b.XMax) - MathF.Max(a.X, b.X) > 0.5f && MathF.Min(a.YMax, b.YMax) - MathF.Max(a.Y, b.Y) > 0.5f;

    private static bool Inside(Rect inner, Rect outer) =>
        inner.X >= outer.X - 0.5f && inner.Y >= outer.Y - 0.5f && inner.XMax <= outer.XMax + 0.5f && inner.YMax <= outer.YMax + 0.5f;
}
