/*
 * Checks the word filter by building it from small lists and asking whether a text holds a listed
 * word as a substring, whatever its case.
 */
using Match3.App;

namespace Match3.App.Tests;

public class FilterTests
{
    static CensorshipFilter Make(params string[] words)
    {
        var f = new CensorshipFilter();
        f.Build(words);
        return f;
    }

    /// <summary>
    /// The empty string in the list must match nothing, or "bad word" and "fine name" would be
    /// refused.
    /// </summary>
    [Theory]
    [InlineData("I am the BadWord king", true)]
    [InlineData("badwordy", true)]
    [InlineData("bad word", false)]
    [InlineData("", false)]
    [InlineData("你这个傻逼", true)]
    [InlineData("Сука!", true)]
    [InlineData("fine name", false)]
    public void Finds_listed_words_in_any_case_inside_longer_text(string text, bool hit) =>
        Assert.Equal(hit, Make("badword", "badwords", "傻逼", "СУКА", "").ContainsSensitiveWord(text));

    [Fact]
    public void A_one_letter_word_refuses_every_text_with_it_and_an_empty_list_passes_all()
    {
        Assert.True(Make("q").ContainsSensitiveWord("aQua"));
        Assert.False(Make().ContainsSensitiveWord("anything"));
    }
}
