using System.Numerics;
using Gatebreaker.Platform;
using Gatebreaker.Platform.Combat;
using Gatebreaker.Platform.Rendering;
using Gatebreaker.Platform.UI;

namespace Gatebreaker.Game.Combat;

/// <summary>
/// Makes a level's on-screen controls fight: the movement stick (found by <see cref="StickName"/>) moves the hero
/// and gets its running and attacking indicators and its camera message; the round buttons named as the fighting
/// bindings' on-screen names ("Attack", "StrongAttack", "Block", "TR" shuriken, "Dodge") report to those bindings;
/// a roll and a lock-on button join the fight buttons' group when it has none. Also the lock-on marker's template and canvas.
/// <see cref="Build"/> makes a whole set from nothing for a scene without a HUD layout (and for the benchmarks).
/// </summary>
public static class FightControls
{
    public const string StickName = "MoveStick";
    public const string FightButtonsName = "FightButtons";
    public const string Attack = "Attack", Strong = "StrongAttack", Block = "Block", Shuriken = "TR", Dodge = "Dodge", LockOn = "LockOn", Sheathe = "Sheathe";

    private static readonly Color Gold = new(0.93f, 0.76f, 0.36f);
    private static readonly Color Cream = new(0.97f, 0.93f, 0.84f);
    private static readonly Lazy<Sprite> _round = new(() => Sprite.RoundedRect(48, new Color(0.16f, 0.12f, 0.1f, 0.8f), Gold, 3, "control-round"));
    private static readonly Lazy<Sprite> _marker = new(() => Sprite.Create(Texture2D.Pattern(32, 32, Chevron, "lock-on"), "lock-on"));

    private static Sprite Round => _round.Value;
    private static Sprite MarkerSprite => _marker.Value;

    /// <summary>The marker the camera spawns over the locked-on foe's head (a UI image): a gold chevron pointing down at it.</summary>
    public static readonly Template LockOnSprite = new(ThirdPersonCamera.LockOnMarkerTemplate, root =>
    {
        var rect = root.AddComponent<RectTransform>();
        rect.SizeDelta = new Vector2(56, 56);
        var image = root.AddComponent<Image>();
        image.Sprite = MarkerSprite;
        image.Color = Gold;
        image.RaycastTarget = false;
    });

    // A downward chevron: two strokes meeting at the bottom centre.
    private static Color32 Chevron(int x, int y)
    {
        float fx = MathF.Abs(x - 15.5f), fy = y;
        bool stroke = MathF.Abs(fy - (6 + fx * 1.1f)) < 3.2f && fy < 26;
        return stroke ? new Color32(255, 255, 255, 255) : new Color32(0, 0, 0, 0);
    }

    /// <summary>
    /// Gives the follow camera a lock-on marker when it has none, and a canvas of its own for it, and wires the controls found under
    /// <paramref name="controls"/> (searched by name, inactive ones included).
    /// </summary>
    public static void Equip(Engine engine, GameplayCamera camera, IReadOnlyList<GameObject> controls)
    {
        camera.lockOnSprite ??= LockOnSprite;
        camera.markerParent = UiBuilder.CreateCanvas(engine, "LockOnCanvas", sortOrder: -1).Transform;
        foreach (var root in controls)
        {
            if (Find(root.Transform, StickName)?.GameObject.GetComponent<TouchStick>() is { } stick) EquipStick(stick, camera);
            foreach (var name in new[] { Attack, Strong, Block, Shuriken, Dodge, Sheathe })
                if (Find(root.Transform, name)?.GameObject.GetComponent<Button>() is { } b && b.GetComponent<OnScreenButton>() is null)
                    Report(b, name);
            if (Find(root.Transform, FightButtonsName) is { } group)
            {
                if (Find(group, Dodge) is null) Report(RoundButton(group, Dodge, "ROLL", 110, new Vector2(-240, -10)), Dodge);
                if (Find(group, LockOn) is null) Report(RoundButton(group, LockOn, "LOCK", 96, new Vector2(-200, 150)), LockOn);
            }
        }
    }

    /// <summary>A whole set of controls on a canvas of its own; returns its root.</summary>
    public static GameObject Build(Engine engine, GameplayCamera camera)
    {
        var canvas = UiBuilder.CreateCanvas(engine, "FightControls", sortOrder: 5);
        var stick = UiBuilder.CreateStick(canvas.Transform, StickName, 250, new Vector2(210, 210), UiBuilder.BottomLeft);
        stick.Sprite = Round;
        var group = UiBuilder.CreateRect(canvas.Transform, FightButtonsName, new Vector2(520, 420), new Vector2(-290, 240), UiBuilder.BottomRight).Transform;
        RoundButton(group, Attack, "HIT", 170, new Vector2(110, -90));
        RoundButton(group, Strong, "SMASH", 130, new Vector2(-90, -130));
        RoundButton(group, Block, "BLOCK", 120, new Vector2(150, 100));
        RoundButton(group, Shuriken, "STAR", 120, new Vector2(-60, 60));
        RoundButton(group, Sheathe, "SHEATHE", 84, new Vector2(10, 180));
        Equip(engine, camera, [canvas.GameObject]);
        return canvas.GameObject;
    }

    private static void EquipStick(TouchStick stick, GameplayCamera camera)
    {
        if (stick.GetComponent<OnScreenStick>() is not null) return;
        var rect = stick.GameObject.GetComponent<RectTransform>()!;
        var joystick = stick.GameObject.AddComponent<MovementJoystick>();
        joystick.stick = stick;
        joystick.tpCamera = camera.GameObject;
        // The two indicators sit over the stick (and hide with it): "FIGHT" at rest, "RUN" while it is dragged.
        var at = new Vector2(0, rect.SizeDelta.Y * 0.5f + 36);
        joystick.running = Indicator(stick.Transform, "running", "RUN", at);
        joystick.attacking = Indicator(stick.Transform, "attacking", "FIGHT", at);
    }

    private static GameObject Indicator(Transform parent, string name, string value, Vector2 position)
    {
        var t = UiBuilder.CreateText(parent, name, value, 30, new Vector2(260, 44), position, alignment: TextAnchor.MiddleCenter, color: Gold);
        t.Style = FontStyle.Bold;
        t.Outline = true;
        return t.GameObject;
    }

    private static Button RoundButton(Transform parent, string name, string label, float size, Vector2 position)
    {
        var b = UiBuilder.CreateButton(parent, name, label, new Vector2(size, size), position, sprite: Round, fontSize: size * 0.24f);
        b.NormalTint = new Color(0.85f, 0.85f, 0.85f, 0.9f);
        b.HighlightedTint = Color.White;
        b.PressedTint = new Color(1f, 0.8f, 0.5f);
        var text = b.Transform.Find("Text")!.GameObject.GetComponent<Text>()!;
        text.Color = Cream;
        text.Style = FontStyle.Bold;
        return b;
    }

    private static Button Report(Button b, string name)
    {
        var on = b.GameObject.AddComponent<OnScreenButton>();
        on.buttonName = name;
        on.button = b;
        return b;
    }

    private static Transform? Find(Transform t, string name) => t.GameObject.Name == name ? t : t.FindDescendant(name);
}
