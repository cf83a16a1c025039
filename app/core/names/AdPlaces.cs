/*
 * Fixes the text of each advert placement as a compile-time constant and gathers the same texts in
 * one array, so that callers can name a single placement or walk the whole set.
 */
namespace Match3.App.Core;

/// <summary>The advert placements, as the advert strategy and analytics name them.</summary>
public static class AdPlaces
{
    public const string AD_PAGE_ADD_LIFE = "addlife";
    /// <summary>
    /// The text is "tryagain", so searching output or settings for "restart" does not find this
    /// placement.
    /// </summary>
    public const string AD_PAGE_LEVEL_RESTART = "tryagain";
    public const string AD_PAGE_REVIVE = "revive";
    public const string AD_PAGE_SUCCESS = "success";
    public const string AD_PAGE_PAUSE = "pause";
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
    /// This text also begins the _a and _b texts, so a prefix test on it matches three placements;
    /// compare whole strings.
    /// </summary>
    public const string AD_PAGE_BOUNTYTREASURE = "bountytreasure";
    public const string AD_PAGE_BOUNTYTREASURE_A = "bountytreasure_a";
    public const string AD_PAGE_BOUNTYTREASURE_B = "bountytreasure_b";

    /// <summary>
    /// Filled by hand in declaration order, so a new placement needs an entry here too.
    /// </summary>
    public static readonly string[] All = { AD_PAGE_ADD_LIFE, AD_PAGE_LEVEL_RESTART, AD_PAGE_REVIVE, AD_PAGE_SUCCESS, AD_PAGE_PAUSE, AD_PAGE_FAIL, AD_PAGE_SPIN, AD_PAGE_LOGINDOUBLE, AD_PAGE_FREEREWARDS, AD_PAGE_PLAY, AD_PAGE_MYSTERYREWARDS, AD_PAGE_LEVELREWARDS, AD_PAGE_STARREWARDS, AD_PAGE_WINREWARD, AD_PAGE_SPINDOUBLE, AD_PAGE_BOUNTYTREASURE, AD_PAGE_BOUNTYTREASURE_A, AD_PAGE_BOUNTYTREASURE_B };
}
