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

    /// <summary>
    /// What a program of the shader does. Each combination used is compiled once, on first use, as a program of its
    /// own with the others' code left out: Mesa's software renderer shades a block of pixels in lock-step and pays for
    /// a branch's both sides, so a uniform that switches a feature off spares little, and a program without it spares
    /// all of it.
    /// </summary>
    [Flags]
    public enum Features
    {
        None = 0,
        /// <summary>The shadow pass: the position and nothing else (every other flag is ignored).</summary>
        DepthOnly = 1,
        /// <summary>Texture, material and vertex colour only (every flag below is ignored).</summary>
        Unlit = 2,
        /// <summary>The world-space detail's two taps (a kind with grain).</summary>
        Detail = 4,
        /// <summary>The first light's highlight (a kind with gloss).</summary>
        Specular = 8,
        /// <summary>The rim light round the outline.</summary>
        Rim = 16,
        /// <summary>The first light's shadow from the shadow map.</summary>
        Shadows = 32,
        /// <summary>The point lights (up to <see cref="MaxPointLights"/>, counted by a uniform).</summary>
        PointLights = 64,
        /// <summary>The tone curve and the view's grade.</summary>
        Post = 128,
    }

    private const int VariantCount = 256;

    /// <summary>The combination a program is compiled for, with what its flags make no difference to left out.</summary>
    public static Features Normalize(Features f)
        => (f & Features.DepthOnly) != 0 ? Features.DepthOnly : (f & Features.Unlit) != 0 ? Features.Unlit : f;

    // Every draw is instanced. Each instance's model matrix arrives as a vertex attribute, with the
    // instance's colour packed into the matrix's unused bottom row; the shader takes it out and puts the
    // row back to (0, 0, 0, 1). Raylib points the matrix's four slots at the instances inside the mesh's vertex
    // array, which every program shares: the slots are fixed, past Raylib's own, so that a program with fewer
    // inputs does not take the texture coordinates' or colours' slots for it.
    private const string Vertex = """
        in vec3 vertexPosition;
        layout(location = 12) in mat4 instanceTransform;
        uniform mat4 mvp;
        // The same depth from every program, so that a depth drawn first by one passes the equal test in another.
        invariant gl_Position;
        #ifndef DEPTH_ONLY
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform vec2 texScale;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        #endif
        #ifdef LIT
        in vec3 vertexNormal;
        out vec3 fragNormal;
        out vec3 fragWorld;
        #endif
        #ifdef SHADOWS
        uniform mat4 lightVP;
        out vec3 fragLight;
        #endif
        void main()
        {
            mat4 model = instanceTransform;
        #ifndef DEPTH_ONLY
            vec4 tint = vec4(model[0].w, model[1].w, model[2].w, model[3].w);
        #endif
            model[0].w = 0.0; model[1].w = 0.0; model[2].w = 0.0; model[3].w = 1.0;
            vec4 world = model * vec4(vertexPosition, 1.0);
        #ifndef DEPTH_ONLY
            fragTexCoord = vertexTexCoord * texScale;
            fragColor = vertexColor * tint;
        #endif
        #ifdef LIT
            // The inverse transpose of rotation × scale, without an inverse: each axis divided by its length squared.
            mat3 m = mat3(model);
            mat3 normalMatrix = mat3(m[0] / dot(m[0], m[0]), m[1] / dot(m[1], m[1]), m[2] / dot(m[2], m[2]));
            fragNormal = normalize(normalMatrix * vertexNormal);
            fragWorld = world.xyz;
        #endif
        #ifdef SHADOWS
            // The light's projection is orthographic (w stays 1): the map's coordinates are linear, so the vertices
            // map them and the interpolation carries them.
            fragLight = (lightVP * world).xyz * 0.5 + 0.5;
        #endif
            gl_Position = mvp * world;
        }
        """;

    private static readonly string Fragment = $$"""
        #ifdef DEPTH_ONLY
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        #else
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        #ifdef LIT
        in vec3 fragNormal;
        in vec3 fragWorld;
        uniform vec3 ambient;         // from the sky, on surfaces facing up
        uniform vec3 ambientGround;   // bounced off the ground, on surfaces facing down
        uniform int lightCount;
        uniform vec3 lightDir[4];
        uniform vec3 lightColor[4];
        #ifdef DETAIL
        uniform sampler2D texture1;   // the surface detail (DetailNoise)
        uniform vec4 detail;          // grain, relief, wear, dirt
        #endif
        #if defined(SPECULAR) || defined(RIM)
        uniform vec3 eye;
        #endif
        #ifdef SPECULAR
        uniform vec2 gloss;           // highlight strength, tightness
        #endif
        #ifdef RIM
        uniform vec3 rimColor;
        uniform float rim;            // this surface's share of the rim light
        #endif
        #ifdef POINTS
        uniform int pointCount;
        uniform vec4 pointPos[4];     // xyz position, w 1 / range squared
        uniform vec3 pointColor[4];
        #endif
        #ifdef SHADOWS
        in vec3 fragLight;
        uniform sampler2D shadowMap;
        #endif
        #ifdef POST
        uniform vec4 grade;     // exposure, saturation, contrast
        uniform vec3 gradeTint;
        uniform vec3 gradeLift;
        #endif

        #ifdef SHADOWS
        float Lit(vec3 n)
        {
            vec3 p = fragLight;
            if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
            float slope = 1.0 - clamp(dot(n, -lightDir[0]), 0.0, 1.0);
            float bias = 0.0015 + 0.004 * slope;
            // One tap: on a software renderer every extra tap over the whole screen costs about a millisecond.
            return p.z - bias > texture(shadowMap, p.xy).r ? 0.0 : 1.0;
        }
        #endif

        #ifdef POST
        // Straight up to the knee, then rolling off toward white; then the hour's grade.
        vec3 Screen(vec3 c)
        {
            c *= grade.x;
            vec3 over = max(c - 0.7, 0.0);
            c = min(c, 0.7) + 0.3 * (1.0 - exp2(over * {{F((float)(-1.0 / (0.3 * Math.Log(2.0))))}}));
            float g = dot(c, vec3(0.299, 0.587, 0.114));
            c = mix(vec3(g), c, grade.y);
            c = (c - 0.5) * grade.z + 0.5;
            c = c * gradeTint + gradeLift * (1.0 - c);
            return clamp(c, 0.0, 1.0);
        }
        #endif
        #endif
        #endif

        #ifndef DEPTH_ONLY
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
        #ifndef LIT
            // Flames, glows and the sky keep their own colours: the grade is for what the light falls on.
            finalColor = base;
        #else
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
        #ifdef SPECULAR
            float shine = gloss.x;
        #endif
        #ifdef DETAIL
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
        #ifdef SPECULAR
            shine *= 0.4 + 1.2 * (1.0 - broad.a) + worn;
        #endif
            // Dirt gathers at the foot of whatever stands up from the ground.
            float foot = (1.0 - smoothstep(0.0, 1.3, fragWorld.y + (broad.a - 0.5) * 0.5)) * (1.0 - an.y) * detail.w;
            base.rgb = mix(base.rgb, base.rgb * vec3(0.5, 0.45, 0.38), foot);
        #endif
            vec3 light = mix(ambientGround, ambient, n.y * 0.5 + 0.5);
        #if defined(SPECULAR) || defined(RIM)
            vec3 view = normalize(eye - fragWorld);
        #endif
            // The first light casts the shadows and the highlight; a program is only used with one light at least.
            float d = max(dot(n, -lightDir[0]), 0.0);
        #ifdef SHADOWS
            d *= Lit(n);
        #endif
            light += lightColor[0] * d;
        #ifdef SPECULAR
            // Where d is 0 the highlight is too, so it needs no test of its own.
            float specular = pow(max(dot(n, normalize(view - lightDir[0])), 0.0), gloss.y) * shine * d;
        #endif
            for (int i = 1; i < lightCount; i++) light += lightColor[i] * max(dot(n, -lightDir[i]), 0.0);
        #ifdef POINTS
            for (int i = 0; i < pointCount; i++)
            {
                vec3 to = pointPos[i].xyz - fragWorld;
                float r2 = dot(to, to);
                float k = clamp(1.0 - r2 * pointPos[i].w, 0.0, 1.0);
                light += pointColor[i] * (k * k * max(dot(n, to) * inversesqrt(r2), 0.0));
            }
        #endif
            vec3 c = base.rgb * light;
        #ifdef SPECULAR
            c += lightColor[0] * specular;
        #endif
        #ifdef RIM
            float edge = 1.0 - max(dot(n, view), 0.0);
            c += rimColor * (rim * edge * edge * edge) * (0.35 + base.rgb);
        #endif
        #ifdef POST
            c = Screen(c);
        #endif
            finalColor = vec4(c, base.a);
        #endif
        }
        #endif
        """;

    /// <summary>One compiled combination, its uniforms' locations and the state last given to it.</summary>
    private sealed class Variant
    {
        public Shader Shader;
        public int Ambient = -1, AmbientGround = -1, LightCount = -1, LightDir = -1, LightColor = -1;
        public int PointCount = -1, PointPos = -1, PointColor = -1, Eye = -1, RimColor = -1, Rim = -1;
        public int Detail = -1, Gloss = -1, TexScale = -1, LightVP = -1, Grade = -1, GradeTint = -1, GradeLift = -1;
        // The version of each group of uniforms this program holds (0: none yet).
        public int Lights, Points, View, Surface, Shadow, GradeV;
    }

    private readonly Variant?[] _variants = new Variant?[VariantCount];
    private readonly Vector4[] _pointPositions = new Vector4[MaxPointLights];
    private readonly Vector3[] _pointColors = new Vector3[MaxPointLights];
    private readonly Vector3[] _dirs = new Vector3[MaxLights];
    private readonly Vector3[] _colors = new Vector3[MaxLights];
    private Vector3 _ambient, _ambientGround, _eye, _rimColor;
    private int _lightCount, _pointCount;
    private Vector2 _texScale = Vector2.One;
    private Vector4 _detail;
    private Vector2 _gloss;
    private float _rim;
    private Matrix4x4 _lightVP = Matrix4x4.Identity;
    private ColorGrade _grade = ColorGrade.Neutral;
    // The version of each group of uniforms as last set; a program whose own is older takes them before it draws.
    private int _lightsV = 1, _pointsV = 1, _viewV = 1, _surfaceV = 1, _shadowV = 1, _gradeV = 1;

    public LitShader()
    {
        // The richest program is compiled at once, so that a driver that cannot build it shows at start.
        IsValid = Get(Features.Detail | Features.Specular | Features.Rim | Features.Shadows | Features.PointLights | Features.Post) is not null;
    }

    /// <summary>Programs compiled so far.</summary>
    public int Programs { get; private set; }

    /// <summary>The texture slot the shadow map is bound to (the material's own maps use the first slots).</summary>
    public const int ShadowSlot = 8;

    /// <summary>Whether the shader's programs compiled.</summary>
    public bool IsValid { get; }

    /// <summary>
    /// The program for <paramref name="features"/>, with the uniforms set since it last drew given to it; null
    /// where it did not compile.
    /// </summary>
    public Shader? Use(Features features)
    {
        var v = Get(features);
        if (v is null) return null;
        var s = v.Shader;
        if (v.Lights != _lightsV)
        {
            v.Lights = _lightsV;
            if (v.Ambient >= 0)
            {
                Raylib.SetShaderValue(s, v.Ambient, _ambient, ShaderUniformDataType.Vec3);
                Raylib.SetShaderValue(s, v.AmbientGround, _ambientGround, ShaderUniformDataType.Vec3);
                Raylib.SetShaderValue(s, v.LightCount, _lightCount, ShaderUniformDataType.Int);
                Raylib.SetShaderValueV(s, v.LightDir, _dirs, ShaderUniformDataType.Vec3, MaxLights);
                Raylib.SetShaderValueV(s, v.LightColor, _colors, ShaderUniformDataType.Vec3, MaxLights);
            }
        }
        if (v.Points != _pointsV)
        {
            v.Points = _pointsV;
            if (v.PointCount >= 0)
            {
                Raylib.SetShaderValue(s, v.PointCount, _pointCount, ShaderUniformDataType.Int);
                Raylib.SetShaderValueV(s, v.PointPos, _pointPositions, ShaderUniformDataType.Vec4, MaxPointLights);
                Raylib.SetShaderValueV(s, v.PointColor, _pointColors, ShaderUniformDataType.Vec3, MaxPointLights);
            }
        }
        if (v.View != _viewV)
        {
            v.View = _viewV;
            if (v.Eye >= 0) Raylib.SetShaderValue(s, v.Eye, _eye, ShaderUniformDataType.Vec3);
            if (v.RimColor >= 0) Raylib.SetShaderValue(s, v.RimColor, _rimColor, ShaderUniformDataType.Vec3);
        }
        if (v.Surface != _surfaceV)
        {
            v.Surface = _surfaceV;
            if (v.TexScale >= 0) Raylib.SetShaderValue(s, v.TexScale, _texScale, ShaderUniformDataType.Vec2);
            if (v.Detail >= 0) Raylib.SetShaderValue(s, v.Detail, _detail, ShaderUniformDataType.Vec4);
            if (v.Gloss >= 0) Raylib.SetShaderValue(s, v.Gloss, _gloss, ShaderUniformDataType.Vec2);
            if (v.Rim >= 0) Raylib.SetShaderValue(s, v.Rim, _rim, ShaderUniformDataType.Float);
        }
        if (v.Shadow != _shadowV)
        {
            v.Shadow = _shadowV;
            if (v.LightVP >= 0) Raylib.SetShaderValueMatrix(s, v.LightVP, _lightVP);
        }
        if (v.GradeV != _gradeV)
        {
            v.GradeV = _gradeV;
            if (v.Grade >= 0)
            {
                var g = _grade;
                Raylib.SetShaderValue(s, v.Grade, new Vector4(g.Exposure, g.Saturation, g.Contrast, 0), ShaderUniformDataType.Vec4);
                Raylib.SetShaderValue(s, v.GradeTint, new Vector3(g.Tint.R, g.Tint.G, g.Tint.B), ShaderUniformDataType.Vec3);
                Raylib.SetShaderValue(s, v.GradeLift, new Vector3(g.Lift.R, g.Lift.G, g.Lift.B), ShaderUniformDataType.Vec3);
            }
        }
        return s;
    }

    private Variant? Get(Features features)
    {
        features = Normalize(features);
        int index = (int)features;
        if (_variants[index] is { } known) return known.Shader.Id == 0 ? null : known;
        var v = Compile(features);
        _variants[index] = v;
        return v.Shader.Id == 0 ? null : v;
    }

    private unsafe Variant Compile(Features f)
    {
        var defines = new System.Text.StringBuilder("#version 330\n");
        if ((f & Features.DepthOnly) != 0) defines.Append("#define DEPTH_ONLY\n");
        else if ((f & Features.Unlit) == 0)
        {
            defines.Append("#define LIT\n");
            if ((f & Features.Detail) != 0) defines.Append("#define DETAIL\n");
            if ((f & Features.Specular) != 0) defines.Append("#define SPECULAR\n");
            if ((f & Features.Rim) != 0) defines.Append("#define RIM\n");
            if ((f & Features.Shadows) != 0) defines.Append("#define SHADOWS\n");
            if ((f & Features.PointLights) != 0) defines.Append("#define POINTS\n");
            if ((f & Features.Post) != 0) defines.Append("#define POST\n");
        }
        string head = defines.ToString();
        var v = new Variant { Shader = Raylib.LoadShaderFromMemory(head + Vertex, head + Fragment) };
        if (!Raylib.IsShaderValid(v.Shader)) { v.Shader = default; return v; }
        Programs++;
        var s = v.Shader;
        // Raylib reads the per-instance matrix attribute from the model-matrix slot (and, in newer builds, from
        // a slot of its own right after the bone matrices); both point at the attribute.
        int instance = Raylib.GetShaderLocationAttrib(s, "instanceTransform");
        s.Locs[(int)ShaderLocationIndex.MatrixModel] = instance;
        s.Locs[(int)ShaderLocationIndex.BoneMatrices + 1] = instance;
        bool lit = (f & (Features.DepthOnly | Features.Unlit)) == 0;
        int Loc(string name, bool wanted) => wanted ? Raylib.GetShaderLocation(s, name) : -1;
        v.TexScale = Loc("texScale", (f & Features.DepthOnly) == 0);
        v.Ambient = Loc("ambient", lit);
        v.AmbientGround = Loc("ambientGround", lit);
        v.LightCount = Loc("lightCount", lit);
        v.LightDir = Loc("lightDir", lit);
        v.LightColor = Loc("lightColor", lit);
        bool has(Features x) => lit && (f & x) != 0;
        v.Detail = Loc("detail", has(Features.Detail));
        v.Gloss = Loc("gloss", has(Features.Specular));
        v.Eye = Loc("eye", has(Features.Specular) || has(Features.Rim));
        v.RimColor = Loc("rimColor", has(Features.Rim));
        v.Rim = Loc("rim", has(Features.Rim));
        v.PointCount = Loc("pointCount", has(Features.PointLights));
        v.PointPos = Loc("pointPos", has(Features.PointLights));
        v.PointColor = Loc("pointColor", has(Features.PointLights));
        v.LightVP = Loc("lightVP", has(Features.Shadows));
        v.Grade = Loc("grade", has(Features.Post));
        v.GradeTint = Loc("gradeTint", has(Features.Post));
        v.GradeLift = Loc("gradeLift", has(Features.Post));
        if (has(Features.Shadows)) Raylib.SetShaderValue(s, Raylib.GetShaderLocation(s, "shadowMap"), ShadowSlot, ShaderUniformDataType.Int);
        return v;
    }

    /// <summary>The first light's view-projection (Raylib layout) for the programs that take shadows.</summary>
    public void SetShadowView(Matrix4x4 lightViewProjection)
    {
        if (lightViewProjection == _lightVP) return;
        _lightVP = lightViewProjection;
        _shadowV++;
    }

    /// <summary>Sets the lights for the next draws; directions are in Raylib's space, pointing where the light travels.</summary>
    public void SetLights(Vector3 ambient, Vector3 ambientGround, ReadOnlySpan<Vector3> directions, ReadOnlySpan<Vector3> colors)
    {
        int n = Math.Min(Math.Min(directions.Length, colors.Length), MaxLights);
        for (int i = 0; i < n; i++) { _dirs[i] = directions[i]; _colors[i] = colors[i]; }
        // A scene without directional light is lit by a black one, so every program can take the first light's term.
        if (n == 0) { _dirs[0] = -Vector3.UnitY; _colors[0] = Vector3.Zero; }
        _ambient = ambient;
        _ambientGround = ambientGround;
        _lightCount = n;
        _lightsV++;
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
        _pointCount = count;
        _pointsV++;
    }

    /// <summary>The viewer's position (Raylib's space) for highlights and the rim, and the rim light's colour.</summary>
    public void SetView(Vector3 eye, Vector3 rimColor)
    {
        _eye = eye;
        _rimColor = rimColor;
        _viewV++;
    }

    /// <summary>The view's grade, for the programs with the tone curve and grade.</summary>
    public void SetGrade(ColorGrade g)
    {
        _grade = g;
        _gradeV++;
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

    /// <summary>The features a surface draws with, before the view's own (shadows, point lights, post-processing).</summary>
    public static Features SurfaceFeatures(bool unlit, MaterialKind kind, float rim)
    {
        if (unlit) return Features.Unlit;
        var k = Kinds[(int)kind];
        var f = Features.None;
        if (k.Detail.X > 0) f |= Features.Detail;
        if (k.Gloss.X > 0) f |= Features.Specular;
        if (rim > 0) f |= Features.Rim;
        return f;
    }

    public void SetSurface(Vector2 textureScale, MaterialKind kind, float rim)
    {
        var k = Kinds[(int)kind];
        _texScale = textureScale;
        _detail = k.Detail;
        _gloss = k.Gloss;
        _rim = rim;
        _surfaceV++;
    }

    public void Dispose()
    {
        for (int i = 0; i < _variants.Length; i++)
            if (_variants[i] is { Shader.Id: not 0 } v) Raylib.UnloadShader(v.Shader);
        Array.Clear(_variants);
    }
}
