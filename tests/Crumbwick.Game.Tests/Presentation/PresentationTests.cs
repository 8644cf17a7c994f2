/*
 * Checks what the player sees around the cake: the camera's path, the heat effect of the tray, the
 * reference picture and the dough gauge. The camera and tray tests build single objects and drive
 * them through fields or gameplay events, then read back positions, animator states and material
 * values. The picture and gauge tests start real play from a level plan instead, because they need
 * a current level and a game screen. Expected values are computed for 60 frames a second, so 30
 * steps are half a second.
 */
using Crumbwick.Engine.Animation;
using Crumbwick.Engine.Rendering;
using Crumbwick.Game.Tests.EndToEnd;
using Crumbwick.Game.Tests.Support;

namespace Crumbwick.Game.Tests.Presentation;

public class CameraAndTrayTests : GameTest
{
    [Theory]
    // scene position, distance factor, elevation offset (degrees), focus offset (degrees)
    [InlineData(0f, 30f, 40f, 1f, 0f, 0f)]
    [InlineData(0f, 30f, -40f, 1f, 0f, 0f)]
    [InlineData(0f, 30f, 40f, 0.5f, 10f, 0f)]
    [InlineData(0f, 30f, -40f, 0.8f, 12f, -8f)]
    public void TheCameraStaysOnItsCircleAndLooksAtTheCentrePlusTheFocusOffset(float x, float y, float z, float distance, float pitch, float focus)
    {
        var camera = new SceneObject("Camera");
        camera.Transform.Position = new Vector3(x, y, z);
        var controller = camera.AddComponent<CameraController>();
        // Distance and pitch are taken from where the camera stands when the component is added:
        // (0, 30, 40) gives the root of 900 + 1600, which is 50. They must be read before the
        // modifiers are set.
        Assert.Equal(50f, controller.Distance, 4);
        Assert.Equal(MathF.Atan2(y, z), controller.Pitch, 5);

        controller.m_distanceModifier = distance;
        controller.m_pitchOffset = pitch;
        controller.m_focusOffset = focus;
        Host.Step();

        var p = camera.Transform.Position;
        Assert.Equal(0f, p.X, 4);
        Assert.Equal(50f * distance, p.Length(), 3);
        // The pitch offset is in degrees and the pitch in radians. In the third case the camera
        // starts at 36.87 degrees, moves to 46.87 and, with a factor of 0.5, stands 25 from the
        // centre.
        Assert.Equal(MathF.Atan2(y, z) + (pitch * MathF.PI / 180f), MathF.Atan2(p.Y, p.Z), 4);

        // Without a focus offset the camera looks straight at the centre; the offset tilts it about x.
        var toCentre = Vector3.Normalize(-p);
        // Rounding can push the dot product slightly past 1, for which Acos would return NaN;
        // hence the clamp.
        var angle = MathF.Acos(Math.Clamp(Vector3.Dot(camera.Transform.Forward, toCentre), -1f, 1f)) * 180f / MathF.PI;
        // (acos of a float near 1 resolves only to a few hundredths of a degree.)
        Assert.InRange(angle, MathF.Abs(focus) - 0.05f, MathF.Abs(focus) + 0.05f);
        // The offset may tilt the view up or down but not turn it sideways.
        Assert.Equal(0f, camera.Transform.Forward.X, 4);
    }

    [Fact]
    public void ACameraAt30And40KeepsItsPlaceAndGets143Degrees()
    {
        var camera = new SceneObject("Camera");
        camera.Transform.Position = new Vector3(0f, 30f, 40f);
        var controller = camera.AddComponent<CameraController>();
        Host.Step();

        // The pitch of 0.6435 radians is 36.87 degrees and describes the camera's place. To look
        // back at the centre it is turned by 180 - 36.87 = 143.13 degrees about x.
        Assert.Equal(0.6435f, controller.Pitch, 4);
        Assert.True(Vector3.Distance(new Vector3(0f, 30f, 40f), camera.Transform.Position) < 1e-3f);
        Assert.True(Quat.Angle(Quat.Euler(143.13f, 0f, 0f), camera.Transform.Rotation) < 0.01f);
    }

    [Theory]
    [InlineData("baking", CameraController.BAKING_STATE)]
    [InlineData("end", CameraController.END_SEQUENCE_STATE)]
    [InlineData("start", CameraController.NULL_STATE)]
    public void TheCameraRigPlaysAStateForEachEvent(string gameplayEvent, string state)
    {
        var camera = new SceneObject("Camera");
        camera.Transform.Position = new Vector3(0f, 30f, -40f);
        var controller = PresentationRig.SetUpCamera(camera);
        var animator = camera.GetComponent<Animator>()!;
        // Lets the rig settle in its resting state. The start event plays that same state, so in
        // that case the name alone proves nothing and the time of 0 below shows that it was
        // started anew.
        Host.Step(200);
        Assert.True(animator.GetCurrentStateInfo(0).IsName(CameraController.NULL_STATE));
        Assert.Equal(1f, controller.m_distanceModifier, 4);

        var send = gameplayEvent switch
        {
            "baking" => (Action)GameplayEvents.SendStartBakingEvent,
            "end" => GameplayEvents.SendStartEndSequenceEvent,
            _ => GameplayEvents.SendGameStartedEvent,
        };
        send();
        // Checked without a step in between: the state must change inside the event call itself.
        Assert.True(animator.GetCurrentStateInfo(0).IsName(state));
        Assert.Equal(0f, animator.GetCurrentStateInfo(0).NormalizedTime, 4);
        Host.Step(20);
        Assert.True(animator.GetCurrentStateInfo(0).IsName(state));
    }

    [Fact]
    public void TheTrayHeatsItsOwnMaterialAlongTheCurveAndABakeRestartsIt()
    {
        var shared = new Material { Name = "Tin" };
        var tray = new SceneObject("Tray");
        tray.AddComponent<MeshRenderer>().SharedMaterial = shared;
        var heat = tray.AddComponent<Tray>();
        heat.m_bakingCurve = AnimationCurve.Linear(0f, 0f, 1f, 0.5f);
        heat.m_bakingDuration = 1f;
        Host.Step();
        Assert.False(heat.IsBaking);

        GameplayEvents.SendStartBakingEvent();
        Host.Step(30);
        var material = heat.TrayMaterial!;
        Assert.NotSame(shared, material);
        // Halfway through the one-second bake the curve gives 0.5 * 0.5 = 0.25, and times 30 that
        // is 7.5.
        Assert.Equal(0.5f * 0.5f * 30f, material.GetFloat(Tray.FOG_MAX_HEIGHT), 1);

        // A new bake before the effect ended starts it again from 0.
        GameplayEvents.SendStartBakingEvent();
        Host.Step(6);
        // Six frames after the restart the value is 0.1 * 0.5 * 30 = 1.5. Had the first bake gone
        // on, 36 frames would have given 9.
        Assert.Equal(0.1f * 0.5f * 30f, material.GetFloat(Tray.FOG_MAX_HEIGHT), 1);

        Host.Step(120);
        Assert.False(heat.IsBaking);
        // Two more seconds have passed, but the timer stops at 1 and the material keeps the
        // curve's last value, 15.
        Assert.Equal(1f, heat.Timer);
        Assert.Equal(0.5f * 30f, material.GetFloat(Tray.FOG_MAX_HEIGHT), 4);
        Assert.False(shared.HasFloat(Tray.FOG_MAX_HEIGHT));
    }

    [Fact]
    public void TheTraysHazeIsTheOvensOrangeOnItsOwnMaterialsOnly()
    {
        var shared = new Material { Name = "Tin" };
        var tray = new SceneObject("Tray");
        // Authored switched off, so the tray wakes with its list filled in, as a scene builds it.
        tray.SetActive(false);
        tray.AddComponent<MeshRenderer>().SharedMaterial = shared;
        var rim = new SceneObject("Rim");
        rim.Transform.SetParent(tray.Transform, false);
        var rimRenderer = rim.AddComponent<MeshRenderer>();
        rimRenderer.SharedMaterial = shared;
        var heat = tray.AddComponent<Tray>();
        // Both renderers start from one shared material. The tray must give the colour to the rim
        // as well, without writing to the material they share.
        heat.m_heatedRenderers.Add(rimRenderer);
        tray.SetActive(true);
        Host.Step();

        var orange = new Color(1f, 0.62f, 0.32f, 0.55f);
        Assert.Equal(orange, heat.TrayMaterial!.ResolveColor(Tray.FOG_COLOR));
        Assert.Equal(orange, rimRenderer.MaterialForDrawing!.ResolveColor(Tray.FOG_COLOR));

        // What a material of the scene draws without the tray: no haze colour at all.
        Assert.Equal(Color.Clear, shared.ResolveColor(Tray.FOG_COLOR));
    }
}

public class PictureAndGaugeTests : PlayFixture
{
    [Fact]
    public void TheReferencePictureShowsTheLevelsPictureOrTheDefaultFromStartToEnd()
    {
        StartPlay(LevelPlan.Of(Stage()));
        var container = Picture.Container!;
        Assert.True(container.ActiveSelf);
        Assert.Same(Picture.m_defaultImage, Picture.m_image!.Sprite);
        Assert.True(IsPlaying(Picture.GetComponent<Animator>(), ReferencePicture.INTRO_STATE));

        // Ending hides the container, so its return further down is due to the next start event.
        GameplayEvents.SendStartEndSequenceEvent();
        Assert.False(container.ActiveSelf);

        var sprite = Sprite.Create(new Texture2D(4, 4));
        // The level's picture is set only now, so the start event has to read it again to replace
        // the default.
        Manager.CurrentLevel()!.m_referencePicture = sprite;
        GameplayEvents.SendGameStartedEvent();
        Assert.True(container.ActiveSelf);
        Assert.Same(sprite, Picture.m_image.Sprite);
        Assert.Equal(0f, Picture.GetComponent<Animator>()!.GetCurrentStateInfo(0).NormalizedTime, 4);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void WhenTheDrawingTimeIsUsedUpTheGaugeIsEmptyAndSaysSo(bool infiniteDough, bool stillPiping)
    {
        // The hold lasts 60 frames, or 1 s, against a drawing time of 0.5 s, so the dough runs out
        // about halfway. Infinite dough keeps the nozzle going, but the gauge still empties.
        StartPlay(LevelPlan.Of(Stage(1.2f, drawingTime: 0.5f), Stage()));
        var screen = OpenGameScreen();
        var gauge = screen.m_gaugeFillImage!.SceneObject.GetComponentInParent<DoughGauge>()!;
        Assert.Equal(1f, screen.m_gaugeFillImage.FillAmount, 3);
        Assert.False(gauge.m_emptyText!.SceneObject.ActiveSelf);
        Manager.SetInfiniteDough(infiniteDough);

        var frames = 60;
        Host.Input.Hold(new Vector2(270f, 480f), frames);
        // Stops two frames before the hold ends. With the finger lifted the nozzle would not be
        // drawing in either case.
        Host.Step(frames - 2);

        Assert.Equal(stillPiping, Manager.m_nozzle!.IsDrawing);
        Assert.Equal(0f, screen.m_gaugeFillImage.FillAmount);
        Assert.True(gauge.m_emptyText.SceneObject.ActiveSelf);
    }
}
