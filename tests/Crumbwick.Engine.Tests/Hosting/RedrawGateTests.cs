using System.Numerics;
using Crumbwick.Engine.Hosting;
using Crumbwick.Engine.Rendering;
using Crumbwick.Engine.Scenes;
using Crumbwick.Engine.UI;

namespace Crumbwick.Engine.Tests.Hosting;

/// <summary>What counts as a change of the picture, and when a window draws or keeps its picture.</summary>
public sealed class RedrawGateTests : EngineTest
{
    private readonly Camera _camera;
    private readonly MeshRenderer _cube;
    private readonly MeshFilter _filter;
    private readonly Image _panel;
    private readonly Text _label;

    public RedrawGateTests()
    {
        _camera = new SceneObject("Camera").AddComponent<Camera>();
        _camera.Transform.Position = new Vector3(0f, 2f, -6f);
        var cube = new SceneObject("Cube");
        _filter = cube.AddComponent<MeshFilter>();
        _filter.Mesh = MeshBuilder.Cube();
        _cube = cube.AddComponent<MeshRenderer>();
        _cube.SharedMaterial = new Material { Color = Color.White };
        var canvas = UIFactory.CreateCanvas();
        _panel = UIFactory.CreateImage(canvas.SceneObject, "Panel", new Color(1f, 1f, 1f, 0.8f), cornerRadius: 12f);
        _panel.SceneObject.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), new Vector2(200f, 100f));
        _label = UIFactory.CreateText(_panel.SceneObject, "Label", "Paused", 40, Color.Black);
        Host.Step(2);
    }

    /// <summary>Each change, and whether it is a change of the 3D view (else of the interface only).</summary>
    public static TheoryData<string, bool> Changes => new()
    {
        { "object moved", true }, { "camera moved", true }, { "background", true }, { "material colour", true },
        { "mesh edited", true }, { "mesh swapped", true }, { "object hidden", true },
        { "panel colour", false }, { "panel filled", false }, { "panel moved", false }, { "label text", false },
        { "label size", false }, { "label hidden", false },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void EachVisibleChangeChangesTheFingerprintOfItsPart(string change, bool ofTheScene)
    {
        var (scene, ui) = Fingerprints();
        Apply(change);
        Host.Step();

        var (sceneAfter, uiAfter) = Fingerprints();
        Assert.Equal(ofTheScene, scene != sceneAfter);
        Assert.Equal(!ofTheScene, ui != uiAfter);
    }

    [Fact]
    public void TimePassingAndValuesSetAgainLeaveTheFingerprintsAloneAndAResizeChangesBoth()
    {
        var before = Fingerprints();
        Host.StepSeconds(1f);
        // Written again with the values they already have: the picture is the same.
        _cube.Transform.Position = _cube.Transform.Position;
        _panel.Color = _panel.Color;
        _label.Value = "Paused";
        Host.Step();

        Assert.Equal(before, Fingerprints());
        Assert.NotEqual(before.Scene, DrawnState.Scene(World, 1080, 1920));
        Assert.NotEqual(before.Interface, InterfaceFingerprint(1080, 1920));
    }

    [Fact]
    public void TheGateDrawsWhatChangedAndARefreshAndNothingWhileMinimised()
    {
        var gate = new RedrawGate(refreshSeconds: 0.5, calmInterfaceRate: 0);
        var frames = new (ulong Scene, ulong Ui, double At, bool Forced, bool Minimised, Redraw Expected)[]
        {
            (1, 1, 0.00, false, false, Redraw.Full), // the first frame always
            (1, 1, 0.02, false, false, Redraw.Keep),
            (1, 2, 0.04, false, false, Redraw.Interface), // only the interface changed
            (1, 2, 0.06, false, false, Redraw.Keep),
            (2, 3, 0.08, false, false, Redraw.Full), // the 3D view changed (and the interface)
            (2, 3, 0.10, true, false, Redraw.Full), // asked for (a screenshot, the overlay)
            (2, 3, 0.30, false, false, Redraw.Keep),
            (2, 4, 0.40, false, false, Redraw.Interface),
            (2, 4, 0.61, false, false, Redraw.Full), // half a second since the last full frame
            (3, 5, 0.63, true, true, Redraw.Keep), // minimised: nothing, even changed and asked for
            (3, 5, 0.65, false, false, Redraw.Full), // back: the change is drawn
        };
        foreach (var (scene, ui, at, forced, minimised, expected) in frames)
        {
            Assert.True(expected == gate.Decide(scene, ui, at, forced, minimised), $"frame at {at}: {expected} expected");
        }

        Assert.Equal((5, 2, 4), (gate.Full, gate.InterfaceOnly, gate.Kept));
        gate.Invalidate();
        Assert.Equal(Redraw.Full, gate.Decide(3, 5, 0.67));
    }

    /// <summary>
    /// Two seconds of 60 Hz frames: the breathing button changes the interface every frame; the nozzle
    /// moves the 3D view every frame; the press is the breathing with the pointer pressed throughout.
    /// </summary>
    [Theory]
    [InlineData("breathing button", 0, 40, 80)]
    [InlineData("moving nozzle", 120, 0, 0)]
    [InlineData("pointer pressed", 0, 120, 0)]
    public void AnInterfaceChangingOnItsOwnIsDrawnAtTheCalmRateAndInputOrTheViewDrawsEveryFrame(string what, int full, int interfaceOnly, int kept)
    {
        var gate = new RedrawGate(refreshSeconds: 10, calmInterfaceRate: 20, calmAfterSeconds: 0.5);
        // The first frame, with the pointer's last input.
        gate.Decide(0, 0, 0.0, input: true);
        var (full0, interface0, kept0) = (gate.Full, gate.InterfaceOnly, gate.Kept);
        for (var frame = 1; frame <= 120; frame++)
        {
            var at = (frame / 60.0) + 0.5;
            var scene = what == "moving nozzle" ? (ulong)frame : 0;
            gate.Decide(scene, (ulong)frame, at, input: what == "pointer pressed");
        }

        Assert.Equal((full, interfaceOnly, kept), (gate.Full - full0, gate.InterfaceOnly - interface0, gate.Kept - kept0));
        if (what != "breathing button")
        {
            return;
        }

        // Input comes: its frame is drawn at once, and every frame after it for a while.
        var now = 2.5 + (1 / 60.0);
        Assert.Equal(Redraw.Interface, gate.Decide(0, 1000, now, input: true));
        Assert.Equal(Redraw.Interface, gate.Decide(0, 1001, now + (1 / 60.0)));
        Assert.Equal(Redraw.Interface, gate.Decide(0, 1002, now + (29 / 60.0)));
        Assert.Equal(Redraw.Keep, gate.Decide(0, 1003, now + (30 / 60.0)));
        // A change held back is drawn at the next calm frame, and the 3D view changing never waits.
        Assert.Equal(Redraw.Interface, gate.Decide(0, 1003, now + (32 / 60.0)));
        Assert.Equal(Redraw.Full, gate.Decide(1, 1004, now + (33 / 60.0)));
    }

    [Fact]
    public void TheChangedAreaCoversWhatChangedWhereItWasAndIsAndTheWholeScreenWhenGraphicsComeOrGo()
    {
        var changes = new InterfaceChanges();
        var ui = World.GetSystem<UISystem>();
        Assert.Equal(new Rect(0f, 0f, 1080f, 1920f), changes.Compare(ui, 1080, 1920, 2f));
        Assert.Equal(default, changes.Compare(ui, 1080, 1920, 2f));

        // The panel (and the label on it) moves up by 100 pixels: the area spans both places, in framebuffer pixels.
        var before = _panel.RectTransform!.ScreenRect;
        _panel.SceneObject.GetComponent<RectTransform>()!.AnchoredPosition += new Vector2(0f, 100f);
        Host.Step();
        var area = changes.Compare(ui, 1080, 1920, 2f);
        var after = _panel.RectTransform!.ScreenRect;
        Assert.True(area.X <= (before.X * 2f) - InterfaceChanges.EDGE && area.XMax >= (before.XMax * 2f) + InterfaceChanges.EDGE, $"{area} spans the panel's width {before}");
        Assert.True(area.Y <= before.Y * 2f && area.YMax >= after.YMax * 2f, $"{area} spans {before} and {after}");
        Assert.True(area.Width < 1080f || area.Height < 1920f, "only part of the screen changed");

        // The label alone changes colour: the area is the label's, inside the panel's.
        _label.Color = Color.White;
        Host.Step();
        var label = changes.Compare(ui, 1080, 1920, 2f);
        Assert.True(label.Width > 0f && label.Width * label.Height <= area.Width * area.Height, $"{label} is the label's area");

        // Taken since the last drawn frame: the panel's move and the label's change together.
        var together = changes.TakeChangedSinceDrawn();
        Assert.True(together.XMax >= area.XMax && together.YMax >= area.YMax && together.Y <= area.Y, $"{together} covers {area} and {label}");
        Assert.Equal(default, changes.TakeChangedSinceDrawn());

        // A graphic goes: everything behind it may show, so the whole screen has changed.
        _label.SceneObject.SetActive(false);
        Host.Step();
        Assert.Equal(new Rect(0f, 0f, 1080f, 1920f), changes.Compare(ui, 1080, 1920, 2f));
    }

    private (ulong Scene, ulong Interface) Fingerprints() => (DrawnState.Scene(World, 540, 960), InterfaceFingerprint(540, 960));

    private ulong InterfaceFingerprint(int width, int height)
    {
        var changes = new InterfaceChanges();
        changes.Compare(World.GetSystem<UISystem>(), width, height, 1f);
        return changes.Fingerprint;
    }

    private void Apply(string change)
    {
        switch (change)
        {
            case "object moved": _cube.Transform.Position += new Vector3(0.01f, 0f, 0f); break;
            case "camera moved": _camera.Transform.Position += new Vector3(0f, 0.01f, 0f); break;
            case "background": _camera.BackgroundColor = Color.Black; break;
            case "material colour": _cube.SharedMaterial!.Color = Color.Red; break;
            case "mesh edited": _cube.Mesh!.SetVertices(_cube.Mesh.Vertices.Select(v => v * 1.1f).ToArray()); break;
            case "mesh swapped": _filter.Mesh = MeshBuilder.Sphere(); break;
            case "panel colour": _panel.Color = new Color(1f, 1f, 1f, 0.7f); break;
            case "panel filled": _panel.FillAmount = 0.5f; break;
            case "panel moved": _panel.SceneObject.GetComponent<RectTransform>()!.AnchoredPosition += new Vector2(0f, 1f); break;
            case "label text": _label.Value = "Paused!"; break;
            case "label size": _label.FontSize = 41; break;
            case "label hidden": _label.SceneObject.SetActive(false); break;
            case "object hidden": _cube.SceneObject.SetActive(false); break;
        }
    }
}
