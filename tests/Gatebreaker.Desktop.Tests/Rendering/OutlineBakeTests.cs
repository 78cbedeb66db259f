using Gatebreaker.Desktop.Rendering;

namespace Gatebreaker.Desktop.Tests.Rendering;

public class OutlineBakeTests
{
    private const int Size = 9;

    /// <summary>A grey-and-alpha atlas of white pixels whose coverage is given, clear elsewhere.</summary>
    private static byte[] Atlas(params (int X, int Y, byte Alpha)[] pixels)
    {
        var data = new byte[Size * Size * 2];
        foreach (var (x, y, a) in pixels) { data[(y * Size + x) * 2] = 255; data[(y * Size + x) * 2 + 1] = a; }
        return data;
    }

    private static (byte Grey, byte Alpha) At(byte[] data, int x, int y) => (data[(y * Size + x) * 2], data[(y * Size + x) * 2 + 1]);

    [Fact]
    public void A_letter_pixel_gets_black_copies_at_the_eight_offsets_and_stays_white_itself()
    {
        var data = Atlas((4, 4, 255));
        FontCache.BakeOutline(data, Size, Size, 2);
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                bool centre = x == 4 && y == 4;
                bool copy = !centre && (x is 2 or 4 or 6) && (y is 2 or 4 or 6);
                var expected = centre ? ((byte)255, (byte)255) : copy ? ((byte)0, (byte)255) : ((byte)0, (byte)0);
                Assert.Equal(expected, At(data, x, y));
            }
    }

    [Fact]
    public void Edges_composite_as_the_nine_draws_blend_the_letter_over_its_outline()
    {
        // A half-covered letter pixel over a full outline shows half white over black; the outlines of two
        // half-covered pixels overlap to three quarters, as two half-transparent black draws would.
        var data = Atlas((4, 4, 128), (3, 4, 255), (6, 0, 128), (6, 2, 128));
        FontCache.BakeOutline(data, Size, Size, 1);
        Assert.Equal(((byte)128, (byte)255), At(data, 4, 4));
        Assert.Equal(((byte)255, (byte)255), At(data, 3, 4));
        Assert.Equal(((byte)0, (byte)192), At(data, 6, 1));   // 1 − (1 − 128/255)²
    }
}
