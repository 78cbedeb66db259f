using Raylib_cs;

namespace Gatebreaker.Desktop.Rendering;

/// <summary>
/// Anti-aliasing as one full-screen pass after the 3-D views (FXAA-style): the cameras draw into a texture the size
/// of the window, and this pass copies it to the screen, blending along the edges it finds by their contrast in
/// brightness. Flat areas stop after five taps; an edge takes four more. The UI is drawn after it, sharp.
/// </summary>
public sealed class EdgeSmoothing : IDisposable
{
    private const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec2 texel;
        out vec4 finalColor;

        float Luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }

        void main()
        {
            vec2 uv = fragTexCoord;
            vec3 m = texture(texture0, uv).rgb;
            float nw = Luma(texture(texture0, uv + vec2(-texel.x, -texel.y)).rgb);
            float ne = Luma(texture(texture0, uv + vec2(texel.x, -texel.y)).rgb);
            float sw = Luma(texture(texture0, uv + vec2(-texel.x, texel.y)).rgb);
            float se = Luma(texture(texture0, uv + vec2(texel.x, texel.y)).rgb);
            float lm = Luma(m);
            float lo = min(lm, min(min(nw, ne), min(sw, se)));
            float hi = max(lm, max(max(nw, ne), max(sw, se)));
            if (hi - lo < max(0.05, hi * 0.125)) { finalColor = vec4(m, 1.0); return; }
            vec2 dir = vec2(-((nw + ne) - (sw + se)), (nw + sw) - (ne + se));
            float reduce = max((nw + ne + sw + se) * 0.03125, 1.0 / 128.0);
            float scale = 1.0 / (min(abs(dir.x), abs(dir.y)) + reduce);
            dir = clamp(dir * scale, vec2(-8.0), vec2(8.0)) * texel;
            vec3 a = 0.5 * (texture(texture0, uv + dir * (1.0 / 3.0 - 0.5)).rgb + texture(texture0, uv + dir * (2.0 / 3.0 - 0.5)).rgb);
            vec3 b = a * 0.5 + 0.25 * (texture(texture0, uv - dir * 0.5).rgb + texture(texture0, uv + dir * 0.5).rgb);
            float lb = Luma(b);
            finalColor = vec4(lb < lo || lb > hi ? a : b, 1.0);
        }
        """;

    private readonly Shader _shader;
    private readonly int _texel;
    private RenderTexture2D _target;

    public EdgeSmoothing()
    {
        _shader = Raylib.LoadShaderFromMemory(null, Fragment);
        _texel = Raylib.GetShaderLocation(_shader, "texel");
    }

    public bool IsValid => Raylib.IsShaderValid(_shader);

    /// <summary>The framebuffer the views draw into this frame (sized to the window on first use and on every resize).</summary>
    public uint Begin(int width, int height)
    {
        if (_target.Id == 0 || _target.Texture.Width != width || _target.Texture.Height != height)
        {
            if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
            _target = Raylib.LoadRenderTexture(width, height);
            Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(_target.Texture, TextureWrap.Clamp);
        }
        Raylib.BeginTextureMode(_target);
        return _target.Id;
    }

    /// <summary>Ends the views' drawing and copies them to the screen through the pass.</summary>
    public void End()
    {
        Raylib.EndTextureMode();
        int w = _target.Texture.Width, h = _target.Texture.Height;
        Raylib.SetShaderValue(_shader, _texel, new System.Numerics.Vector2(1f / w, 1f / h), ShaderUniformDataType.Vec2);
        Raylib.BeginShaderMode(_shader);
        // A render texture's rows run bottom-up: draw it turned over.
        Raylib.DrawTextureRec(_target.Texture, new Rectangle(0, 0, w, -h), System.Numerics.Vector2.Zero, Color.White);
        Raylib.EndShaderMode();
    }

    public void Dispose()
    {
        if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
        Raylib.UnloadShader(_shader);
    }
}
