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
        foreach (var table in new[] { _regular, _bold })
            for (int i = 0; i < table.Length; i++)
                if (table[i] is { } f) { Raylib.UnloadFont(f.Font); table[i] = null; }
    }
}
