using Gatebreaker.Game.State;
using Gatebreaker.Platform.Combat;

namespace Gatebreaker.Game.Combat;

/// <summary>The main camera's follow camera with the game's fixed-camera hook.</summary>
public class GameplayCamera : ThirdPersonCamera
{
    /// <summary>The level's walls and towers (layer 0) pull the view in front of them.</summary>
    public GameplayCamera() => obstacleLayers = Gatebreaker.Platform.Physics.LayerMask.Of(0);

    /// <summary>The message the movement stick sends on each touch: <see cref="SmoothFollowActivated"/>.</summary>
    public const string SmoothFollowMessage = nameof(SmoothFollowActivated);

    /// <summary>Applies the player's fixed-camera switch: the lock flag becomes <see cref="GameContants.isGPCameraFixed"/>.</summary>
    public void SmoothFollowActivated() => lockCamera = GameContants.isGPCameraFixed;

    protected override void Start() => SmoothFollowActivated();
}
