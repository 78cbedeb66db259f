using System.Numerics;

namespace Gatebreaker.Platform.Rendering;

/// <summary>
/// A part of a texture that widgets draw: a pixel rectangle of <see cref="Texture"/> (y from the top, like its
/// rows) and an optional nine-slice border in pixels (left, top, right, bottom) that keeps corners unstretched.
/// </summary>
public sealed class Sprite
{
    public Sprite(Texture2D texture, Rect? rect = null, string? name = null, Vector4 border = default)
    {
        ArgumentNullException.ThrowIfNull(texture);
        Texture = texture;
        Rect = rect ?? new Rect(0, 0, texture.Width, texture.Height);
        if (Rect.X < 0 || Rect.Y < 0 || Rect.XMax > texture.Width || Rect.YMax > texture.Height || Rect.Width <= 0 || Rect.Height <= 0)
            throw new ArgumentOutOfRangeException(nameof(rect), $"Sprite rectangle {Rect} lies outside '{texture.Name}' ({texture.Width} x {texture.Height}).");
        Name = name ?? texture.Name;
        Border = border;
    }

    public string Name { get; set; }
    public Texture2D Texture { get; }

    /// <summary>Pixel rectangle in the texture, y from the top.</summary>
    public Rect Rect { get; }

    /// <summary>Nine-slice border in pixels: X left, Y top, Z right, W bottom; zero draws the sprite stretched whole.</summary>
    public Vector4 Border { get; }

    /// <summary>A sprite of the whole texture.</summary>
    public static Sprite Create(Texture2D texture, string? name = null) => new(texture, null, name);

    /// <summary>A plain square of one colour (tinted by the widget's colour when drawn).</summary>
    public static Sprite Solid(Color color, string name = "solid") => new(Texture2D.Solid(4, 4, color, name), null, name);

    /// <summary>
    /// A rounded rectangle with a soft one-pixel edge and an optional outline, sliced so that it stretches to any
    /// size with round corners: good for buttons and dialog boxes.
    /// </summary>
    public static Sprite RoundedRect(int radius, Color fill, Color? outline = null, int outlineWidth = 0, string name = "rounded")
    {
        if (radius < 1) throw new ArgumentOutOfRangeException(nameof(radius), radius, "The corner radius must be at least one pixel.");
        int size = radius * 2 + 2;
        var fillC = fill;
        var lineC = outline ?? fill;
        var tex = new Texture2D(size, size, name);
        float r = radius;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Distance from the pixel centre to the inner rectangle (the square without its corners).
                float px = x + 0.5f, py = y + 0.5f;
                float dx = MathF.Max(0, MathF.Max(r - px, px - (size - r)));
                float dy = MathF.Max(0, MathF.Max(r - py, py - (size - r)));
                float d = MathF.Sqrt(dx * dx + dy * dy);
                float coverage = Math.Clamp(r - d + 0.5f, 0f, 1f);
                var c = outlineWidth > 0 && d > r - outlineWidth ? lineC : fillC;
                tex.Pixels[y * size + x] = c.WithAlpha(c.A * coverage).ToColor32();
            }
        return new Sprite(tex, null, name, new Vector4(radius, radius, radius, radius));
    }

    public override string ToString() => Name;
}
