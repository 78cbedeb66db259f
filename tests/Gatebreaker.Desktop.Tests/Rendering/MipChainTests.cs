using Gatebreaker.Desktop.Rendering;
using Gatebreaker.Platform.Rendering;

namespace Gatebreaker.Desktop.Tests.Rendering;

public class MipChainTests
{
    /// <summary>
    /// The driver takes a texture's levels as one block, each level halved (rounded down, at least one pixel);
    /// a chain that stops short or is laid out differently leaves the texture incomplete (drawn black).
    /// </summary>
    [Theory]
    [InlineData(1, 1, 1, 1)]
    [InlineData(2, 2, 2, 4 + 1)]
    [InlineData(128, 128, 8, 16384 + 4096 + 1024 + 256 + 64 + 16 + 4 + 1)]
    [InlineData(46, 46, 6, 2116 + 529 + 121 + 25 + 4 + 1)]
    [InlineData(8, 2, 4, 16 + 4 + 2 + 1)]
    [InlineData(1, 5, 3, 5 + 2 + 1)]
    public void The_chain_holds_every_level_down_to_one_pixel(int width, int height, int levels, int pixels)
    {
        var chain = MipChain.Build(new Color32[width * height], width, height, out int count);
        Assert.Equal(levels, count);
        Assert.Equal(levels, MipChain.LevelCount(width, height));
        Assert.Equal(pixels, chain.Length);
    }

    [Fact]
    public void Each_pixel_is_the_rounded_average_of_the_four_under_it()
    {
        // 4 × 2: two 2 × 2 blocks, then their average as the 1 × 1 level.
        var px = new Color32[]
        {
            new(0, 0, 0, 0), new(255, 255, 255, 255), new(10, 20, 30, 40), new(10, 20, 30, 40),
            new(255, 255, 255, 255), new(0, 0, 0, 0), new(10, 20, 30, 40), new(14, 24, 34, 44),
        };
        var chain = MipChain.Build(px, 4, 2, out _);
        Assert.Equal(px, chain[..8]);
        Assert.Equal(new Color32(128, 128, 128, 128), chain[8]);
        Assert.Equal(new Color32(11, 21, 31, 41), chain[9]);
        Assert.Equal(new Color32(70, 75, 80, 85), chain[10]);
    }

    [Fact]
    public void An_odd_edge_is_left_out_and_a_one_pixel_side_is_not_halved()
    {
        // 3 × 1: the level below averages the first two pixels only (the third would be a half pixel).
        var row = new Color32[] { new(100, 0, 0), new(200, 0, 0), new(0, 0, 250) };
        var chain = MipChain.Build(row, 3, 1, out int levels);
        Assert.Equal(2, levels);
        Assert.Equal(new Color32(150, 0, 0), chain[3]);
    }

    [Fact]
    public void Pixels_that_do_not_match_the_size_are_refused()
        => Assert.Throws<ArgumentException>(() => MipChain.Build(new Color32[5], 2, 2, out _));
}
