using QZCore;

namespace QZUserInterface
{
    /// <summary>
    /// A page of the settings reached from the settings pop-up (sound, controls, accessibility…): a titled
    /// panel of rows, each showing one setting. Opening a page closes the pop-up it was opened from, so only
    /// one pop-up is open and the back key closes the page; the page's back arrow returns to where it came
    /// from. Every row refreshes from the stored setting when the page opens, so a page always shows what
    /// is in effect.
    /// </summary>
    public class PopUpSettingsPage : PopUpBase
    {
        private readonly List<Action> m_refreshers = new();
        private bool m_shown;

        /// <summary>The template the back arrow opens again: the settings pop-up or the page this one was opened from.</summary>
        public string ParentTemplatePath { get; set; } = PopUpSettings.TEMPLATE_PATH;

        /// <summary>The page's title, as built.</summary>
        public string Title { get; internal set; } = string.Empty;

        /// <summary>Registers what brings a row up to date with its setting; run when the page opens and by <see cref="Refresh"/>.</summary>
        public void AddRefresher(Action refresh) => m_refreshers.Add(refresh);

        /// <summary>Brings every row up to date with its setting.</summary>
        public void Refresh()
        {
            foreach (var refresh in m_refreshers)
            {
                refresh();
            }
        }

        /// <summary>The back arrow: closes this page and opens the one it came from.</summary>
        public void OnBackPressed()
        {
            var parent = ParentTemplatePath;
            Close();
            OpenReplacing(parent);
        }

        public void OnClosePressed() => Close();

        /// <summary>Opens the page (or the settings pop-up) at <paramref name="templatePath"/>; the caller closes the pop-up it is in first.</summary>
        public static PopUpBase? OpenReplacing(string templatePath) => templatePath == PopUpSettings.TEMPLATE_PATH
            ? ShowPopup<PopUpSettings>(templatePath)
            : ShowPopup<PopUpSettingsPage>(templatePath);

        protected override void OnEnable()
        {
            if (m_shown)
            {
                return;
            }

            m_shown = true;
            Refresh();
            var audio = Umbrella.Instance.Audio;
            audio?.PlaySFX(audio.AudioSoundList?.ButtonPositive);
        }
    }
}
