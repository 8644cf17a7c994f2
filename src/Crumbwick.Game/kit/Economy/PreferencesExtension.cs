using System.Globalization;

namespace QZGameplay
{
    /// <summary>64-bit and boolean entries on top of the engine's persistent preferences.</summary>
    public static class PreferencesExtension
    {
        /// <summary>
        /// Reads a 64-bit value kept as decimal text. A missing or empty entry gives
        /// <paramref name="defaultValue"/>; text that is not an integer gives 0. The text is read with the
        /// current culture and, failing that, with the invariant one it is written in, so a negative
        /// amount survives a culture whose minus sign is not "-".
        /// </summary>
        public static long GetLong(string key, long defaultValue = 0)
        {
            var text = Preferences.GetString(key);
            if (string.IsNullOrEmpty(text))
            {
                return defaultValue;
            }

            if (long.TryParse(text, NumberStyles.Integer, CultureInfo.CurrentCulture, out var value)
                || long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value))
            {
                return value;
            }

            return 0;
        }

        /// <summary>Stores the decimal text of the value, with a leading "-" when negative.</summary>
        public static void SetLong(string key, long value) => Preferences.SetString(key, value.ToString(CultureInfo.InvariantCulture));

        /// <summary>Stores an integer entry: 1 for true, 0 for false.</summary>
        public static void SetBool(string key, bool value) => Preferences.SetInt(key, value ? 1 : 0);

        /// <summary>True exactly when the integer entry (default 1 or 0) is 1.</summary>
        public static bool GetBool(string key, bool defaultValue = false) => Preferences.GetInt(key, defaultValue ? 1 : 0) == 1;
    }
}
