/*
 * Gives code that must agree on a name one compile-time string for it, so that a message's sender
 * and listener, or the writer and reader of an archive entry, meet on the same text. Nothing here
 * runs apart from the static initialisers, which build one list and three arrays when the class is
 * first needed; no call order has to be kept. The constants are copied by the compiler into the
 * code that uses them, while the list and arrays are single shared objects whose elements any
 * holder could overwrite. The three arrays repeat the advert, form and message constants by hand,
 * so a constant added to one of those groups must be added to its array as well.
 */
namespace Match3.App.Core;

/// <summary>
/// The application's shared names: advert placements, forms, templates, archive keys, messages,
/// fonts, pop-up positions and analytics names. The values are what reaches the archive, the bus
/// and analytics, spellings included; each is written once here.
/// </summary>
public static class ProConst
{
    /// <summary>Pooled section templates of the world map; section n uses entry n modulo 5.</summary>
    public static readonly List<string> LEVEL_MAP_ITEM = new() { "Map1", "Map2", "Map3", "Map4", "Map5" };

    // Advert placements
    public const string AD_PAGE_ADD_LIFE = "addlife";
    /// <summary>
    /// The identifier and the value need not share a word: this placement is known outside the code
    /// as tryagain. When a placement turns up in data, search for the value here first and then for
    /// the constant's uses. AdPages lists the constant and not the text, so a changed value reaches
    /// the array without a second edit.
    /// </summary>
    public const string AD_PAGE_LEVEL_RESTART = "tryagain";
    public const string AD_PAGE_REVIVE = "revive";
    public const string AD_PAGE_SUCCESS = "success";
    public const string AD_PAGE_PAUSE = "pause";
    /// <summary>
    /// Shares its word with other groups but not its meaning: this is the placement fail, while
    /// MESSAGE_UPDATE_FAIL is a bus message and TRACK_DUNGEON_FAIL an analytics event. All of them
    /// are plain strings, so the compiler accepts a constant of the wrong group without complaint.
    /// </summary>
    public const string AD_PAGE_FAIL = "fail";
    public const string AD_PAGE_SPIN = "spin";
    public const string AD_PAGE_LOGINDOUBLE = "logindouble";
    public const string AD_PAGE_FREEREWARDS = "freerewards";
    public const string AD_PAGE_PLAY = "play";
    public const string AD_PAGE_MYSTERYREWARDS = "mysteryrewards";
    public const string AD_PAGE_LEVELREWARDS = "levelrewards";
    public const string AD_PAGE_STARREWARDS = "starrewards";
    public const string AD_PAGE_WINREWARD = "winreward";
    public const string AD_PAGE_SPINDOUBLE = "spindouble";
    /// <summary>
    /// The text of this placement is also the beginning of the next two, bountytreasure_a and
    /// bountytreasure_b. Compare placements for equality: a StartsWith test on this value would
    /// take in all three, and the event names bountytreasure_show and bountytreasure_get too.
    /// </summary>
    public const string AD_PAGE_BOUNTYTREASURE = "bountytreasure";
    public const string AD_PAGE_BOUNTYTREASURE_A = "bountytreasure_a";
    /// <summary>
    /// Last of the 18 placements, each of which has its entry in AdPages. A placement added below
    /// needs an entry there, or code that walks the array will pass over it.
    /// </summary>
    public const string AD_PAGE_BOUNTYTREASURE_B = "bountytreasure_b";

    // Form names
    public const string MAIN_UI_FROMS = "MainUIForm";
    public const string LOGON_UI_FROMS = "LogonUIForm";
    /// <summary>
    /// The LEVEL_ prefix of an identifier says nothing certain about the value. Here it is kept,
    /// giving LevelFrontUIForm, but LEVEL_SHOP_UI_FROMS gives ShopUIForm and
    /// LEVEL_MORE_LIVES_UI_FROMS gives MoreLivesUIForm. Do not build a form name from the
    /// identifier's pattern; use the constant.
    /// </summary>
    public const string LEVEL_FRONT_UI_FROMS = "LevelFrontUIForm";
    public const string LEVEL_WIN_UI_FROMS = "LevelWinUIForm";
    public const string LEVEL_RESURRECL_UI_FROMS = "LevelResurreclUIForm";
    public const string LEVEL_RESTART_UI_FROMS = "LevelRestartUIForm";
    public const string LEVEL_QUIT_UI_FROMS = "LevelQuitUIForm";
    public const string LEVEL_ARROW_UI_FROMS = "LevelArrowUIForm";
    public const string LEVEL_SHOP_UI_FROMS = "ShopUIForm";
    public const string LEVEL_MORE_LIVES_UI_FROMS = "MoreLivesUIForm";
    public const string LEVEL_UNLIMITED_MORE_LIVES_UI_FROMS = "UnlimitedMoreLivesUIForm";
    public const string LEVEL_COIN_WIN_UI_FROMS = "LevelCoinWinUIForm";
    /// <summary>
    /// Easy to confuse with the next constant, since the identifier has one LEVEL more than the
    /// value: this one gives LoagingUIForm, and only the doubled LEVEL_LEVEL_ gives
    /// LevelLoagingUIForm. Both are valid strings, so a mix-up compiles and shows only when the
    /// wrong form is asked for.
    /// </summary>
    public const string LEVEL_LOAGING_UI_FROMS = "LoagingUIForm";
    public const string LEVEL_LEVEL_LOAGING_UI_FROMS = "LevelLoagingUIForm";
    public const string SETTING_LANGUAGE_UI_FROMS = "LanguageUIForm";
    public const string GM_UI_FROMS = "GMUIForm";
    public const string REWARD_ANIMATION_UI_FROMS = "RewardAnimationUIForm";
    public const string PRIVACY_POLICY_UI_FROMS = "PrivacyPolicyUIForm";
    /// <summary>
    /// Last of the 19 form names, all of them repeated in FormNames. A new form constant has to be
    /// entered there by hand; nothing at compile time compares the two.
    /// </summary>
    public const string OCCLUDE_UI_FROMS = "OccludeUIForm";

    // Template and pooled object names
    public const string SHOP_PASS_CHECK_ITEM = "PassCheckShopItem";
    public const string SHOP_BIG_ITEM1 = "ShopBigItem1";
    public const string SHOP_BIG_ITEM2 = "ShopBigItem2";
    public const string SHOP_SMALL_ITEM = "ShopSmallItem";
    public const string Reward_Item = "RewardItem";
    /// <summary>
    /// Begins with the whole value of Reward_Item: RewardItem against RewardItemShow. Templates
    /// must therefore be told apart by the full name, not by a prefix.
    /// </summary>
    public const string ITEM_SHOW = "RewardItemShow";
    public const string COIN_ROTATE_IMAGE = "CoinRotateImage";
    public const string COIN_ROTATE_IMAGE_SHADOW = "CoinRotateImageShadow";
    /// <summary>
    /// The one template name written in lower case with an underscore; its neighbours are written
    /// like PromptText. Ordinary C# string comparison heeds case, so FlyCoin or Fly_Coin is another
    /// name, even though the identifier itself reads Fly_Coin.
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
    /// <summary>
    /// Four separate constants cover the letters A and B with the digits 1 and 2. A name put
    /// together at run time, such as the common part plus B plus 2, matches EndlessTreasureItemB2
    /// only as long as these values keep that shape, so look for such code before changing one of
    /// them.
    /// </summary>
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
    /// <summary>
    /// Also the tail of the next value, DoublingIndividualCompetitionItem, and it ends in
    /// CompetitionItem, the value above. An EndsWith or Contains test would mix the three; only
    /// equality separates them.
    /// </summary>
    public const string IndividualCompetitionItem = "IndividualCompetitionItem";
    public const string DoublingIndividualCompetitionItem = "DoublingIndividualCompetitionItem";
    public const string RacingItem = "RacingItem";
    public const string NotGettingItem = "NotGettingItem";
    public const string RegimentalWarfareItem = "RegimentalWarfareItem";
    /// <summary>
    /// Not the same template as PreviewRewardItem further up: this value is PreviewItem, without
    /// the word Reward. The identifiers are close enough to be swapped by auto-completion.
    /// </summary>
    public const string PREVIEWUTEM = "PreviewItem";
    /// <summary>
    /// This and the next two belong to the template names although they read like saved counters.
    /// No array gathers the template names, so a new one needs just its constant.
    /// </summary>
    public const string LOGONCOUNT = "LogonCount";
    public const string LOGONDOUBLE = "LogonDouble";
    public const string LOGONIMAGE = "LogonImage";

    // Archive keys
    public const string ALL_LEVEL_DATA = "AllLevelData";
    /// <summary>
    /// A key of its own beside AllLevelData. What is stored under one is not found under the other,
    /// so code that must see both has to ask for both.
    /// </summary>
    public const string ALL_LEVEL_DATA_NEW = "AllLevelDataNew";
    public const string GAME_DATA_Life = "GameDataLife";
    public const string GAME_DATA_GOLD = "GameDataGold";
    /// <summary>
    /// The front items have three numbered keys, and three more with Unlimited before the number.
    /// The matching messages are spelt differently: DataLevelFront1 here,
    /// Message_Update_Data_Level_Front_1 on the bus. Neither can be had from the other by adding a
    /// prefix, so code that saves a slot and announces it must choose both constants.
    /// </summary>
    public const string DATA_LEVEL_FRONT_1 = "DataLevelFront1";
    public const string DATA_LEVEL_FRONT_2 = "DataLevelFront2";
    public const string DATA_LEVEL_FRONT_3 = "DataLevelFront3";
    public const string DATA_LEVEL_FRONT_UNLIMITED_1 = "DataLevelFrontUnlimited1";
    public const string DATA_LEVEL_FRONT_UNLIMITED_2 = "DataLevelFrontUnlimited2";
    public const string DATA_LEVEL_FRONT_UNLIMITED_3 = "DataLevelFrontUnlimited3";
    public const string DATA_COLLECT_DOUBLE = "DataCollectDouble";
    /// <summary>
    /// The four in-level items go by Hammer, Horiz, Vert and Dice here. The unlock keys below use
    /// HammerUnlock, HorizrUnlock, VertUnlock and DicerUnlock, so appending Unlock to an item's
    /// word works for Hammer and Vert only.
    /// </summary>
    public const string DATA_LEVEL_HAMMER = "DataLevelHammer";
    public const string DATA_LEVEL_HORIZ = "DataLevelHoriz";
    public const string DATA_LEVEL_VERT = "DataLevelVert";
    public const string DATA_LEVEL_DICE = "DataLevelDice";
    public const string DATA_REMOVE_ADS = "DataRemoveAds";
    public const string SETTING_VOICE = "SettingVoice";
    public const string SETTING_MUSIC = "SettingMusic";
    public const string SETTING_VIBRATION = "SettingVibration";
    public const string GUIDE_STEP = "GuideStep";
    public const string FRONT_PROPS_UNLOCK = "FrontPropsUnlock";
    public const string HAMMER_UNLOCK = "HammerUnlock";
    public const string HORIZR_UNLOCK = "HorizrUnlock";
    public const string VERT_UNLOCK = "VertUnlock";
    public const string DICER_UNLOCK = "DicerUnlock";
    public const string TEAM_UNLOCK = "TeamUnlock";
    public const string FIRST_LEVEL_RESURRECL = "FirstLevelResurrecl";
    /// <summary>
    /// The value is the key itself, letter for letter, and not a caption. Respelling it would make
    /// a different key, and a setting already saved as LauguageType would not be found under the
    /// new one. Renaming the constant is harmless, because the text stays as it is. The same holds
    /// for the other archive keys.
    /// </summary>
    public const string LANGUAGE_TYPE = "LauguageType";
    public const string ENTER_GAME_NUM = "EnterGameNum";
    public const string PRIVACY_POLICY_STATE = "PRIVACY_POLICY_STATE";
    public const string RESURRECTION_AD = "Resurrection_AD";
    public const string LIFE_RECOVER_AD = "Life_Recover_AD";
    public const string DAILY_BOUNS = "Daily_Bouns";
    /// <summary>
    /// Extends the key above with _first in lower case, giving Daily_Bouns_first beside
    /// Daily_Bouns. The two hold separate entries, and a search by prefix for the shorter one finds
    /// both.
    /// </summary>
    public const string DAILY_BOUNS_FIRST = "Daily_Bouns_first";
    /// <summary>
    /// From here to DATA_RECENTLY_RATE_US_LEVEL each value equals its identifier. Keep the literals
    /// all the same: with nameof in their place, renaming a constant in the editor would silently
    /// change the archive key as well.
    /// </summary>
    public const string DATA_APP_FIRST_LAUNCH_DATE = "DATA_APP_FIRST_LAUNCH_DATE";
    public const string DATA_APP_LAST_LAUNCH_DATE = "DATA_APP_LAST_LAUNCH_DATE";
    public const string DATA_APP_LAUNCH_TIMES = "DATA_APP_LAUNCH_TIMES";
    /// <summary>
    /// One of five keys in this run that end in _DAILY and stand beside a key without the ending:
    /// launches, levels passed, levels lost, online time and gold spent. The pairs are independent
    /// entries, so writing one leaves the other untouched. DATA_RESURREC_TIMES and the advert and
    /// prop sums have no daily partner.
    /// </summary>
    public const string DATA_APP_LAUNCH_TIMES_DAILY = "DATA_APP_LAUNCH_TIMES_DAILY";
    public const string DATA_PASS_LEVEL_TIMES = "DATA_PASS_LEVEL_TIMES";
    public const string DATA_LOSE_LEVEL_TIMES = "DATA_LOSE_LEVEL_TIMES";
    public const string DATA_PASS_LEVEL_TIMES_DAILY = "DATA_PASS_LEVEL_TIMES_DAILY";
    public const string DATA_LOSE_LEVEL_TIMES_DAILY = "DATA_LOSE_LEVEL_TIMES_DAILY";
    public const string DATA_RESURREC_TIMES = "DATA_RESURREC_TIMES";
    public const string DATA_ONLINE_TIME = "DATA_ONLINE_TIME";
    public const string DATA_ONLINE_TIME_DAILY = "DATA_ONLINE_TIME_DAILY";
    public const string DATA_GOLD_CONSUMPTION_SUM = "DATA_GOLD_CONSUMPTION_SUM";
    public const string DATA_GOLD_CONSUMPTION_SUM_DAILY = "DATA_GOLD_CONSUMPTION_SUM_DAILY";
    public const string DATA_WATCH_ADVERTISING_VALUE_SUM = "DATA_WATCH_ADVERTISING_VALUE_SUM";
    public const string DATA_FRONT_PROP_CONSUMPTION_SUM = "DATA_FRONT_PROP_CONSUMPTION_SUM";
    public const string DATA_LEVEL_PROP_CONSUMPTION_SUM = "DATA_LEVEL_PROP_CONSUMPTION_SUM";
    public const string DATA_ADJUST_TRACK_FLAG = "DATA_ADJUST_TRACK_FLAG";
    public const string DATA_PAY_TIMES = "DATA_PAY_TIMES";
    public const string DATA_PAY_AMOUNT = "DATA_PAY_AMOUNT";
    public const string DATA_PAY_DATETIME = "DATA_PAY_DATETIME";
    public const string DATA_MAX_PAY_AMOUNT = "DATA_MAX_PAY_AMOUNT";
    public const string DATA_CONTINUE_WIN_TIMES = "DATA_CONTINUE_WIN_TIMES";
    public const string DATA_CONTINUE_FAIL_TIMES = "DATA_CONTINUE_FAIL_TIMES";
    public const string DATA_RECENTLY_RATE_US_LEVEL = "DATA_RECENTLY_RATE_US_LEVEL";
    public const string THIRD_ORDER_ACTIVITY = "Third_Order_Activity";
    /// <summary>
    /// This is the archive key. Turntable_Activity_Update and Turntable_Activity_FreeNum, which
    /// begin with the same text, are bus messages from the group below, so the start of a string
    /// does not tell which group it belongs to.
    /// </summary>
    public const string TURNTABLE_ACTIVITY = "Turntable_Activity";
    public const string LEADERBOARD_DATA = "Leaderboard_Data";
    public const string LEADERBOARD_TEAM_DATA = "Leaderboard_Team_Data";
    /// <summary>
    /// Ends in Date, as does the next key, while most of the service keys after it end in Data. The
    /// difference is one letter, so copy the constant instead of typing the key.
    /// </summary>
    public const string BEGINNER_PACK_SERVICES_DATE = "Beginner_Pack_Services_Date";
    public const string FREE_ADVERTISING_SERVICES_DATE = "Free_Advertising_Services_Date";
    public const string SHOP_DISPOSABLE_GIFT = "Shop_Disposable_Gift";
    /// <summary>
    /// The identifier and the value are spelt differently: the stored key reads
    /// Level_Chest_Services_Data. A text search for the key's spelling finds this line but not the
    /// places that use the constant, so look for both. The star chest key below follows the same
    /// pattern.
    /// </summary>
    public const string LEVEL_CHEST_SERVIVES_DATA = "Level_Chest_Services_Data";
    public const string STAR_CHEST_SERVIVES_DATA = "Star_Chest_Services_Data";
    public const string MYSTERY_BOX_SERVICES_DATA = "Mystery_Box_Services_Data";
    public const string MYSTERY_BOX_REMOVEADS_DATA = "Mystery_Box_RemoveAds_Data";
    public const string MYSTERY_WIN_COIN_ADS_DATA = "Mystery_Win_Coin_ADS_Data";
    public const string MYSTERY_ENDLESS_TREASURE_SERVICES_DATA = "Mystery_Endless_Treasure_Services_Data";
    public const string MYSTERY_ENDLESS_TREASURE_SERVICES_LINE = "Mystery_Endless_Treasure_Services_Line";
    public const string LEVEL_STRATEGY_CONDITION = "Level_Strategy_Condition";
    public const string LEVEL_STRATEGY_END = "Level_Strategy_End";
    public const string Data_ABCD_TAG = "Data_ABCD_Tag";
    /// <summary>
    /// The value contains Old, which the identifier lacks: Data_NewAndUserEnum stands for the key
    /// Data_NewAndOldUserEnum. Someone inspecting an archive should look for the longer text.
    /// </summary>
    public const string Data_NewAndUserEnum = "Data_NewAndOldUserEnum";
    public const string Data_ReduceStepEnum = "Data_ReduceStepEnum";
    /// <summary>
    /// Not every DATA_ constant has a value that begins with Data_: this one is Special_Gift_Bag,
    /// and the two time keys below are Time_Cheating and Server_Time_Offset, whereas
    /// Data_Init_Start_Time_Offset has the prefix. Picking out archive keys by that prefix would
    /// therefore leave some behind.
    /// </summary>
    public const string DATA_SPECIAL_GIFT_BAG = "Special_Gift_Bag";
    public const string DATA_CHRISTMAS_PACKAGE = "Data_Christmas_Gift_Package";
    public const string DATA_SPECIAL_TIME_CHEATING = "Time_Cheating";
    public const string DATA_SPECIAL_SERVER_TIME_OFFSET = "Server_Time_Offset";
    public const string DATA_INIT_START_TIME_OFFSET = "Data_Init_Start_Time_Offset";
    public const string DATA_TEAM = "Data_Team";
    public const string DATA_Level_Resurrecl = "Data_Level_Resurrecl";
    public const string DATA_COLLECT_ACTIVITY = "Data_Collect_Activity";
    public const string DATA_INTERNAL_PURCHASE_LAYERING = "Data_Internal_Purchase_Layering";
    public const string DATA_PASS_CHECK = "Data_Pass_Check";
    public const string DATA_COMPETITION = "Data_Competition";
    public const string DATA_VIP = "Data_Vip";
    public const string DATA_INDIVIDUAL_COMPETITION = "Data_Individual_Competition";
    public const string DATA_DOUBLING_INDIVIDUAL_COMPETITION = "Data_Doubling_Individual_Competition";
    /// <summary>
    /// Separate from Data_Level_Resurrecl, FirstLevelResurrecl, Resurrection_AD and
    /// DATA_RESURREC_TIMES, which are archive keys too. Before adding state about resurrection,
    /// check which of these five already holds it.
    /// </summary>
    public const string DATA_RESURRECTION = "Data_ResurrectionData";
    public const string DATA_RACING_ACTIVITY_DATA = "Data_Racing_Activity_Data";
    public const string DATA_REGIMENTAL_WARFARE_DATA = "Data_Regimental_Warfare_Data";
    public const string DATA_HEAD = "Data_Head";
    public const string DATA_HAS_THE_NAME_BEEN_MODIFIED = "Data_Has_The_Name_Been_Modified";
    public const string DATA_HOT_AIR_BALLOON = "Data_Hot_Air_Balloon";
    public const string DATA_MAGMA = "Data_Magma";
    public const string DATA_ACTIVE_USER = "Data_Active_Users";
    /// <summary>
    /// Last of this group, but not of the archive keys: the account and cloud-archive keys stand
    /// further down, after the analytics properties. No array collects either set, so code that
    /// must go through every key cannot get them from this class as a list.
    /// </summary>
    public const string DATA_PURCHASE_DETAIL = "Data_Purchase_Detail";

    // Message names
    public const string MESSAGE_MAP_REFRESH_PAGE = "Message_Map_Refresh_Page";
    /// <summary>
    /// The bus finds handlers in a dictionary with the default comparer, so names are matched
    /// exactly, case included. This value has return_current_level in lower case; a sender that
    /// typed Return_Current_Level would find no list, and SendMessage would return without an error
    /// or a log entry. Use the constant on both sides.
    /// </summary>
    public const string MESSAGE_MAP_RETURN_CYRRENT_LEVEL = "Message_Map_return_current_level";
    public const string MESSAGE_MAP_BACK_MAP = "Message_Map_Back_Map";
    public const string MESSAGE_MAP_MOVE_AVATAR = "Message_Map_Move_Avatar";
    public const string MESSAGE_MAP_SPECIFIED_LEVEL_AVATAR = "Message_Map_Specified_Level_Avatar";
    public const string MESSAGE_MAP_REFRESH_BYTTEN = "Message_Map_Refresh_Butten";
    public const string MESSAGE_MAP_SHOP = "Message_Map_Shop";
    public const string MESSAGE_MAP_TEAM = "Message_Map_Team";
    public const string MESSAGE_MAP_SETTING = "Message_Map_Setting";
    public const string MESSAGE_REVISE_SORT_ORDER = "Message_Revise_Sort_Order";
    /// <summary>
    /// The life, unlimited life and gold messages are spelt Updata, the prop message is all in
    /// capitals, and the front item messages from the next line after that are spelt Update. Since
    /// the bus compares whole strings, a name built from a common pattern would reach some of these
    /// and miss others.
    /// </summary>
    public const string MESSAGE_UPDATE_DATA_LIFE = "Message_Updata_Data_Life";
    public const string MESSAGE_UPDATE_DATA_LIFE_UNLIMITRD = "Message_Updata_Data_Life_Unlimited";
    public const string MESSAGE_UPDATE_DATA_GOLD = "Message_Updata_Data_Gold";
    public const string MESSAGE_UPDATE_DATA_PROP = "MESSAGE_UPDATE_DATA_PROP";
    public const string MESSAGE_UPDATE_DATA_LEVEL_FRONT_1 = "Message_Update_Data_Level_Front_1";
    public const string MESSAGE_UPDATE_DATA_LEVEL_FRONT_2 = "Message_Update_Data_Level_Front_2";
    public const string MESSAGE_UPDATE_DATA_LEVEL_FRONT_3 = "Message_Update_Data_Level_Front_3";
    public const string MESSAGE_UPDATE_DATA_LEVEL_FRONT_UNLIMITED_1 = "Message_Update_Data_Level_Front_Unlimited_1";
    public const string MESSAGE_UPDATE_DATA_LEVEL_FRONT_UNLIMITED_2 = "Message_Update_Data_Level_Front_Unlimited_2";
    public const string MESSAGE_UPDATE_DATA_LEVEL_FRONT_UNLIMITED_3 = "Message_Update_Data_Level_Front_Unlimited_3";
    public const string MESSAGE_UPDATE_DATA_HAMMER = "Message_Update_Data_Hammer";
    public const string MESSAGE_UPDATE_DATA_HORIZ = "Message_Update_Data_Horiz";
    public const string MESSAGE_UPDATE_DATA_VERT = "Message_Update_Data_Vert";
    public const string MESSAGE_UPDATE_DATA_DICE = "Message_Update_Data_Dice";
    /// <summary>
    /// Three messages speak of removing adverts: this one is Message_Update_Data_Remove_Ads, and
    /// further down come Message_Remove_Ads and Message_Remove_Ads_Buy. A handler added for one is
    /// not called for the others.
    /// </summary>
    public const string MESSAGE_UPDATE_REMOVE_ADS = "Message_Update_Data_Remove_Ads";
    public const string MESSAGE_UPDATE_SOUND = "Message_Update_Sound";
    public const string MESSAGE_UPDATE_MUSIC = "Message_Update_Music";
    /// <summary>
    /// This value and the two after it start with Update_ and not with Message_. To ask whether a
    /// string is one of the game's messages, look it up in MessageNames; a test of its first
    /// letters gives the wrong answer for these.
    /// </summary>
    public const string MESSAGE_UPDATE_LAUGUAGE = "Update_Lauguage";
    public const string MESSAGE_MAIN_END_DRAG_ITEM = "Update_Main_End_Drag_Item";
    public const string MESSAGE_MAIN_END_DRAG_SELECTED = "Update_Main_End_Drag_Selected";
    public const string MESSAGE_DAY_CHANGED = "MESSAGE_DAY_CHANGED";
    public const string MESSAGE_FINISH_ELIMINATE_GAME = "MESSAGE_FINISH_ELIMINATE_GAME";
    /// <summary>
    /// The six constants from here to FREE_ADVERTISONG_ENTRANCE are bus messages although their
    /// identifiers lack the MESSAGE_ prefix. MessageNames includes them. A search of the code for
    /// MESSAGE_ to find senders and listeners will not show their uses.
    /// </summary>
    public const string TURNTABLE_ACTIVITY_UPDATE = "Turntable_Activity_Update";
    public const string TURNTABLE_ACTIVITY_FREENUM = "Turntable_Activity_FreeNum";
    public const string MAIN_UI_FORM_DISPKAY = "MainUIForm_Display";
    public const string AD_LOAD_SUCCEEDED = "OnAdLoadSucceeded";
    public const string BEGINNER_PACK_ENTRANCE = "Beginner_Pack_Entrance";
    public const string FREE_ADVERTISONG_ENTRANCE = "Free_Advertising_Entrance";
    public const string MESSAGE_UPDATE_SHOW = "Message_Update_Show";
    public const string MESSAGE_UPDATE_LEVEL_CHEST = "Message_Update_Level_Chest";
    public const string MESSAGE_STRATR_LEVEL_CHEST = "Message_Stratr_Level_Chest";
    public const string MESSAGE_UPDATE_STAR_CHEST = "Message_Update_Star_Chest";
    public const string MESSAGE_STRATR_STAR_CHEST = "Message_Stratr_Star_Chest";
    public const string MESSAGE_MYSTERY_BOX = "Message_Mystery_Box";
    public const string MESSAGE_REMOVE_ADS = "Message_Remove_Ads";
    public const string MESSAGE_REMOVE_ADS_BUY = "Message_Remove_Ads_Buy";
    public const string MESSAGE_ENDLESS_TREASURE_RECEIVE = "Message_Endless_Treasure_Receive";
    public const string MESSAGE_ENDLESS_TREASURE_CHANGE_STATE = "Message_Endless_Treasure_Change_State";
    public const string MESSAGE_ENDLESS_TREASURE_CHANGE_REDDOTG = "Message_Endless_Treasure_Change_RedDotg";
    public const string MESSAGE_UPDATE_LEADERBOARD = "Message_Update_Leaderboard";
    public const string MESSAGE_UPDATE_VICTORY = "Message_Update_Victory";
    /// <summary>
    /// Differs from the value of MESSAGE_UPDATE_PAG_FAIL, a few lines down, in one capital:
    /// Message_Update_Fail here, Message_Update_fail there. They stay two messages only because the
    /// bus dictionaries compare with case. With a comparer that ignores case, both would share one
    /// handler list, and each send would reach the listeners of both.
    /// </summary>
    public const string MESSAGE_UPDATE_FAIL = "Message_Update_Fail";
    public const string MESSAGE_UPDATE_RESURRECTION = "Message_Update_Resurrection";
    public const string MESSAGE_UPDATE_END_GAME = "Message_Update_End_Game";
    public const string MESSAGE_UPDATE_PAG = "Message_Update_Pag";
    public const string MESSAGE_UPDATE_COIN_CONSUMPTION = "Message_Update_Coin_Consumption";
    public const string MESSAGE_UPDATE_PAG_FAIL = "Message_Update_fail";
    public const string MESSAGE_UPDATE_ENTER_GAME = "Message_Update_Enter_Game";
    public const string MESSAGE_UPDATE_LEVEL_STRATEGY_CONSUME = "Message_Update_Level_Strategy_Consume";
    public const string MESSAGE_UPDATE_SPECIAL_GIFT_BAG_ENTRANCE = "Message_Update_Special_Gift_Bag_Entrance";
    public const string MESSAGE_UPDATE_TEAM = "Message_Update_Team";
    /// <summary>
    /// The identifier says SHOW but the text says Update: Message_Update_Team_Resources. The log
    /// line for a handler that throws prints the text, so this is the form to search for when
    /// tracing such an entry back to the code.
    /// </summary>
    public const string MESSAGE_SHOW_TEAM_RESOURCES = "Message_Update_Team_Resources";
    public const string MESSAGE_UPDATE_TEAM_SELECT_BADGE = "Message_Update_Team_Select_Badge";
    public const string MESSAGE_UPDATE_TEAM_JOIN = "Message_Update_Team_Join";
    public const string MESSAGE_UPDATE_TEAM_CHAT_RCTH = "Message_Update_Team_Chat_Rcth";
    public const string MESSAGE_UPDATE_TEAM_CHAT_RCTH_TIME = "Message_Update_Team_Chat_Rcth_Time";
    /// <summary>
    /// Clears and updates are separate names: the two chat messages above start with
    /// Message_Update_Team_Chat_Rcth, this one with Message_Clear_. A screen that has to follow all
    /// three needs a listener for each, as the bus has no wildcard.
    /// </summary>
    public const string MESSAGE_CLEAR_TEAM_CHAT_RCTH = "Message_Clear_Team_Chat_Rcth";
    public const string MESSAGE_UPDATE_TEAM_ASK_LIVES_TIME_BTN = "Message_Update_Team_Ask_Lives_Time_Btn";
    public const string MESSAGE_UPDATE_TEAM_INFO_INIT = "Message_Update_Team_Info_Init";
    public const string MESSAGE_UPDATE_TEAM_FREE_LIVES = "Message_Update_Team_Free_Lives";
    public const string MESSAGE_UPDATE_TEAM_RED_DOT = "Message_Update_Team_Red_Dot";
    public const string MESSAGE_TEAM_INFO_ENTRANCE_ANIMATION = "Message_Team_Info_Entrance_Animation";
    public const string MESSAGE_MAIN_ICON_SERVICES = "Message_Main_Icon_Services";
    public const string MESSAGE_MAIN_ICON_SERVICES_END = "Message_Main_Icon_Services_end";
    public const string MESSAGE_MAIN_COLLECT_INIT = "Message_Main_Collect_Init";
    public const string MESSAGE_MAIN_COLLECT_ANIMATION_START = "Message_Main_Collect_Animation_Start";
    /// <summary>
    /// A bus message in spite of its Data_ beginning, which many archive keys share. It is listed
    /// in MessageNames and belongs in calls to the bus, not in calls that read or write the
    /// archive.
    /// </summary>
    public const string MESSAGE_COLLECT_CLOSE = "Data_Collect_Close";
    /// <summary>
    /// The pass messages do not share one beginning: this and the next start with Messag_, the two
    /// after them with Message_. A handler added under a retyped name would sit in a list of its
    /// own and never be called by a send that uses the constant.
    /// </summary>
    public const string MESSAGE_PASSCHECK_UPDATE = "Messag_PassCheck_UpDate";
    public const string MESSAGE_PASSCHECK_REFRESHDATA = "Messag_PassCheck_RefreshData";
    public const string MESSAGE_PASSCHECK_Vip = "Message_PassCheck_Vip";
    public const string MESSAGE_PASSCHECK_ITEM_COLLECT = "Message_PassCheck_Item_collect";
    public const string MESSAGE_GUIDE_NEXT = "Message_Guide_Next";
    public const string MESSAGE_COMPETITION_UPDATE = "Message_CompetitionUpdate";
    public const string MESSAGE_COMPETITION_MAIN_SHOW = "Message_Competition_Main_Show";
    public const string MESSAGE_COMPETITION_RANK_ANIMATOR = "Message_Competition_Rank_Animator";
    /// <summary>
    /// The plain name is also the beginning of the two collect messages below. That is harmless on
    /// the bus, which looks for the whole name: sending this one does not call handlers of
    /// Message_Individual_Competition_Collect.
    /// </summary>
    public const string MESSAGE_INDIVIDUAL_COMPETITION = "Message_Individual_Competition";
    public const string MESSAGE_INDIVIDUAL_COMPETITION_Collect = "Message_Individual_Competition_Collect";
    public const string MESSAGE_INDIVIDUAL_COMPETITION_DOUBLING_Collect = "Message_Individual_Competition_Doubling_Collect";
    public const string MESSAGE_MAIN_ENTERANIMATION = "Message_Main_EnterAnimation";
    public const string MESSAGE_MAIN_EXITANIMATION = "Message_Main_ExitAnimation";
    public const string MESSAGE_MAIN_TOP_MOVE = "Message_Main_Top_Move";
    public const string MESSAGE_MAIN_TOP_RESTORE = "Message_Main_Top_Restore";
    public const string MESSAGE_LEVEL_FAIL_BACK_TO_MAIN_UI_FORM = "MESSAGE_LEVEL_FAIL_BACK_TO_MAIN_UI_FORM";
    public const string MESSAGE_RACING_COMPETITION = "Message_Racing_Competition";
    public const string MESSAGE_RACING_COMPETITION_COLLECT = "Message_Racing_Competition_Collect";
    public const string MESSAGE_RACING_ENTRANCE_ANIMATION = "Message_Racing_Entrance_Animation";
    public const string MESSAGE_RACING_AL_CLAIM_REWARDS = "Message_Racing_AL_Claim_Rewards";
    public const string MESSAGE_NAVIGATION_SETPAGE = "Message_Navigation_SetPage";
    public const string MESSAGE_REGIMENTAL_WARFARE_ACTIVIY_UPDATE = "Message_Regimental_Warfare_Activity_Update";
    public const string MESSAGE_UPDATE_TEAM_ID = "Message_Update_Team_ID";
    public const string MESSAGE_REGIMENTAL_WARFARE_COMPETITION_COLLECT = "Message_Regimental_Warfare_Competition_Collect";
    public const string MESSAGE_REGIMENTAL_WARFARE_ENTRANCE_ANIMATION = "Message_Regimental_Warfare_Entrance_Animation";
    public const string MESSAGE_HEAD_SELECTED = "Message_Head_Selected";
    public const string MESSAGE_HEAD_UPDATE = "Message_Head_Update";
    public const string MESSAGE_NAME_UPDATE = "Message_Name_Update";
    public const string MESSAGE_USER_ID_UPDATE = "Message_User_Id_Update";
    public const string MESSAGE_HOT_AIR_BALLOON_COLLECT = "Message_Hot_Air_Balloon_Collect";
    public const string MESSAGE_HOT_AIR_BALLOON_UPDATE = "Message_Hot_Air_Balloon_Update";
    public const string MESSAGE_MAGMA_UPDATE = "Message_Magma_Update";
    public const string MESSAGE_EMAIL_UPDATE = "Message_Email_Update";
    /// <summary>
    /// Last of the 111 message names, all of which stand in MessageNames in this same order. A
    /// message added here works on the bus at once, because MessageCenter accepts any string, but
    /// it stays unknown to code that goes through the array until it is entered there too.
    /// </summary>
    public const string MESSAGE_SAVE_OBJECT_DATA = "Message_Save_Object_Data";

    // Font paths
    public const string FONT_FONT_UI_PATH = "Font/font_ui";
    public const string ALIBABA = "Font/Alibaba-PuHuiTi-Medium";
    public const string FONT_AGU_BLACK_PATH = "Font/AguBlack";
    /// <summary>
    /// The four font paths have the same shape: the folder Font, a forward slash, then a name
    /// without a file extension. A path with an extension or a leading slash would be a different
    /// string, so keep a new entry to this form.
    /// </summary>
    public const string FONT_COMMON_JA = "Font/Common_Ja";

    // Pop-up positions
    public const string INIT_LONG_MAP = "InitLongMap";
    /// <summary>
    /// InitLongMap and UpdateLongMap both contain LongMap, which is a position of its own. Test
    /// these values for equality; Contains would count three positions as one.
    /// </summary>
    public const string LONG_MAP = "LongMap";
    public const string REPLAY = "Replay";
    public const string UPDATE_LONG_MAP = "UpdateLongMap";

    // Advert strategy
    public const string DEFAULT_AD_STRATEGY = "default_ad_strategy_1_13_0_or_newer";

    // Analytics user-property keys
    public const string ORVIX_ROLE_ID = "role_id";
    /// <summary>
    /// The identifier's prefix marks the group only; what is sent is the lower-case text after the
    /// equals sign. Such names are matched against data collected earlier, so a changed value would
    /// start a new property beside the old one.
    /// </summary>
    public const string ORVIX_NETWORK = "network";
    public const string ORVIX_SERVER_CLUB_ID = "u_server_club_id";
    public const string ORVIX_CAMPAIGN = "campaign";
    public const string ORVIX_USER_CATEGORY = "user_category";
    public const string ORVIX_USER_CATEGORY_LV = "user_category_lv";
    public const string ORVIX_REGISTER_TIME = "register_time";
    public const string ORVIX_FIRST_LOGIN_TIME = "first_login_time";
    public const string ORVIX_LAST_LOGIN_TIME = "last_login_time";
    public const string ORVIX_FIRST_PAY_TIME = "first_pay_time";
    public const string ORVIX_LAST_PAY_TIME = "last_pay_time";
    public const string ORVIX_TOTAL_REVENUE = "total_revenue";
    /// <summary>
    /// Kept apart from total_revenue by one word in the middle. The two are separate properties, so
    /// setting one does not set the other.
    /// </summary>
    public const string ORVIX_TOTAL_TRUE_REVENUE = "total_true_revenue";
    public const string ORVIX_TOTAL_LOGIN = "total_login";
    public const string ORVIX_CURRENT_COIN = "current_coin";
    public const string ORVIX_CURRENT_ENERGY = "current_energy";
    public const string ORVIX_CURRENT_DUNGEON = "current_dungeon";
    /// <summary>
    /// Seven properties report props in hand. Their words are not those of the archive keys: the
    /// archive has Hammer, Horiz, Vert and Dice for the in-level items, the properties have hammer,
    /// random, cross and vertical among others. Which count goes with which property cannot be
    /// worked out from the names, so check the code that fills them.
    /// </summary>
    public const string ORVIX_CURRENT_PROP_HAMMER = "current_prop_hammer";
    public const string ORVIX_CURRENT_PROP_RANDOM = "current_prop_random";
    public const string ORVIX_CURRENT_PROP_CROSS = "current_prop_cross";
    public const string ORVIX_CURRENT_PROP_VERTICAL = "current_prop_vertical";
    public const string ORVIX_CURRENT_PROP_BOMB = "current_prop_bomb";
    public const string ORVIX_CURRENT_PROP_LINE = "current_prop_line";
    public const string ORVIX_CURRENT_PROP_SAME = "current_prop_same";

    // Account and cloud-archive keys
    public const string DATA_LAST_LOGIN_USER = "DATA_LAST_LOGIN_USER";
    /// <summary>
    /// Holds another entry than DATA_LAST_LOGIN_USER just above: the names differ in FIRST against
    /// LAST and in the ending _ID. Values in this group mostly repeat their identifiers, which
    /// makes the exceptions below easy to miss.
    /// </summary>
    public const string DATA_FIRST_LOGIN_USER_ID = "DATA_FIRST_LOGIN_USER_ID";
    public const string DATA_ARCHIVE_CHECK_VERSION = "DATA_ARCHIVE_CHECK_VERSION";
    public const string DATA_CLOUD_ARCHIVE_UPLOADED_FLAG = "DATA_CLOUD_ARCHIVE_UPLOADED_FLAG";
    public const string DATA_GLOBAL_VERIFIED_USER_DICT = "DATA_GLOBAL_VERIFIED_USER_DICT";
    public const string DATA_FIX_ARCHIVE_UPLOAD_CODE_FLAG = "DATA_FIX_ARCHIVE_UPLOAD_CODE_FLAG";
    /// <summary>
    /// The stored key has LAST in it, DATA_LAST_UPLOAD_DEVICE_ID, though the identifier does not.
    /// The nickname and picture keys that follow drop the DATA_ prefix altogether and read
    /// UserNickName and UserPictureUri.
    /// </summary>
    public const string DATA_UPLOAD_DEVICE_ID = "DATA_LAST_UPLOAD_DEVICE_ID";
    public const string DATA_USER_NICK_NAME = "UserNickName";
    public const string DATA_USER_PICTURE_URI = "UserPictureUri";
    public const string DATA_USER_INFO = "DATA_USER_INFO";

    // Analytics event names
    public const string TRACK_AD_LTV = "";
    public const string TRACK_FIRST_LOADINGTIME_MORE_N_SECONDS = "loadingtime_more_act";
    /// <summary>
    /// The same text as the event above with 2_ in front. Since one contains the other, a filter in
    /// a report that searches for loadingtime_more_act picks up both events.
    /// </summary>
    public const string TRACK_LOADINGTIME_MORE_N_SECONDS = "2_loadingtime_more_act";
    /// <summary>
    /// The one event name in this group with capitals; the others are lower case with underscores.
    /// It is also a different event from enter_dungeon further down.
    /// </summary>
    public const string TRACK_ENTER_LEVEL = "EnterLevel";
    public const string TRACK_APP_FIRST_LAUNCH = "star_game_act";
    public const string TRACK_FINISH_LEVELS_DAILY = "lv_finish_value_daily";
    /// <summary>
    /// The ending of the value tells the period: identifiers with 24_HOURS end in day or day0,
    /// those with DAILY end in daily. So finished levels give lv_finish_value_day and
    /// lv_finish_value_daily, two events a letter or two apart.
    /// </summary>
    public const string TRACK_FINISH_LEVELS_24_HOURS = "lv_finish_value_day";
    public const string TRACK_RESURRECT_GAME = "continue_tool_ck";
    public const string TRACK_COIN_RESURRECT_GAME_24_HOURS = "cost_coins_revive_day0";
    /// <summary>
    /// The identifier names no period, but the value does: cost_coins_revive_daily, next to
    /// cost_coins_revive_day0 for the 24-hour event. TRACK_GOLD_BUY_LIFE below is built the same
    /// way and sends cost_coins_life_daily.
    /// </summary>
    public const string TRACK_COIN_RESURRECT_GAME = "cost_coins_revive_daily";
    public const string TRACK_ONLINE_TIME_24_HOURS = "online_time_value_day";
    public const string TRACK_ONLINE_TIME_DAILY = "online_time_value_daily";
    public const string TRACK_GOLD_CONSUMPTION_SUM_24_HOURS = "cost_coin_value_day";
    public const string TRACK_GOLD_CONSUMPTION_SUM_DAILY = "cost_coin_value_daily";
    public const string TRACK_FRONT_BOMB_CONSUMPTION = "cost_preitems_bomb_act";
    public const string TRACK_FRONT_PLANES_CONSUMPTION = "cost_preitems_same_act";
    public const string TRACK_FRONT_CUBE_CONSUMPTION = "cost_preitems_plane_act";
    public const string TRACK_FRONT_PROP_CONSUMPTION_SUM = "front_tool_ck";
    public const string TRACK_LEVEL_PROP_HAMMER_CONSUMPTION = "cost_initems_hammer_act";
    public const string TRACK_LEVEL_PROP_VERT_CONSUMPTION = "cost_initems_cross_act";
    public const string TRACK_LEVEL_PROP_HORIZ_CONSUMPTION = "cost_initems_vertical_act";
    public const string TRACK_LEVEL_PROP_DICE_CONSUMPTION = "cost_initems_dice_act";
    public const string TRACK_LEVEL_PROP_CONSUMPTION_SUM = "level_tool_ck";
    public const string TRACK_GOLD_COUNT_ON_PAY = "coins_current_pay_value";
    public const string TRACK_GOLD_BUY_LIFE_24_HOURS = "cost_coins_life_day0";
    public const string TRACK_GOLD_BUY_LIFE = "cost_coins_life_daily";
    /// <summary>
    /// The event is called ecpm_cumulative_value, while the archive key with the matching
    /// identifier is DATA_WATCH_ADVERTISING_VALUE_SUM. One names what is reported and the other
    /// what is saved; they are not interchangeable although both are strings.
    /// </summary>
    public const string TRACK_WATCH_ADVERTISING_VALUE_SUM = "ecpm_cumulative_value";
    public const string TRACK_SHOP_STAY = "shop_stay";
    public const string TRACK_ELIMINATE_USE_STEPS = "use_steps";
    public const string TRACK_IN_APP_PURCHASER_ORDER_FINISH = "order_finish";
    public const string TRACK_IN_APP_PURCHASER_ORDER_FAIL = "order_fail";
    public const string TRACK_ENTER_DUNGEON = "enter_dungeon";
    public const string TRACK_DUNGEON_COMPLETED = "dungeon_completed";
    public const string TRACK_DUNGEON_FAIL = "dungeon_fail";
    public const string TRACK_DUNGEON_QUIT = "dungeon_quit";
    public const string TRACK_DUNGEON_REVIVE = "dungeon_revive";
    public const string TRACK_DUNGEON_STRATEGY = "dungeon_strategy";
    public const string TRACK_DUNGEON_EXPEND_COIN = "dungeon_expend_coin";
    public const string TRACK_DUNGEON_PAY = "dungeon_pay";
    public const string TRACK_ENTER_STORE = "enter_store";
    public const string TRACK_BUY_ITEM = "buy_item";
    /// <summary>
    /// Showing and clicking an advert button have three events each: the plain name, one ending in
    /// _adjust and one ending in _user. They are six separate names, so sending the plain one does
    /// not send the other two.
    /// </summary>
    public const string TRACK_AD_SHOW_BUTTON = "ad_show_button";
    public const string TRACK_AD_SHOW_BUTTON_ADJUST = "ad_show_button_adjust";
    public const string TRACK_AD_SHOW_BUTTON_USER = "ad_show_button_user";
    public const string TRACK_AD_CLICK_BUTTON = "ad_click_button";
    public const string TRACK_AD_CLICK_BUTTON_ADJUST = "ad_click_button_adjust";
    public const string TRACK_AD_CLICK_BUTTON_USER = "ad_click_button_user";
    public const string TRACK_AD_START = "ad_start";
    public const string TRACK_AD_END = "ad_end";
    public const string TRACK_AD_TAP = "ad_tap";
    public const string TRACK_ADVERT_CHANGE_STRATEGY = "advert_change_strategy";
    public const string TRACK_RESOURCE_CHANGE = "resource_change";
    /// <summary>
    /// From here the TRACK_ prefix is no longer a guide: this and the next event lack it, the three
    /// activity events have it, and from ENTER_CLUB_MAIN to the end of the group none has it. To
    /// find where events are sent, search for the constants themselves.
    /// </summary>
    public const string BOUNTYTREASURE_SHOW = "bountytreasure_show";
    public const string BOUNTYTREASURE_GET = "bountytreasure_get";
    public const string TRACK_SHOW_ACTIVITY = "show_activity";
    public const string TRACK_CLOSE_ACTIVITY = "close_activity";
    public const string TRACK_BUY_CHANGE = "buy_activity";
    public const string ENTER_CLUB_MAIN = "enter_club_main";
    public const string CREATE_CLUB = "create_club";
    public const string JOIN_CLUB = "join_club";
    public const string LEAVE_CLUB = "leave_club";
    public const string ELIMINATE_CLUB_MEMBER = "eliminate_club_member";
    public const string MEDAL_COUNT_CHANGE = "medal_count_change";
    public const string SETTLE_ACCOUNTS_POPUP_CLUB = "settle_accounts_popup_club";
    /// <summary>
    /// The identifiers say SETTLE but the values say server: server_request_club, then the same
    /// with _success and _fail. Reports hold the server form, so search for that text when
    /// following a request from its start to its outcome.
    /// </summary>
    public const string SETTLE_REQUEST_CLUB = "server_request_club";
    public const string SETTLE_REQUEST_CLUB_SUCCESS = "server_request_club_success";
    public const string SETTLE_REQUEST_CLUB_FAIL = "server_request_club_fail";
    public const string EXCHANGE_PREITEM = "exchange_preitem";
    public const string COLLECT_ACTIVITY = "collect_activity";
    public const string PASSCHECK_OPEN = "passcheck_open";
    public const string PASSCHECK_LEVEL_REACH = "passcheck_level_reach";
    public const string PASSCHECK_PAY = "passcheck_pay";
    public const string SIGN_IN_POPOVER = "sign_in_popover";
    public const string SIGN_IN_SUCCESS = "sign_in_success";
    public const string SERVER_RESOURCE_SUCCESS = "server_resource_success";
    public const string SERVER_RESOURCE_FAIL = "server_resource_fail";
    public const string REACH_SERVER_DELIVERY = "reach_server_delivery";
    public const string CROWN_COUNT_CHANGE = "crown_count_change";
    /// <summary>
    /// Also the beginning of settle_accounts_popup_club, the club event above. A report that
    /// matches by prefix would add the club pop-ups to these.
    /// </summary>
    public const string SETTLE_ACCOUNTS_POPUP = "settle_accounts_popup";
    public const string FB_LOGIN = "fb_login";
    /// <summary>
    /// Writes hotair as one word, as does the settle event below, whereas the archive key and
    /// messages of the balloon use Hot_Air_Balloon. A search for one spelling does not find the
    /// other.
    /// </summary>
    public const string JOIN_HOTAIR_BALLOON = "join_hotair_balloon";
    public const string SETTLE_HOTAIR_BALLOON = "settle_hotair_balloon";
    public const string EXPLORATION_START = "exploration_start";
    /// <summary>
    /// Last of the event names. Unlike placements, forms and messages, events have no array in this
    /// class, so a new event is complete once its constant is written. The arrays that follow are
    /// built from the constants above, and their order is the order in which the constants are
    /// declared.
    /// </summary>
    public const string EXPLORATION_FINISH = "exploration_finish";

    /// <summary>Every advert placement name.</summary>
    public static readonly string[] AdPages = { AD_PAGE_ADD_LIFE, AD_PAGE_LEVEL_RESTART, AD_PAGE_REVIVE, AD_PAGE_SUCCESS, AD_PAGE_PAUSE, AD_PAGE_FAIL, AD_PAGE_SPIN, AD_PAGE_LOGINDOUBLE, AD_PAGE_FREEREWARDS, AD_PAGE_PLAY, AD_PAGE_MYSTERYREWARDS, AD_PAGE_LEVELREWARDS, AD_PAGE_STARREWARDS, AD_PAGE_WINREWARD, AD_PAGE_SPINDOUBLE, AD_PAGE_BOUNTYTREASURE, AD_PAGE_BOUNTYTREASURE_A, AD_PAGE_BOUNTYTREASURE_B };

    /// <summary>Every form name above.</summary>
    public static readonly string[] FormNames = { MAIN_UI_FROMS, LOGON_UI_FROMS, LEVEL_FRONT_UI_FROMS, LEVEL_WIN_UI_FROMS, LEVEL_RESURRECL_UI_FROMS, LEVEL_RESTART_UI_FROMS, LEVEL_QUIT_UI_FROMS, LEVEL_ARROW_UI_FROMS, LEVEL_SHOP_UI_FROMS, LEVEL_MORE_LIVES_UI_FROMS, LEVEL_UNLIMITED_MORE_LIVES_UI_FROMS, LEVEL_COIN_WIN_UI_FROMS, LEVEL_LOAGING_UI_FROMS, LEVEL_LEVEL_LOAGING_UI_FROMS, SETTING_LANGUAGE_UI_FROMS, GM_UI_FROMS, REWARD_ANIMATION_UI_FROMS, PRIVACY_POLICY_UI_FROMS, OCCLUDE_UI_FROMS };

    /// <summary>Every message name above: the bus keys the game sends and listens to.</summary>
    public static readonly string[] MessageNames =
    {
        MESSAGE_MAP_REFRESH_PAGE, MESSAGE_MAP_RETURN_CYRRENT_LEVEL, MESSAGE_MAP_BACK_MAP, MESSAGE_MAP_MOVE_AVATAR,
        MESSAGE_MAP_SPECIFIED_LEVEL_AVATAR, MESSAGE_MAP_REFRESH_BYTTEN, MESSAGE_MAP_SHOP, MESSAGE_MAP_TEAM,
        MESSAGE_MAP_SETTING, MESSAGE_REVISE_SORT_ORDER, MESSAGE_UPDATE_DATA_LIFE, MESSAGE_UPDATE_DATA_LIFE_UNLIMITRD,
        MESSAGE_UPDATE_DATA_GOLD, MESSAGE_UPDATE_DATA_PROP, MESSAGE_UPDATE_DATA_LEVEL_FRONT_1,
        MESSAGE_UPDATE_DATA_LEVEL_FRONT_2, MESSAGE_UPDATE_DATA_LEVEL_FRONT_3,
        MESSAGE_UPDATE_DATA_LEVEL_FRONT_UNLIMITED_1, MESSAGE_UPDATE_DATA_LEVEL_FRONT_UNLIMITED_2,
        MESSAGE_UPDATE_DATA_LEVEL_FRONT_UNLIMITED_3, MESSAGE_UPDATE_DATA_HAMMER, MESSAGE_UPDATE_DATA_HORIZ,
        MESSAGE_UPDATE_DATA_VERT, MESSAGE_UPDATE_DATA_DICE, MESSAGE_UPDATE_REMOVE_ADS, MESSAGE_UPDATE_SOUND,
        MESSAGE_UPDATE_MUSIC, MESSAGE_UPDATE_LAUGUAGE, MESSAGE_MAIN_END_DRAG_ITEM, MESSAGE_MAIN_END_DRAG_SELECTED,
        MESSAGE_DAY_CHANGED, MESSAGE_FINISH_ELIMINATE_GAME, TURNTABLE_ACTIVITY_UPDATE, TURNTABLE_ACTIVITY_FREENUM,
        MAIN_UI_FORM_DISPKAY, AD_LOAD_SUCCEEDED, BEGINNER_PACK_ENTRANCE, FREE_ADVERTISONG_ENTRANCE,
        MESSAGE_UPDATE_SHOW, MESSAGE_UPDATE_LEVEL_CHEST, MESSAGE_STRATR_LEVEL_CHEST, MESSAGE_UPDATE_STAR_CHEST,
        MESSAGE_STRATR_STAR_CHEST, MESSAGE_MYSTERY_BOX, MESSAGE_REMOVE_ADS, MESSAGE_REMOVE_ADS_BUY,
        MESSAGE_ENDLESS_TREASURE_RECEIVE, MESSAGE_ENDLESS_TREASURE_CHANGE_STATE,
        MESSAGE_ENDLESS_TREASURE_CHANGE_REDDOTG, MESSAGE_UPDATE_LEADERBOARD, MESSAGE_UPDATE_VICTORY,
        MESSAGE_UPDATE_FAIL, MESSAGE_UPDATE_RESURRECTION, MESSAGE_UPDATE_END_GAME, MESSAGE_UPDATE_PAG,
        MESSAGE_UPDATE_COIN_CONSUMPTION, MESSAGE_UPDATE_PAG_FAIL, MESSAGE_UPDATE_ENTER_GAME,
        MESSAGE_UPDATE_LEVEL_STRATEGY_CONSUME, MESSAGE_UPDATE_SPECIAL_GIFT_BAG_ENTRANCE, MESSAGE_UPDATE_TEAM,
        MESSAGE_SHOW_TEAM_RESOURCES, MESSAGE_UPDATE_TEAM_SELECT_BADGE, MESSAGE_UPDATE_TEAM_JOIN,
        MESSAGE_UPDATE_TEAM_CHAT_RCTH, MESSAGE_UPDATE_TEAM_CHAT_RCTH_TIME, MESSAGE_CLEAR_TEAM_CHAT_RCTH,
        MESSAGE_UPDATE_TEAM_ASK_LIVES_TIME_BTN, MESSAGE_UPDATE_TEAM_INFO_INIT, MESSAGE_UPDATE_TEAM_FREE_LIVES,
        MESSAGE_UPDATE_TEAM_RED_DOT, MESSAGE_TEAM_INFO_ENTRANCE_ANIMATION, MESSAGE_MAIN_ICON_SERVICES,
        MESSAGE_MAIN_ICON_SERVICES_END, MESSAGE_MAIN_COLLECT_INIT, MESSAGE_MAIN_COLLECT_ANIMATION_START,
        MESSAGE_COLLECT_CLOSE, MESSAGE_PASSCHECK_UPDATE, MESSAGE_PASSCHECK_REFRESHDATA, MESSAGE_PASSCHECK_Vip,
        MESSAGE_PASSCHECK_ITEM_COLLECT, MESSAGE_GUIDE_NEXT, MESSAGE_COMPETITION_UPDATE,
        MESSAGE_COMPETITION_MAIN_SHOW, MESSAGE_COMPETITION_RANK_ANIMATOR, MESSAGE_INDIVIDUAL_COMPETITION,
        MESSAGE_INDIVIDUAL_COMPETITION_Collect, MESSAGE_INDIVIDUAL_COMPETITION_DOUBLING_Collect,
        MESSAGE_MAIN_ENTERANIMATION, MESSAGE_MAIN_EXITANIMATION, MESSAGE_MAIN_TOP_MOVE, MESSAGE_MAIN_TOP_RESTORE,
        MESSAGE_LEVEL_FAIL_BACK_TO_MAIN_UI_FORM, MESSAGE_RACING_COMPETITION, MESSAGE_RACING_COMPETITION_COLLECT,
        MESSAGE_RACING_ENTRANCE_ANIMATION, MESSAGE_RACING_AL_CLAIM_REWARDS, MESSAGE_NAVIGATION_SETPAGE,
        MESSAGE_REGIMENTAL_WARFARE_ACTIVIY_UPDATE, MESSAGE_UPDATE_TEAM_ID,
        MESSAGE_REGIMENTAL_WARFARE_COMPETITION_COLLECT, MESSAGE_REGIMENTAL_WARFARE_ENTRANCE_ANIMATION,
        MESSAGE_HEAD_SELECTED, MESSAGE_HEAD_UPDATE, MESSAGE_NAME_UPDATE, MESSAGE_USER_ID_UPDATE,
        MESSAGE_HOT_AIR_BALLOON_COLLECT, MESSAGE_HOT_AIR_BALLOON_UPDATE, MESSAGE_MAGMA_UPDATE, MESSAGE_EMAIL_UPDATE,
        MESSAGE_SAVE_OBJECT_DATA
    };
}
