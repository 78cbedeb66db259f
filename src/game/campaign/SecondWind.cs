using Gatebreaker.Game.Level;
using Gatebreaker.Platform;
using Gatebreaker.Platform.Combat;

namespace Gatebreaker.Game.Campaign;

/// <summary>
/// A campaign level's breather: each guard that falls gives the hero back a share of its health (the HUD's bar
/// follows), so a level of many guards is fought through one after another rather than lost to the sum of them.
/// </summary>
public sealed class SecondWind : Behaviour
{
    /// <summary>Share of the hero's maximum health given back per fallen guard.</summary>
    public float healPerKill = 0.6f;

    public GamePlayController? rules;

    private int _counted;

    protected override void Update()
    {
        if (rules is null || rules.enemyDiedCounter == _counted) return;
        int fallen = rules.enemyDiedCounter - _counted;
        _counted = rules.enemyDiedCounter;
        var hud = FindWithTag(LevelTags.PlayerUI)?.GetComponent<HUD>();
        if (hud?.mPlayer is not { } hero || !hero.IsAlive() || hero.GetComponent<Character>() is not { isDead: false } c) return;
        c.currentHealth = MathF.Min(c.maxHealth, c.currentHealth + fallen * healPerKill * c.maxHealth);
        hero.GetComponent<MyPlayerController>()?.DamageHealthController();
    }
}
