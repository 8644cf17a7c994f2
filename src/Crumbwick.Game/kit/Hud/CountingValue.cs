namespace QZGameplay
{
    /// <summary>
    /// The counting arithmetic shared by the coin and resource widgets: each step covers a fraction of
    /// the distance to the target (the distance divided by the divisor, truncated toward zero) and at
    /// least one unit.
    /// </summary>
    public static class CountingValue
    {
        /// <summary>
        /// The next shown value on the way from <paramref name="shown"/> to <paramref name="target"/>. A
        /// divisor of 0 gives unit steps; a negative one counts as its size, so the count never runs away
        /// from the target. The distance is taken in 128 bits: between values at opposite ends of the
        /// 64-bit range it does not fit in 64, and a wrapped distance would point the wrong way.
        /// </summary>
        public static long Step(long shown, long target, long divisor)
        {
            if (shown == target)
            {
                return shown;
            }

            var distance = (Int128)target - shown;
            var d = Int128.Abs(divisor);
            var step = d == 0 ? 0 : distance / d;
            if (step == 0)
            {
                step = distance > 0 ? 1 : -1;
            }

            // The step never passes the target, so the sum is back in range.
            return (long)(shown + step);
        }
    }
}
