using System.Numerics;
using Gatebreaker.Game.Content.Levels;
using Gatebreaker.Platform;
using Gatebreaker.Platform.Effects;
using Gatebreaker.Platform.Rendering;

namespace Gatebreaker.Game.Content.Scenes;

/// <summary>
/// The living pieces of a level: a glowing block becomes a fire of its size (a torch's flame, a brazier's) that
/// flickers and throws embers, and a hanging block a banner of cloth hung from the middle of its top edge that
/// stirs in the wind and never swings into the wall behind it. The look of each is here; what a fire and a cloth
/// do is the engine's.
/// </summary>
public static class LevelFixtures
{
    /// <summary>Level winds (m/s): a breeze over the walls by day, a draught indoors.</summary>
    public static readonly Vector3 OutdoorWind = new(2.2f, 0, 1.1f), IndoorWind = new(0.5f, 0, 0.3f);

    /// <summary>How far a torch's and a brazier's light reach (m).</summary>
    public const float TorchReach = 6f, BrazierReach = 9f;

    public static Fire Fire(Transform parent, Block b)
    {
        var obj = parent.Engine.CreateObject("Fire", parent);
        // The block stands for the whole flame: its foot is the block's bottom.
        obj.Transform.Position = parent.TransformPoint(b.Position - new Vector3(0, b.Size.Y / 2, 0));
        var fire = obj.AddComponent<Fire>();
        bool brazier = b.Size.X > 0.5f;
        fire.height = b.Size.Y * 1.1f;
        fire.width = b.Size.X * (brazier ? 0.95f : 0.9f);
        fire.outerColor = new Color(b.Colour.X, b.Colour.Y * 0.78f, b.Colour.Z * 0.5f, 0.88f);
        fire.embersPerSecond = brazier ? 6f : 2.5f;
        fire.emberCount = brazier ? 10 : 5;
        // Its light, a little above the flame's foot, flickers with it.
        var glow = parent.Engine.CreateObject("Fire Light", obj.Transform);
        glow.Transform.LocalPosition = new Vector3(0, b.Size.Y * 0.7f, 0);
        var light = glow.AddComponent<Light>();
        light.Type = LightType.Point;
        light.Color = new Color(1f, 0.62f, 0.3f);
        light.Range = brazier ? BrazierReach : TorchReach;
        fire.light = light;
        fire.lightIntensity = brazier ? 1.7f : 1.2f;
        fire.Build();
        return fire;
    }

    public static Cloth Banner(Transform parent, Block b)
    {
        var obj = parent.Engine.CreateObject("Banner", parent);
        var top = b.Position + new Vector3(0, b.Size.Y / 2, 0);
        obj.Transform.Position = parent.TransformPoint(top);
        obj.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, b.Yaw * MathF.PI / 180f);
        var cloth = obj.AddComponent<Cloth>();
        cloth.anchor = obj.Transform;
        cloth.width = b.Size.X;
        cloth.length = b.Size.Y;
        // A banner has no body to keep out of: a coarse sheet, relaxed less, looks the same at a fraction of the work.
        cloth.columns = 4;
        cloth.rows = Math.Clamp((int)MathF.Round(b.Size.Y / 0.6f) + 1, 5, 8);
        cloth.iterations = 2;
        cloth.hang = new Vector3(0, -1, -0.04f);
        cloth.wallBehind = true;
        cloth.windResponse = 0.7f;
        cloth.damping = 0.96f;
        cloth.material = new Material(Color.White, name: "banner");
        cloth.rowColors = Rows(b.Colour, cloth.rows);
        cloth.Build();
        return cloth;
    }

    /// <summary>The banner's colour, a gold band a third of the way down and a gold hem.</summary>
    private static Color32[] Rows(Vector3 colour, int rows)
    {
        var main = new Color32((byte)(colour.X * 255), (byte)(colour.Y * 255), (byte)(colour.Z * 255), 255);
        var gold = new Color32((byte)(CastleKit.Gold.X * 255), (byte)(CastleKit.Gold.Y * 255), (byte)(CastleKit.Gold.Z * 255), 255);
        var r = new Color32[rows];
        for (int i = 0; i < rows; i++) r[i] = main;
        r[Math.Max(1, rows / 3)] = gold;
        r[rows - 1] = gold;
        return r;
    }
}
