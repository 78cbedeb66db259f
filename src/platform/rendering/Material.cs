using System.Numerics;

namespace Gatebreaker.Platform.Rendering;

/// <summary>
/// How a surface looks: a colour, an optional main texture (multiplied by the colour), its tiling, and
/// whether light reaches it. Materials are plain objects that several renderers may share; a renderer's
/// <see cref="Renderer.Material"/> gives that renderer a copy of its own on first use.
/// </summary>
public sealed class Material
{
    public Material(string name = "material") => Name = name;

    public Material(Color color, Texture2D? mainTexture = null, string name = "material")
    {
        Name = name;
        Color = color;
        MainTexture = mainTexture;
    }

    public string Name { get; set; }
    public Color Color { get; set; } = Color.White;
    public Texture2D? MainTexture { get; set; }

    /// <summary>Texture repeats across the surface (1, 1 = once).</summary>
    public Vector2 TextureScale { get; set; } = Vector2.One;

    /// <summary>Drawn at its own colour, without light or shadow (screens, glows, the sky).</summary>
    public bool Unlit { get; set; }

    public Material Clone() => new(Color, MainTexture, Name) { TextureScale = TextureScale, Unlit = Unlit };

    public override string ToString() => Name;
}
