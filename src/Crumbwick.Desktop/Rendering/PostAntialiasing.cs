using Raylib_cs;

namespace Crumbwick.Desktop.Rendering;

/// <summary>
/// Edge smoothing after the 3D view is drawn, for renderers where multisampling is expensive (software
/// OpenGL, where it costs a large share of the frame): the view is drawn into an off-screen picture
/// and copied to the window through a fast approximate anti-aliasing pass, which finds edges by the
/// contrast of brightness around each pixel and blends along them. The UI is drawn afterwards,
/// straight to the window, since its shapes smooth their own edges. With <see cref="MaxViewPixels"/> a
/// large window's view is drawn smaller, smoothed at that size and scaled up. For frames where only the
/// interface changed it also keeps the view's smoothed picture and a copy of the whole finished frame,
/// whose changed area is drawn again (<see cref="RedrawFrameArea"/>) and which is then copied to the window.
/// </summary>
internal sealed unsafe class PostAntialiasing : IDisposable
{
    private const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec2 texel;
        out vec4 finalColor;
        float luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }
        void main()
        {
            vec2 uv = fragTexCoord;
            vec3 rgbM = texture(texture0, uv).rgb;
            vec3 rgbNW = texture(texture0, uv + vec2(-1.0, -1.0) * texel).rgb;
            vec3 rgbNE = texture(texture0, uv + vec2(1.0, -1.0) * texel).rgb;
            vec3 rgbSW = texture(texture0, uv + vec2(-1.0, 1.0) * texel).rgb;
            vec3 rgbSE = texture(texture0, uv + vec2(1.0, 1.0) * texel).rgb;
            float lM = luma(rgbM);
            float lNW = luma(rgbNW);
            float lNE = luma(rgbNE);
            float lSW = luma(rgbSW);
            float lSE = luma(rgbSE);
            float lMin = min(lM, min(min(lNW, lNE), min(lSW, lSE)));
            float lMax = max(lM, max(max(lNW, lNE), max(lSW, lSE)));
            if (lMax - lMin < max(0.04, lMax * 0.125))
            {
                finalColor = vec4(rgbM, 1.0);
                return;
            }
            vec2 dir = vec2(-((lNW + lNE) - (lSW + lSE)), (lNW + lSW) - (lNE + lSE));
            float reduce = max((lNW + lNE + lSW + lSE) * 0.03125, 1.0 / 128.0);
            float scale = 1.0 / (min(abs(dir.x), abs(dir.y)) + reduce);
            dir = clamp(dir * scale, vec2(-8.0), vec2(8.0)) * texel;
            vec3 a = 0.5 * (texture(texture0, uv + dir * (1.0 / 3.0 - 0.5)).rgb + texture(texture0, uv + dir * (2.0 / 3.0 - 0.5)).rgb);
            vec3 b = a * 0.5 + 0.25 * (texture(texture0, uv - dir * 0.5).rgb + texture(texture0, uv + dir * 0.5).rgb);
            float lB = luma(b);
            finalColor = vec4((lB < lMin || lB > lMax) ? a : b, 1.0);
        }
        """;

    private readonly Shader _shader;
    private readonly int _texelLocation;
    private RenderTexture2D _target;
    private RenderTexture2D _smoothed;
    private bool _smoothedValid;
    private RenderTexture2D _frame;
    private bool _frameValid;
    private bool _active;
    private int _windowWidth;
    private int _windowHeight;

    public PostAntialiasing()
    {
        _shader = Shaders.Load(Shaders.UiVertex, Fragment, "anti-aliasing");
        _texelLocation = Raylib.GetShaderLocation(_shader, "texel");
    }

    /// <summary>The framebuffer the drawing goes to between <see cref="Begin"/> and <see cref="End"/>.</summary>
    public uint TargetId => _target.Id;

    /// <summary>
    /// The most pixels the 3D view is drawn with (0: as many as the window has). A larger window gets its
    /// view drawn at a lower resolution of the same shape and scaled up in the smoothing pass; the
    /// interface is drawn at the window's own resolution either way.
    /// </summary>
    public int MaxViewPixels { get; set; }

    /// <summary>The size the 3D view is drawn at for a window of this size.</summary>
    public (int Width, int Height) ViewSize(int windowWidth, int windowHeight)
    {
        var pixels = (long)windowWidth * windowHeight;
        if (MaxViewPixels <= 0 || pixels <= MaxViewPixels)
        {
            return (windowWidth, windowHeight);
        }

        var scale = Math.Sqrt(MaxViewPixels / (double)pixels);
        return (Math.Max(1, (int)Math.Round(windowWidth * scale)), Math.Max(1, (int)Math.Round(windowHeight * scale)));
    }

    /// <summary>Sends the drawing that follows into the off-screen picture (made or resized to the view's size for this window).</summary>
    public void Begin(int windowWidth, int windowHeight)
    {
        var (width, height) = ViewSize(windowWidth, windowHeight);
        Fit(ref _target, width, height);
        (_windowWidth, _windowHeight) = (windowWidth, windowHeight);
        _smoothedValid = false;
        _frameValid = false;
        Raylib.BeginTextureMode(_target);
        Raylib.ClearBackground(new Color(0, 0, 0, 255));
        _active = true;
    }

    /// <summary>Back to the window, and the picture copied onto it through the smoothing pass.</summary>
    public void End()
    {
        if (!_active)
        {
            return;
        }

        _active = false;
        Raylib.EndTextureMode();
        if ((_target.Texture.Width, _target.Texture.Height) == (_windowWidth, _windowHeight))
        {
            Draw(_target.Texture, _windowWidth, _windowHeight, smooth: true);
            return;
        }

        // Drawn at a lower resolution: smoothed at that resolution, then only scaled up to the window.
        EnsureSmoothed();
        Draw(_smoothed.Texture, _windowWidth, _windowHeight, smooth: false);
    }

    /// <summary>The view's picture through the smoothing pass, at the view's resolution, in <see cref="_smoothed"/>.</summary>
    private void EnsureSmoothed()
    {
        if (_smoothedValid)
        {
            return;
        }

        Fit(ref _smoothed, _target.Texture.Width, _target.Texture.Height);
        Raylib.BeginTextureMode(_smoothed);
        Draw(_target.Texture, _target.Texture.Width, _target.Texture.Height, smooth: true);
        Raylib.EndTextureMode();
        _smoothedValid = true;
    }

    /// <summary>Whether the off-screen picture holds a finished view for a window of this size (to be shown again).</summary>
    public bool Holds(int windowWidth, int windowHeight) =>
        !_active && _target.Id != 0 && (_windowWidth, _windowHeight) == (windowWidth, windowHeight)
        && (_target.Texture.Width, _target.Texture.Height) == ViewSize(windowWidth, windowHeight);

    /// <summary>Whether a whole finished frame of this size (the view and the interface) is kept, see <see cref="KeepFrame"/>.</summary>
    public bool HoldsFrame(int width, int height) => _frameValid && Holds(width, height) && _frame.Texture.Width == width && _frame.Texture.Height == height;

    /// <summary>Keeps a copy of the window's finished frame (call once the interface is drawn, before anything drawn on top only for this frame).</summary>
    public void KeepFrame(int width, int height)
    {
        Fit(ref _frame, width, height);
        Rlgl.DrawRenderBatchActive();
        Framebuffers.Copy(0, _frame.Id, 0, 0, 0, 0, width, height, Framebuffers.COLOR);
        Rlgl.DisableFramebuffer();
        _frameValid = true;
    }

    /// <summary>
    /// Draws one area of the kept frame again: the view's last picture (smoothed) is copied into the
    /// area, then <paramref name="drawInterface"/> draws the interface into the kept frame with
    /// everything outside the area left as it is. Areas are in framebuffer pixels, bottom-left origin.
    /// </summary>
    public void RedrawFrameArea(int x, int y, int width, int height, Action drawInterface)
    {
        EnsureSmoothed();
        Raylib.BeginTextureMode(_frame);
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x, y, width, height);
        // The view's smoothed picture, scaled to the window, clipped to the area: only its pixels are drawn.
        Draw(_smoothed.Texture, _windowWidth, _windowHeight, smooth: false);
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x, y, width, height);
        drawInterface();
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
        Raylib.EndTextureMode();
    }

    /// <summary>Copies the kept frame onto the window.</summary>
    public void ShowFrame()
    {
        Rlgl.DrawRenderBatchActive();
        Framebuffers.Copy(_frame.Id, 0, 0, 0, 0, 0, _frame.Texture.Width, _frame.Texture.Height, Framebuffers.COLOR);
    }

    /// <summary>Draws a picture scaled to <paramref name="width"/> × <paramref name="height"/> over the whole of what is being drawn into, through the smoothing pass or as it is (filtered).</summary>
    private void Draw(Texture2D picture, int width, int height, bool smooth)
    {
        // Top-left pixel coordinates over the whole target, whatever the last frame's interface left set.
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(0, 0, width, height);
        Rlgl.SetMatrixProjection(System.Numerics.Matrix4x4.Transpose(System.Numerics.Matrix4x4.CreateOrthographicOffCenter(0, width, height, 0, -1f, 1f)));
        Rlgl.SetMatrixModelView(System.Numerics.Matrix4x4.Identity);
        Rlgl.DisableDepthTest();
        Rlgl.DisableColorBlend();
        if (smooth)
        {
            // The pass looks at the neighbours of each pixel of the picture.
            var texel = new System.Numerics.Vector2(1f / picture.Width, 1f / picture.Height);
            Raylib.SetShaderValue(_shader, _texelLocation, &texel, ShaderUniformDataType.Vec2);
            Raylib.BeginShaderMode(_shader);
        }

        // The picture is stored bottom-up.
        Raylib.DrawTexturePro(picture, new Rectangle(0, 0, picture.Width, -picture.Height), new Rectangle(0, 0, width, height), System.Numerics.Vector2.Zero, 0f, Color.White);
        if (smooth)
        {
            Raylib.EndShaderMode();
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    /// <summary>Makes the off-screen picture, or makes it again at a new size.</summary>
    private static void Fit(ref RenderTexture2D picture, int width, int height)
    {
        if (picture.Id != 0 && picture.Texture.Width == width && picture.Texture.Height == height)
        {
            return;
        }

        if (picture.Id != 0)
        {
            Raylib.UnloadRenderTexture(picture);
        }

        picture = Raylib.LoadRenderTexture(width, height);
        Raylib.SetTextureFilter(picture.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(picture.Texture, TextureWrap.Clamp);
    }

    public void Dispose()
    {
        foreach (var picture in new[] { _target, _smoothed, _frame })
        {
            if (picture.Id != 0)
            {
                Raylib.UnloadRenderTexture(picture);
            }
        }

        _target = default;
        _smoothed = default;
        _frame = default;

        Raylib.UnloadShader(_shader);
    }
}
