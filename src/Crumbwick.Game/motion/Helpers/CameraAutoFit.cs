using Crumbwick.Engine.Rendering;

namespace QZGameplay
{
    /// <summary>
    /// Letterboxes or pillarboxes the camera on its object to the design aspect ratio when it starts:
    /// bars above and below on a narrower screen, left and right on a wider one.
    /// </summary>
    public class CameraAutoFit : Behaviour
    {
        /// <summary>Design width over height (the 32-bit float with bits 3F0F9BD8).</summary>
        public const float DESIGN_ASPECT_RATIO = 0.56097174f;

        protected override void Start() => Fit(GetComponent<Camera>()!);

        /// <summary>Sets the camera's viewport rectangle for the current screen size.</summary>
        public void Fit(Camera camera) => camera.Rect = ViewportFor(World.Screen.Width, World.Screen.Height);

        /// <summary>The viewport rectangle that shows the design aspect on a screen of the given pixel size.</summary>
        public static Rect ViewportFor(int screenWidth, int screenHeight)
        {
            var ratio = ((float)screenWidth / screenHeight) / DESIGN_ASPECT_RATIO;
            if (ratio < 1f)
            {
                return new Rect(0f, (1f - ratio) * 0.5f, 1f, ratio);
            }

            var width = 1f / ratio;
            return new Rect((1f - width) * 0.5f, 0f, width, 1f);
        }
    }
}
