using System.Reflection;

using Crumbwick.Engine.UI;

namespace Crumbwick.Game.Content;

/// <summary>
/// The game's UI font, DejaVu Sans Bold, shipped inside the assembly (its licence beside it in
/// <c>content/fonts</c>). Installing the content declares it on the UI system, so every label is laid out
/// with this font's real letter widths headless and in the window, and the window draws this same file.
/// </summary>
public static class GameFont
{
    public const string RESOURCE_NAME = "fonts/DejaVuSans-Bold.ttf";

    private static FontFace? s_face;

    /// <summary>The font, read once per process (the bytes never change); every thread gets the same one.</summary>
    public static FontFace Face => LazyInitializer.EnsureInitialized(ref s_face, static () =>
    {
        using var stream = typeof(GameFont).Assembly.GetManifestResourceStream(RESOURCE_NAME)
            ?? throw new InvalidOperationException($"The font resource {RESOURCE_NAME} is missing from the game assembly.");
        return FontFace.Read(stream, RESOURCE_NAME);
    });

    /// <summary>Declares the font for the world's text.</summary>
    public static void Install(World world) => world.GetSystem<UISystem>().Font = Face;
}
