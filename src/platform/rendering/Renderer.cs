using System.Numerics;

namespace Gatebreaker.Platform.Rendering;

/// <summary>
/// Something the cameras draw at its object's transform. While enabled on an active object it is in the
/// <see cref="RenderSystem"/>'s list, which the desktop walks every frame; disabling it hides it.
/// </summary>
public abstract class Renderer : Component
{
    private Material _shared = new("default");
    private bool _owned = true;

    internal int RenderSlot = -1;

    /// <summary>The material as assigned, possibly shared with other renderers (a white default of its own at first).</summary>
    public Material SharedMaterial
    {
        get => _shared;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _shared = value;
            _owned = false;
        }
    }

    /// <summary>This renderer's own material: a shared one is copied on first read, so changing it touches only this renderer.</summary>
    public Material Material
    {
        get
        {
            if (!_owned)
            {
                _shared = _shared.Clone();
                _owned = true;
            }
            return _shared;
        }
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _shared = value;
            _owned = true;
        }
    }

    /// <summary>The material the desktop draws with (never copies).</summary>
    public Material DrawMaterial => _shared;

    /// <summary>How opaque this renderer is drawn, 0 to 1, over its material's own alpha (a fade that shares no material).</summary>
    public float Alpha { get; set; } = 1f;

    public bool CastShadows { get; set; } = true;

    /// <summary>The figure whose level of detail this renderer follows (null: always drawn as it is).</summary>
    public DetailGroup? Detail { get; set; }

    /// <summary>
    /// Never moves, never changes: merged level geometry (<see cref="StaticBatch"/>). The desktop may keep what it
    /// drew of it (its shadows) from one frame to the next.
    /// </summary>
    public bool IsStatic { get; set; }
    public bool ReceiveShadows { get; set; } = true;

    /// <summary>The object's layer; a camera draws it when its culling mask holds that layer.</summary>
    public int Layer => GameObject.Layer;

    /// <summary>Local-space box around what it draws (for culling and picking).</summary>
    public abstract void GetLocalBounds(out Vector3 min, out Vector3 max);

    protected internal override void OnEnable() => Engine.GetSystem<RenderSystem>().Add(this);
    protected internal override void OnDisable() => Engine.GetSystem<RenderSystem>().Remove(this);
}

/// <summary>
/// Draws a built-in shape or a mesh made in code. When <see cref="Mesh"/> is set it wins over <see cref="Primitive"/>.
/// </summary>
public sealed class MeshRenderer : Renderer
{
    public PrimitiveType Primitive { get; set; } = PrimitiveType.Box;
    public Mesh? Mesh { get; set; }

    /// <summary>Drawn instead while its <see cref="Renderer.Detail"/> is coarse, and into shadows (null: the same mesh); same extent.</summary>
    public Mesh? CoarseMesh { get; set; }

    /// <summary>Local-space box of the shape: the mesh's bounds, or the primitive's standard size.</summary>
    public override void GetLocalBounds(out Vector3 min, out Vector3 max)
    {
        if (Mesh is not null) { min = Mesh.BoundsMin; max = Mesh.BoundsMax; return; }
        var half = Primitives.Size(Primitive) * 0.5f;
        min = -half;
        max = half;
    }
}
