using Gatebreaker.Platform;
using Gatebreaker.Platform.Combat;

namespace Gatebreaker.Game.Campaign;

/// <summary>Gives every fighter of the level its footing (a <see cref="GroundFollower"/>), also those spawned later.</summary>
public sealed class Footing : Behaviour
{
    private int _seen = -1;

    protected override void Update()
    {
        var fighters = Engine.GetSystem<CombatSystem>().Fighters;
        if (fighters.Count == _seen) return;
        _seen = fighters.Count;
        for (int i = 0; i < fighters.Count; i++)
        {
            if (fighters[i].GetComponent<GroundFollower>() is not null) continue;
            var follower = fighters[i].GameObject.AddComponent<GroundFollower>();
            // What the fighter steps onto is no wall to slide along.
            if (fighters[i].GetComponent<FighterMotor>() is { } motor) motor.stepHeight = follower.stepHeight;
        }
    }
}
