/*
 * Builds a gallery in which copies of one hero rig each show a single animation state, laid out on
 * a grid in front of a fixed camera. Build walks the Moves table, creates one figure per entry and
 * copies that entry's state, axes and weapon into a MovePoser on it. From then on the poser works
 * alone: Start shows the weapon and enters the state at a staggered phase, and Update feeds the
 * animator the same parameters and replays the state if it has left it. The poser's fields must
 * therefore be filled before its Start runs.
 */
using System.Numerics;
using Gatebreaker.Game.Content.Hero;
using Gatebreaker.Game.Hero;
using Gatebreaker.Game.Menus;
using Gatebreaker.Platform;
using Gatebreaker.Platform.Animation;
using Gatebreaker.Platform.Rendering;

namespace Gatebreaker.Game.Content.Scenes;

/// <summary>
/// The training hero's moves side by side, each figure holding one state of the base controller in place (root
/// motion off), at staggered moments: the scene for judging the clips at a glance ("HeroMoves").
/// </summary>
public static class HeroMovesScene
{
    public const string Name = "HeroMoves";

    /// <summary>State path, the forward and sideways axes it is shown at, the weapon in the hand (or none).</summary>
    public static readonly (string state, float axisY, float axisX, WeaponState weapon)[] Moves =
    [
        ("RunTree.TreeR", 1, 0, WeaponState.None), ("WalkTree.TreeW", 1, 0, WeaponState.None), ("SprintTree.TreeS", 1, 0, WeaponState.None),
        ("SneakTree.TreeSn", 1, 0, WeaponState.None), ("BalanceTree.TreeB", 1, 0, WeaponState.None), ("RunTree.TreeR", 0, 1, WeaponState.None),
        ("Air.Jump", 0, 0, WeaponState.None), ("Air.Fall", 0, 0, WeaponState.None), ("Air.Land", 0, 0, WeaponState.None),
        ("Vault.Low0", 0, 0, WeaponState.None), ("Vault.Low2", 0, 0, WeaponState.None), ("Vault.High", 0, 0, WeaponState.None),
        ("Dance.Dance1", 0, 0, WeaponState.None), ("Dance.Dance2", 0, 0, WeaponState.None), ("Dance.Dance3", 0, 0, WeaponState.None),
        ("Action.Pull", 0, 0, WeaponState.None), ("Action.Push", 0, 0, WeaponState.None), ("Action.Throw", 0, 0, WeaponState.None),
        ("PunchCombo.Punch1", 0, 0, WeaponState.None), ("KickCombo.Kick1", 0, 0, WeaponState.None), ("KickCombo.Kick2", 0, 0, WeaponState.None),
        ("Evade.Forward", 0, 0, WeaponState.None), ("Evade.Left", 0, 0, WeaponState.None), ("Evade.Back", 0, 0, WeaponState.None),
        ("WallRun.RunL", 0, 0, WeaponState.None), ("WallRun.RunR", 0, 0, WeaponState.None), ("WallRun.RunUp", 0, 0, WeaponState.None),
        ("SwordDraw.Draw", 0, 0, WeaponState.Sword), ("SwordCombo_L.slash1", 0, 0, WeaponState.Sword), ("SwordCombo_L.slash2.5", 0, 0, WeaponState.Sword),
        ("SwordCombo_R.slash3", 0, 0, WeaponState.Sword), ("SwordCombo_R.slash4", 0, 0, WeaponState.Sword), ("SwordTree.TreeSw", 1, 0, WeaponState.Sword),
        ("BowShoot.Shoot", 0, 0, WeaponState.Bow), ("RifleShoot.Shoot", 0, 0, WeaponState.Rifle), ("PistolShoot.Shoot", 0, 0, WeaponState.Pistol),
        ("StandUp.FromBack", 0, 0, WeaponState.None), ("StandUp.FromFront", 0, 0, WeaponState.None),
    ];

    public const int Columns = 10;
    public const float Spacing = 1.9f;


    public static void Build(Engine engine)
    {
        engine.CreateObject("Back").AddComponent<BackToMainMenu>();
        // Division rounded up, so a partly filled last row still counts: 38 moves in 10 columns
        // give (38 + 9) / 10 = 4 rows.
        int rows = (Moves.Length + Columns - 1) / Columns;
        // Only Z needs centring, because the columns are already laid out evenly around X = 0.
        // Four rows give 3 * 1.9 * 0.5 = 2.85.
        var centre = new Vector3(0, 0, (rows - 1) * Spacing * 0.5f);
        SceneKit.MainCamera(engine, centre + new Vector3(0, 6.5f, -15.5f), centre + new Vector3(0, 0.4f, -0.8f), 38f);
        SceneKit.Sky(engine);
        SceneKit.Sun(engine, new Vector3(50, 30, 0));
        var floor = engine.CreateObject("Floor");
        floor.Transform.LocalScale = new Vector3(4f, 1f, 4f);
        floor.Transform.Position = centre;
        var fr = floor.AddComponent<MeshRenderer>();
        fr.Primitive = PrimitiveType.Plane;
        fr.Material = new Material(Color.White, Texture2D.Checker(64, 64, new Color(0.55f, 0.5f, 0.42f), new Color(0.48f, 0.44f, 0.37f), 16, "sand"), "sand")
        {
            TextureScale = new Vector2(20, 20),
        };

        for (int i = 0; i < Moves.Length; i++)
        {
            var (state, axisY, axisX, weapon) = Moves[i];
            // Fills row by row, with row 0 nearest the camera. Move 23 lands in column 3, row 2: X
            // = (3 - 4.5) * 1.9 = -2.85 and Z = 3.8.
            var at = new Vector3((i % Columns - (Columns - 1) * 0.5f) * Spacing, 0, (i / Columns) * Spacing);
            GameObject figure = null!;
            engine.Build(() =>
            {
                // Names can repeat, since a state may be listed twice with different axes, as
                // RunTree.TreeR is.
                figure = engine.CreateObject("Move " + state);
                var weapons = new HeroCtrl.Weapons();
                HeroTemplate.BuildRig(figure, weapons);
                var poser = figure.AddComponent<MovePoser>();
                poser.state = state;
                poser.axisY = axisY;
                poser.axisX = axisX;
                // Wraps into 0 to 1 so that neighbours start at different moments: moves 0 to 3
                // get 0, 0.37, 0.74 and 0.11.
                poser.phase = (i * 0.37f) % 1f;
                // Null for an unarmed move, which makes Hold leave the weapon parameters alone.
                poser.weaponBool = weapon switch { WeaponState.Sword => "Sword", WeaponState.Bow => "Bow", WeaponState.Rifle => "Rifle", WeaponState.Pistol => "Pistol", _ => null };
                poser.hand = weapon switch
                {
                    WeaponState.Sword => weapons.sword_Hand,
                    WeaponState.Bow => weapons.bow_Hand,
                    WeaponState.Rifle => weapons.rifle_Hand,
                    WeaponState.Pistol => weapons.pistol_Hand,
                    _ => null,
                };
                poser.quiver = weapon == WeaponState.Bow ? weapons.bow_Quiver : null;
                // Otherwise clips that travel would carry the figure off its grid spot.
                figure.GetComponent<Animator>()!.ApplyRootMotion = false;
            });
            figure.Transform.SetPositionAndRotation(at, Euler.ToQuaternion(0, 160, 0));
        }
    }
}

/// <summary>Keeps a figure of the moves gallery in one state: it starts there and is put back whenever a transition takes it away.</summary>
public sealed class MovePoser : Behaviour
{
    public string state = "";
    public float axisY, axisX, phase;
    public string? weaponBool;
    public GameObject? hand, quiver;

    /// <summary>
    /// Set in Start; Hold and Update rely on it.
    /// </summary>
    private Animator _a = null!;

    protected override void Start()
    {
        _a = GetComponent<Animator>()!;
        if (hand?.GetComponent<Renderer>() is { } r) r.Enabled = true;
        if (quiver?.GetComponent<Renderer>() is { } q) q.Enabled = true;
        // Parameters go in before Play, so the state is entered with its axes and weapon already
        // set.
        Hold();
        _a.Play(state, 0, phase);
    }

    protected override void Update()
    {
        Hold();
        // Either test triggers a replay: another state is current, or a transition is under way
        // even though the name still matches. The replay begins at 0, not at phase, so the stagger
        // applies only to the first play.
        if (!_a.GetCurrentAnimatorStateInfo(0).IsName(state) || _a.IsInTransition(0)) _a.Play(state, 0, 0f);
    }

    private void Hold()
    {
        _a.SetFloat("AxisY", axisY);
        _a.SetFloat("AxisX", axisX);
        // False only for falling and wall-running states; Air.Jump and Air.Land still count as
        // grounded.
        _a.SetBool("Grounded", !state.StartsWith("Air.Fall", StringComparison.Ordinal) && !state.StartsWith("WallRun", StringComparison.Ordinal));
        if (weaponBool is not null) _a.SetBool(weaponBool, true);
    }
}
