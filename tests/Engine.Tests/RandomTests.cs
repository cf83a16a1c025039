namespace Match3.Engine.Tests;

public class RandomTests
{
    /// <summary>The draws as the plain runtime generator gives them for the same seed.</summary>
    sealed class Plain
    {
        readonly System.Random _rng;
        public Plain(int seed) { _rng = new System.Random(seed); }
        public int Range(int min, int max) => max <= min ? min : _rng.Next(min, max);
        public float Value() => _rng.Next((1 << 24) + 1) / (float)(1 << 24);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(-1)]
    [InlineData(17)]
    [InlineData(7919 * 12 + 17)]
    [InlineData(int.MaxValue)]
    [InlineData(int.MinValue)]
    [InlineData(-987654321)]
    public void Draws_follow_the_runtime_generator_of_the_same_seed(int seed)
    {
        var ours = new SeededRandom(seed);
        var plain = new Plain(seed);
        // every kind of draw, mixed, long enough to wrap the generator's table many times
        for (int i = 0; i < 5000; i++)
        {
            switch (i % 7)
            {
                case 0: Assert.Equal(plain.Range(0, 10), ours.Range(0, 10)); break;
                case 1: Assert.Equal(plain.Range(-40, 3), ours.Range(-40, 3)); break;
                case 2: Assert.Equal(BitConverter.SingleToInt32Bits(plain.Value()), BitConverter.SingleToInt32Bits(ours.Value())); break;
                case 3: Assert.Equal(plain.Range(int.MinValue, int.MaxValue), ours.Range(int.MinValue, int.MaxValue)); break;
                case 4: Assert.Equal(plain.Range(5, 5), ours.Range(5, 5)); break;
                case 5: Assert.Equal(plain.Range(-2, int.MaxValue), ours.Range(-2, int.MaxValue)); break;
                default:
                    float p = 1.5f + 2.5f * plain.Value();
                    Assert.Equal(BitConverter.SingleToInt32Bits(p), BitConverter.SingleToInt32Bits(ours.Range(1.5f, 4f)));
                    break;
            }
        }
    }

    [Theory]
    [InlineData(5, new[] { 1, 0, 3, 54, 55, 56, 200 })]
    [InlineData(-77, new[] { 0, 2, 21, 34, 110, 1 })]
    public void Skipped_draws_leave_the_sequence_where_as_many_single_draws_leave_it(int seed, int[] skips)
    {
        // runs of skips that end at, before and past the generator's table edge, between real draws
        var ours = new SeededRandom(seed);
        var plain = new Plain(seed);
        foreach (int n in skips)
        {
            ours.Skip(n);
            for (int k = 0; k < n; k++) plain.Range(0, 10);
            Assert.Equal(plain.Range(0, 1000), ours.Range(0, 1000));
            Assert.Equal(BitConverter.SingleToInt32Bits(plain.Value()), BitConverter.SingleToInt32Bits(ours.Value()));
        }
    }

    [Fact]
    public void Skips_of_every_length_from_every_place_in_the_table_leave_the_whole_table_as_single_draws_do()
    {
        // a skip goes in runs: past the table's edge for either index, past 21 draws, whole and partial
        // groups; the 56 draws after each read every place of the table once
        var ours = new SeededRandom(9);
        var plain = new Plain(9);
        for (int n = 0; n <= 130; n++)
            for (int offset = 0; offset < 55; offset += 6)
            {
                for (int k = 0; k < offset; k++) Assert.Equal(plain.Range(0, 10), ours.Range(0, 10));
                ours.Skip(n);
                for (int k = 0; k < n; k++) plain.Range(0, 10);
                for (int k = 0; k < 56; k++) Assert.Equal(plain.Range(int.MinValue, int.MaxValue), ours.Range(int.MinValue, int.MaxValue));
            }
    }

    [Fact]
    public void A_reseed_starts_the_sequence_of_a_fresh_source()
    {
        var used = new SeededRandom(3);
        for (int i = 0; i < 200; i++) used.Range(0, 1000);
        used.Reseed(42);
        var plain = new Plain(42);
        for (int i = 0; i < 200; i++) Assert.Equal(plain.Range(0, 1000), used.Range(0, 1000));
    }
}
