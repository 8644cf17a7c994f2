namespace QZGameplay
{
    /// <summary>Linear range mapping and integer powers.</summary>
    public static class MathHelper
    {
        /// <summary>Maps <paramref name="value"/> from the input range onto the output range, without limits.</summary>
        public static float MapFloatUnclamped(float value, float inMin, float inMax, float outMin, float outMax) =>
            ((value - inMin) * (outMax - outMin) / (inMax - inMin)) + outMin;

        /// <summary>
        /// As <see cref="MapFloatUnclamped"/>, then limited: below <paramref name="outMin"/> gives outMin,
        /// otherwise above <paramref name="outMax"/> gives outMax (for a range given high to low only its two
        /// ends come out).
        /// </summary>
        public static float MapFloatClamped(float value, float inMin, float inMax, float outMin, float outMax)
        {
            var mapped = MapFloatUnclamped(value, inMin, inMax, outMin, outMax);
            if (mapped < outMin)
            {
                return outMin;
            }

            return mapped > outMax ? outMax : mapped;
        }

        /// <summary><paramref name="A"/> to the power <paramref name="n"/> in wrapping 64-bit arithmetic (n = 0 gives 1).</summary>
        #pragma warning disable IDE1006 // the kit's parameter names as documented
        public static long LongPower(long A, uint n)
        #pragma warning restore IDE1006
        {
            // Squaring gives the same product as n multiplications (wrapping multiplication is associative)
            // in a few dozen steps even for the largest n.
            long result = 1;
            var factor = A;
            unchecked
            {
                while (n != 0)
                {
                    if ((n & 1) != 0)
                    {
                        result *= factor;
                    }

                    factor *= factor;
                    n >>= 1;
                }
            }

            return result;
        }
    }
}
