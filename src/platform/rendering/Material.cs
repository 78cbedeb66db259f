using System.Numerics;

namespace Gatebreaker.Platform.Rendering;

/// <summary>
/// What a surface is made of. The lit shader gives each its own generated detail: grain and relief, how rough it
/// is (how tight its highlight), how its edges wear and whether dirt gathers at its foot.
/// </summary>
public enum MaterialKind { Plain, Stone, Brick, Wood, Metal, Leather, Cloth, Skin, Earth }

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

    /// <summary>What the surface is made of; <see cref="MaterialKind.Plain"/> has no detail of its own.</summary>
    public MaterialKind Kind { get; set; }

    /// <summary>
    /// Strength of the scene's rim light on this surface, 0 to 1: fighters take it, so a dark figure keeps its
    /// outline against a dark ground.
    /// </summary>
    public float Rim
    {
        get => _rim;
        set => _rim = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }
    private float _rim;

    public Material Clone() => new(Color, MainTexture, Name) { TextureScale = TextureScale, Unlit = Unlit, Kind = Kind, Rim = Rim };

    public override string ToString() => Name;
}
