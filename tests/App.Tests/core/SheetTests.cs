/*
 * Checks the path of the data tables from CSV text to typed look-ups, with both the shipped data
 * and small tables written inline. SheetSchemas describes a sheet, SheetCsv.Parse turns text into
 * either a collection or a list of errors, and ExcelManager.SetSheets takes the collections and
 * answers queries by id, key or row type. Tests that query ExcelManager make a GameHost first,
 * read ExcelManager.Instance after it, and shut the host down last. Language sheets take a
 * separate path: they are loaded by name and stay out of the tables.
 */
using Match3.App;
using Match3.App.Sheets;
using Match3.Engine;

namespace Match3.App.Tests;

public class SheetTests
{
    /// <summary>
    /// Parses inline text with the schema of T and fails the test at once on a parse error, so a
    /// typing slip in a table shows here and not as a puzzling look-up later. Tests that expect
    /// errors call SheetCsv.Parse themselves.
    /// </summary>
    static SheetCollection Csv<T>(string text) where T : SheetRow
    {
        var r = SheetCsv.Parse(SheetSchemas.Of<T>()!, text);
        Assert.Empty(r.Errors);
        return r.Collection!;
    }

    /// <summary>
    /// Parses the real data set afresh on each call, leaving out the language sheets, which
    /// ExcelManager loads by name instead. The order is that of SheetSchemas.All.
    /// </summary>
    static List<SheetCollection> Shipped()
    {
        var list = new List<SheetCollection>();
        foreach (var s in SheetSchemas.All.Where(s => !s.IsLanguage))
        {
            var text = DataFiles.Read(TestData.Root, s.AssetKey);
            // Checked before parsing, so an absent file is reported by its name.
            Assert.True(text != null, $"{s.FileName} is missing from the data set");
            var r = SheetCsv.Parse(s, text!);
            Assert.True(r.Errors.Count == 0, string.Join("\n", r.Errors));
            list.Add(r.Collection!);
        }
        return list;
    }

    /// <summary>
    /// Pins the schema table: 43 sheets keyed by number and 24 keyed by text make 67. Adding or
    /// removing a sheet means changing the total and one of the two parts.
    /// </summary>
    [Fact]
    public void Schemas_cover_the_67_sheets_with_their_key_kinds()
    {
        Assert.Equal(67, SheetSchemas.All.Count);
        Assert.Equal(43, SheetSchemas.All.Count(s => s.IntKey));
        Assert.Equal(24, SheetSchemas.All.Count(s => !s.IntKey));
        // Names are compared letter for letter, odd spellings included, because the asset key and
        // file name built from them are what the data is found by.
        Assert.Equal("Level.Sheet1", SheetSchemas.Of<Sheets.Level.Sheet1>()!.RowTypeName);
        Assert.Equal("Excel/AdStartegy_Local", SheetSchemas.Of<AdStartegy.Local>()!.AssetKey);
        Assert.Equal("sheets/IndividualNmae.Sheet1.csv", SheetSchemas.Of<IndividualNmae.Sheet1>()!.FileName);
        // The order counts here as well as the names, since the two sequences are compared
        // position by position.
        Assert.Equal(new[] { "id", "Type", "reduceStep", "B", "C", "D", "E", "F", "G", "H", "I" }, SheetSchemas.Of<Sheets.Level.Sheet1>()!.Columns.Select(c => c.Name));
    }

    [Fact]
    public void Each_sheet_has_a_row_type_of_its_own_named_for_it_whose_properties_are_its_columns()
    {
        // The last arm takes whatever is not listed, so a new column type would be expected to be
        // a list of strings until it gets an arm of its own.
        static Type Of(SheetColumnType t) => t switch
        {
            SheetColumnType.Int => typeof(int), SheetColumnType.Float => typeof(float), SheetColumnType.Bool => typeof(bool),
            SheetColumnType.Text => typeof(string), SheetColumnType.IntList => typeof(List<int>), _ => typeof(List<string>),
        };
        // Two schemas sharing a row type would make the distinct count smaller than the number of
        // schemas.
        Assert.Equal(SheetSchemas.All.Count, SheetSchemas.All.Select(s => s.RowType).Distinct().Count());
        foreach (var s in SheetSchemas.All)
        {
            Assert.Equal(s.RowTypeName, s.RowType.DeclaringType!.Name + "." + s.RowType.Name);
            Assert.Same(s.RowType, s.Create().GetType());
            // Both sides are sorted by name because reflection promises no order. GetProperties
            // also returns inherited public properties, so one added to the SheetRow base would
            // show up here as a property without a column.
            var props = s.RowType.GetProperties().Select(p => (p.Name, p.PropertyType)).OrderBy(p => p.Name, StringComparer.Ordinal);
            Assert.Equal(s.Columns.Select(c => (c.Name, Of(c.Type))).OrderBy(p => p.Name, StringComparer.Ordinal), props);
        }
    }

    [Fact]
    public void Every_shipped_sheet_loads_with_its_fixed_rows_and_no_problem()
    {
        var host = new GameHost(new SeededRandom(1));
        using var log = new ThreadLog();
        var x = ExcelManager.Instance;
        x.SetSheets(Shipped());
        // SetSheets gathers missing rows and broken references in Problems, while a sheet it
        // refuses is written to the log, so both must be empty.
        Assert.Empty(x.Problems);
        Assert.Empty(log.Errors);
        // A sheet that is not loaded counts -1 rows, so zero passes here: this asks whether the
        // sheet is there, not whether it has content.
        foreach (var s in SheetSchemas.All.Where(s => !s.IsLanguage))
            Assert.True(x.GetRowCount(s.RowType) >= 0, s.CollectionName);

        Assert.True(x.GetRowCount<Sheets.Level.Sheet1>() >= 60);
        // From here on, rows that are looked up by a fixed key or a fixed run of ids must exist,
        // such as ContinuousFail1 to ContinuousFail7 and gear positions 1 to 7.
        foreach (var k in SheetChecks.CommonKeys) Assert.NotNull(x.GetRowByKey<Common.Sheet1>(k));
        for (int i = 1; i <= 7; i++) Assert.NotNull(x.GetRowByKey<Resurrection.Sheet1>("ContinuousFail" + i));
        for (int i = 1; i <= 8; i++) Assert.NotNull(x.GetRowByKey<Turntable.Sheet1>("TurntableReward" + i));
        for (int i = 1; i <= 7; i++) Assert.NotNull(x.GetRowById<InternalPurchaseLayering.GearPosition>(i));
        foreach (var page in AdPlaces.All) Assert.NotNull(x.GetRowByKey<AdStartegy.Local>(page));
        foreach (var form in UiFormNames.All) Assert.NotNull(x.GetRowByKey<UIFormsConfigInfo.Sheet1>(form));
        Assert.NotNull(x.GetRowByKey<CataloguePath.ABPreload>("Sound"));
        // Gold-coin levels and the opening levels carry no moves change.
        Assert.All(x.GetRows<Sheets.Level.Sheet1>()!.Where(l => l.Type == 4 || l.id <= 5), l => Assert.Equal(0, l.reduceStep + l.B + l.C + l.D + l.E + l.F + l.G + l.H + l.I));
        host.Shutdown();
    }

    [Fact]
    public void Every_gift_a_sheet_names_exists_and_names_known_items()
    {
        var host = new GameHost(new SeededRandom(1));
        var x = ExcelManager.Instance;
        x.SetSheets(Shipped());
        var refs = SheetChecks.GiftReferences(x).ToList();
        // Guards the next check: if the collecting of references broke and returned nothing, an
        // empty list of missing gifts would prove nothing.
        Assert.True(refs.Count > 200);
        var missing = refs.Where(r => x.GetRowById<GiftConfigure.Sheet1>(r.Gift) == null).Select(r => $"{r.Sheet}:{r.Row}:{r.Column}={r.Gift}").ToList();
        Assert.Empty(missing);
        foreach (var g in x.GetRows<GiftConfigure.Sheet1>()!)
        {
            // The content cell is a JSON object whose property names are item ids: {"1":5} needs
            // an ItemType row with id 1. A name that is not a whole number makes int.Parse throw,
            // which also fails the test.
            var content = Newtonsoft.Json.Linq.JObject.Parse(g.content);
            Assert.NotEmpty(content.Properties());
            foreach (var p in content.Properties()) Assert.NotNull(x.GetRowById<ItemType.Sheet1>(int.Parse(p.Name)));
            // A sold gift exists for both platforms.
            if (g.CommodityID.Length > 0)
                Assert.NotNull(x.GetRowById<GiftConfigure.Sheet1>(g.ID > 10000 ? g.ID - 10000 : g.ID + 10000));
        }
        // The Reward of this row is read as a Shop id, not as a gift id, and the Shop row it leads
        // to must be of type 3.
        var beginner = x.GetRowByKey<Common.Sheet1>("BeginnerPackStart")!;
        Assert.Equal(3, x.GetRowById<Shop.Sheet1>(beginner.Reward)!.Type);
        host.Shutdown();
    }

    [Fact]
    public void Look_ups_by_id_and_key_and_counts()
    {
        var host = new GameHost(new SeededRandom(1));
        var x = ExcelManager.Instance;
        // Before a hand-over, a sheet answers -1 for its count and null for its rows, which keeps
        // "not loaded" apart from "loaded but empty".
        Assert.Equal(-1, x.GetRowCount<Sheets.Level.Sheet1>());
        Assert.Null(x.GetRows<Sheets.Level.Sheet1>());
        x.SetSheets(new[]
        {
            Csv<Sheets.Level.Sheet1>("id,Type,reduceStep,B,C,D,E,F,G,H,I\n1,1,0,0,0,0,0,0,0,0,0\n2,2,-1,0,1,0,0,0,0,0,0\n3,4,0,0,0,0,0,0,0,0,0\n"),
            Csv<Common.Sheet1>("id,Describe,Consume,Reward\nMandatoryGame,opening,5,0\nHammer,price,900,7\n"),
        });
        Assert.Equal(3, x.GetRowCount<Sheets.Level.Sheet1>());
        Assert.Equal(2, x.GetRowById<Sheets.Level.Sheet1>(2)!.Type);
        // The id look-up and the row list give the same object, so a change made through one is
        // seen through the other.
        Assert.Same(x.GetRowById<Sheets.Level.Sheet1>(2), x.GetRows<Sheets.Level.Sheet1>()![1]);
        Assert.Null(x.GetRowById<Sheets.Level.Sheet1>(9));
        Assert.Equal(new[] { 1, 2, 3 }, x.GetRowDictById<Sheets.Level.Sheet1>()!.Keys);
        // Level is keyed by number, so asking for its rows by text key gives null even though the
        // sheet is loaded. Common below is the reverse case.
        Assert.Null(x.GetRowDictByKey<Sheets.Level.Sheet1>());

        Assert.Equal(900, x.GetRowByKey<Common.Sheet1>("Hammer")!.Consume);
        // Text keys are case-sensitive: "Hammer" is found and "hammer" is not.
        Assert.Null(x.GetRowByKey<Common.Sheet1>("hammer"));
        Assert.Null(x.GetRowById<Common.Sheet1>(1));
        Assert.Null(x.GetRowDictById<Common.Sheet1>());
        Assert.Equal(2, x.GetRowCount<Common.Sheet1>());
        Assert.Equal(-1, x.GetRowCount<Shop.Sheet1>());
        Assert.Null(x.GetRowById<Shop.Sheet1>(1));
        Assert.Null(x.GetRowByKey<Turntable.Sheet1>("TurntableReward1"));

        // A second hand-over with fewer sheets keeps only those.
        x.SetSheets(new[] { Csv<Common.Sheet1>("id,Describe,Consume,Reward\nMandatoryGame,,5,0\n") });
        Assert.Equal(-1, x.GetRowCount<Sheets.Level.Sheet1>());
        host.Shutdown();
    }

    [Fact]
    public void A_level_update_changes_kinds_in_place_and_appends_new_levels()
    {
        var host = new GameHost(new SeededRandom(1));
        var x = ExcelManager.Instance;
        x.SetSheets(new[] { Csv<Sheets.Level.Sheet1>("id,Type,reduceStep,B,C,D,E,F,G,H,I\n1,1,0,0,0,0,0,0,0,0,0\n2,1,-1,0,0,0,0,0,0,0,0\n") });
        // Held across the update to show that the existing row object is changed rather than
        // replaced.
        var held = x.GetRowById<Sheets.Level.Sheet1>(2)!;
        LevelUpdater.SetInstalled(new[]
        {
            new LevelInfo { level = 4, type = 2 }, new LevelInfo { level = 2, type = 3 },
            new LevelInfo { level = 3, type = 1 }, new LevelInfo { level = 9, type = 2, branch = "test" },
        });
        // Applied twice on purpose: the second pass must not append levels 4 and 3 again.
        x.ApplyLevelUpdates(LevelUpdater.LevelKinds());
        x.ApplyLevelUpdates(LevelUpdater.LevelKinds());
        // New levels follow in the order they were installed, 4 before 3, and are not sorted by
        // id. Level 9, installed with a branch, gets no row.
        Assert.Equal(new[] { 1, 2, 4, 3 }, x.GetRows<Sheets.Level.Sheet1>()!.Select(r => r.id));
        Assert.Equal(3, held.Type);
        // Only the kind is overwritten; the moves change from the sheet stays, and an appended
        // level starts with 0 there.
        Assert.Equal(-1, held.reduceStep);
        Assert.Equal(2, x.GetRowById<Sheets.Level.Sheet1>(4)!.Type);
        Assert.Equal(0, x.GetRowById<Sheets.Level.Sheet1>(4)!.reduceStep);
        Assert.Null(x.GetRowById<Sheets.Level.Sheet1>(9));
        host.Shutdown();
    }

    [Fact]
    public void A_repeated_id_leaves_that_sheet_out_and_names_it()
    {
        var host = new GameHost(new SeededRandom(1));
        using var log = new ThreadLog();
        var x = ExcelManager.Instance;
        // Duplicates get through the parser, since Csv accepts these texts, and are caught only at
        // the hand-over. The third sheet is sound and shows that a refusal stays with the sheet
        // that caused it.
        x.SetSheets(new[]
        {
            Csv<Sheets.Level.Sheet1>("id,Type,reduceStep,B,C,D,E,F,G,H,I\n1,1,0,0,0,0,0,0,0,0,0\n1,2,0,0,0,0,0,0,0,0,0\n"),
            Csv<Turntable.Sheet1>("id,Describe,Consume,Reward\nTurntableReward1,,5,1\nTurntableReward1,,5,1\n"),
            Csv<CompetitionLevel.Sheet2>("id,reward\n1,401\n"),
        });
        Assert.Equal(-1, x.GetRowCount<Sheets.Level.Sheet1>());
        Assert.Equal(-1, x.GetRowCount<Turntable.Sheet1>());
        Assert.Equal(1, x.GetRowCount<CompetitionLevel.Sheet2>());
        Assert.Contains(log.Errors, e => e.Contains("Level_Sheet1") && e.Contains("duplicate id 1"));
        Assert.Contains(log.Errors, e => e.Contains("Turntable_Sheet1") && e.Contains("duplicate id TurntableReward1"));
        host.Shutdown();
    }

    [Fact]
    public void A_missing_fixed_row_or_gift_is_reported_with_the_sheet()
    {
        var host = new GameHost(new SeededRandom(1));
        var x = ExcelManager.Instance;
        // Each fault is planted once: the range stops at ContinuousFail6, gear position 2 is
        // skipped, and reward 99 has no gift row. The gift and item tables are there so that
        // references can be resolved.
        x.SetSheets(new[]
        {
            Csv<Resurrection.Sheet1>("id,Describe,Consume,Reward\n" + string.Join("\n", Enumerable.Range(1, 6).Select(i => $"ContinuousFail{i},,900,1"))),
            Csv<GiftConfigure.Sheet1>("ID,Describe,content,Platform,Price,CommodityID,Subscribe,adjustID\n1,,\"{\"\"1\"\":5}\",,0,,FALSE,\n"),
            Csv<ItemType.Sheet1>("ID,Describe,typeID,IconID\n1,Coins,1,0\n"),
            Csv<InternalPurchaseLayering.GearPosition>("id,Describe,ChristmasGiftPackage,SpecialGiftPackage\n1,,0,0\n3,,0,0\n"),
            Csv<CompetitionLevel.Sheet2>("id,reward\n1,99\n"),
        });
        // Unlike a repeated id, these faults are only listed in Problems and do not cost the sheet
        // its place in the tables.
        Assert.Contains("Resurrection_Sheet1 lacks required row ContinuousFail7", x.Problems);
        Assert.Contains(x.Problems, p => p.StartsWith("InternalPurchaseLayering_GearPosition ids must run"));
        Assert.Contains("CompetitionLevel_Sheet2 row 1 column reward names gift 99 that GiftConfigure_Sheet1 lacks", x.Problems);
        // The sheets themselves stay usable.
        Assert.Equal(6, x.GetRowCount<Resurrection.Sheet1>());
        host.Shutdown();
    }

    [Theory]
    [InlineData("id,Type,reduceStep,B,C,D,E,F,G,H,I\n1,x,0,0,0,0,0,0,0,0,0\n", "Level_Sheet1:2:Type")]
    [InlineData("id,Type,B,C,D,E,F,G,H,I\n1,1,0,0,0,0,0,0,0,0\n", "header lacks column reduceStep")]
    [InlineData("id,type,reduceStep,B,C,D,E,F,G,H,I\n", "header lacks column Type")]
    [InlineData("id,Type,reduceStep,B,C,D,E,F,G,H,I\n1,1,0,0,0,0,0,0,0,0,0\n2,1,0,0\n", "Level_Sheet1:3:C: the row has no cell")]
    [InlineData("id,Type,reduceStep,B,C,D,E,F,G,H,I\n1,1,,0,0,0,0,0,0,0,0\n", "Level_Sheet1:2:reduceStep: empty cell")]
    [InlineData("id,Type,reduceStep,B,C,D,E,F,G,H,I\n,1,0,0,0,0,0,0,0,0,0\n", "Level_Sheet1:2:id: empty cell")]
    public void A_bad_cell_or_header_fails_the_sheet_with_its_location(string csv, string expected)
    {
        var r = SheetCsv.Parse(SheetSchemas.Of<Sheets.Level.Sheet1>()!, csv);
        // One bad cell refuses the whole sheet, even when an earlier row was good, as in the
        // fourth case.
        Assert.Null(r.Collection);
        Assert.Contains(r.Errors, e => e.Contains(expected));
    }

    [Theory]
    [InlineData("MandatoryGame,opening levels\n", "Common_Sheet1:3:Consume: the row has no cell")]
    [InlineData("MandatoryGame,opening levels,,0\n", "Common_Sheet1:3:Consume: empty cell")]
    public void A_common_row_cut_short_is_refused_whole(string row, string expected)
    {
        var text = "id,Describe,Consume,Reward\nInitCoin,first coins,0,1\n" + row;
        var r = SheetCsv.Parse(SheetSchemas.Of<Common.Sheet1>()!, text);
        Assert.Null(r.Collection);
        // Takes the first error, so Consume must be reported ahead of Reward, which the first case
        // lacks too. Only the start of the message is compared.
        Assert.Equal(expected, r.Errors[0][..expected.Length]);
    }

    [Fact]
    public void Cells_read_lists_bools_floats_and_quoted_text()
    {
        // List cells are split at semicolons and quoted text may hold a comma. The spaces around
        // 12 are there to show that they are dropped.
        var c = Csv<InternalPurchaseLayering.Sheet1>("id,Describe,ChristmasGiftPackage,ResurrectionGiftBag,SpecialGiftPackage,Consume,RFM\n" +
            "4,\"heavy, payer\",,31;32,11; 12 ;13,CumulativePaymentPayAmount>=20;LastPayment<=7,R3\n");
        var row = (InternalPurchaseLayering.Sheet1)c.GetData(0)!;
        Assert.Equal("heavy, payer", row.Describe);
        // An empty list cell gives an empty list, not null, whereas an empty number cell is an
        // error.
        Assert.Empty(row.ChristmasGiftPackage);
        Assert.Equal(new[] { 31, 32 }, row.ResurrectionGiftBag);
        Assert.Equal(new[] { 11, 12, 13 }, row.SpecialGiftPackage);
        // Only the semicolon divides the entries, so the comparison signs stay inside each string
        // for later reading.
        Assert.Equal(new[] { "CumulativePaymentPayAmount>=20", "LastPayment<=7" }, row.Consume);
        var g = (GiftConfigure.Sheet1)Csv<GiftConfigure.Sheet1>("ID,Describe,content,Platform,Price,CommodityID,Subscribe,adjustID\n1001,,\"{\"\"1\"\":1000}\",Android,1.99,p1,TRUE,\n").GetData(0)!;
        Assert.Equal(1.99f, g.Price);
        Assert.True(g.Subscribe);
        // A doubled quote inside a quoted cell stands for one quote, which is how JSON is carried
        // in the CSV.
        Assert.Equal("{\"1\":1000}", g.content);
    }

    [Fact]
    public void Language_sheets_load_by_name_outside_the_tables()
    {
        var host = new GameHost(new SeededRandom(1));
        // Loading by name fetches its text through this hook, so it is pointed at the test data
        // before the first load.
        AppEnvironment.Current.ReadText = key => DataFiles.Read(TestData.Root, key);
        using var log = new ThreadLog();
        var x = ExcelManager.Instance;
        var en = x.LoadSheetByName("LanguageEN_Sheet1");
        Assert.NotNull(en);
        Assert.NotEmpty(en!);
        Assert.All(en!, p => Assert.Equal(p.Key, ((LanguageEN.Sheet1)p.Value).id));
        // A language sheet loaded by name is handed to the caller only and is not added to the
        // tables, so its count stays -1.
        Assert.Equal(-1, x.GetRowCount<LanguageEN.Sheet1>());
        Assert.Null(x.LoadSheetByName("NoSuch_Sheet1"));
        // A reader that finds nothing stands in for a missing asset: the load gives null and logs
        // an error naming the sheet.
        AppEnvironment.Current.ReadText = _ => null;
        Assert.Null(x.LoadSheetByName("LanguageRU_Sheet1"));
        Assert.Contains(log.Errors, e => e.Contains("TabulDataManager: Load asset error, sheet name LanguageRU_Sheet1"));
        host.Shutdown();
    }
}
