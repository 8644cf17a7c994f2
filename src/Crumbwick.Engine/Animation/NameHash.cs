namespace Crumbwick.Engine.Animation;

/// <summary>The engine's name hash of a text, used for animation state names.</summary>
public static class NameHash
{
    /// <summary>A stable 32-bit hash (FNV-1a over the UTF-16 code units) of the text.</summary>
    public static int Of(string text)
    {
        unchecked
        {
            var hash = (int)2166136261;
            foreach (var c in text)
            {
                hash = (hash ^ c) * 16777619;
            }

            return hash;
        }
    }
}
