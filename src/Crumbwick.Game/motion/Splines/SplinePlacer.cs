namespace QZGameplay
{
    /// <summary>
    /// Places copies of a template along a <see cref="Spline"/> when it starts: <c>m_density</c> copies at
    /// t = 0, 1/density, 2/density, … (none at the very end), as children of the placer, optionally
    /// turned to face along the curve.
    /// </summary>
    public class SplinePlacer : Behaviour
    {
        /// <summary>Which axis of the placer serves as up for the copies that face along the curve.</summary>
        public enum DirectionVector
        {
            UP = 0,
            DOWN = 1,
            FORWARD = 2,
            BACKWARD = 3,
            LEFT = 4,
            RIGHT = 5,
        }

        public Spline? m_spline;

        /// <summary>Number of copies.</summary>
        public float m_density = 3f;
        public Template? m_objectToSpawn;
        public bool m_faceDirection;
        public DirectionVector m_rotationDirection = DirectionVector.UP;

        protected override void Start()
        {
            if (m_spline == null)
            {
                Log.Error("Spline is null");
                return;
            }

            if (m_objectToSpawn == null)
            {
                Log.Error("Object to spawn on spline is null");
                return;
            }

            if (!float.IsFinite(m_density))
            {
                return;
            }

            var step = 1f / m_density;
            var t = 0f;
            for (var k = 0; k < m_density; k++)
            {
                var copy = m_objectToSpawn.Instantiate(m_spline.GetPoint(t), Quaternion.Identity, Transform);
                if (m_faceDirection)
                {
                    var up = DirectionAxes.Of(Transform, m_rotationDirection);
                    copy.Transform.LookAt(copy.Transform.Position + m_spline.GetVelocity(t), up);
                }

                t += step;
            }
        }
    }
}
