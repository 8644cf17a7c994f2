/*
 * Plays short scripts of screen operations against ScreenManager and compares two views of the
 * result: the stack, with inactive screens marked, and the screens still alive under the canvas.
 * The constructor registers four templates and sets the root canvas before any script runs. The
 * test framework builds a new instance for each case, so the setup is repeated for every script. A
 * separate test pins the table of screen paths.
 */
using Crumbwick.Engine.UI;
using Crumbwick.Game.Tests.Support;
using QZUserInterface;

namespace Crumbwick.Game.Tests.UI;

internal sealed class TestScreen : QZUserInterface.Screen
{
}

public class ScreenStackTests : GameTest
{
    private readonly ScreenManager m_manager;
    private readonly Canvas m_canvas;

    public ScreenStackTests()
    {
        foreach (var name in new[] { "A", "B", "C", "D" })
        {
            // The template is a factory, so each use of a path builds a new object with its own
            // TestScreen.
            World.Templates.Register($"Screens/{name}", () =>
            {
                var root = new SceneObject(name);
                root.AddComponent<RectTransform>();
                root.AddComponent<TestScreen>();
                return root;
            });
        }

        m_canvas = UIFactory.CreateCanvas();
        m_manager = ScreenManager.Instance!;
        m_manager.SetRootCanvas(m_canvas);
    }

    /// <summary>
    /// Reversed so that the bottom screen comes first: after pushing A and then B it reads
    /// "A(hidden),B".
    /// </summary>
    private string Stack() => string.Join(",", m_manager.GetScreenStack().Reverse().Select(s => s.Name + (s.SceneObject.ActiveSelf ? "" : "(hidden)")));

    /// <summary>
    /// Lists the canvas's children in sibling order. With "behind B" this gives "B,A" although B is
    /// the top of the stack, so the two views are checked separately.
    /// </summary>
    private string Alive() => string.Join(",", m_canvas.Transform.Children.Where(c => !c.SceneObject.IsDestroyed).Select(c => c.Name));

    /// <summary>
    /// In the "level5" case the stack holds only two screens, so nothing is replaced and D lands on
    /// top of A and B.
    /// </summary>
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
        Assert.Null(m_manager.GetCurrentScreen());
        foreach (var step in script.Split("; "))
        {
            var parts = step.Split(' ');
            // "pop" has no screen name, so its path stays empty and its case does not use it.
            var path = parts.Length > 1 ? $"Screens/{parts[1]}" : string.Empty;
            switch (parts[0])
            {
                case "push": m_manager.PushScreen(path); break;
                case "behind": m_manager.PushScreen(path, pushBehind: true); break;
                case "replace": m_manager.ReplaceScreen(path); break;
                case "all": m_manager.ReplaceAllScreens(path); break;
                case "level5": m_manager.ReplaceScreenAtStackLevel(path, 5); break;
                case "pop": m_manager.PopScreen(); break;
            }
        }

        Host.Step();
        Assert.Equal(stack, Stack());
        Assert.Equal(alive, Alive());
    }

    /// <summary>
    /// Order and exact spelling both count, including the double n in "GameOverScreenn".
    /// </summary>
    [Fact]
    public void TheScreenTableKeepsItsPaths() =>
        Assert.Equal(
            new[] { "NONE", "Prefabs/Screens/StartScreen", "Prefabs/Screens/GameScreen", "Prefabs/Screens/LevelCompleteScreen", "Prefabs/Screens/GameOverScreenn", "Prefabs/Screens/LevelSelectScreen" },
            GameScreenManager.ScreenDir);
}
