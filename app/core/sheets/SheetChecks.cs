/*
 * Tests loaded sheets against each other and returns every problem as one line of text; it changes
 * no sheet and stops no load. ExcelManager.SetSheets calls Run after its tables are filled,
 * because each test looks rows up through the manager, then keeps and logs the returned lines. Run
 * first tests required rows, id sequences and number lists, then hands the same list to CheckGifts
 * and CheckShop, which follow ids from one sheet into another. A sheet that is not loaded gives no
 * rows to walk, so its own rows add nothing here; the manager reports failed sheets while indexing
 * them.
 */
using System.Globalization;
using Match3.App.Sheets;
using Newtonsoft.Json.Linq;

namespace Match3.App.Core;

/// <summary>
/// Checks a loaded data set at hand-over: the fixed rows the game reads without testing for
/// them, and every id one sheet names in another (gifts, items, pictures, shop offers). A
/// problem is reported with the sheet, row and column, so a bad data set shows at load and not
/// as a crash in some later screen.
/// </summary>
public static class SheetChecks
{
    /// <summary>
    /// Evaluated once, when the class is initialised, so the key list stays the same for each later
    /// Run.
    /// </summary>
    public static readonly string[] CommonKeys = BuildCommonKeys();

    static string[] BuildCommonKeys()
    {
        var k = new List<string>
        {
            "MandatoryGame", "LevelFrontNotPop", "EmailOpenLevel",
            "HardMultiple", "SuperHardMultiple",
            "InitCoin", "FullLife", "RecoverLife", "ADLife", "ADStep", "BeginnerPackStart", "BeginnerPackContinuedTime",
            "BeginnerPackCoolingTime", "Hammer", "Horiz", "Vert", "Dice", "Bomb", "Cube", "Planes",
            "CompetitionStart", "CompetitionEnd",
        };
        // Each event brings its own Common rows, so a new event's keys are demanded without
        // editing the list above. Keys are not deduplicated: one that appears twice is reported
        // twice when its row is missing.
        k.AddRange(EventList.Game.SelectMany(e => e.CommonRows).Select(r => r.Key));
        return k.ToArray();
    }

    /// <summary>Common keys whose Reward column is a gift id.</summary>
    static bool CommonRewardIsGift(string key) =>
        key is "InitCoin" or "FullLife" or "ADLife" or "ADStep"
            or "Hammer" or "Horiz" or "Vert" or "Dice" or "Bomb" or "Cube" or "Planes"
        || EventList.Game.SelectMany(e => e.CommonRows).Any(r => r.IsGift && r.Key == key);

    /// <summary>
    /// Problems come back in the order of the tests below; an empty list means none of them found
    /// anything.
    /// </summary>
    public static List<string> Run(ExcelManager x)
    {
        var p = new List<string>();

        // For sheets with text keys. GetRowByKey searches only the text tables, so an
        // integer-keyed sheet passed here would have every key reported as lacking; Ids is the
        // counterpart for those.
        void Keys<T>(IEnumerable<string> keys) where T : SheetRow
        {
            // A count of -1 means the sheet is not loaded, and one line per key would only bury
            // that. A loaded sheet with 0 rows goes on and has every key reported.
            if (x.GetRowCount<T>() < 0) return;
            foreach (var k in keys)
                if (x.GetRowByKey<T>(k) == null) p.Add($"{Name<T>()} lacks required row {k}");
        }
        void Ids<T>(IEnumerable<int> ids) where T : SheetRow
        {
            if (x.GetRowCount<T>() < 0) return;
            foreach (var id in ids)
                if (x.GetRowById<T>(id) == null) p.Add($"{Name<T>()} lacks required row {id}");
        }
        // Compares each id with its position, so order counts as well as gaps. Ids 1, 2, 4, 5 fail
        // at the third row, which has id 4 where 3 is due. Only the first mismatch is reported,
        // since one gap shifts all the rows after it. An empty sheet passes.
        void Contiguous<T>(Func<T, int> id) where T : SheetRow
        {
            var rows = x.GetRows<T>();
            if (rows == null) return;
            for (int i = 0; i < rows.Count; i++)
                if (id(rows[i]) != i + 1) { p.Add($"{Name<T>()} ids must run 1, 2, 3 ... without gaps; row {i + 1} has id {id(rows[i])}"); break; }
        }

        Keys<Common.Sheet1>(CommonKeys);
        Contiguous<Sheets.Level.Sheet1>(r => r.id);
        // The second argument of Range is a count, so this demands ContinuousFail1 to
        // ContinuousFail7.
        Keys<Resurrection.Sheet1>(Enumerable.Range(1, 7).Select(i => "ContinuousFail" + i));
        Contiguous<CompetitionLevel.Sheet1>(r => r.id);
        Ids<RateUs.Sheet1>(new[] { 1 });
        Contiguous<InternalPurchaseLayering.GearPosition>(r => r.id);
        // Needed besides the sequence test above, which a sheet with only rows 1 to 3 would pass;
        // together they demand at least seven rows without gaps.
        Ids<InternalPurchaseLayering.GearPosition>(Enumerable.Range(1, 7));
        Keys<Turntable.Sheet1>(Enumerable.Range(1, 8).Select(i => "TurntableReward" + i));
        Keys<HotAirBalloonActivity.common>(new[] { "startTime", "endTime", "intervalPeriod", "startLevel", "stage1", "stage2", "stage3" });
        Keys<MagmaActivity.common>(new[] { "startEndTime", "startLevel", "cd" });
        Keys<DoublingIndividualCompetition.Common>(new[] { "level", "joinRewards" });
        Keys<AdStartegy.Common>(new[] { "1" });
        Keys<AdStartegy.Local>(AdPlaces.All);
        Keys<UIFormsConfigInfo.Sheet1>(UiFormNames.All);
        Keys<CataloguePath.ABPreload>(new[] { TemplateNames.SOUND });

        // The id is a text key here, so it has to be parsed before its range can be tested; 0 and
        // 100 are both accepted.
        foreach (var r in x.GetRows<MagmaActivity.Sheet3>() ?? new())
            if (!int.TryParse(r.id, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) || n < 0 || n > 100)
                p.Add($"{Name<MagmaActivity.Sheet3>()} row {r.id}: id must be a whole number from 0 to 100");
        foreach (var r in x.GetRows<AdStartegy.Local>() ?? new())
            if (!CdsValid(r.CDs)) p.Add($"{Name<AdStartegy.Local>()} row {r.page} column CDs: '{r.CDs}' is not whole numbers separated by ';'");
        foreach (var r in x.GetRows<RateUs.Sheet1>() ?? new())
            if (!CdsValid(r.OpenLevels)) p.Add($"{Name<RateUs.Sheet1>()} row {r.id} column OpenLevels: '{r.OpenLevels}' is not level numbers separated by ';'");

        CheckGifts(x, p);
        CheckShop(x, p);
        return p;
    }

    /// <summary>
    /// Spaces around a number are allowed, empty parts are not: "3; 5" passes, while "3;5;" and an
    /// empty text fail because one part is empty. Signs are accepted, so "-1" passes too.
    /// </summary>
    static bool CdsValid(string text) =>
        text.Split(';').All(s => int.TryParse(s.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out _));

    /// <summary>
    /// The row type must have a schema in SheetSchemas; without one this throws instead of
    /// returning a name.
    /// </summary>
    static string Name<T>() where T : SheetRow => SheetSchemas.Of<T>()!.CollectionName;

    /// <summary>Every (sheet, row, column, gift id) that the data set names.</summary>
    public static IEnumerable<(string Sheet, string Row, string Column, int Gift)> GiftReferences(ExcelManager x)
    {
        // Reward means a gift only on some Common rows, so the others are filtered out before
        // their number is taken for a gift id.
        foreach (var r in x.GetRows<Common.Sheet1>() ?? new())
            if (CommonRewardIsGift(r.id)) yield return (Name<Common.Sheet1>(), r.id, "Reward", r.Reward);
        foreach (var r in x.GetRows<Resurrection.Sheet1>() ?? new()) yield return (Name<Resurrection.Sheet1>(), r.id, "Reward", r.Reward);
        foreach (var r in x.GetRows<CompetitionLevel.Sheet2>() ?? new()) yield return (Name<CompetitionLevel.Sheet2>(), r.id.ToString(), "reward", r.reward);
        // Here and in MainBg a 0 stands for no gift and is skipped. Sheets listed without such a
        // test yield 0 like any other id, and it is then looked up as a gift.
        foreach (var r in x.GetRows<Guide.Sheet1>() ?? new()) if (r.Gift != 0) yield return (Name<Guide.Sheet1>(), r.id.ToString(), "Gift", r.Gift);
        foreach (var r in x.GetRows<MainBg.Sheet1>() ?? new()) if (r.Gift != 0) yield return (Name<MainBg.Sheet1>(), r.Scene, "Gift", r.Gift);
        foreach (var r in x.GetRows<Shop.Sheet1>() ?? new()) yield return (Name<Shop.Sheet1>(), r.id.ToString(), "Propid", r.Propid);
        foreach (var r in x.GetRows<WinStreakConfig.Reward>() ?? new()) yield return (Name<WinStreakConfig.Reward>(), r.Id, "RewardId", r.RewardId);
        foreach (var r in x.GetRows<Turntable.Sheet1>() ?? new()) yield return (Name<Turntable.Sheet1>(), r.id, "Reward", r.Reward);
        foreach (var r in x.GetRows<PassCheck.Sheet1>() ?? new()) foreach (var g in r.reward) yield return (Name<PassCheck.Sheet1>(), r.id.ToString(), "reward", g);
        foreach (var r in x.GetRows<EndlessTreasure.Sheet1>() ?? new()) yield return (Name<EndlessTreasure.Sheet1>(), r.id.ToString(), "Reward", r.Reward);
        foreach (var r in x.GetRows<CollectActivity.Sheet1>() ?? new()) yield return (Name<CollectActivity.Sheet1>(), r.ID.ToString(), "Gift", r.Gift);
        foreach (var r in x.GetRows<HotAirBalloonActivity.reward>() ?? new()) yield return (Name<HotAirBalloonActivity.reward>(), r.id.ToString(), "personalReward", r.personalReward);
        foreach (var r in x.GetRows<RacingActivity.level>() ?? new())
        {
            yield return (Name<RacingActivity.level>(), r.ID.ToString(), "reward1", r.reward1);
            yield return (Name<RacingActivity.level>(), r.ID.ToString(), "reward2", r.reward2);
            yield return (Name<RacingActivity.level>(), r.ID.ToString(), "reward3", r.reward3);
        }
        foreach (var r in x.GetRows<RacingActivity.reward>() ?? new()) yield return (Name<RacingActivity.reward>(), r.ID.ToString(), "GiftPack", r.GiftPack);
        foreach (var r in x.GetRows<RegimentalWarfareActivity.level>() ?? new())
        {
            // The two columns have different limits: personalReward counts from 1, while
            // teamReward is left out only when negative, so a teamReward of 0 must exist as a
            // gift.
            if (r.personalReward >= 1) yield return (Name<RegimentalWarfareActivity.level>(), r.id.ToString(), "personalReward", r.personalReward);
            if (r.teamReward >= 0) yield return (Name<RegimentalWarfareActivity.level>(), r.id.ToString(), "teamReward", r.teamReward);
        }
        foreach (var r in x.GetRows<IndividualCompetition.Sheet3>() ?? new()) yield return (Name<IndividualCompetition.Sheet3>(), r.id.ToString(), "reward", r.reward);
        foreach (var r in x.GetRows<DoublingIndividualCompetition.Sheet3>() ?? new()) yield return (Name<DoublingIndividualCompetition.Sheet3>(), r.id.ToString(), "reward", r.reward);
        // On this row the gift id is in Consume, not Reward. A missing row is skipped because Run
        // has already reported it through Keys.
        var join = x.GetRowByKey<DoublingIndividualCompetition.Common>("joinRewards");
        if (join != null) yield return (Name<DoublingIndividualCompetition.Common>(), join.id, "Consume", join.Consume);
    }

    static void CheckGifts(ExcelManager x, List<string> p)
    {
        var gifts = Name<GiftConfigure.Sheet1>();
        // Without the gift sheet every reference would be reported as broken. The return also
        // skips the item tests below, and it is what makes the non-null assertion on the gift rows
        // hold.
        if (x.GetRowCount<GiftConfigure.Sheet1>() < 0) return;
        foreach (var (sheet, row, col, gift) in GiftReferences(x))
            if (x.GetRowById<GiftConfigure.Sheet1>(gift) == null) p.Add($"{sheet} row {row} column {col} names gift {gift} that {gifts} lacks");

        var items = Name<ItemType.Sheet1>();
        foreach (var g in x.GetRows<GiftConfigure.Sheet1>()!)
        {
            JObject content;
            // Content that cannot be parsed costs one line, and the loop moves on to the next
            // gift.
            try { content = JObject.Parse(g.content); }
            catch (Exception) { p.Add($"{gifts} row {g.ID} column content: not a JSON object of item id to count"); continue; }
            foreach (var (key, value) in content)
            {
                // Counts must be JSON integers: {"3": 5} passes this test, while {"3": "5"} and
                // {"3": 2.5} are reported. The item is looked up only once its id has parsed.
                if (!int.TryParse(key, NumberStyles.Integer, CultureInfo.InvariantCulture, out var item) || value == null || value.Type != JTokenType.Integer)
                    p.Add($"{gifts} row {g.ID} column content: entry '{key}' is not item id to whole count");
                else if (x.GetRowById<ItemType.Sheet1>(item) == null)
                    p.Add($"{gifts} row {g.ID} column content names item {item} that {items} lacks");
            }
        }
        foreach (var it in x.GetRows<ItemType.Sheet1>() ?? new())
        {
            // Both ends, 0 and 18, are valid; a new kind above 18 needs this limit raised.
            if (it.typeID < 0 || it.typeID > 18) p.Add($"{items} row {it.ID} column typeID: {it.typeID} is no wallet kind");
            if (it.IconID != 0 && x.GetRowById<SpriteData.Sheet1>(it.IconID) == null) p.Add($"{items} row {it.ID} column IconID names picture {it.IconID} that {Name<SpriteData.Sheet1>()} lacks");
        }
    }

    static void CheckShop(ExcelManager x, List<string> p)
    {
        var shop = Name<Shop.Sheet1>();
        foreach (var s in x.GetRows<Shop.Sheet1>() ?? new())
            if (s.icon != 0 && x.GetRowById<SpriteData.Sheet1>(s.icon) == null) p.Add($"{shop} row {s.id} column icon names picture {s.icon} that {Name<SpriteData.Sheet1>()} lacks");
        // An id of 0 stands for no offer and passes; any other must be a row of the Shop sheet.
        void Offer(string sheet, string row, string col, int id)
        {
            if (id != 0 && x.GetRowById<Shop.Sheet1>(id) == null) p.Add($"{sheet} row {row} column {col} names offer {id} that {shop} lacks");
        }
        foreach (var r in x.GetRows<InternalPurchaseLayering.Sheet1>() ?? new())
        {
            foreach (var id in r.ResurrectionGiftBag) Offer(Name<InternalPurchaseLayering.Sheet1>(), r.id.ToString(), "ResurrectionGiftBag", id);
            foreach (var id in r.SpecialGiftPackage) Offer(Name<InternalPurchaseLayering.Sheet1>(), r.id.ToString(), "SpecialGiftPackage", id);
        }
        foreach (var r in x.GetRows<InternalPurchaseLayering.GearPosition>() ?? new())
        {
            Offer(Name<InternalPurchaseLayering.GearPosition>(), r.id.ToString(), "ChristmasGiftPackage", r.ChristmasGiftPackage);
            Offer(Name<InternalPurchaseLayering.GearPosition>(), r.id.ToString(), "SpecialGiftPackage", r.SpecialGiftPackage);
        }
        // This row's Reward is a shop offer, not a gift, which is why the key is absent from the
        // fixed names in CommonRewardIsGift and is tested here.
        var bp = x.GetRowByKey<Common.Sheet1>("BeginnerPackStart");
        if (bp != null) Offer(Name<Common.Sheet1>(), "BeginnerPackStart", "Reward", bp.Reward);
    }
}
