using Gatebreaker.Platform;
using Raylib_cs;

namespace Gatebreaker.Desktop.Rendering;

/// <summary>
/// One face rasterised at one pixel size, with a direct table from character to glyph so that laying out text
/// costs no search and no allocation.
/// </summary>
public sealed class FontFace
{
    public const int TableSize = 0x2200;

    /// <summary>A face with given advances and no glyph images: for laying out text in tests.</summary>
    internal FontFace(int size, Func<char, float> advance)
    {
        Size = size;
        GlyphIndex = new short[TableSize];
        Advance = new float[TableSize];
        for (int c = 32; c < 256; c++) { GlyphIndex[c] = (short)c; Advance[c] = advance((char)c); }
        Fallback = '?';
        LineHeight = MathF.Ceiling(size * 1.2f);
    }

    internal FontFace(Font font, int size)
    {
        Font = font;
        Size = size;
        GlyphIndex = new short[TableSize];
        Advance = new float[TableSize];
        Array.Fill(GlyphIndex, (short)-1);
        unsafe
        {
            for (int i = 0; i < font.GlyphCount; i++)
            {
                int cp = font.Glyphs[i].Value;
                if ((uint)cp >= TableSize) continue;
                GlyphIndex[cp] = (short)i;
                int adv = font.Glyphs[i].AdvanceX;
                Advance[cp] = adv != 0 ? adv : font.Recs[i].Width;
            }
        }
        int q = Lookup('?');
        Fallback = q >= 0 ? '?' : ' ';
        LineHeight = MathF.Ceiling(size * 1.2f);
    }

    public Font Font { get; }

    /// <summary>The pixel size this face was rasterised at.</summary>
    public int Size { get; }

    public float LineHeight { get; }

    /// <summary>Glyph index by character, −1 where the face has none.</summary>
    public short[] GlyphIndex { get; }

    public float[] Advance { get; }

    /// <summary>The character drawn for one the face lacks.</summary>
    public char Fallback { get; }

    public int Lookup(char c) => c < TableSize ? GlyphIndex[c] : -1;

    /// <summary>The character to draw for <paramref name="c"/>: itself, or the fallback.</summary>
    public char Drawable(char c) => Lookup(c) >= 0 ? c : Fallback;

    public float AdvanceOf(char c) => Advance[Drawable(c)];
}

/// <summary>
/// The game's text faces, rasterised by Raylib at each pixel size the UI asks for, so text is always drawn at
/// its native size (never a scaled bitmap). The faces are DejaVu Sans and DejaVu Sans Bold from Debian's
/// fonts-dejavu-core; when the files are not found, Raylib's built-in pixel font stands in (with one warning).
/// </summary>
public sealed class FontCache : IDisposable
{
    /// <summary>Folders that hold DejaVu on Debian, Ubuntu, Fedora and Arch; GATEBREAKER_FONT_DIR comes first.</summary>
    public static readonly string[] SearchFolders =
    [
        "/usr/share/fonts/truetype/dejavu",
        "/usr/share/fonts/dejavu",
        "/usr/share/fonts/TTF",
        "/usr/share/fonts/dejavu-sans-fonts",
        "C:/Windows/Fonts",
    ];

    public const int MinSize = 6, MaxSize = 200;

    private readonly FontFace?[] _regular = new FontFace?[MaxSize + 1];
    private readonly FontFace?[] _bold = new FontFace?[MaxSize + 1];
    private readonly FontFace?[] _regularOutlined = new FontFace?[MaxSize + 1];
    private readonly FontFace?[] _boldOutlined = new FontFace?[MaxSize + 1];
    private readonly int[] _codepoints;
    private readonly string? _regularPath, _boldPath;
    private FontFace? _builtIn;

    public FontCache(Log log)
    {
        var folders = new List<string>();
        var env = Environment.GetEnvironmentVariable("GATEBREAKER_FONT_DIR");
        if (!string.IsNullOrWhiteSpace(env)) folders.Add(env);
        folders.AddRange(SearchFolders);
        _regularPath = Find(folders, "DejaVuSans.ttf");
        _boldPath = Find(folders, "DejaVuSans-Bold.ttf") ?? _regularPath;
        if (_regularPath is null)
            log.Warning("The DejaVu Sans font was not found (install the fonts-dejavu-core package); text uses Raylib's small built-in font.");
        // Printable ASCII, Latin-1 and the few typographic marks the game's texts use.
        var cps = new List<int>();
        for (int c = 32; c < 127; c++) cps.Add(c);
        for (int c = 160; c < 256; c++) cps.Add(c);
        foreach (char c in "•…–—‘’“”€™←↑→↓") cps.Add(c);
        _codepoints = cps.ToArray();
    }

    public bool HasFace => _regularPath is not null;

    /// <summary>The face at <paramref name="pixelSize"/> pixels (rounded, clamped to 6..200), rasterised on first use.</summary>
    public FontFace Get(float pixelSize, bool bold = false)
    {
        int size = SnapSize(pixelSize);
        if (_regularPath is null) return _builtIn ??= new FontFace(Raylib.GetFontDefault(), 10);
        var table = bold ? _bold : _regular;
        if (table[size] is { } f) return f;
        var font = Raylib.LoadFontEx(bold ? _boldPath! : _regularPath, size, _codepoints, _codepoints.Length);
        // Glyphs are drawn at the size they were rasterised at; bilinear only smooths sub-pixel placement.
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return table[size] = new FontFace(font, size);
    }

    /// <summary>The width in pixels of the dark outline round the letters of a face of <paramref name="size"/> pixels.</summary>
    public static int OutlineThickness(int size) => Math.Max(1, (int)MathF.Round(size / 18f));

    /// <summary>
    /// The face at <paramref name="pixelSize"/> with its dark outline baked into the glyphs, so that outlined text
    /// draws each letter once instead of nine times (eight dark copies round it and the letter): each atlas pixel
    /// holds what those nine draws leave, the letter white over the outline black, for the text's colour to tint.
    /// Laid out exactly as <see cref="Get"/>'s face. Null without DejaVu (the built-in font keeps the nine draws).
    /// </summary>
    public unsafe FontFace? GetOutlined(float pixelSize, bool bold = false)
    {
        if (_regularPath is null) return null;
        int size = SnapSize(pixelSize);
        var table = bold ? _boldOutlined : _regularOutlined;
        if (table[size] is { } f) return f;
        var font = Raylib.LoadFontEx(bold ? _boldPath! : _regularPath, size, _codepoints, _codepoints.Length);
        int t = OutlineThickness(size);
        // The outline lies in the padding round each glyph, which Raylib draws with the glyph.
        int padding = Math.Max(font.GlyphPadding, t);
        var recs = (Rectangle*)Raylib.MemAlloc((uint)(font.GlyphCount * sizeof(Rectangle)));
        var (pixels, width, height) = PackAtlas(font, padding, recs);
        BakeOutline(pixels, width, height, t);
        Raylib.UnloadTexture(font.Texture);
        Raylib.MemFree(font.Recs);
        font.Recs = recs;
        font.GlyphPadding = padding;
        fixed (byte* data = pixels)
            font.Texture = Raylib.LoadTextureFromImage(new Image { Data = data, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha });
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return table[size] = new FontFace(font, size);
    }

    /// <summary>
    /// Packs the font's glyph images (grey and alpha) in rows into a new grey-and-alpha atlas with
    /// <paramref name="padding"/> clear pixels round each, and writes where each landed into <paramref name="recs"/>.
    /// </summary>
    private static unsafe (byte[] Pixels, int Width, int Height) PackAtlas(Font font, int padding, Rectangle* recs)
    {
        long area = 0;
        for (int i = 0; i < font.GlyphCount; i++)
            area += (long)(font.Glyphs[i].Image.Width + 2 * padding) * (font.Glyphs[i].Image.Height + 2 * padding);
        int width = 256;
        while ((long)width * width < area * 1.3) width *= 2;
        int x = 0, y = 0, row = 0;
        for (int i = 0; i < font.GlyphCount; i++)
        {
            int w = font.Glyphs[i].Image.Width + 2 * padding, h = font.Glyphs[i].Image.Height + 2 * padding;
            if (x + w > width) { x = 0; y += row; row = 0; }
            recs[i] = new Rectangle(x + padding, y + padding, font.Glyphs[i].Image.Width, font.Glyphs[i].Image.Height);
            x += w;
            row = Math.Max(row, h);
        }
        int height = y + row;
        var pixels = new byte[width * height * 2];
        for (int i = 0; i < font.GlyphCount; i++)
        {
            var img = font.Glyphs[i].Image;
            if (img.Data == null || img.Format != PixelFormat.UncompressedGrayAlpha) continue;
            var src = (byte*)img.Data;
            int ox = (int)recs[i].X, oy = (int)recs[i].Y;
            for (int gy = 0; gy < img.Height; gy++)
                for (int gx = 0; gx < img.Width; gx++)
                {
                    int k = ((oy + gy) * width + ox + gx) * 2;
                    pixels[k] = 255;
                    pixels[k + 1] = src[(gy * img.Width + gx) * 2 + 1];
                }
        }
        return (pixels, width, height);
    }

    /// <summary>
    /// Turns a grey-and-alpha glyph atlas (white letters, coverage in alpha) into the letters drawn over their
    /// outline: eight black copies offset by <paramref name="thickness"/> along the axes and diagonals, then the
    /// letter, composited as the blending would (alpha: letter + (1 − letter) · outline; grey: letter / alpha).
    /// </summary>
    public static void BakeOutline(Span<byte> greyAlpha, int width, int height, int thickness)
    {
        var alpha = new byte[width * height];
        for (int i = 0; i < alpha.Length; i++) alpha[i] = greyAlpha[i * 2 + 1];
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                float through = 1f;
                for (int oy = -1; oy <= 1; oy++)
                    for (int ox = -1; ox <= 1; ox++)
                    {
                        if (ox == 0 && oy == 0) continue;
                        int sx = x - ox * thickness, sy = y - oy * thickness;
                        if ((uint)sx < (uint)width && (uint)sy < (uint)height) through *= 1f - alpha[sy * width + sx] / 255f;
                    }
                float letter = alpha[y * width + x] / 255f;
                float a = letter + (1f - letter) * (1f - through);
                int k = (y * width + x) * 2;
                greyAlpha[k] = a > 0f ? (byte)MathF.Round(255f * Math.Min(1f, letter / a)) : (byte)0;
                greyAlpha[k + 1] = (byte)MathF.Round(255f * a);
            }
    }

    /// <summary>The size a face is actually rasterised at for a requested size.</summary>
    public static int SnapSize(float pixelSize)
        => float.IsFinite(pixelSize) ? Math.Clamp((int)MathF.Round(pixelSize), MinSize, MaxSize) : MinSize;

    private static string? Find(List<string> folders, string file)
    {
        foreach (var d in folders)
        {
            var p = Path.Combine(d, file);
            if (File.Exists(p)) return p;
        }
        return null;
    }

    public void Dispose()
    {
        foreach (var table in new[] { _regular, _bold, _regularOutlined, _boldOutlined })
            for (int i = 0; i < table.Length; i++)
                if (table[i] is { } f) { Raylib.UnloadFont(f.Font); table[i] = null; }
    }
}
