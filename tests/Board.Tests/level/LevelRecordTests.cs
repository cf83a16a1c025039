/*
 * Checks the text format of level data, from a whole file down to sub-levels, pages, cells, items
 * and the small records inside them. A test typically hands a text to a static reader, inspects or
 * edits the record, and passes it to the matching writer to compare texts. Where a reader takes a
 * number, it is a depth that picks the separator, so nested records split on deeper separators
 * than their parents. Letters count from a = 0, and directions 0 to 3 are Up, Down, Left and
 * Right. Record readers report bad text by throwing LevelFormatException, while ReadLevelGroup
 * returns null and logs. The last group of tests covers weighted random draws and the exact limits
 * and messages of the readers.
 */
using Match3.Board;
using Match3.Engine;

namespace Match3.Board.Tests;

/// <summary>
/// xUnit runs classes of one collection one after another, so this class and LevelTextTests do not
/// overlap. Several tests here assert on captured Log output, which lines logged by a parallel test
/// could disturb.
/// </summary>
[Collection("level log")]
public class LevelRecordTests
{
    /// <summary>
    /// Ten fields split on = (depth 4): the letter digits jm (9 and 12), a single cell, four empty
    /// fields, 4~12 and three zeros. The cell inside splits on ~ and its item on $. Other tests cut
    /// or replace pieces of this text by position, so a change here has to keep those pieces in
    /// place.
    /// </summary>
    const string Page = "jm=aa~```~```~1~43$0aa0$0$$$$$$11(10(8(7$$541147266$$$$$$~$0$$$1$$$$~~~~0~0=====4~12=0=0=0";
    /// <summary>
    /// Fourteen fields split on _ (depth 2), with the page as field 0. Field 6 holds the six dye
    /// rates, and fields 7 and 8 the missile types and their weights, both empty here.
    /// </summary>
    const string SubLevel = Page + "_4=12_20_1+2+3+4+5+6__1_1+1+1+1+1+1___0____";

    // Texts in canonical form: reading then writing gives them back byte for byte.
    public static IEnumerable<object[]> CanonicalTexts() => new[]
    {
        new object[] { "goal", "4=12" },
        new object[] { "generation rule", "14=1|2=5|5=3=2=7|8=50|50" },
        new object[] { "wind", "1~2.5~111111111`222222222" },
        new object[] { "random items", "1`2`3~10`10`0" },
        new object[] { "tutorial", "de`ef`de`ef`Swap them`10hd4`0`ab`cd~`````01ge4```" },
        new object[] { "spawner", "7(8$0$1(2(3$10(10(5$1$0(0(2$0(0(0$001$1(2" },
        new object[] { "spawner without types", "$1$$$0$$$$" },
        new object[] { "exit", "1$24(64" },
        new object[] { "portal", "01bc1" },
        new object[] { "clapboard", "1dcdb" },
        new object[] { "collect data", "39)3)2)2" },
        new object[] { "cell item with listener and collect data", "39$0cd1$39$40)1ce0)0))))))11[10[8[7)3)7))))))$$bc$cd$39)3)2)2$7(8$2$12$ab$ba$cc$dd$ee$ff" },
        new object[] { "cell item with fewer slots", "43$0dc0$0$$$$$$11(10(8$$541147266$$$$$$" },
        new object[] { "cell item with more slots", "43$0dc0$0$$$$$$11(10(8(7(9$$541147266$$$$$$" },
        new object[] { "cell without fall candidates", "cd~```~```~1~43$0dc0$0$$$$$$11(10(8(7$$541147266$$$$$$~~~~~0~0" },
        new object[] { "cell", "cd~bc`aa`a``~de`bb`b``~1~43$0dc0$0$$$$$$11(10(8(7$$541147266$$$$$$`12$0dc0$0$$$$$$11(10(8(7$$541147266$$$$$$~$0$1(2$10(10$1$0(0$0(0$00$~1$24(64~10bc1~0dced`1dcdb~44~3" },
        new object[] { "controller with listeners", "32~0dc0~32~33$0dc0$0$$$$$$11(10(8(7$$541147266$$$$$$`33$0dd0$0$$$$$$11(10(8(7$$541147266$$$$$$~~~~~11`10`8`7~~541147266~~~~~~" },
        new object[] { "page", Page },
        new object[] { "sub-level", SubLevel },
    };

    /// <summary>
    /// The kind serves both to pick the reader and writer and to name the row in the test output,
    /// which is why several kinds end up at the same pair of methods.
    /// </summary>
    [Theory]
    [MemberData(nameof(CanonicalTexts))]
    public void Canonical_text_round_trips(string kind, string text) => Assert.Equal(text, RoundTrip(kind, text));

    /// <summary>
    /// Reader and writer must get the same depth, or the text is split on one character and joined
    /// with another. Depth 4 is =, 6 is ~, 8 is $ and 10 is ). The controller row is an ordinary
    /// item read at depth 6, so its fields are parted by ~ and its lists by the backtick. A kind
    /// with no arm throws, so a new row cannot pass untested.
    /// </summary>
    static string RoundTrip(string kind, string text) => kind switch
    {
        "goal" => EliminateTargetData.ToTargetString(EliminateTargetData.ToTargetData(text, 4), 4),
        "generation rule" => EliminateGenerateData.ToGenerateString(EliminateGenerateData.ToGenerateData(text, 4), 4),
        "wind" => EliminateWindData.ToWindString(EliminateWindData.ToWindData(text, 6), 6),
        "random items" => EliminateRandomItemData.ToRandomItemString(EliminateRandomItemData.ToRandomItemData(text, 6), 6),
        "tutorial" => EliminateTutoralData.ToTutoralString(EliminateTutoralData.ToTutoralData(text, 6), 6),
        "spawner" or "spawner without types" => EliminateSpwanData.ToSpawnString(EliminateSpwanData.ToSpawnData(text, 8), 8),
        "exit" => EliminateExitData.ToExitString(EliminateExitData.ToExitData(text, 8), 8),
        "portal" => EliminatePortalData.ToPortalString(EliminatePortalData.ToPortalData(text)),
        "clapboard" => EliminateClapBoardData.ToClapboardString(EliminateClapBoardData.ToClapboardData(text)),
        "collect data" => EliminateCollectData.ToCollectString(EliminateCollectData.ToCollectData(text, 10), 10),
        "cell item with fewer slots" or "cell item with more slots" or "cell item with listener and collect data" => EliminateItemData.ToItemString(EliminateItemData.ToItemData(text, 8), 8),
        "cell" or "cell without fall candidates" => EliminateGridData.ToGridString(EliminateGridData.ToGridData(text, 6), 6),
        "controller with listeners" => EliminateItemData.ToItemString(EliminateItemData.ToItemData(text, 6), 6),
        "page" => EliminatePageData.ToPageString(EliminatePageData.ToPageData(text, 4), 4),
        "sub-level" => EliminateLevelData.ToLevelString(EliminateLevelData.ToLevelData(text)),
        _ => throw new ArgumentException(kind),
    };

    // A cell's fall paths stay packed as read, until someone asks for their records; paths that do not
    // fit the packing (more than four directions, a letter past its numbers) are read as records. Either
    // way the text comes back as read, the records hold the same candidates, and the build files the
    // same next cells.
    [Theory]
    [InlineData("cd~`bc``~`dc``~1~43$0dc0$0$$$$$$11(10(8(7$$541147266$$$$$$~~~~~0~0")] // four directions, as the shipped levels list them
    [InlineData("cd~bc`aa`a``~de`bb`b``~1~43$0dc0$0$$$$$$11(10(8(7$$541147266$$$$$$~~~~~0~0")] // five, the last empty
    [InlineData("cd~bc`aa`a``ab~de`bb`b``cd~1~43$0dc0$0$$$$$$11(10(8(7$$541147266$$$$$$~~~~~0~0")] // five
    [InlineData("cd~b\uffff`aa`a``~de`bb`b``~1~43$0dc0$0$$$$$$11(10(8(7$$541147266$$$$$$~~~~~0~0")] // a letter past the packed numbers
    public void Fall_paths_packed_or_as_records_give_the_same_text_candidates_and_next_cells(string text)
    {
        var host = new GameHost(new SeededRandom(1));
        // Indexed row first, then column, to match hIndex and wIndex. In the first case the second
        // direction lists rows bc and columns dc, which pair up as cells (1,3) and (2,2), both
        // inside 12 by 9.
        var cells = new GridCell?[12, 9];
        for (int r = 0; r < 12; r++)
            for (int c = 0; c < 9; c++)
            {
                var cell = host.CreateObject($"{r},{c}").AddComponent<GridCell>();
                cell.hIndex = r;
                cell.wIndex = c;
                cells[r, c] = cell;
            }
        // The same text is read twice because asking for the records changes how a cell holds its
        // paths; one object has to stay packed until the build has run.
        var packed = EliminateGridData.ToGridData(text, 6);
        var records = EliminateGridData.ToGridData(text, 6);
        // Asking for nextGridsH and nextGridsW here moves this object to the record form before
        // its build. Each row number is zipped with the column number at the same place, so the
        // comparison is between whole candidates rather than separate lists.
        var candidates = records.nextGridsH.Zip(records.nextGridsW, (h, w) => h.nexts.Zip(w.nexts).ToArray()).ToArray();
        var fromPacked = host.CreateObject("a").AddComponent<GridCell>();
        var fromRecords = host.CreateObject("b").AddComponent<GridCell>();
        fromPacked.BuildNextGrids(packed, cells);
        fromRecords.BuildNextGrids(records, cells);
        // Both builds pick from the same cells array, so equal results mean the very same GridCell
        // objects in the same slots.
        Assert.Equal(fromRecords.nextCells.Cast<GridCell?>(), fromPacked.nextCells.Cast<GridCell?>());
        // Guards against a hollow pass: two builds that found nothing would also compare as equal.
        Assert.Contains(fromRecords.nextCells.Cast<GridCell?>(), c => c != null);
        IEliminateGridData view = packed;
        // Must come after the build. Asking packed for its records any earlier would send both
        // cells down the record path and leave the packed one untested.
        Assert.Equal(candidates, view.nextGridsH.Zip(view.nextGridsW, (h, w) => h.nexts.Zip(w.nexts).ToArray()).ToArray());
        Assert.Equal(text, EliminateGridData.ToGridString(packed, 6));
        Assert.Equal(text, EliminateGridData.ToGridString(records, 6));
        host.Shutdown();
    }

    [Fact]
    public void Cells_read_without_edges_have_empty_records_of_their_own()
    {
        // Both fall-path fields and the spawner, exit, portal and clapboard fields are empty; only
        // the start, the direction, the item and the last two numbers are given.
        const string plain = "aa~~~1~43$0aa0$0$$$$$$11(10(8(7$$541147266$$$$$$~~~~~0~0";
        var a = EliminateGridData.ToGridData(plain, 6);
        var b = EliminateGridData.ToGridData(plain, 6);
        // The same object seen through the interface. Reads go through view and edits through a,
        // so the test also shows that the two agree once a record has been filled.
        IEliminateGridData view = a;
        // the build sees four empty edges of each kind, no portal and no fall-path candidates
        Assert.Equal(4, view.spawners.Count);
        Assert.All(view.spawners, s => Assert.Equal(EliminateDirection.None, s.direction));
        Assert.All(view.exits, e => Assert.Equal(EliminateDirection.None, e.direction));
        Assert.All(view.clapBoards, c => Assert.Equal(EliminateDirection.None, c.direction));
        Assert.Equal(EliminateDirection.None, view.portal!.direction);
        // -1 marks a place with no candidate.
        Assert.All(view.nextGridsH, n => Assert.All(n.nexts, x => Assert.Equal(-1, x)));
        // an editor filling one cell's empty records leaves every other cell's alone
        a.spawners[0].itemTypes = new[] { EliminateItemType.Match1 };
        a.exits[1].direction = EliminateDirection.Down;
        a.clapBoards[2].direction = EliminateDirection.Left;
        a.portal.direction = EliminateDirection.Up;
        a.nextGridsH[0].nexts[0] = 3;
        Assert.Empty(b.spawners[0].itemTypes);
        Assert.Equal(EliminateDirection.None, b.exits[1].direction);
        Assert.Equal(EliminateDirection.None, b.clapBoards[2].direction);
        Assert.Equal(EliminateDirection.None, b.portal.direction);
        Assert.Equal(-1, b.nextGridsH[0].nexts[0]);
        // Reads a third cell after the edits. If reads handed out one common empty record, the
        // item type put into a would turn up here even though b was read earlier.
        Assert.Empty(((IEliminateGridData)EliminateGridData.ToGridData(plain, 6)).spawners[0].itemTypes);
        // and the filled records are what the cell now answers and writes
        Assert.Same(a.spawners[0], view.spawners[0]);
        Assert.Equal(EliminateDirection.Up, view.portal!.direction);
        // Compares with a fresh read instead of with plain, so b is shown to be unaffected without
        // demanding that the empty fall-path fields come back exactly as typed.
        Assert.Equal(EliminateGridData.ToGridString(EliminateGridData.ToGridData(plain, 6), 6), EliminateGridData.ToGridString(b, 6));
    }

    [Fact]
    public void A_cell_read_with_some_edges_gives_each_empty_slot_a_record_of_its_own()
    {
        // a spawner and an exit below, a wall to the left; every other slot is empty
        const string edged = "aa~```~```~1~43$0aa0$0$$$$$$11(10(8(7$$541147266$$$$$$~$1$1(2$10(10$1$0(0$0(0$00$~1$24(64~~2aaab~0~0";
        var a = EliminateGridData.ToGridData(edged, 6);
        var b = EliminateGridData.ToGridData(edged, 6);
        IEliminateGridData view = a;
        // Each record is filed under the number of its own direction, not its place in the text:
        // the only spawner listed has direction 1 and lands in slot 1, and the wall with direction
        // 2 lands in slot 2.
        Assert.Equal(new[] { EliminateDirection.None, EliminateDirection.Down, EliminateDirection.None, EliminateDirection.None }, view.spawners.Select(s => s.direction));
        Assert.Equal(new[] { EliminateDirection.None, EliminateDirection.Down, EliminateDirection.None, EliminateDirection.None }, view.exits.Select(e => e.direction));
        Assert.Equal(new[] { EliminateDirection.None, EliminateDirection.None, EliminateDirection.Left, EliminateDirection.None }, view.clapBoards.Select(c => c.direction));
        // an editor filling two empty slots of one cell changes neither the cell's other slots nor another cell
        a.spawners[0].direction = EliminateDirection.Up;
        a.spawners[2].itemTypes = new[] { EliminateItemType.Match3 };
        a.exits[3].direction = EliminateDirection.Right;
        a.clapBoards[0].gridH = 5;
        Assert.Equal(new[] { EliminateDirection.Up, EliminateDirection.Down, EliminateDirection.None, EliminateDirection.None }, a.spawners.Select(s => s.direction));
        // The count would drop below four if two empty slots of this cell shared one record.
        Assert.Equal(4, a.spawners.Distinct().Count());
        Assert.Empty(a.spawners[3].itemTypes);
        Assert.Equal(EliminateDirection.None, a.exits[0].direction);
        Assert.Equal(0, a.clapBoards[1].gridH);
        // b was read before the edits and the second cell after them, so sharing is caught whether
        // the common record was handed out earlier or later.
        Assert.All(new IEliminateGridData[] { b, EliminateGridData.ToGridData(edged, 6) }, other =>
        {
            Assert.Equal(EliminateDirection.None, other.spawners[0].direction);
            Assert.Empty(other.spawners[2].itemTypes);
            Assert.Equal(EliminateDirection.None, other.exits[3].direction);
            Assert.Equal(0, other.clapBoards[0].gridH);
        });
        // the filled records are what the cell answers; the untouched cell writes its text back as read
        Assert.Same(a.spawners[2], view.spawners[2]);
        Assert.Equal(edged, EliminateGridData.ToGridString(b, 6));
    }

    [Fact]
    public void Level_file_round_trips_and_reads_its_parts()
    {
        // The star (depth 0) parts the file into sub-levels, keys and indexes, and # parts the
        // sub-levels. The letters decode one by one: bc gives 1 and 2, bb gives 1 and 1.
        string file = SubLevel + "#" + SubLevel + "*bc*bb";
        var g = EliminateLevelGroupData.ReadLevelGroup(file)!;
        Assert.Equal(2, g.levels.Length);
        Assert.Equal(new[] { 1, 2 }, g.timesKeys);
        Assert.Equal(new[] { 1, 1 }, g.subLevelIndexes);
        var cell = g.levels[0].pages[0].grids[0];
        // Item type 43 in the page text is Random, and the spawner's direction field is 0, which
        // is Up.
        Assert.Equal(EliminateItemType.Random, cell.items[0].itemType);
        Assert.Equal(EliminateDirection.Up, cell.spawners[0].direction);
        Assert.Equal(file, EliminateLevelGroupData.WriteLevelGroup(g));
    }

    // Sub-levels of a file mostly repeat their pages: each page still reads as its own text does,
    // down to a text that differs from another in one character only, and a bad page in a later
    // sub-level still rejects the file.
    [Fact]
    public void Each_sub_levels_pages_read_as_their_own_text()
    {
        // One digit changes and the length stays the same, so only a comparison of the full text
        // can tell the two pages apart.
        string other = Page.Replace("=====4~12=", "=====5~12=", StringComparison.Ordinal);
        Assert.Equal(Page.Length, other.Length);
        // Joins the pages with + (depth 3) and adds what follows the page in SubLevel, so the
        // sub-levels built here differ in their pages alone.
        string Sub(params string[] pages) => string.Join("+", pages) + SubLevel[Page.Length..];
        // The two pages appear in both orders and then one alone, so a page matched by its
        // position or by the previous sub-level would show up as a wrong text.
        var g = EliminateLevelGroupData.ReadLevelGroup(Sub(Page, other) + "#" + Sub(other, Page) + "#" + Sub(Page) + "*bc*bc")!;
        var expected = new[] { new[] { Page, other }, new[] { other, Page }, new[] { Page } };
        for (int s = 0; s < expected.Length; s++)
            Assert.Equal(expected[s], g.levels[s].pages.Select(p => EliminatePageData.ToPageString(p, 4)));

        using var log = Log.Capture();
        // Only the last character differs from Page, which was already read well in the first
        // sub-level. Reusing that result for a near match would hide the fault.
        string bad = Page[..^1] + "x";
        Assert.Null(EliminateLevelGroupData.ReadLevelGroup(Sub(Page) + "#" + Sub(Page, bad) + "**"));
        Assert.True(log.Contains("level text malformed"));
    }

    /// <summary>
    /// Letter decoding accepts any character: a line feed would become -29 and add a third index
    /// after 1 and 1. The reader therefore has to drop the line ending before it decodes the last
    /// part.
    /// </summary>
    [Theory]
    [InlineData("\n")]
    [InlineData("\r\n")]
    [InlineData("\r\n\r\n")]
    public void Trailing_line_break_is_not_read_as_a_letter_digit(string ending)
    {
        var g = EliminateLevelGroupData.ReadLevelGroup(SubLevel + "*bc*bb" + ending)!;
        Assert.Equal(new[] { 1, 1 }, g.subLevelIndexes);
    }

    /// <summary>
    /// Both lengths give null, so the log is what separates them: nine characters are turned away
    /// without a malformed message, while ten reach the parser and fail there.
    /// </summary>
    [Theory]
    [InlineData(9, false)]
    [InlineData(10, true)]
    public void Level_file_needs_ten_characters(int length, bool reachesTheReader)
    {
        using var log = Log.Capture();
        Assert.Null(EliminateLevelGroupData.ReadLevelGroup(new string('*', length)));
        Assert.Equal(reachesTheReader, log.Contains("level text malformed"));
    }

    [Fact]
    public void Sub_level_with_only_required_fields_gets_the_defaults()
    {
        // Five sub-level fields, the last one empty, around a page whose nine fields after jm are
        // empty. What is asserted below therefore comes from defaults.
        var l = EliminateLevelData.ToLevelData("jm=========__20_1+2+3+4+5+6_");
        Assert.True(l.preView);
        Assert.Equal(Enumerable.Repeat(1, 6), l.dyeRates!);
        Assert.False(l.useDyeRate);
        Assert.Empty(l.missleHitTypes!);
        Assert.Empty(l.rocketHitTargetWeights!);
        Assert.Equal(0, l.pages[0].forbidSingleTapStep);
        Assert.Empty(l.pages[0].tutoralData.waves);
    }

    [Fact]
    public void Missile_lists_follow_their_weights_and_get_default_target_weights()
    {
        // Field 7 lists types 29 and 31 but field 8, their weights, is empty, so the types are
        // dropped as well.
        var dropped = EliminateLevelData.ToLevelData("jm=========__20_1+2+3+4+5+6__1_1+1+1+1+1+1_29+31__0");
        Assert.Empty(dropped.missleHitTypes!);
        Assert.Empty(dropped.missleHitWeights!);
        // With weights 5 and 6 present the types stay, and each gets a target weight of 100
        // because the text gives none.
        var defaulted = EliminateLevelData.ToLevelData("jm=========__20_1+2+3+4+5+6__1_1+1+1+1+1+1_29+31_5+6_0");
        Assert.Equal(new[] { EliminateItemType.UnderIce, EliminateItemType.Locker }, defaulted.missleHitTypes);
        Assert.Equal(new[] { 100, 100 }, defaulted.missleHitTargetWeights);
    }

    [Fact]
    public void Writing_a_sub_level_without_dye_rates_gives_the_legacy_rates()
    {
        var l = EliminateLevelData.ToLevelData("jm=========__20_1+2+3+4+5+6_");
        // Reading fills in six ones when the rates are missing, so they have to be cleared by hand
        // to reach the writer's own fallback.
        l.dyeRates = null;
        var text = EliminateLevelData.ToLevelString(l);
        Assert.Equal("1+1+1+1+1+0", LevelText.Fields(text, 2)[6]);
        // Writing has a side effect: the fallback rates are stored in the record too. They end in
        // 0, unlike the six ones the reader supplies.
        Assert.Equal(new[] { 1, 1, 1, 1, 1, 0 }, l.dyeRates);
    }

    [Fact]
    public void Item_defaults_and_lossy_fields()
    {
        // A single character counts as no item at all, so it gives an empty record instead of type
        // 7 or a fault about too few fields. Such a record is written as an empty text.
        var none = EliminateItemData.ToItemData("7", 8);
        Assert.Equal(EliminateItemType.None, none.itemType);
        Assert.Equal(-1, none.lifeCount);
        Assert.Equal("", EliminateItemData.ToItemString(none, 8));

        // Exactly eight fields, the fewest an item may have. Slot types, life count and type state
        // lie beyond them and take their defaults.
        var eight = EliminateItemData.ToItemData("1$0ab0$0$$$$$", 8);
        Assert.Equal(new[] { 11, 10, 8, 7 }, eight.slotsTypes);
        Assert.Equal(-1, eight.lifeCount);
        Assert.Equal(541147266L, eight.typeState);
        Assert.Empty(eight.pathH1);

        // Eleven fields: index 9 is the life count 3 and index 10 the type state 77.
        var eleven = EliminateItemData.ToItemData("1$0ab0$0$$$$$$$3$77", 8);
        Assert.Equal(77L, eleven.typeState);
        Assert.Equal(3, eleven.lifeCount);

        // A life count of 0 does not survive a round trip; it comes back as -1, the value for
        // none.
        eleven.lifeCount = 0;
        Assert.Equal(-1, EliminateItemData.ToItemData(EliminateItemData.ToItemString(eleven, 8), 8).lifeCount);
    }

    [Fact]
    public void Cell_slots_records_by_direction_and_the_later_spawner_wins()
    {
        // The lone letter b is too short to count as a fall path, so all candidates stay -1. Both
        // spawners name direction 0 and compete for slot 0, leaving slot 1 empty. The text stops
        // at its tenth field, so the weight falls back to 0.
        var g = EliminateGridData.ToGridData("aa~b~~1~~$0$$3$$$$`$0$$5$$$$~~~~0", 6);
        Assert.All(g.nextGridsH, n => Assert.Equal(new[] { -1, -1, -1 }, n.nexts));
        Assert.Equal(4, g.nextGridsH.Length);
        Assert.Equal(EliminateDirection.Up, g.spawners[0].direction);
        Assert.True(g.spawners[0].breakTripple == false);
        Assert.Equal(EliminateDirection.None, g.spawners[1].direction);
        Assert.Equal(EliminateDirection.None, g.portal.direction);
        Assert.Equal(0, g.weight);
    }

    [Fact]
    public void Spawner_without_types_reads_nothing_after_break_flag()
    {
        // The field after direction 2 is the type list, and it is empty. The break flag 1 is still
        // read, but the rate 9 and the values after the flag are ignored.
        var s = EliminateSpwanData.ToSpawnData("$2$$9$1$4$4$101$5", 8);
        Assert.Equal(EliminateDirection.Left, s.direction);
        Assert.True(s.breakTripple);
        Assert.Empty(s.rates);
        Assert.Empty(s.showSpawnTypes);
    }

    /// <summary>
    /// Portals have no separators and are read by position: direction, exit direction, two letters,
    /// then the visible flag. A flag of 2 reads as false, just as 0 does.
    /// </summary>
    [Theory]
    [InlineData("01bc1", EliminateDirection.Up, EliminateDirection.Down, true)]
    [InlineData("01bc2", EliminateDirection.Up, EliminateDirection.Down, false)]
    [InlineData("32aa0", EliminateDirection.Right, EliminateDirection.Left, false)]
    public void Portal_fixed_width(string text, EliminateDirection dir, EliminateDirection outDir, bool visible)
    {
        var p = EliminatePortalData.ToPortalData(text);
        Assert.Equal((dir, outDir, visible), (p.direction, p.outDirection, p.visible));
    }

    [Fact]
    public void Tutorial_wave_defaults_and_info_without_separators()
    {
        // Six of the nine fields a wave is written with; the target and the missile lists come
        // after them and take their defaults.
        var t = EliminateTutoralData.ToTutoralData("de`ef```Hi`10hd4", 6);
        Assert.Equal(-1, t.waves[0].target);
        Assert.Empty(t.waves[0].missleGridH);
        Assert.Equal(EliminateUIPropType.None, t.waves[0].uiProp);
        // Separators inside free text would split the file when read back, so the writer strips
        // them and a_b~c becomes abc. The target of -1 is written as an empty field.
        t.waves[0].info = "a_b~c";
        Assert.Equal("de`ef```abc`10hd4```", EliminateTutoralData.ToTutoralString(t, 6));
    }

    [Fact]
    public void Writer_refuses_more_than_twenty_sub_levels()
    {
        var l = EliminateLevelData.ToLevelData(SubLevel);
        // The same sub-level object 21 times is enough, since only the count matters here.
        var g = new EliminateLevelGroupData { levels = Enumerable.Repeat(l, 21).ToArray() };
        using var log = Log.Capture();
        Assert.Equal("", EliminateLevelGroupData.WriteLevelGroup(g));
        // Matches the whole message, markup included, so rewording it in the writer means changing
        // it here.
        Assert.True(log.Contains("<color=red>副关卡数量太多了，超过20个，不予保存！</color>"));
        // The refusal must not trim the caller's list.
        Assert.Equal(21, g.levels.Length);
    }

    /// <summary>
    /// The rates total 5 and the bound asked for is one more, 6. The results fit taking the first
    /// type whose running total is not below the draw: totals are 0 and 5, so 0 picks Match1
    /// despite its zero rate, while 1 and 5 pick Match2.
    /// </summary>
    [Theory]
    [InlineData(0, EliminateItemType.Match1)]
    [InlineData(1, EliminateItemType.Match2)]
    [InlineData(5, EliminateItemType.Match2)]
    public void Random_draw_can_pick_a_zero_rate_first_type(int draw, EliminateItemType expected)
    {
        var r = new EliminateRandomItemData { randomTypes = new[] { EliminateItemType.Match1, EliminateItemType.Match2 }, randomRates = new[] { 0, 5 } };
        var rnd = new ScriptedRandom(ints: new[] { draw });
        Assert.Equal(expected, r.GetRandomType(null, rnd));
        // Single also asserts that one pick uses exactly one draw; extra draws would shift the
        // random sequence for whatever comes next.
        Assert.Equal("Range(0,6)=" + draw, rnd.Draws.Single());
    }

    [Fact]
    public void Random_draw_skips_excluded_types_and_falls_back_to_the_first()
    {
        var r = new EliminateRandomItemData { randomTypes = new[] { EliminateItemType.Match1, EliminateItemType.Match2 }, randomRates = new[] { 0, 5 } };
        Assert.Equal(EliminateItemType.Match2, r.GetRandomType(new HashSet<EliminateItemType> { EliminateItemType.Match1 }, new ScriptedRandom(ints: new[] { 0 })));
        // With all types excluded the first one is returned anyway, so a caller can receive a type
        // it asked to leave out. Only an empty type list gives None.
        Assert.Equal(EliminateItemType.Match1, r.GetRandomType(new HashSet<EliminateItemType> { EliminateItemType.Match1, EliminateItemType.Match2 }, new ScriptedRandom(ints: new[] { 0 })));
        Assert.Equal(EliminateItemType.None, new EliminateRandomItemData().GetRandomType(null, new ScriptedRandom()));
    }

    /// <summary>
    /// Each row breaks one rule: a portal needs five characters, row and column runs must be
    /// equally long, a direction holds at most three candidates, and a cell needs ten fields.
    /// </summary>
    [Theory]
    [InlineData("ab~~~1~~~~ab~0", "portal of two characters")]
    [InlineData("ab~abc~ab~1~~~~~0", "column run shorter")]
    [InlineData("ab~abcd`````~abcd````~1~~~~~0", "four candidates")]
    [InlineData("ab~~~1~~$5$$1$$$$~~~0", "spawner direction 5")]
    [InlineData("ab~~~x~~~~~0", "direction not a number")]
    [InlineData("ab~~~1~~~~", "missing vary type")]
    public void Malformed_cell_texts_throw_a_format_fault(string text, string why)
    {
        // Recording the exception instead of using Assert.Throws lets a failure print why, which
        // names the broken rule.
        var ex = Record.Exception(() => EliminateGridData.ToGridData(text, 6));
        Assert.True(ex is LevelFormatException, why);
    }

    /// <summary>
    /// The fullest cell and item texts from the canonical list, so a shift in any known field would
    /// change what is written.
    /// </summary>
    const string CellText = "cd~bc`aa`a``~de`bb`b``~1~43$0dc0$0$$$$$$11(10(8(7$$541147266$$$$$$`12$0dc0$0$$$$$$11(10(8(7$$541147266$$$$$$~$0$1(2$10(10$1$0(0$0(0$00$~1$24(64~10bc1~0dced`1dcdb~44~3";
    const string ItemText = "39$0cd1$39$40)1ce0)0))))))11[10[8[7)3)7))))))$$bc$cd$39)3)2)2$7(8$2$12$ab$ba$cc$dd$ee$ff";

    // The readers mark a bounded number of fields; anything past the fields they know must not
    // shift or swallow the known ones, however many there are.
    [Theory]
    [InlineData("cell", 1)]
    [InlineData("cell", 40)]
    [InlineData("item", 1)]
    [InlineData("item", 40)]
    public void Fields_past_the_known_ones_are_ignored(string record, int extra)
    {
        if (record == "cell")
        {
            // The expected text is itself a read and a write, so the only difference between the
            // two sides is the padding.
            var plain = EliminateGridData.ToGridString(EliminateGridData.ToGridData(CellText, 6), 6);
            var padded = EliminateGridData.ToGridData(CellText + string.Concat(Enumerable.Repeat("~9", extra)), 6);
            Assert.Equal(plain, EliminateGridData.ToGridString(padded, 6));
        }
        else
        {
            var plain = EliminateItemData.ToItemString(EliminateItemData.ToItemData(ItemText, 8), 8);
            var padded = EliminateItemData.ToItemData(ItemText + string.Concat(Enumerable.Repeat("$9", extra)), 8);
            Assert.Equal(plain, EliminateItemData.ToItemString(padded, 8));
        }
    }

    /// <summary>
    /// The broken-number rows carry enough fields to pass the count check, which is how they reach
    /// the number check. The cell with nine fields fails on the count instead.
    /// </summary>
    [Theory]
    [InlineData("cell", "cd~~~1~~~~~", "cell: 9 fields, needs 10")]
    [InlineData("cell", "cd~~~x~~~~~~", "cell direction: 'x' is not a number")]
    [InlineData("item", "3$0aa0$0$$$$", "item: 7 fields, needs 8")]
    [InlineData("item", "3$0aa0$0$$$$$$11(z", "item slot types: 'z' is not a number")]
    public void Short_or_broken_records_say_what_is_wrong(string record, string text, string message)
    {
        var ex = Assert.Throws<LevelFormatException>(() =>
        {
            if (record == "cell") EliminateGridData.ToGridData(text, 6);
            else EliminateItemData.ToItemData(text, 8);
        });
        // The full message is compared, since it has to name the record, the field and the
        // offending text for whoever edits the level.
        Assert.Equal(message, ex.Message);
    }
}
