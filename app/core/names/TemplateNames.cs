/*
 * Keeps the texts by which templates and map sections are looked up, as single constants for most
 * of them and as one ordered list for the map sections. The identifiers mix capitals with names
 * that equal their text, so the text cannot be derived from the identifier by a rule. Unlike some
 * of the other name classes here, it has no array of the whole set.
 */
namespace Match3.App.Core;

/// <summary>Names of pooled templates and map sections.</summary>
public static class TemplateNames
{
    /// <summary>
    /// The words are in another order in the text: "PassCheckShopItem".
    /// </summary>
    public const string SHOP_PASS_CHECK_ITEM = "PassCheckShopItem";
    public const string SHOP_BIG_ITEM1 = "ShopBigItem1";
    public const string SHOP_BIG_ITEM2 = "ShopBigItem2";
    public const string SHOP_SMALL_ITEM = "ShopSmallItem";
    public const string Reward_Item = "RewardItem";
    /// <summary>
    /// The text is "RewardItemShow", which extends the text of Reward_Item above; a prefix test
    /// would confuse the two.
    /// </summary>
    public const string ITEM_SHOW = "RewardItemShow";
    public const string COIN_ROTATE_IMAGE = "CoinRotateImage";
    public const string COIN_ROTATE_IMAGE_SHADOW = "CoinRotateImageShadow";
    /// <summary>
    /// Lower case with an underscore, unlike the other texts here.
    /// </summary>
    public const string Fly_Coin = "fly_coin";
    public const string Prompt_Text = "PromptText";
    public const string SOUND = "Sound";
    public const string Plus = "Plus";
    public const string PreviewRewardItem = "PreviewRewardItem";
    public const string PassCheckRewardItem = "PassCheckRewardItem";
    public const string CollectRewardItem = "CollectRewardItem";
    public const string GeneralRewardItem = "GeneralRewardItem";
    public const string BeginnerPackRewardItem = "BeginnerPackRewardItem";
    public const string EndlessTreasureItemA1 = "EndlessTreasureItemA1";
    public const string EndlessTreasureItemA2 = "EndlessTreasureItemA2";
    public const string EndlessTreasureItemB1 = "EndlessTreasureItemB1";
    public const string EndlessTreasureItemB2 = "EndlessTreasureItemB2";
    public const string EndlessTreasureRewardItem = "EndlessTreasureRewardItem";
    public const string EndlessTreasureRewardBox = "EndlessTreasureRewardBox";
    public const string LeaderboardItem = "LeaderboardItem";
    public const string LeaderboardTeamItem = "LeaderboardTeamItem";
    public const string TeamItem = "TeamItem";
    public const string TeamInfoItem = "TeamInfoItem";
    public const string SelectBadgeItem = "SelectBadgeItem";
    public const string OtherAskLivesItem = "OtherAskLivesItem";
    public const string OtherChatBoxItem = "OtherChatBoxItem";
    public const string MyAskLivesItem = "MyAskLivesItem";
    public const string MyChatBoxItem = "MyChatBoxItem";
    public const string VIPTeam = "VIPTeam";
    public const string SystemMessagesItem = "SystemMessagesItem";
    public const string FreeLivesItem = "FreeLivesItem";
    public const string PASS_CHECK_TITLE = "PassCheckTitle";
    public const string PASS_CHECK_BOX = "PassCheckBox";
    public const string PASS_CHECK_BOUNS_BANK = "PassCheckBounsBank";
    public const string CompetitionItem = "CompetitionItem";
    public const string IndividualCompetitionItem = "IndividualCompetitionItem";
    public const string DoublingIndividualCompetitionItem = "DoublingIndividualCompetitionItem";
    public const string RacingItem = "RacingItem";
    public const string NotGettingItem = "NotGettingItem";
    public const string RegimentalWarfareItem = "RegimentalWarfareItem";
    /// <summary>
    /// The text is "PreviewItem", a different template name from "PreviewRewardItem" above.
    /// </summary>
    public const string PREVIEWUTEM = "PreviewItem";
    public const string LOGONCOUNT = "LogonCount";
    public const string LOGONDOUBLE = "LogonDouble";
    public const string LOGONIMAGE = "LogonImage";

    /// <summary>
    /// The list counts from zero while the names count from one: index 0 gives "Map1", index 4
    /// gives "Map5", and index 5 throws. It is a shared, mutable list, so adding, removing or
    /// sorting entries in one place changes what every other user sees.
    /// </summary>
    public static readonly List<string> LEVEL_MAP_ITEM = new() { "Map1", "Map2", "Map3", "Map4", "Map5" };
}
