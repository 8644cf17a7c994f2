/*
 * Loads the main scene twice more over a running game and checks that the pop-up canvas, the back
 * key relay and the click sound component still exist once each. The canvas must even be the same
 * object as before. A second relay would raise one key press twice, which the final count of back
 * events would show.
 */
using Crumbwick.Engine.UI;
using Crumbwick.Game.Content;
using Crumbwick.Game.Tests.Support;
using QZCore;

namespace Crumbwick.Game.Tests.PopUps;

public class MainSceneReloadTests : GameFixture
{
    [Fact]
    public void ReloadingTheMainSceneKeepsOnePopUpCanvasOneBackKeyAndOneClick()
    {
        StartGame(new[] { Stage() });
        var canvas = Umbrella.Instance.Core!.GetCanvas()!;
        for (var i = 0; i < 2; i++)
        {
            World.Scenes.Load(GameContent.MainSceneName);
            Host.Step(3);
        }

        Assert.Single(World.FindObjectsOfType<SystemBackKeyRelay>());
        Assert.Single(World.FindObjectsOfType<AudioAutoButton>());
        Assert.Single(World.Scenes.PersistentScene.GetRootObjects(), o => o.Name == PopUpContent.POPUP_CANVAS_NAME);
        Assert.Same(canvas, Umbrella.Instance.Core!.GetCanvas());

        // One back press is raised once: with one pop-up open it closes, and it is heard once.
        var backs = 0;
        CoreEvents.SystemBackPressed += () => backs++;
        var popUp = PopUpBase.ShowPopup<PopUpBase>(PopUpContent.INFO_POPUP_PATH)!;
        // Lets the pop-up finish opening first, so that the key press meets a settled one.
        Host.Step(30);
        Host.Input.Back();
        Host.Step(60);
        Assert.Equal(1, backs);
        Assert.True(popUp.IsDestroyed);
    }
}
