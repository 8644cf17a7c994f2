using System.Collections;
using System.Text;
using Crumbwick.Engine.UI;
using QZCore;

namespace QZGameplay
{
    /// <summary>
    /// Types a message into a label one letter per step, with a short pause after each. A one-letter
    /// rich-text tag (bold, italic) is typed whole with its content and closing tag in one step, so the
    /// label never shows a half-open tag. The talk sound plays on every second step.
    /// </summary>
    public class TextWriter : Behaviour
    {
        /// <summary>Seconds after each step.</summary>
        public float m_letterPause = 0.015f;

        public string m_message = string.Empty;

        /// <summary>The label typed into; the label on the same object when not set.</summary>
        public Text? m_textComp;

        /// <summary>Whether the next step plays the talk sound; it flips at every step.</summary>
        public bool m_sound;

        private Routine? m_typing;

        /// <summary>True while letters are still to come.</summary>
        public bool IsTyping => m_typing != null && !m_typing.IsFinished;

        /// <summary>Empties the label and types <paramref name="text"/>; <paramref name="callback"/> runs after the last letter's pause.</summary>
        public void SetText(string text, Action? callback = null)
        {
            StopAllRoutines();
            m_typing = null;
            if (m_textComp != null)
            {
                m_textComp.Value = string.Empty;
            }

            m_message = text ?? string.Empty;
            m_typing = StartRoutine(TypeText(callback));
        }

        /// <summary>Stops typing and shows the whole message; the callback is not called.</summary>
        public void FinishMessage()
        {
            StopAllRoutines();
            m_typing = null;
            if (m_textComp != null)
            {
                m_textComp.Value = m_message;
            }
        }

        /// <summary>Empties the label; typing, if running, goes on from where it was.</summary>
        public void ClearMessage()
        {
            if (m_textComp != null)
            {
                m_textComp.Value = string.Empty;
            }
        }

        protected override void Awake()
        {
            m_textComp ??= GetComponent<Text>();
        }

        private IEnumerator TypeText(Action? callback)
        {
            var message = m_message;
            for (var i = 0; i < message.Length; i++)
            {
                var step = new StringBuilder();
                step.Append(message[i]);
                if (char.IsHighSurrogate(message[i]) && i + 1 < message.Length && char.IsLowSurrogate(message[i + 1]))
                {
                    // A letter outside the basic plane is two code units; they go in together.
                    i++;
                    step.Append(message[i]);
                }
                else if (message[i] == '<' && (m_textComp?.SupportRichText ?? false) && i + 2 < message.Length && message[i + 2] == '>')
                {
                    var close = FindClosingTag(message, i + 2, message[i + 1]);
                    if (close >= 0)
                    {
                        step.Append(message, i + 1, close + 3 - i);
                        i = close + 3;
                    }
                }

                if (m_textComp != null)
                {
                    m_textComp.Value += step.ToString();
                }

                if (m_sound)
                {
                    var audio = Umbrella.Instance.Audio;
                    audio?.PlaySFX(audio.AudioSoundList?.Talk, 0, true, false, null, 2, 1.0f);
                }

                m_sound = !m_sound;
                yield return new WaitForSeconds(m_letterPause);
            }

            callback?.Invoke();
        }

        /// <summary>The first position from <paramref name="from"/> of "&lt;/" + the tag letter with a character after it, or −1.</summary>
        private static int FindClosingTag(string message, int from, char tag)
        {
            for (var j = from; j + 3 < message.Length; j++)
            {
                if (message[j] == '<' && message[j + 1] == '/' && message[j + 2] == tag)
                {
                    return j;
                }
            }

            return -1;
        }
    }
}
