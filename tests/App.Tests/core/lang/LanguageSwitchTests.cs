using System.Text.RegularExpressions;
using Match3.App;
using Match3.Engine;

namespace Match3.App.Tests;

/// <summary>
/// A language picked while the game runs rewrites every text on screen: the game booted as it starts
/// in a window, in English, then switched to Russian, shows no English word anywhere it draws.
/// </summary>
public class LanguageSwitchTests
{
    /// <summary>Latin words that stay in every language: the pass's name, the game's own, the word typed to confirm a deletion.</summary>
    static readonly HashSet<string> Kept = new(StringComparer.Ordinal) { "VIP", "ID", "Match", "delete" };

    static readonly Regex LatinWord = new("[A-Za-z]{2,}");

    /// <summary>Every text the frame draws: the interface's and the board's.</summary>
    static List<string> Drawn(GameHost host)
    {
        var texts = UiDrawList.Collect(host)
            .Where(i => i.Kind is DrawKind.Text or DrawKind.GlyphText && !string.IsNullOrWhiteSpace(i.Text))
            .Select(i => i.Text!).ToList();
        foreach (var root in host.Roots)
            texts.AddRange(root.GetComponentsInChildren<TextMesh>(false)
                .Where(t => t.GameObject.ActiveInHierarchy && !string.IsNullOrWhiteSpace(t.Text)).Select(t => t.Text));
        return texts;
    }

    /// <summary>The texts with an English word; the player's own name is theirs, not the game's.</summary>
    static List<string> EnglishIn(IEnumerable<string> texts)
    {
        var name = AccountManager.GetNickName();
        var id = AccountManager.ShortUserId(AccountManager.GetCurrentUser()?.Userid);
        string Own(string t) => (id.Length > 0 ? t.Replace(id, "") : t) is var u && name.Length > 0 ? u.Replace(name, "") : u;
        return texts.Where(t => LatinWord.Matches(Own(t)).Any(m => !Kept.Contains(m.Value))).Distinct().ToList();
    }

    /// <summary>Shows the scene in English, switches to Russian, and names every text still in English.</summary>
    static void Switches(GameHost host, string scene)
    {
        LanguageMgr.Instance.SetLanguage(LanguageType.EN);
        host.StepFrames(2);
        var before = Drawn(host);
        Assert.True(EnglishIn(before).Count > 0, scene + ": nothing in English to switch");
        LanguageMgr.Instance.SetLanguage(LanguageType.RU);
        host.StepFrames(2);
        var left = EnglishIn(Drawn(host));
        Assert.True(left.Count == 0, scene + ": still English after the switch:\n" + string.Join("\n", left));
    }

    [Fact]
    public void The_map_its_pages_the_shop_and_a_reward_form_follow_a_language_switch()
    {
        using var g = new HomeGame();
        var main = UIManager.Instance.GetShownForm<MainUIForm>();
        Assert.NotNull(main);
        Switches(g.Host, "map");

        // the team page, on the pager beside the map
        main!.Pager!.GoToPage(4, false);
        g.Host.StepFrames(40);
        Switches(g.Host, "team page");
        main.Pager.GoToPage(5, false);
        g.Host.StepFrames(40);
        Switches(g.Host, "settings page");
        main.Pager.GoToPage(MainUIForm.MapPage, false);
        g.Host.StepFrames(40);

        ShopHelper.OpenShop("test", false, null);
        g.Host.StepFrames(30);
        Assert.NotNull(UIManager.Instance.GetShownForm(nameof(ShopUIForm)));
        Switches(g.Host, "shop");
        UIManager.Instance.CloseUIForm(nameof(ShopUIForm));

        var reward = Forms.Open<RewardUIForm2>()!;
        reward.ShowItems(new Dictionary<int, GiftItemType> { [0] = new() { typeID = (int)WalletItemType.CION, num = 50 } }, null, "");
        g.Host.StepFrames(60);
        Switches(g.Host, "reward form");
    }

    [Theory]
    [InlineData("competition map")]
    [InlineData("race map")]
    [InlineData("team map")]
    [InlineData("race balloon-start")]
    [InlineData("solo level-front")]
    [InlineData("settings DeleteDialog")]
    public void Texts_written_from_code_follow_a_language_switch(string name)
    {
        var screen = Layout.LayoutScreens.ByName(name);
        var folder = Path.Combine(Path.GetTempPath(), "m3-switch-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var host = new GameHost(new SeededRandom(7));
        host.Input = new ScriptedInput();
        ScreenInfo.Of(host).SetSize(540, 960);
        try
        {
            TestDevice.Speaking("en", "US");
            screen.Start(host, folder);
            LevelUpdateSettings.Enabled = false;
            Assert.True(host.StepUntil(() => screen.Ready(host), 60 * 60), name + " never came up");
            host.StepFrames(150);
            var race = host.Find("Canvas")?.GetComponentInChildren<MapTopBar>()?.TrophyRace();
            Switches(host, name);
            // the trophy race's entrance: its words and its level
            if (race?._CompetitionPlay is { ActiveInHierarchy: true })
                Assert.StartsWith(LanguageMgr.Instance.GetText(2811), race._CompetitionPlayText!.Text);
        }
        finally
        {
            try { host.Quit(); } catch (Exception ex) { Log.Exception(ex, "switch test quit"); }
            host.Shutdown();
            try { Directory.Delete(folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    [Fact]
    public void A_level_and_the_pre_level_form_follow_a_language_switch()
    {
        using var g = new LevelGame(realBoard: true);
        // a new archive plays level 1 straight from loading, with its first lesson
        g.Host.StepFrames(120);
        Switches(g.Host, "level");

        LevelBoard.Current.EndLevel();
        LevelSessionStats.InLevel = false;
        UIManager.Instance.CloseAllForms(false);
        g.ReachLevel(8);
        g.Front(8);
        g.Host.StepFrames(30);
        Switches(g.Host, "pre-level form");
    }
}
