using Gatebreaker.Platform;
using Gatebreaker.Platform.Rendering;

namespace Gatebreaker.Game.Content.Levels;

public enum Surface { Plain, Bricks, Cobbles, Grass, Shingles, Planks }

/// <summary>
/// Grey-scale surface patterns made in code; the block's colour tints them. Each is made once per process
/// and shared, 128 pixels square, tiling seamlessly.
/// </summary>
public static class Surfaces
{
    private const int Size = 128;
    private static readonly OnceCache<Surface, Texture2D> Cache = new(Make);

    public static Texture2D? Get(Surface surface)
    {
        if (surface == Surface.Plain) return null;
        return Cache[surface];
    }

    private static Texture2D Make(Surface s) => Texture2D.Pattern(Size, Size, s switch
    {
        Surface.Bricks => Bricks,
        Surface.Cobbles => Cobbles,
        Surface.Grass => Grass,
        Surface.Shingles => Shingles,
        _ => Planks,
    }, s.ToString().ToLowerInvariant());

    // Courses 16 px high, bricks 32 px long, every other course shifted by half a brick.
    private static Color32 Bricks(int x, int y)
    {
        int course = y / 16;
        int shifted = (x + (course % 2) * 16) % Size;
        bool mortar = y % 16 < 2 || shifted % 32 < 2;
        if (mortar) return Grey(0.62f);
        float brick = 0.84f + 0.16f * Hash(shifted / 32, course);
        return Grey(brick - 0.05f * Hash(x, y));
    }

    // Square setts with rounded shading toward their edges.
    private static Color32 Cobbles(int x, int y)
    {
        int cx = x / 16, cy = y / 16;
        float u = (x % 16 - 7.5f) / 8f, v = (y % 16 - 7.5f) / 8f;
        float edge = MathF.Max(MathF.Abs(u), MathF.Abs(v));
        if (edge > 0.86f) return Grey(0.6f);
        float stone = 0.8f + 0.2f * Hash(cx, cy) - 0.12f * edge * edge;
        return Grey(stone - 0.04f * Hash(x, y));
    }

    private static Color32 Grass(int x, int y)
        => Grey(0.82f + 0.12f * Hash(x / 2, y / 2) + 0.06f * Hash(x, y * 3));

    // Overlapping rows of roof tiles, darker at each row's lower lip.
    private static Color32 Shingles(int x, int y)
    {
        int row = y / 12;
        int shifted = (x + (row % 2) * 8) % Size;
        float lip = (y % 12) / 12f;
        bool gap = shifted % 16 < 1;
        return Grey(gap ? 0.55f : 0.7f + 0.25f * lip + 0.08f * Hash(shifted / 16, row));
    }

    private static Color32 Planks(int x, int y)
    {
        int plank = x / 21;
        bool seam = x % 21 < 1;
        float grain = 0.06f * MathF.Sin(y * 0.35f + plank * 2.1f + 3f * Hash(plank, 7));
        return Grey(seam ? 0.55f : 0.82f + 0.1f * Hash(plank, 3) + grain);
    }

    private static Color32 Grey(float v)
    {
        byte b = (byte)Math.Clamp((int)(v * 255f), 0, 255);
        return new Color32(b, b, b);
    }

    /// <summary>A repeatable value in [0, 1) for a cell.</summary>
    private static float Hash(int a, int b)
    {
        uint h = (uint)(a * 374761393 + b * 668265263);
        h = (h ^ (h >> 13)) * 1274126177u;
        return ((h ^ (h >> 16)) & 0xFFFF) / 65536f;
    }
}
