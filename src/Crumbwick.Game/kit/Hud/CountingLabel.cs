using System.Collections;

namespace QZGameplay
{
    /// <summary>
    /// A label that counts toward its value in timed steps (<see cref="CountingValue.Step"/>): each step
    /// moves the shown value by the remaining distance divided by <see cref="m_valueInterpSpeed"/>, at
    /// least one, every <see cref="m_valueDelay"/> seconds. Subclasses say what the value is and how
    /// it is written.
    /// </summary>
    public abstract class CountingLabel : Behaviour
    {
        /// <summary>Divisor of each counting step (0 gives unit steps).</summary>
        public int m_valueInterpSpeed = 4;

        /// <summary>Seconds between counting steps.</summary>
        public float m_valueDelay = 0.03f;

        public long m_value;
        public long m_followValue;

        private Routine? m_loop;

        /// <summary>The value being counted toward.</summary>
        public long TargetValue => m_value;

        /// <summary>The value on the label now.</summary>
        public long ShownValue => m_followValue;

        /// <summary>
        /// Sets the target. Without animation it is shown at once; an animated change restarts the count
        /// from the previous target; the same target again leaves the count running.
        /// </summary>
        public void SetValue(long newValue, bool animate = true)
        {
            if (!animate)
            {
                m_followValue = newValue;
            }
            else if (newValue != m_value)
            {
                m_followValue = m_value;
            }

            m_value = newValue;
            Redraw();
        }

        /// <summary>Writes the shown value into the label.</summary>
        protected abstract void Redraw();

        /// <summary>Starts the counting loop unless it runs; it ends whenever the object is switched off.</summary>
        protected void StartLoop()
        {
            if (m_loop == null || m_loop.IsFinished)
            {
                m_loop = StartRoutine(CountLoop());
            }
        }

        private IEnumerator CountLoop()
        {
            while (true)
            {
                if (m_followValue != m_value)
                {
                    m_followValue = CountingValue.Step(m_followValue, m_value, m_valueInterpSpeed);
                    Redraw();
                }

                yield return new WaitForSeconds(m_valueDelay);
            }
        }
    }
}
