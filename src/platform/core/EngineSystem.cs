using System.Reflection;

namespace Gatebreaker.Platform;

/// <summary>The named places in a frame where systems run; each has the hook of the same name on <see cref="EngineSystem"/>.</summary>
public enum FrameStage
{
    /// <summary>After scene start, before the physics steps.</summary>
    FrameStart,
    /// <summary>Inside each physics step, before every behaviour's physics-step callback.</summary>
    PhysicsStepStart,
    /// <summary>Inside each physics step, after every behaviour's physics-step callback.</summary>
    PhysicsStep,
    /// <summary>After the physics steps, before the every-frame callbacks.</summary>
    BeforeUpdate,
    /// <summary>After the timed routines, before the after-frame callbacks.</summary>
    Animate,
    /// <summary>After the after-frame callbacks.</summary>
    AfterLateUpdate,
    /// <summary>Before the behaviours' immediate-mode GUI callbacks.</summary>
    BeginGui,
    /// <summary>At the end of the frame, after deferred destroys and a scene change.</summary>
    FrameEnd,
    /// <summary>Instead of a game frame while a modal pause holds the game.</summary>
    ModalPauseFrame,
    /// <summary>Just before the old scene's objects are destroyed.</summary>
    SceneChanging,
}

/// <summary>
/// A subsystem that joins the frame loop (physics, animation, UI events, audio, tweens, ads). Every system comes
/// from the <see cref="SystemTable"/> the engine is made with (or joins before the first frame), in the stages it
/// takes part in and in its order within each (<see cref="PlatformSystems"/> holds the standard table);
/// nothing a behaviour does during a frame adds or removes one. Reach a system with <see cref="Engine.GetSystem{T}"/>.
/// </summary>
public abstract class EngineSystem
{
    public Engine Engine { get; internal set; } = null!;

    /// <summary>Once, after every system of the engine has been registered.</summary>
    protected internal virtual void OnAttached() { }

    /// <summary>After scene start, before the physics steps.</summary>
    protected internal virtual void FrameStart() { }

    /// <summary>At the start of each physics step, before any behaviour's physics-step callback (poses as they were before the step).</summary>
    protected internal virtual void PhysicsStepStart(float dt) { }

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
    /// Instead of a game frame while <see cref="Engine.ModalPause"/> is set (a full-screen ad is up, say): real
    /// time and the raw device input only; the game itself sees none of it.
    /// </summary>
    protected internal virtual void ModalPauseFrame(float realDelta, InputFrame input) { }

    /// <summary>Just before the objects of the old scene are destroyed.</summary>
    protected internal virtual void SceneChanging() { }

    /// <summary>
    /// Every system, once the old scene's objects are gone and before the new scene is built: whatever would carry
    /// order or state from one scene into the next (the physics world's pairs, pools) starts afresh here.
    /// </summary>
    protected internal virtual void SceneCleared() { }

    /// <summary>The stages whose hook a system class overrides, found once per class.</summary>
    internal static FrameStage[] HooksOf(Type type) => HookCache[type];

    private static readonly OnceCache<Type, FrameStage[]> HookCache = new(FindHooks);

    private static FrameStage[] FindHooks(Type type)
    {
        var list = new List<FrameStage>();
        foreach (var stage in Enum.GetValues<FrameStage>())
        {
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
            var hook = typeof(EngineSystem).GetMethod(stage.ToString(), flags)!;
            var m = type.GetMethod(hook.Name, flags, Array.ConvertAll(hook.GetParameters(), p => p.ParameterType));
            if (m is not null && m.DeclaringType != typeof(EngineSystem)) list.Add(stage);
        }
        return list.ToArray();
    }
}
