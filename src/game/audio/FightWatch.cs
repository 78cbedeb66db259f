using Gatebreaker.Platform;
using Gatebreaker.Platform.Combat;

namespace Gatebreaker.Game.Audio;

/// <summary>
/// Tells the sound manager when the level has a fight on: while any living fighter's AI is chasing, squaring up to
/// or attacking someone, or a blow has landed, and for <see cref="holdSeconds"/> after the last of those (so a
/// pause between foes does not drop the music). It only sets <see cref="SoundManager.inFight"/>.
/// </summary>
public sealed class FightWatch : Behaviour
{
    /// <summary>Seconds (real time) the fight lasts after its last sign.</summary>
    public float holdSeconds = 4f;

    private float _since = float.PositiveInfinity;
    private CombatSystem _combat = null!;
    private readonly Dictionary<Character, AIController?> _ais = new(ReferenceEqualityComparer.Instance);
    private readonly Action<HitEvent> _onHit;

    public FightWatch() => _onHit = _ => _since = 0;

    /// <summary>The fight is on now.</summary>
    public bool InFight => _since < holdSeconds;

    protected override void Awake() => _combat = Engine.GetSystem<CombatSystem>();

    protected override void OnEnable() => _combat.onHit.AddListener(_onHit);

    protected override void OnDisable()
    {
        _combat.onHit.RemoveListener(_onHit);
        _since = float.PositiveInfinity;
        if (SoundManager.soundManager is { } m) m.inFight = false;
    }

    protected override void Update()
    {
        var fighters = _combat.Fighters;
        bool sign = false;
        for (int i = 0; i < fighters.Count; i++)
        {
            var f = fighters[i];
            if (f.isDead) continue;
            if (!_ais.TryGetValue(f, out var ai)) _ais[f] = ai = f.GetComponent<AIController>();
            if (ai is { state: AIState.Chase or AIState.Engage or AIState.Attack, target: not null }) { sign = true; break; }
        }
        if (sign) _since = 0;
        else _since += Time.UnscaledDeltaTime;
        if (SoundManager.soundManager is { } m) m.inFight = InFight;
    }
}
