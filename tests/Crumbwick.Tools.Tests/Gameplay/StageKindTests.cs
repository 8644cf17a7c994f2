using Crumbwick.Tools.Editor;
using Crumbwick.Game.Content.Levels;
using Crumbwick.Game.Tests.Support;

namespace Crumbwick.Tools.Tests.Gameplay;

/// <summary>
/// Every place that needs a stage's kind gets the game manager's answer: the set-up of a stage in play,
/// a stage read from a level file and a stage in the editor, for the same bake increase and sprinkles.
/// </summary>
public class StageKindTests : GameFixture
{
    [Theory]
    [InlineData(1.3f, 0, GameManager.StageType.DOUGH, true)]
    [InlineData(0.5f, 0, GameManager.StageType.DOUGH, false)]
    [InlineData(1f, 0, GameManager.StageType.ICING, false)]
    [InlineData(1f, 2, GameManager.StageType.SPRINKLES, false)]
    [InlineData(1.5f, 1, GameManager.StageType.SPRINKLES, true)]
    public void EveryPlaceClassifiesAStageAsTheGameManagerSetsItUp(float bakeIncrease, int sprinkles, GameManager.StageType kind, bool bakes)
    {
        StartGame(new[] { Stage(bakeIncrease, sprinkles), Stage() });
        Assert.Equal(kind, Manager.CurrentStageType());
        Assert.Equal(bakes, StageKinds.Bakes(Manager.CurrentLevel()!));

        var templates = Enumerable.Repeat("Cherry", sprinkles).ToArray();
        var fromFile = new StageDefinition { Paths = new[] { "a" }, DoughMaterial = "Sugar", BakeIncrease = bakeIncrease, SprinkleTemplates = templates };
        Assert.Equal((kind, bakes, kind == GameManager.StageType.SPRINKLES), (fromFile.Kind, fromFile.Bakes, fromFile.IsSprinkles));

        var edited = new EditorStage { BakeIncrease = bakeIncrease };
        edited.SprinkleTemplates.AddRange(templates);
        Assert.Equal(kind, edited.Kind);
    }
}
