namespace QZGameplay
{
    /// <summary>
    /// Integer arithmetic that stops at the ends of its range instead of wrapping: the economy's
    /// balances, amounts, prices and counters use it, so a sum past the largest value stays the largest
    /// value and never turns into a debt.
    /// </summary>
    public static class Saturating
    {
        public static long Add(long a, long b)
        {
            var sum = unchecked(a + b);
            // Overflow happened exactly when both operands share a sign that the sum does not.
            if (((a ^ sum) & (b ^ sum)) < 0)
            {
                return a < 0 ? long.MinValue : long.MaxValue;
            }

            return sum;
        }

        public static long Subtract(long a, long b)
        {
            var difference = unchecked(a - b);
            if (((a ^ b) & (a ^ difference)) < 0)
            {
                return a < 0 ? long.MinValue : long.MaxValue;
            }

            return difference;
        }

        public static long Multiply(long a, long b)
        {
            var product = (Int128)a * b;
            if (product > long.MaxValue)
            {
                return long.MaxValue;
            }

            return product < long.MinValue ? long.MinValue : (long)product;
        }

        public static int Add(int a, int b) => (int)Math.Clamp((long)a + b, int.MinValue, int.MaxValue);

        /// <summary>A float as a 64-bit integer, truncated toward zero, the range's ends beyond it and 0 for NaN.</summary>
        public static long ToLong(float value)
        {
            if (float.IsNaN(value))
            {
                return 0;
            }

            // 2^63 is the first float past the range; every float below it (and down to -2^63) converts exactly.
            if (value >= 9223372036854775808f)
            {
                return long.MaxValue;
            }

            return value <= -9223372036854775808f ? long.MinValue : (long)value;
        }
    }
}
