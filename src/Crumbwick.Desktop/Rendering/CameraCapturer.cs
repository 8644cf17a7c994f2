using System.Runtime.InteropServices;
using Crumbwick.Engine;
using Crumbwick.Engine.Rendering;
using Raylib_cs;

namespace Crumbwick.Desktop.Rendering;

/// <summary>
/// Fulfils the engine's camera captures: each requested camera is drawn alone, through the normal scene
/// drawing, into an off-screen render texture of the requested size (the camera sees that size as its
/// screen, so the picture is not stretched), read back, made opaque and handed to the request.
/// </summary>
internal sealed class CameraCapturer
{
    private readonly List<CaptureRequest> _requests = new();

    /// <summary>Draws the pending requests; call while drawing a frame, after the scene.</summary>
    public unsafe void Fulfil(World world, SceneRenderer scene, int frame)
    {
        _requests.Clear();
        world.GetSystem<RenderingSystem>().Captures.Drain(_requests);
        foreach (var request in _requests)
        {
            if (request.Camera.IsDestroyed || !request.Camera.IsLive)
            {
                request.Fail("the camera is not live any more");
                continue;
            }

            Rlgl.DrawRenderBatchActive();
            var target = Raylib.LoadRenderTexture(request.Width, request.Height);
            if (target.Id == 0)
            {
                request.Fail("no render texture could be made");
                continue;
            }

            var screen = world.Screen;
            var (width, height) = (screen.Width, screen.Height);
            byte[] pixels;
            try
            {
                screen.Width = request.Width;
                screen.Height = request.Height;
                Raylib.BeginTextureMode(target);
                Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
                scene.Draw(world, request.Width, request.Height, frame, request.Camera);
                Raylib.EndTextureMode();
            }
            finally
            {
                screen.Width = width;
                screen.Height = height;
            }

            var image = Raylib.LoadImageFromTexture(target.Texture);
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            // Render textures are stored bottom-up.
            Raylib.ImageFlipVertical(ref image);
            pixels = new byte[request.Width * request.Height * 4];
            Marshal.Copy((nint)image.Data, pixels, 0, pixels.Length);
            Raylib.UnloadImage(image);
            Raylib.UnloadRenderTexture(target);
            for (var i = 3; i < pixels.Length; i += 4)
            {
                pixels[i] = 255;
            }

            request.Complete(pixels);
        }
    }
}
