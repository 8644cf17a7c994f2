using Crumbwick.Engine.Rendering;

namespace QZGameplay
{
    /// <summary>
    /// One authored tween on a target transform: a pause, a rotation, a scale, a position or a run along a
    /// <see cref="Spline"/>, shaped by a curve, with extra loops, ping-pong, reversal and a start phase.
    /// When the last pass ends it calls its callback once with the time it ran past the end, so whoever
    /// chains movements can start the next one that far in.
    /// </summary>
    public class PatternMovement : Behaviour
    {
        public enum TYPE
        {
            DELAY = 0,
            ROTATION = 1,
            SCALE = 2,
            POSITION = 3,
            SPLINE = 4,
        }

        /// <summary>Which axis of the target serves as up when it is turned along a spline.</summary>
        public enum DirectionVector
        {
            UP = 0,
            DOWN = 1,
            FORWARD = 2,
            BACKWARD = 3,
            LEFT = 4,
            RIGHT = 5,
        }

        public TYPE m_type = TYPE.DELAY;

        /// <summary>Start and end values: Euler angles in degrees, local scale or local position.</summary>
        public Vector3 m_initial = Vector3.Zero;
        public Vector3 m_end = Vector3.One;
        public bool m_pingpong;
        public bool m_reversed;
        public float m_duration = 1f;

        /// <summary>Extra passes after the first; a negative count repeats without end.</summary>
        public int m_loops;

        /// <summary>Maps progress 0…1 to the interpolation factor (for a spline run, to the spline parameter).</summary>
        public AnimationCurve? m_curve = AnimationCurve.Linear(0f, 0f, 1f, 1f);

        /// <summary>Start phase in seconds: a pass begins this far in, wraps at the end and finishes back at this phase.</summary>
        public float m_initialTime;

        /// <summary>Extra seconds skipped when played at start.</summary>
        public float m_timeOffset;
        public bool m_playAtStart;
        public Spline? m_spline;
        public DirectionVector m_rotationDirectionVector = DirectionVector.UP;
        public bool m_orientateToSplineDirection;
        public Color m_directionColour = Color.Green;

        /// <summary>The transform moved; when none is set the component's own object moves.</summary>
        public Transform? m_MovementTransform;

        private float m_timer;
        private bool m_active;
        private bool m_internalReversed;
        private int m_currentLoops;
        private Action<float>? m_callback;
        private float m_speedMultiplier;

        /// <summary>Frame in which the clock must not advance: the movement was started with a time already counted up to the end of that frame.</summary>
        private int m_heldFrame = -1;

        public DirectionVector RotationDirectionVector
        {
            get => m_rotationDirectionVector;
            set => m_rotationDirectionVector = value;
        }

        public bool Orientate
        {
            get => m_orientateToSplineDirection;
            set => m_orientateToSplineDirection = value;
        }

        public Transform? MovementTransform
        {
            get => m_MovementTransform;
            set => m_MovementTransform = value;
        }

        public int Loops => m_loops;

        public TYPE PatternType => m_type;

        public bool PlayAtStart => m_playAtStart;

        public float Duration => m_duration;

        public Vector3 Initial => m_initial;

        public Vector3 End => m_end;

        private Transform Target => m_MovementTransform ?? Transform;

        /// <summary>A pattern on the same object takes control: it decides when this movement plays, and it plays one pass.</summary>
        protected override void Awake()
        {
            if (GetComponent<Pattern>() != null)
            {
                m_playAtStart = false;
                m_loops = 0;
                m_timeOffset = 0f;
                m_pingpong = false;
            }
        }

        protected override void Start()
        {
            if (m_playAtStart)
            {
                Play(null, m_timeOffset, 1f);
            }
        }

        protected override void Update()
        {
            if (!m_active || m_heldFrame == Time.FrameCount)
            {
                return;
            }

            var end = m_duration + m_initialTime;
            if (m_timer < end)
            {
                m_timer += Time.DeltaTime * m_speedMultiplier;
                ApplyClock();
            }

            if (m_timer >= end)
            {
                var overshoot = m_timer - end;
                if (m_currentLoops != 0)
                {
                    m_currentLoops--;
                    m_timer = overshoot + m_initialTime;
                    if (m_pingpong)
                    {
                        m_internalReversed = !m_internalReversed;
                    }
                }
                else
                {
                    m_active = false;
                    m_callback?.Invoke(overshoot);
                }
            }
        }

        /// <summary>Starts playing from the start phase plus <paramref name="timeOffset"/>; the callback gets the overshoot after the last pass.</summary>
        public void Play(Action<float>? callback, float timeOffset = 0, float speedMultiplier = 1)
        {
            Begin(callback, timeOffset, speedMultiplier, m_reversed);
        }

        /// <summary>As <see cref="Play"/>, in the opposite direction.</summary>
        public void PlayBackwards(Action<float>? callback, float timeOffset = 0, float speedMultiplier = 1)
        {
            Begin(callback, timeOffset, speedMultiplier, !m_reversed);
        }

        /// <summary>Stops and rewinds; with <paramref name="reset"/> the target goes back to the start value.</summary>
        public void Stop(bool reset = true)
        {
            m_active = false;
            m_timer = m_initialTime;
            m_internalReversed = m_reversed;
            m_currentLoops = m_loops;
            if (!reset)
            {
                return;
            }

            var target = Target;
            switch (m_type)
            {
                case TYPE.ROTATION:
                    target.LocalRotation = Quat.Euler(m_initial);
                    break;
                case TYPE.SCALE:
                    target.LocalScale = m_initial;
                    break;
                case TYPE.POSITION:
                    target.LocalPosition = m_initial;
                    break;
                case TYPE.SPLINE:
                    if (m_spline != null)
                    {
                        target.LocalPosition = m_spline.GetPoint(0f);
                    }

                    target.LocalRotation = Quaternion.Identity;
                    break;
            }
        }

        /// <summary>Stops where it is; the clock keeps its value.</summary>
        public void Pause() => m_active = false;

        public void SetMovementTarget(Transform? target) => m_MovementTransform = target;

        public void SetLoops(int loops) => m_loops = loops;

        public Vector3 GetStart() => m_initial;

        public Vector3 GetEnd() => m_end;

        public TYPE GetPatternType() => m_type;

        /// <summary>The value at a progress ratio, shaped by the curve, in the current direction.</summary>
        public Vector3 GetValue(float ratio)
        {
            var c = EvaluateCurve(ratio);
            return m_internalReversed ? VectorMath.Lerp(m_end, m_initial, c) : VectorMath.Lerp(m_initial, m_end, c);
        }

        /// <summary>Turns the target along the spline at parameter <paramref name="distanceAlongSpline"/>, keeping the chosen axis of its own as up.</summary>
        public void SplineRotation(float distanceAlongSpline)
        {
            var target = Target;
            var up = m_rotationDirectionVector switch
            {
                DirectionVector.UP => target.Up,
                DirectionVector.DOWN => -target.Up,
                DirectionVector.FORWARD => target.Forward,
                DirectionVector.BACKWARD => -target.Forward,
                DirectionVector.LEFT => -target.Right,
                DirectionVector.RIGHT => target.Right,
                _ => Vector3.Zero,
            };
            target.LookAt(target.LocalPosition + GetSplineDirection(distanceAlongSpline), up);
        }

        public Vector3 GetSplinePoint(float t) => m_spline!.GetPoint(t);

        public Vector3 GetSplineDirection(float t) => VectorMath.Normalized(m_spline!.GetVelocity(t));

        public int GetSplineCount() => m_spline!.CurveCount;

        public Color GetSplineDirectionColour() => m_directionColour;

        public void SetEditorValues(Color colour) => m_directionColour = colour;

        public void GrabRotationInitial() => m_initial = Target.LocalEulerAngles;

        public void GrabRotationEnd() => m_end = Target.LocalEulerAngles;

        public void GrabScaleInitial() => m_initial = Target.LocalScale;

        public void GrabScaleEnd() => m_end = Target.LocalScale;

        public void SetPositionInitial(Vector3 position) => m_initial = position;

        public void SetPositionEnd(Vector3 position) => m_end = position;

        public void ApplyOffset(Vector3 offset)
        {
            m_initial += offset;
            m_end += offset;
        }

        /// <summary>
        /// Called by a pattern that started this movement from the end of another one: the carried time
        /// already runs to the end of this frame, so the target is placed now and the clock waits for the
        /// next frame (whether this movement's own frame callback comes before or after the other's).
        /// </summary>
        internal void HoldUntilNextFrame()
        {
            if (!m_active)
            {
                return;
            }

            m_heldFrame = Time.FrameCount;
            if (m_timer < m_duration + m_initialTime)
            {
                ApplyClock();
            }
        }

        private void Begin(Action<float>? callback, float timeOffset, float speedMultiplier, bool reversed)
        {
            m_callback = callback;
            m_active = true;
            m_internalReversed = reversed;
            m_currentLoops = m_loops;
            m_timer = m_initialTime + timeOffset;
            m_speedMultiplier = speedMultiplier;
            m_heldFrame = -1;
        }

        /// <summary>Places the target for the current clock.</summary>
        private void ApplyClock()
        {
            if (m_type == TYPE.DELAY)
            {
                return;
            }

            // The frame that passes the end of a pass shows the pass's end: with a start phase that is the
            // phase itself, not a point beyond it.
            var local = MathF.Min(m_timer, m_duration + m_initialTime);
            if (local > m_duration && m_initialTime > 0f)
            {
                local -= m_duration;
            }

            var ratio = m_duration > 0f ? MathF.Min(local / m_duration, 1f) : 1f;
            var target = Target;
            switch (m_type)
            {
                case TYPE.ROTATION:
                    target.LocalRotation = Quat.Euler(GetValue(ratio));
                    break;
                case TYPE.SCALE:
                    target.LocalScale = GetValue(ratio);
                    break;
                case TYPE.POSITION:
                    target.LocalPosition = GetValue(ratio);
                    break;
                case TYPE.SPLINE:
                    if (m_spline == null)
                    {
                        return;
                    }

                    var d = EvaluateCurve(m_internalReversed ? 1f - ratio : ratio);
                    target.LocalPosition = m_spline.GetPoint(d);
                    if (m_orientateToSplineDirection)
                    {
                        SplineRotation(d);
                    }

                    break;
            }
        }

        private float EvaluateCurve(float x) => m_curve?.Evaluate(x) ?? x;
    }
}
