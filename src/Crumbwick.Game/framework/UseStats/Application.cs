using System.Globalization;

namespace QZCore
{
    /// <summary>The application version and comparisons of dotted version texts.</summary>
    public static class Application
    {
        public static string GetApplicationVersion() => EmbededVersion.Version;

        /// <summary>
        /// The first <paramref name="depth"/> dot-separated parts of the version; ".0" is appended for each
        /// part beyond those it has; a depth of 0 or less gives the first part alone.
        /// </summary>
        public static string GetApplicationVersion(int depth)
        {
            var parts = GetApplicationVersion().Split('.');
            if (depth <= 0)
            {
                return parts[0];
            }

            if (depth <= parts.Length)
            {
                return string.Join(".", parts, 0, depth);
            }

            return string.Join(".", parts) + string.Concat(Enumerable.Repeat(".0", depth - parts.Length));
        }

        /// <summary>
        /// True when <paramref name="version"/> comes before <paramref name="versionToCompare"/>: their parts
        /// are compared as numbers, position by position, for as many positions as
        /// <paramref name="versionToCompare"/> has. A missing or non-numeric part counts as 0.
        /// </summary>
        public static bool PrecedesVersion(string version, string versionToCompare)
        {
            var own = (version ?? string.Empty).Split('.');
            var other = (versionToCompare ?? string.Empty).Split('.');
            for (var i = 0; i < other.Length; i++)
            {
                var a = i < own.Length ? Part(own[i]) : 0;
                var b = Part(other[i]);
                if (a != b)
                {
                    return a < b;
                }
            }

            return false;
        }

        private static long Part(string text) =>
            long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value) ? value : 0;
    }
}
