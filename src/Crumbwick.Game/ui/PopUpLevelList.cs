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

        /// <summary>In a window too short for the panel (a wide one) the panel and all it holds shrink together to fit its height (and again whenever the canvas changes).</summary>
        public void FitToCanvas() => GetComponent<PanelFitter>()?.Fit();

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
