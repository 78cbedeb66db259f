namespace Gatebreaker.Platform.Rendering;

public enum LightType
{
    /// <summary>Parallel light along the object's forward (+Z), like the sun.</summary>
    Directional,
    /// <summary>Light from everywhere at once; direction is ignored. Several add up.</summary>
    Ambient,
    /// <summary>Light from the object's position, fading to nothing at <see cref="Light.Range"/> (a torch, a brazier).</summary>
    Point,
    /// <summary>Light that grazes the outlines of surfaces with a rim (<see cref="Material.Rim"/>), seen from the camera. Several add up.</summary>
    Rim,
}

/// <summary>
/// A light of the scene. The desktop's lit shader uses every enabled directional light, the sum of the ambient ones
/// (from the sky above, from <see cref="GroundColor"/> below), the sum of the rim ones, and the point lights nearest
/// the camera (<see cref="RenderSystem.NearestPointLights"/>).
/// </summary>
public sealed class Light : Component
{
    internal int RenderSlot = -1;

    public LightType Type { get; set; } = LightType.Directional;
    public Color Color { get; set; } = Color.White;

    /// <summary>
    /// For an ambient light: the colour it has from below, bounced off the ground (null: the same as from above).
    /// Surfaces facing up take <see cref="Color"/>, facing down this, and between them a blend.
    /// </summary>
    public Color? GroundColor { get; set; }

    /// <summary>Brightness multiplier, 0 or more.</summary>
    public float Intensity
    {
        get => _intensity;
        set => _intensity = float.IsFinite(value) && value > 0 ? value : 0f;
    }
    private float _intensity = 1f;

    /// <summary>For a point light: the distance (m) at which it has faded out.</summary>
    public float Range
    {
        get => _range;
        set => _range = float.IsFinite(value) && value > 0.01f ? value : 0.01f;
    }
    private float _range = 6f;

    /// <summary>Whether this directional light casts shadows (the desktop may limit shadows to the first such light).</summary>
    public bool Shadows { get; set; } = true;

    protected internal override void OnEnable() => Engine.GetSystem<RenderSystem>().Add(this);
    protected internal override void OnDisable() => Engine.GetSystem<RenderSystem>().Remove(this);
}
