using Crumbwick.Engine.Rendering;

namespace Crumbwick.Desktop.Rendering;

/// <summary>
/// The GLSL 330 sources. Uniforms whose names start with an underscore are material properties: exactly
/// those the engine's render contract (<see cref="ShaderKind"/>) declares for the kind a program draws;
/// the renderer sets each from the material's resolved value (what it set, else the declared default). Front faces wind clockwise on screen (the world is left-handed and the view
/// mirrors z), so OpenGL's back faces are the world's front faces.
/// </summary>
internal static class Shaders
{
    public const string MeshVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>Directional light with soft wrap-around, sky/ground ambient, a soft rim, a small highlight, cross-fade and height haze.</summary>
    public const string LitFragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec4 _Color2;
        uniform float _CrossFade;
        uniform float _RimStrength;
        uniform float _Glossiness;
        uniform float _FogMaxHeight;
        uniform vec4 _FogColor;
        uniform vec4 _EmissionColor;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec3 cameraPosition;
        out vec4 finalColor;
        void main()
        {
            vec4 base = mix(colDiffuse, _Color2, clamp(_CrossFade, 0.0, 1.0)) * texture(texture0, fragTexCoord) * fragColor;
            vec3 n = normalize(fragNormal);
            if (gl_FrontFacing) n = -n;
            vec3 toLight = normalize(-lightDirection);
            vec3 toEye = normalize(cameraPosition - fragPosition);
            float ndl = dot(n, toLight);
            float diffuse = clamp((ndl + 0.3) / 1.3, 0.0, 1.0);
            diffuse = diffuse * diffuse * (3.0 - 2.0 * diffuse);
            vec3 ambient = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
            vec3 halfway = normalize(toLight + toEye);
            float gloss = clamp(_Glossiness, 0.0, 1.0);
            float highlight = pow(max(dot(n, halfway), 0.0), mix(6.0, 80.0, gloss)) * gloss * 0.45 * step(0.0, ndl);
            float rim = pow(1.0 - max(dot(n, toEye), 0.0), 3.0) * _RimStrength;
            vec3 color = base.rgb * (ambient * 0.8 + lightColor * diffuse * 0.7) + lightColor * highlight + rim * mix(vec3(1.0), lightColor, 0.5) * 0.4;
            // A soft shoulder instead of a hard clip keeps pale dough from burning out to white.
            color = mix(color, vec3(1.0) - exp(-color * 1.6) * 0.96, smoothstep(0.7, 1.3, max(color.r, max(color.g, color.b))));
            if (_FogMaxHeight > 0.0)
            {
                float haze = clamp((_FogMaxHeight - fragPosition.y) / _FogMaxHeight, 0.0, 1.0);
                color = mix(color, _FogColor.rgb, haze * _FogColor.a);
            }
            finalColor = vec4(color + _EmissionColor.rgb, base.a);
        }
        """;

    public const string UnlitFragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            finalColor = colDiffuse * texture(texture0, fragTexCoord) * fragColor;
        }
        """;

    public const string UiVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// One UI element: the pixel is mapped back into the element's own space (uInvRow0/1), where the
    /// rounded rectangle, the fill and the outline ring are measured, each edge smoothed over uFeather.
    /// </summary>
    public const string UiFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 uInvRow0;
        uniform vec3 uInvRow1;
        uniform vec4 uRect;
        uniform float uRadius;
        uniform float uFeather;
        uniform float uBorder;
        uniform int uShape;
        uniform int uFillMethod;
        uniform float uFillAmount;
        uniform int uFillOrigin;
        uniform int uFillClockwise;
        out vec4 finalColor;
        const float TAU = 6.28318530718;
        float roundedBox(vec2 p, vec2 halfSize, float r)
        {
            vec2 q = abs(p) - halfSize + vec2(r);
            return length(max(q, 0.0)) + min(max(q.x, q.y), 0.0) - r;
        }
        void main()
        {
            vec3 frag = vec3(gl_FragCoord.xy, 1.0);
            vec2 local = vec2(dot(uInvRow0, frag), dot(uInvRow1, frag));
            vec2 centre = uRect.xy + uRect.zw * 0.5;
            vec2 halfSize = uRect.zw * 0.5;
            float coverage = 1.0;
            if (uShape == 1)
            {
                float d = roundedBox(local - centre, halfSize, min(uRadius, min(halfSize.x, halfSize.y)));
                coverage = clamp(0.5 - d / uFeather, 0.0, 1.0);
                if (uBorder > 0.0)
                {
                    coverage *= clamp(0.5 + (d + uBorder) / uFeather, 0.0, 1.0);
                }
            }
            vec2 t = (local - uRect.xy) / max(uRect.zw, vec2(1e-6));
            if (uFillMethod == 0 || uFillMethod == 1)
            {
                float along = uFillMethod == 0 ? t.x : t.y;
                float size = uFillMethod == 0 ? uRect.z : uRect.w;
                if (uFillOrigin == 1) along = 1.0 - along;
                coverage *= clamp((uFillAmount - along) * size / uFeather + 0.5, 0.0, 1.0);
            }
            else if (uFillMethod == 2 && uFillAmount < 1.0)
            {
                vec2 d = local - centre;
                float angle = atan(-d.x, -d.y);
                float start = float((4 - uFillOrigin) % 4) * (TAU / 4.0);
                float a = uFillClockwise == 1 ? angle - start : start - angle;
                a = mod(a, TAU);
                float frac = a / TAU;
                float arc = length(d) * TAU;
                float endEdge = clamp((uFillAmount - frac) * arc / uFeather + 0.5, 0.0, 1.0);
                float startEdge = clamp(frac * arc / uFeather + 0.5, 0.0, 1.0);
                coverage *= uFillAmount <= 0.0 ? 0.0 : min(endEdge, startEdge);
            }
            vec4 color = texture(texture0, fragTexCoord) * fragColor * colDiffuse;
            finalColor = vec4(color.rgb, color.a * coverage);
        }
        """;

    /// <summary>Compiles a shader; a source the driver rejects is a programming error, so it throws instead of drawing with raylib's default.</summary>
    public static Raylib_cs.Shader Load(string vertex, string fragment, string name)
    {
        var shader = Raylib_cs.Raylib.LoadShaderFromMemory(vertex, fragment);
        if (shader.Id == 0 || shader.Id == Raylib_cs.Rlgl.GetShaderIdDefault())
        {
            throw new InvalidOperationException($"The {name} shader did not compile (see the warning above).");
        }

        return shader;
    }

    /// <summary>The fragment program that draws a kind of the engine's render contract.</summary>
    public static string FragmentFor(ShaderKind kind) => kind.IsLit ? LitFragment : UnlitFragment;

    /// <summary>The material properties (underscore uniforms) a fragment source declares: name and GLSL type (a check of the sources against the contract).</summary>
    public static List<(string Name, string Type)> PropertyUniforms(string source)
    {
        var result = new List<(string, string)>();
        foreach (var raw in source.Split('\n'))
        {
            var line = raw.Trim();
            if (!line.StartsWith("uniform ", StringComparison.Ordinal) || !line.EndsWith(';'))
            {
                continue;
            }

            var parts = line[..^1].Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 3 && parts[2].StartsWith('_'))
            {
                result.Add((parts[2], parts[1]));
            }
        }

        return result;
    }
}
