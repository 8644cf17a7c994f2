using Raylib_cs;

namespace Crumbwick.Desktop.Rendering;

/// <summary>
/// Edge smoothing after the 3D view is drawn, for renderers where multisampling is expensive (software
/// OpenGL, where it costs a large share of the frame): the view is drawn into an off-screen picture
/// and copied to the window through a fast approximate anti-aliasing pass, which finds edges by the
/// contrast of brightness around each pixel and blends along them. The UI is drawn afterwards,
/// straight to the window, since its shapes smooth their own edges.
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
    private bool _active;

    public PostAntialiasing()
    {
        _shader = Shaders.Load(Shaders.UiVertex, Fragment, "anti-aliasing");
        _texelLocation = Raylib.GetShaderLocation(_shader, "texel");
    }

    /// <summary>The framebuffer the drawing goes to between <see cref="Begin"/> and <see cref="End"/>.</summary>
    public uint TargetId => _target.Id;

    /// <summary>Sends the drawing that follows into the off-screen picture (made or resized to the framebuffer).</summary>
    public void Begin(int width, int height)
    {
        if (_target.Id == 0 || _target.Texture.Width != width || _target.Texture.Height != height)
        {
            if (_target.Id != 0)
            {
                Raylib.UnloadRenderTexture(_target);
            }

            _target = Raylib.LoadRenderTexture(width, height);
            Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(_target.Texture, TextureWrap.Clamp);
        }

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
        Show();
    }

    /// <summary>Whether the off-screen picture holds a finished view of this size (to be shown again).</summary>
    public bool Holds(int width, int height) => !_active && _target.Id != 0 && _target.Texture.Width == width && _target.Texture.Height == height;

    /// <summary>Copies the off-screen picture, as it was last finished, onto the window through the smoothing pass.</summary>
    public void Show()
    {
        var width = _target.Texture.Width;
        var height = _target.Texture.Height;
        // Top-left pixel coordinates over the whole window, whatever the last frame's interface left set.
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(0, 0, width, height);
        Rlgl.SetMatrixProjection(System.Numerics.Matrix4x4.Transpose(System.Numerics.Matrix4x4.CreateOrthographicOffCenter(0, width, height, 0, -1f, 1f)));
        Rlgl.SetMatrixModelView(System.Numerics.Matrix4x4.Identity);
        var texel = new System.Numerics.Vector2(1f / width, 1f / height);
        Raylib.SetShaderValue(_shader, _texelLocation, &texel, ShaderUniformDataType.Vec2);
        Rlgl.DisableDepthTest();
        Rlgl.DisableColorBlend();
        Raylib.BeginShaderMode(_shader);
        // The picture is stored bottom-up.
        Raylib.DrawTextureRec(_target.Texture, new Rectangle(0, 0, width, -height), System.Numerics.Vector2.Zero, Color.White);
        Raylib.EndShaderMode();
        Rlgl.EnableColorBlend();
    }

    public void Dispose()
    {
        if (_target.Id != 0)
        {
            Raylib.UnloadRenderTexture(_target);
            _target = default;
        }

        Raylib.UnloadShader(_shader);
    }
}
