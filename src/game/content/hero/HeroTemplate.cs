using System.Numerics;
using Gatebreaker.Game.Content.Heroes;
using Gatebreaker.Game.Hero;
using Gatebreaker.Platform;
using Gatebreaker.Platform.Animation;
using Gatebreaker.Platform.Physics;
using Gatebreaker.Platform.Rendering;

namespace Gatebreaker.Game.Content.Hero;

/// <summary>
/// The training ground's hero: a humanoid rig dressed like the squire (without his sword and shield), a capsule
/// and a rigid body, the animator with the base controller, <see cref="HeroCtrl"/> and <see cref="HeroCamera"/>,
/// and the four weapons twice each, in the hand and on the body, plus the bow's quiver. Each weapon object is
/// one renderer, so the motor shows and hides it with one switch.
/// </summary>
public static class HeroTemplate
{
    public const string Name = "TrainingHero";

    /// <summary>The hero's own capsule: the camera's wall test leaves it out.</summary>
    public const int HeroLayer = 10;

    public const float CapsuleRadius = 0.3f, CapsuleHeight = 1.8f;

    public static readonly Template Template = new(Name, Build);

    private static readonly HeroDesign Look = HeroDesigns.All[0] with { Shield = ShieldKind.None, Helmet = HelmetKind.None };

    /// <summary>The model's scale on the skeleton's metres (the clips key their strides for it).</summary>
    public static float ModelScale => Look.Height;

    public static void Build(GameObject root)
    {
        root.Tag = "Player";
        root.Layer = HeroLayer;
        var weapons = new HeroCtrl.Weapons();
        var skeleton = BuildRig(root, weapons);

        var capsule = root.AddComponent<CapsuleCollider>();
        capsule.Radius = CapsuleRadius;
        capsule.Height = CapsuleHeight;
        capsule.Center = new Vector3(0, CapsuleHeight / 2, 0);
        root.AddComponent<RigidBody>();
        // Falls, jumps and swims come in physics steps; the model is drawn between them.
        root.AddComponent<InterpolatedPose>().visual = root.Transform.Find(HeroModels.ModelName);

        var ctrl = root.AddComponent<HeroCtrl>();
        ctrl.animCtrl.baseC = HeroAnimator.Base;
        ctrl.animCtrl.swim = HeroAnimator.Swim;
        ctrl.animCtrl.climb = HeroAnimator.Climb;
        ctrl.animCtrl.fly = HeroAnimator.Fly;
        ctrl.rootBone = skeleton[HumanBone.Hips];
        ctrl.weapons = weapons;
        // The probes look past the ragdoll's bones (which go solid once the hero falls limp).
        ctrl.groundLayers = LayerMask.AllLayers & ~(1 << HeroCtrl.RagdollLayer);
        ctrl.wallRunLayers = LayerMask.AllLayers & ~(1 << HeroCtrl.RagdollLayer) & ~(1 << HeroLayer);
        AddRagdoll(skeleton);

        var camera = root.AddComponent<HeroCamera>();
        camera.collisionLayers = LayerMask.AllLayers & ~(1 << HeroLayer) & ~(1 << HeroCtrl.RagdollLayer);
    }

    /// <summary>The model, its skeleton, the weapon objects (all hidden) and an animator with the base controller.</summary>
    public static HumanoidDescription BuildRig(GameObject root, HeroCtrl.Weapons weapons)
    {
        var skeleton = HeroModels.Build(root, Look);
        RemoveNamed(root.Transform, HeroModels.WeaponName);
        RemoveNamed(root.Transform, HeroModels.OffhandWeaponName);
        AddWeapons(weapons, skeleton);
        var animator = root.AddComponent<Animator>();
        animator.Humanoid = skeleton;
        animator.Controller = HeroAnimator.Base;
        return skeleton;
    }

    // ----- ragdoll -----

    /// <summary>
    /// A body, a collider and a joint on each main bone, on the ragdoll layer. The motor makes them kinematic
    /// triggers at its start, so they follow the animation until the hero goes limp. Lengths are the skeleton's
    /// own (the model's scale applies on top). Joints pivot at each bone's origin and twist along the bone.
    /// </summary>
    private static void AddRagdoll(HumanoidDescription s)
    {
        var p = HumanoidProportions.Default;
        var hips = Bone(s[HumanBone.Hips]!, 3f, null, null);
        Box(hips, new Vector3(0.3f, 0.22f, 0.2f), new Vector3(0, 0, 0));
        var chest = Bone(s[HumanBone.Chest]!, 3f, hips, new Joint(Vector3.UnitY, 30, -20, 20));
        Box(chest, new Vector3(0.38f, 0.34f, 0.22f), new Vector3(0, 0.12f, 0));
        var head = Bone(s[HumanBone.Head]!, 1f, chest, new Joint(Vector3.UnitY, 40, -40, 40));
        var ball = head.GameObject.AddComponent<SphereCollider>();
        ball.Radius = 0.12f;
        ball.Center = new Vector3(0, 0.1f, 0);
        foreach (var (upper, lower) in new[] { (HumanBone.LeftUpperArm, HumanBone.LeftLowerArm), (HumanBone.RightUpperArm, HumanBone.RightLowerArm) })
        {
            var u = Bone(s[upper]!, 1f, chest, new Joint(-Vector3.UnitY, 80, -40, 40));
            Limb(u, 0.055f, p.UpperArmLength);
            var l = Bone(s[lower]!, 0.8f, u, new Joint(-Vector3.UnitY, 70, -20, 20));
            Limb(l, 0.05f, p.LowerArmLength + 0.08f);
        }
        foreach (var (upper, lower) in new[] { (HumanBone.LeftUpperLeg, HumanBone.LeftLowerLeg), (HumanBone.RightUpperLeg, HumanBone.RightLowerLeg) })
        {
            var u = Bone(s[upper]!, 2f, hips, new Joint(-Vector3.UnitY, 60, -20, 20));
            Limb(u, 0.075f, p.UpperLegLength);
            var l = Bone(s[lower]!, 1.5f, u, new Joint(-Vector3.UnitY, 70, -10, 10));
            Limb(l, 0.065f, p.LowerLegLength + 0.06f);
        }
    }

    private readonly record struct Joint(Vector3 Axis, float Swing, float TwistMin, float TwistMax);

    private static RigidBody Bone(Transform bone, float mass, RigidBody? parent, Joint? joint)
    {
        bone.GameObject.Layer = HeroCtrl.RagdollLayer;
        var body = bone.GameObject.AddComponent<RigidBody>();
        body.Mass = mass;
        body.IsKinematic = true;
        // Limp, the bones tumble in physics steps: each is drawn between its last two.
        bone.GameObject.AddComponent<InterpolatedPose>();
        if (parent is not null && joint is { } j)
        {
            var rj = bone.GameObject.AddComponent<RagdollJoint>();
            rj.ConnectedBody = parent;
            rj.Axis = j.Axis;
            rj.SwingLimit = j.Swing;
            rj.TwistMin = j.TwistMin;
            rj.TwistMax = j.TwistMax;
        }
        return body;
    }

    private static void Box(RigidBody body, Vector3 size, Vector3 centre)
    {
        var b = body.GameObject.AddComponent<BoxCollider>();
        b.Size = size;
        b.Center = centre;
        b.IsTrigger = true;
    }

    private static void Limb(RigidBody body, float radius, float length)
    {
        var c = body.GameObject.AddComponent<CapsuleCollider>();
        c.Radius = radius;
        c.Height = length;
        c.Center = new Vector3(0, -length / 2, 0);
        c.IsTrigger = true;
    }

    private static void RemoveNamed(Transform root, string name)
    {
        var t = root.FindDescendant(name);
        if (t is not null) root.Engine.DestroyImmediate(t.GameObject);
    }

    // ----- weapons -----

    private static readonly Vector3 Steel = new(0.78f, 0.8f, 0.84f), Gold = new(0.85f, 0.66f, 0.25f), Wood = new(0.45f, 0.29f, 0.15f),
        Leather = new(0.33f, 0.2f, 0.11f), Gun = new(0.16f, 0.16f, 0.18f), String = new(0.9f, 0.9f, 0.85f);

    private static readonly Lazy<Material> _weaponMaterial = new(() => new Material(Color.White, name: "weapons"));

    private static void AddWeapons(HeroCtrl.Weapons w, HumanoidDescription s)
    {
        var rightHand = s[HumanBone.RightHand]!;
        var leftHand = s[HumanBone.LeftHand]!;
        var chest = s[HumanBone.Chest]!;
        var hips = s[HumanBone.Hips]!;

        // In the hand: the sword's blade runs along the hand's forward axis, the guns' barrels along the
        // fingers (down the arm), the bow stands across the left fist.
        w.sword_Hand = Weapon(rightHand, "sword_Hand", Sword, new Vector3(0, -0.07f, 0.02f), Vector3.Zero);
        w.bow_Hand = Weapon(leftHand, "bow_Hand", Bow, new Vector3(0, -0.07f, 0), Vector3.Zero);
        w.rifle_Hand = Weapon(rightHand, "rifle_Hand", Rifle, new Vector3(0, -0.06f, 0.03f), Vector3.Zero);
        w.pistol_Hand = Weapon(rightHand, "pistol_Hand", Pistol, new Vector3(0, -0.07f, 0.02f), Vector3.Zero);

        // On the body: sword, bow and rifle slung across the back, the quiver beside them, the pistol on the right
        // hip. Each is aimed by the direction its length runs (the mesh's +Z) and the way its face turns.
        w.sword_Holster = Slung(Weapon(chest, "sword_Holster", Sword, new Vector3(0.13f, 0.36f, -0.16f), Vector3.Zero), new(-0.45f, -1f, 0), -Vector3.UnitZ);
        w.bow_Holster = Slung(Weapon(chest, "bow_Holster", Bow, new Vector3(0, 0.12f, -0.19f), Vector3.Zero), new(0.8f, 1f, 0), -Vector3.UnitZ);
        w.bow_Quiver = Slung(Weapon(chest, "bow_Quiver", Quiver, new Vector3(-0.1f, 0.12f, -0.19f), Vector3.Zero), new(0.35f, -1f, 0), -Vector3.UnitZ, barrelUp: true);
        w.rifle_Holster = Slung(Weapon(chest, "rifle_Holster", Rifle, new Vector3(0, 0.1f, -0.2f), Vector3.Zero), new(-0.8f, 1f, 0), -Vector3.UnitZ, barrelUp: true);
        w.pistol_Holster = Slung(Weapon(hips, "pistol_Holster", Pistol, new Vector3(0.21f, -0.08f, 0.02f), Vector3.Zero), -Vector3.UnitY, Vector3.UnitX, barrelUp: true);
    }

    /// <summary>
    /// Turns a weapon so that its length runs along <paramref name="along"/> in its bone's space. Swords and bows run
    /// along the mesh's +Z; guns run along -Y (their barrel), so those are aimed by their barrel.
    /// </summary>
    private static GameObject Slung(GameObject weapon, Vector3 along, Vector3 face, bool barrelUp = false)
    {
        along = Vector3.Normalize(along);
        if (barrelUp)
        {
            // The gun's -Y goes along: its +Y goes the other way, its +Z toward the face.
            var up = -along;
            var fwd = Vector3.Normalize(face - up * Vector3.Dot(face, up));
            weapon.Transform.LocalRotation = Euler.LookRotation(fwd, up);
        }
        else
        {
            var up = Vector3.Normalize(face - along * Vector3.Dot(face, along));
            weapon.Transform.LocalRotation = Euler.LookRotation(along, up);
        }
        return weapon;
    }

    private static GameObject Weapon(Transform parent, string name, Mesh mesh, Vector3 position, Vector3 euler)
    {
        var obj = parent.Engine.CreateObject(name, parent);
        obj.Transform.LocalPosition = position;
        obj.Transform.LocalEulerAngles = euler;
        var r = obj.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = _weaponMaterial.Value;
        r.Enabled = false;
        return obj;
    }

    private static readonly Lazy<Mesh> _sword = new(() => Merge("sword",
        (new(0, 0, 0.5f), new(0.05f, 0.012f, 0.8f), Steel),
        (new(0, 0, 0.09f), new(0.22f, 0.03f, 0.03f), Gold),
        (new(0, 0, -0.02f), new(0.035f, 0.035f, 0.18f), Leather),
        (new(0, 0, -0.12f), new(0.05f, 0.05f, 0.05f), Gold)));

    private static readonly Lazy<Mesh> _bow = new(() => Merge("bow",
        (new(0, 0, 0), new(0.04f, 0.05f, 0.14f), Leather),
        (new(0, 0.06f, 0.32f), new(0.03f, 0.03f, 0.5f), Wood),
        (new(0, 0.06f, -0.32f), new(0.03f, 0.03f, 0.5f), Wood),
        (new(0, 0.16f, 0.62f), new(0.025f, 0.1f, 0.12f), Wood),
        (new(0, 0.16f, -0.62f), new(0.025f, 0.1f, 0.12f), Wood),
        (new(0, 0.2f, 0), new(0.006f, 0.006f, 1.3f), String)));

    private static readonly Lazy<Mesh> _rifle = new(() => Merge("rifle",
        (new(0, -0.35f, 0.02f), new(0.05f, 0.7f, 0.05f), Gun),
        (new(0, 0.05f, -0.02f), new(0.06f, 0.25f, 0.1f), Gun),
        (new(0, 0.3f, -0.06f), new(0.06f, 0.35f, 0.13f), Wood),
        (new(0, 0.05f, 0.08f), new(0.04f, 0.08f, 0.07f), Gun),
        (new(0, -0.15f, 0.06f), new(0.05f, 0.25f, 0.05f), Wood)));

    private static readonly Lazy<Mesh> _pistol = new(() => Merge("pistol",
        (new(0, -0.1f, 0.02f), new(0.04f, 0.22f, 0.06f), Gun),
        (new(0, 0.02f, -0.04f), new(0.035f, 0.05f, 0.12f), Wood)));

    private static readonly Lazy<Mesh> _quiver = new(() => Merge("quiver",
        (new(0, 0, 0), new(0.11f, 0.5f, 0.11f), Leather),
        (new(-0.02f, 0.3f, 0), new(0.01f, 0.14f, 0.01f), Wood),
        (new(0.02f, 0.31f, 0.02f), new(0.01f, 0.16f, 0.01f), Wood),
        (new(-0.02f, 0.38f, 0), new(0.03f, 0.04f, 0.004f), String),
        (new(0.02f, 0.4f, 0.02f), new(0.03f, 0.04f, 0.004f), String)));

    private static Mesh Sword => _sword.Value;
    private static Mesh Bow => _bow.Value;
    private static Mesh Rifle => _rifle.Value;
    private static Mesh Pistol => _pistol.Value;
    private static Mesh Quiver => _quiver.Value;

    /// <summary>Boxes (centre, size, colour) merged into one vertex-coloured mesh.</summary>
    private static Mesh Merge(string name, params (Vector3 centre, Vector3 size, Vector3 colour)[] boxes)
    {
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var uv = new List<Vector2>();
        var c = new List<Color32>();
        var t = new List<int>();
        foreach (var (centre, size, colour) in boxes)
        {
            var box = Primitives.Box(size);
            int start = v.Count;
            foreach (var p in box.Vertices) v.Add(p + centre);
            n.AddRange(box.Normals);
            uv.AddRange(box.Uv);
            var col = new Color(colour.X, colour.Y, colour.Z).ToColor32();
            for (int i = 0; i < box.Vertices.Length; i++) c.Add(col);
            foreach (var i in box.Triangles) t.Add(start + i);
        }
        var mesh = new Mesh(name) { Vertices = v.ToArray(), Normals = n.ToArray(), Uv = uv.ToArray(), Colors = c.ToArray(), Triangles = t.ToArray() };
        mesh.Apply();
        return mesh;
    }
}
