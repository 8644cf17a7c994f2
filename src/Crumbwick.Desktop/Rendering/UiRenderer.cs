/*
 * Paints one frame of UI on top of whatever is already in the framebuffer. Draw collects the
 * visible graphics into a reused list, sets a y-up pixel projection and sends each item to the
 * image or the text path in list order; with depth testing off, later items cover earlier ones.
 * Within an item, the shadow goes first, then the outline, then the graphic. Shapes are quads
 * whose edges and fills the UI shader computes per pixel, while sliced sprites and glyphs are
 * plain textured quads. Queued vertices are flushed around each change of shader, uniforms or
 * matrices, because such state applies to a whole batch.
 */
using System.Numerics;
using Crumbwick.Engine;
using Crumbwick.Engine.Rendering;
using Crumbwick.Engine.UI;
using Raylib_cs;
using EngineColor = Crumbwick.Engine.Rendering.Color;
using Image = Crumbwick.Engine.UI.Image;
using Text = Crumbwick.Engine.UI.Text;

namespace Crumbwick.Desktop.Rendering;

/// <summary>
/// Draws the canvases over the 3D view from the engine's UI walk, in the same screen coordinates the
/// pointer is tested in (pixels, bottom-left origin; the projection here is y-up, so no flipping).
/// Images and their shadows and outlines go through the UI shader (rounded corners, fills and soft
/// edges measured per pixel in the element's own space); text is drawn from the font atlas.
/// </summary>
internal sealed unsafe class UiRenderer : IDisposable
{
    /// <summary>
    /// Borrowed from the caller: Dispose releases the shader but not these textures.
    /// </summary>
    private readonly GpuTextures _textures;
    /// <summary>
    /// Can still be null after construction, so Font must be set before the first Draw that meets a
    /// text with glyphs.
    /// </summary>
    private FontAtlas _font;
    /// <summary>
    /// Holds the approximate metrics until the first Draw, which replaces them with the UI system's
    /// own.
    /// </summary>
    private IFontMetrics _metrics;
    private readonly List<UIDrawItem> _items = new();
    private readonly Shader _shader;
    /// <summary>
    /// Uniform locations are looked up once by name. The names must match the declarations in
    /// Shaders.UiFragment; OpenGL silently ignores a value set at the location of a missing name.
    /// </summary>
    private readonly int _invRow0;
    private readonly int _invRow1;
    private readonly int _rect;
    private readonly int _radius;
    private readonly int _feather;
    private readonly int _border;
    private readonly int _shape;
    private readonly int _fillMethod;
    private readonly int _fillAmount;
    private readonly int _fillOrigin;
    private readonly int _fillClockwise;
    /// <summary>
    /// Frame number of the Draw in progress, kept so the image methods can hand it to the texture
    /// lookup.
    /// </summary>
    private int _frame;

    /// <summary>
    /// Needs a live graphics context, since it compiles the UI shader; Shaders.Load throws if the
    /// driver rejects the source.
    /// </summary>
    public UiRenderer(GpuTextures textures, FontAtlas? font)
    {
        _textures = textures;
        _font = font!;
        _metrics = ApproximateFontMetrics.Instance;
        _shader = Shaders.Load(Shaders.UiVertex, Shaders.UiFragment, "UI");
        _invRow0 = Raylib.GetShaderLocation(_shader, "uInvRow0");
        _invRow1 = Raylib.GetShaderLocation(_shader, "uInvRow1");
        _rect = Raylib.GetShaderLocation(_shader, "uRect");
        _radius = Raylib.GetShaderLocation(_shader, "uRadius");
        _feather = Raylib.GetShaderLocation(_shader, "uFeather");
        _border = Raylib.GetShaderLocation(_shader, "uBorder");
        _shape = Raylib.GetShaderLocation(_shader, "uShape");
        _fillMethod = Raylib.GetShaderLocation(_shader, "uFillMethod");
        _fillAmount = Raylib.GetShaderLocation(_shader, "uFillAmount");
        _fillOrigin = Raylib.GetShaderLocation(_shader, "uFillOrigin");
        _fillClockwise = Raylib.GetShaderLocation(_shader, "uFillClockwise");
    }

    /// <summary>The atlas text is drawn from.</summary>
    public FontAtlas Font
    {
        get => _font;
        // Swapping the atlas does not release the previous one; that stays with its owner.
        set => _font = value;
    }

    /// <summary>Graphics drawn in the last frame.</summary>
    public int DrawnGraphics { get; private set; }

    /// <summary>
    /// The world must have a UISystem. Sizes are in framebuffer pixels, which may differ from the
    /// world's screen units.
    /// </summary>
    public void Draw(World world, int framebufferWidth, int framebufferHeight, int frame)
    {
        _frame = frame;
        _items.Clear();
        var ui = world.GetSystem<UISystem>();
        // Labels are laid out with the world's metrics, the same the headless engine uses.
        _metrics = ui.FontMetrics;
        ui.CollectGraphics(_items);
        DrawnGraphics = 0;

        // Vertices still queued from earlier drawing must go out under their own matrices before
        // these are replaced.
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(0, 0, framebufferWidth, framebufferHeight);
        // System.Numerics builds matrices for row vectors and raylib expects column vectors, hence
        // the transpose. Bottom is 0 and top is the height, which makes y point up.
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(Matrix4x4.CreateOrthographicOffCenter(0, framebufferWidth, 0, framebufferHeight, -1f, 1f)));
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        // Framebuffer pixels per screen unit, taken from the width and used for both axes: 1080
        // pixels over a 540-unit screen gives 2. The lower bound of 1 avoids dividing by zero.
        var screenScale = framebufferWidth / (float)Math.Max(1, world.Screen.Width);
        foreach (var item in _items)
        {
            // Skipping a transparent image also drops its shadow and outline, which loses nothing
            // because their alpha is multiplied by the image's.
            if (item.Color.A <= 0.001f && item.Graphic is not Text)
            {
                continue;
            }

            var placement = ScaleToFramebuffer(item.Placement, screenScale);
            switch (item.Graphic)
            {
                case Image image:
                    DrawImage(image, placement, item.Color);
                    DrawnGraphics++;
                    break;
                case Text text:
                    DrawText(text, placement, item.Color);
                    DrawnGraphics++;
                    break;
            }
        }

        // The last quads must be drawn while culling is still off. The projection, blend mode and
        // disabled depth test stay as set here when the method returns.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    public void Dispose() => Raylib.UnloadShader(_shader);

    /// <summary>
    /// The scale is multiplied on the right, so it applies after the element's own transform and
    /// also scales its translation. The result is in framebuffer pixels, the unit of the shader's
    /// gl_FragCoord.
    /// </summary>
    private static UIPlacement ScaleToFramebuffer(UIPlacement p, float scale) =>
        scale == 1f ? p : p with { LocalToScreen = p.LocalToScreen * Matrix3x2.CreateScale(scale) };

    private void DrawImage(Image image, UIPlacement placement, EngineColor color)
    {
        var rect = image.DrawnRect(placement.Rect);
        // The root of the determinant is the transform's average linear scale: a 2 by 2 scale has
        // determinant 4, so one unit spans 2 pixels. An element collapsed to almost nothing is
        // dropped before the division below.
        var unitPixels = MathF.Sqrt(MathF.Abs(placement.LocalToScreen.GetDeterminant()));
        if (unitPixels < 1e-6f)
        {
            return;
        }

        // One framebuffer pixel expressed in the element's units, so edges stay about a pixel soft
        // at any scale; at 2 pixels per unit it is 0.5.
        var feather = 1f / unitPixels;
        var sprite = image.Sprite;
        var radius = image.CornerRadius;
        var shadow = image.SceneObject.GetComponent<Shadow>();
        var outline = image.SceneObject.GetComponent<Outline>();
        var alpha = color.A;

        // A picture casts the shape of its own pixels; a plain rectangle a soft rounded one.
        var pictureShape = sprite != null && radius <= 0f;
        if (shadow != null && shadow.EffectColor.A > 0f)
        {
            var sc = shadow.EffectColor.WithAlpha(shadow.EffectColor.A * alpha);
            if (pictureShape)
            {
                DrawShape(placement.LocalToScreen, Offset(rect, shadow.EffectDistance), -1f, feather, 0f, sc, sprite, image, fill: image.Type == ImageType.Filled);
            }
            else
            {
                // The blur is at least one pixel wide. With softness 8 the rectangle grows by 4
                // and the feather is 8, so coverage is full at the unblurred edge, half 4 units
                // out and zero 8 units out.
                var soft = MathF.Max(shadow.Softness, feather);
                var grown = Grow(Offset(rect, shadow.EffectDistance), soft * 0.5f);
                DrawShape(placement.LocalToScreen, grown, radius + (soft * 0.5f), soft, 0f, sc, null, image, fill: image.Type == ImageType.Filled);
            }
        }

        if (outline != null && outline.EffectColor.A > 0f && outline.Width > 0f)
        {
            var oc = outline.EffectColor.WithAlpha(outline.EffectColor.A * alpha);
            if (pictureShape)
            {
                // Eight tinted copies, one every 45 degrees at the outline's width, build a
                // contour that follows the sprite's pixels.
                for (var k = 0; k < 8; k++)
                {
                    var angle = k * MathF.PI / 4f;
                    DrawShape(placement.LocalToScreen, Offset(rect, new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * outline.Width), -1f, feather, 0f, oc, sprite, image, fill: image.Type == ImageType.Filled);
                }
            }
            else
            {
                // Draws a whole enlarged shape rather than a ring; an opaque image on top leaves
                // just the rim visible. The radius grows by the same width to keep the corners
                // concentric.
                DrawShape(placement.LocalToScreen, Grow(rect, outline.Width), radius + outline.Width, feather, 0f, oc, null, image, fill: image.Type == ImageType.Filled);
            }
        }

        // This path bypasses the UI shader, so corner radius and fill have no effect on it. A
        // sliced sprite without borders falls through to the single quad below.
        if (sprite != null && image.Type == ImageType.Sliced && sprite.Border != Vector4.Zero)
        {
            DrawSliced(image, sprite, placement.LocalToScreen, rect, color, feather);
            return;
        }

        // Without a sprite even radius 0 uses the rounded-box test, which gives square corners
        // with smoothed edges. A sprite with no radius passes -1, leaving its shape to the
        // texture's alpha.
        DrawShape(placement.LocalToScreen, rect, sprite == null || radius > 0f ? radius : -1f, feather, 0f, color, sprite, image, fill: image.Type == ImageType.Filled);
    }

    /// <summary>One quad through the UI shader; a radius of −1 switches the rounded-rectangle coverage off (texture only).</summary>
    private void DrawShape(Matrix3x2 toScreen, Rect rect, float radius, float feather, float border, EngineColor color, Sprite? sprite, Image image, bool fill)
    {
        Rlgl.DrawRenderBatchActive();
        // A transform with no inverse cannot map pixels back into the element, so nothing is
        // drawn.
        if (!Matrix3x2.Invert(toScreen, out var inverse))
        {
            return;
        }

        Raylib.BeginShaderMode(_shader);
        // Each vector holds the coefficients of one output coordinate: its dot product with (pixel
        // x, pixel y, 1) gives local x or local y, as the shader computes it.
        var row0 = new Vector3(inverse.M11, inverse.M21, inverse.M31);
        var row1 = new Vector3(inverse.M12, inverse.M22, inverse.M32);
        var r = new Vector4(rect.X, rect.Y, rect.Width, rect.Height);
        var shape = radius >= 0f ? 1 : 0;
        var rad = MathF.Max(0f, radius);
        // -1 matches none of the methods the shader tests for (0, 1 and 2), which turns filling
        // off. The FillMethod enum's numbers must stay in step with those tests.
        var method = fill ? (int)image.FillMethod : -1;
        var amount = image.FillAmount;
        var origin = image.FillOrigin;
        var clockwise = image.FillClockwise ? 1 : 0;
        Raylib.SetShaderValue(_shader, _invRow0, &row0, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _invRow1, &row1, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _rect, &r, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(_shader, _radius, &rad, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_shader, _feather, &feather, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_shader, _border, &border, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_shader, _shape, &shape, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(_shader, _fillMethod, &method, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(_shader, _fillAmount, &amount, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_shader, _fillOrigin, &origin, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(_shader, _fillClockwise, &clockwise, ShaderUniformDataType.Int);

        // Without a sprite a white texture is bound, so the shader's product reduces to the plain
        // colour.
        var texture = _textures.Get(sprite?.Texture ?? Engine.Rendering.Texture2D.White, _frame);
        var uv = sprite?.UvRect ?? new Vector4(0, 0, 1, 1);
        // Pad the quad by the feather so soft edges are not cut off.
        var pad = feather;
        var quad = shape == 1 ? Grow(rect, pad) : rect;
        // Texture coordinates per local unit, used to extend the coordinates over the padding so
        // the picture neither shifts nor stretches. For a rectangle 100 wide with uv 0 to 1 and
        // padding 1, u runs from -0.01 to 1.01.
        var du = (uv.Z - uv.X) / MathF.Max(rect.Width, 1e-6f);
        var dv = (uv.W - uv.Y) / MathF.Max(rect.Height, 1e-6f);
        float u0 = uv.X + ((quad.XMin - rect.XMin) * du), u1 = uv.Z + ((quad.XMax - rect.XMax) * du);
        float v0 = uv.Y + ((quad.YMin - rect.YMin) * dv), v1 = uv.W + ((quad.YMax - rect.YMax) * dv);
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(7);
        Rlgl.Color4f(Clamp(color.R), Clamp(color.G), Clamp(color.B), Clamp(color.A));
        Corner(toScreen, quad.XMin, quad.YMin, u0, v0);
        Corner(toScreen, quad.XMax, quad.YMin, u1, v0);
        Corner(toScreen, quad.XMax, quad.YMax, u1, v1);
        Corner(toScreen, quad.XMin, quad.YMax, u0, v1);
        Rlgl.End();
        // The quad has to be drawn before the shader ends or the next shape overwrites the
        // uniforms.
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Raylib.EndShaderMode();
    }

    /// <summary>
    /// Splits the rectangle into a 3 by 3 grid: corners keep their border size, edges stretch along
    /// one axis and the centre along both.
    /// </summary>
    private void DrawSliced(Image image, Sprite sprite, Matrix3x2 toScreen, Rect rect, EngineColor color, float feather)
    {
        // Borders in canvas units equal the sprite's border pixels (one sprite pixel per canvas unit).
        var b = sprite.Border;
        // Opposite borders may take at most half the rectangle each, so they never cross. A border
        // of 20 in a rectangle 30 wide becomes 15 on both sides and the middle column has no
        // width.
        float left = MathF.Min(b.X, rect.Width / 2f), right = MathF.Min(b.Z, rect.Width / 2f);
        float bottom = MathF.Min(b.Y, rect.Height / 2f), top = MathF.Min(b.W, rect.Height / 2f);
        var uv = sprite.UvRect;
        float tw = sprite.Texture.Width, th = sprite.Texture.Height;
        float[] xs = { rect.XMin, rect.XMin + left, rect.XMax - right, rect.XMax };
        float[] ys = { rect.YMin, rect.YMin + bottom, rect.YMax - top, rect.YMax };
        // Border pixels are divided by the full texture size because uv values are fractions of
        // the whole texture. The unclamped border is used, so a cramped corner is squeezed, not
        // cropped.
        float[] us = { uv.X, uv.X + (b.X / tw), uv.Z - (b.Z / tw), uv.Z };
        float[] vs = { uv.Y, uv.Y + (b.Y / th), uv.W - (b.W / th), uv.W };
        var texture = _textures.Get(sprite.Texture, _frame);
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(7);
        Rlgl.Color4f(Clamp(color.R), Clamp(color.G), Clamp(color.B), Clamp(color.A));
        for (var j = 0; j < 3; j++)
        {
            for (var i = 0; i < 3; i++)
            {
                Corner(toScreen, xs[i], ys[j], us[i], vs[j]);
                Corner(toScreen, xs[i + 1], ys[j], us[i + 1], vs[j]);
                Corner(toScreen, xs[i + 1], ys[j + 1], us[i + 1], vs[j + 1]);
                Corner(toScreen, xs[i], ys[j + 1], us[i], vs[j + 1]);
            }
        }

        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        _ = image;
        _ = feather;
    }

    private void DrawText(Text text, UIPlacement placement, EngineColor color)
    {
        if (string.IsNullOrEmpty(text.Value))
        {
            return;
        }

        var rect = placement.Rect;
        // Uses the metrics taken from the UI system in Draw, so line breaks and positions agree
        // with the engine's own layout.
        var layout = text.GetLayout(rect.Size, _metrics);
        if (layout.Glyphs.Count == 0)
        {
            return;
        }

        // Glyph positions are relative to the box's lower-left corner.
        var toScreen = Matrix3x2.CreateTranslation(rect.XMin, rect.YMin) * placement.LocalToScreen;
        var shadow = text.SceneObject.GetComponent<Shadow>();
        var outline = text.SceneObject.GetComponent<Outline>();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(_font.Font.Texture.Id);
        // Shadow, outline and text can share one run of quads because they use the same texture
        // and carry their colour per vertex.
        Rlgl.Begin(7);
        if (shadow != null && shadow.EffectColor.A > 0f)
        {
            var sc = shadow.EffectColor;
            // Passing false makes glyphs with their own colour take the shadow's colour too.
            DrawGlyphs(layout, toScreen, shadow.EffectDistance, sc.WithAlpha(sc.A * color.A), false);
        }

        if (outline != null && outline.EffectColor.A > 0f && outline.Width > 0f)
        {
            var oc = outline.EffectColor.WithAlpha(outline.EffectColor.A * color.A);
            for (var k = 0; k < 8; k++)
            {
                var angle = k * MathF.PI / 4f;
                DrawGlyphs(layout, toScreen, new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * outline.Width, oc, false);
            }
        }

        DrawGlyphs(layout, toScreen, Vector2.Zero, color, true);
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// Emits the quads for one pass over the layout, shifted by the offset in text units. It must
    /// run between Begin and End with the atlas texture bound.
    /// </summary>
    private void DrawGlyphs(TextLayoutResult layout, Matrix3x2 toScreen, Vector2 offset, EngineColor color, bool richColors)
    {
        var em = _font.EmPixels;
        var padding = _font.Font.GlyphPadding;
        var atlasW = (float)_font.Font.Texture.Width;
        var atlasH = (float)_font.Font.Texture.Height;
        foreach (var g in layout.Glyphs)
        {
            if (g.Codepoint == ' ')
            {
                continue;
            }

            var index = _font.GlyphIndex(g.Codepoint);
            var info = _font.Glyph(index);
            var rec = _font.Rec(index);
            // Converts atlas pixels to text units: a glyph of size 32 from an atlas with 64 pixels
            // per em is scaled by 0.5.
            var scale = g.Size / em;
            // The atlas places a glyph's top at OffsetY below the ascender line.
            var left = g.Position.X + ((info.OffsetX - padding) * scale) + offset.X;
            // Starts at the baseline, rises to the ascender line, then comes down by the glyph's
            // offset, subtracted because atlas offsets run downwards. With size 32, ascent 0.8,
            // offset 10, padding 2 and scale 0.5, the top lies 25.6 - 4 = 21.6 above the baseline.
            var top = g.Position.Y + (g.Size * _font.Ascent) - ((info.OffsetY - padding) * scale) + offset.Y;
            var w = (rec.Width + (2 * padding)) * scale;
            var h = (rec.Height + (2 * padding)) * scale;
            // Widened by the same padding as the quad; if the two differed, the glyph would be
            // stretched.
            float u0 = (rec.X - padding) / atlasW, u1 = (rec.X + rec.Width + padding) / atlasW;
            float v0 = (rec.Y - padding) / atlasH, v1 = (rec.Y + rec.Height + padding) / atlasH;
            // A glyph's own colour still fades with the text, since its alpha is multiplied by the
            // text's.
            var c = richColors && g.Color is { } rc ? rc.WithAlpha(rc.A * color.A) : color;
            var skew = g.Italic ? h * 0.2f : 0f;
            // Bold is the same glyph drawn three times, shifted right by 0, half and all of the
            // extra width.
            var boldPasses = g.Bold ? 3 : 1;
            var boldStep = g.Size * FontAtlas.BoldExtra / 2f;
            // Makes room for all of the glyph's passes before its first vertex, so a full batch is
            // flushed between glyphs and not inside a quad.
            Rlgl.CheckRenderBatchLimit(4 * boldPasses);
            Rlgl.Color4f(Clamp(c.R), Clamp(c.G), Clamp(c.B), Clamp(c.A));
            for (var pass = 0; pass < boldPasses; pass++)
            {
                var dx = pass * boldStep;
                // The slant grows from the baseline up.
                var below = top - h - g.Position.Y;
                // The height cancels out, leaving a shift of 0.2 times the distance from the
                // baseline. A glyph reaching 20 above and 5 below it moves 4 right at the top and
                // 1 left at the bottom.
                var skewTop = skew * ((top - g.Position.Y) / MathF.Max(h, 1e-6f));
                var skewBottom = skew * (below / MathF.Max(h, 1e-6f));
                Corner(toScreen, left + dx + skewTop, top, u0, v0);
                Corner(toScreen, left + dx + skewBottom, top - h, u0, v1);
                Corner(toScreen, left + dx + w + skewBottom, top - h, u1, v1);
                Corner(toScreen, left + dx + w + skewTop, top, u1, v0);
            }
        }
    }

    /// <summary>
    /// Transforms the point on the CPU, which is why Draw leaves the model-view matrix at identity.
    /// The texture coordinate must be set first, as rlgl attaches the current one to the next
    /// vertex.
    /// </summary>
    private static void Corner(Matrix3x2 m, float x, float y, float u, float v)
    {
        var p = Vector2.Transform(new Vector2(x, y), m);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    /// <summary>
    /// Moves each side outwards by the same amount, so the centre stays put.
    /// </summary>
    private static Rect Grow(Rect r, float by) => new(r.X - by, r.Y - by, r.Width + (2 * by), r.Height + (2 * by));

    private static Rect Offset(Rect r, Vector2 by) => r with { X = r.X + by.X, Y = r.Y + by.Y };

    /// <summary>
    /// Keeps colour channels within the 0 to 1 range before they reach Color4f.
    /// </summary>
    private static float Clamp(float v) => Math.Clamp(v, 0f, 1f);
}
