using Gatebreaker.Platform.Rendering;

namespace Gatebreaker.Platform.Tests.Rendering;

/// <summary>
/// The generated surface detail must not show a period across a wall: the grain the shader makes from its two taps,
/// sampled on the CPU as the GPU samples it, is compared with itself shifted by every lag up to 30 m along the wall, up
/// it and across (past the first lags, where any smooth field is like itself); one texture on its own repeats exactly and fails the same check.
/// </summary>
public class DetailNoiseTests
{
    private const float Step = 0.25f;   // metres between samples
    private const int Samples = 400;    // a 100 m square

    private static float[] Field(Func<float, float, float> value)
    {
        var f = new float[Samples * Samples];
        for (int y = 0; y < Samples; y++)
            for (int x = 0; x < Samples; x++) f[y * Samples + x] = value(x * Step, y * Step);
        return f;
    }

    /// <summary>
    /// The largest correlation of the field with itself shifted by up to 30 m along x, along y or diagonally, once it has
    /// first fallen below 0.25 along that line: a smooth field is like itself close by; a repeating one is like itself again.
    /// </summary>
    private static float WorstRepeat(float[] f)
    {
        double mean = f.Average();
        float worst = 0;
        foreach (var (ux, uy) in new[] { (1, 0), (0, 1), (1, 1) })
        {
            bool fell = false;
            for (int lag = 1; lag <= (int)(30f / Step); lag++)
            {
                int dx = ux * lag, dy = uy * lag;
                double sab = 0, saa = 0, sbb = 0;
                for (int y = 0; y + dy < Samples; y += 2)
                    for (int x = 0; x + dx < Samples; x += 2)
                    {
                        double a = f[y * Samples + x] - mean, b = f[(y + dy) * Samples + x + dx] - mean;
                        sab += a * b; saa += a * a; sbb += b * b;
                    }
                float r = (float)(sab / Math.Sqrt(saa * sbb));
                if (fell) worst = MathF.Max(worst, r);
                else fell = r < 0.25f;
            }
        }
        return worst;
    }

    [Fact]
    public void The_two_taps_together_show_no_period_within_30_m()
    {
        float repeat = WorstRepeat(Field(DetailNoise.GrainAt));
        Assert.True(repeat < 0.5f, $"the detail correlates {repeat:0.00} with itself at some lag up to 30 m");
    }

    [Fact]
    public void One_tap_alone_repeats_which_the_check_sees()
    {
        float repeat = WorstRepeat(Field((x, y) => DetailNoise.Sample(x * DetailNoise.FineScale, y * DetailNoise.FineScale).R));
        Assert.True(repeat > 0.85f, $"a single tiling tap correlated only {repeat:0.00}");
    }

    [Fact]
    public void The_texture_tiles_without_a_seam_and_its_slopes_are_the_reliefs()
    {
        var t = DetailNoise.Texture;
        int n = DetailNoise.Size;
        float Jump(int x0, int y0, int x1, int y1) => MathF.Abs(t.GetPixel(x0, y0).R - t.GetPixel(x1, y1).R);
        float seam = 0, inside = 0;
        for (int i = 0; i < n; i++)
        {
            seam = MathF.Max(seam, MathF.Max(Jump(n - 1, i, 0, i), Jump(i, n - 1, i, 0)));
            inside = MathF.Max(inside, MathF.Max(Jump(n / 2 - 1, i, n / 2, i), Jump(i, n / 2 - 1, i, n / 2)));
        }
        Assert.True(seam <= inside + 2, $"the edges jump by {seam} where the middle jumps by {inside}");
        // Where the relief climbs to the right, the green slope is above middle grey.
        int climbs = 0, agrees = 0;
        for (int y = 0; y < n; y += 3)
            for (int x = 1; x < n - 1; x += 3)
            {
                int d = t.GetPixel(x + 1, y).R - t.GetPixel(x - 1, y).R;
                if (Math.Abs(d) < 6) continue;
                climbs++;
                if (Math.Sign(d) == Math.Sign(t.GetPixel(x, y).G - 128)) agrees++;
            }
        Assert.True(agrees > climbs * 0.95, $"{agrees} of {climbs} slopes agree with the relief");
    }
}
