namespace Gatebreaker.Platform.Animation;

/// <summary>
/// A behaviour on the animator's object that takes the root motion itself. When one runs, the animator
/// leaves its transform alone and calls this after every update; read <see cref="Animator.DeltaPosition"/>
/// and <see cref="Animator.DeltaRotation"/> there.
/// </summary>
public interface IAnimatorMoveHandler
{
    void OnAnimatorMove();
}

/// <summary>
/// A behaviour on the animator's object that sets IK goals, the body position and the look-at. Called once
/// per update for each layer that has its IK pass on, after the pose and the root motion are applied.
/// </summary>
public interface IAnimatorIKHandler
{
    void OnAnimatorIK(int layerIndex);
}

public enum AnimatorCullingMode
{
    /// <summary>Animate and write the pose whether or not the character is seen.</summary>
    AlwaysAnimate,

    /// <summary>
    /// While no enabled camera draws any renderer of the animator's hierarchy (layer outside its mask, or out of its
    /// view), state machines and root motion go on but the pose and the IK are not written.
    /// </summary>
    CullUpdateTransforms,
}

public enum AnimatorUpdateMode
{
    /// <summary>Game time (follows the time scale).</summary>
    Normal,

    /// <summary>Real time, for interface animations that must move during a pause.</summary>
    UnscaledTime,
}

public enum AvatarIKGoal { LeftFoot, RightFoot, LeftHand, RightHand }
