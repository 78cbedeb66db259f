namespace Gatebreaker.Platform;

/// <summary>
/// A subsystem that joins the frame loop (physics, animation, UI events, audio, tweens).
/// Each hook runs once per frame phase for every system, in the order the systems were added.
/// Systems are created on first use through <see cref="Engine.GetSystem{T}"/>.
/// </summary>
public abstract class EngineSystem
{
    public Engine Engine { get; internal set; } = null!;

    /// <summary>Once, right after the system joined the engine.</summary>
    protected internal virtual void OnAttached() { }

    /// <summary>After scene start, before the physics steps.</summary>
    protected internal virtual void FrameStart() { }

    /// <summary>After every behaviour's physics-step callback; step the world and deliver contacts here.</summary>
    protected internal virtual void PhysicsStep(float dt) { }

    /// <summary>After the physics steps and before the every-frame callbacks (pointer events, for example).</summary>
    protected internal virtual void BeforeUpdate() { }

    /// <summary>After the timed routines: the animator phase.</summary>
    protected internal virtual void Animate(float dt) { }

    /// <summary>After the after-frame callbacks.</summary>
    protected internal virtual void AfterLateUpdate() { }

    /// <summary>The immediate-mode GUI pass, before the behaviours' GUI callbacks.</summary>
    protected internal virtual void BeginGui() { }

    /// <summary>End of the frame, after deferred destroys.</summary>
    protected internal virtual void FrameEnd() { }

    /// <summary>
    /// Instead of a game frame while <see cref="Engine.SuspendedBy"/> is set (a full-screen ad is up): real
    /// time and the raw device input only; the game itself sees none of it.
    /// </summary>
    protected internal virtual void SuspendedFrame(float realDelta, InputFrame input) { }

    /// <summary>Just before the objects of the old scene are destroyed.</summary>
    protected internal virtual void SceneChanging() { }
}
