namespace Match3.App.Tests;

/// <summary>
/// What the player reads comes from the language sheets: no word written in the code reaches a text
/// on screen. Numbers, signs and a few marks are no words; the allowed words below say why.
/// </summary>
public class TextLintTests
{
    /// <summary>Words that may reach the screen as they stand, each with its reason.</summary>
    static readonly Dictionary<string, string> AllowedWords = new(StringComparer.Ordinal)
    {
        ["x"] = "the count sign before a number (x3), the same in every language",
        ["X"] = "the count sign before a number (X3), the same in every language",
        ["d"] = "a countdown's unit sign (1d 2h), kept alike in every language as its digits are",
        ["h"] = "a countdown's unit sign (1d 2h), kept alike in every language as its digits are",
        ["m"] = "a countdown's unit sign (2m 5s), kept alike in every language as its digits are",
        ["s"] = "a countdown's unit sign (2m 5s), kept alike in every language as its digits are",
        ["D:"] = "a countdown's unit sign (1D:2H:3M)", ["H:"] = "a countdown's unit sign (1D:2H:3M)",
        ["M:"] = "a countdown's unit sign (1H:2M:3S)", ["M"] = "a countdown's unit sign (1D:2H:3M)", ["S"] = "a countdown's unit sign (2M:5S)",
        ["Match3"] = "the game's name, the same in every language",
        ["delete"] = "the word typed to confirm deleting the account, which every language's sheet asks for as it stands",
        ["\\n"] = "the sheets' line-break mark, turned into a line break",
    };

    /// <summary>A count written as x2 or X10 is a sign and a number, the same in every language.</summary>
    static readonly System.Text.RegularExpressions.Regex CountSign = new(@"^[xX]\d+$");

    /// <summary>Files that are for developers only (the developer panel, the demo and gallery pages): English is their language.</summary>
    static readonly Dictionary<string, string> DeveloperFiles = new(StringComparer.Ordinal)
    {
        ["app/home/DeveloperPanel.cs"] = "the developer panel, only in a developer build",
        ["app/home/TestModeUnlock.cs"] = "test mode's unlock, only in a developer build",
        ["app/gallery/GalleryScene.cs"] = "the art gallery (--gallery)",
        ["app/rewards/effects/TextEffectsShowcase.cs"] = "the text effects page (--text-demo)",
        ["app/economy/forms/ShopDemo.cs"] = "the shop demo's menu (--shop-demo)",
        ["app/rewards/RewardDemo.cs"] = "the reward demo's menu (--reward-demo)",
        ["app/core/ui/demo/UiDemo.cs"] = "the test form's demo (--ui-demo)",
        // The save's notices: shown when the save that holds the player's language cannot be opened or
        // written, above or before every form; their words are the game's own, in English.
        ["app/core/save/StoreNotices.cs"] = "the save's own notices, raised before the save (and its language) is open",
    };

    /// <summary>Forms still being moved to the sheets; this list only shrinks.</summary>
    static readonly HashSet<string> NotConvertedYet = new(StringComparer.Ordinal)
    {
    };

    [Fact]
    public void No_word_written_in_the_code_reaches_a_text_on_screen()
    {
        var words = SourceTexts.ShownLiterals()
            .Where(l => l.Value.Any(char.IsLetter) && !AllowedWords.ContainsKey(l.Value.Trim()) && !CountSign.IsMatch(l.Value.Trim()))
            .Where(l => !DeveloperFiles.ContainsKey(l.File) && !NotConvertedYet.Contains(l.File))
            .Select(l => $"{l.File}:{l.Line}: \"{l.Value.Replace("\n", "\\n")}\"")
            .Distinct().ToList();
        Assert.True(words.Count == 0, words.Count + " words of the code reach the screen; give them sheet texts:\n" + string.Join("\n", words));
    }

    [Fact]
    public void The_lint_sees_words_through_the_kit_assignments_helpers_and_fallbacks()
    {
        // A fixture of each path a word may take, checked against the same walk as the game's sources.
        var found = SourceTexts.ShownLiterals(new Dictionary<string, string>
        {
            ["fixture.cs"] = """
                static class UiKit
                {
                    public static UiText Text(GameHost h, GameObject p, string name, string text, float size) => null!;
                    public static GameObject PopUp(GameHost h, GameObject p, Vector2 size, string title, bool close = true) => null!;
                }
                class Form
                {
                    UiText? _t;
                    static string Or(int id, string fallback) => LanguageMgr.Instance.HasText(id) ? LanguageMgr.Instance.GetText(id) : fallback;
                    void Label(string words) => UiKit.Text(null!, null!, "name", words, 40);
                    const string Hint = "Tap a piece";
                    void Build()
                    {
                        UiKit.Text(null!, null!, "kitName", "Play", 40);
                        _t!.Text = "Level " + 3;
                        _t!.Text = $"{3} coins";
                        Label("Select boosters");
                        _t!.Text = Or(5, "Congratulations!");
                        _t!.Text = Hint;
                        _t!.Text = 3.ToString("N0") + "%";
                        UiKit.Text(null!, null!, "quiet", LanguageMgr.Instance.GetText(7), 40);
                        UiKit.PopUp(null!, null!, default, "Leave the game?");
                    }
                }
                """,
        }).Select(l => l.Value).ToHashSet();
        foreach (var w in new[] { "Play", "Level ", " coins", "Select boosters", "Congratulations!", "Tap a piece", "Leave the game?" })
            Assert.Contains(w, found);
        Assert.DoesNotContain("kitName", found);
        Assert.DoesNotContain("name", found);
        Assert.DoesNotContain("N0", found);
    }

    [Fact]
    public void The_id_scan_follows_numbers_constants_and_helpers_that_pass_ids_on()
    {
        var ids = SourceTexts.TextIds(new Dictionary<string, string>
        {
            ["fixture.cs"] = """
                static class Texts { public const int Play = 20001; }
                class Form
                {
                    const int Own = 936;
                    static void Toast(int textId, string arg) => ErrorPromptUIForm.Instance.ShowById(textId, arg);
                    void Build(UiText t, bool won)
                    {
                        UiKit.Localized(t, Texts.Play);
                        Toast(Own, "");
                        t.Text = LanguageMgr.Instance.GetText(won ? 1902 : 2752);
                        UiKit.Localized(t, () => UiKit.Tr(3521, 4));
                    }
                }
                """,
        }).Select(u => u.Id).ToHashSet();
        Assert.Equal(new HashSet<int> { 20001, 936, 1902, 2752, 3521 }, ids);
    }
}
