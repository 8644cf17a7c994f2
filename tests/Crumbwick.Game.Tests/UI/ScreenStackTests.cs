using Crumbwick.Engine.UI;
using Crumbwick.Game.Tests.Support;
using QZUserInterface;

namespace Crumbwick.Game.Tests.UI;

internal sealed class TestScreen : QZUserInterface.Screen
{
}

public class ScreenStackTests : GameTest
{
    private readonly ScreenManager _manager;
    private readonly Canvas _canvas;

    public ScreenStackTests()
    {
        foreach (var name in new[] { "A", "B", "C", "D" })
        {
            World.Templates.Register($"Screens/{name}", () =>
            {
                var root = new SceneObject(name);
                root.AddComponent<RectTransform>();
                root.AddComponent<TestScreen>();
                return root;
            });
        }

        _canvas = UIFactory.CreateCanvas();
        _manager = ScreenManager.Instance!;
        _manager.SetRootCanvas(_canvas);
    }

    private string Stack() => string.Join(",", _manager.GetScreenStack().Reverse().Select(s => s.Name + (s.SceneObject.ActiveSelf ? "" : "(hidden)")));

    private string Alive() => string.Join(",", _canvas.Transform.Children.Where(c => !c.SceneObject.IsDestroyed).Select(c => c.Name));

    [Theory]
    [InlineData("push A", "A", "A")]
    [InlineData("push A; push B", "A(hidden),B", "A,B")]
    [InlineData("push A; push B; pop", "A", "A")]
    [InlineData("push A; replace B", "B", "B")]
    [InlineData("push A; push B; push C; all D", "D", "D")]
    [InlineData("push A; push B; level5 D", "A(hidden),B(hidden),D", "A,B,D")]
    [InlineData("push A; behind B", "A(hidden),B", "B,A")]
    public void TheStackShowsTheTopScreenAndDestroysWhatLeavesIt(string script, string stack, string alive)
    {
        Assert.Null(_manager.GetCurrentScreen());
        foreach (var step in script.Split("; "))
        {
            var parts = step.Split(' ');
            var path = parts.Length > 1 ? $"Screens/{parts[1]}" : string.Empty;
            switch (parts[0])
            {
                case "push": _manager.PushScreen(path); break;
                case "behind": _manager.PushScreen(path, pushBehind: true); break;
                case "replace": _manager.ReplaceScreen(path); break;
                case "all": _manager.ReplaceAllScreens(path); break;
                case "level5": _manager.ReplaceScreenAtStackLevel(path, 5); break;
                case "pop": _manager.PopScreen(); break;
            }
        }

        Host.Step();
        Assert.Equal(stack, Stack());
        Assert.Equal(alive, Alive());
    }

    [Fact]
    public void TheScreenTableKeepsItsPaths() =>
        Assert.Equal(
            new[] { "NONE", "Prefabs/Screens/StartScreen", "Prefabs/Screens/GameScreen", "Prefabs/Screens/LevelCompleteScreen", "Prefabs/Screens/GameOverScreenn", "Prefabs/Screens/LevelSelectScreen" },
            GameScreenManager.ScreenDir);
}
