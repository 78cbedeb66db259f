namespace Gatebreaker.Platform.Rendering;

/// <summary>
/// The surface detail the lit shader lays over every material of a <see cref="MaterialKind"/>, made once in code: a
/// seamless square of fractal value noise. Red is the fine relief (a height), green and blue its slope along x and y
/// (0.5 flat), for tilting the light; alpha is a broad, soft blotching for stains, weathering and roughness. The
/// shader samples it twice in world space (<see cref="FineScale"/>, <see cref="BroadScale"/>), at scales whose ratio is far
/// from a whole number and with an offset, so the sum of the two does not repeat within 30 m.
/// </summary>
public static class DetailNoise
{
    public const int Size = 256;

    /// <summary>Texture repeats per metre of the fine tap and of the broad one, and the broad tap's offset (in repeats).</summary>
    public const float FineScale = 0.26f, BroadScale = 0.0291f, BroadOffset = 0.37f;

    /// <summary>
    /// The grain the lit shader takes from the two taps at a point of a surface's plane (metres): the fine relief and the
    /// medium blotches of the fine tap and the broad blotches of the broad one, about 0 on average.
    /// </summary>
    public static float Grain(Color32 fine, Color32 broad) => (fine.R / 255f - 0.5f) * 0.4f + (fine.A / 255f - 0.5f) * 0.3f + (broad.A / 255f - 0.5f) * 1.0f;

    /// <summary>The texture read as the GPU reads it (bilinear, repeating) at texture coordinates (u, v).</summary>
    public static Color32 Sample(float u, float v)
    {
        var p = Texture.Pixels;
        float x = u * Size - 0.5f, y = v * Size - 0.5f;
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        Span<float> c = stackalloc float[4];
        for (int ch = 0; ch < 4; ch++)
        {
            float a = Channel(p[Wrap(y0) * Size + Wrap(x0)], ch), b = Channel(p[Wrap(y0) * Size + Wrap(x0 + 1)], ch);
            float d = Channel(p[Wrap(y0 + 1) * Size + Wrap(x0)], ch), e = Channel(p[Wrap(y0 + 1) * Size + Wrap(x0 + 1)], ch);
            c[ch] = (a + (b - a) * fx) * (1 - fy) + (d + (e - d) * fx) * fy;
        }
        return new Color32(Byte(c[0] / 255f), Byte(c[1] / 255f), Byte(c[2] / 255f), Byte(c[3] / 255f));
    }

    /// <summary>The grain at a point of a surface's plane (metres), as the shader makes it.</summary>
    public static float GrainAt(float x, float y)
        => Grain(Sample(x * FineScale, y * FineScale), Sample(x * BroadScale + BroadOffset, y * BroadScale + BroadOffset * 1.9f));

    private static int Wrap(int i) => ((i % Size) + Size) % Size;

    private static float Channel(Color32 c, int ch) => ch switch { 0 => c.R, 1 => c.G, 2 => c.B, _ => c.A };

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
                broad[y * Size + x] = Fractal(x, y, 32, 4, 97u);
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
