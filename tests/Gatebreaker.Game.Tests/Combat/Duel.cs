using System.Numerics;
using Gatebreaker.Game.Combat;
using Gatebreaker.Game.Content.Heroes;
using Gatebreaker.Game.Content.Levels;
using Gatebreaker.Platform;
using Gatebreaker.Platform.Combat;
using Gatebreaker.Platform.Physics;
using Gatebreaker.Platform.Rendering;

namespace Gatebreaker.Game.Tests.Combat;

/// <summary>
/// A duel on flat ground with the game's real fighter templates, placed as the level loader places them, and the
/// follow camera on the main camera. Touches no process-wide state, so duels can run side by side.
/// </summary>
internal sealed class Duel : EngineFixture
{
    public const float Dt = 1f / 30f;

    public Duel(int playerHero, int opponentHero, ulong seed) : base(new EngineOptions { Seed = seed }, Dt)
    {
        Engine.Build(() =>
        {
            BuildArena(Engine);
            var cam = Engine.CreateObject("Main Camera");
            cam.Tag = Gatebreaker.Platform.Rendering.Camera.MainCameraTag;
            cam.AddComponent<Gatebreaker.Platform.Rendering.Camera>();
            Camera = cam.AddComponent<GameplayCamera>();
        });
        // The opponent's fighter without its bridge to a level's HUD (there is none here, and the bridge keeps the
        // opponent's sight off for the level's first second).
        OpponentObject = Engine.Instantiate(HeroTemplates.Guard(opponentHero), CastleCourtyard.OpponentSpot, new Vector3(0, -135, 0));
        PlayerObject = Engine.Instantiate(HeroTemplates.Player(playerHero), CastleCourtyard.PlayerSpot, new Vector3(0, 45, 0));
        Camera.target = PlayerObject.Transform;
        Player = PlayerObject.GetComponent<Character>()!;
        Opponent = OpponentObject.GetComponent<Character>()!;
        OpponentMelee = OpponentObject.GetComponent<MeleeManager>()!;
        PlayerMelee = PlayerObject.GetComponent<MeleeManager>()!;
        PlayerReach = 0.35f + FighterStats.For(playerHero).Reach * 0.85f;
        OpponentReach = 0.35f + FighterStats.For(opponentHero).Reach * 0.85f;
    }

    /// <summary>Flat ground inside the courtyard's four walls (30 m across).</summary>
    public static void BuildArena(Engine engine)
    {
        var ground = engine.CreateObject("Ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(60, 1, 60);
        // The courtyard's four walls.
        foreach (var (pos, size) in new[] { (new Vector3(0, 2, 15.5f), new Vector3(32, 4, 1)), (new Vector3(0, 2, -15.5f), new Vector3(32, 4, 1)),
                                 (new Vector3(15.5f, 2, 0), new Vector3(1, 4, 32)), (new Vector3(-15.5f, 2, 0), new Vector3(1, 4, 32)) })
        {
            var wall = engine.CreateObject("Wall");
            wall.Transform.Position = pos;
            wall.AddComponent<BoxCollider>().Size = size;
        }
    }

    public GameplayCamera Camera { get; private set; } = null!;
    public GameObject PlayerObject { get; }
    public GameObject OpponentObject { get; }
    public Character Player { get; }
    public Character Opponent { get; }
    public MeleeManager PlayerMelee { get; }
    public MeleeManager OpponentMelee { get; }
    public float PlayerReach { get; }
    public float OpponentReach { get; }
    public double Seconds => Engine.Time.Time;
    public bool Over => Player.isDead || Opponent.isDead;

    /// <summary>
    /// The test player, on the pad: walks at the opponent with the left stick, blocks (left shoulder) while the
    /// opponent winds up within reach, and attacks (West) when in reach and free.
    /// </summary>
    public void PlayScripted(double maxSeconds)
    {
        var input = Host.Input;
        input.Sticks(Vector2.Zero, Vector2.Zero);
        while (!Over && Seconds < maxSeconds)
        {
            var to = Opponent.Transform.Position - Player.Transform.Position;
            to.Y = 0;
            float dist = to.Length();
            bool threat = OpponentMelee.isAttacking && dist < OpponentReach + 1.2f;
            if (threat && !PlayerMelee.isAttacking)
            {
                input.Hold(GamepadButton.LeftShoulder);
                input.Sticks(Vector2.Zero, Vector2.Zero);
            }
            else
            {
                input.Release(GamepadButton.LeftShoulder);
                if (dist > PlayerReach * 0.9f) input.Sticks(StickToward(to), Vector2.Zero);
                else
                {
                    input.Sticks(Vector2.Zero, Vector2.Zero);
                    if (!PlayerMelee.isAttacking && Player.CanAct) input.Tap(GamepadButton.West);
                }
            }
            Host.Step(1, Dt);
        }
        input.Release(GamepadButton.LeftShoulder);
    }

    /// <summary>Game time passes at the duel's frame length.</summary>
    public void Run(double seconds) => StepSeconds(seconds);

    /// <summary>
    /// Takes the opponent's AI off (the test moves it from here on) and stands it <paramref name="distance"/> metres from
    /// the hero, <paramref name="bearing"/> degrees round from where the hero faces (clockwise seen from above), turned to the hero.
    /// </summary>
    public void SetOpponent(float distance, float bearing = 0) => Place(OpponentObject, distance, bearing);

    /// <summary>A second opponent of the same kind, with its AI off, placed as <see cref="SetOpponent"/> places the first.</summary>
    public Character AddOpponent(int hero, float distance, float bearing)
    {
        var other = Engine.Instantiate(HeroTemplates.Guard(hero), CastleCourtyard.OpponentSpot, Vector3.Zero);
        Place(other, distance, bearing);
        return other.GetComponent<Character>()!;
    }

    private void Place(GameObject fighter, float distance, float bearing)
    {
        fighter.GetComponent<AIController>()!.Enabled = false;
        var hero = PlayerObject.Transform;
        float yaw = (hero.EulerAngles.Y + bearing) * MathF.PI / 180f;
        var at = hero.Position + new Vector3(MathF.Sin(yaw), 0, MathF.Cos(yaw)) * distance;
        fighter.Transform.SetPositionAndRotation(at, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw + MathF.PI));
    }

    /// <summary>A blow of the opponent's reaching the hero, handed over as a landing swing hands it; returns how it was settled.</summary>
    public HitOutcome BlowOnPlayer(float damage, HitReaction reaction = HitReaction.Light)
    {
        var blow = new DamageRecord(damage) { sender = OpponentObject, reaction = reaction };
        PlayerObject.GetComponent<IMeleeFighter>()!.OnReceiveAttack(blow, OpponentObject.GetComponent<IMeleeFighter>());
        return Player.LastOutcome;
    }

    /// <summary>A player who does nothing.</summary>
    public void StandStill(double maxSeconds)
    {
        while (!Over && Seconds < maxSeconds) Host.Step(1, Dt);
    }

    /// <summary>The left-stick deflection that walks along a world direction, seen from the main camera.</summary>
    public Vector2 StickToward(Vector3 world) => PadSticks.Toward(Camera.Transform, world);
}
