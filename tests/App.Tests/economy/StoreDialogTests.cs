/*
 * Checks the product names in the desktop store's confirmation dialog. One test starts the demo at
 * the "store" dialog in Russian and switches the language while it is open; the other compares the
 * product ids in the gift sheet with the English texts.
 */
using Match3.App;
using Match3.Engine;

namespace Match3.App.Tests;

/// <summary>The desktop store's dialog names what is bought in the player's language.</summary>
public class StoreDialogTests
{
    [Fact]
    public void The_store_dialog_names_the_product_in_the_players_language_and_follows_a_switch()
    {
        var host = new GameHost(new SeededRandom(3));
        host.Input = new ScriptedInput();
        var folder = Path.Combine(Path.GetTempPath(), "m3-store-dialog-" + Guid.NewGuid().ToString("N"));
        try
        {
            TestDevice.Speaking("ru", "RU");
            ShopDemo.Setup(host, TestData.Root, "store", () => new DateTime(2026, 3, 2, 12, 0, 0, DateTimeKind.Utc), folder);
            Assert.True(host.StepUntil(() => UIManager.Instance.GetShownForm(nameof(StoreConfirmUIForm)) != null, 1200));
            var text = UIManager.Instance.GetShownForm(nameof(StoreConfirmUIForm))!.GameObject.Find("panel/text")!.GetComponent<UiText>()!;
            Assert.StartsWith(LanguageMgr.Instance.GetText(2001) + "\n", text.Text);
            // The English word must not show through for a Russian player.
            Assert.DoesNotContain("Coins", text.Text);
            // The same text object is read again with no frame stepped, so the open dialog has to
            // rewrite itself during the switch. GetText now returns the German name.
            LanguageMgr.Instance.SetLanguage(LanguageType.DE);
            Assert.StartsWith(LanguageMgr.Instance.GetText(2001) + "\n", text.Text);
        }
        finally
        {
            host.Quit();
            host.Shutdown();
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void Every_product_on_sale_has_a_name_of_the_games_own()
    {
        // Skips the header and takes the first product id standing between commas in each row.
        // Rows without one give an empty match and are filtered out, and repeated ids are checked
        // once.
        var ids = File.ReadLines(Path.Combine(TestData.Root, "sheets", "GiftConfigure.Sheet1.csv")).Skip(1)
            .Select(l => System.Text.RegularExpressions.Regex.Match(l, @",(com\.match3\.[a-z_0-9]+),").Groups[1].Value)
            .Where(id => id.Length > 0).Distinct().ToList();
        Assert.NotEmpty(ids);
        var en = LangTests.ReadSheet(LanguageMgr.SheetName(LanguageType.EN));
        Assert.All(ids, id => Assert.True(en.ContainsKey(StoreConfirmUIForm.NameId(id)), id + " has no name"));
    }
}
