/*
 * Supplies form names as text constants, plus an array of the same names, for callers that pass a
 * form by string; since these are literals, renaming a form's class neither updates them nor
 * causes a compile error here.
 */
namespace Match3.App.Core;

/// <summary>Form names that are still passed as text (the form table names every form by its class).</summary>
public static class UiFormNames
{
    public const string MAIN_UI_FROMS = "MainUIForm";
    public const string LOGON_UI_FROMS = "LogonUIForm";
    public const string LEVEL_FRONT_UI_FROMS = "LevelFrontUIForm";
    public const string LEVEL_WIN_UI_FROMS = "LevelWinUIForm";
    public const string LEVEL_RESURRECL_UI_FROMS = "LevelResurreclUIForm";
    public const string LEVEL_RESTART_UI_FROMS = "LevelRestartUIForm";
    public const string LEVEL_QUIT_UI_FROMS = "LevelQuitUIForm";
    public const string LEVEL_ARROW_UI_FROMS = "LevelArrowUIForm";
    /// <summary>
    /// The LEVEL_ prefix is absent from the text, as it is for the two lives forms below.
    /// </summary>
    public const string LEVEL_SHOP_UI_FROMS = "ShopUIForm";
    public const string LEVEL_MORE_LIVES_UI_FROMS = "MoreLivesUIForm";
    public const string LEVEL_UNLIMITED_MORE_LIVES_UI_FROMS = "UnlimitedMoreLivesUIForm";
    public const string LEVEL_COIN_WIN_UI_FROMS = "LevelCoinWinUIForm";
    /// <summary>
    /// Easily confused with the next constant: this one is "LoagingUIForm", and the doubled LEVEL_
    /// gives "LevelLoagingUIForm".
    /// </summary>
    public const string LEVEL_LOAGING_UI_FROMS = "LoagingUIForm";
    public const string LEVEL_LEVEL_LOAGING_UI_FROMS = "LevelLoagingUIForm";
    public const string SETTING_LANGUAGE_UI_FROMS = "LanguageUIForm";
    public const string GM_UI_FROMS = "GMUIForm";
    public const string REWARD_ANIMATION_UI_FROMS = "RewardAnimationUIForm";
    public const string PRIVACY_POLICY_UI_FROMS = "PrivacyPolicyUIForm";
    public const string OCCLUDE_UI_FROMS = "OccludeUIForm";

    /// <summary>
    /// Maintained by hand in declaration order; a form name added above must be added here to be
    /// included when the set is walked.
    /// </summary>
    public static readonly string[] All = { MAIN_UI_FROMS, LOGON_UI_FROMS, LEVEL_FRONT_UI_FROMS, LEVEL_WIN_UI_FROMS, LEVEL_RESURRECL_UI_FROMS, LEVEL_RESTART_UI_FROMS, LEVEL_QUIT_UI_FROMS, LEVEL_ARROW_UI_FROMS, LEVEL_SHOP_UI_FROMS, LEVEL_MORE_LIVES_UI_FROMS, LEVEL_UNLIMITED_MORE_LIVES_UI_FROMS, LEVEL_COIN_WIN_UI_FROMS, LEVEL_LOAGING_UI_FROMS, LEVEL_LEVEL_LOAGING_UI_FROMS, SETTING_LANGUAGE_UI_FROMS, GM_UI_FROMS, REWARD_ANIMATION_UI_FROMS, PRIVACY_POLICY_UI_FROMS, OCCLUDE_UI_FROMS };
}
