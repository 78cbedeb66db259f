using System.Numerics;
using Raylib_cs;

namespace Gatebreaker.Desktop.Rendering;

/// <summary>
/// The one shader of the 3-D pass: the instance's material colour times its main texture times the vertex colour, lit by up
/// to <see cref="MaxLights"/> directional lights (Lambert) plus the ambient colour; unlit materials skip the light.
/// </summary>
public sealed class LitShader : IDisposable
{
    public const int MaxLights = 4;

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
            gl_Position = mvp * world;
        }
        """;

    private const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        in vec4 fragLight;
        uniform sampler2D texture0;
        uniform sampler2D shadowMap;
        uniform vec4 colDiffuse;
        uniform vec3 ambient;
        uniform int lightCount;
        uniform vec3 lightDir[4];
        uniform vec3 lightColor[4];
        uniform float unlit;
        uniform int shadows;    // 1: the first light casts the shadow map's shadows
        uniform int depthOnly;  // 1: the shadow pass, only depth matters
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

        void main()
        {
            if (depthOnly == 1) { finalColor = vec4(1.0); return; }
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            if (unlit > 0.5) { finalColor = base; return; }
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            vec3 light = ambient;
            for (int i = 0; i < lightCount; i++)
            {
                float d = max(dot(n, -lightDir[i]), 0.0);
                if (i == 0 && shadows == 1 && d > 0.0) d *= Lit(n);
                light += lightColor[i] * d;
            }
            finalColor = vec4(base.rgb * light, base.a);
        }
        """;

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
    public void SetLights(Vector3 ambient, ReadOnlySpan<Vector3> directions, ReadOnlySpan<Vector3> colors)
    {
        int n = Math.Min(Math.Min(directions.Length, colors.Length), MaxLights);
        for (int i = 0; i < n; i++) { _dirs[i] = directions[i]; _colors[i] = colors[i]; }
        Raylib.SetShaderValue(Shader, _ambient, ambient, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _lightCount, n, ShaderUniformDataType.Int);
        Raylib.SetShaderValueV(Shader, _lightDir, _dirs, ShaderUniformDataType.Vec3, MaxLights);
        Raylib.SetShaderValueV(Shader, _lightColor, _colors, ShaderUniformDataType.Vec3, MaxLights);
    }

    public void SetSurface(bool unlit, Vector2 textureScale)
    {
        Raylib.SetShaderValue(Shader, _unlit, unlit ? 1f : 0f, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Shader, _texScale, textureScale, ShaderUniformDataType.Vec2);
    }

    public void Dispose() => Raylib.UnloadShader(Shader);
}
