namespace QZCore
{
    /// <summary>The framework's version, stored with every save bucket and used as the application version.</summary>
    public static class EmbededVersion
    {
        #pragma warning disable IDE1006 // the framework constant keeps its published name
        public const string Version = "0.0.1.0";
        #pragma warning restore IDE1006
    }
}
