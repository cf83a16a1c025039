// Row types of the configuration sheets: one class per sheet, named workbook.sheet, one
// property per column in column order, named letter for letter as the designers named them.
// The first column is the key.
namespace Match3.App.Sheets;

#pragma warning disable CS8981 // sheet and column names are the designers' own, lower case included
public static class Common
{
    public sealed class Sheet1 : SheetRow
    {
        string _id = "";
        string _Describe = "";
        int _Consume = 0;
        int _Reward = 0;
        public string id { get => _id; set => _id = value; }
        public string Describe { get => _Describe; set => _Describe = value; }
        public int Consume { get => _Consume; set => _Consume = value; }
        public int Reward { get => _Reward; set => _Reward = value; }
    }
}

public static class Level
{
    public sealed class Sheet1 : SheetRow
    {
        int _id = 0;
        int _Type = 0;
        int _reduceStep = 0;
        int _B = 0;
        int _C = 0;
        int _D = 0;
        int _E = 0;
        int _F = 0;
        int _G = 0;
        int _H = 0;
        int _I = 0;
        public int id { get => _id; set => _id = value; }
        public int Type { get => _Type; set => _Type = value; }
        public int reduceStep { get => _reduceStep; set => _reduceStep = value; }
        public int B { get => _B; set => _B = value; }
        public int C { get => _C; set => _C = value; }
        public int D { get => _D; set => _D = value; }
        public int E { get => _E; set => _E = value; }
        public int F { get => _F; set => _F = value; }
        public int G { get => _G; set => _G = value; }
        public int H { get => _H; set => _H = value; }
        public int I { get => _I; set => _I = value; }
    }
}

public static class LowDifficultyLevelOptimization
{
    public sealed class Sheet1 : SheetRow
    {
        int _id = 0;
        List<int> _level = new();
        List<int> _Startlevel = new();
        List<string> _JudgingConditions = new();
        int _Step = 0;
        public int id { get => _id; set => _id = value; }
        public List<int> level { get => _level; set => _level = value; }
        public List<int> Startlevel { get => _Startlevel; set => _Startlevel = value; }
        public List<string> JudgingConditions { get => _JudgingConditions; set => _JudgingConditions = value; }
        public int Step { get => _Step; set => _Step = value; }
    }
}

public static class Resurrection
{
    public sealed class Sheet1 : SheetRow
    {
        string _id = "";
        string _Describe = "";
        int _Consume = 0;
        int _Reward = 0;
        public string id { get => _id; set => _id = value; }
        public string Describe { get => _Describe; set => _Describe = value; }
        public int Consume { get => _Consume; set => _Consume = value; }
        public int Reward { get => _Reward; set => _Reward = value; }
    }
    public sealed class Sheet2 : SheetRow
    {
        int _id = 0;
        string _Describe = "";
        int _Fail = 0;
        int _Step = 0;
        public int id { get => _id; set => _id = value; }
        public string Describe { get => _Describe; set => _Describe = value; }
        public int Fail { get => _Fail; set => _Fail = value; }
        public int Step { get => _Step; set => _Step = value; }
    }
}

public static class CompetitionLevel
{
    public sealed class Sheet1 : SheetRow
    {
        int _id = 0;
        int _Type = 0;
        int _level = 0;
        public int id { get => _id; set => _id = value; }
        public int Type { get => _Type; set => _Type = value; }
        public int level { get => _level; set => _level = value; }
    }
    public sealed class Sheet2 : SheetRow
    {
        int _id = 0;
        int _reward = 0;
        public int id { get => _id; set => _id = value; }
        public int reward { get => _reward; set => _reward = value; }
    }
}

public static class Guide
{
    public sealed class Sheet1 : SheetRow
    {
        int _id = 0;
        string _Desc = "";
        int _trigger = 0;
        int _level = 0;
        string _WindowName = "";
        int _Gift = 0;
        string _Unlock = "";
        bool _Action = false;
        public int id { get => _id; set => _id = value; }
        public string Desc { get => _Desc; set => _Desc = value; }
        public int trigger { get => _trigger; set => _trigger = value; }
        public int level { get => _level; set => _level = value; }
        public string WindowName { get => _WindowName; set => _WindowName = value; }
        public int Gift { get => _Gift; set => _Gift = value; }
        public string Unlock { get => _Unlock; set => _Unlock = value; }
        public bool Action { get => _Action; set => _Action = value; }
    }
}

public static class RateUs
{
    public sealed class Sheet1 : SheetRow
    {
        int _id = 0;
        string _OpenLevels = "";
        public int id { get => _id; set => _id = value; }
        public string OpenLevels { get => _OpenLevels; set => _OpenLevels = value; }
    }
}

public static class LevelUpdate
{
    public sealed class Sheet1 : SheetRow
    {
        int _id = 0;
        int _Type = 0;
        public int id { get => _id; set => _id = value; }
        public int Type { get => _Type; set => _Type = value; }
    }
}

public static class MainBg
{
    public sealed class Sheet1 : SheetRow
    {
        string _Scene = "";
        List<int> _Level = new();
        List<int> _PlayAnimation = new();
        string _animation = "";
        int _Gift = 0;
        public string Scene { get => _Scene; set => _Scene = value; }
        public List<int> Level { get => _Level; set => _Level = value; }
        public List<int> PlayAnimation { get => _PlayAnimation; set => _PlayAnimation = value; }
        public string animation { get => _animation; set => _animation = value; }
        public int Gift { get => _Gift; set => _Gift = value; }
    }
}

public static class GiftConfigure
{
    public sealed class Sheet1 : SheetRow
    {
        int _ID = 0;
        string _Describe = "";
        string _content = "";
        string _Platform = "";
        float _Price = 0f;
        string _CommodityID = "";
        bool _Subscribe = false;
        string _adjustID = "";
        public int ID { get => _ID; set => _ID = value; }
        public string Describe { get => _Describe; set => _Describe = value; }
        public string content { get => _content; set => _content = value; }
        public string Platform { get => _Platform; set => _Platform = value; }
        public float Price { get => _Price; set => _Price = value; }
        public string CommodityID { get => _CommodityID; set => _CommodityID = value; }
        public bool Subscribe { get => _Subscribe; set => _Subscribe = value; }
        public string adjustID { get => _adjustID; set => _adjustID = value; }
    }
}

public static class ItemType
{
    public sealed class Sheet1 : SheetRow
    {
        int _ID = 0;
        string _Describe = "";
        int _typeID = 0;
        int _IconID = 0;
        public int ID { get => _ID; set => _ID = value; }
        public string Describe { get => _Describe; set => _Describe = value; }
        public int typeID { get => _typeID; set => _typeID = value; }
        public int IconID { get => _IconID; set => _IconID = value; }
    }
}

public static class SpriteData
{
    public sealed class Sheet1 : SheetRow
    {
        int _ID = 0;
        string _Describe = "";
        string _Path = "";
        string _Reward = "";
        public int ID { get => _ID; set => _ID = value; }
        public string Describe { get => _Describe; set => _Describe = value; }
        public string Path { get => _Path; set => _Path = value; }
        public string Reward { get => _Reward; set => _Reward = value; }
    }
}

public static class Shop
{
    public sealed class Sheet1 : SheetRow
    {
        int _id = 0;
        int _Title = 0;
        string _Desc = "";
        int _Propid = 0;
        int _Type = 0;
        int _Discount = 0;
        bool _Front = false;
        int _Mark = 0;
        int _icon = 0;
        string _Skin = "";
        bool _Disposable = false;
        int _ReplaceID = 0;
        int _Sort = 0;
        float _OriginalPrice = 0f;
        public int id { get => _id; set => _id = value; }
        public int Title { get => _Title; set => _Title = value; }
        public string Desc { get => _Desc; set => _Desc = value; }
        public int Propid { get => _Propid; set => _Propid = value; }
        public int Type { get => _Type; set => _Type = value; }
        public int Discount { get => _Discount; set => _Discount = value; }
        public bool Front { get => _Front; set => _Front = value; }
        public int Mark { get => _Mark; set => _Mark = value; }
        public int icon { get => _icon; set => _icon = value; }
        public string Skin { get => _Skin; set => _Skin = value; }
        public bool Disposable { get => _Disposable; set => _Disposable = value; }
        public int ReplaceID { get => _ReplaceID; set => _ReplaceID = value; }
        public int Sort { get => _Sort; set => _Sort = value; }
        public float OriginalPrice { get => _OriginalPrice; set => _OriginalPrice = value; }
    }
}

public static class InternalPurchaseLayering
{
    public sealed class Sheet1 : SheetRow
    {
        int _id = 0;
        string _Describe = "";
        List<int> _ChristmasGiftPackage = new();
        List<int> _ResurrectionGiftBag = new();
        List<int> _SpecialGiftPackage = new();
        List<string> _Consume = new();
        string _RFM = "";
        public int id { get => _id; set => _id = value; }
        public string Describe { get => _Describe; set => _Describe = value; }
        public List<int> ChristmasGiftPackage { get => _ChristmasGiftPackage; set => _ChristmasGiftPackage = value; }
        public List<int> ResurrectionGiftBag { get => _ResurrectionGiftBag; set => _ResurrectionGiftBag = value; }
        public List<int> SpecialGiftPackage { get => _SpecialGiftPackage; set => _SpecialGiftPackage = value; }
        public List<string> Consume { get => _Consume; set => _Consume = value; }
        public string RFM { get => _RFM; set => _RFM = value; }
    }
    public sealed class GearPosition : SheetRow
    {
        int _id = 0;
        string _Describe = "";
        int _ChristmasGiftPackage = 0;
        int _SpecialGiftPackage = 0;
        public int id { get => _id; set => _id = value; }
        public string Describe { get => _Describe; set => _Describe = value; }
        public int ChristmasGiftPackage { get => _ChristmasGiftPackage; set => _ChristmasGiftPackage = value; }
        public int SpecialGiftPackage { get => _SpecialGiftPackage; set => _SpecialGiftPackage = value; }
    }
}

public static class WinStreakConfig
{
    public sealed class Common : SheetRow
    {
        string _ID = "";
        int _StartTime = 0;
        int _EndTime = 0;
        int _OpenLevel = 0;
        int _LevelCount = 0;
        int _Enable = 0;
        public string ID { get => _ID; set => _ID = value; }
        public int StartTime { get => _StartTime; set => _StartTime = value; }
        public int EndTime { get => _EndTime; set => _EndTime = value; }
        public int OpenLevel { get => _OpenLevel; set => _OpenLevel = value; }
        public int LevelCount { get => _LevelCount; set => _LevelCount = value; }
        public int Enable { get => _Enable; set => _Enable = value; }
    }
    public sealed class Reward : SheetRow
    {
        string _Id = "";
        int _Level = 0;
        int _RewardId = 0;
        int _BoxSkin = 0;
        string _CommonId = "";
        public string Id { get => _Id; set => _Id = value; }
        public int Level { get => _Level; set => _Level = value; }
        public int RewardId { get => _RewardId; set => _RewardId = value; }
        public int BoxSkin { get => _BoxSkin; set => _BoxSkin = value; }
        public string CommonId { get => _CommonId; set => _CommonId = value; }
    }
}

public static class Turntable
{
    public sealed class Sheet1 : SheetRow
    {
        string _id = "";
        string _Describe = "";
        int _Consume = 0;
        int _Reward = 0;
        public string id { get => _id; set => _id = value; }
        public string Describe { get => _Describe; set => _Describe = value; }
        public int Consume { get => _Consume; set => _Consume = value; }
        public int Reward { get => _Reward; set => _Reward = value; }
    }
}

public static class PassCheck
{
    public sealed class Sheet1 : SheetRow
    {
        int _id = 0;
        List<int> _reward = new();
        int _badge = 0;
        string _boxSkin = "";
        public int id { get => _id; set => _id = value; }
        public List<int> reward { get => _reward; set => _reward = value; }
        public int badge { get => _badge; set => _badge = value; }
        public string boxSkin { get => _boxSkin; set => _boxSkin = value; }
    }
}

public static class EndlessTreasure
{
    public sealed class Sheet1 : SheetRow
    {
        int _id = 0;
        string _Describe = "";
        string _Line = "";
        int _Type = 0;
        int _ADNum = 0;
        int _List = 0;
        int _OpeningTime = 0;
        int _Reward = 0;
        public int id { get => _id; set => _id = value; }
        public string Describe { get => _Describe; set => _Describe = value; }
        public string Line { get => _Line; set => _Line = value; }
        public int Type { get => _Type; set => _Type = value; }
        public int ADNum { get => _ADNum; set => _ADNum = value; }
        public int List { get => _List; set => _List = value; }
        public int OpeningTime { get => _OpeningTime; set => _OpeningTime = value; }
        public int Reward { get => _Reward; set => _Reward = value; }
    }
}

public static class CollectActivity
{
    public sealed class Sheet1 : SheetRow
    {
        int _ID = 0;
        int _Collect = 0;
        int _Gift = 0;
        public int ID { get => _ID; set => _ID = value; }
        public int Collect { get => _Collect; set => _Collect = value; }
        public int Gift { get => _Gift; set => _Gift = value; }
    }
}

public static class HotAirBalloonActivity
{
    public sealed class common : SheetRow
    {
        string _id = "";
        int _Num = 0;
        string _Describe = "";
        public string id { get => _id; set => _id = value; }
        public int Num { get => _Num; set => _Num = value; }
        public string Describe { get => _Describe; set => _Describe = value; }
    }
    public sealed class reward : SheetRow
    {
        int _id = 0;
        int _personalReward = 0;
        public int id { get => _id; set => _id = value; }
        public int personalReward { get => _personalReward; set => _personalReward = value; }
    }
}

public static class MagmaActivity
{
    public sealed class common : SheetRow
    {
        string _id = "";
        int _Num = 0;
        string _Describe = "";
        public string id { get => _id; set => _id = value; }
        public int Num { get => _Num; set => _Num = value; }
        public string Describe { get => _Describe; set => _Describe = value; }
    }
    public sealed class Sheet3 : SheetRow
    {
        string _id = "";
        int _weight = 0;
        string _Describe = "";
        public string id { get => _id; set => _id = value; }
        public int weight { get => _weight; set => _weight = value; }
        public string Describe { get => _Describe; set => _Describe = value; }
    }
    public sealed class Sheet1 : SheetRow
    {
        string _id = "";
        int _weight = 0;
        float _ratio1 = 0f;
        float _ratio2 = 0f;
        string _Describe = "";
        public string id { get => _id; set => _id = value; }
        public int weight { get => _weight; set => _weight = value; }
        public float ratio1 { get => _ratio1; set => _ratio1 = value; }
        public float ratio2 { get => _ratio2; set => _ratio2 = value; }
        public string Describe { get => _Describe; set => _Describe = value; }
    }
    public sealed class Sheet2 : SheetRow
    {
        string _id = "";
        float _weight1 = 0f;
        float _weight2 = 0f;
        float _weight3 = 0f;
        float _weight4 = 0f;
        float _weight5 = 0f;
        string _Describe = "";
        public string id { get => _id; set => _id = value; }
        public float weight1 { get => _weight1; set => _weight1 = value; }
        public float weight2 { get => _weight2; set => _weight2 = value; }
        public float weight3 { get => _weight3; set => _weight3 = value; }
        public float weight4 { get => _weight4; set => _weight4 = value; }
        public float weight5 { get => _weight5; set => _weight5 = value; }
        public string Describe { get => _Describe; set => _Describe = value; }
    }
}

public static class RacingActivity
{
    public sealed class level : SheetRow
    {
        int _ID = 0;
        int _CollectionTarget1 = 0;
        int _CollectionTarget2 = 0;
        int _CollectionTarget3 = 0;
        int _reward1 = 0;
        int _reward2 = 0;
        int _reward3 = 0;
        public int ID { get => _ID; set => _ID = value; }
        public int CollectionTarget1 { get => _CollectionTarget1; set => _CollectionTarget1 = value; }
        public int CollectionTarget2 { get => _CollectionTarget2; set => _CollectionTarget2 = value; }
        public int CollectionTarget3 { get => _CollectionTarget3; set => _CollectionTarget3 = value; }
        public int reward1 { get => _reward1; set => _reward1 = value; }
        public int reward2 { get => _reward2; set => _reward2 = value; }
        public int reward3 { get => _reward3; set => _reward3 = value; }
    }
    public sealed class reward : SheetRow
    {
        int _ID = 0;
        int _GiftPack = 0;
        public int ID { get => _ID; set => _ID = value; }
        public int GiftPack { get => _GiftPack; set => _GiftPack = value; }
    }
    public sealed class common : SheetRow
    {
        string _ID = "";
        int _Start = 0;
        int _End = 0;
        string _Describe = "";
        public string ID { get => _ID; set => _ID = value; }
        public int Start { get => _Start; set => _Start = value; }
        public int End { get => _End; set => _End = value; }
        public string Describe { get => _Describe; set => _Describe = value; }
    }
}

public static class RegimentalWarfareActivity
{
    public sealed class level : SheetRow
    {
        int _id = 0;
        int _personalReward = 0;
        int _teamReward = 0;
        public int id { get => _id; set => _id = value; }
        public int personalReward { get => _personalReward; set => _personalReward = value; }
        public int teamReward { get => _teamReward; set => _teamReward = value; }
    }
    public sealed class common : SheetRow
    {
        string _id = "";
        int _Start = 0;
        int _End = 0;
        string _Describe = "";
        public string id { get => _id; set => _id = value; }
        public int Start { get => _Start; set => _Start = value; }
        public int End { get => _End; set => _End = value; }
        public string Describe { get => _Describe; set => _Describe = value; }
    }
}

public static class IndividualCompetition
{
    public sealed class Time : SheetRow
    {
        int _id = 0;
        int _Start = 0;
        int _End = 0;
        public int id { get => _id; set => _id = value; }
        public int Start { get => _Start; set => _Start = value; }
        public int End { get => _End; set => _End = value; }
    }
    public sealed class Sheet3 : SheetRow
    {
        int _id = 0;
        string _Describe = "";
        int _reward = 0;
        string _skin = "";
        public int id { get => _id; set => _id = value; }
        public string Describe { get => _Describe; set => _Describe = value; }
        public int reward { get => _reward; set => _reward = value; }
        public string skin { get => _skin; set => _skin = value; }
    }
    public sealed class Common : SheetRow
    {
        string _id = "";
        string _Describe = "";
        int _Consume = 0;
        public string id { get => _id; set => _id = value; }
        public string Describe { get => _Describe; set => _Describe = value; }
        public int Consume { get => _Consume; set => _Consume = value; }
    }
    public sealed class Sheet1 : SheetRow
    {
        int _id = 0;
        int _Probability = 0;
        string _Describe = "";
        public int id { get => _id; set => _id = value; }
        public int Probability { get => _Probability; set => _Probability = value; }
        public string Describe { get => _Describe; set => _Describe = value; }
    }
    public sealed class Sheet2 : SheetRow
    {
        int _id = 0;
        int _Probability = 0;
        int _Crown = 0;
        string _Describe = "";
        public int id { get => _id; set => _id = value; }
        public int Probability { get => _Probability; set => _Probability = value; }
        public int Crown { get => _Crown; set => _Crown = value; }
        public string Describe { get => _Describe; set => _Describe = value; }
    }
}

public static class DoublingIndividualCompetition
{
    public sealed class Time : SheetRow
    {
        int _id = 0;
        int _Start = 0;
        int _End = 0;
        public int id { get => _id; set => _id = value; }
        public int Start { get => _Start; set => _Start = value; }
        public int End { get => _End; set => _End = value; }
    }
    public sealed class Common : SheetRow
    {
        string _id = "";
        string _Describe = "";
        int _Consume = 0;
        public string id { get => _id; set => _id = value; }
        public string Describe { get => _Describe; set => _Describe = value; }
        public int Consume { get => _Consume; set => _Consume = value; }
    }
    public sealed class Doubling : SheetRow
    {
        int _id = 0;
        int _Multiple = 0;
        public int id { get => _id; set => _id = value; }
        public int Multiple { get => _Multiple; set => _Multiple = value; }
    }
    public sealed class Sheet3 : SheetRow
    {
        int _id = 0;
        string _Describe = "";
        int _reward = 0;
        string _skin = "";
        public int id { get => _id; set => _id = value; }
        public string Describe { get => _Describe; set => _Describe = value; }
        public int reward { get => _reward; set => _reward = value; }
        public string skin { get => _skin; set => _skin = value; }
    }
}

public static class IndividualNmae
{
    public sealed class Sheet1 : SheetRow
    {
        int _id = 0;
        string _name = "";
        public int id { get => _id; set => _id = value; }
        public string name { get => _name; set => _name = value; }
    }
}

public static class IndividualCompetitionNmae
{
    public sealed class Sheet1 : SheetRow
    {
        int _id = 0;
        string _name = "";
        public int id { get => _id; set => _id = value; }
        public string name { get => _name; set => _name = value; }
    }
}

public static class IndividualCompetitionName
{
    public sealed class Sheet1 : SheetRow
    {
        int _id = 0;
        string _name = "";
        public int id { get => _id; set => _id = value; }
        public string name { get => _name; set => _name = value; }
    }
}

public static class LanguageCN
{
    public sealed class Sheet1 : SheetRow
    {
        int _id = 0;
        string _language = "";
        int _size = 0;
        public int id { get => _id; set => _id = value; }
        public string language { get => _language; set => _language = value; }
        public int size { get => _size; set => _size = value; }
    }
}

public static class LanguageEN
{
    public sealed class Sheet1 : SheetRow
    {
        int _id = 0;
        string _language = "";
        int _size = 0;
        public int id { get => _id; set => _id = value; }
        public string language { get => _language; set => _language = value; }
        public int size { get => _size; set => _size = value; }
    }
}

public static class LanguageTC
{
    public sealed class Sheet1 : SheetRow
    {
        int _id = 0;
        string _language = "";
        int _size = 0;
        public int id { get => _id; set => _id = value; }
        public string language { get => _language; set => _language = value; }
        public int size { get => _size; set => _size = value; }
    }
}

public static class LanguageJP
{
    public sealed class Sheet1 : SheetRow
    {
        int _id = 0;
        string _language = "";
        int _size = 0;
        public int id { get => _id; set => _id = value; }
        public string language { get => _language; set => _language = value; }
        public int size { get => _size; set => _size = value; }
    }
}

public static class LanguageKR
{
    public sealed class Sheet1 : SheetRow
    {
        int _id = 0;
        string _language = "";
        int _size = 0;
        public int id { get => _id; set => _id = value; }
        public string language { get => _language; set => _language = value; }
        public int size { get => _size; set => _size = value; }
    }
}

public static class LanguageFR
{
    public sealed class Sheet1 : SheetRow
    {
        int _id = 0;
        string _language = "";
        int _size = 0;
        public int id { get => _id; set => _id = value; }
        public string language { get => _language; set => _language = value; }
        public int size { get => _size; set => _size = value; }
    }
}

public static class LanguageDE
{
    public sealed class Sheet1 : SheetRow
    {
        int _id = 0;
        string _language = "";
        int _size = 0;
        public int id { get => _id; set => _id = value; }
        public string language { get => _language; set => _language = value; }
        public int size { get => _size; set => _size = value; }
    }
}

public static class LanguageIT
{
    public sealed class Sheet1 : SheetRow
    {
        int _id = 0;
        string _language = "";
        int _size = 0;
        public int id { get => _id; set => _id = value; }
        public string language { get => _language; set => _language = value; }
        public int size { get => _size; set => _size = value; }
    }
}

public static class LanguageES
{
    public sealed class Sheet1 : SheetRow
    {
        int _id = 0;
        string _language = "";
        int _size = 0;
        public int id { get => _id; set => _id = value; }
        public string language { get => _language; set => _language = value; }
        public int size { get => _size; set => _size = value; }
    }
}

public static class LanguagePT
{
    public sealed class Sheet1 : SheetRow
    {
        int _id = 0;
        string _language = "";
        int _size = 0;
        public int id { get => _id; set => _id = value; }
        public string language { get => _language; set => _language = value; }
        public int size { get => _size; set => _size = value; }
    }
}

public static class LanguageRU
{
    public sealed class Sheet1 : SheetRow
    {
        int _id = 0;
        string _language = "";
        int _size = 0;
        public int id { get => _id; set => _id = value; }
        public string language { get => _language; set => _language = value; }
        public int size { get => _size; set => _size = value; }
    }
}

public static class UIFormsConfigInfo
{
    public sealed class Sheet1 : SheetRow
    {
        string _id = "";
        string _files = "";
        string _Describe = "";
        public string id { get => _id; set => _id = value; }
        public string files { get => _files; set => _files = value; }
        public string Describe { get => _Describe; set => _Describe = value; }
    }
}

public static class Censorship
{
    public sealed class Sheet1 : SheetRow
    {
        int _id = 0;
        string _content = "";
        public int id { get => _id; set => _id = value; }
        public string content { get => _content; set => _content = value; }
    }
}

public static class CataloguePath
{
    public sealed class ABPreload : SheetRow
    {
        string _Name = "";
        string _Path = "";
        bool _Preloading = false;
        public string Name { get => _Name; set => _Name = value; }
        public string Path { get => _Path; set => _Path = value; }
        public bool Preloading { get => _Preloading; set => _Preloading = value; }
    }
    public sealed class ABFile : SheetRow
    {
        string _Path = "";
        bool _Tag = false;
        public string Path { get => _Path; set => _Path = value; }
        public bool Tag { get => _Tag; set => _Tag = value; }
    }
    public sealed class ABPath : SheetRow
    {
        string _Path = "";
        bool _Tag = false;
        public string Path { get => _Path; set => _Path = value; }
        public bool Tag { get => _Tag; set => _Tag = value; }
    }
}

public static class AdStartegy
{
    public sealed class Local : SheetRow
    {
        string _page = "";
        int _openLevel = 0;
        string _CDs = "";
        int _frequency = 0;
        int _TheDailyLimit = 0;
        int _Enabled = 0;
        public string page { get => _page; set => _page = value; }
        public int openLevel { get => _openLevel; set => _openLevel = value; }
        public string CDs { get => _CDs; set => _CDs = value; }
        public int frequency { get => _frequency; set => _frequency = value; }
        public int TheDailyLimit { get => _TheDailyLimit; set => _TheDailyLimit = value; }
        public int Enabled { get => _Enabled; set => _Enabled = value; }
    }
    public sealed class Common : SheetRow
    {
        string _id = "";
        string _OnlineParametersKey = "";
        public string id { get => _id; set => _id = value; }
        public string OnlineParametersKey { get => _OnlineParametersKey; set => _OnlineParametersKey = value; }
    }
    public sealed class Cloud : SheetRow
    {
        string _page = "";
        int _openLevel = 0;
        string _CDs = "";
        int _frequency = 0;
        int _TheDailyLimit = 0;
        int _Enabled = 0;
        public string page { get => _page; set => _page = value; }
        public int openLevel { get => _openLevel; set => _openLevel = value; }
        public string CDs { get => _CDs; set => _CDs = value; }
        public int frequency { get => _frequency; set => _frequency = value; }
        public int TheDailyLimit { get => _TheDailyLimit; set => _TheDailyLimit = value; }
        public int Enabled { get => _Enabled; set => _Enabled = value; }
    }
}

public static class TrackEventData
{
    public sealed class Adjust : SheetRow
    {
        string _adjustID = "";
        string _eventName = "";
        string _nickName = "";
        string _note = "";
        int _conditionType = 0;
        string _condition = "";
        int _trackFrequency = 0;
        public string adjustID { get => _adjustID; set => _adjustID = value; }
        public string eventName { get => _eventName; set => _eventName = value; }
        public string nickName { get => _nickName; set => _nickName = value; }
        public string note { get => _note; set => _note = value; }
        public int conditionType { get => _conditionType; set => _conditionType = value; }
        public string condition { get => _condition; set => _condition = value; }
        public int trackFrequency { get => _trackFrequency; set => _trackFrequency = value; }
    }
}

public static class TrackerAdjust
{
    public sealed class Events : SheetRow
    {
        string _adjustID = "";
        string _eventName = "";
        string _nickName = "";
        string _note = "";
        int _conditionType = 0;
        string _condition = "";
        int _trackFrequency = 0;
        public string adjustID { get => _adjustID; set => _adjustID = value; }
        public string eventName { get => _eventName; set => _eventName = value; }
        public string nickName { get => _nickName; set => _nickName = value; }
        public string note { get => _note; set => _note = value; }
        public int conditionType { get => _conditionType; set => _conditionType = value; }
        public string condition { get => _condition; set => _condition = value; }
        public int trackFrequency { get => _trackFrequency; set => _trackFrequency = value; }
    }
}
