using Gatebreaker.Platform.Rendering;

namespace Gatebreaker.Desktop.Rendering;

/// <summary>
/// A texture's full mipmap chain in the layout Raylib uploads from: the levels one after another, each half the
/// size of the one before (rounded down, never below one pixel) down to 1 × 1, each pixel the average of the
/// 2 × 2 pixels under it (an odd last row or column is left out, as a halving that rounds down leaves it).
/// </summary>
public static class MipChain
{
    /// <summary>How many levels a full chain of a <paramref name="width"/> × <paramref name="height"/> texture has.</summary>
    public static int LevelCount(int width, int height)
    {
        int levels = 1;
        while (width > 1 || height > 1)
        {
            width = Math.Max(1, width / 2);
            height = Math.Max(1, height / 2);
            levels++;
        }
        return levels;
    }

    /// <summary>Level 0 (the pixels as given) followed by every smaller level.</summary>
    public static Color32[] Build(Color32[] pixels, int width, int height, out int levels)
    {
        if (pixels.Length != width * height) throw new ArgumentException($"{pixels.Length} pixels for a {width} × {height} texture.", nameof(pixels));
        levels = LevelCount(width, height);
        int total = 0;
        for (int w = width, h = height, i = 0; i < levels; i++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2)) total += w * h;
        var chain = new Color32[total];
        pixels.CopyTo(chain, 0);
        int src = 0, sw = width, sh = height;
        int dst = width * height;
        for (int level = 1; level < levels; level++)
        {
            int dw = Math.Max(1, sw / 2), dh = Math.Max(1, sh / 2);
            for (int y = 0; y < dh; y++)
            {
                // A side already one pixel long is not halved: both taps read the same row (or column).
                int y0 = sh == 1 ? 0 : 2 * y, y1 = sh == 1 ? 0 : 2 * y + 1;
                for (int x = 0; x < dw; x++)
                {
                    int x0 = sw == 1 ? 0 : 2 * x, x1 = sw == 1 ? 0 : 2 * x + 1;
                    var a = chain[src + y0 * sw + x0];
                    var b = chain[src + y0 * sw + x1];
                    var c = chain[src + y1 * sw + x0];
                    var d = chain[src + y1 * sw + x1];
                    chain[dst + y * dw + x] = new Color32(
                        (byte)((a.R + b.R + c.R + d.R + 2) >> 2),
                        (byte)((a.G + b.G + c.G + d.G + 2) >> 2),
                        (byte)((a.B + b.B + c.B + d.B + 2) >> 2),
                        (byte)((a.A + b.A + c.A + d.A + 2) >> 2));
                }
            }
            src = dst;
            dst += dw * dh;
            sw = dw;
            sh = dh;
        }
        return chain;
    }
}
