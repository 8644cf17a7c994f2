using System.Runtime.InteropServices;
using Raylib_cs;

namespace Crumbwick.Desktop.Rendering;

/// <summary>
/// Framebuffer-to-framebuffer copies (0 is the window), of colour and, where both have it, depth. The
/// scissor test, when on, clips the copy.
/// </summary>
internal static class Framebuffers
{
    public const int COLOR = 0x4000;
    public const int DEPTH = 0x0100;
    private const uint GL_FRAMEBUFFER = 0x8D40;
    private const uint GL_READ_FRAMEBUFFER = 0x8CA8;
    private const uint GL_DRAW_FRAMEBUFFER = 0x8CA9;

    /// <summary>Copies a width × height area from one framebuffer to another (bottom-left pixel coordinates) and leaves <paramref name="to"/> bound.</summary>
    public static void Copy(uint from, uint to, int fromX, int fromY, int toX, int toY, int width, int height, int buffers)
    {
        Rlgl.BindFramebuffer(GL_READ_FRAMEBUFFER, from);
        Rlgl.BindFramebuffer(GL_DRAW_FRAMEBUFFER, to);
        Blit(fromX, fromY, fromX + width, fromY + height, toX, toY, toX + width, toY + height, buffers);
        Rlgl.BindFramebuffer(GL_FRAMEBUFFER, to);
    }

    // The binding's own declaration of this function takes no arguments; the native one takes nine, passed
    // on as glBlitFramebuffer's source and destination corners (x0, y0, x1, y1).
    [DllImport(Raylib.NativeLibName, EntryPoint = "rlBlitFramebuffer", CallingConvention = CallingConvention.Cdecl)]
    private static extern void Blit(int srcX0, int srcY0, int srcX1, int srcY1, int dstX0, int dstY0, int dstX1, int dstY1, int bufferMask);
}
