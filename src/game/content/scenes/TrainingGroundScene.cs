using System.Numerics;
using Gatebreaker.Game.Content.Hero;
using Gatebreaker.Game.Content.Levels;
using Gatebreaker.Game.Hero;
using Gatebreaker.Platform;
using Gatebreaker.Platform.Physics;
using Gatebreaker.Platform.Rendering;

namespace Gatebreaker.Game.Content.Scenes;

/// <summary>
/// The training ground, where every move of the hero motor can be tried: flat grass, a ramp and steps up to a
/// platform, a balance beam on the climb layer, a waist-high and a head-high obstacle to vault, a long wall to
/// run along and a tall one to run up, and straw dummies to strike. The hero starts at the origin facing +Z.
/// </summary>
public static class TrainingGroundScene
{
    /// <summary>The grass spans this far from the origin along x and z; beyond it the hero is sent back to the start.</summary>
    public const float GroundHalfExtent = 45f;
    public const string SceneName = "TrainingGround";
    public const string HeroName = HeroTemplate.Name + "(Clone)";

    // Where the course's pieces stand (tests and scripts walk the hero to them).
    public static readonly Vector3 LowObstacle = new(0, 0.575f, 7f);     // 1.15 high, centre
    public static readonly Vector3 HighObstacle = new(0, 1f, 14f);       // 2 high
    public static readonly Vector3 RunWall = new(-8f, 2f, 8f);           // along Z, 18 long, 4 high
    public static readonly Vector3 UpWall = new(0, 3f, 24f);             // across X, 6 high
    public static readonly Vector3 BeamStart = new(5f, 0, -1f);          // the beam runs to +Z, top 0.25 high
    public static readonly Vector3 Dummies = new(0, 0, -6f);
    public static readonly Vector3 Pool = new(-20f, 0, -14f);            // inner 8 x 8, water top 3.3
    public const float WaterTop = 3.3f;
    public const int WaterLayer = 4;
    public static readonly Vector3 Tower = new(22f, 0, -10f);            // 4 x 4, 6 high, stairs from the west

    // The climbing wall: every hold faces +Z (the hero stands south of it, facing north); the wall's face is at z 26.
    public const float ClimbFace = 26f;
    public static readonly Vector3 LedgeTop = new(-18f, 3f, ClimbFace);        // a ledge to pull up over (wall 3 high)
    public static readonly Vector3 LedgeLow = new(-11f, 3f, ClimbFace);        // a ledge on a 6-high wall...
    public static readonly Vector3 LedgeHigh = new(-11f, 6f, ClimbFace);       // ...and one above it, at the top
    public static readonly Vector3 LedgeCorner = new(-8.5f, 3f, ClimbFace + 0.5f); // round the corner, on the east face
    public static readonly Vector3 BarOverhang = new(-4f, 2.7f, ClimbFace);    // a bar with nothing below
    public static readonly Vector3 BarTopOverhang = new(0f, 2.7f, ClimbFace);  // the edge of a roof on posts
    public static readonly Vector3 WallTop = new(-24f, 6f, ClimbFace);         // a climbable face from 2.7 up to 6
    public static readonly Vector3 AreaTop = new(-30f, 5.5f, ClimbFace);       // a climbable patch from 3 up to 5.5

    private static readonly Vector3 Grass = new(0.36f, 0.5f, 0.26f), Sand = new(0.76f, 0.66f, 0.48f), Stone = new(0.66f, 0.63f, 0.58f),
        Wood = new(0.52f, 0.36f, 0.2f), Straw = new(0.86f, 0.74f, 0.4f), Cloth = new(0.62f, 0.13f, 0.1f);

    public static void Build(Engine engine)
    {
        var camera = SceneKit.MainCamera(engine, new Vector3(0, 2.5f, -5), new Vector3(0, 1.4f, 0), 70f);
        SceneKit.Sky(engine);
        SceneKit.Sun(engine, new Vector3(45, 35, 0));

        var course = engine.CreateObject("Course").Transform;
        Box(course, "Ground", new(0, -0.5f, 0), new(2 * GroundHalfExtent, 1, 2 * GroundHalfExtent), Vector3.Zero, Grass, Surface.Grass, tiling: new(30, 30));
        Box(course, "Yard", new(0, -0.49f, 6), new(14, 1, 28), Vector3.Zero, Sand, Surface.Cobbles, tiling: new(5, 10));

        // Obstacles straight ahead: one to vault, one to climb over.
        Box(course, "LowObstacle", LowObstacle, new(2.4f, 1.15f, 0.6f), Vector3.Zero, Wood, Surface.Planks);
        Box(course, "HighObstacle", HighObstacle, new(2.4f, 2f, 0.8f), Vector3.Zero, Stone, Surface.Bricks);

        // The wall to run along (on either side) and the one to run up.
        Box(course, "RunWall", RunWall, new(0.6f, 4f, 18f), Vector3.Zero, Stone, Surface.Bricks, tiling: new(6, 2));
        Box(course, "UpWall", UpWall, new(12f, 6f, 1f), Vector3.Zero, Stone, Surface.Bricks, tiling: new(4, 2));

        // A ramp and a flight of steps up to a platform two metres high.
        Box(course, "Platform", new(12, 1, 12), new(6, 2, 6), Vector3.Zero, Stone, Surface.Bricks);
        // The ramp's top surface runs from the ground up to the platform's front edge (z = 9); the steps beside it.
        const float slope = 15f * MathF.PI / 180f;
        float rampLength = 2f / MathF.Sin(slope);
        var normal = new Vector3(0, MathF.Cos(slope), -MathF.Sin(slope));
        var topMiddle = new Vector3(10.5f, 1f, 9f - 1f / MathF.Tan(slope));
        Box(course, "Ramp", topMiddle - normal * 0.25f, new(3, 0.5f, rampLength), new(-15, 0, 0), Stone, Surface.Cobbles);
        for (int i = 0; i < 8; i++)
            Box(course, "Step " + i, new(14f, (i + 1) * 0.125f, 9f - (8 - i) * 0.5f + 0.25f), new(1.6f, (i + 1) * 0.25f, 0.5f), Vector3.Zero, Stone, Surface.Plain);

        // The balance beam lies on the climb layer.
        Box(course, "BeamRamp", BeamStart + new Vector3(0, 0.06f, -0.6f), new(0.5f, 0.12f, 1.2f), new(-6, 0, 0), Wood, Surface.Planks);
        var beam = Box(course, "BalanceBeam", BeamStart + new Vector3(0, 0.125f, 5f), new(0.3f, 0.25f, 10f), Vector3.Zero, Wood, Surface.Planks);
        beam.Layer = HeroCtrl.ClimbLayer;

        // A tank of water with stairs up to its rim.
        const float rim = 3.5f;
        Box(course, "PoolWallN", Pool + new Vector3(0, rim / 2, 4.25f), new(9f, rim, 0.5f), Vector3.Zero, Stone, Surface.Bricks);
        Box(course, "PoolWallS", Pool + new Vector3(0, rim / 2, -4.25f), new(9f, rim, 0.5f), Vector3.Zero, Stone, Surface.Bricks);
        Box(course, "PoolWallW", Pool + new Vector3(-4.25f, rim / 2, 0), new(0.5f, rim, 8f), Vector3.Zero, Stone, Surface.Bricks);
        Box(course, "PoolWallE", Pool + new Vector3(4.25f, rim / 2, 0), new(0.5f, rim, 8f), Vector3.Zero, Stone, Surface.Bricks);
        for (int i = 0; i < 14; i++)
            Box(course, "PoolStep " + i, Pool + new Vector3(4.5f + 7f - i * 0.5f - 0.25f, (i + 1) * 0.125f, 0), new(0.5f, (i + 1) * 0.25f, 1.6f), Vector3.Zero, Stone, Surface.Plain);
        var water = Box(course, HeroCtrl.WaterTriggerName, Pool + new Vector3(0, WaterTop / 2, 0), new(8f, WaterTop, 8f), Vector3.Zero, Vector3.Zero, Surface.Plain);
        water.GetComponent<BoxCollider>()!.IsTrigger = true;
        water.Layer = WaterLayer;
        var waterLook = water.GetComponent<MeshRenderer>()!;
        waterLook.SharedMaterial = new Material(new Color(0.2f, 0.45f, 0.7f, 0.55f), name: "water");
        waterLook.CastShadows = false;

        // A tower to fall from, with stairs up its west side.
        Box(course, "Tower", Tower + new Vector3(0, 3, 0), new(4, 6, 4), Vector3.Zero, Stone, Surface.Bricks, tiling: new(2, 3));
        for (int i = 0; i < 24; i++)
            Box(course, "TowerStep " + i, Tower + new Vector3(-2f - 12f + i * 0.5f + 0.25f, (i + 1) * 0.125f, 0), new(0.5f, (i + 1) * 0.25f, 1.4f), Vector3.Zero, Stone, Surface.Plain);

        // The climbing wall, north of the yard.
        var climbing = engine.CreateObject("Climbing", course).Transform;
        Box(climbing, "WallA", new(-18, 1.5f, ClimbFace + 0.5f), new(5, 3, 1), Vector3.Zero, Stone, Surface.Bricks);
        Hold(climbing, HeroCtrl.ClimbObjectTop, LedgeTop, 0, 5f, 0.15f, 0.3f);
        Box(climbing, "WallB", new(-11, 3f, ClimbFace + 0.5f), new(5, 6, 1), Vector3.Zero, Stone, Surface.Bricks);
        Hold(climbing, HeroCtrl.ClimbObject, LedgeLow, 0, 5f, 0.15f, 0.3f);
        Hold(climbing, HeroCtrl.ClimbObjectTop, LedgeHigh, 0, 5f, 0.15f, 0.3f);
        Hold(climbing, HeroCtrl.ClimbObject, LedgeCorner, -90, 1f, 0.15f, 0.3f);
        for (int i = -1; i <= 1; i += 2)
            Box(climbing, "BarPost", BarOverhang + new Vector3(i * 1.1f, -1.35f, 0.1f), new(0.2f, 2.7f, 0.2f), Vector3.Zero, Wood, Surface.Planks);
        Hold(climbing, HeroCtrl.ClimbObjectOh, BarOverhang, 0, 2f, 0.12f, 0.12f);
        Box(climbing, "Roof", BarTopOverhang + new Vector3(0, 0.15f, 1f), new(2.4f, 0.3f, 2f), Vector3.Zero, Wood, Surface.Planks);
        for (int i = -1; i <= 1; i += 2)
            Box(climbing, "RoofPost", BarTopOverhang + new Vector3(i * 1.05f, -1.35f, 1.85f), new(0.2f, 2.7f, 0.2f), Vector3.Zero, Wood, Surface.Planks);
        Hold(climbing, HeroCtrl.ClimbObjectTopOh, BarTopOverhang + new Vector3(0, 0.3f, 0), 0, 2.4f, 0.3f, 0.12f);
        Box(climbing, "WallD", new(-24, 3f, ClimbFace + 0.5f), new(4, 6, 1), Vector3.Zero, Stone, Surface.Bricks);
        Hold(climbing, HeroCtrl.ClimbWall, WallTop, 0, 4f, 3.3f, 0.2f);
        Box(climbing, "WallE", new(-30, 3f, ClimbFace + 0.5f), new(4, 6, 1), Vector3.Zero, Stone, Surface.Bricks);
        Hold(climbing, HeroCtrl.ClimbArea, AreaTop, 0, 2f, 2.5f, 0.2f);

        // Straw dummies behind the start.
        for (int i = -1; i <= 1; i++) Dummy(course, Dummies + new Vector3(i * 2.5f, 0, 0));

        var rules = engine.CreateObject("TrainingGround").AddComponent<TrainingGround>();
        rules.halfExtent = GroundHalfExtent;
        engine.CreateObject("DemoGUI").AddComponent<DemoGUI>();

        // The hero's own capsule and its ragdoll's bones never push each other; the bones (triggers that follow the
        // animation until the hero goes limp) neither meet each other nor the water, so none of those pairs is
        // tested for overlap at every step.
        var physics = engine.GetSystem<PhysicsWorld>();
        physics.IgnoreLayerCollision(HeroTemplate.HeroLayer, HeroCtrl.RagdollLayer);
        physics.IgnoreLayerCollision(HeroCtrl.RagdollLayer, HeroCtrl.RagdollLayer);
        physics.IgnoreLayerCollision(WaterLayer, HeroCtrl.RagdollLayer);
        var hero = engine.Instantiate(HeroTemplate.Template, Vector3.Zero, Quaternion.Identity);
        hero.GetComponent<HeroCamera>()!.cam = camera.Transform;
        rules.hero = hero.GetComponent<HeroCtrl>();
    }

    private static void Dummy(Transform parent, Vector3 at)
    {
        var post = Box(parent, "DummyPost", at + new Vector3(0, 0.8f, 0), new(0.16f, 1.6f, 0.16f), Vector3.Zero, Wood, Surface.Planks);
        Box(post.Transform.Parent!, "DummyBody", at + new Vector3(0, 1.2f, 0), new(0.5f, 0.7f, 0.3f), Vector3.Zero, Straw, Surface.Plain);
        Box(post.Transform.Parent!, "DummyArms", at + new Vector3(0, 1.4f, 0), new(1.2f, 0.12f, 0.12f), Vector3.Zero, Wood, Surface.Planks, solid: false);
        Box(post.Transform.Parent!, "DummyHead", at + new Vector3(0, 1.75f, 0), new(0.3f, 0.3f, 0.3f), Vector3.Zero, Cloth, Surface.Plain, solid: false);
    }

    private static readonly Vector3 HoldColour = new(0.78f, 0.55f, 0.25f);

    /// <summary>
    /// A hold on the climb layer, named for its kind: its origin on the grab line at the wall's surface, its x along
    /// the ledge scaled to the ledge's length (so the ledge spans x -0.5 to 0.5), its collider and its look reaching
    /// <paramref name="height"/> down and <paramref name="depth"/> into the wall.
    /// </summary>
    private static void Hold(Transform parent, string name, Vector3 position, float yaw, float length, float height, float depth)
    {
        var hold = parent.Engine.CreateObject(name, parent);
        hold.Layer = HeroCtrl.ClimbLayer;
        hold.Transform.LocalPosition = position;
        hold.Transform.LocalEulerAngles = new Vector3(0, yaw, 0);
        hold.Transform.LocalScale = new Vector3(length, 1, 1);
        var box = hold.AddComponent<BoxCollider>();
        box.Size = new Vector3(1, height, depth);
        box.Center = new Vector3(0, -height / 2, depth / 2);
        var look = Box(hold.Transform, name + "Look", new Vector3(0, -height / 2, depth / 2 - 0.02f), new Vector3(1, height, depth + 0.06f), Vector3.Zero,
            HoldColour, Surface.Planks, solid: false);
        look.Layer = HeroCtrl.ClimbLayer;
    }

    private static readonly OnceCache<(Vector3 Colour, Surface Surface, Vector2 Tiling), Material> Materials = new(key =>
    {
        var m = new Material(new Color(key.Colour.X, key.Colour.Y, key.Colour.Z), Surfaces.Get(key.Surface), name: "training");
        if (key.Tiling != Vector2.Zero) m.TextureScale = key.Tiling;
        return m;
    });

    private static GameObject Box(Transform parent, string name, Vector3 position, Vector3 size, Vector3 euler, Vector3 colour,
        Surface surface, Vector2 tiling = default, bool solid = true)
    {
        var obj = parent.Engine.CreateObject(name, parent);
        obj.Transform.LocalPosition = position;
        obj.Transform.LocalEulerAngles = euler;
        obj.Transform.LocalScale = size;
        var r = obj.AddComponent<MeshRenderer>();
        r.Primitive = PrimitiveType.Box;
        r.SharedMaterial = Materials[(colour, surface, tiling)];
        r.CastShadows = position.Y + size.Y / 2 > 0.05f;
        if (solid) obj.AddComponent<BoxCollider>().Size = Vector3.One;
        return obj;
    }
}
