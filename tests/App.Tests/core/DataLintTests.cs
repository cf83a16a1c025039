using System.Globalization;
using Match3.App;
using Match3.App.Sheets;
using Match3.Engine;

namespace Match3.App.Tests;

/// <summary>
/// Walks what the shipped data and the code refer to and names every dangling reference by its
/// place (sheet:row:column), so a designer sees at once which cell to mend.
/// </summary>
public class DataLintTests
{
    static ExcelManager Sheets()
    {
        var x = ExcelManager.Instance;
        var list = new List<SheetCollection>();
        foreach (var s in SheetSchemas.All.Where(s => !s.IsLanguage))
        {
            var r = SheetCsv.Parse(s, DataFiles.Read(TestData.Root, s.AssetKey) ?? "");
            if (r.Collection != null) list.Add(r.Collection);
        }
        x.SetSheets(list);
        return x;
    }

    static string Name<T>() where T : SheetRow => SheetSchemas.Of<T>()!.RowTypeName;

    static void NoneMissing(List<string> missing) =>
        Assert.True(missing.Count == 0, missing.Count + " dangling references:\n" + string.Join("\n", missing));

    /// <summary>Text ids the sheets name: offer titles and corner labels, and the badge format an offer with a discount uses.</summary>
    static IEnumerable<(string Where, int Id)> TextReferences(ExcelManager x)
    {
        foreach (var s in x.GetRows<Shop.Sheet1>() ?? new())
        {
            yield return ($"{Name<Shop.Sheet1>()}:{s.id}:Title", s.Title);
            if (s.Mark != 0) yield return ($"{Name<Shop.Sheet1>()}:{s.id}:Mark", s.Mark);
            if (s.Discount != 0) yield return ($"{Name<Shop.Sheet1>()}:{s.id}:Discount", 1602);
        }
    }

    /// <summary>
    /// Text ids the code asks for: every number or named constant handed to a language lookup, to a
    /// localised element or to a method of the game that passes it on to one (read from the sources).
    /// </summary>
    static IEnumerable<(string Where, int Id)> CodeTexts()
    {
        foreach (var use in SourceTexts.TextIds()) yield return ($"{use.File}:{use.Line}", use.Id);
        // the language names are asked for by their order (212 + index)
        for (int id = 212; id <= 222; id++) yield return ("code:language names", id);
        // the events' loss tips name what a loss costs through their own ids
        foreach (var id in new[] { 2942, 3401, 3402, 3403, 3404, 3409 }) yield return ("code:loss tips", id);
        // the board's head-up display asks through its text provider
        foreach (var id in new[] { 171, 172, 541, 539, 20059, 20064, 20065, 20066 }) yield return ("code:board display", id);
    }

    [Fact]
    public void Every_text_id_a_sheet_or_the_code_names_exists_in_every_language()
    {
        var host = new GameHost(new SeededRandom(1));
        AppEnvironment.Current.ReadText = key => DataFiles.Read(TestData.Root, key);
        var x = Sheets();
        var refs = TextReferences(x).Concat(CodeTexts()).ToList();
        Assert.NotEmpty(refs);
        var missing = new List<string>();
        foreach (var lang in SheetSchemas.All.Where(s => s.IsLanguage))
        {
            var rows = x.LoadSheetByName(lang.CollectionName);
            Assert.True(rows != null, lang.FileName + " does not load");
            foreach (var (where, id) in refs)
                if (!rows!.ContainsKey(id)) missing.Add($"{where} names text {id} that {lang.RowTypeName} lacks");
        }
        NoneMissing(missing);
        host.Shutdown();
    }

    /// <summary>
    /// Forms of the table whose screens come with the features they belong to (home screen, level
    /// flow, shop and lives, settings, developer panel, rewards, guide). Until then the form
    /// manager opens them as plain named forms on purpose, so the start-up can reach the main screen.
    /// </summary>
    static readonly HashSet<string> LaterForms = new(StringComparer.Ordinal)
    {
        "GMUIForm", "RewardAnimationUIForm",
    };

    /// <summary>Rows that are pages built inside another form (the map page of the main screen), never opened alone.</summary>
    static readonly HashSet<string> Pages = new(StringComparer.Ordinal) { "LogonUIForm" };

    static bool HasFormClass(string name) =>
        typeof(StartGame).Assembly.GetTypes().Any(t => t.Name == name && typeof(Component).IsAssignableFrom(t) && !t.IsAbstract);

    [Fact]
    public void Every_form_of_the_table_has_a_class_or_template_or_is_a_later_form()
    {
        var host = new GameHost(new SeededRandom(1));
        var x = Sheets();
        _ = new UiBridge();
        var table = x.GetRows<UIFormsConfigInfo.Sheet1>()!;
        var ui = UIManager.Instance;
        ui.LoadFormPaths(table.Select(r => (r.id, r.files)));
        var sheet = Name<UIFormsConfigInfo.Sheet1>();
        var missing = new List<string>();
        foreach (var row in table)
        {
            bool built = FormTemplates.Has(row.files) || HasFormClass(row.id);
            if (Pages.Contains(row.id))
            {
                if (!HasFormClass(row.id)) missing.Add($"{sheet}:{row.id}:id names a page that has no class");
                continue;
            }
            if (LaterForms.Contains(row.id))
            {
                if (built) missing.Add($"{sheet}:{row.id}:id is built now; take it off the later forms");
                continue;
            }
            if (!built) { missing.Add($"{sheet}:{row.id}:files {row.files} has no form class or template"); continue; }
            var form = ui.OpenUIFormByName(row.id);
            if (form == null)
                missing.Add($"{sheet}:{row.id}:files {row.files} does not open as its own form");
        }
        foreach (var later in LaterForms)
            if (!table.Any(r => r.id == later)) missing.Add($"later form {later} is not in {sheet}");

        // Forms other sheets name: each guide step's form, and the window that starts a step.
        foreach (var g in x.GetRows<Guide.Sheet1>()!)
        {
            if (!table.Any(r => r.id == "Guide" + g.id)) missing.Add($"{Name<Guide.Sheet1>()}:{g.id}:id needs form Guide{g.id} that {sheet} lacks");
            if (g.trigger == 1 && !table.Any(r => r.id == g.WindowName))
                missing.Add($"{Name<Guide.Sheet1>()}:{g.id}:WindowName names form {g.WindowName} that {sheet} lacks");
        }
        NoneMissing(missing);
        host.Shutdown();
    }

    [Fact]
    public void Every_level_row_has_a_shipped_level_file_and_every_file_a_row()
    {
        var host = new GameHost(new SeededRandom(1));
        var x = Sheets();
        var folder = Path.Combine(TestData.Root, "levels", "main");
        var sheet = Name<Sheets.Level.Sheet1>();
        var rows = x.GetRows<Sheets.Level.Sheet1>()!;
        var missing = new List<string>();
        foreach (var r in rows)
        {
            var file = Path.Combine(folder, r.id + ".txt");
            if (!File.Exists(file)) missing.Add($"{sheet}:{r.id}:id has no level file levels/main/{r.id}.txt");
            else if (new FileInfo(file).Length == 0) missing.Add($"levels/main/{r.id}.txt is empty");
        }
        foreach (var file in Directory.GetFiles(folder))
        {
            var stem = Path.GetFileNameWithoutExtension(file);
            if (Path.GetExtension(file) != ".txt" || !int.TryParse(stem, NumberStyles.None, CultureInfo.InvariantCulture, out var level))
                missing.Add($"levels/main/{Path.GetFileName(file)} is not named after a level number");
            else if (x.GetRowById<Sheets.Level.Sheet1>(level) == null)
                missing.Add($"levels/main/{Path.GetFileName(file)} has no row in {sheet}");
        }
        NoneMissing(missing);
        host.Shutdown();
    }

    /// <summary>
    /// Gifts the game grants or shows by a fixed id rather than through a sheet (the sheets' own
    /// gift columns are walked by <see cref="SheetChecks.GiftReferences"/> in the sheet tests).
    /// </summary>
    static readonly (string Where, int Gift)[] CodeGifts =
    {
        ("GMUIForm:rewardUI", 352), ("GMUIForm:rewardUI2", 163), ("GMUIForm:rewardUI3", 163),
        ("PassCheckPurchaseUIForm:m_Activate", 341), ("VipServices:team gift", 424), ("TeamGivingLife:giver reward", 425),
    };

    [Fact]
    public void Every_gift_the_code_names_exists_with_known_items_and_its_store_twin()
    {
        var host = new GameHost(new SeededRandom(1));
        var x = Sheets();
        var gifts = Name<GiftConfigure.Sheet1>();
        var missing = new List<string>();
        foreach (var (where, id) in CodeGifts)
        {
            var g = x.GetRowById<GiftConfigure.Sheet1>(id);
            if (g == null) { missing.Add($"code:{where} names gift {id} that {gifts} lacks"); continue; }
            foreach (var p in Newtonsoft.Json.Linq.JObject.Parse(g.content).Properties())
                if (x.GetRowById<ItemType.Sheet1>(int.Parse(p.Name, CultureInfo.InvariantCulture)) == null)
                    missing.Add($"{gifts}:{id}:content names item {p.Name} that {Name<ItemType.Sheet1>()} lacks");
            if (g.CommodityID.Length > 0 && x.GetRowById<GiftConfigure.Sheet1>(id + 10000) == null)
                missing.Add($"{gifts}:{id}:CommodityID is sold but its iPhone twin {id + 10000} is missing");
        }
        NoneMissing(missing);
        host.Shutdown();
    }
}
