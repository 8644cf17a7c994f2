using Crumbwick.Engine.Hosting;
using Crumbwick.Engine.Rendering;

namespace QZHaptics
{
    /// <summary>
    /// The desktop back end: a desktop has no vibration motor, so a pulse becomes a short visual nudge
    /// of the main camera whose strength follows the pulse type, and the end-of-level pulses and the
    /// dough's light pulses are felt by the eye instead.
    /// </summary>
    public sealed class HapticsDesktop : HapticsBase
    {
        public override bool IsSupported() => true;

        public override void Trigger(int type) => World.Current.GetSystem<CameraNudgeSystem>().Nudge(StrengthOf((HapticsManager.HapticType)type));

        /// <summary>Peak displacement of a pulse type, as a fraction of the height the camera sees.</summary>
        public static float StrengthOf(HapticsManager.HapticType type) => type switch
        {
            HapticsManager.HapticType.SELECTION => 0.0015f,
            HapticsManager.HapticType.LIGHT => 0.003f,
            HapticsManager.HapticType.MEDIUM => 0.005f,
            HapticsManager.HapticType.HEAVY => 0.008f,
            HapticsManager.HapticType.NOTIFICATION => 0.004f,
            HapticsManager.HapticType.SUCCESS => 0.006f,
            HapticsManager.HapticType.WARNING => 0.006f,
            HapticsManager.HapticType.FAIL => 0.008f,
            _ => 0.003f,
        };
    }

    /// <summary>
    /// Shakes the main camera by decaying nudges, for drawing only: the nudge is added after the frame
    /// callbacks and routines and taken off again at the very end of the frame, after the host has drawn,
    /// so game code (pointer rays, placement) always sees the camera where it really is. A nudge follows
    /// real time, so it shows while the game's time is frozen. If something else moved the camera after
    /// the nudge was added, the camera is left where it was put.
    /// </summary>
    public sealed class CameraNudgeSystem : EngineSystem
    {
        /// <summary>A draw-only effect: after the animators and tube rebuilds, undone after drawing.</summary>
        public override int Order => SystemOrder.Presentation;

        /// <summary>Seconds a nudge lasts.</summary>
        public const float NUDGE_DURATION = 0.2f;

        /// <summary>Decay time of a nudge's swing, in seconds.</summary>
        private const float DECAY = 0.045f;

        /// <summary>Swings per second.</summary>
        private const float FREQUENCY = 22f;

        /// <summary>Overlapping nudges (a burst) never move the camera further than this fraction of the view.</summary>
        private const float MAX_STRENGTH = 0.012f;

        /// <summary>Turn between the directions of successive nudges (the golden angle), so a burst rattles rather than slides.</summary>
        private const float DIRECTION_STEP = 2.3999632f;

        private readonly List<Pulse> m_pulses = new();
        private Camera? m_camera;
        private Vector3 m_restPosition;
        private Vector3 m_nudgedPosition;
        private bool m_applied;
        private float m_nextDirection;

        /// <summary>Nudges still running.</summary>
        public int ActiveNudges => m_pulses.Count;

        /// <summary>The offset added to the camera in this frame (zero outside the frame's drawing).</summary>
        public Vector3 CurrentOffset { get; private set; }

        /// <summary>Starts a nudge whose peak displacement is <paramref name="strength"/> times the height the camera sees.</summary>
        public void Nudge(float strength)
        {
            // Reduced motion: no shake (what a pulse marks is shown on screen as well).
            if (!(strength > 0f) || !float.IsFinite(strength) || ReducedMotion.On)
            {
                return;
            }

            m_pulses.Add(new Pulse(strength, m_nextDirection));
            m_nextDirection += DIRECTION_STEP;
        }

        /// <summary>Called every frame after the routines: ages the nudges and moves the camera by their sum.</summary>
        protected override void Animate(float deltaTime)
        {
            var dt = World.Time.UnscaledDeltaTime;
            var camera = Camera.Main;
            var right = camera?.Transform.Right ?? Vector3.UnitX;
            var up = camera?.Transform.Up ?? Vector3.UnitY;
            var offset = Vector3.Zero;
            for (var i = m_pulses.Count - 1; i >= 0; i--)
            {
                var pulse = m_pulses[i];
                if (pulse.Age >= NUDGE_DURATION)
                {
                    m_pulses.RemoveAt(i);
                    continue;
                }

                var swing = pulse.Strength * MathF.Exp(-pulse.Age / DECAY) * MathF.Cos(2f * MathF.PI * FREQUENCY * pulse.Age);
                offset += swing * ((MathF.Cos(pulse.Direction) * right) + (MathF.Sin(pulse.Direction) * up));
                pulse.Age += dt;
            }

            if (camera == null || offset == Vector3.Zero)
            {
                CurrentOffset = Vector3.Zero;
                return;
            }

            var length = offset.Length();
            if (length > MAX_STRENGTH)
            {
                offset *= MAX_STRENGTH / length;
            }

            offset *= ViewHeight(camera);
            var transform = camera.Transform;
            m_camera = camera;
            m_restPosition = transform.LocalPosition;
            transform.Position += offset;
            m_nudgedPosition = transform.LocalPosition;
            m_applied = true;
            CurrentOffset = offset;
        }

        /// <summary>Called at the very end of the frame, after drawing: puts the camera back.</summary>
        protected override void EndOfFrame()
        {
            if (!m_applied)
            {
                return;
            }

            m_applied = false;
            CurrentOffset = Vector3.Zero;
            if (m_camera.IsAlive() && m_camera!.Transform.LocalPosition == m_nudgedPosition)
            {
                m_camera.Transform.LocalPosition = m_restPosition;
            }

            m_camera = null;
        }

        /// <summary>The height of the view at the scene's centre (the world origin, where the cake stands), in world units.</summary>
        private static float ViewHeight(Camera camera)
        {
            if (camera.Orthographic)
            {
                return 2f * camera.OrthographicSize;
            }

            var distance = MathF.Max(1f, camera.Transform.Position.Length());
            return 2f * distance * MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
        }

        private sealed class Pulse(float strength, float direction)
        {
            public float Strength { get; } = strength;

            public float Direction { get; } = direction;

            public float Age { get; set; }
        }
    }
}
