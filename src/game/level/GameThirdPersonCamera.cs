using Gatebreaker.Game.State;
using Gatebreaker.Platform.Combat;

namespace Gatebreaker.Game.Level;

/// <summary>The fighting camera with the game's fixed-camera hook, which the movement stick calls on every touch.</summary>
public class GameThirdPersonCamera : ThirdPersonCamera
{
    public void SmoothFollowActivated() => lockCamera = GameContants.isGPCameraFixed;
}
