using System.Numerics;
using Gatebreaker.Platform.Rendering;
using Gatebreaker.Platform.UI;
using Raylib_cs;
using PColor = Gatebreaker.Platform.Rendering.Color;
using RlColor = Raylib_cs.Color;
using RlRect = Raylib_cs.Rectangle;

namespace Gatebreaker.Desktop.Rendering;

/// <summary>
/// Draws the UI's draw list: rectangles, sprites (nine-sliced when they have a border, the border scaled with the
/// canvas) and text laid out here with the cached faces. Commands are in window pixels with y up from the bottom;
/// Raylib's screen has y down, so every rectangle is flipped against the window's height.
/// </summary>
public sealed class UiRenderer
{
    private readonly GpuCache _gpu;
    private readonly FontCache _fonts;
    private TextLine[] _lines = new TextLine[64];

    public UiRenderer(GpuCache gpu, FontCache fonts)
    {
        _gpu = gpu;
        _fonts = fonts;
    }

    public FontCache Fonts => _fonts;

    /// <summary>The bench's fragment breakdown, when it counts one: each command is marked by kind and widget.</summary>
    public FragmentBreakdown? Breakdown { get; set; }

    /// <summary>
    /// Draws the list. With <paramref name="keep"/> below 1 (from <see cref="DimKeep"/>, the 3-D views already
    /// darkened by it), the dims are not drawn: what lies under each is drawn darker by as much as it would darken it.
    /// </summary>
    public void Draw(ReadOnlySpan<UiDrawCommand> commands, int windowWidth, int windowHeight, float keep = 1f)
    {
        int dims = 0;
        if (keep < 1f)
            foreach (ref readonly var c in commands)
                if (IsDim(c, windowWidth, windowHeight)) dims++;
        float k = dims > 0 ? keep : 1f;
        foreach (ref readonly var c in commands)
        {
            if (dims > 0 && IsDim(c, windowWidth, windowHeight))
            {
                k = --dims == 0 ? 1f : k / (1f - c.Color.A);
                continue;
            }
            var r = Flip(c.Rect, windowHeight);
            Breakdown?.Mark(FragmentBreakdown.KindOf(c, windowWidth, windowHeight), c.Source?.GameObject.Name ?? "(none)");
            var colour = SceneRenderer.Dimmed(c.Color, k);
            if (c.Kind == UiDrawKind.Quad) DrawQuad(r, colour, c.Sprite, c.Scale);
            else if (c.Text is { Length: > 0 } text)
                DrawText(text, r, c.FontSize, c.Alignment, c.Style == FontStyle.Bold, c.Wrap, c.Outline, SceneRenderer.ToRaylib(colour));
        }
    }

    /// <summary>The darkest a dim's colour may be to be folded into what lies under it (the fold leaves out its own colour).</summary>
    public const float DimDarkest = 0.03f;

    /// <summary>The most a folded dim may darken (a nearly opaque one is a curtain, not a dim).</summary>
    public const float DimMostAlpha = 0.95f;

    /// <summary>
    /// A dim: a quad of one dark colour without a sprite over the whole window, letting part of what is under it
    /// through. It darkens everything drawn before it alike, so the renderer can fold it into them.
    /// </summary>
    public static bool IsDim(in UiDrawCommand c, int windowWidth, int windowHeight)
        => c.Kind == UiDrawKind.Quad && c.Sprite is null && c.Color.A > 0f && c.Color.A <= DimMostAlpha
           && c.Color.R <= DimDarkest && c.Color.G <= DimDarkest && c.Color.B <= DimDarkest
           && c.Rect.X <= 0 && c.Rect.Y <= 0 && c.Rect.X + c.Rect.Width >= windowWidth && c.Rect.Y + c.Rect.Height >= windowHeight;

    /// <summary>The share of what is drawn under every dim in the list that shows through them all (1: no dim).</summary>
    public static float DimKeep(ReadOnlySpan<UiDrawCommand> commands, int windowWidth, int windowHeight)
    {
        float keep = 1f;
        foreach (ref readonly var c in commands)
            if (IsDim(c, windowWidth, windowHeight)) keep *= 1f - c.Color.A;
        return keep;
    }

    /// <summary>A rectangle with y up from the bottom as Raylib's rectangle with y down from the top.</summary>
    public static RlRect Flip(Rect r, int windowHeight) => new(r.X, windowHeight - r.Y - r.Height, r.Width, r.Height);

    private void DrawQuad(RlRect dest, PColor color, Sprite? sprite, float scale)
    {
        var tint = SceneRenderer.ToRaylib(color);
        if (sprite is null) { Raylib.DrawRectangleRec(dest, tint); return; }
        var tex = _gpu.Texture(sprite.Texture);
        var src = new RlRect(sprite.Rect.X, sprite.Rect.Y, sprite.Rect.Width, sprite.Rect.Height);
        // Render textures hold their rows bottom-up; a negative height reads them the right way round.
        if (sprite.Texture.IsRenderTarget && _gpu.HasTarget(sprite.Texture)) src = new RlRect(src.X, sprite.Texture.Height - src.Y, src.Width, -src.Height);
        var b = sprite.Border;
        if (b == Vector4.Zero) { Raylib.DrawTexturePro(tex, src, dest, Vector2.Zero, 0, tint); return; }
        NineSlice(tex, src, b, dest, MathF.Max(scale, 0.01f), tint);
    }

    private static void NineSlice(Raylib_cs.Texture2D tex, RlRect src, Vector4 border, RlRect dest, float scale, RlColor tint)
    {
        // Source borders in texture pixels, destination borders scaled with the canvas and kept within half the rectangle.
        float sl = border.X, st = border.Y, sr = border.Z, sb = border.W;
        float k = MathF.Min(1f, MathF.Min(dest.Width / MathF.Max(1e-3f, (sl + sr) * scale), dest.Height / MathF.Max(1e-3f, (st + sb) * scale)));
        float dl = sl * scale * k, dt = st * scale * k, dr = sr * scale * k, db = sb * scale * k;
        float sign = src.Height < 0 ? -1 : 1;
        float sh = MathF.Abs(src.Height);
        Span<float> sx = [src.X, src.X + sl, src.X + src.Width - sr, src.X + src.Width];
        Span<float> dx = [dest.X, dest.X + dl, dest.X + dest.Width - dr, dest.X + dest.Width];
        Span<float> dy = [dest.Y, dest.Y + dt, dest.Y + dest.Height - db, dest.Y + dest.Height];
        Span<float> syOff = [0, st, sh - sb, sh];
        for (int row = 0; row < 3; row++)
            for (int col = 0; col < 3; col++)
            {
                float w = dx[col + 1] - dx[col], h = dy[row + 1] - dy[row];
                if (w <= 0 || h <= 0) continue;
                float y0 = syOff[row], y1 = syOff[row + 1];
                var s = sign > 0
                    ? new RlRect(sx[col], src.Y + y0, sx[col + 1] - sx[col], y1 - y0)
                    : new RlRect(sx[col], src.Y - y0, sx[col + 1] - sx[col], -(y1 - y0));
                Raylib.DrawTexturePro(tex, s, new RlRect(dx[col], dy[row], w, h), Vector2.Zero, 0, tint);
            }
    }

    /// <summary>
    /// Lays out <paramref name="text"/> in <paramref name="box"/> (Raylib space): lines break at line feeds and,
    /// with <paramref name="wrap"/>, at spaces to fit the width; the block is placed by the alignment. Glyphs
    /// land on whole pixels so they stay sharp.
    /// </summary>
    public void DrawText(string text, RlRect box, float fontSize, TextAnchor alignment, bool bold, bool wrap, bool outline, RlColor color)
    {
        var face = _fonts.Get(fontSize, bold);
        int lineCount = TextLayout.Break(text, face, wrap ? box.Width : float.PositiveInfinity, ref _lines);
        float blockHeight = lineCount * face.LineHeight;
        int v = (int)alignment / 3, h = (int)alignment % 3;
        float y = v switch { 0 => box.Y, 1 => box.Y + (box.Height - blockHeight) * 0.5f, _ => box.Y + box.Height - blockHeight };
        float drawSize = face.Size == FontCache.SnapSize(fontSize) ? face.Size : fontSize;
        var outlineColor = new RlColor((byte)0, (byte)0, (byte)0, color.A);
        int thickness = FontCache.OutlineThickness(face.Size);
        // The outlined face draws each letter once with its outline; without one, eight dark copies go round it.
        var outlined = outline ? _fonts.GetOutlined(fontSize, bold) : null;
        var font = outlined?.Font ?? face.Font;
        if (outlined is not null) outline = false;
        for (int li = 0; li < lineCount; li++)
        {
            ref var line = ref _lines[li];
            float x = h switch { 0 => box.X, 1 => box.X + (box.Width - line.Width) * 0.5f, _ => box.X + box.Width - line.Width };
            float px = MathF.Round(x), py = MathF.Round(y + (face.LineHeight - face.Size) * 0.5f);
            for (int i = line.Start; i < line.End; i++)
            {
                char ch = face.Drawable(text[i]);
                if (ch != ' ')
                {
                    if (outline)
                        for (int oy = -1; oy <= 1; oy++)
                            for (int ox = -1; ox <= 1; ox++)
                                if (ox != 0 || oy != 0)
                                    Raylib.DrawTextCodepoint(face.Font, ch, new Vector2(px + ox * thickness, py + oy * thickness), drawSize, outlineColor);
                    Raylib.DrawTextCodepoint(font, ch, new Vector2(px, py), drawSize, color);
                }
                px += face.Advance[ch];
            }
            y += face.LineHeight;
        }
    }
}

/// <summary>One laid-out line: characters [Start, End) of the text and their width in pixels.</summary>
public struct TextLine
{
    public int Start, End;
    public float Width;
}

public static class TextLayout
{
    /// <summary>
    /// Breaks <paramref name="text"/> into lines no wider than <paramref name="maxWidth"/>: at line feeds always,
    /// else after the last space that fits (the space itself is dropped), and inside a word only when the word alone
    /// is too wide. Fills <paramref name="lines"/> (grown when needed, so a frame allocates nothing once warm) and
    /// returns how many there are; an empty text is one empty line.
    /// </summary>
    public static int Break(string text, FontFace face, float maxWidth, ref TextLine[] lines)
    {
        int count = 0;
        int start = 0;
        while (start <= text.Length)
        {
            float width = 0, widthAtSpace = 0;
            int lastSpace = -1, i = start;
            int end = text.Length, next = text.Length + 1;
            for (; i < text.Length; i++)
            {
                char c = text[i];
                if (c == '\n') { end = i; next = i + 1; break; }
                float adv = face.AdvanceOf(c);
                if (c == ' ') { lastSpace = i; widthAtSpace = width; }
                if (width + adv > maxWidth && i > start)
                {
                    if (lastSpace > start) { end = lastSpace; next = lastSpace + 1; width = widthAtSpace; }
                    else { end = i; next = i; }
                    break;
                }
                width += adv;
            }
            if (count == lines.Length) Array.Resize(ref lines, count * 2);
            lines[count++] = new TextLine { Start = start, End = end, Width = width };
            start = next;
        }
        return count;
    }
}
