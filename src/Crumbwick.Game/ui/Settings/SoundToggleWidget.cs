using QZCore;

namespace QZGameplay
{
    /// <summary>A one-button sound switch: music and sound effects together. Shows one of two looks.</summary>
    public class SoundToggleWidget : Behaviour
    {
        /// <summary>Shown while music is on.</summary>
        public SceneObject? m_on;

        /// <summary>Shown while music is off.</summary>
        public SceneObject? m_off;

        private bool m_shown;

        /// <summary>Turns music and sound effects both to the opposite of the music setting.</summary>
        public void OnMusicTooglePressed()
        {
            var audio = Umbrella.Instance.Audio;
            if (audio != null)
            {
                var value = !audio.MusicEnabled;
                audio.MusicEnabled = value;
                audio.SFXEnabled = value;
            }

            Refresh();
        }

        protected override void OnEnable()
        {
            if (!m_shown)
            {
                m_shown = true;
                Refresh();
            }
        }

        private void Refresh()
        {
            var on = Umbrella.Instance.Audio?.MusicEnabled ?? false;
            m_on?.SetActive(on);
            m_off?.SetActive(!on);
        }
    }
}
