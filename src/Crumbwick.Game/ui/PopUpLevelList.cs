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

            if (popUp.m_list != null)
            {
                popUp.m_list.m_onChosen = popUp.Choose;
                popUp.m_list.ShowLatest();
            }

            return popUp;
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
