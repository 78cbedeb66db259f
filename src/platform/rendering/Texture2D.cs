namespace Gatebreaker.Platform.Rendering;

public enum FilterMode { Point, Bilinear }

public enum TextureWrap { Repeat, Clamp }

public enum GradientDirection { TopToBottom, LeftToRight }

/// <summary>
/// A picture made in code: <see cref="Width"/> × <see cref="Height"/> pixels, row after row from the top
/// (pixel (x, y) is <c>Pixels[y * Width + x]</c>, y = 0 the top row, as in image files). Texture coordinates
/// follow the same rows: (0, 0) is the top-left corner, (1, 1) the bottom-right.
/// <para>The desktop uploads the pixels once and again whenever <see cref="Version"/> has changed; call
/// <see cref="Apply"/> after writing pixels. A texture filled by a render request (<see cref="IsRenderTarget"/>)
/// is drawn by the desktop from its own render; headless it keeps its placeholder pixels.</para>
/// </summary>
public sealed class Texture2D
{
    public Texture2D(int width, int height, string name = "texture")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"A texture needs a positive size, got {width} x {height}.");
        if ((long)width * height > 16_777_216) throw new ArgumentOutOfRangeException(nameof(width), $"A texture of {width} x {height} is too large.");
        Width = width;
        Height = height;
        Name = name;
        Pixels = new Color32[width * height];
    }

    public string Name { get; set; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>Row-major from the top; write, then <see cref="Apply"/>.</summary>
    public Color32[] Pixels { get; }

    public FilterMode Filter { get; set; } = FilterMode.Bilinear;
    public TextureWrap Wrap { get; set; } = TextureWrap.Repeat;

    /// <summary>Counts <see cref="Apply"/> calls; the desktop re-uploads when it differs from what it holds.</summary>
    public int Version { get; private set; } = 1;

    /// <summary>Set for the target of a render request: the desktop draws its own render of it.</summary>
    public bool IsRenderTarget { get; internal set; }

    /// <summary>The request whose render this texture shows, if any.</summary>
    public TextureRenderRequest? RenderRequest { get; internal set; }

    public Color32 GetPixel(int x, int y) => Pixels[Index(x, y)];

    public void SetPixel(int x, int y, Color32 c) => Pixels[Index(x, y)] = c;

    public void Fill(Color32 c) => Array.Fill(Pixels, c);

    /// <summary>Marks the pixels as changed so the desktop uploads them again.</summary>
    public void Apply() => Version++;

    private int Index(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
            throw new ArgumentOutOfRangeException(nameof(x), $"Pixel ({x}, {y}) lies outside '{Name}' ({Width} x {Height}).");
        return y * Width + x;
    }

    // ----- textures made in code -----

    public static Texture2D Solid(int width, int height, Color color, string name = "solid")
    {
        var t = new Texture2D(width, height, name);
        t.Fill(color.ToColor32());
        return t;
    }

    /// <summary>A two-colour gradient: <paramref name="from"/> at the top (or left) edge, <paramref name="to"/> at the other.</summary>
    public static Texture2D Gradient(int width, int height, Color from, Color to, GradientDirection direction = GradientDirection.TopToBottom, string name = "gradient")
    {
        var t = new Texture2D(width, height, name);
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                float k = direction == GradientDirection.TopToBottom
                    ? (height == 1 ? 0 : y / (float)(height - 1))
                    : (width == 1 ? 0 : x / (float)(width - 1));
                t.Pixels[y * width + x] = Color.Lerp(from, to, k).ToColor32();
            }
        return t;
    }

    /// <summary>A checkerboard of square cells, <paramref name="a"/> in the top-left cell.</summary>
    public static Texture2D Checker(int width, int height, Color a, Color b, int cell, string name = "checker")
    {
        if (cell <= 0) throw new ArgumentOutOfRangeException(nameof(cell), cell, "A checker cell must be at least one pixel.");
        var ca = a.ToColor32();
        var cb = b.ToColor32();
        return Pattern(width, height, (x, y) => ((x / cell + y / cell) & 1) == 0 ? ca : cb, name);
    }

    /// <summary>Stripes of <paramref name="stripe"/> pixels, alternating <paramref name="a"/> and <paramref name="b"/>, vertical or horizontal.</summary>
    public static Texture2D Stripes(int width, int height, Color a, Color b, int stripe, bool vertical = true, string name = "stripes")
    {
        if (stripe <= 0) throw new ArgumentOutOfRangeException(nameof(stripe), stripe, "A stripe must be at least one pixel.");
        var ca = a.ToColor32();
        var cb = b.ToColor32();
        return Pattern(width, height, (x, y) => (((vertical ? x : y) / stripe) & 1) == 0 ? ca : cb, name);
    }

    /// <summary>Any pattern: <paramref name="pixel"/> gives the colour of pixel (x, y), y from the top.</summary>
    public static Texture2D Pattern(int width, int height, Func<int, int, Color32> pixel, string name = "pattern")
    {
        ArgumentNullException.ThrowIfNull(pixel);
        var t = new Texture2D(width, height, name);
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
                t.Pixels[y * width + x] = pixel(x, y);
        return t;
    }

    public override string ToString() => $"{Name} ({Width} x {Height})";
}
