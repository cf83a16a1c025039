/*
 * Gives senders and listeners one shared spelling for each bus key, so that a mistyped key becomes
 * a compile error instead of a message nobody receives. The constants carry only the text: what is
 * sent along with a key, and who sends it, is agreed between the two sides and cannot be read
 * here. The array at the end repeats the constants in declaration order for code that needs the
 * whole set. The texts follow no single pattern of prefix, case or spelling, so refer to the
 * constant and never rebuild a text from its name.
 */
namespace Match3.App.Core;

/// <summary>The bus keys the game sends and listens to.</summary>
public static class MessageKeys
{
    public const string MESSAGE_MAP_REFRESH_PAGE = "Message_Map_Refresh_Page";
    /// <summary>
    /// The text turns to lower case after "Message_Map_", unlike its neighbours. An ordinal string
    /// comparison treats "Message_Map_Return_Current_Level" as another key.
    /// </summary>
    public const string MESSAGE_MAP_RETURN_CYRRENT_LEVEL = "Message_Map_return_current_level";
    public const string MESSAGE_MAP_BACK_MAP = "Message_Map_Back_Map";
    public const string MESSAGE_MAP_MOVE_AVATAR = "Message_Map_Move_Avatar";
    public const string MESSAGE_MAP_SPECIFIED_LEVEL_AVATAR = "Message_Map_Specified_Level_Avatar";
    /// <summary>
    /// Identifier and text are spelt differently here (BYTTEN and "Butten"). The text is what both
    /// ends of the bus have to share, so renaming the identifier is harmless to matching while
    /// editing the text is not.
    /// </summary>
    public const string MESSAGE_MAP_REFRESH_BYTTEN = "Message_Map_Refresh_Butten";
    public const string MESSAGE_MAP_SHOP = "Message_Map_Shop";
    public const string MESSAGE_MAP_TEAM = "Message_Map_Team";
    public const string MESSAGE_MAP_SETTING = "Message_Map_Setting";
    public const string MESSAGE_REVISE_SORT_ORDER = "Message_Revise_Sort_Order";
    /// <summary>
    /// The two life texts and the gold text contain "Updata", whereas the level-front and tool
    /// texts further down contain "Update". A literal typed from the constant's name would
    /// therefore not match.
    /// </summary>
    public const string MESSAGE_UPDATE_DATA_LIFE = "Message_Updata_Data_Life";
    public const string MESSAGE_UPDATE_DATA_LIFE_UNLIMITRD = "Message_Updata_Data_Life_Unlimited";
    public const string MESSAGE_UPDATE_DATA_GOLD = "Message_Updata_Data_Gold";
    /// <summary>
    /// Here the text equals the identifier, capitals included, while the data keys around it use
    /// mixed case.
    /// </summary>
    public const string MESSAGE_UPDATE_DATA_PROP = "MESSAGE_UPDATE_DATA_PROP";
    /// <summary>
    /// The numbers 1 to 3 are part of the text, and each has a plain and an unlimited key. For
    /// number 2 these are "Message_Update_Data_Level_Front_2" and
    /// "Message_Update_Data_Level_Front_Unlimited_2": the extra word goes before the digit, not
    /// after it. The six keys are independent strings, so listening to one does not cover its
    /// counterpart.
    /// </summary>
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
    /// The text contains "Data_", which the identifier lacks. That keeps it distinct from
    /// "Message_Remove_Ads" and "Message_Remove_Ads_Buy" below, so a listener for one of the three
    /// does not hear the other two by equal text.
    /// </summary>
    public const string MESSAGE_UPDATE_REMOVE_ADS = "Message_Update_Data_Remove_Ads";
    public const string MESSAGE_UPDATE_SOUND = "Message_Update_Sound";
    public const string MESSAGE_UPDATE_MUSIC = "Message_Update_Music";
    /// <summary>
    /// The text has no "Message_" prefix, and neither do the two drag keys that follow. Code that
    /// picks out bus keys by that prefix would pass over them.
    /// </summary>
    public const string MESSAGE_UPDATE_LAUGUAGE = "Update_Lauguage";
    public const string MESSAGE_MAIN_END_DRAG_ITEM = "Update_Main_End_Drag_Item";
    public const string MESSAGE_MAIN_END_DRAG_SELECTED = "Update_Main_End_Drag_Selected";
    /// <summary>
    /// This key and the next use their own identifiers as text, all in capitals, so a
    /// case-sensitive test for "Message_" does not match them either.
    /// </summary>
    public const string MESSAGE_DAY_CHANGED = "MESSAGE_DAY_CHANGED";
    public const string MESSAGE_FINISH_ELIMINATE_GAME = "MESSAGE_FINISH_ELIMINATE_GAME";
    /// <summary>
    /// From here to the free advert entrance, identifier and text both do without the message
    /// prefix. The grouping is only by position: in the array these keys stand among the others
    /// with no marker.
    /// </summary>
    public const string TURNTABLE_ACTIVITY_UPDATE = "Turntable_Activity_Update";
    public const string TURNTABLE_ACTIVITY_FREENUM = "Turntable_Activity_FreeNum";
    /// <summary>
    /// The text joins a form name and a word, "MainUIForm_Display". It is a literal of its own, not
    /// built from the form-name constant with the same beginning, so changing that constant leaves
    /// this key as it was.
    /// </summary>
    public const string MAIN_UI_FORM_DISPKAY = "MainUIForm_Display";
    /// <summary>
    /// The text has the shape of a callback name and shares no prefix with the other keys. Any code
    /// that raises it by literal must use exactly "OnAdLoadSucceeded".
    /// </summary>
    public const string AD_LOAD_SUCCEEDED = "OnAdLoadSucceeded";
    public const string BEGINNER_PACK_ENTRANCE = "Beginner_Pack_Entrance";
    public const string FREE_ADVERTISONG_ENTRANCE = "Free_Advertising_Entrance";
    public const string MESSAGE_UPDATE_SHOW = "Message_Update_Show";
    public const string MESSAGE_UPDATE_LEVEL_CHEST = "Message_Update_Level_Chest";
    public const string MESSAGE_STRATR_LEVEL_CHEST = "Message_Stratr_Level_Chest";
    public const string MESSAGE_UPDATE_STAR_CHEST = "Message_Update_Star_Chest";
    public const string MESSAGE_STRATR_STAR_CHEST = "Message_Stratr_Star_Chest";
    public const string MESSAGE_MYSTERY_BOX = "Message_Mystery_Box";
    /// <summary>
    /// Also the beginning of the next key's text, so the two can be told apart only by comparing
    /// the full string.
    /// </summary>
    public const string MESSAGE_REMOVE_ADS = "Message_Remove_Ads";
    public const string MESSAGE_REMOVE_ADS_BUY = "Message_Remove_Ads_Buy";
    public const string MESSAGE_ENDLESS_TREASURE_RECEIVE = "Message_Endless_Treasure_Receive";
    public const string MESSAGE_ENDLESS_TREASURE_CHANGE_STATE = "Message_Endless_Treasure_Change_State";
    /// <summary>
    /// The text ends in "RedDotg", with the final g, matching the identifier. Dropping the letter
    /// on one side only would leave sender and listener on different keys.
    /// </summary>
    public const string MESSAGE_ENDLESS_TREASURE_CHANGE_REDDOTG = "Message_Endless_Treasure_Change_RedDotg";
    public const string MESSAGE_UPDATE_LEADERBOARD = "Message_Update_Leaderboard";
    public const string MESSAGE_UPDATE_VICTORY = "Message_Update_Victory";
    /// <summary>
    /// Differs from the text of MESSAGE_UPDATE_PAG_FAIL only in the capital F:
    /// "Message_Update_Fail" here, "Message_Update_fail" there. The default string comparison in C#
    /// and in dictionaries keeps them apart, but a case-insensitive lookup, or lower-casing the
    /// keys, would merge two separate messages.
    /// </summary>
    public const string MESSAGE_UPDATE_FAIL = "Message_Update_Fail";
    public const string MESSAGE_UPDATE_RESURRECTION = "Message_Update_Resurrection";
    public const string MESSAGE_UPDATE_END_GAME = "Message_Update_End_Game";
    public const string MESSAGE_UPDATE_PAG = "Message_Update_Pag";
    public const string MESSAGE_UPDATE_COIN_CONSUMPTION = "Message_Update_Coin_Consumption";
    /// <summary>
    /// The text does not contain "Pag", although the identifier does. The lower-case f is the sole
    /// difference from MESSAGE_UPDATE_FAIL, so its case has to be preserved.
    /// </summary>
    public const string MESSAGE_UPDATE_PAG_FAIL = "Message_Update_fail";
    public const string MESSAGE_UPDATE_ENTER_GAME = "Message_Update_Enter_Game";
    public const string MESSAGE_UPDATE_LEVEL_STRATEGY_CONSUME = "Message_Update_Level_Strategy_Consume";
    public const string MESSAGE_UPDATE_SPECIAL_GIFT_BAG_ENTRANCE = "Message_Update_Special_Gift_Bag_Entrance";
    /// <summary>
    /// Several later texts extend this one, such as "Message_Update_Team_Join" and
    /// "Message_Update_Team_ID". Matching by StartsWith would catch them as well, so a listener for
    /// this key needs equality.
    /// </summary>
    public const string MESSAGE_UPDATE_TEAM = "Message_Update_Team";
    /// <summary>
    /// The identifier says SHOW, while the text says "Update": "Message_Update_Team_Resources".
    /// </summary>
    public const string MESSAGE_SHOW_TEAM_RESOURCES = "Message_Update_Team_Resources";
    public const string MESSAGE_UPDATE_TEAM_SELECT_BADGE = "Message_Update_Team_Select_Badge";
    public const string MESSAGE_UPDATE_TEAM_JOIN = "Message_Update_Team_Join";
    /// <summary>
    /// This text is a prefix of the "_Time" key after it, and the clearing key puts its verb in
    /// another place ("Message_Clear_Team_Chat_Rcth"). The three are unrelated as strings, and
    /// sending one implies nothing about the others.
    /// </summary>
    public const string MESSAGE_UPDATE_TEAM_CHAT_RCTH = "Message_Update_Team_Chat_Rcth";
    public const string MESSAGE_UPDATE_TEAM_CHAT_RCTH_TIME = "Message_Update_Team_Chat_Rcth_Time";
    public const string MESSAGE_CLEAR_TEAM_CHAT_RCTH = "Message_Clear_Team_Chat_Rcth";
    public const string MESSAGE_UPDATE_TEAM_ASK_LIVES_TIME_BTN = "Message_Update_Team_Ask_Lives_Time_Btn";
    public const string MESSAGE_UPDATE_TEAM_INFO_INIT = "Message_Update_Team_Info_Init";
    public const string MESSAGE_UPDATE_TEAM_FREE_LIVES = "Message_Update_Team_Free_Lives";
    public const string MESSAGE_UPDATE_TEAM_RED_DOT = "Message_Update_Team_Red_Dot";
    public const string MESSAGE_TEAM_INFO_ENTRANCE_ANIMATION = "Message_Team_Info_Entrance_Animation";
    public const string MESSAGE_MAIN_ICON_SERVICES = "Message_Main_Icon_Services";
    /// <summary>
    /// The text is the previous key's text plus a lower-case "_end", so the case of the suffix
    /// matters when it is typed as a literal.
    /// </summary>
    public const string MESSAGE_MAIN_ICON_SERVICES_END = "Message_Main_Icon_Services_end";
    public const string MESSAGE_MAIN_COLLECT_INIT = "Message_Main_Collect_Init";
    public const string MESSAGE_MAIN_COLLECT_ANIMATION_START = "Message_Main_Collect_Animation_Start";
    /// <summary>
    /// The text begins with "Data_", the form used by the archive keys, yet this constant is listed
    /// with the bus keys. Do not take it for the name of stored data when searching by text.
    /// </summary>
    public const string MESSAGE_COLLECT_CLOSE = "Data_Collect_Close";
    /// <summary>
    /// This text and the next begin with "Messag_", without the final e, while the other two
    /// pass-check texts begin with "Message_". A filter on "Message_PassCheck" would find only two
    /// of the four.
    /// </summary>
    public const string MESSAGE_PASSCHECK_UPDATE = "Messag_PassCheck_UpDate";
    public const string MESSAGE_PASSCHECK_REFRESHDATA = "Messag_PassCheck_RefreshData";
    /// <summary>
    /// The identifier ends in mixed case, and C# names are case-sensitive, so MESSAGE_PASSCHECK_VIP
    /// does not compile.
    /// </summary>
    public const string MESSAGE_PASSCHECK_Vip = "Message_PassCheck_Vip";
    public const string MESSAGE_PASSCHECK_ITEM_COLLECT = "Message_PassCheck_Item_collect";
    public const string MESSAGE_GUIDE_NEXT = "Message_Guide_Next";
    /// <summary>
    /// There is no underscore between "Competition" and "Update" in the text, unlike in the
    /// identifier and in the two competition keys that follow.
    /// </summary>
    public const string MESSAGE_COMPETITION_UPDATE = "Message_CompetitionUpdate";
    public const string MESSAGE_COMPETITION_MAIN_SHOW = "Message_Competition_Main_Show";
    public const string MESSAGE_COMPETITION_RANK_ANIMATOR = "Message_Competition_Rank_Animator";
    /// <summary>
    /// The two keys below extend this text with "_Collect" and "_Doubling_Collect", so it too needs
    /// a full comparison.
    /// </summary>
    public const string MESSAGE_INDIVIDUAL_COMPETITION = "Message_Individual_Competition";
    public const string MESSAGE_INDIVIDUAL_COMPETITION_Collect = "Message_Individual_Competition_Collect";
    public const string MESSAGE_INDIVIDUAL_COMPETITION_DOUBLING_Collect = "Message_Individual_Competition_Doubling_Collect";
    public const string MESSAGE_MAIN_ENTERANIMATION = "Message_Main_EnterAnimation";
    public const string MESSAGE_MAIN_EXITANIMATION = "Message_Main_ExitAnimation";
    public const string MESSAGE_MAIN_TOP_MOVE = "Message_Main_Top_Move";
    public const string MESSAGE_MAIN_TOP_RESTORE = "Message_Main_Top_Restore";
    /// <summary>A strip under the map's counters showed or hid: the side columns move under it or up.</summary>
    public const string MESSAGE_MAP_STRIP_CHANGED = "Message_Map_Strip_Changed";
    /// <summary>
    /// The text equals the identifier, in capitals, unlike the mixed-case racing texts after it.
    /// </summary>
    public const string MESSAGE_LEVEL_FAIL_BACK_TO_MAIN_UI_FORM = "MESSAGE_LEVEL_FAIL_BACK_TO_MAIN_UI_FORM";
    public const string MESSAGE_RACING_COMPETITION = "Message_Racing_Competition";
    public const string MESSAGE_RACING_COMPETITION_COLLECT = "Message_Racing_Competition_Collect";
    public const string MESSAGE_RACING_ENTRANCE_ANIMATION = "Message_Racing_Entrance_Animation";
    public const string MESSAGE_RACING_AL_CLAIM_REWARDS = "Message_Racing_AL_Claim_Rewards";
    public const string MESSAGE_NAVIGATION_SETPAGE = "Message_Navigation_SetPage";
    /// <summary>
    /// The identifier has ACTIVIY, the text has "Activity". Copying the identifier into a literal
    /// would give a key that does not match.
    /// </summary>
    public const string MESSAGE_REGIMENTAL_WARFARE_ACTIVIY_UPDATE = "Message_Regimental_Warfare_Activity_Update";
    /// <summary>
    /// Belongs by text to the "Message_Update_Team" group above, though it is declared among the
    /// regimental keys.
    /// </summary>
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
    public const string MESSAGE_SAVE_OBJECT_DATA = "Message_Save_Object_Data";

    /// <summary>
    /// Nothing fills this array automatically: a constant added above but not here still works as a
    /// key, yet is missed by code that walks the set. The entries are constants, so the array does
    /// not depend on the order in which static fields are initialised. The readonly modifier
    /// protects the reference only; a caller can still overwrite an element, and all users share
    /// the one array.
    /// </summary>
    public static readonly string[] All = {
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
        MESSAGE_MAP_STRIP_CHANGED,
        MESSAGE_LEVEL_FAIL_BACK_TO_MAIN_UI_FORM, MESSAGE_RACING_COMPETITION, MESSAGE_RACING_COMPETITION_COLLECT,
        MESSAGE_RACING_ENTRANCE_ANIMATION, MESSAGE_RACING_AL_CLAIM_REWARDS, MESSAGE_NAVIGATION_SETPAGE,
        MESSAGE_REGIMENTAL_WARFARE_ACTIVIY_UPDATE, MESSAGE_UPDATE_TEAM_ID,
        MESSAGE_REGIMENTAL_WARFARE_COMPETITION_COLLECT, MESSAGE_REGIMENTAL_WARFARE_ENTRANCE_ANIMATION,
        MESSAGE_HEAD_SELECTED, MESSAGE_HEAD_UPDATE, MESSAGE_NAME_UPDATE, MESSAGE_USER_ID_UPDATE,
        MESSAGE_HOT_AIR_BALLOON_COLLECT, MESSAGE_HOT_AIR_BALLOON_UPDATE, MESSAGE_MAGMA_UPDATE, MESSAGE_EMAIL_UPDATE,
        MESSAGE_SAVE_OBJECT_DATA
    };
}
