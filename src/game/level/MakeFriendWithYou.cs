using Gatebreaker.Platform;
using Gatebreaker.Platform.Combat;
using Gatebreaker.Platform.Physics;

namespace Gatebreaker.Game.Level;

/// <summary>A trigger beside a captive companion: the hero walking in makes the companion follow it, once.</summary>
public sealed class MakeFriendWithYou : Behaviour, ITriggerHandler
{
    public CompanionAI? companion;

    public void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.Tag != LevelTags.Player) return;
        // A companion killed before it was freed counts as none: the trigger stays.
        if (companion is null || companion.IsDestroyed)
        {
            Log.Warning($"MakeFriendWithYou: trigger \"{Name}\" has no companion to free.");
            return;
        }
        companion.companionState = CompanionState.Follow;
        // A companion with no one to follow would stand where it is: it follows whoever freed it.
        companion.leader ??= other.Transform;
        Destroy(GameObject);
    }

    public void OnTriggerExit(Collider other) { }
}
