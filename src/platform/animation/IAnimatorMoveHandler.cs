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
