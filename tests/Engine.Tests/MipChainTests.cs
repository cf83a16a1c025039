/*
 * Checks MipChain.Build and MipChain.Levels, which turn one picture of interleaved byte channels
 * into a single array of ever smaller copies. The tests cover how the levels are sized and laid
 * out, how texels are averaged for even and odd sides, and which input is refused.
 */
using Match3.Engine;

namespace Match3.Engine.Tests;

public class MipChainTests
{
    [Theory]
    [InlineData(1, 1, new[] { 1, 1 })]
    [InlineData(2, 2, new[] { 2, 2, 1, 1 })]
    [InlineData(90, 160, new[] { 90, 160, 45, 80, 22, 40, 11, 20, 5, 10, 2, 5, 1, 2, 1, 1 })]
    [InlineData(8, 1, new[] { 8, 1, 4, 1, 2, 1, 1, 1 })]
    [InlineData(3, 5, new[] { 3, 5, 1, 2, 1, 1 })]
    public void Levels_halve_each_side_down_to_one_texel_and_are_packed_one_after_another(int w, int h, int[] sizes)
    {
        var chain = MipChain.Build(new byte[w * h * 2], w, h, 2, out int levels);
        Assert.Equal(sizes.Length / 2, levels);
        Assert.Equal(levels, MipChain.Levels(w, h));
        int bytes = 0;
        for (int i = 0; i < sizes.Length; i += 2) bytes += sizes[i] * sizes[i + 1] * 2;
        Assert.Equal(bytes, chain.Length);
    }

    [Fact]
    public void An_even_side_averages_each_block_of_four_channel_by_channel()
    {
        // two 2x2 blocks side by side; alpha is averaged like any channel, not used as a weight
        byte[] px =
        [
            0, 0, 0, 0,       255, 255, 255, 255,   10, 20, 30, 40,   10, 20, 30, 40,
            255, 255, 255, 255, 0, 0, 0, 0,         10, 20, 30, 40,   14, 24, 34, 44,
        ];
        // The levels are 4x2, 2x1 and 1x1, so the array holds 32 + 8 + 4 bytes. Halves round up:
        // 0, 255, 255, 0 averages 127.5 and gives 128, and 128 with 11 gives 69.5, stored as 70.
        var chain = MipChain.Build(px, 4, 2, 4, out int levels);
        Assert.Equal(3, levels);
        Assert.Equal(px, chain[..32]);
        Assert.Equal(new byte[] { 128, 128, 128, 128, 11, 21, 31, 41 }, chain[32..40]);
        // the last level is the average of the two above it
        Assert.Equal(new byte[] { 70, 75, 80, 85 }, chain[40..44]);
    }

    [Fact]
    public void An_odd_side_samples_at_the_centre_of_each_new_texel_and_a_flat_colour_stays_flat()
    {
        // Side 3 shrinks to 1, whose centre falls on the middle texel, hence 90; averaging just
        // the first pair would give 45.
        var chain = MipChain.Build(new byte[] { 0, 90, 180 }, 3, 1, 1, out _);
        Assert.Equal(new byte[] { 0, 90, 180, 90 }, chain);

        var flat = Enumerable.Repeat((byte)77, 45 * 7 * 4).ToArray();
        Assert.All(MipChain.Build(flat, 45, 7, 4, out _), b => Assert.Equal(77, b));
    }

    [Fact]
    public void Fewer_pixels_than_the_size_is_refused()
    {
        Assert.Throws<ArgumentException>(() => MipChain.Build(new byte[15], 2, 2, 4, out _));
        Assert.Throws<ArgumentOutOfRangeException>(() => MipChain.Build(new byte[4], 0, 1, 4, out _));
    }
}
