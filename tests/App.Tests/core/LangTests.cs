/*
 * Checks the language sheets as data and LanguageMgr as the code that serves them. ReadSheet is a
 * small CSV reader of the tests' own: it checks the sheets directly, gives the counts to compare
 * with the game's loader, and supplies the rows when a test starts through Run. In those tests the
 * order matters: the app run, then the device language, then ApplyDeviceLanguage, after which
 * texts can be asked for.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Match3.App;
using Match3.Engine;

namespace Match3.App.Tests;

/// <summary>
/// Plain properties with no behaviour, so a test can read back just what SetText wrote to the
/// label.
/// </summary>
public sealed class FakeText : ILocalizedText
{
    public string Text { get; set; } = "";
    public int FontSize { get; set; } = 30;
    public bool BestFit { get; set; }
    public int BestFitMaxSize { get; set; } = 30;
    public string FontKey { get; set; } = "";
}

public class LangTests
{
    /// <summary>
    /// Climbs parent folders until one holds data/sheets; past the root the folder is null, which
    /// ends the loop and throws.
    /// </summary>
    static string SheetsDir()
    {
        var dir = AppContext.BaseDirectory;
        while (dir != null && !Directory.Exists(Path.Combine(dir, "data", "sheets"))) dir = Path.GetDirectoryName(dir);
        return Path.Combine(dir ?? throw new DirectoryNotFoundException("data/sheets"), "data", "sheets");
    }

    /// <summary>Reads a shipped language sheet: id, language, size with quoted fields.</summary>
    internal static Dictionary<int, LanguageText> ReadSheet(string name)
    {
        var map = new Dictionary<int, LanguageText>();
        // The manager's sheet name ends in "_Sheet1" while the file name ends in ".Sheet1.csv".
        // Reading by lines means a quoted field cannot span two of them.
        var lines = File.ReadAllLines(Path.Combine(SheetsDir(), name.Replace("_Sheet1", ".Sheet1") + ".csv"), Encoding.UTF8);
        Assert.Equal("id,language,size", lines[0]);
        foreach (var line in lines.Skip(1))
        {
            var f = SplitCsv(line);
            Assert.Equal(3, f.Count);
            int id = int.Parse(f[0], CultureInfo.InvariantCulture);
            // TryAdd makes a repeated id fail with its number, where an indexer would silently
            // keep the later row.
            Assert.True(map.TryAdd(id, new LanguageText(id, f[1], int.Parse(f[2], CultureInfo.InvariantCulture))), $"{name}: id {id} twice");
        }
        return map;
    }

    static List<string> SplitCsv(string line)
    {
        var fields = new List<string>();
        var sb = new StringBuilder();
        bool quoted = false;
        for (int i = 0; i < line.Length; i++)
        {
            char c = line[i];
            if (quoted)
            {
                // A doubled quote inside quotes is one quote character; the extra step skips its
                // second half, which would otherwise close the field.
                if (c == '"' && i + 1 < line.Length && line[i + 1] == '"') { sb.Append('"'); i++; }
                else if (c == '"') quoted = false;
                else sb.Append(c);
            }
            else if (c == '"') quoted = true;
            else if (c == ',') { fields.Add(sb.ToString()); sb.Clear(); }
            else sb.Append(c);
        }
        // The last field has no comma after it, so it is added here; a line ending in a comma
        // gives an empty last field.
        fields.Add(sb.ToString());
        return fields;
    }

    /// <summary>
    /// For Chinese the country decides, in either letter case: TW and HK give TC, cn gives CN. A
    /// language the game lacks, such as Dutch, falls back to English.
    /// </summary>
    [Theory]
    [InlineData("zh", "TW", LanguageType.TC)]
    [InlineData("zh", "cn", LanguageType.CN)]
    [InlineData("zh", "HK", LanguageType.TC)]
    [InlineData("pt", "BR", LanguageType.PT)]
    [InlineData("nl", "NL", LanguageType.EN)]
    [InlineData("ja", "JP", LanguageType.JP)]
    [InlineData("ko", "KR", LanguageType.KR)]
    [InlineData("ru", "RU", LanguageType.RU)]
    [InlineData("en", "US", LanguageType.EN)]
    public void Device_culture_picks_the_language(string lang, string country, LanguageType expected) =>
        Assert.Equal(expected, LanguageMgr.MapLocale(lang, country));

    [Fact]
    public void Every_language_sheet_has_the_ids_of_english_translated()
    {
        var en = ReadSheet(LanguageMgr.SheetName(LanguageType.EN));
        Assert.Contains(172, en.Keys);
        foreach (var lang in Enum.GetValues<LanguageType>())
        {
            var sheet = ReadSheet(LanguageMgr.SheetName(lang));
            // Comparing the sorted ids catches missing and extra rows alike.
            Assert.Equal(en.Keys.OrderBy(k => k), sheet.Keys.OrderBy(k => k));
            Assert.DoesNotContain(sheet.Values, r => string.IsNullOrWhiteSpace(r.language));
            if (lang == LanguageType.EN) continue;
            // Language names may be the same everywhere, and a few words ("OK", "Normal") are shared;
            // the texts proper must be translated.
            int same = sheet.Values.Count(r => r.id is < 212 or > 222 && r.language == en[r.id].language);
            // At most a tenth may match English: a sheet of 500 rows passes with 50 equal texts
            // and fails with 51. Ids 212 to 222 are not counted as equal but still count in the
            // sheet's size.
            Assert.True(same * 10 <= sheet.Count, $"{lang}: {same} texts copied from English");
        }
    }

    [Fact]
    public void Text_ids_named_by_the_shop_sheet_have_texts()
    {
        var en = ReadSheet(LanguageMgr.SheetName(LanguageType.EN));
        var lines = File.ReadAllLines(Path.Combine(SheetsDir(), "Shop.Sheet1.csv"), Encoding.UTF8);
        var head = SplitCsv(lines[0]);
        int title = head.IndexOf("Title"), mark = head.IndexOf("Mark");
        Assert.True(title >= 0 && mark >= 0);
        foreach (var line in lines.Skip(1))
        {
            var f = SplitCsv(line);
            foreach (var col in new[] { title, mark })
            {
                int id = int.Parse(f[col], CultureInfo.InvariantCulture);
                // Id 0 means the shop row has no text there, so it needs no language row.
                Assert.True(id == 0 || en.ContainsKey(id), $"Shop.Sheet1 row {f[0]}: text id {id} has no text");
            }
        }
    }

    [Fact]
    public void The_shipped_sheets_load_through_the_sheet_manager()
    {
        using var run = new AppRun();
        var root = Path.GetDirectoryName(SheetsDir())!;
        AppEnvironment.Current.ReadText = key => DataFiles.Read(root, key);
        using var log = Log.Capture();
        TestDevice.Speaking("ru", "RU");
        var mgr = LanguageMgr.Instance;
        mgr.ApplyDeviceLanguage();
        Assert.Equal("Ходы", mgr.GetText(172));
        foreach (var lang in Enum.GetValues<LanguageType>())
        {
            mgr.SetLanguage(lang);
            // The manager's row count is held against the tests' own reader, so a row dropped by
            // the game's loader shows up.
            Assert.Equal(ReadSheet(LanguageMgr.SheetName(lang)).Count, mgr.RowCount);
        }
        Assert.DoesNotContain(log.Messages(LogLevel.Error), m => m.Contains("TabulDataManager") && m.Contains("Language"));
    }

    /// <summary>
    /// Passing the same preferences to a second run plays a restart of the game with its saved
    /// settings.
    /// </summary>
    static AppRun Run(string lang, string country, IPreferences? prefs = null)
    {
        var run = new AppRun(prefs);
        TestDevice.Speaking(lang, country);
        TestLanguageSheets.On().LoadWith = ReadSheet;
        return run;
    }

    [Fact]
    public void Texts_come_from_the_current_language_with_line_breaks_and_sizes()
    {
        using var run = Run("zh", "TW");
        var mgr = LanguageMgr.Instance;
        mgr.ApplyDeviceLanguage();
        Assert.Equal(LanguageType.TC, mgr.GetLanguage());
        Assert.Equal("步數", mgr.GetText(172));
        Assert.Equal("", mgr.GetText(0));
        Assert.Equal("", mgr.GetText(123456));
        Assert.Contains('\n', mgr.GetText(823));

        var t = new FakeText { Text = "keep", BestFit = true };
        // Text id 0 leaves the label as it was, although GetText(0) gives an empty string.
        mgr.SetText(0, t);
        Assert.Equal("keep", t.Text);
        // This text brings its own size, which must reach both the font size and the best-fit
        // limit; text 172 below leaves the size at 30.
        mgr.SetText(9001, t);
        Assert.Equal(64, t.FontSize);
        Assert.Equal(64, t.BestFitMaxSize);
        Assert.Equal("Font/font_ui", t.FontKey);
        t.FontSize = 30;
        mgr.SetText(172, t);
        Assert.Equal(30, t.FontSize);
    }

    [Fact]
    public void The_picked_language_survives_a_resume_and_a_restart()
    {
        var prefs = new MemoryPreferences();
        using (var run = Run("en", "US", prefs))
        {
            var mgr = LanguageMgr.Instance;
            mgr.ApplyDeviceLanguage();
            var bus = new BusLog(LanguageMgr.MessageUpdate);
            mgr.SetLanguage(LanguageType.FR);
            Assert.Single(bus.Seen);
            // A pause and resume with the device language unchanged must not undo the player's
            // pick.
            run.Host.SetPaused(true);
            run.Host.SetPaused(false);
            Assert.Equal(LanguageType.FR, mgr.GetLanguage());
            Assert.Equal("Coups", mgr.GetText(172));
        }
        using (var run = Run("en", "US", prefs))
        {
            var mgr = LanguageMgr.Instance;
            mgr.ApplyDeviceLanguage();
            Assert.Equal(LanguageType.FR, mgr.GetLanguage());

            // The device switched to German while the game was away: the game follows it.
            LanguageType? restarted = null;
            // Records the language the game asks to restart in.
            TestLanguageSheets.On().Restarted = l => restarted = l;
            run.Host.SetPaused(true);
            TestDevice.Speaking("de", "DE");
            run.Host.SetPaused(false);
            Assert.Equal(LanguageType.DE, restarted);
        }
    }

    [Fact]
    public void Text_offsets_do_not_add_up_across_language_switches()
    {
        using var run = Run("ko", "KR");
        var mgr = LanguageMgr.Instance;
        mgr.ApplyDeviceLanguage();
        var go = run.Host.CreateObject("label");
        go.LocalPosition = new Vector3(0, 100, 0);
        // Kept inactive while the component's fields are filled in, so that its first activation
        // already finds the text id and target.
        go.SetActive(false);
        var text = new FakeText();
        var l = go.AddComponent<Lauguage>();
        l._lauguageID = 172;
        l.comfitHright = 1;
        l.Target = text;
        go.SetActive(true);
        Assert.Equal("이동", text.Text);
        Assert.Equal(93, go.LocalPosition.Y);
        // Korean moves the label down by 7. Two more switches would bring it to 79 if each were
        // taken from the current height and not from the original 100.
        mgr.SetLanguage(LanguageType.KR);
        mgr.SetLanguage(LanguageType.KR);
        Assert.Equal(93, go.LocalPosition.Y);
        mgr.SetLanguage(LanguageType.RU);
        Assert.Equal("Ходы", text.Text);
        Assert.Equal(100, go.LocalPosition.Y);
        // Destroying the label must also take its listener off the bus, or later switches would
        // still call it.
        go.DestroyImmediate();
        Assert.Equal(0, MessageCenter.ListenerCount(LanguageMgr.MessageUpdate));
    }
}
