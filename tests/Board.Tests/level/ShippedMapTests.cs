/*
 * Checks the shipped level files, the level sheet and the recorded tester curve against each
 * other; no board is played here. The level tests work from Levels, a table parsed on first use
 * and then shared, and from Has and LevelsWith, which turn a test on a level into an ascending
 * list of level numbers. The curve tests read curve.csv afresh through Curve and hold each row to
 * a band chosen by its number, its hard mark and whether Introductions lists it. A new family
 * needs an entry in Things, or none of its appearances is checked.
 */
using System.Globalization;
using Match3.Engine;
using T = Match3.Board.EliminateItemType;

namespace Match3.Board.Tests;

/// <summary>
/// The shipped map as a player meets it: every obstacle family and special item comes in on a level
/// of its own with a guide and comes back later, and the committed tester curve (data/levels/curve.csv)
/// rises in the saw-tooth the levels are tuned to, with the hard levels marked in the level sheet.
/// </summary>
public class ShippedMapTests
{
    /// <summary>
    /// When no data root is located this is a relative folder, so the paths then depend on the
    /// working directory of the test run.
    /// </summary>
    static readonly string Data = DataRoot.Locate() ?? "data";

    // What marks a family or special item on a level: a thing in a cell or a page controller.
    static readonly (string name, Func<EliminateLevelData, bool> on)[] Things =
    {
        ("slot machine", l => Has(l, T.Slots)), ("moles", l => Has(l, T.WhackAMole)), ("battery", l => Has(l, T.ChargeLightning)),
        ("magnet", l => Has(l, T.Magnet)), ("belt", l => Has(l, T.ConveyerBelt)), ("milk conveyor", l => Has(l, T.MilkConveyer)),
        ("phonograph", l => Has(l, T.Phonograph, T.PhonographLeft)), ("jigsaw", l => Has(l, T.Jigsaw)), ("grass generator", l => Has(l, T.GrassGenerator)),
        ("UFO", l => Has(l, T.UFO)), ("cherry cells", l => l.pages.Any(p => p.grids.Any(g => g.varyType != T.None))),
        ("magic bottle", l => Has(l, T.MagicBottle)), ("fish bowl", l => Has(l, T.FishBowlWithFish1, T.FishBowlEmpty1)),
        ("grass pack", l => Has(l, T.GrassPackHorizon3, T.GrassPackVertical3)), ("popsicle bucket", l => Has(l, T.PopsicleBucket)),
        ("bubble machine", l => Has(l, T.BubbleMachine)), ("diaper box", l => Has(l, T.Diaper2)), ("biscuit tin", l => Has(l, T.FishBiscuitBox)),
    };

    /// <summary>
    /// These count only as introductions, which loosens the curve bands for the level where one
    /// first appears. Unlike the entries of Things they need no guide and no later return, and two
    /// may share a level.
    /// </summary>
    static readonly T[] PlainObstacles =
    {
        T.UnderIce, T.Locker, T.ObstacleOne, T.Cookie1, T.CoverGrass, T.UnderIce1, T.ObstacleTwo, T.Grass, T.Virus, T.Locker1,
        T.Plasticine, T.JamJar, T.CloudGenerator,
    };

    /// <summary>
    /// Searches all pages, both page controllers and items lying in cells, and one hit on any given
    /// type is enough. Types are compared exactly, so a thing that can start in several forms needs
    /// each form passed in, as with Phonograph and PhonographLeft.
    /// </summary>
    static bool Has(EliminateLevelData l, params T[] types) => l.pages.Any(p =>
        p.itemControllers.Any(c => types.Contains(c.itemType)) || p.grids.Any(g => g.items.Any(i => types.Contains(i.itemType))));

    /// <summary>
    /// Lazy also keeps an exception thrown while loading, so one unreadable level file fails each
    /// test that touches this table, with the same error.
    /// </summary>
    static readonly Lazy<SortedDictionary<int, EliminateLevelData>> Levels = new(() =>
    {
        // Sorted by number because the callers take the first hit as the introduction. File
        // listing order would not do: as text, 10 comes before 2.
        var levels = new SortedDictionary<int, EliminateLevelData>();
        // Files whose name is not a whole number are skipped, and of each file's group only the
        // first level is kept.
        foreach (var f in Directory.GetFiles(Path.Combine(Data, "levels", "main"), "*.txt"))
            if (int.TryParse(Path.GetFileNameWithoutExtension(f), out int n))
                levels[n] = EliminateLevelGroupData.ReadLevelGroup(File.ReadAllText(f))!.levels[0];
        return levels;
    });

    /// <summary>
    /// Ascending level numbers, or an empty list when nothing matches, so check the count before
    /// taking element 0.
    /// </summary>
    static List<int> LevelsWith(Func<EliminateLevelData, bool> on) => Levels.Value.Where(kv => on(kv.Value)).Select(kv => kv.Key).ToList();

    /// <summary>The levels where something is met for the first time: a family, a special item or a plain obstacle.</summary>
    static HashSet<int> Introductions() =>
        Things.Select(t => t.on).Concat(PlainObstacles.Select(o => (Func<EliminateLevelData, bool>)(l => Has(l, o))))
            .Select(LevelsWith).Where(l => l.Count > 0).Select(l => l[0]).ToHashSet();

    [Fact]
    public void Every_family_and_special_item_comes_in_alone_with_a_guide_and_comes_back_three_times()
    {
        // Keyed by the level of first appearance, so a failed TryAdd means two things are
        // introduced together. The keys then serve the spread check: with 18 entries in Things, 6
        // to 12 of them must fall in the first half of the levels.
        var firsts = new Dictionary<int, string>();
        foreach (var (name, on) in Things)
        {
            // Four levels are the introduction plus three returns: a thing on 12, 15, 20 and 31
            // passes, and 12 is the level that must carry the guide.
            var levels = LevelsWith(on);
            Assert.True(levels.Count >= 4, $"{name}: on levels {string.Join(",", levels)}");
            int first = levels[0];
            Assert.True(firsts.TryAdd(first, name), $"{name} and {firsts.GetValueOrDefault(first)} both come in on level {first}");
            Assert.True(Levels.Value[first].pages[0].tutoralData.waves.Length > 0, $"{name}: level {first} has no guide");
            // its introduction shows nothing else new: no other family or item stands beside it
            Assert.Single(Things, t => t.on(Levels.Value[first]));
        }
        // spread across the map, not in one block: the first half of the map meets half of them
        Assert.InRange(firsts.Keys.Count(l => l <= Levels.Value.Count / 2), Things.Length / 3, Things.Length * 2 / 3);
    }

    [Fact]
    public void The_first_levels_keep_their_lessons()
    {
        // The table is sorted, so index 0 is level 1 and the rest are 6, 10, 14 and 18, paired in
        // that order with the four props below. Only the first wave of each guide is looked at.
        var waves = Levels.Value.Where(kv => kv.Key is 1 or 6 or 10 or 14 or 18).Select(kv => kv.Value.pages[0].tutoralData.waves).ToList();
        Assert.Equal(EliminateUIPropType.None, waves[0][0].uiProp);
        Assert.Equal(new[] { EliminateUIPropType.Hammer, EliminateUIPropType.Horizon, EliminateUIPropType.Vertical, EliminateUIPropType.Shuffle },
            waves.Skip(1).Select(w => w[0].uiProp));
    }

    /// <summary>
    /// Rate is a fraction, so 0.95 means 95 %. MovesUsed stays text because only its being empty or
    /// not matters.
    /// </summary>
    sealed record Row(int Level, double Rate, double Left, bool Hard, string MovesUsed);

    /// <summary>
    /// Takes columns 0, 1, 2, 4 and 6 after the header line. The split knows no quoting, so a comma
    /// inside a cell would shift the columns behind it. Invariant culture keeps 0.85 readable on
    /// machines that write a decimal comma.
    /// </summary>
    static List<Row> Curve() => File.ReadAllLines(Path.Combine(Data, "levels", "curve.csv")).Skip(1).Select(l => l.Split(','))
        .Select(f => new Row(int.Parse(f[0], CultureInfo.InvariantCulture), double.Parse(f[1], CultureInfo.InvariantCulture),
            double.Parse(f[2], CultureInfo.InvariantCulture), f[4] == "1", f[6])).ToList();

    [Fact]
    public void The_curve_covers_every_level_and_its_hard_levels_are_the_sheets()
    {
        var curve = Curve();
        // Compares in order, so the curve must list its rows by ascending level with no gap or
        // extra row.
        Assert.Equal(Levels.Value.Keys, curve.Select(r => r.Level));
        var sheet = File.ReadAllLines(Path.Combine(Data, "sheets", "Level.Sheet1.csv")).Skip(1).Select(l => l.Split(','))
            .Where(f => f[1] is "2" or "3").Select(f => int.Parse(f[0], CultureInfo.InvariantCulture));
        // Sheet rows without a level file are dropped and the rest sorted, so the sheet's own row
        // order does not matter.
        Assert.Equal(sheet.Where(Levels.Value.ContainsKey).Order(), curve.Where(r => r.Hard).Select(r => r.Level));
        // a hard level about every tenth from the thirties on
        var hard = curve.Where(r => r.Hard).Select(r => r.Level).ToList();
        // The count is tested first, which keeps hard[0] from failing on an empty list. Zip pairs
        // each hard level with the next: 35, 45, 54 gives gaps of 10 and 9 and passes, while 35,
        // 48 gives 13 and fails.
        Assert.True(hard.Count >= 6 && hard[0] > 30 && hard.Zip(hard.Skip(1)).All(p => p.Second - p.First is >= 8 and <= 12), string.Join(",", hard));
    }

    [Fact]
    public void The_curve_rises_in_a_saw_tooth()
    {
        var curve = Curve();
        var hard = curve.Where(r => r.Hard).Select(r => r.Level).ToHashSet();
        var intro = Introductions();
        // Collected rather than asserted one by one, so a single run reports all levels out of
        // band.
        var faults = new List<string>();
        int regular = 0, inBand = 0;
        foreach (var r in curve)
        {
            // The level right after a hard one is the low point of the saw-tooth and must be won
            // more often.
            bool easy = hard.Contains(r.Level - 1);
            void Check(bool ok, string what) { if (!ok) faults.Add($"level {r.Level} at {r.Rate:P1}: {what}"); }
            Check(r.MovesUsed.Length > 0 && r.Rate >= 0.2, "won at least once and at least one time in five");
            if (r.Level <= 10) Check(r.Rate >= 0.95, "the first ten at 95 % or more");
            else if (r.Level <= 30) Check(r.Rate >= 0.75 && (r.Rate <= 0.95 || r.Level > 20 && intro.Contains(r.Level)), "11 to 30 between 75 and 95 %");
            else if (hard.Contains(r.Level)) Check(r.Rate is >= 0.25 and <= 0.45, "a hard level between 25 and 45 %");
            else if (easy) Check(r.Rate >= 0.85, "the level after a hard one at 85 % or more");
            else if (!intro.Contains(r.Level))
            {
                // Reached only from level 31 on, by levels that are not hard, not right after a
                // hard one and not an introduction. They are judged as a group, so a few may miss
                // the band: of 50 such levels, 40 must lie in it.
                regular++;
                if (r.Rate is >= 0.45 and <= 0.80) inBand++;
            }
            // Stands outside the chain above, so it also holds levels 21 to 30 below a perfect
            // rate unless they are an introduction.
            if (r.Level > 20) Check(r.Rate < 1 || easy || intro.Contains(r.Level), "won every time");
        }
        Assert.Empty(faults);
        Assert.True(inBand >= regular * 0.8, $"{inBand} of {regular} levels from 31 on between 45 and 80 %");
        double left = curve.Where(r => r.Level > 20).Average(r => r.Left);
        Assert.InRange(left, 2, 8);
    }
}
