using System.Numerics;
using Gatebreaker.Game.Combat;
using Gatebreaker.Game.Content.Scenes;
using Gatebreaker.Game.Level;
using Gatebreaker.Platform;
using Gatebreaker.Platform.Combat;
using Gatebreaker.Platform.Rendering;
using Gatebreaker.Platform.UI;

namespace Gatebreaker.Game.Bots;

/// <summary>A foe as a player sees it on screen: where it stands and faces, whether it winds up or swings, its bar if it has one.</summary>
public struct SeenFoe
{
    /// <summary>Who it is, for telling one foe from another between looks; never read.</summary>
    public object Id;
    public Vector3 Position, Forward;
    public bool WindingUp, Swinging;
    /// <summary>Its health bar's fill (the HUD's rival bar), or -1 for a guard, whose health shows nowhere.</summary>
    public float Health;
    /// <summary>How far its weapon carries, as its length shows it (metres, centre to centre).</summary>
    public float Reach;
}

/// <summary>
/// One look at the screen: the hero (its place, facing, health bar, whether its own swing is winding up or past), the
/// camera, the lock-on marker, the foes and items in view, and which dialog button shows. Filled in place, no
/// allocation once made.
/// </summary>
public sealed class SeenField
{
    public const int MaxFoes = 16, MaxItems = 8;

    /// <summary>The player's own clock when it was seen, seconds.</summary>
    public double Time;

    public bool HeroSeen, HeroDown;
    public Vector3 HeroPosition, HeroForward;
    public float HeroHealth;
    /// <summary>The hero is reeling from a blow or rolling: its pose says it cannot act.</summary>
    public bool HeroReeling;
    public bool HeroSwinging, HeroWindingUp;
    public float HeroReach;

    public Vector3 CameraPosition, CameraForward;
    public bool LockedOn;
    public object? LockedId;

    public readonly SeenFoe[] Foes = new SeenFoe[MaxFoes];
    public int FoeCount;
    public readonly Vector3[] Items = new Vector3[MaxItems];
    public int ItemCount;

    /// <summary>A button the player would click to get on with the fight (the opening's skip, the objective's FIGHT!), and where.</summary>
    public bool ButtonShown;
    public Vector2 ButtonAt;
    /// <summary>The run is over: the level's complete or failed dialog (or its outcome) is up.</summary>
    public bool Over;

    public void CopyFrom(SeenField o)
    {
        Time = o.Time;
        HeroSeen = o.HeroSeen; HeroDown = o.HeroDown; HeroPosition = o.HeroPosition; HeroForward = o.HeroForward;
        HeroHealth = o.HeroHealth; HeroReeling = o.HeroReeling; HeroSwinging = o.HeroSwinging; HeroWindingUp = o.HeroWindingUp;
        HeroReach = o.HeroReach;
        CameraPosition = o.CameraPosition; CameraForward = o.CameraForward; LockedOn = o.LockedOn; LockedId = o.LockedId;
        Array.Copy(o.Foes, Foes, o.FoeCount); FoeCount = o.FoeCount;
        Array.Copy(o.Items, Items, o.ItemCount); ItemCount = o.ItemCount;
        ButtonShown = o.ButtonShown; ButtonAt = o.ButtonAt; Over = o.Over;
    }
}

/// <summary>
/// A player's eyes: fills a <see cref="SeenField"/> from what the window shows. Foes count only when they are inside
/// the camera's view and not far off; health only as the HUD's bars show it; a foe's attack only as its pose shows it
/// (<see cref="MeleeManager.ShowsWindUp"/>, then the swing). Nothing of an AI's plans, tokens or timers.
/// </summary>
public sealed class PlayerEyes
{
    /// <summary>Beyond this a fighter is too small on screen to count, metres.</summary>
    public const float SightRange = 30f;

    private readonly List<ItemController> _items = new(16);
    private Engine? _engine;
    private GameObject? _heroObject;
    private Character? _hero;
    private MeleeManager? _heroMelee;
    private FighterMotor? _heroMotor;
    private HUD? _hud;
    private GameObject? _hudObject;
    private GameObject? _rules;

    public void Look(Engine engine, SeenField seen, double time)
    {
        if (!ReferenceEquals(engine, _engine)) { _engine = engine; _heroObject = null; _hudObject = null; }
        seen.Time = time;
        seen.FoeCount = seen.ItemCount = 0;
        seen.ButtonShown = false;
        seen.Over = false;
        FindHero(engine);
        var hero = _hero;
        seen.HeroSeen = hero is not null;
        if (hero is not null)
        {
            seen.HeroDown = hero.isDead;
            seen.HeroPosition = hero.Transform.Position;
            seen.HeroForward = hero.Transform.Forward;
            seen.HeroReeling = !hero.CanAct || _heroMotor is { IsDodging: true };
            seen.HeroSwinging = _heroMelee is { isAttacking: true };
            seen.HeroWindingUp = _heroMelee is { ShowsWindUp: true };
            seen.HeroReach = ReachOf(hero);
            seen.HeroHealth = Bar(_hud?.playerSlider, hero.HealthFraction);
        }

        var cam = engine.GetSystem<RenderSystem>().MainCamera;
        var follow = cam?.GetComponent<ThirdPersonCamera>();
        seen.LockedOn = follow?.lockOnTarget is { isDead: false } && follow.LockOnMarker is not null;
        seen.LockedId = seen.LockedOn ? follow!.lockOnTarget : null;
        if (cam is not null)
        {
            seen.CameraPosition = cam.Transform.Position;
            seen.CameraForward = cam.Transform.Forward;
            LookAtFoes(engine, cam, seen);
            LookAtItems(engine, cam, seen);
        }
        LookAtDialogs(engine, seen);
    }

    private void FindHero(Engine engine)
    {
        if (_heroObject is null || _heroObject.IsDestroyed || !_heroObject.ActiveInHierarchy)
        {
            _heroObject = engine.FindWithTag(LevelTags.Player);
            _hero = _heroObject?.GetComponent<Character>();
            _heroMelee = _heroObject?.GetComponent<MeleeManager>();
            _heroMotor = _heroObject?.GetComponent<FighterMotor>();
        }
        if (_hudObject is null || _hudObject.IsDestroyed)
        {
            _hudObject = engine.FindWithTag(LevelTags.PlayerUI);
            _hud = _hudObject?.GetComponent<HUD>();
            _rules = engine.FindComponent<GamePlayController>()?.GameObject;
        }
    }

    private void LookAtFoes(Engine engine, Camera cam, SeenField seen)
    {
        var fighters = engine.GetSystem<CombatSystem>().Fighters;
        int w = engine.Screen.Width, h = engine.Screen.Height;
        var rival = _hud?.mOpponent;
        for (int i = 0; i < fighters.Count && seen.FoeCount < SeenField.MaxFoes; i++)
        {
            var f = fighters[i];
            if (f.isDead || f.GameObject.Tag != LevelTags.Enemy || !f.GameObject.ActiveInHierarchy) continue;
            var p = f.Transform.Position;
            if (Vector3.DistanceSquared(p, cam.Transform.Position) > SightRange * SightRange) continue;
            if (!cam.SphereInView(f.Chest, 0.5f, w, h)) continue;
            var m = f.GetComponent<MeleeManager>();
            ref var s = ref seen.Foes[seen.FoeCount++];
            s.Id = f;
            s.Position = p;
            s.Forward = f.Transform.Forward;
            s.WindingUp = m is { ShowsWindUp: true };
            s.Swinging = m is { isAttacking: true };
            s.Health = ReferenceEquals(f.GameObject, rival) ? Bar(_hud!.opponentSlider, f.HealthFraction) : -1f;
            s.Reach = ReachOf(f);
        }
    }

    private void LookAtItems(Engine engine, Camera cam, SeenField seen)
    {
        if (_rules is null || _rules.IsDestroyed) return;
        _items.Clear();
        _rules.GetComponentsInChildren(_items, includeInactive: false);
        int w = engine.Screen.Width, h = engine.Screen.Height;
        for (int i = 0; i < _items.Count && seen.ItemCount < SeenField.MaxItems; i++)
        {
            var item = _items[i];
            if (item.isItemCollected) continue;
            var p = item.Transform.Position;
            if (Vector3.DistanceSquared(p, cam.Transform.Position) > SightRange * SightRange || !cam.SphereInView(p, 0.5f, w, h)) continue;
            seen.Items[seen.ItemCount++] = p;
        }
    }

    private void LookAtDialogs(Engine engine, SeenField seen)
    {
        if (_hud is { } hud && (hud.outcome != HUD.LevelOutcome.None
            || hud.levelCompleteDialog is { ActiveInHierarchy: true } || hud.levelFailedDialog is { ActiveInHierarchy: true }))
        {
            seen.Over = true;
            return;
        }
        var ui = engine.GetSystem<UISystem>();
        // The objective's button first: it is what starts the fight, whatever else is still up.
        if (ui.TryGetScreenCenter(LevelHudLayout.ObjectiveOkButton, out var at) || ui.TryGetScreenCenter(CutSceneContent.SkipButton, out at))
        {
            seen.ButtonShown = true;
            seen.ButtonAt = at;
        }
    }

    // A bar shows its fill; without a bar on screen the body's own state stands in (a test scene with no HUD).
    private static float Bar(Slider? bar, float fallback)
        => bar is not null && bar.GameObject.ActiveInHierarchy && bar.MaxValue > bar.MinValue ? bar.NormalizedValue : fallback;

    /// <summary>How far a fighter's blows carry, as its weapon shows it: the hero's stat for its weapon.</summary>
    public static float ReachOf(Character c)
        => 0.35f + FighterStats.For(c.GetComponent<HeroFighter>()?.heroId ?? 0).Reach * 0.85f;
}
