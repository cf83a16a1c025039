/*
 * Checks the item type table behind ItemTypes, and the look-ups that draw on it, against two
 * recorded answer files embedded in the test assembly and against lists written out in the
 * theories. Both recorded comparisons rebuild a row as tab-joined text, so values must be added in
 * the column order of the file. They cover types up to T.DyeingBallListener50; a later type is
 * still reached by the tests that walk the whole of AllTypes. The theories pin single answers for
 * chosen types: template blocks, flags, near-win class, lightning strike, collect motion and
 * missile weights.
 */
using System.Numerics;
using Match3.Board;
using static Match3.Board.EliminateConstant;
using T = Match3.Board.EliminateItemType;

namespace Match3.Board.Tests.Model;

public class ItemTypeInfoTests
{
    static readonly T[] AllTypes = Enum.GetValues<T>();

    [Fact]
    public void Every_item_type_has_a_descriptor_and_every_row_of_the_table_is_used()
    {
        // Missing rows are gathered into one list first, so a failure names every type lacking a
        // row instead of stopping at the first.
        var missing = AllTypes.Where(t => !ItemTypes.Has(t)).ToArray();
        Assert.True(missing.Length == 0, "item types without a row in ItemTypes.tsv: " + string.Join(", ", missing));
        // Rejected must be empty as well, because a row the table turned away would not show up in
        // the check for missing types.
        Assert.Empty(ItemTypes.Rejected);
        Assert.All(AllTypes, t => Assert.Equal(t, ItemTypes.Of(t).Type));
    }

    // Columns of ItemTypeAnswers.tsv: type, asset, baby asset, fly for each purpose, goal icon, goal kind,
    // near win, missile weights, the hit effect for lives -2..7, alive and dying, whether it sits over its cells, then
    // the sound cue and player for lives -2..8.
    static IEnumerable<string[]> Answers()
    {
        // The name must match the embedded resource exactly: a wrong one yields null, and
        // StreamReader then throws. As an iterator, the method opens the stream only when
        // enumeration starts and closes it when enumeration ends.
        using var s = typeof(ItemTypeInfoTests).Assembly.GetManifestResourceStream("ItemTypeAnswers.tsv")!;
        using var r = new StreamReader(s);
        while (r.ReadLine() is { } line)
            if (line.Length > 0 && line[0] != '#') yield return line.Split('\t');
    }

    [Fact]
    public void Every_look_up_answers_as_it_did_before_the_descriptors_for_every_type()
    {
        // The list is read once and kept, since enumerating Answers() again would open and parse
        // the resource again.
        var answers = Answers().ToList();
        var types = answers.Select(a => (T)int.Parse(a[0])).ToArray();
        // every type there was when the answers were taken; a type added since is held by the lint alone
        var known = AllTypes.Where(t => t <= T.DyeingBallListener50).ToArray();
        // The file holds two rows beyond the known types. The order check below stops at
        // known.Length and so passes over them, but the loop still runs every look-up on them.
        Assert.Equal(known.Length + 2, answers.Count);
        Assert.Equal(known, types.Take(known.Length));
        var weights = new MissileTargetWeightTable();
        // Column 9 is the missile weights: type, asset and baby asset take 0 to 2, three purposes
        // take 3 to 5, then goal icon, goal kind and near win take 6 to 8. An empty field means no
        // weights, so the filled fields must equal the table's count.
        Assert.Equal(answers.Count(a => a[9] != ""), weights.Count);
        // One fly column is written per purpose, so a new enum value shifts all later columns,
        // including the fixed index 9 used above.
        var purposes = Enum.GetValues<EliminateItemPurpose>();
        foreach (var a in answers)
        {
            var t = (T)int.Parse(a[0]);
            var got = new List<string> { a[0], GetItemAssetName(t, false), GetItemAssetName(t, true) };
            got.AddRange(purposes.Select(p => GetFlyItemName(t, T.Bomb, p)));
            // The file has a single goal icon column, which is enough only while both values of
            // the second argument give the same path.
            Assert.Equal(TargetPath(t, false), TargetPath(t, true));
            got.Add(TargetPath(t, false));
            // Two routes to the goal kind must agree before the one number is recorded.
            Assert.Equal(PageTargetKinds.Merge(t), EliminateGamingUI.MergeNoNecessaryType(t));
            got.Add(((int)PageTargetKinds.Merge(t)).ToString());
            got.Add(ItemTypes.Of(t).NearWinByReach ? "1" : "0");
            got.Add(weights.TryGet(t, out var pair) ? pair[0] + "," + pair[1] : "");
            // Ten lives with two entries each give twenty columns, alternating alive and dying
            // within each life. The range starts at -2, so negative lives need an answer too.
            for (int life = -2; life <= 7; life++)
            {
                got.Add(GetParticleName(t, false, life));
                got.Add(GetParticleName(t, true, life));
            }
            got.Add(GridCell.IsUnfiledController(t) ? "1" : "0");
            // Sound cues run one life further than the hit effects, to 8, giving eleven columns. A
            // look-up that returns false is written as "-", not as an empty field.
            for (int life = -2; life <= 8; life++)
                got.Add(EliminateSound.ItemCue(t, life, out var cue, out var player) ? cue + ":" + player : "-");
            // Comparing whole joined rows also catches a missing or extra column, and a failure
            // shows the text around the first difference.
            Assert.Equal(string.Join('\t', a), string.Join('\t', got));
        }
    }

    // what each family's template held still before the table said it
    [Theory]
    [InlineData(T.Match1, "")]
    [InlineData(T.Grass, "")]
    [InlineData(T.ChargeLightningBattery, "")]
    [InlineData(T.CoverIce2, "switch")]
    [InlineData(T.Locker2, "fall switch")]
    [InlineData(T.CoverGrass, "fall switch match")]
    [InlineData(T.Virus, "fall virus")]
    [InlineData(T.Plasticine, "fall plasticine")]
    [InlineData(T.Cookie1, "fall")]
    [InlineData(T.Slots, "fall")]
    [InlineData(T.MagnetListener, "fall")]
    public void A_template_blocks_what_the_types_row_says(T type, string blocks)
    {
        // Each case uses a fresh item with no board around it, so a block found afterwards was not
        // left by an earlier case.
        var item = new EliminateItem();
        EliminateItemTemplates.Configure(item, type);
        // The order of these pairs fixes the order of words in the expected strings: "fall switch"
        // passes for Locker2, while "switch fall" would fail. An empty string means none of the
        // five blocks is set.
        var held = new[] { (item.freezeFall, "fall"), (item.freezeSwitch, "switch"), (item.freezeMatch, "match"),
            (item.freezeVirusSpread, "virus"), (item.freezePlasticineSpread, "plasticine") };
        Assert.Equal(blocks, string.Join(" ", held.Where(h => h.Item1).Select(h => h.Item2)));
    }

    // the types the missile and the near-win estimate named before the flags said it: exactly these
    public static TheoryData<string, T[]> FlaggedTypes => new()
    {
        { nameof(ItemTypeFlags.MissileAtWhole), new[] { T.UFO, T.Icecream, T.Slots, T.Bottles, T.HardBottles, T.IceGenerator,
            T.BearGenerator, T.Bulb, T.Coke, T.FishBiscuitBox, T.FishBiscuitBoxHorizon, T.FishBiscuitBoxVertical,
            T.WhackAMole, T.Penguin, T.ChickenTarget, T.ChargeLightning, T.DyeingBall50 } },
        { nameof(ItemTypeFlags.NearWinLives), new[] { T.UFO, T.Icecream, T.PiggyBank, T.HardBottles, T.Bulb, T.Popcorn,
            T.WhackAMole, T.IronBoxCandy } },
        // the page's own turn named these two
        { nameof(ItemTypeFlags.PageTurn), new[] { T.ConchSand, T.Rabbit48 } },
        // the cell's plain-piece question named these
        { nameof(ItemTypeFlags.Plain), new[] { T.Match1, T.Match2, T.Match3, T.Match4, T.Match5, T.Match6, T.Missle, T.Vertical,
            T.Horizon, T.Bomb, T.Exchange, T.DoughNut, T.DoughNut1, T.JigsawBox, T.JigsawMatch1, T.JigsawMatch2, T.JigsawMatch3,
            T.JigsawMatch4, T.JigsawMatch5, T.JigsawMatch6, T.MiniGameSoap, T.MiniGameTowel, T.MiniGameCloth, T.MiniGameUnicorn,
            T.MiniGameDiaper, T.MiniGameBottle, T.MiniGameClothBearHat, T.MiniGameClothBearBody, T.MiniGameClothBearSocks,
            T.MiniGameToyBear, T.MiniGameToyPanda, T.MiniGameToyCar, T.MiniGameToyDoughnut, T.MiniGameToyRabbit, T.MiniGameToyGiftBox } },
        { nameof(ItemTypeFlags.PlainAtLastLife), new[] { T.DyeBag, T.DyeOnlyBag, T.DyeOnlyBag1, T.DyeOnlyBag2, T.DyeOnlyBag3,
            T.DyeOnlyBag4, T.DyeOnlyBag5, T.DyeOnlyBag6 } },
        // the missile's aim named the letters
        { nameof(ItemTypeFlags.Letter), new[] { T.Letter, T.Letter1x2, T.Letter2x4, T.Letter3x6, T.Letter2x1, T.Letter4x2, T.Letter6x3 } },
    };

    /// <summary>
    /// Sorting both sides makes the order of the lists above irrelevant, but the match is exact
    /// both ways: a flagged type missing from the list fails just as a listed type without the flag
    /// does. The flag travels as its name, and Enum.Parse turns it back into the value.
    /// </summary>
    [Theory]
    [MemberData(nameof(FlaggedTypes))]
    public void A_flag_marks_exactly_the_types_the_board_named(string flag, T[] types) =>
        Assert.Equal(types.OrderBy(t => t), AllTypes.Where(t => ItemTypes.Of(t).Is(Enum.Parse<ItemTypeFlags>(flag))).OrderBy(t => t));

    [Theory]
    [InlineData(T.Cookie1, "Count")]
    [InlineData(T.Linker, "Reach")]
    [InlineData(T.IceGenerator, "Never")]
    [InlineData(T.BearGenerator, "Never")]
    [InlineData(T.FishBiscuit, "OwnPiece")]
    [InlineData(T.Magnet, "LastLife")]
    public void The_near_win_class_is_read_from_the_row(T type, string near) => Assert.Equal(near, ItemTypes.Of(type).NearWin.ToString());

    // how the charge lightning chose its targets by type before the row said it
    [Theory]
    [InlineData(T.Cookie1, "Plain")]
    [InlineData(T.Grass, "None")]
    [InlineData(T.CollectRocketRedUp, "None")]
    [InlineData(T.Letter2x4, "None")]
    [InlineData(T.Magnet, "ByHead")]
    [InlineData(T.MagnetListener, "ByHead")]
    [InlineData(T.TrainPathListener, "Train")]
    [InlineData(T.WaferBiscuitsListener, "Self")]
    [InlineData(T.FishBiscuitBoxMoveListener, "Whole")]
    [InlineData(T.CandyStripeSoftListener, "Stripe")]
    [InlineData(T.PenguinListener, "WholeTillLast")]
    [InlineData(T.GrassGenerator, "Arms")]
    [InlineData(T.ChargeLightningListener, "WholeOther")]
    [InlineData(T.MilkConveyerListener, "Slot")]
    public void The_lightning_strike_is_read_from_the_row(T type, string strike) => Assert.Equal(strike, ItemTypes.Of(type).Lightning.ToString());

    /// <summary>
    /// Pieces start at (1.25, -0.5) with a delay of 7, so those numbers in a row mean the type
    /// leaves them alone. PiggyBank, for example, rises by 1 to y 0.5, scales x and y to 1.4 and
    /// cuts the delay to 0.55.
    /// </summary>
    [Theory]
    [InlineData(T.Match1, 1.25f, -0.5f, 1f, 1f, 1f, 7f)]
    [InlineData(T.Collector, 1.25f, -0.5f, 2f, 2f, 1f, 7f)]
    [InlineData(T.PiggyBank, 1.25f, 0.5f, 1.4f, 1.4f, 1f, 0.55f)]
    [InlineData(T.Popcorn, 1.25f, 0.5f, 1f, 1f, 1f, 0.66666f)]
    [InlineData(T.Penguin, 1.25f, -0.5f, 2f, 2f, 2f, 0.1f)]
    [InlineData(T.Shell, 1.25f, -0.5f, 0.8f, 0.8f, 0.8f, 7f)]
    public void A_collected_piece_sets_off_with_its_types_scale_place_and_delay(T type, float x, float y, float sx, float sy, float sz, float wantDelay)
    {
        using var b = new MatchBoard("123", "456");
        var piece = b.NewItem(type);
        piece.GameObject.LocalPosition = new Vector3(1.25f, -0.5f, 0);
        // The delay is passed by reference and must hold a recognisable value beforehand, so that
        // an untouched delay can be told from one the type sets.
        float delay = 7f;
        piece.GetCollectTarget(out var at, out var scale, out _, ref delay, type);
        Assert.Equal(new Vector3(x, y, 0), at);
        Assert.Equal(new Vector3(sx, sy, sz), scale);
        Assert.Equal(wantDelay, delay);
    }

    [Theory]
    [InlineData(T.CandyStripeHard, T.CandyStripeHardLeft)]
    [InlineData(T.CandyStripeSoft, T.CandyStripeSoftUp)]
    [InlineData(T.Scallop, T.ScallopFold)]
    [InlineData(T.Locker1, T.Locker2)]
    [InlineData(T.ObstacleColorRed3, T.ObstacleColorYellow3)]
    [InlineData(T.FishBiscuitBox, T.FishBiscuit)]
    [InlineData(T.VineRoot49, T.Vine49)]
    public void A_level_weight_of_a_family_reaches_its_variants_and_no_other_type(T family, T variant)
    {
        // Only the family has a weight at first. Assert.Same then demands that the variant's entry
        // be this very array, not an equal copy, so a later write through one entry would show in
        // the other.
        var pair = new[] { 7, 70 };
        var table = new Dictionary<T, int[]> { [family] = pair };
        MissileTargetWeightTable.ApplyFamilies(table);
        Assert.Same(pair, table[variant]);
        // Guards the other direction: each key that ApplyFamilies added must name this family in
        // its WeightsOf.
        Assert.All(table, kv => Assert.True(kv.Key == family || ItemTypes.Of(kv.Key).WeightsOf == family, kv.Key.ToString()));
    }

    [Fact]
    public void Every_template_is_configured_as_it_was_before_the_families_moved_into_the_table()
    {
        using var s = typeof(ItemTypeInfoTests).Assembly.GetManifestResourceStream("ItemTemplateAnswers.tsv")!;
        using var r = new StreamReader(s);
        var answers = new List<string>();
        while (r.ReadLine() is { } line)
            if (line.Length > 0 && line[0] != '#') answers.Add(line);
        using var b = new MatchBoard(".");
        // Enum.GetValues repeats a value that has several names, so Distinct keeps one entry per
        // number. Rows are then paired with types by position, which requires the file to follow
        // ascending enum order.
        var known = AllTypes.Distinct().Where(t => t <= T.DyeingBallListener50).ToArray();
        Assert.Equal(known.Length, answers.Count);
        for (int n = 0; n < known.Length; n++)
        {
            var t = known[n];
            // Unlike the template theory above, the item is attached to an object on a real board
            // host before Configure runs.
            var i = b.Host.CreateObject(t.ToString(), b.Root).AddComponent<EliminateItem>();
            EliminateItemTemplates.Configure(i, t);
            static string J<TT>(TT[] a) => string.Join(",", a);
            // The type number leads the row, so a file that has slipped by one row fails on its
            // first column. Array members are joined with commas, and a null art family or sprite
            // is written as "-" to keep it apart from an empty string.
            var got = string.Join("\t", (int)t, i.layer, i.totalLifeCount, J(i.matchInfluence), J(i.propInfluence), J(i.destroyRestrictType), J(i.flyType),
                J(i.targetType), i.enableWave, i.enableSwitch, i.enableFall, i.enableMatch, i.ignoreCover, i.enableGrassSpread, i.lifeArtFamily ?? "-",
                J(i.lifeSprites.Select(x => x ?? "-").ToArray()));
            Assert.Equal(answers[n], got);
        }
    }
}
