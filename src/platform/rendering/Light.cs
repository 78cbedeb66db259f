namespace Gatebreaker.Platform.Rendering;

public enum LightType
{
    /// <summary>Parallel light along the object's forward (+Z), like the sun.</summary>
    Directional,
    /// <summary>Light from everywhere at once; direction is ignored. Several add up.</summary>
    Ambient,
}

/// <summary>A light of the scene. The desktop's lit shader uses every enabled directional light and the sum of the ambient ones.</summary>
public sealed class Light : Component
{
    internal int RenderSlot = -1;

    public LightType Type { get; set; } = LightType.Directional;
    public Color Color { get; set; } = Color.White;

    /// <summary>Brightness multiplier, 0 or more.</summary>
    public float Intensity
    {
        get => _intensity;
        set => _intensity = float.IsFinite(value) && value > 0 ? value : 0f;
    }
    private float _intensity = 1f;

    /// <summary>Whether this directional light casts shadows (the desktop may limit shadows to the first such light).</summary>
    public bool Shadows { get; set; } = true;

    protected internal override void OnEnable() => Engine.GetSystem<RenderSystem>().Add(this);
    protected internal override void OnDisable() => Engine.GetSystem<RenderSystem>().Remove(this);
}
