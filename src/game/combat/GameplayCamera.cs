using Gatebreaker.Game.State;
using Gatebreaker.Platform.Combat;

namespace Gatebreaker.Game.Combat;

/// <summary>The main camera's follow camera with the game's fixed-camera hook.</summary>
public class GameplayCamera : ThirdPersonCamera
{
    /// <summary>Applies the player's fixed-camera switch: the lock flag becomes <see cref="GameContants.isGPCameraFixed"/>.</summary>
    public void SmoothFollowActivated() => lockCamera = GameContants.isGPCameraFixed;

    protected override void Start() => SmoothFollowActivated();
}
