/*
 * Names the analytics user properties as constants, so that code setting a property always spells
 * its key alike; the value's type, unit and format are not recorded here.
 */
namespace Match3.App.Core;

/// <summary>The analytics user-property keys.</summary>
public static class UserProperties
{
    public const string ORVIX_ROLE_ID = "role_id";
    public const string ORVIX_NETWORK = "network";
    /// <summary>
    /// The text carries a "u_" prefix that the identifier does not show and the other keys lack.
    /// </summary>
    public const string ORVIX_SERVER_CLUB_ID = "u_server_club_id";
    public const string ORVIX_CAMPAIGN = "campaign";
    /// <summary>
    /// This text begins the next key's text, so the category and its "_lv" key must be matched
    /// whole.
    /// </summary>
    public const string ORVIX_USER_CATEGORY = "user_category";
    public const string ORVIX_USER_CATEGORY_LV = "user_category_lv";
    public const string ORVIX_REGISTER_TIME = "register_time";
    public const string ORVIX_FIRST_LOGIN_TIME = "first_login_time";
    public const string ORVIX_LAST_LOGIN_TIME = "last_login_time";
    public const string ORVIX_FIRST_PAY_TIME = "first_pay_time";
    public const string ORVIX_LAST_PAY_TIME = "last_pay_time";
    /// <summary>
    /// Separate from "total_true_revenue" below; neither key is computed from the other here.
    /// </summary>
    public const string ORVIX_TOTAL_REVENUE = "total_revenue";
    public const string ORVIX_TOTAL_TRUE_REVENUE = "total_true_revenue";
    public const string ORVIX_TOTAL_LOGIN = "total_login";
    public const string ORVIX_CURRENT_COIN = "current_coin";
    public const string ORVIX_CURRENT_ENERGY = "current_energy";
    public const string ORVIX_CURRENT_DUNGEON = "current_dungeon";
    public const string ORVIX_CURRENT_PROP_HAMMER = "current_prop_hammer";
    public const string ORVIX_CURRENT_PROP_RANDOM = "current_prop_random";
    public const string ORVIX_CURRENT_PROP_CROSS = "current_prop_cross";
    public const string ORVIX_CURRENT_PROP_VERTICAL = "current_prop_vertical";
    public const string ORVIX_CURRENT_PROP_BOMB = "current_prop_bomb";
    public const string ORVIX_CURRENT_PROP_LINE = "current_prop_line";
    public const string ORVIX_CURRENT_PROP_SAME = "current_prop_same";
}
