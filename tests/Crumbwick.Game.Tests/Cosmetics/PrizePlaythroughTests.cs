using Crumbwick.Engine.Rendering;
using Crumbwick.Game.Autopilot;
using Crumbwick.Game.Content.Cosmetics;
using Crumbwick.Game.Tests.Support;
using QZGameplay;

namespace Crumbwick.Game.Tests.Cosmetics;

public class PrizePlaythroughTests : GameTest
{
    [Fact]
    public void ThirtyLevelsFromAFreshFolderPayCoinsAndExperienceAndOpenPrizeBoxesWhosePrizesShowOnTheNextTrays()
    {
        StartShippedGame();
        var tips = new List<string>();
        var papers = new List<Color>();
        var icings = new List<(int Level, Color Colour)>();
        var sprinkles = new List<(int Level, Color Colour)>();
        var paid = new List<Crumbwick.Game.Rewards.RewardReport>();
        Crumbwick.Game.Rewards.LevelRewards.Earned += paid.Add;
        var autopilot = Crumbwick.Game.Autopilot.Autopilot.Start(World, new AutopilotOptions { LevelLimit = 30 });
        autopilot.LevelCompleted += _ =>
        {
            // What the finished cake on the tray was piped with, as the album's photo shows it.
            var shapes = DoughController.Instance!.StaticDoughSections.Select(s => s.m_buildShapeExtruder!.Shape).Distinct().ToList();
            var tip = CosmeticCatalogue.OfSort(CosmeticSort.Tip).Where(i => shapes.Contains(i.Tip!)).Select(i => i.Id).ToList();
            tips.Add(tip.Count == 1 && shapes.Count == 1 ? tip[0] : shapes.Count + " shapes");
            var tray = GameManager.Instance!.CurrentLevel()!.Tray()!;
            papers.Add(tray.Transform.Find("BakingPaper")!.SceneObject.GetComponent<MeshRenderer>()!.SharedMaterial!.Color);
            sprinkles.AddRange(SprinkleController.Instance!.GetComponentsInChildren<Sprinkle>().Where(p => !p.IsACherry())
                .Select(p => (tips.Count, p.GetComponent<MeshRenderer>()!.SharedMaterial!.Color)));
            if (StageKinds.Of(GameManager.Instance.CurrentLevel()!) == GameManager.StageType.ICING)
            {
                icings.Add((tips.Count, DoughController.Instance.StaticDoughSections[^1].Material!.Color));
            }
        };
        Assert.True(Host.StepUntil(() => autopilot.Finished, 60 * 60 * 60), $"finished {autopilot.Results.Count} of 30 levels");

        // Every level paid (each was new), into the bank and the experience, and the player went up levels.
        Assert.Equal(30, paid.Count);
        Assert.All(paid, p => Assert.True(p.Coins > 0 && p.Experience > 0, p.Key));
        Assert.Equal(paid.Sum(p => p.Coins + p.LevelUpCoins), SimpleBank.Instance!.Money);
        Assert.Equal(paid.Sum(p => p.Experience), ExperienceManager.Instance!.CurrentXP);
        Assert.True(ExperienceManager.Instance.Level >= 2, $"level {ExperienceManager.Instance.Level}");

        // 30 first completions: ten keys, three boxes opened (after levels 9, 18 and 27), one key towards the fourth.
        Assert.Equal((3, 1), (PrizeKeys.BoxesOpened, PrizeKeys.Keys));
        var prizes = CosmeticCatalogue.PrizeOrder().Take(3).ToList();
        Assert.Equal(new[] { CosmeticSort.Tip, CosmeticSort.Icing, CosmeticSort.Sprinkles }, prizes.Select(p => p.Sort));
        var manager = CosmeticManager.Instance!;
        Assert.All(prizes, p => Assert.Equal(p.Id, manager.GetKind(CosmeticCatalogue.KindID(p.Sort))!.GetClientIDOfCurrentCosmetic()));

        // The first prize, a tip, shaped every cake from the level after the box on; before it the default tip did.
        Assert.Equal(Enumerable.Repeat("tip_classic", 9).Concat(Enumerable.Repeat(prizes[0].Id, 21)), tips);
        Assert.All(papers, c => Assert.Equal(CosmeticCatalogue.PaperColour, c));

        // Levels ending in icing piped it in the recipe's colours until the second box, in the won colour after it.
        Assert.Contains(icings, i => i.Level <= 18 && i.Colour != prizes[1].Colour);
        Assert.Contains(icings, i => i.Level > 18);
        Assert.All(icings.Where(i => i.Level > 18), i => Assert.Equal(prizes[1].Colour, i.Colour));

        // Sprinkles scattered after the third box are the won set's colours; before it they were the recipes' own.
        Assert.Contains(sprinkles, p => p.Level > 27);
        Assert.All(sprinkles.Where(p => p.Level > 27), p => Assert.Contains(p.Colour, prizes[2].Colours!));
        Assert.Contains(sprinkles, p => p.Level <= 27 && !prizes[2].Colours!.Contains(p.Colour));

        // A plate put on now (as in the shop) dresses the tray in view at once.
        var rose = CosmeticCatalogue.Find("plate_rose")!;
        manager.UnlockItemWithClientID(rose.Id, true);
        var paper = GameManager.Instance!.CurrentLevel()!.Tray()!.Transform.Find("BakingPaper")!.SceneObject.GetComponent<MeshRenderer>()!;
        Assert.Equal(rose.Colour, paper.SharedMaterial!.Color);
    }
}
