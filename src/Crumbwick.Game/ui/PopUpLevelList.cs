using Crumbwick.Engine.UI;
using QZCore;

namespace QZUserInterface
{
    /// <summary>
    /// The level list over the start screen: every level reached with its best stars and the total; a
    /// chosen level is played (an earlier one again, the next one as usual) and the pop-up closes.
    /// </summary>
    public sealed class PopUpLevelList : PopUpBase
    {
        public LevelList? m_list;
        public RectTransform? m_panel;
        public RectTransform? m_content;

        /// <summary>Canvas units kept free above and below the panel.</summary>
        public const float MARGIN = 40f;

        /// <summary>Opens the list on the page of the next level.</summary>
        public static PopUpLevelList? Open()
        {
            var root = Crumbwick.Game.Content.LevelListContent.BuildPopUp();
            var popUp = InitialisePopup<PopUpLevelList>(root);
            if (popUp == null)
            {
                SceneObject.Destroy(root);
                return null;
            }

            popUp.FitToCanvas();
            if (popUp.m_list != null)
            {
                popUp.m_list.m_onChosen = popUp.Choose;
                popUp.m_list.ShowLatest();
            }

            return popUp;
        }

        private Vector2 m_fittedTo;

        /// <summary>The window or the interface size changed while the list is open: it fits the canvas again.</summary>
        protected override void LateUpdate()
        {
            var canvas = SceneObject.GetComponentInParent<Canvas>();
            if (canvas != null && canvas.Size != m_fittedTo)
            {
                FitToCanvas();
            }
        }

        /// <summary>In a window too short for the panel (a wide one) the panel and all it holds shrink together to fit its height.</summary>
        public void FitToCanvas()
        {
            m_fittedTo = SceneObject.GetComponentInParent<Canvas>()?.Size ?? default;
            FitToCanvas(SceneObject, m_panel, m_content);
        }

        /// <summary>Shrinks a pop-up's panel and the content of the panel's full size together so the panel fits the canvas's height (for the pop-ups laid out this way).</summary>
        public static void FitToCanvas(SceneObject popUp, RectTransform? panel, RectTransform? content)
        {
            var canvas = popUp.GetComponentInParent<Canvas>();
            if (canvas == null || panel == null || content == null)
            {
                return;
            }

            var full = content.SizeDelta;
            var s = full.Y > 0f ? Math.Clamp((canvas.Size.Y - (2f * MARGIN)) / full.Y, 0.2f, 1f) : 1f;
            panel.SizeDelta = full * s;
            content.Transform.LocalScale = new Vector3(s, s, 1f);
        }

        /// <summary>Plays level <paramref name="number"/>; the list closes when the game takes it.</summary>
        public void Choose(int number)
        {
            var manager = GameManager.Instance;
            if (manager == null)
            {
                return;
            }

            if (number == manager.PlayedLevelNumber() || manager.PlayLevel(number))
            {
                Close();
            }
        }

        public void OnClosePressed() => Close();
    }
}
