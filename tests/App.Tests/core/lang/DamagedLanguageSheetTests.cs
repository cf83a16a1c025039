/*
 * Runs LanguageMgr against a temporary copy of the shipped sheets, to see what it shows and logs
 * when one is spoiled or gone, and how often it reads them. Sheets makes the copy, points
 * AppEnvironment.Current.ReadText at it and counts language reads; Spoil writes the damage named
 * by a row of Damage. Expected texts come mostly from Shipped. Each test opens AppRun first, then
 * Sheets, and only then calls LanguageMgr, since the reader must be in place before a sheet is
 * read.
 */
using System.Text;
using Match3.App;
using Match3.Engine;

namespace Match3.App.Tests;

/// <summary>
/// Language sheets as a damaged install leaves them, read from files through the game's own data reader:
/// whatever a sheet cannot give is shown in English, and English that cannot be read leaves the forms' own
/// words; one error line names the sheet and where it went wrong.
/// </summary>
public class DamagedLanguageSheetTests
{
    const string Fr = "LanguageFR.Sheet1.csv", En = "LanguageEN.Sheet1.csv";

    /// <summary>A data folder holding the shipped language sheets, one of them damaged.</summary>
    sealed class Sheets : IDisposable
    {
        public readonly string Root = Directory.CreateTempSubdirectory("m3-lang-").FullName;
        public int Reads;

        public Sheets()
        {
            Directory.CreateDirectory(Path.Combine(Root, "sheets"));
            // The English sheet has to be copied along with the others, because a damaged sheet
            // falls back on it.
            foreach (var f in Directory.GetFiles(Path.Combine(TestData.Root, "sheets"), "Language*.csv"))
                File.Copy(f, Path.Combine(Root, "sheets", Path.GetFileName(f)));
            AppEnvironment.Current.ReadText = key =>
            {
                // Counts language sheets alone, so other data read through the same hook leaves
                // Reads unchanged.
                if (key.StartsWith("Excel/Language", StringComparison.Ordinal)) Reads++;
                return DataFiles.Read(Root, key);
            };
        }

        public string PathOf(string file) => Path.Combine(Root, "sheets", file);
        public string Text(string file) => File.ReadAllText(PathOf(file), Encoding.UTF8);

        public void Dispose()
        {
            // A folder that cannot be deleted must not fail a test that passed, so an IOException
            // is ignored.
            try { Directory.Delete(Root, true); } catch (IOException) { }
        }
    }

    static Dictionary<int, LanguageText> Shipped(LanguageType t) => LangTests.ReadSheet(LanguageMgr.SheetName(t));

    /// <summary>
    /// The first string picks the case in Spoil and must match it letter for letter, as an unknown
    /// name would leave the sheet whole. Positions read sheet:line:column with lines counted from
    /// 1, so lines[10] in Spoil is reported as 11.
    /// </summary>
    public static TheoryData<string, string> Damage => new()
    {
        // what is done to the French sheet; what the one error line names
        { "no language column", "header lacks column language" },
        { "no size column", "header lacks column size" },
        { "latin-1 bytes", "LanguageFR_Sheet1:5:language" },
        { "bad header", "header lacks column id" },
        { "a row without its text", "LanguageFR_Sheet1:11:language" },
        { "a row whose id is no number", "LanguageFR_Sheet1:11:id" },
        { "an id twice", "id 101 twice" },
        { "the sheet deleted", "LanguageFR_Sheet1 is missing" },
    };

    static void Spoil(Sheets s, string damage)
    {
        var path = s.PathOf(Fr);
        var lines = s.Text(Fr).Split('\n').ToList();
        switch (damage)
        {
            case "no language column":
                // Keeps what stands before the first comma and after the last, so "101,Niveau,0"
                // becomes "101,0" even if the text has commas of its own. Empty lines are dropped
                // first: the one after a final newline has no comma, and slicing to -1 would
                // throw.
                File.WriteAllLines(path, lines.Where(l => l.Length > 0).Select(l => l[..l.IndexOf(',')] + "," + l[(l.LastIndexOf(',') + 1)..]));
                break;
            case "no size column":
                File.WriteAllLines(path, lines.Where(l => l.Length > 0).Select(l => l[..l.LastIndexOf(',')]));
                break;
            case "latin-1 bytes":
                // An accented letter such as é becomes the single byte E9, which is not valid
                // UTF-8 here, while plain ASCII letters keep the same bytes. That is why some rows
                // survive this damage.
                File.WriteAllBytes(path, Encoding.Latin1.GetBytes(string.Join('\n', lines)));
                break;
            case "bad header":
                // With semicolons the header is one long column name, so id is not found and no
                // row can be used.
                lines[0] = "id;language;size";
                File.WriteAllText(path, string.Join('\n', lines));
                break;
            case "a row without its text":
                // This line holds text 172, which the test then expects in English as "Moves".
                lines[10] = "172";
                File.WriteAllText(path, string.Join('\n', lines));
                break;
            case "a row whose id is no number":
                lines[10] = "17x2,Coups,0";
                File.WriteAllText(path, string.Join('\n', lines));
                break;
            case "an id twice":
                // The repeat goes in as the third line of the file; the shipped "Niveau" has to
                // stand, not "Niveau bis".
                lines.Insert(2, "101,Niveau bis,0");
                File.WriteAllText(path, string.Join('\n', lines));
                break;
            case "the sheet deleted":
                File.Delete(path);
                break;
        }
    }

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_sheet_shows_in_english_what_it_cannot_give_and_says_once_where(string damage, string named)
    {
        using var run = new AppRun();
        using var sheets = new Sheets();
        Spoil(sheets, damage);
        // Capture starts before SetLanguage so that the error logged on reading the sheet is
        // caught.
        using var log = Log.Capture();
        var mgr = LanguageMgr.Instance;
        mgr.SetLanguage(LanguageType.FR);

        var fr = Shipped(LanguageType.FR);
        var en = Shipped(LanguageType.EN);
        // no text is blank: each is French where the sheet could give it, English where not
        foreach (var id in en.Keys) Assert.False(mgr.GetText(id).Length == 0, damage + ": text " + id + " is blank");
        // These damages cost single rows or the sizes, so text 111 stays French. Losing the id
        // column, the language column or the whole file sends it to English.
        bool frenchKept = damage is "no size column" or "latin-1 bytes" or "a row without its text" or "a row whose id is no number" or "an id twice";
        Assert.Equal(frenchKept ? fr[111].language : en[111].language, mgr.GetText(111));
        if (damage is "a row without its text" or "a row whose id is no number") Assert.Equal("Moves", mgr.GetText(172));
        if (damage == "latin-1 bytes")
        {
            // a text with an accent could not be read, one in plain letters could
            Assert.Equal(LanguageMgr.Unescape(en[823].language), mgr.GetText(823));
            Assert.Equal("Coups", mgr.GetText(172));
        }
        if (damage == "an id twice") Assert.Equal("Niveau", mgr.GetText(101));
        var element = new FakeText { FontSize = 30 };
        mgr.SetText(9001, element);
        // The sheets give text 9001 the size 64. Without a size column the element keeps its own
        // 30, and where the French sheet is no use at all the 64 comes from the English one.
        Assert.Equal(damage == "no size column" ? 30 : 64, element.FontSize);

        var lines = log.Messages(LogLevel.Error).Where(m => m.Contains("LanguageFR_Sheet1", StringComparison.Ordinal)).ToList();
        Assert.Single(lines);
        Assert.Contains(named, lines[0]);
        Assert.Contains("English", lines[0]);
        // switching away and back reads nothing again, and says nothing again
        mgr.SetLanguage(LanguageType.DE);
        mgr.SetLanguage(LanguageType.FR);
        // Still one line after the second switch to French, so a sheet that failed is remembered
        // as well as one that loaded.
        Assert.Single(log.Messages(LogLevel.Error), m => m.Contains("LanguageFR_Sheet1", StringComparison.Ordinal));
    }

    [Fact]
    public void Without_the_english_sheet_english_keeps_the_forms_own_words_and_other_languages_their_own()
    {
        using var run = new AppRun();
        using var sheets = new Sheets();
        File.Delete(sheets.PathOf(En));
        using var log = Log.Capture();
        var mgr = LanguageMgr.Instance;
        mgr.SetLanguage(LanguageType.EN);
        // English has nothing to fall back on, so GetText returns an empty string. TextOr then
        // uses the caller's word, and SetText leaves the element's text alone instead of blanking
        // it.
        Assert.Equal("", mgr.GetText(172));
        Assert.Equal("Play", Core.Core.TextOr(TextIds.Play, "Play"));
        var element = new FakeText { Text = "Moves" };
        mgr.SetText(172, element);
        Assert.Equal("Moves", element.Text);
        Assert.Single(log.Messages(LogLevel.Error), m => m.Contains("LanguageEN_Sheet1 is missing", StringComparison.Ordinal));

        mgr.SetLanguage(LanguageType.FR);
        Assert.Equal("Coups", mgr.GetText(172));
        // An id that no sheet knows gives an empty string, not an exception.
        Assert.Equal("", mgr.GetText(123456));
    }

    [Fact]
    public void Switching_languages_reads_each_sheet_once()
    {
        using var run = new AppRun();
        using var sheets = new Sheets();
        var mgr = LanguageMgr.Instance;
        var seen = new List<string>();
        // Listens before the first switch, so that one is counted too: six SetLanguage calls, six
        // messages.
        var bus = new BusLog(LanguageMgr.MessageUpdate);
        foreach (var lang in new[] { LanguageType.EN, LanguageType.FR, LanguageType.EN, LanguageType.JP, LanguageType.FR, LanguageType.EN })
        {
            mgr.SetLanguage(lang);
            seen.Add(mgr.GetText(172));
        }
        // Six switches touch three languages, EN, FR and JP, and going back to one adds no read.
        Assert.Equal(3, sheets.Reads);
        Assert.Equal(new[] { "Moves", "Coups", "Moves", Shipped(LanguageType.JP)[172].language, "Coups", "Moves" }, seen);
        Assert.Equal(6, bus.Seen.Count);
        // CN is the default passed in, so getting EN shows that the last choice was really stored.
        Assert.Equal(LanguageType.EN, PlayerDataStore.Get(LanguageMgr.KeyLanguage, LanguageType.CN));
    }
}
