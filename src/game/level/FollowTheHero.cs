using Gatebreaker.Platform;
using Gatebreaker.Platform.Combat;

namespace Gatebreaker.Game.Level;

/// <summary>
/// Points the fighting camera on this object at the hero, who is spawned after the scene is built: the first
/// object tagged "Player" once there is one. Looks only while the camera has no living target.
/// </summary>
public sealed class FollowTheHero : Behaviour
{
    private ThirdPersonCamera? _camera;

    protected override void Awake() => _camera = GetComponent<ThirdPersonCamera>();

    protected override void Update()
    {
        if (_camera is null || _camera.target is { IsDestroyed: false }) return;
        if (FindWithTag(LevelTags.Player) is { } hero) _camera.target = hero.Transform;
    }
}
