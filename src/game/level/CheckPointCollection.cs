using Gatebreaker.Platform;
using Gatebreaker.Platform.Physics;

namespace Gatebreaker.Game.Level;

/// <summary>A checkpoint marker that goes away when the hero walks into it.</summary>
public sealed class CheckPointCollection : Behaviour, ITriggerHandler
{
    public void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.Tag == LevelTags.Player) Destroy(GameObject);
    }

    public void OnTriggerExit(Collider other) { }
}
