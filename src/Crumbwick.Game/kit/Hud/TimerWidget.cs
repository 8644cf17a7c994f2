using System.Globalization;
using Crumbwick.Engine.UI;

namespace QZGameplay
{
    /// <summary>
    /// A clock that counts up from 0 or down from a length, drawn every frame while it runs in one of
    /// three formats, and a list of actions fired once each as the whole second passes their time
    /// (meant for countdowns). A finished countdown stops at 0 and calls its callback.
    /// </summary>
    public class TimerWidget : Behaviour
    {
        public enum Format
        {
            /// <summary>Minutes and seconds, two digits each at least ("01:15").</summary>
            MINUTES_SECONDS = 0,

            /// <summary>Whole seconds.</summary>
            SECONDS = 1,

            /// <summary>Whole seconds plus one, so a countdown reads 3, 2, 1 and never 0.</summary>
            SECONDS_PLUS_1 = 2,
        }

        /// <summary>An action fired when the whole second first reads <see cref="time"/> or less.</summary>
        public struct TimeAction
        {
            public int time;
            public UIEvent action;

            public TimeAction(int time, UIEvent action)
            {
                this.time = time;
                this.action = action;
            }
        }

        private static int s_actionTime;

        public Text? m_display;
        public Format m_displayFormat = Format.MINUTES_SECONDS;

        /// <summary>Sorted largest time first when the widget is created; consumed as they fire.</summary>
        public List<TimeAction> m_timeActions = new();

        private float m_timer;
        private bool m_running;
        private bool m_countDown;
        private float m_time;
        private int m_lastSecond = -1;
        private Action? m_countDownFinishedCallback;

        static TimerWidget()
        {
            StaticState.Register(() => s_actionTime = 0);
        }

        /// <summary>The whole second at which the last action fired.</summary>
        public static int ActionTime => s_actionTime;

        public bool IsCountingDown => m_countDown;

        public void StartTimer()
        {
            m_timer = 0f;
            m_running = true;
            m_countDown = false;
        }

        public void StartCountDown(float seconds, Action? callback = null)
        {
            m_time = seconds;
            m_timer = seconds;
            m_running = true;
            m_countDown = true;
            m_countDownFinishedCallback = callback;
        }

        public void PauseTimer() => m_running = false;

        public void ResumeTimer() => m_running = true;

        /// <summary>Back to the start: the countdown's length, or 0 when counting up. Running or not stays as it is.</summary>
        public void Reset() => m_timer = m_countDown ? m_time : 0f;

        public void AddTime(float seconds) => m_timer += seconds;

        public float GetTime() => m_timer;

        public bool IsRunning() => m_running;

        public void SetDisplay(Text? display) => m_display = display;

        /// <summary>The clock face for a time in the given format.</summary>
        public static string FormatTime(float time, Format format)
        {
            var whole = (int)MathF.Floor(time);
            return format switch
            {
                Format.SECONDS_PLUS_1 => (whole + 1).ToString(CultureInfo.InvariantCulture),
                Format.SECONDS => whole.ToString(CultureInfo.InvariantCulture),
                _ => MathF.Floor(time / 60f).ToString("00", CultureInfo.InvariantCulture) + ":" + (whole % 60).ToString("00", CultureInfo.InvariantCulture),
            };
        }

        protected override void Awake()
        {
            m_timeActions = m_timeActions.OrderByDescending(a => a.time).ToList();
        }

        protected override void Update()
        {
            if (!m_running)
            {
                return;
            }

            if (m_countDown)
            {
                m_timer -= Time.DeltaTime;
                if (m_timer <= 0f)
                {
                    m_timer = 0f;
                    m_running = false;
                    m_countDownFinishedCallback?.Invoke();
                }
            }
            else
            {
                m_timer += Time.DeltaTime;
            }

            var whole = (int)MathF.Floor(m_timer);
            if (m_display != null)
            {
                m_display.Value = FormatTime(m_timer, m_displayFormat);
            }

            if (m_timeActions.Count > 0 && whole != m_lastSecond)
            {
                var first = m_timeActions[0];
                if (whole <= first.time)
                {
                    s_actionTime = whole;
                    m_timeActions.RemoveAt(0);
                    first.action?.Invoke();
                }

                m_lastSecond = whole;
            }
        }
    }
}
