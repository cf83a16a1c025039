/*
 * Holds only compile-time constants, grouped by name prefix, with no state or methods. Each group
 * counts on its own, so a number means something only within its group: 1 is platform_ios,
 * channel_google and email_category_normal alike. A const is compiled into the code that uses it,
 * so after a value changes, other assemblies keep the old one until they are rebuilt.
 */
namespace Match3.Backend;

/// <summary>Codes and texts that requests and replies carry.</summary>
public static class Constants
{
    /// <summary>
    /// Both are positive, while the two local codes below are negative, so a locally made result
    /// can't be mistaken for either of these.
    /// </summary>
    public const int code_100 = 100, code_200 = 200;

    /// <summary>Archive upload only: the exchange gave no reply line (no connection, time-out, error status, empty body).</summary>
    public const int code_local_no_reply = -100;
    /// <summary>Archive upload only: a reply line that is not a code, or a 200 without its upload code.</summary>
    public const int code_local_bad_reply = -101;

    public const int platform_ios = 1, platform_android = 2, platform_weChatMiniGame = 3;

    /// <summary>
    /// The order differs from the platform numbers: Apple is 2 here but iOS is 1 there, so one
    /// can't be passed for the other.
    /// </summary>
    public const int channel_google = 1, channel_apple = 2, channel_official = 3, channel_huawei = 4, channel_oppo = 5,
        channel_vivo = 6, channel_xiaomi = 7, channel_bilibili = 8, channel_wechat_miniGame = 9;

    /// <summary>
    /// Compare these whole and with case: "weChat" is also the start of "weChatMiniGame", so a
    /// prefix test would match both.
    /// </summary>
    public const string Uid_Category_Device = "deviceId", Uid_Category_Facebook = "facebook", Uid_Category_Apple = "apple",
        Uid_Category_Google = "google", Uid_Category_WeChat = "weChat", Uid_Category_QQ = "qq",
        Uid_Category_WeChat_MiniGame = "weChatMiniGame";

    public const string user_info_Project = "projectId", user_info_UserId = "userId", user_info_Country = "country",
        user_info_Platform = "platform", user_info_Channel = "channel", user_info_Version = "version",
        user_info_UidData = "uidData", user_info_UserCategory = "userCategory", user_info_Origin = "origin",
        user_info_Campaign = "campaign", user_info_RegisterTime = "registerTime", user_info_LastLoginTime = "lastLoginTime",
        user_info_SumLoginDays = "sumLoginDays", user_info_LastPayTime = "lastPayTime", user_info_SumPay = "sumPay",
        user_info_PayCount = "payCount", user_info_MaxPay = "maxPay", user_info_LastWatchAdTime = "lastWatchAdTime",
        user_info_SumWatchAd = "sumWatchAd", user_info_UserData = "userData";

    /// <summary>
    /// The digit in each name repeats its value, so the two must change together.
    /// </summary>
    public const int launch_key_1_server_time = 1, launch_key_2_top = 2, launch_key_3_email = 3, launch_key_4_strategy = 4,
        launch_key_5_user_data = 5, launch_key_6_team_info = 6, launch_key_7_config_info = 7, launch_key_8_senior_group = 8;

    public const int email_category_normal = 1, email_category_levelUp = 2, email_category_orderRecover = 3,
        email_category_feedbackAward = 4, email_category_gameNotify = 5, email_category_teamGiveLife = 6, email_category_system = 7;

    /// <summary>
    /// Zero is a real state here, so an int field left unset reads as uncompleted. The numbers are
    /// no scale of progress: read (2) is above completed (1), so test for equality, not with &lt;
    /// or &gt;.
    /// </summary>
    public const int email_status_uncompleted = 0, email_status_completed = 1, email_status_read = 2;

    public const int top_category_global = 1, top_category_local = 2, top_category_friend_fb = 3, top_category_team = 4,
        top_category_team_local = 5;

    public const int team_msg_category_join = 1, team_msg_category_leave = 2, team_msg_category_kick = 3,
        team_msg_category_help = 4, team_msg_category_chat = 5, team_msg_category_add_admin = 6,
        team_msg_category_remove_admin = 7, team_msg_category_welfare = 8, team_msg_category_new_leader = 9;

    public const int team_status_open = 1, team_status_close = 2;

    public const int config_category_common = 1, config_category_msg = 2, config_category_region = 3;

    public const int pay_type_weChat_mini_iOS = 1;

    /// <summary>
    /// Success (1) comes before waiting (2), so a larger number doesn't mean a later stage.
    /// </summary>
    public const int transaction_status_pay_success = 1, transaction_status_waiting_pay = 2, transaction_status_close = 3,
        transaction_status_notified = 4, transaction_status_expire = 5;

    public const int cycle_top_category_user = 1, cycle_top_category_team = 2;

    /// <summary>
    /// Runs from the longest period to the shortest, so a higher number means a more frequent
    /// cycle.
    /// </summary>
    public const int cycle_category_every_month = 1, cycle_category_every_week = 2, cycle_category_every_day = 3,
        cycle_category_every_hour = 4, cycle_category_every_minute = 5;

    public const int top_item_detail_category_global = 1, top_item_detail_category_region = 2;
}
