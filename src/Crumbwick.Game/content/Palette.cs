/*
 * Holds fixed colours, created once when the type is initialised and read-only afterwards, so an
 * edit here reaches every reader.
 */
using Crumbwick.Engine.Rendering;

namespace Crumbwick.Game.Content;

/// <summary>The game's colours, so scenes and screens share one warm bakery palette.</summary>
public static class Palette
{
    public static readonly Color Cream = Color.FromHex("#FFF4E0");
    /// <summary>
    /// Also tints the tray's shadow in the reference picture, at up to a quarter strength.
    /// </summary>
    public static readonly Color Cocoa = Color.FromHex("#5B3A29");
    public static readonly Color Strawberry = Color.FromHex("#F2727F");
    public static readonly Color Mint = Color.FromHex("#7FD1B9");
    public static readonly Color Butter = Color.FromHex("#FFD36E");
    public static readonly Color Tray = Color.FromHex("#C9CED6");
    public static readonly Color Table = Color.FromHex("#E7B98A");
    /// <summary>
    /// The main camera pairs this with SkyTop, so change them together.
    /// </summary>
    public static readonly Color Sky = Color.FromHex("#FBE3D0");
    public static readonly Color SkyTop = Color.FromHex("#F6C7B6");
    public static readonly Color Dough = Color.FromHex("#F3D9A4");
    public static readonly Color Baked = Color.FromHex("#C98B4A");
    /// <summary>
    /// Black at quarter opacity: ordinary alpha blending turns a channel of 0.8 into 0.6.
    /// </summary>
    public static readonly Color Shadow = new(0f, 0f, 0f, 0.25f);
}
