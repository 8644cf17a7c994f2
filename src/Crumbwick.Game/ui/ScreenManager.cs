/*
 * Keeps the game's pages on a stack whose top is the current one. Push, replace and pop share one
 * path: they alter the stack, queue the screens they retire in m_screensToDestory and finish in
 * DoScreenSwap, which changes what is visible and empties the queue. A covered screen stays on the
 * stack, inactive, until a pop uncovers it. GameScreenManager is a static front that turns a
 * ScreenID into a template path and hands it to the singleton. SetRootCanvas has to come first for
 * new screens to be created under the canvas.
 */
using Crumbwick.Engine.UI;

namespace QZUserInterface
{
    /// <summary>Base of every full-screen page. Its handlers are meant for controls placed in a screen template.</summary>
    public class Screen : Behaviour
    {
        public virtual void OnBackPressed() => ScreenManager.Instance!.PopScreen();

        public virtual void OnBlackClicked() => ScreenManager.Instance!.PopScreen();
    }

    /// <summary>
    /// The screen stack: creates screens from templates under the root canvas, hides the screen a push
    /// covers, and destroys replaced and popped screens at the next swap.
    /// </summary>
    public sealed class ScreenManager : QZCore.MonoSingleton<ScreenManager>
    {
        private readonly Stack<Screen> m_screenStack = new();
        /// <summary>
        /// Screens already off the stack but still alive, because the swap has yet to hide them;
        /// DoScreenSwap destroys them and clears the list.
        /// </summary>
        private readonly List<Screen> m_screensToDestory = new();
        private Canvas? m_canvas;
        private CanvasScaler? m_canvasScaler;

        public void SetRootCanvas(Canvas? canvas)
        {
            m_canvas = canvas;
            m_canvasScaler = canvas?.GetComponent<CanvasScaler>();
        }

        public Canvas? GetCanvas() => m_canvas;

        /// <summary>
        /// Zero when no canvas is set or the canvas has no scaler, so callers should not divide by
        /// it unchecked.
        /// </summary>
        public Vector2 GetCanvasRefResolution() => m_canvasScaler?.ReferenceResolution ?? Vector2.Zero;

        public Vector2 GetCanvasResolution()
        {
            var rect = m_canvas?.GetComponent<RectTransform>()?.Rect;
            return rect.HasValue ? new Vector2(rect.Value.Width, rect.Value.Height) : Vector2.Zero;
        }

        /// <summary>
        /// Hands out the live stack, not a copy; changing it directly skips the hiding and
        /// destroying done by DoScreenSwap.
        /// </summary>
        public Stack<Screen> GetScreenStack() => m_screenStack;

        public int GetScreenStackCount() => m_screenStack.Count;

        public Screen? GetCurrentScreen() => m_screenStack.Count > 0 ? m_screenStack.Peek() : null;

        /// <summary>The screen component of the template at the path (its prototype's); none when there is no such template.</summary>
        public Screen? GetScreenModel(string path) => Resources.Load(path)?.Prototype.GetComponent<Screen>();

        public Screen? PushScreen(string path, bool pushBehind = false) => PushScreen(GetScreenModel(path), pushBehind);

        public Screen? PushScreen(Screen? template, bool pushBehind = false)
        {
            var created = Create(template);
            // Must be read before the push, after which the new screen would itself be the current
            // one.
            var previous = GetCurrentScreen();
            if (created != null)
            {
                m_screenStack.Push(created);
            }

            if (pushBehind && previous != null && created != null)
            {
                // Taking over the previous screen's sibling index puts the new one before it among
                // the canvas's children. Only this order changes; the new screen is still the top
                // of the stack.
                created.Transform.SetSiblingIndex(previous.Transform.GetSiblingIndex());
            }

            DoScreenSwap(previous, created);
            return created;
        }

        public Screen? ReplaceScreen(string path, bool pushBehind = false) => ReplaceScreen(GetScreenModel(path), pushBehind);

        public Screen? ReplaceScreen(Screen? template, bool pushBehind = false)
        {
            var created = Create(template);
            // Needs a screen on the stack, as Pop throws on an empty one. The screen is only
            // queued at this point, because its sibling index and its object are still used below.
            var previous = m_screenStack.Pop();
            if (pushBehind && created != null)
            {
                created.Transform.SetSiblingIndex(previous.Transform.GetSiblingIndex());
            }

            m_screensToDestory.Add(previous);
            if (created != null)
            {
                m_screenStack.Push(created);
            }

            DoScreenSwap(previous, created);
            return created;
        }

        public void ReplaceScreenAtStackLevel(string path, int level) => ReplaceScreenAtStackLevel(GetScreenModel(path), level);

        /// <summary>
        /// Cuts the stack down to the given number of screens and puts the new one on top. With A,
        /// B, C and level 1, C and B are retired and the new screen lies over A. A level at or
        /// above the current count retires nothing, so the call then acts as a push.
        /// </summary>
        public Screen? ReplaceScreenAtStackLevel(Screen? template, int level)
        {
            var created = Create(template);
            // Remembers the visible screen before the loop removes it; Peek throws when the stack
            // is empty, so there must be a current screen.
            var previous = m_screenStack.Peek();
            while (m_screenStack.Count > level)
            {
                m_screensToDestory.Add(m_screenStack.Pop());
            }

            if (created != null)
            {
                m_screenStack.Push(created);
            }

            DoScreenSwap(previous, created);
            return created;
        }

        /// <summary>
        /// Level 0 retires the whole stack, leaving the new screen alone on it.
        /// </summary>
        public Screen? ReplaceAllScreens(string path) => ReplaceScreenAtStackLevel(GetScreenModel(path), 0);

        public Screen? ReplaceAllScreens(Screen? template) => ReplaceScreenAtStackLevel(template, 0);

        /// <summary>
        /// Needs at least two screens: the top one is retired and the one beneath, hidden when it
        /// was covered, becomes visible again.
        /// </summary>
        public void PopScreen()
        {
            var previous = m_screenStack.Pop();
            var next = m_screenStack.Peek();
            m_screensToDestory.Add(previous);
            DoScreenSwap(previous, next);
        }

        /// <summary>
        /// The old screen is hidden before the new one is shown, and destruction comes last. Either
        /// argument may be null, in which case its step is skipped.
        /// </summary>
        public void DoScreenSwap(Screen? previous, Screen? next)
        {
            previous?.SceneObject.SetActive(false);
            next?.SceneObject.SetActive(true);
            foreach (var screen in m_screensToDestory)
            {
                SceneObject.Destroy(screen.SceneObject);
            }

            // Without this the next swap would go through the same destroyed screens again.
            m_screensToDestory.Clear();
        }

        /// <summary>A new screen from the template, under the root canvas, keeping the template's local layout.</summary>
        private Screen? Create(Screen? template) =>
            template != null ? Template.Instantiate(template, m_canvas?.Transform) : null;
    }

    /// <summary>The game's screens by name, mapped to their template paths.</summary>
    public static class GameScreenManager
    {
        /// <summary>
        /// Indexed by the numeric value of ScreenID, so both must keep the same order; the entry at
        /// 0 only fills the place of NONE. GAMEPLAY_SCREEN, for example, is 2 and picks the
        /// GameScreen path.
        /// </summary>
        public static readonly string[] ScreenDir =
        {
            "NONE",
            "Prefabs/Screens/StartScreen",
            "Prefabs/Screens/GameScreen",
            "Prefabs/Screens/LevelCompleteScreen",
            "Prefabs/Screens/GameOverScreenn",
            "Prefabs/Screens/LevelSelectScreen",
        };

        public enum ScreenID
        {
            NONE = 0,
            START_SCREEN = 1,
            GAMEPLAY_SCREEN = 2,
            LEVEL_COMPLETE = 3,
            GAME_OVER = 4,
            LEVEL_SELECT = 5,
        }

        public static string GetScreenDir(ScreenID id) => ScreenDir[(int)id];

        public static Screen? PushScreen(ScreenID id, bool pushBehind = false) => ScreenManager.Instance!.PushScreen(GetScreenDir(id), pushBehind);

        public static Screen? ReplaceScreen(ScreenID id, bool pushBehind = false) => ScreenManager.Instance!.ReplaceScreen(GetScreenDir(id), pushBehind);

        public static void PopScreen() => ScreenManager.Instance!.PopScreen();
    }
}
