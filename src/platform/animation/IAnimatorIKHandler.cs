namespace Gatebreaker.Platform.Animation;

/// <summary>
/// A behaviour on the animator's object that sets IK goals, the body position and the look-at. Called once
/// per update for each layer that has its IK pass on, after the pose and the root motion are applied.
/// </summary>
public interface IAnimatorIKHandler
{
    void OnAnimatorIK(int layerIndex);
}
