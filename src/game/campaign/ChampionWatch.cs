using System.Numerics;
using Gatebreaker.Game.Level;
using Gatebreaker.Platform;
using Gatebreaker.Platform.Combat;

namespace Gatebreaker.Game.Campaign;

/// <summary>
/// Keeps the level's champion (the opponent chosen in the carousel, posted at the level's far end) asleep until the
/// level has been played through: it wakes when the hero comes within <see cref="wakeDistance"/>, when the level's
/// other enemies have fallen, or when it is struck. Asleep, its target sensor stays off; awake, the sensor reaches
/// over the whole level, so it comes for the hero wherever the hero is.
/// </summary>
public sealed class ChampionWatch : Behaviour
{
    /// <summary>How near the hero may come before the champion wakes, metres.</summary>
    public float wakeDistance = 7f;

    /// <summary>The sensor's reach once awake, metres.</summary>
    public float awakeSight = 80f;

    /// <summary>The level's other enemies; when this many have fallen the champion wakes (0: only nearness wakes it).</summary>
    public int guardsToFell;

    public GamePlayController? rules;

    /// <summary>The champion's health as a share of its hero's, set once it is found (the level's content decides).</summary>
    public float healthShare = 1f;

    public bool isAwake;

    private HUD? _hud;
    private GameObject? _champion;
    private AISphereSensor? _sensor;
    private AIController? _ai;
    private Character? _character;

    protected override void Update()
    {
        if (isAwake) return;
        _hud ??= FindWithTag(LevelTags.PlayerUI)?.GetComponent<HUD>();
        var champion = _hud?.mOpponent;
        if (!champion.IsAlive()) return;
        if (!ReferenceEquals(champion, _champion))
        {
            _champion = champion;
            _ai = champion!.GetComponent<AIController>();
            _sensor = _ai?.sphereSensor;
            _character = champion.GetComponent<Character>();
            if (_character is { isDead: false } c && c.currentHealth >= c.maxHealth && healthShare > 0 && healthShare != 1f)
                c.maxHealth = c.currentHealth = c.maxHealth * healthShare;
        }
        var ai = _ai;
        if (!ShouldWake(champion!))
        {
            if (_sensor is not null) _sensor.Enabled = false;
            if (ai is not null) ai.isAsleep = true;
            return;
        }
        isAwake = true;
        if (ai is not null) ai.isAsleep = false;
        if (_sensor is null) return;
        _sensor.Enabled = true;
        if (_sensor.sphereCollider is { } sight) sight.Radius = awakeSight;
    }

    private bool ShouldWake(GameObject champion)
    {
        if (_character is { } c && (c.currentHealth < c.maxHealth || c.isDead)) return true;
        if (rules is not null && guardsToFell > 0 && rules.enemyDiedCounter >= guardsToFell) return true;
        var hero = _hud!.mPlayer;
        if (!hero.IsAlive()) return false;
        var d = hero!.Transform.Position - champion.Transform.Position;
        d.Y = 0;
        return d.LengthSquared() <= wakeDistance * wakeDistance;
    }
}
