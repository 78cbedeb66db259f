/*
 * Builds the level's collectable items as cached templates, and its checkpoint markers as live
 * objects. A request for an item goes through a cache keyed by kind and item id; on a miss a
 * template is made around the build step, which gives the root a collider, the controller, the
 * glow, the model and the pick-up animation. The clip finds the model by its object name, so the
 * two must keep sharing one constant. Checkpoints bypass the cache and are assembled directly in
 * the engine passed in.
 */
using System.Numerics;
using Gatebreaker.Game.Level;
using Gatebreaker.Platform;
using Gatebreaker.Platform.Animation;
using Gatebreaker.Platform.Physics;
using Gatebreaker.Platform.Rendering;

namespace Gatebreaker.Game.Content.Levels;

/// <summary>
/// The collectable items and the checkpoint marker. An item is a solid little object (the hero bumps into it)
/// whose first child is its collected effect, a golden glow switched off until the pick-up, and whose second child
/// is the model that the "Activate" clip lifts, spins and shrinks away. Templates are made once and shared.
/// </summary>
public static class Pickups
{
    public const string EffectName = "CollectedEffect";
    public const string ModelName = "Model";

    /// <summary>
    /// The id is part of the key because Build writes it into the controller: the archive's two
    /// scrolls, ids 0 and 1, need separate templates though both are named "Scroll".
    /// </summary>
    private static readonly OnceCache<(ItemKind Kind, int ItemId), Template> Templates =
        new(key => new Template(key.Kind.ToString(), root => Build(root, key.Kind, key.ItemId)));
    /// <summary>
    /// Key times are fractions of the two-second clip, so the 1.2 lift at 0.5 is reached after one
    /// second. The key at 180 degrees separates 0 and 360, which are the same orientation. The
    /// scale ends at 0.01, so it never reaches zero.
    /// </summary>
    private static readonly Lazy<AnimationClip> _activate = new(() => new AnimationClip(ItemController.ActivateClip, 2f, loop: false)
        .Move(ModelName, (0f, Vector3.Zero), (0.5f, new Vector3(0, 1.2f, 0)), (1f, new Vector3(0, 1.8f, 0)))
        .Rotate(ModelName, (0f, Vector3.Zero), (0.5f, new Vector3(0, 180, 0)), (1f, new Vector3(0, 360, 0)))
        .Scale(ModelName, (0f, Vector3.One), (0.6f, new Vector3(1.2f)), (1f, new Vector3(0.01f))));

    /// <summary>The template of an item that counts as item <paramref name="itemId"/> of its level.</summary>
    public static Template Item(ItemKind kind, int itemId) => Templates[(kind, itemId)];

    /// <summary>Lift, half a turn and shrink to nothing over the two seconds before the item goes.</summary>
    public static AnimationClip ActivateClip => _activate.Value;

    private static void Build(GameObject root, ItemKind kind, int itemId)
    {
        var box = root.AddComponent<BoxCollider>();
        var item = root.AddComponent<ItemController>();
        item.itemID = itemId;

        // Created before the model so that it stays the first child; swapping the two blocks would
        // change the child order.
        var effect = root.Engine.CreateObject(EffectName, root.Transform);
        effect.Transform.LocalPosition = new Vector3(0, 0.6f, 0);
        effect.Transform.LocalScale = new Vector3(1.3f, 1.6f, 1.3f);
        var glow = effect.AddComponent<MeshRenderer>();
        glow.Primitive = PrimitiveType.Sphere;
        glow.SharedMaterial = new Material(new Color(1f, 0.86f, 0.35f, 0.55f), name: "glow") { Unlit = true };
        glow.CastShadows = false;
        effect.SetActive(false);

        var model = root.Engine.CreateObject(ModelName, root.Transform);
        // Each case sizes the collider on the root, so it stays put while the clip moves the
        // model. Kinds without a case of their own get the key's shape and box.
        switch (kind)
        {
            case ItemKind.Chest:
                box.Size = new Vector3(1.1f, 0.8f, 0.75f);
                box.Center = new Vector3(0, 0.4f, 0);
                Part(model, PrimitiveType.Box, new Vector3(0, 0.3f, 0), new Vector3(1f, 0.6f, 0.66f), new Color(0.48f, 0.3f, 0.15f));
                // Turned 90 degrees about z, the cylinder lies along x as a rounded lid; its
                // centre at 0.62 is just above the body's top at 0.6, so about half of it shows.
                Part(model, PrimitiveType.Cylinder, new Vector3(0, 0.62f, 0), new Vector3(0.66f, 1f, 0.66f), new Color(0.55f, 0.35f, 0.18f), new Vector3(0, 0, 90));
                Part(model, PrimitiveType.Box, new Vector3(0, 0.45f, 0.34f), new Vector3(0.16f, 0.2f, 0.04f), new Color(0.95f, 0.78f, 0.3f));
                break;
            case ItemKind.Scroll:
                box.Size = new Vector3(0.9f, 0.5f, 0.5f);
                box.Center = new Vector3(0, 0.25f, 0);
                Part(model, PrimitiveType.Cylinder, new Vector3(0, 0.3f, 0), new Vector3(0.28f, 0.7f, 0.28f), new Color(0.93f, 0.87f, 0.7f), new Vector3(0, 0, 90));
                Part(model, PrimitiveType.Box, new Vector3(0, 0.3f, 0), new Vector3(0.12f, 0.32f, 0.32f), new Color(0.7f, 0.12f, 0.1f));
                break;
            default:
                box.Size = new Vector3(0.7f, 0.5f, 0.4f);
                box.Center = new Vector3(0, 0.3f, 0);
                Part(model, PrimitiveType.Cylinder, new Vector3(-0.18f, 0.35f, 0), new Vector3(0.3f, 0.06f, 0.3f), new Color(0.95f, 0.78f, 0.3f), new Vector3(90, 0, 0));
                Part(model, PrimitiveType.Box, new Vector3(0.12f, 0.35f, 0), new Vector3(0.45f, 0.07f, 0.07f), new Color(0.95f, 0.78f, 0.3f));
                Part(model, PrimitiveType.Box, new Vector3(0.3f, 0.29f, 0), new Vector3(0.07f, 0.12f, 0.07f), new Color(0.95f, 0.78f, 0.3f));
                break;
        }

        // Sits on the root because the clip addresses the model as a named child; with automatic
        // play off, the clip waits until it is started.
        var anim = root.AddComponent<LegacyAnimation>();
        anim.PlayAutomatically = false;
        anim.AddClip(ActivateClip);
    }

    private static void Part(GameObject model, PrimitiveType shape, Vector3 position, Vector3 size, Color colour, Vector3 euler = default)
    {
        var part = model.Engine.CreateObject(shape.ToString(), model.Transform);
        part.Transform.LocalPosition = position;
        part.Transform.LocalEulerAngles = euler;
        // Dividing by the primitive's own dimensions makes size the finished measure, taken before
        // rotation: the scroll's 0.7 is its height along y, which the 90 degree turn lays along x.
        part.Transform.LocalScale = size / Primitives.Size(shape);
        var r = part.AddComponent<MeshRenderer>();
        r.Primitive = shape;
        r.SharedMaterial = new Material(colour, name: "item");
    }

    /// <summary>A checkpoint: a banner on a pole standing in a trigger ring.</summary>
    public static GameObject Checkpoint(Engine engine, Vector3 position, Transform? parent = null)
    {
        var root = engine.CreateObject("CheckPoint", parent);
        // Sets the world position, so a parent's offset does not shift the marker.
        root.Transform.Position = position;
        var zone = root.AddComponent<SphereCollider>();
        zone.IsTrigger = true;
        // With its centre 1 up, the ball spans heights -0.2 to 2.2 and is only about 0.66 in
        // radius at ground level.
        zone.Radius = 1.2f;
        zone.Center = new Vector3(0, 1f, 0);
        root.AddComponent<CheckPointCollection>();
        var pole = engine.CreateObject("Pole", root.Transform);
        pole.Transform.LocalPosition = new Vector3(0, 1.2f, 0);
        pole.Transform.LocalScale = new Vector3(0.08f, 2.4f, 0.08f) / Primitives.Size(PrimitiveType.Cylinder);
        var pr = pole.AddComponent<MeshRenderer>();
        pr.Primitive = PrimitiveType.Cylinder;
        pr.SharedMaterial = new Material(new Color(0.35f, 0.24f, 0.14f), name: "pole");
        var flag = engine.CreateObject("Banner", root.Transform);
        // The banner runs from 0.03 to 0.69 in x, so its inner edge overlaps the pole's 0.04
        // radius and no gap shows.
        flag.Transform.LocalPosition = new Vector3(0.36f, 2.05f, 0);
        flag.Transform.LocalScale = new Vector3(0.66f, 0.5f, 0.03f);
        var fr = flag.AddComponent<MeshRenderer>();
        fr.Primitive = PrimitiveType.Box;
        fr.SharedMaterial = new Material(new Color(0.75f, 0.16f, 0.12f), name: "banner");
        return root;
    }
}
