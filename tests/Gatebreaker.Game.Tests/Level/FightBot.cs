using System.Numerics;
using Gatebreaker.Game.Level;
using Gatebreaker.Platform;
using Gatebreaker.Platform.Combat;
using Gatebreaker.Platform.Rendering;

namespace Gatebreaker.Game.Tests.Level;

/// <summary>
/// A player on the gamepad: walks at the nearest living foe with the left stick, holds the guard (left shoulder)
/// while that foe swings within reach, and strikes (West) when in reach and free. Input only: it reads the field
/// as a player sees it and presses what a player would press.
/// </summary>
internal sealed class FightBot
{
    private readonly LevelFlow _flow;

    public FightBot(LevelFlow flow) => _flow = flow;

    /// <summary>The foe fought now; when unset (or dead), the nearest one awake is chosen.</summary>
    public Character? Target { get; set; }

    public Character? Hero => _flow.Engine.FindWithTag(LevelTags.Player)?.GetComponent<Character>();

    /// <summary>Fights until <paramref name="done"/> holds or the time runs out; false then.</summary>
    public bool FightUntil(Func<bool> done, double maxSeconds)
    {
        var engine = _flow.Engine;
        var input = _flow.Host.Input;
        double end = engine.Time.RealTime + maxSeconds;
        while (!done())
        {
            if (engine.Time.RealTime > end) return false;
            var hero = Hero;
            // A foe once chosen is fought on, unless another one comes much closer (a blow from behind).
            if (hero is not null && Nearest(hero) is { } near && (Target is not { isDead: false, IsDestroyed: false } || !Fixed
                && Distance(near, hero) + near.currentHealth / 40f + 1.5f < Distance(Target, hero) + Target.currentHealth / 40f)) Target = near;
            var foe = hero is null ? null : Target;
            if (hero is null || foe is null || hero.isDead)
            {
                input.Sticks(Vector2.Zero, Vector2.Zero).Release(GamepadButton.LeftShoulder);
                _flow.Host.Step(1, LevelFlow.Dt);
                continue;
            }
            var heroMelee = hero.GetComponent<MeleeManager>()!;
            var to = foe.Transform.Position - hero.Transform.Position;
            to.Y = 0;
            float dist = to.Length();
            float reach = Reach(hero) * 0.9f;
            bool threat = Threatened(hero);
            if (threat && !heroMelee.isAttacking)
            {
                input.Hold(GamepadButton.LeftShoulder).Sticks(Vector2.Zero, Vector2.Zero);
            }
            else
            {
                input.Release(GamepadButton.LeftShoulder);
                if (dist > reach)
                {
                    var goal = Via?.Invoke(hero.Transform.Position, foe.Transform.Position) ?? foe.Transform.Position;
                    var way = goal - hero.Transform.Position;
                    way.Y = 0;
                    input.Sticks(StickToward(way.LengthSquared() > 1e-4f ? way : to), Vector2.Zero);
                }
                else
                {
                    input.Sticks(Vector2.Zero, Vector2.Zero);
                    if (!heroMelee.isAttacking && hero.CanAct) input.Tap(GamepadButton.West);
                }
            }
            _flow.Host.Step(1, LevelFlow.Dt);
        }
        input.Sticks(Vector2.Zero, Vector2.Zero).Release(GamepadButton.LeftShoulder);
        return true;
    }

    /// <summary>
    /// Walks the hero with the left stick to each item still lying in the level, nearest first; <paramref name="via"/>
    /// gives the next point on the way from the hero to an item (a gate to pass), or the item's own place.
    /// </summary>
    public bool GatherItems(double maxSeconds, Func<Vector3, Vector3, Vector3>? via = null)
    {
        var flow = _flow;
        var engine = flow.Engine;
        var input = flow.Host.Input;
        double end = engine.Time.RealTime + maxSeconds;
        var items = new List<ItemController>();
        while (engine.Time.RealTime < end)
        {
            var hero = Hero;
            if (hero is null || hero.isDead) break;
            items.Clear();
            engine.FindComponent<GamePlayController>()!.GameObject.GetComponentsInChildren(items, includeInactive: false);
            var next = items.Where(i => !i.isItemCollected).OrderBy(i => Vector3.Distance(i.Transform.Position, hero.Transform.Position)).FirstOrDefault();
            if (next is null) { input.Sticks(Vector2.Zero, Vector2.Zero); return true; }
            var goal = via?.Invoke(hero.Transform.Position, next.Transform.Position) ?? next.Transform.Position;
            var to = goal - hero.Transform.Position;
            to.Y = 0;
            input.Sticks(StickToward(to), Vector2.Zero);
            flow.Host.Step(1, LevelFlow.Dt);
        }
        input.Sticks(Vector2.Zero, Vector2.Zero);
        return false;
    }

    /// <summary>Go for the foes that pass this test first (the dungeon's wave before its champions).</summary>
    public Func<Character, bool>? Prefer { get; init; }

    /// <summary>Keep to the given target while it lives, whoever else comes.</summary>
    public bool Fixed { get; init; }

    /// <summary>The next point on the way from the hero to a foe (a gate to pass); the foe's own place when unset.</summary>
    public Func<Vector3, Vector3, Vector3>? Via { get; init; }

    /// <summary>
    /// The way through the castle gate: the yard's front wall runs along z = 15 with the gate in its middle, so a
    /// place on the other side is reached by stepping in front of the gate and through it.
    /// </summary>
    public static Vector3 ThroughTheCastleGate(Vector3 hero, Vector3 goal)
    {
        const float wall = Game.Content.Levels.CastleCourtyard.HalfYard;
        bool heroInside = hero.Z < wall, goalInside = goal.Z < wall;
        if (heroInside == goalInside) return goal;
        float near = heroInside ? wall - 2f : wall + 2f, far = heroInside ? wall + 2f : wall - 2f;
        if (MathF.Abs(hero.X) > 0.8f && MathF.Abs(hero.Z - wall) > 1.5f) return new Vector3(0, 0, near);
        return new Vector3(0, 0, far);
    }

    private static float Distance(Character a, Character b) => Vector3.Distance(a.Transform.Position, b.Transform.Position);

    // Any foe awake and swinging within its reach of the hero.
    private bool Threatened(Character hero)
    {
        foreach (var o in _flow.Engine.Objects)
        {
            if (o.Tag != LevelTags.Enemy || !o.ActiveInHierarchy || o.GetComponent<Character>() is not { isDead: false } c) continue;
            if (o.GetComponent<MeleeManager>() is { isAttacking: true } && Distance(c, hero) < Reach(c) + 1.2f) return true;
        }
        return false;
    }

    // How far a fighter's blows carry, as its AI is told.
    private static float Reach(Character c)
        => 0.35f + Game.Combat.FighterStats.For(c.GetComponent<Game.Combat.HeroFighter>()?.heroId ?? 0).Reach * 0.85f;

    private Character? Nearest(Character hero)
    {
        Character? best = null;
        float bestD = float.MaxValue;
        foreach (var o in _flow.Engine.Objects)
        {
            if (o.Tag != LevelTags.Enemy || !o.ActiveInHierarchy || o.GetComponent<Character>() is not { isDead: false } c) continue;
            // A foe still asleep behind the dungeon's wall is not a target yet.
            if (o.GetComponent<AIController>()?.sphereSensor is { IsSensing: false } && o.GetComponent<MyEnemyController>() is null) continue;
            // The nearest, and among those near, the weakest: finish one off before taking on the next.
            float d = Vector3.Distance(c.Transform.Position, hero.Transform.Position) + c.currentHealth / 40f;
            if (Prefer is not null && !Prefer(c)) d += 1000f;
            if (d < bestD) { bestD = d; best = c; }
        }
        return best;
    }

    public Vector2 StickToward(Vector3 world) => PadSticks.Toward(_flow.Engine.FindWithTag(Camera.MainCameraTag)!.Transform, world);
}
