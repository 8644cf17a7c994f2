namespace QZCore
{
    /// <summary>The framework's version, stored with every save bucket and used as the application version.</summary>
    public static class EmbededVersion
    {
        public const string Version = "0.0.1.0";
    }
}
