// Row types of the configuration sheets: one class per sheet, named workbook.sheet, one
// property per column in column order, named letter for letter as the designers named them.
// The first column is the key. Sheets with the same columns share a base row; each sheet still
// has a type of its own, since the schemas and the loader know a sheet by its row type.
namespace Match3.App.Sheets;

#pragma warning disable CS8981 // sheet and column names are the designers' own, lower case included
/// <summary>A price and what it pays, keyed by text.</summary>
public abstract class ConsumeRewardRow : SheetRow
{
    /// <summary>
    /// The parser matches a column by the exact header text, and a salvaging read skips a missing
    /// one unless it is the key. Such a property then keeps its initial value, so the "" here and
    /// the new() on list properties are what spare readers a null.
    /// </summary>
    public string id { get; set; } = "";
    public string Describe { get; set; } = "";
    /// <summary>
    /// An empty cell in a whole-number column is a fault, never a silent 0: a strict read rejects
    /// the whole sheet, a salvaging one leaves the row out. A sign converts, as in -50, but "1,000"
    /// and "5.0" do not.
    /// </summary>
    public int Consume { get; set; }
    public int Reward { get; set; }
}

/// <summary>An event's named number.</summary>
public abstract class ActivityNumberRow : SheetRow
{
    public string id { get; set; } = "";
    /// <summary>
    /// The position of a column in the CSV does not matter, because its index is looked up by name
    /// in the header. A file headed id,Describe,Num still fills this from the third cell.
    /// </summary>
    public int Num { get; set; }
    public string Describe { get; set; } = "";
}

/// <summary>A window of time from Start to End.</summary>
public abstract class TimeWindowRow : SheetRow
{
    public int id { get; set; }
    /// <summary>
    /// Held as a plain int, so a formatted date in the cell fails to convert, and so does a number
    /// above 2147483647. Nothing in the read compares Start with End.
    /// </summary>
    public int Start { get; set; }
    public int End { get; set; }
}

/// <summary>A reward and the skin it is shown in.</summary>
public abstract class RewardSkinRow : SheetRow
{
    public int id { get; set; }
    public string Describe { get; set; } = "";
    public int reward { get; set; }
    public string skin { get; set; } = "";
}

/// <summary>A price, keyed by text.</summary>
public abstract class ConsumeRow : SheetRow
{
    public string id { get; set; } = "";
    public string Describe { get; set; } = "";
    public int Consume { get; set; }
}

/// <summary>A name by number.</summary>
public abstract class NameRow : SheetRow
{
    /// <summary>
    /// The read does not check keys for repeats: two lines with the same id both become rows of the
    /// collection, in sheet order.
    /// </summary>
    public int id { get; set; }
    public string name { get; set; } = "";
}

/// <summary>One text of a language sheet and its font size.</summary>
public abstract class LanguageRow : SheetRow
{
    public int id { get; set; }
    /// <summary>
    /// Text is stored untrimmed, so leading and trailing spaces in the cell survive. If it holds
    /// the U+FFFD replacement character, a strict read keeps it and a salvaging read leaves the row
    /// out.
    /// </summary>
    public string language { get; set; } = "";
    public int size { get; set; }
}

/// <summary>A catalogue path and its flag.</summary>
public abstract class PathTagRow : SheetRow
{
    public string Path { get; set; } = "";
    /// <summary>
    /// Blank, 0 and false in any letter case read as false; 1 and true read as true. Any other
    /// word, such as yes, is a fault, and unlike in a number column a blank cell is allowed.
    /// </summary>
    public bool Tag { get; set; }
}

/// <summary>An advert place's opening level, cool-downs and limits.</summary>
public abstract class AdPageRow : SheetRow
{
    public string page { get; set; } = "";
    public int openLevel { get; set; }
    /// <summary>
    /// This is a text column, so a cell such as "30;60" arrives whole with its separator; only the
    /// list column types are split by the parser.
    /// </summary>
    public string CDs { get; set; } = "";
    public int frequency { get; set; }
    public int TheDailyLimit { get; set; }
    /// <summary>
    /// A whole number and not a bool, so 0 or 1 converts while "true" is reported as a fault.
    /// </summary>
    public int Enabled { get; set; }
}

/// <summary>An analytics event and when it is sent.</summary>
public abstract class TrackedEventRow : SheetRow
{
    /// <summary>
    /// The key is text here, which makes the schema's IntKey false. An empty key cell is not a
    /// fault for text; it gives a row whose key is "".
    /// </summary>
    public string adjustID { get; set; } = "";
    public string eventName { get; set; } = "";
    public string nickName { get; set; } = "";
    public string note { get; set; } = "";
    public int conditionType { get; set; }
    public string condition { get; set; } = "";
    public int trackFrequency { get; set; }
}

/// <summary>
/// The outer static class only carries the workbook's name. It lets many workbooks have a Sheet1
/// without a clash, and the pair of names makes up the collection name, here Common_Sheet1, read
/// under the asset key Excel/Common_Sheet1.
/// </summary>
public static class Common
{
    /// <summary>
    /// The body is empty because the columns are inherited, but the type must stay: the registry
    /// builds a dictionary by row type, which throws if two schemas share one. AddData with a type
    /// also compares the exact type, so a row of a sibling sheet would go in as null.
    /// </summary>
    public sealed class Sheet1 : ConsumeRewardRow { }
}

public static class Level
{
    public sealed class Sheet1 : SheetRow
    {
        public int id { get; set; }
        public int Type { get; set; }
        /// <summary>
        /// Header matching is case-sensitive. A file headed reducestep gives two errors, one for
        /// the lacking column reduceStep and one for the unknown column reducestep, and a strict
        /// read returns no sheet.
        /// </summary>
        public int reduceStep { get; set; }
        public int B { get; set; }
        public int C { get; set; }
        public int D { get; set; }
        public int E { get; set; }
        public int F { get; set; }
        public int G { get; set; }
        public int H { get; set; }
        public int I { get; set; }
    }
}

public static class LowDifficultyLevelOptimization
{
    public sealed class Sheet1 : SheetRow
    {
        public int id { get; set; }
        /// <summary>
        /// A cell "3; 5;;8" becomes 3, 5, 8: parts are trimmed and empty ones skipped. One part
        /// that is not a whole number fails the cell, and an empty cell gives an empty list.
        /// </summary>
        public List<int> level { get; set; } = new();
        public List<int> Startlevel { get; set; } = new();
        /// <summary>
        /// Blank entries are dropped here too, so "a;;b" yields two items with b at index 1. Code
        /// that pairs this list with another by position cannot rely on a blank to hold a place.
        /// </summary>
        public List<string> JudgingConditions { get; set; } = new();
        public int Step { get; set; }
    }
}

public static class Resurrection
{
    public sealed class Sheet1 : ConsumeRewardRow { }
    public sealed class Sheet2 : SheetRow
    {
        public int id { get; set; }
        public string Describe { get; set; } = "";
        public int Fail { get; set; }
        public int Step { get; set; }
    }
}

public static class CompetitionLevel
{
    public sealed class Sheet1 : SheetRow
    {
        public int id { get; set; }
        public int Type { get; set; }
        public int level { get; set; }
    }
    public sealed class Sheet2 : SheetRow
    {
        public int id { get; set; }
        public int reward { get; set; }
    }
}

public static class Guide
{
    public sealed class Sheet1 : SheetRow
    {
        public int id { get; set; }
        public string Desc { get; set; } = "";
        public int trigger { get; set; }
        public int level { get; set; }
        public string WindowName { get; set; } = "";
        public int Gift { get; set; }
        public string Unlock { get; set; } = "";
        public bool Action { get; set; }
    }
}

public static class RateUs
{
    public sealed class Sheet1 : SheetRow
    {
        public int id { get; set; }
        /// <summary>
        /// Kept as one string even if it lists several levels; whoever reads the row has to split
        /// and convert it.
        /// </summary>
        public string OpenLevels { get; set; } = "";
    }
}

public static class LevelUpdate
{
    public sealed class Sheet1 : SheetRow
    {
        public int id { get; set; }
        public int Type { get; set; }
    }
}

public static class MainBg
{
    public sealed class Sheet1 : SheetRow
    {
        /// <summary>
        /// The key is the scene text, compared as typed, so a stray space in the cell makes a
        /// different key.
        /// </summary>
        public string Scene { get; set; } = "";
        public List<int> Level { get; set; } = new();
        public List<int> PlayAnimation { get; set; } = new();
        public string animation { get; set; } = "";
        public int Gift { get; set; }
    }
}

public static class GiftConfigure
{
    public sealed class Sheet1 : SheetRow
    {
        public int ID { get; set; }
        public string Describe { get; set; } = "";
        public string content { get; set; } = "";
        public string Platform { get; set; } = "";
        /// <summary>
        /// Parsed with the invariant culture whatever the device's language: 4.99 converts, while
        /// "4,99" is a fault because no thousands or comma form is accepted. An empty price is a
        /// fault as well.
        /// </summary>
        public float Price { get; set; }
        public string CommodityID { get; set; } = "";
        public bool Subscribe { get; set; }
        public string adjustID { get; set; } = "";
    }
}

public static class ItemType
{
    public sealed class Sheet1 : SheetRow
    {
        public int ID { get; set; }
        public string Describe { get; set; } = "";
        public int typeID { get; set; }
        public int IconID { get; set; }
    }
}

public static class SpriteData
{
    public sealed class Sheet1 : SheetRow
    {
        public int ID { get; set; }
        public string Describe { get; set; } = "";
        public string Path { get; set; } = "";
        public string Reward { get; set; } = "";
    }
}

public static class Shop
{
    public sealed class Sheet1 : SheetRow
    {
        public int id { get; set; }
        public int Title { get; set; }
        public string Desc { get; set; } = "";
        public int Propid { get; set; }
        public int Type { get; set; }
        public int Discount { get; set; }
        public bool Front { get; set; }
        public int Mark { get; set; }
        public int icon { get; set; }
        public string Skin { get; set; } = "";
        public bool Disposable { get; set; }
        public int ReplaceID { get; set; }
        public int Sort { get; set; }
        public float OriginalPrice { get; set; }
    }
}

public static class InternalPurchaseLayering
{
    public sealed class Sheet1 : SheetRow
    {
        public int id { get; set; }
        public string Describe { get; set; } = "";
        public List<int> ChristmasGiftPackage { get; set; } = new();
        public List<int> ResurrectionGiftBag { get; set; } = new();
        public List<int> SpecialGiftPackage { get; set; } = new();
        public List<string> Consume { get; set; } = new();
        public string RFM { get; set; } = "";
    }
    public sealed class GearPosition : SheetRow
    {
        public int id { get; set; }
        public string Describe { get; set; } = "";
        /// <summary>
        /// The same column name is a list in Sheet1 of this workbook but a single number here, so
        /// "12;13" is valid there and a fault in this sheet.
        /// </summary>
        public int ChristmasGiftPackage { get; set; }
        public int SpecialGiftPackage { get; set; }
    }
}

public static class WinStreakConfig
{
    /// <summary>
    /// Inside WinStreakConfig the bare name Common means this nested row type and hides the
    /// top-level Common workbook class.
    /// </summary>
    public sealed class Common : SheetRow
    {
        public string ID { get; set; } = "";
        public int StartTime { get; set; }
        public int EndTime { get; set; }
        public int OpenLevel { get; set; }
        public int LevelCount { get; set; }
        public int Enable { get; set; }
    }
    public sealed class Reward : SheetRow
    {
        public string Id { get; set; } = "";
        public int Level { get; set; }
        public int RewardId { get; set; }
        public int BoxSkin { get; set; }
        /// <summary>
        /// Text, like the ID of the Common sheet. Both are stored untrimmed, so a trailing space in
        /// either cell would stop the two from comparing equal. The read itself does not check that
        /// such a row exists.
        /// </summary>
        public string CommonId { get; set; } = "";
    }
}

public static class Turntable
{
    public sealed class Sheet1 : ConsumeRewardRow { }
}

public static class PassCheck
{
    public sealed class Sheet1 : SheetRow
    {
        public int id { get; set; }
        public List<int> reward { get; set; } = new();
        public int badge { get; set; }
        public string boxSkin { get; set; } = "";
    }
}

public static class EndlessTreasure
{
    public sealed class Sheet1 : SheetRow
    {
        public int id { get; set; }
        public string Describe { get; set; } = "";
        public string Line { get; set; } = "";
        public int Type { get; set; }
        public int ADNum { get; set; }
        public int List { get; set; }
        public int OpeningTime { get; set; }
        public int Reward { get; set; }
    }
}

public static class CollectActivity
{
    public sealed class Sheet1 : SheetRow
    {
        public int ID { get; set; }
        public int Collect { get; set; }
        public int Gift { get; set; }
    }
}

public static class HotAirBalloonActivity
{
    /// <summary>
    /// The lower-case name is part of the collection name, HotAirBalloonActivity_common. The
    /// registry's string lookups are case-sensitive, so asking for HotAirBalloonActivity_Common
    /// finds no schema.
    /// </summary>
    public sealed class common : ActivityNumberRow { }
    public sealed class reward : SheetRow
    {
        public int id { get; set; }
        public int personalReward { get; set; }
    }
}

public static class MagmaActivity
{
    public sealed class common : ActivityNumberRow { }
    public sealed class Sheet3 : SheetRow
    {
        public string id { get; set; } = "";
        public int weight { get; set; }
        public string Describe { get; set; } = "";
    }
    public sealed class Sheet1 : SheetRow
    {
        public string id { get; set; } = "";
        /// <summary>
        /// A whole number, unlike the weight1 to weight5 columns of Sheet2, which are floats: 0.5
        /// converts there and is a fault here.
        /// </summary>
        public int weight { get; set; }
        public float ratio1 { get; set; }
        public float ratio2 { get; set; }
        public string Describe { get; set; } = "";
    }
    public sealed class Sheet2 : SheetRow
    {
        public string id { get; set; } = "";
        public float weight1 { get; set; }
        public float weight2 { get; set; }
        public float weight3 { get; set; }
        public float weight4 { get; set; }
        public float weight5 { get; set; }
        public string Describe { get; set; } = "";
    }
}

public static class RacingActivity
{
    public sealed class level : SheetRow
    {
        public int ID { get; set; }
        public int CollectionTarget1 { get; set; }
        public int CollectionTarget2 { get; set; }
        public int CollectionTarget3 { get; set; }
        public int reward1 { get; set; }
        public int reward2 { get; set; }
        public int reward3 { get; set; }
    }
    /// <summary>
    /// C# does not let a member bear the name of its enclosing type, so a column called reward
    /// could not be a property of this class under that name.
    /// </summary>
    public sealed class reward : SheetRow
    {
        public int ID { get; set; }
        public int GiftPack { get; set; }
    }
    public sealed class common : SheetRow
    {
        public string ID { get; set; } = "";
        public int Start { get; set; }
        public int End { get; set; }
        public string Describe { get; set; } = "";
    }
}

public static class RegimentalWarfareActivity
{
    public sealed class level : SheetRow
    {
        public int id { get; set; }
        public int personalReward { get; set; }
        public int teamReward { get; set; }
    }
    public sealed class common : SheetRow
    {
        /// <summary>
        /// These columns differ from those of RacingActivity.common only in the key, id against ID.
        /// As headers are matched by case, one shared base row could not serve both files.
        /// </summary>
        public string id { get; set; } = "";
        public int Start { get; set; }
        public int End { get; set; }
        public string Describe { get; set; } = "";
    }
}

public static class IndividualCompetition
{
    public sealed class Time : TimeWindowRow { }
    public sealed class Sheet3 : RewardSkinRow { }
    public sealed class Common : ConsumeRow { }
    public sealed class Sheet1 : SheetRow
    {
        public int id { get; set; }
        /// <summary>
        /// Must be written as a whole number: 12.5 or 12% is a fault. The read checks each cell
        /// alone, so it does not notice what the rows add up to.
        /// </summary>
        public int Probability { get; set; }
        public string Describe { get; set; } = "";
    }
    public sealed class Sheet2 : SheetRow
    {
        public int id { get; set; }
        public int Probability { get; set; }
        public int Crown { get; set; }
        public string Describe { get; set; } = "";
    }
}

public static class DoublingIndividualCompetition
{
    public sealed class Time : TimeWindowRow { }
    public sealed class Common : ConsumeRow { }
    public sealed class Doubling : SheetRow
    {
        public int id { get; set; }
        public int Multiple { get; set; }
    }
    public sealed class Sheet3 : RewardSkinRow { }
}

public static class IndividualNmae
{
    public sealed class Sheet1 : NameRow { }
}

/// <summary>
/// This name and IndividualCompetitionName differ only in the order of two letters, yet they are
/// separate workbooks with separate collections. Correcting the spelling here would collide with
/// the other class.
/// </summary>
public static class IndividualCompetitionNmae
{
    public sealed class Sheet1 : NameRow { }
}

public static class IndividualCompetitionName
{
    public sealed class Sheet1 : NameRow { }
}

/// <summary>
/// A workbook whose name starts with Language and whose sheet is Sheet1 counts as a language sheet
/// in the schema. The language must also stand in SheetSchemas.LanguageCollections, here as
/// LanguageCN_Sheet1, so a new one needs both its row type and an entry there.
/// </summary>
public static class LanguageCN
{
    public sealed class Sheet1 : LanguageRow { }
}

public static class LanguageEN
{
    public sealed class Sheet1 : LanguageRow { }
}

public static class LanguageTC
{
    public sealed class Sheet1 : LanguageRow { }
}

public static class LanguageJP
{
    public sealed class Sheet1 : LanguageRow { }
}

public static class LanguageKR
{
    public sealed class Sheet1 : LanguageRow { }
}

public static class LanguageFR
{
    public sealed class Sheet1 : LanguageRow { }
}

public static class LanguageDE
{
    public sealed class Sheet1 : LanguageRow { }
}

public static class LanguageIT
{
    public sealed class Sheet1 : LanguageRow { }
}

public static class LanguageES
{
    public sealed class Sheet1 : LanguageRow { }
}

public static class LanguagePT
{
    public sealed class Sheet1 : LanguageRow { }
}

public static class LanguageRU
{
    public sealed class Sheet1 : LanguageRow { }
}

public static class UIFormsConfigInfo
{
    public sealed class Sheet1 : SheetRow
    {
        public string id { get; set; } = "";
        public string files { get; set; } = "";
        public string Describe { get; set; } = "";
    }
}

public static class Censorship
{
    public sealed class Sheet1 : SheetRow
    {
        public int id { get; set; }
        public string content { get; set; } = "";
    }
}

public static class CataloguePath
{
    public sealed class ABPreload : SheetRow
    {
        /// <summary>
        /// Name comes first and is therefore the key, whereas ABFile and ABPath are keyed by Path.
        /// </summary>
        public string Name { get; set; } = "";
        public string Path { get; set; } = "";
        public bool Preloading { get; set; }
    }
    public sealed class ABFile : PathTagRow { }
    public sealed class ABPath : PathTagRow { }
}

public static class AdStartegy
{
    public sealed class Local : AdPageRow { }
    public sealed class Common : SheetRow
    {
        public string id { get; set; } = "";
        public string OnlineParametersKey { get; set; } = "";
    }
    /// <summary>
    /// Has the same columns as Local but is a collection of its own, so a fault in one sheet does
    /// not stop the other from loading.
    /// </summary>
    public sealed class Cloud : AdPageRow { }
}

public static class TrackEventData
{
    public sealed class Adjust : TrackedEventRow { }
}

public static class TrackerAdjust
{
    public sealed class Events : TrackedEventRow { }
}
