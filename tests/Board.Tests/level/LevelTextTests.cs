using Match3.Board;
using Match3.Engine;

namespace Match3.Board.Tests;

[Collection("level log")]
public class LevelTextTests
{
    [Theory]
    [InlineData(0, 'a')]
    [InlineData(25, 'z')]
    [InlineData(26, 'A')]
    [InlineData(51, 'Z')]
    public void Letter_digits_at_both_ends_of_their_range(int n, char c)
    {
        Assert.Equal(c, EliminateUtility.EncodeLetterDigit(n));
        Assert.Equal(n, EliminateUtility.DecodeLetterDigit(c));
    }

    [Theory]
    [InlineData('0', 9)]
    [InlineData('9', 18)]
    [InlineData('\n', -29)]
    public void Letter_decoding_never_fails(char c, int n) => Assert.Equal(n, EliminateUtility.DecodeLetterDigit(c));

    [Fact]
    public void Minus_one_encodes_as_a_separator() => Assert.True(LevelText.IsSeparator(EliminateUtility.EncodeLetterDigit(-1)));

    [Theory]
    [InlineData("jm=========", 4, 10, 9)]
    [InlineData("", 4, 1, 1)]
    [InlineData("=a=", 4, 3, 2)]
    [InlineData("1$$2", 8, 3, 1)]
    public void Splitting_keeps_every_empty_field(string text, int depth, int fields, int empty)
    {
        var f = LevelText.Fields(text, depth);
        Assert.Equal(fields, f.Length);
        Assert.Equal(empty, f.Count(x => x.Length == 0));
    }

    [Theory]
    [InlineData("", false, false)]
    [InlineData("7", true, false)]
    [InlineData("7(", true, true)]
    public void Presence_tests(string field, bool emptyTest, bool longEnough)
    {
        Assert.Equal(emptyTest, LevelText.IsPresent(field));
        Assert.Equal(longEnough, LevelText.IsLongEnough(field));
    }

    [Fact]
    public void Separator_alphabet_goes_by_depth()
    {
        Assert.Equal("*#_+=|~`$()[]{}<>", new string(Enumerable.Range(0, 17).Select(LevelText.Sep).ToArray()));
        Assert.Throws<LevelFormatException>(() => LevelText.Sep(17));
    }

    [Fact]
    public void One_character_list_field_is_absent_for_long_enough_and_one_element_for_empty_test()
    {
        // Exit out types use the long-enough test; a page's goal list uses the empty test.
        Assert.Empty(EliminateExitData.ToExitData("1$7", 8).outTypes);
        Assert.Equal(new[] { EliminateItemType.Missle, EliminateItemType.TargetDog }, EliminateExitData.ToExitData("1$7(64", 8).outTypes);
        Assert.Single(LevelText.ReadIntListIfPresent("7", 4, "x"));
    }

    [Fact]
    public void Free_text_loses_its_separator_characters() => Assert.Equal("Line up three", LevelText.StripSeparators("Line_ up* three~"));

    // A record's fields as marked in place are the ones a plain split gives, for short records and
    // long ones alike (they are searched in other ways), separators at any place, runs of them, and
    // room for fewer fields than the record holds (the last range then holds the rest).
    [Fact]
    public void Marked_fields_are_the_ones_a_plain_split_gives()
    {
        var random = new Random(47);
        for (int k = 0; k < 4000; k++)
        {
            int length = (k % 4) switch { 0 => random.Next(10), 1 => random.Next(70), 2 => random.Next(250, 262), _ => random.Next(900) };
            var chars = new char[length];
            for (int i = 0; i < length; i++)
                chars[i] = random.Next(4) == 0 ? '$' : random.Next(6) == 0 ? '(' : (char)('0' + random.Next(10));
            var text = new string(chars);
            var plain = text.Split('$');
            var ranges = new Range[random.Next(1, 20)];
            int n = LevelText.Fields(text.AsSpan(), 8, ranges);
            Assert.Equal(Math.Min(plain.Length, ranges.Length), n);
            for (int i = 0; i < n - 1; i++) Assert.Equal(plain[i], text[ranges[i]]);
            Assert.Equal(string.Join('$', plain.Skip(n - 1)), text[ranges[n - 1]]);
        }
    }

    // The long field is handed back as a range; every other field must be what a plain split gives.
    [Theory]
    [InlineData("a*b*c", 0)]
    [InlineData("a*b*c", 1)]
    [InlineData("a*b*c", 2)]
    [InlineData("**", 1)]
    [InlineData("", 0)]
    [InlineData("abc", 0)]
    [InlineData("a*bb", 1)]
    [InlineData("a*b", 3)]
    public void Fields_around_a_long_one_match_a_plain_split(string text, int big)
    {
        var plain = LevelText.Fields(text, 0);
        var around = LevelText.FieldsAround(text, 0, big, out var range);
        Assert.Equal(plain.Length, around.Length);
        for (int i = 0; i < plain.Length; i++)
            Assert.Equal(i == big ? "" : plain[i], around[i]);
        if (big < plain.Length) Assert.Equal(plain[big], text[range]);
    }
}
