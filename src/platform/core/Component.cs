namespace Gatebreaker.Platform;

/// <summary>
/// A part of a scene object. Lifecycle, in call order:
/// <list type="number">
/// <item><see cref="Awake"/> once, when the object is first active in the hierarchy (for objects built
/// by a scene or a template: after the whole hierarchy has been built, so every field set by the builder
/// is visible);</item>
/// <item><see cref="OnEnable"/> whenever the component becomes active and enabled;</item>
/// <item><see cref="OnDisable"/> whenever it stops being active and enabled (disabled, object deactivated,
/// or about to be destroyed);</item>
/// <item><see cref="OnDestroy"/> once, when it is destroyed (only if it was awoken).</item>
/// </list>
/// Behaviours add the per-frame callbacks on top of this.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;

    /// <summary>The scene object this component belongs to.</summary>
    public GameObject GameObject { get; internal set; } = null!;

    public Transform Transform => GameObject.Transform;
    public Engine Engine => GameObject.Engine;
    public string Name => GameObject.Name;
    public string Tag => GameObject.Tag;

    /// <summary>The own switch; whether the component runs also depends on its object being active.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (!IsDestroyed) GameObject.Engine.RefreshLive(this);
        }
    }

    /// <summary>True while the component is enabled, its object is active in the hierarchy and it is not destroyed.</summary>
    public bool IsActiveAndEnabled => IsLive;

    public bool IsDestroyed { get; internal set; }

    internal bool IsAwoken { get; set; }

    /// <summary>Asked to be destroyed at the end of the frame.</summary>
    internal bool PendingDestroy { get; set; }

    /// <summary>True between an OnEnable and its OnDisable.</summary>
    internal bool IsLive { get; set; }

    internal bool WantsLive => _enabled && !IsDestroyed && IsAwoken && GameObject.ActiveInHierarchy;

    /// <summary>Transforms cannot be switched off; other kinds can opt out of the switch in the same way.</summary>
    internal virtual bool CanBeDisabled => true;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    public override string ToString() => $"{GetType().Name} on {GameObject?.Name}";
}

public static class AliveExtensions
{
    /// <summary>True when the reference is assigned and its object has not been destroyed.</summary>
    public static bool IsAlive(this GameObject? obj) => obj is not null && !obj.IsDestroyed;

    /// <summary>True when the reference is assigned and neither it nor its object has been destroyed.</summary>
    public static bool IsAlive(this Component? c) => c is not null && !c.IsDestroyed;
}
