using Crumbwick.Engine.Rendering;
using Crumbwick.Game.Content.Piping;
using Crumbwick.Game.Tests.Support;

namespace Crumbwick.Game.Tests.Piping;

/// <summary>
/// The real main scene with a level of the given stages, its dough controller and nozzle rigged as a
/// scene rigs them, frames of 1/64 s (exact in binary, so timers add up exactly) and the tray's top at
/// y = 0.25 with the nozzle 6 above the origin.
/// </summary>
public abstract class PipingFixture : GameFixture
{
    protected const float FRAME = 1f / 64f;
    protected const float NOZZLE_HEIGHT = 6f;
    protected const float TRAY_TOP = 0.25f;

    protected PipingFixture()
    {
        Host.FrameTime = FRAME;
    }

    protected static DoughController Dough => DoughController.Instance!;

    protected static MoveNozzle Nozzle => Manager.m_nozzle!;

    protected static Level.Stage DoughStage(float bakeIncrease = 1.25f, float radius = 0.3f, float drawingTime = 10f, Vector3? control = null, Material? material = null) => new()
    {
        doughMaterial = material ?? DoughAssets.DoughMaterial(new Color(1f, 0.9f, 0.7f), new Color(0.8f, 0.5f, 0.2f)),
        doughRadius = radius,
        bakeIncrease = bakeIncrease,
        nozzleControlParams = control ?? new Vector3(40f, 400f, 25f),
        drawingTimeLimit = drawingTime,
        icingBagColour = new Color(0.2f, 0.4f, 0.6f, 0.5f),
    };

    /// <summary>Starts the game on one level and rigs the dough controller and the nozzle.</summary>
    protected void StartPiping(params Level.Stage[] stages)
    {
        StartGame(stages);
        DoughAssets.SetUpController(Dough);
        NozzleRig.Build(Nozzle, Camera.Main, NOZZLE_HEIGHT);
        Nozzle.m_delayBeforeDraw = 0.125f;
        Manager.Reset();
        Host.Step();
    }

    /// <summary>Pipes straight from the controller (no finger): a stroke along the given nozzle path, one point per frame.</summary>
    protected DynamicDoughSection PipeStroke(Func<int, Vector3> path, int frames)
    {
        Dough.SetNozzlePos(path(0));
        Dough.StartDrawing();
        var section = Dough.DynamicDoughSections[^1];
        for (var f = 0; f < frames; f++)
        {
            Dough.SetNozzlePos(path(f));
            Host.Step();
        }

        return section;
    }

    protected static Func<int, Vector3> Line(Vector3 start, Vector3 step) => f => start + (f * step);

    protected static Vector3 Above(float x, float z) => new(x, NOZZLE_HEIGHT, z);
}
