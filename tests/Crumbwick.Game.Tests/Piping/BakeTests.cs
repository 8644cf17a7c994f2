/*
 * Runs whole bakes through the piping fixture and checks how finished dough swells, changes colour
 * and gives way to the next stage. A test pipes strokes, presses continue and steps the host until
 * the bake is over, then compares tube radius, collider size and material fade. AssertBaked holds
 * the end state that baked sections must reach and keep through later bakes.
 */
using Crumbwick.Engine.Rendering;
using Crumbwick.Game.Content.Piping;

namespace Crumbwick.Game.Tests.Piping;

public class BakeTests : PipingFixture
{
    [Fact]
    public void ABakeSwellsOnlyTheUnbakedDoughCrossFadesItAndEndsWithEndBaking()
    {
        var first = DoughAssets.DoughMaterial(new Color(1f, 0.9f, 0.7f), new Color(0.8f, 0.5f, 0.2f), "First");
        var second = DoughAssets.DoughMaterial(new Color(1f, 0.85f, 0.6f), new Color(0.7f, 0.4f, 0.15f), "Second");
        // The first argument is the swelling factor: radius 0.3 grows to 0.375 in stage 0 and to
        // 0.45 in stage 1, while a factor of 1 leaves the size alone.
        StartPiping(DoughStage(1.25f, material: first), DoughStage(1.5f, material: second), DoughStage(1f));
        var ended = 0;
        GameplayEvents.EndBaking += () => ended++;

        // Stage 0: two strokes, one still falling when continue is pressed.
        PipeStroke(Line(Above(-6f, -3f), new Vector3(0.2f, 0f, 0f)), 60);
        Dough.StopDrawing();
        PipeStroke(Line(Above(-6f, 3f), new Vector3(0.2f, 0f, 0f)), 10);
        Manager.PressedContinue();
        // Continue turns the stroke that is still falling into a static piece at once, so both
        // strokes take part in this bake.
        Assert.Empty(Dough.DynamicDoughSections);
        var stage0 = Dough.StaticDoughSections.ToList();
        Assert.Equal(2, stage0.Count);
        Assert.False(Nozzle.CanPipe);

        // Halfway through the bake the dough is part swollen and part baked in colour.
        Host.StepSeconds(DoughAssets.BAKE_LENGTH / 2f);
        Assert.Equal(0, ended);
        // Halfway between 0.3 and 0.375 is 0.3375. Colliders are scaled at 8 times the radius, so
        // they must pass through the same range.
        Assert.InRange(stage0[0].m_buildShapeExtruder!.Scale, 0.31f, 0.37f);
        Assert.InRange(first.GetFloat("_CrossFade"), 0.2f, 0.8f);
        Assert.InRange(stage0[0].CollidersParent.GetChild(0).LocalScale.X, 8f * 0.31f, 8f * 0.37f);

        Assert.True(Host.StepUntil(() => ended == 1, 200));
        Assert.Equal(1, Manager.CurrentLevel()!.m_stageNumber);
        AssertBaked(stage0, 0.3f * 1.25f);
        Assert.True(Nozzle.CanPipe);

        // Stage 1 is baked too; stage 0's dough keeps its size and colour through it.
        PipeStroke(Line(Above(-6f, 0f), new Vector3(0.2f, 0f, 0f)), 40);
        Dough.StopDrawing();
        Manager.PressedContinue();
        // Baked pieces stay at the front of the list, so skipping stage 0's count leaves only the
        // new ones.
        var stage1 = Dough.StaticDoughSections.Skip(stage0.Count).ToList();
        Assert.Single(stage1);
        Assert.True(Host.StepUntil(() => ended == 2, 300));
        AssertBaked(stage0, 0.3f * 1.25f);
        AssertBaked(stage1, 0.3f * 1.5f);

        // Stage 2 (icing) pipes at the stage's radius again, unswollen.
        var icing = PipeStroke(Line(Above(-6f, 6f), new Vector3(0.2f, 0f, 0f)), 5);
        Assert.Equal(0.3f, icing.m_buildShapeExtruder!.Scale, 5);
        Assert.Equal(0f, Manager.CurrentLevel()!.DoughMaterial()!.GetFloat("_CrossFade"));
    }

    [Fact]
    public void ABakingLastStageBakedTwiceKeepsTheFirstBakesColour()
    {
        var dough = DoughAssets.DoughMaterial(new Color(1f, 0.9f, 0.7f), new Color(0.8f, 0.5f, 0.2f));
        StartPiping(DoughStage(1.25f, material: dough));
        PipeStroke(Line(Above(-6f, 0f), new Vector3(0.2f, 0f, 0f)), 30);
        Dough.StopDrawing();
        Manager.PressedContinue();
        Assert.True(Host.StepUntil(() => !Dough.IsBaking, 300));
        var baked = Assert.Single(Dough.StaticDoughSections);

        // The same stage is set up again and its raw dough is piped with the same material.
        Host.Step(5);
        // The stage's material is back at 0 while the baked piece reads 1, so the piece must hold
        // a material of its own; sharing one would turn it raw again.
        Assert.Equal(0f, dough.GetFloat("_CrossFade"));
        Assert.Equal(1f, baked.Material!.GetFloat("_CrossFade"));
        Assert.Equal(0.3f * 1.25f, baked.m_buildShapeExtruder!.Scale, 4);
    }

    /// <summary>
    /// Tube, colliders and material have to agree: at radius 0.375 a collider's scale is 8 × 0.375
    /// = 3, and the mesh must draw with the section's own material.
    /// </summary>
    private static void AssertBaked(IEnumerable<StaticDoughSection> sections, float radius)
    {
        foreach (var section in sections)
        {
            Assert.Equal(radius, section.m_buildShapeExtruder!.Scale, 4);
            Assert.All(section.CollidersParent.Children, c => Assert.Equal(8f * radius, c.LocalScale.X, 4));
            Assert.Equal(1f, section.Material!.GetFloat("_CrossFade"));
            Assert.Same(section.Material, section.m_buildVolumeMesh!.GetMaterial(0));
        }
    }
}
