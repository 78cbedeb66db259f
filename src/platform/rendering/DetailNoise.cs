namespace Gatebreaker.Platform.Rendering;

/// <summary>
/// The surface detail the lit shader lays over every material of a <see cref="MaterialKind"/>, made once in code: a
/// seamless square of fractal value noise. Red is the fine relief (a height), green and blue its slope along x and y
/// (0.5 flat), for tilting the light; alpha is a broad, soft blotching for stains, weathering and roughness. The
/// shader samples it twice in world space, at scales whose ratio is far from a whole number and with an offset, so
/// the sum of the two does not repeat across a wall.
/// </summary>
public static class DetailNoise
{
    public const int Size = 128;

    private static readonly Lazy<Texture2D> _texture = new(Make);

    public static Texture2D Texture => _texture.Value;

    private static Texture2D Make()
    {
        var t = new Texture2D(Size, Size, "surface detail");
        var fine = new float[Size * Size];
        var broad = new float[Size * Size];
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                fine[y * Size + x] = Fractal(x, y, 8, 4, 11u);
                broad[y * Size + x] = Fractal(x, y, 32, 3, 97u);
            }
        Stretch(fine);
        Stretch(broad);
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                float h = fine[y * Size + x];
                // Central differences across the seam, so the slope tiles like the height.
                float dx = fine[y * Size + (x + 1) % Size] - fine[y * Size + (x + Size - 1) % Size];
                float dy = fine[((y + 1) % Size) * Size + x] - fine[((y + Size - 1) % Size) * Size + x];
                t.Pixels[y * Size + x] = new Color32(Byte(h), Byte(0.5f + dx * 2f), Byte(0.5f + dy * 2f), Byte(broad[y * Size + x]));
            }
        t.Apply();
        return t;
    }

    /// <summary>Octaves of smooth value noise, the first with cells of <paramref name="cell"/> pixels, each half the last; tiles over <see cref="Size"/>.</summary>
    public static float Fractal(int x, int y, int cell, int octaves, uint seed)
    {
        float sum = 0, weight = 0, amp = 1;
        for (int o = 0; o < octaves && cell >= 1; o++, cell /= 2, amp *= 0.55f)
        {
            sum += amp * Value(x, y, cell, seed + (uint)o * 131u);
            weight += amp;
        }
        return sum / weight;
    }

    private static float Value(int x, int y, int cell, uint seed)
    {
        int cells = Size / cell;
        int cx = x / cell, cy = y / cell;
        float fx = Smooth((x % cell) / (float)cell), fy = Smooth((y % cell) / (float)cell);
        float a = Hash(cx % cells, cy % cells, seed), b = Hash((cx + 1) % cells, cy % cells, seed);
        float c = Hash(cx % cells, (cy + 1) % cells, seed), d = Hash((cx + 1) % cells, (cy + 1) % cells, seed);
        return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
    }

    private static float Smooth(float t) => t * t * (3 - 2 * t);

    private static float Hash(int a, int b, uint seed)
    {
        uint h = (uint)a * 374761393u + (uint)b * 668265263u + seed * 2246822519u;
        h = (h ^ (h >> 13)) * 1274126177u;
        return ((h ^ (h >> 16)) & 0xFFFF) / 65535f;
    }

    /// <summary>Spreads the values over 0 to 1, so every kind's strength means the same.</summary>
    private static void Stretch(float[] v)
    {
        float lo = float.MaxValue, hi = float.MinValue;
        foreach (float f in v) { lo = MathF.Min(lo, f); hi = MathF.Max(hi, f); }
        float span = MathF.Max(hi - lo, 1e-6f);
        for (int i = 0; i < v.Length; i++) v[i] = (v[i] - lo) / span;
    }

    private static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
