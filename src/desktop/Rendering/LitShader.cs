using System.Numerics;
using Gatebreaker.Platform.Rendering;
using Raylib_cs;

namespace Gatebreaker.Desktop.Rendering;

/// <summary>
/// The one shader of the 3-D pass: the instance's material colour times its main texture times the vertex colour, lit by up
/// to <see cref="MaxLights"/> directional lights (Lambert, the first with a highlight), up to <see cref="MaxPointLights"/>
/// point lights, and an ambient blended from the sky's colour above to the ground's below; unlit materials skip the light.
/// A surface of a <see cref="MaterialKind"/> takes the generated detail in world space (<see cref="DetailNoise"/>: grain,
/// relief that tilts the normal, pale worn spots, dirt at the foot), and one with a rim share the rim light round its
/// outline. The output goes through the tone curve and the view's grade (<see cref="ColorGrade"/>) unless post-processing
/// is off: no pass of its own.
/// </summary>
public sealed class LitShader : IDisposable
{
    public const int MaxLights = 4;
    public const int MaxPointLights = 4;

    private static string F(float v) => v.ToString("0.0#####", System.Globalization.CultureInfo.InvariantCulture);

    // Every draw is instanced. Each instance's model matrix arrives as a vertex attribute, with the
    // instance's colour packed into the matrix's unused bottom row; the shader takes it out and puts the
    // row back to (0, 0, 0, 1).
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform mat4 lightVP;
        uniform vec2 texScale;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        out vec4 fragLight;
        out vec3 fragWorld;
        void main()
        {
            mat4 model = instanceTransform;
            vec4 tint = vec4(model[0].w, model[1].w, model[2].w, model[3].w);
            model[0].w = 0.0; model[1].w = 0.0; model[2].w = 0.0; model[3].w = 1.0;
            vec4 world = model * vec4(vertexPosition, 1.0);
            fragTexCoord = vertexTexCoord * texScale;
            fragColor = vertexColor * tint;
            // The inverse transpose of rotation × scale, without an inverse: each axis divided by its length squared.
            mat3 m = mat3(model);
            mat3 normalMatrix = mat3(m[0] / dot(m[0], m[0]), m[1] / dot(m[1], m[1]), m[2] / dot(m[2], m[2]));
            fragNormal = normalize(normalMatrix * vertexNormal);
            fragLight = lightVP * world;
            fragWorld = world.xyz;
            gl_Position = mvp * world;
        }
        """;

    private static readonly string Fragment = $$"""
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        in vec4 fragLight;
        in vec3 fragWorld;
        uniform sampler2D texture0;
        uniform sampler2D texture1;   // the surface detail (DetailNoise)
        uniform sampler2D shadowMap;
        uniform vec4 colDiffuse;
        uniform vec3 ambient;         // from the sky, on surfaces facing up
        uniform vec3 ambientGround;   // bounced off the ground, on surfaces facing down
        uniform int lightCount;
        uniform vec3 lightDir[4];
        uniform vec3 lightColor[4];
        uniform int pointCount;
        uniform vec4 pointPos[4];     // xyz position, w 1 / range squared
        uniform vec3 pointColor[4];
        uniform vec3 eye;
        uniform vec3 rimColor;
        uniform float rim;            // this surface's share of the rim light
        uniform vec4 detail;          // grain, relief, wear, dirt
        uniform vec2 gloss;           // highlight strength, tightness
        uniform float unlit;
        uniform int shadows;    // 1: the first light casts the shadow map's shadows
        uniform int depthOnly;  // 1: the shadow pass, only depth matters
        uniform int post;       // 1: tone curve and grade
        uniform vec4 grade;     // exposure, saturation, contrast
        uniform vec3 gradeTint;
        uniform vec3 gradeLift;
        out vec4 finalColor;

        float Lit(vec3 n)
        {
            vec3 p = fragLight.xyz / fragLight.w * 0.5 + 0.5;
            if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
            float slope = 1.0 - clamp(dot(n, -lightDir[0]), 0.0, 1.0);
            float bias = 0.0015 + 0.004 * slope;
            // One tap: on a software renderer every extra tap over the whole screen costs about a millisecond.
            return p.z - bias > texture(shadowMap, p.xy).r ? 0.0 : 1.0;
        }

        // Straight up to the knee, then rolling off toward white; then the hour's grade.
        vec3 Screen(vec3 c)
        {
            if (post == 0) return c;
            c *= grade.x;
            vec3 over = max(c - 0.7, 0.0);
            c = min(c, 0.7) + 0.3 * (1.0 - exp(-over / 0.3));
            float g = dot(c, vec3(0.299, 0.587, 0.114));
            c = mix(vec3(g), c, grade.y);
            c = (c - 0.5) * grade.z + 0.5;
            c = c * gradeTint + gradeLift * (1.0 - c);
            return clamp(c, 0.0, 1.0);
        }

        void main()
        {
            if (depthOnly == 1) { finalColor = vec4(1.0); return; }
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            // Flames, glows and the sky keep their own colours: the grade is for what the light falls on.
            if (unlit > 0.5) { finalColor = base; return; }
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            float shine = gloss.x;
            if (detail.x > 0.0)
            {
                // World-space detail on the plane the surface faces most, at two scales that never fall in step.
                vec3 an = abs(n);
                bool up = an.y > 0.7;
                vec2 p = up ? fragWorld.xz : (an.x > an.z ? fragWorld.zy : fragWorld.xy);
                vec4 fine = texture(texture1, p * {{F(DetailNoise.FineScale)}});
                vec4 broad = texture(texture1, p * {{F(DetailNoise.BroadScale)}} + vec2({{F(DetailNoise.BroadOffset)}}, {{F(DetailNoise.BroadOffset * 1.9f)}}));
                float grain = (fine.r - 0.5) * 0.4 + (fine.a - 0.5) * 0.3 + (broad.a - 0.5);
                base.rgb *= 1.0 + detail.x * grain;
                // The fine relief tilts the normal in that plane.
                vec2 tilt = (fine.gb - 0.5) * detail.y;
                vec3 tu = up ? vec3(1.0, 0.0, 0.0) : (an.x > an.z ? vec3(0.0, 0.0, 1.0) : vec3(1.0, 0.0, 0.0));
                vec3 tv = up ? vec3(0.0, 0.0, 1.0) : vec3(0.0, 1.0, 0.0);
                n = normalize(n - tu * tilt.x - tv * tilt.y);
                // Raised spots wear pale and smooth; the broad blotches roughen.
                float worn = detail.z * smoothstep(0.62, 0.9, fine.r * 0.7 + broad.a * 0.5);
                base.rgb = mix(base.rgb, base.rgb * 1.25 + 0.04, worn);
                shine *= 0.4 + 1.2 * (1.0 - broad.a) + worn;
                // Dirt gathers at the foot of whatever stands up from the ground.
                float foot = (1.0 - smoothstep(0.0, 1.3, fragWorld.y + (broad.a - 0.5) * 0.5)) * (1.0 - an.y) * detail.w;
                base.rgb = mix(base.rgb, base.rgb * vec3(0.5, 0.45, 0.38), foot);
            }
            vec3 light = mix(ambientGround, ambient, n.y * 0.5 + 0.5);
            vec3 view = normalize(eye - fragWorld);
            float specular = 0.0;
            for (int i = 0; i < lightCount; i++)
            {
                float d = max(dot(n, -lightDir[i]), 0.0);
                if (i == 0 && shadows == 1 && d > 0.0) d *= Lit(n);
                light += lightColor[i] * d;
                if (i == 0 && shine > 0.0 && d > 0.0) specular = pow(max(dot(n, normalize(view - lightDir[0])), 0.0), gloss.y) * shine * d;
            }
            for (int i = 0; i < pointCount; i++)
            {
                vec3 to = pointPos[i].xyz - fragWorld;
                float k = clamp(1.0 - dot(to, to) * pointPos[i].w, 0.0, 1.0);
                light += pointColor[i] * (k * k * max(dot(n, normalize(to)), 0.0));
            }
            vec3 c = base.rgb * light + lightColor[0] * specular;
            if (rim > 0.0)
            {
                float edge = 1.0 - max(dot(n, view), 0.0);
                c += rimColor * (rim * edge * edge * edge) * (0.35 + base.rgb);
            }
            finalColor = vec4(Screen(c), base.a);
        }
        """;

    private readonly int _ambientGround, _pointCount, _pointPos, _pointColor, _eye, _rimColor, _rim, _detail, _gloss, _post, _grade, _gradeTint, _gradeLift;
    private readonly Vector4[] _pointPositions = new Vector4[MaxPointLights];
    private readonly Vector3[] _pointColors = new Vector3[MaxPointLights];
    private readonly int _ambient, _lightCount, _lightDir, _lightColor, _unlit, _texScale, _lightVP, _shadowMap, _shadows, _depthOnly;
    private readonly Vector3[] _dirs = new Vector3[MaxLights];
    private readonly Vector3[] _colors = new Vector3[MaxLights];

    public unsafe LitShader()
    {
        Shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        // Raylib reads the per-instance matrix attribute from the model-matrix slot (and, in newer builds, from
        // a slot of its own right after the bone matrices); both point at the attribute.
        int instance = Raylib.GetShaderLocationAttrib(Shader, "instanceTransform");
        Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = instance;
        Shader.Locs[(int)ShaderLocationIndex.BoneMatrices + 1] = instance;
        _ambient = Raylib.GetShaderLocation(Shader, "ambient");
        _lightCount = Raylib.GetShaderLocation(Shader, "lightCount");
        _lightDir = Raylib.GetShaderLocation(Shader, "lightDir");
        _lightColor = Raylib.GetShaderLocation(Shader, "lightColor");
        _unlit = Raylib.GetShaderLocation(Shader, "unlit");
        _texScale = Raylib.GetShaderLocation(Shader, "texScale");
        _lightVP = Raylib.GetShaderLocation(Shader, "lightVP");
        _shadowMap = Raylib.GetShaderLocation(Shader, "shadowMap");
        _shadows = Raylib.GetShaderLocation(Shader, "shadows");
        _depthOnly = Raylib.GetShaderLocation(Shader, "depthOnly");
        _ambientGround = Raylib.GetShaderLocation(Shader, "ambientGround");
        _pointCount = Raylib.GetShaderLocation(Shader, "pointCount");
        _pointPos = Raylib.GetShaderLocation(Shader, "pointPos");
        _pointColor = Raylib.GetShaderLocation(Shader, "pointColor");
        _eye = Raylib.GetShaderLocation(Shader, "eye");
        _rimColor = Raylib.GetShaderLocation(Shader, "rimColor");
        _rim = Raylib.GetShaderLocation(Shader, "rim");
        _detail = Raylib.GetShaderLocation(Shader, "detail");
        _gloss = Raylib.GetShaderLocation(Shader, "gloss");
        _post = Raylib.GetShaderLocation(Shader, "post");
        _grade = Raylib.GetShaderLocation(Shader, "grade");
        _gradeTint = Raylib.GetShaderLocation(Shader, "gradeTint");
        _gradeLift = Raylib.GetShaderLocation(Shader, "gradeLift");
        SetPointLights(0, default, default);
        SetGrade(false, ColorGrade.Neutral);
        SetSurface(false, Vector2.One, MaterialKind.Plain, 0f);
        SetShadows(false, Matrix4x4.Identity);
        SetDepthOnly(false);
    }

    /// <summary>The texture slot the shadow map is bound to (the material's own maps use the first slots).</summary>
    public const int ShadowSlot = 8;

    /// <summary>Turns the first light's shadows on (with the light's view-projection, Raylib layout) or off.</summary>
    public void SetShadows(bool on, Matrix4x4 lightViewProjection)
    {
        Raylib.SetShaderValue(Shader, _shadows, on ? 1 : 0, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(Shader, _shadowMap, ShadowSlot, ShaderUniformDataType.Int);
        Raylib.SetShaderValueMatrix(Shader, _lightVP, lightViewProjection);
    }

    public void SetDepthOnly(bool on) => Raylib.SetShaderValue(Shader, _depthOnly, on ? 1 : 0, ShaderUniformDataType.Int);

    public Shader Shader { get; }

    public bool IsValid => Raylib.IsShaderValid(Shader);

    /// <summary>Sets the lights for the next draws; directions are in Raylib's space, pointing where the light travels.</summary>
    public void SetLights(Vector3 ambient, Vector3 ambientGround, ReadOnlySpan<Vector3> directions, ReadOnlySpan<Vector3> colors)
    {
        int n = Math.Min(Math.Min(directions.Length, colors.Length), MaxLights);
        for (int i = 0; i < n; i++) { _dirs[i] = directions[i]; _colors[i] = colors[i]; }
        Raylib.SetShaderValue(Shader, _ambient, ambient, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _ambientGround, ambientGround, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _lightCount, n, ShaderUniformDataType.Int);
        Raylib.SetShaderValueV(Shader, _lightDir, _dirs, ShaderUniformDataType.Vec3, MaxLights);
        Raylib.SetShaderValueV(Shader, _lightColor, _colors, ShaderUniformDataType.Vec3, MaxLights);
    }

    /// <summary>Sets the point lights (positions in Raylib's space, with their ranges in metres and colours times intensity).</summary>
    public void SetPointLights(int count, ReadOnlySpan<Vector4> positionsAndRanges, ReadOnlySpan<Vector3> colors)
    {
        count = Math.Min(count, MaxPointLights);
        for (int i = 0; i < count; i++)
        {
            var p = positionsAndRanges[i];
            _pointPositions[i] = new Vector4(p.X, p.Y, p.Z, 1f / (p.W * p.W));
            _pointColors[i] = colors[i];
        }
        Raylib.SetShaderValue(Shader, _pointCount, count, ShaderUniformDataType.Int);
        Raylib.SetShaderValueV(Shader, _pointPos, _pointPositions, ShaderUniformDataType.Vec4, MaxPointLights);
        Raylib.SetShaderValueV(Shader, _pointColor, _pointColors, ShaderUniformDataType.Vec3, MaxPointLights);
    }

    /// <summary>The viewer's position (Raylib's space) for highlights and the rim, and the rim light's colour.</summary>
    public void SetView(Vector3 eye, Vector3 rimColor)
    {
        Raylib.SetShaderValue(Shader, _eye, eye, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _rimColor, rimColor, ShaderUniformDataType.Vec3);
    }

    /// <summary>The tone curve and grade on (with this grade) or off.</summary>
    public void SetGrade(bool on, ColorGrade g)
    {
        Raylib.SetShaderValue(Shader, _post, on ? 1 : 0, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(Shader, _grade, new Vector4(g.Exposure, g.Saturation, g.Contrast, 0), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(Shader, _gradeTint, new Vector3(g.Tint.R, g.Tint.G, g.Tint.B), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _gradeLift, new Vector3(g.Lift.R, g.Lift.G, g.Lift.B), ShaderUniformDataType.Vec3);
    }

    /// <summary>
    /// Per kind: grain, relief, wear, dirt (the detail; a kind without grain skips the detail's taps), and the highlight's
    /// strength and tightness. Fighters' kinds take no world-space detail, which would slide over them as they move.
    /// </summary>
    private static readonly (Vector4 Detail, Vector2 Gloss)[] Kinds =
    [
        (Vector4.Zero, Vector2.Zero),                              // plain
        (new(0.42f, 0.9f, 0.45f, 0.75f), new(0.05f, 10f)),         // stone
        (new(0.36f, 0.75f, 0.35f, 0.85f), new(0.04f, 8f)),         // brick
        (new(0.4f, 0.45f, 0.3f, 0.6f), new(0.08f, 14f)),           // wood
        (Vector4.Zero, new(0.75f, 36f)),                           // metal
        (Vector4.Zero, new(0.16f, 12f)),                           // leather
        (Vector4.Zero, new(0.02f, 5f)),                            // cloth
        (Vector4.Zero, new(0.1f, 10f)),                            // skin
        (new(0.5f, 0.35f, 0f, 0f), new(0.02f, 6f)),                // earth: grass and bare ground
    ];

    /// <summary>Whether a kind takes the detail texture's taps.</summary>
    public static bool HasDetail(MaterialKind kind) => Kinds[(int)kind].Detail.X > 0;

    public void SetSurface(bool unlit, Vector2 textureScale, MaterialKind kind, float rim)
    {
        var k = Kinds[(int)kind];
        Raylib.SetShaderValue(Shader, _unlit, unlit ? 1f : 0f, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Shader, _texScale, textureScale, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(Shader, _detail, k.Detail, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(Shader, _gloss, k.Gloss, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(Shader, _rim, rim, ShaderUniformDataType.Float);
    }

    public void Dispose() => Raylib.UnloadShader(Shader);
}
