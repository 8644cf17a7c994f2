namespace QZGameplay
{
    /// <summary>
    /// The axis of a transform that a direction setting names: up, down, forward, backward, left or
    /// right (numbered 0 … 5 as both the pattern movement's and the spline placer's settings are), the
    /// zero vector for any other number.
    /// </summary>
    public static class DirectionAxes
    {
        public static Vector3 Of(Transform transform, PatternMovement.DirectionVector direction) => Of(transform, (int)direction);

        public static Vector3 Of(Transform transform, SplinePlacer.DirectionVector direction) => Of(transform, (int)direction);

        private static Vector3 Of(Transform transform, int direction) => direction switch
        {
            0 => transform.Up,
            1 => -transform.Up,
            2 => transform.Forward,
            3 => -transform.Forward,
            4 => -transform.Right,
            5 => transform.Right,
            _ => Vector3.Zero,
        };
    }
}
