using System.Numerics;
using Gatebreaker.Game.Level;
using Gatebreaker.Platform;
using Gatebreaker.Platform.Animation;
using Gatebreaker.Platform.Combat;
using Gatebreaker.Platform.Physics;
using Gatebreaker.Platform.Rendering;

namespace Gatebreaker.Game.Content.Levels;

/// <summary>
/// The thrown star: a weightless rigid body with a trigger ball, an attack object with its blow, and
/// <see cref="DestoryWeapon"/>. Children in order: the spinning blade (hidden on a ride-along throw, its material
/// taking that view's texture), a flash shown by the inner-camera cue, and the two inner cameras, each a
/// picture-in-picture at the top right: one looking ahead from the star, one chasing it from behind and above.
/// </summary>
public static class ShurikenContent
{
    public const string TemplateName = "Shuriken";
    public const string BladeName = "Blade";
    public const string FrontCamera = "InnerCameraFront";
    public const string ChaseCamera = "InnerCameraChase";
    public const float Damage = 12f;

    /// <summary>Where the picture-in-picture sits: a third of the window at the top right, under the opponent's bar.</summary>
    public static readonly Rect InnerViewport = new(0.64f, 0.5f, 0.33f, 0.33f);

    private static readonly Lazy<Template> _template = new(() => new Template(TemplateName, Build));
    private static readonly Lazy<Texture2D[]> _textures = new(() => [
        Texture2D.Checker(32, 32, new Color(0.85f, 0.87f, 0.9f), new Color(0.55f, 0.58f, 0.62f), 8, "shuriken-front"),
        Texture2D.Checker(32, 32, new Color(0.35f, 0.36f, 0.4f), new Color(0.18f, 0.18f, 0.2f), 8, "shuriken-chase"),
    ]);
    private static readonly Lazy<AnimationClip> _spin = new(() => new AnimationClip("Spin", 0.25f, loop: true)
        .Rotate(BladeName, (0f, Vector3.Zero), (0.5f, new Vector3(0, 180, 0)), (1f, new Vector3(0, 360, 0))));

    public static Template Template => _template.Value;

    /// <summary>The blade's face for each inner view: bright steel for the front view, dark steel for the chase.</summary>
    public static Texture2D[] Textures => _textures.Value;

    private static AnimationClip Spin => _spin.Value;

    public const string ThrowState = "ShurikenThrow";

    private static readonly Lazy<AnimationClip> _throw = new(() => new AnimationClip("ShurikenThrow", 0.6f, loop: false)
        .Rotate(HumanBone.RightUpperArm, (0f, Vector3.Zero), (0.35f, new Vector3(-150, 0, -20)), (0.6f, new Vector3(-80, 0, -10)), (1f, Vector3.Zero))
        .Rotate(HumanBone.RightLowerArm, (0f, Vector3.Zero), (0.35f, new Vector3(-70, 0, 0)), (0.6f, new Vector3(-5, 0, 0)), (1f, Vector3.Zero))
        .Rotate(HumanBone.Chest, (0f, Vector3.Zero), (0.35f, new Vector3(0, -25, 0)), (0.6f, new Vector3(8, 20, 0)), (1f, Vector3.Zero)));

    /// <summary>The throw: the right arm draws back over the shoulder and whips forward, the body turning into it.</summary>
    public static AnimationClip ThrowClip => _throw.Value;

    /// <summary>
    /// Gives a fighter's controller the throw: the trigger "Shuriken" plays it from any state of the base layer, and
    /// the bool "IsShurikenThrow" that the throw sets; the throw goes back to locomotion when it ends.
    /// </summary>
    public static AnimatorController WithThrow(AnimatorController controller, string returnState)
    {
        controller.AddTrigger(ShurikenMeleeInput.ShurikenTrigger).AddBool(ShurikenMeleeInput.ShurikenBool);
        var layer = controller.Layers[0];
        var machine = layer.StateMachine;
        var state = machine.AddState(ThrowState, ThrowClip, tag: "Throw", loop: false);
        machine.AddAnyStateTransition(state).If(ShurikenMeleeInput.ShurikenTrigger).WithDuration(0.08f);
        if (layer.FindState(returnState) is { } back) state.AddTransition(back).WithExitTime(0.95f).WithDuration(0.12f);
        return controller;
    }

    private static void Build(GameObject root)
    {
        var body = root.AddComponent<RigidBody>();
        body.UseGravity = false;
        body.Mass = 0.2f;
        body.FreezeRotation = true;
        // Drawn between its physics steps, with the cameras that ride along; it flies fast, so only a long jump is a jump.
        var smooth = root.AddComponent<InterpolatedPose>();
        smooth.interpolateRotation = false;
        smooth.jumpDistance = 10f;
        var ball = root.AddComponent<SphereCollider>();
        ball.IsTrigger = true;
        ball.Radius = 0.3f;
        var attack = root.AddComponent<MeleeAttackObject>();
        attack.damage = new DamageRecord(Damage, HitReaction.Light) { sender = root };
        var weapon = root.AddComponent<DestoryWeapon>();
        weapon.attackObject = attack;

        var blade = root.Engine.CreateObject(BladeName, root.Transform);
        var r = blade.AddComponent<MeshRenderer>();
        r.Primitive = PrimitiveType.Cylinder;
        // One renderer, so a ride-along throw hides the whole star from its own camera.
        r.SharedMaterial = new Material(new Color(0.8f, 0.82f, 0.86f), Textures[0], name: "shuriken");
        blade.Transform.LocalScale = new Vector3(0.38f, 0.03f, 0.38f) / Primitives.Size(PrimitiveType.Cylinder);
        var spin = root.AddComponent<LegacyAnimation>();
        spin.Clip = Spin;

        var flash = root.Engine.CreateObject("CameraCue", root.Transform);
        var fr = flash.AddComponent<MeshRenderer>();
        fr.Primitive = PrimitiveType.Sphere;
        fr.SharedMaterial = new Material(new Color(1f, 0.9f, 0.5f), name: "cue") { Unlit = true };
        flash.Transform.LocalScale = new Vector3(0.15f);
        flash.SetActive(false);

        weapon.innerCameras =
        [
            InnerCamera(root, FrontCamera, new Vector3(0, 0.08f, 0.2f), 10f),
            InnerCamera(root, ChaseCamera, new Vector3(0, 0.9f, -2.2f), 14f),
        ];
        weapon.shurikenTxt = [Textures[0], Textures[1]];
    }

    private static GameObject InnerCamera(GameObject root, string name, Vector3 offset, float pitch)
    {
        var obj = root.Engine.CreateObject(name, root.Transform);
        obj.Transform.LocalPosition = offset;
        obj.Transform.LocalEulerAngles = new Vector3(pitch, 0, 0);
        var cam = obj.AddComponent<Camera>();
        cam.Viewport = InnerViewport;
        cam.Depth = 20;
        cam.FieldOfView = 60f;
        cam.NearClipPlane = 0.05f;
        cam.FarClipPlane = 300f;
        cam.BackgroundColor = Scenes.SceneKit.SkyColour;
        obj.SetActive(false);
        return obj;
    }
}
