namespace QZGameplay
{
    /// <summary>
    /// Chains every <see cref="PatternMovement"/> on its object into an endless sequence, forwards and
    /// wrapping, or forwards and back with ping-pong. Each movement's overshoot starts the next one that
    /// far in, so the chain keeps exact time whatever the frame length; a time offset that covers whole
    /// movements skips them.
    /// </summary>
    public class Pattern : Behaviour
    {
        public float m_speedMultiplier = 1f;

        /// <summary>Seconds to skip into the sequence; afterwards it carries the overshoot of the last movement.</summary>
        public float m_timeOffset;

        /// <summary>At the end, walk back through the movements instead of wrapping to the first.</summary>
        public bool m_pingpong;
        public bool m_playOnStart = true;

        private PatternMovement[] m_movements = Array.Empty<PatternMovement>();
        private int m_current = -1;
        private bool m_backWards;
        private PatternMovement? m_lastStarted;

        /// <summary>Index of the movement being played (−1 before the first).</summary>
        public int CurrentIndex => m_current;

        protected override void Awake() => m_movements = SceneObject.GetComponents<PatternMovement>().ToArray();

        protected override void Start()
        {
            if (m_playOnStart)
            {
                PlayNext();
            }
        }

        public void PlayPattern() => PlayNext();

        /// <summary>Steps to the next movement in the current direction and plays it.</summary>
        public void PlayNext()
        {
            if (m_movements.Length == 0)
            {
                return;
            }

            StepIndex();
            Play();
        }

        /// <summary>
        /// Plays the current movement with the carried time offset: a negative offset is taken from the
        /// movement's duration, an offset of a whole duration or more skips to the next movement, anything
        /// else starts the movement that far in. A sequence whose movements all take no time is not played
        /// (skipping through it would never end).
        /// </summary>
        public void Play()
        {
            if (m_movements.Length == 0)
            {
                return;
            }

            var timeless = 0;
            while (true)
            {
                m_current = Math.Clamp(m_current, 0, m_movements.Length - 1);
                var offset = m_timeOffset;
                var duration = MathF.Max(0f, m_movements[m_current].Duration);
                if (offset < 0f)
                {
                    m_timeOffset = offset + duration;
                    m_current--;
                    StepIndex();
                }
                else if (offset >= duration)
                {
                    m_timeOffset = offset - duration;
                    StepIndex();
                }
                else
                {
                    StartCurrent(offset);
                    return;
                }

                timeless = duration > 0f ? 0 : timeless + 1;
                if (timeless > (2 * m_movements.Length) + 1)
                {
                    return;
                }
            }
        }

        /// <summary>Stops the current movement where it is (its clock, direction and loops are rewound, its target is left alone).</summary>
        public void StopPattern()
        {
            if (m_current >= 0 && m_current < m_movements.Length)
            {
                m_movements[m_current].Stop(false);
            }
        }

        private void StepIndex()
        {
            m_current += m_backWards ? -1 : 1;
            if (!m_backWards && m_current > m_movements.Length - 1)
            {
                if (m_pingpong)
                {
                    m_backWards = true;
                    m_current = m_movements.Length - 1;
                }
                else
                {
                    m_current = 0;
                }
            }
            else if (m_backWards && m_current < 0)
            {
                m_current = 0;
                m_backWards = false;
            }
        }

        private void StartCurrent(float offset)
        {
            var movement = m_movements[m_current];
            m_lastStarted = movement;
            if (m_backWards)
            {
                movement.PlayBackwards(OnMovementFinished, offset, m_speedMultiplier);
            }
            else
            {
                movement.Play(OnMovementFinished, offset, m_speedMultiplier);
            }
        }

        /// <summary>Called from the frame callback of the movement that just ended, with its overshoot.</summary>
        private void OnMovementFinished(float overshoot)
        {
            m_timeOffset = overshoot;
            m_lastStarted = null;
            PlayNext();
            m_lastStarted?.HoldUntilNextFrame();
        }
    }
}
