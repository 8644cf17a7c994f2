namespace QZGameplay
{
    /// <summary>
    /// The Bernstein weights of quadratic and cubic Bezier curves, so every curve of the game (the kit's
    /// spline, the level outlines, the editor's stroke fit) is evaluated by the same sums. The parameter
    /// is used as given; callers that clamp it do so first.
    /// </summary>
    public static class Bezier
    {
        /// <summary>Weights of the three points of a quadratic curve at <paramref name="t"/>.</summary>
        public static (float B0, float B1, float B2) QuadraticWeights(float t)
        {
            var u = 1f - t;
            return (u * u, 2f * u * t, t * t);
        }

        /// <summary>Weights of the four points of a cubic curve at <paramref name="t"/>.</summary>
        public static (float B0, float B1, float B2, float B3) CubicWeights(float t)
        {
            var u = 1f - t;
            return (u * u * u, 3f * u * u * t, 3f * u * t * t, t * t * t);
        }

        public static Vector2 Quadratic(Vector2 p0, Vector2 p1, Vector2 p2, float t)
        {
            var (b0, b1, b2) = QuadraticWeights(t);
            return (b0 * p0) + (b1 * p1) + (b2 * p2);
        }

        public static Vector3 Quadratic(Vector3 p0, Vector3 p1, Vector3 p2, float t)
        {
            var (b0, b1, b2) = QuadraticWeights(t);
            return (b0 * p0) + (b1 * p1) + (b2 * p2);
        }

        public static Vector2 Cubic(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, float t)
        {
            var (b0, b1, b2, b3) = CubicWeights(t);
            return (b0 * p0) + (b1 * p1) + (b2 * p2) + (b3 * p3);
        }

        public static Vector3 Cubic(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
        {
            var (b0, b1, b2, b3) = CubicWeights(t);
            return (b0 * p0) + (b1 * p1) + (b2 * p2) + (b3 * p3);
        }
    }
}
