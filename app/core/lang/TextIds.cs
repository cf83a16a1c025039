/*
 * Compile-time numbers that key the rows of the language sheets, so forms can name a text instead
 * of writing its number. A caller passes one to LanguageMgr.GetText, Format or SetText, or binds
 * it to an element through Lauguage. The lookup tries the current language's rows and then the
 * English ones; when both lack the id, GetText gives an empty string and SetText leaves the
 * element untouched. Zero means "no text" in that lookup, so no constant here may be 0. The class
 * holds no state and the order of its groups has no effect; only the number ties a name to its
 * row.
 */
namespace Match3.App.Core;

/// <summary>
/// Ids of the language sheets' rows that the game's own forms ask for by name. Every id here has a
/// row in each of the eleven sheets (the data check reads the sources for them).
/// </summary>
public static class TextIds
{
    // words many forms share
    public const int Level = 111, Goal = 171, Moves = 172, Ok = 223, Confirm = 230, Cancel = 231, Free = 539, TapToContinue = 541,
        Loading = 1701, Watch = 2204;
    /// <summary>
    /// The groups follow where a text is used, not its number: 867 and 868 stand beside 20001 to
    /// 20010. Search the whole class before taking a number, because the compiler accepts two names
    /// with the same value. A row also carries a font size, and SetText puts a size other than 0 on
    /// the element, so sharing one of these words between forms shares its size too.
    /// </summary>
    public const int Play = 20001, Continue = 20002, Claim = 20003, Collect = 20004, Buy = 20005, Join = 20006, Close = 20007,
        Save = 20008, Edit = 20009, WatchAd = 20010, Leave = 867, Stay = 868;

    // the level's forms
    public const int Normal = 103, Hard = 104, SuperHard = 105, PlusMoves = 132, CompetitionLevel = 2811, DiscountOff = 1602,
        RevivePack = 2013, LoseOne = 2601, LoseTwo = 2602;
    /// <summary>
    /// When the current language is German and its sheet lacks 20059, the lookup loads the English
    /// sheet if it was not read before and takes row 20059 from there. The player then sees one
    /// English text among German ones, and no error is raised by the lookup itself.
    /// </summary>
    public const int CollectTheGoals = 20050, GoldCoinLevel = 20051, SelectBoosters = 20052, LeaveLevel = 20053, GiveUp = 20054,
        TryAgain = 20055, Replay = 20056, GetPass = 20057, WithSeasonPass = 20058, OutOfMoves = 20059, CloseToGiveUp = 20060,
        Cleared = 20061, GoldRush = 20062, LevelNotLoaded = 20063, Bonus = 20064, LevelComplete = 20065, LevelWon = 20066;
    /// <summary>Escape during the opening levels, which are played to the end: {0} is the first level that can be left.</summary>
    public const int LeaveLaterInOpeningLevels = 21150;

    // the map, its pages, tutorials and the shared dialogs
    public const int TabShop = 20100, TabRanks = 20101, TabMap = 20102, TabTeam = 20103, TabSettings = 20104, ShopPageInfo = 20105,
        OpenShop = 20106, GuideBoosters = 20107, GuideRow = 20108, GuideColumn = 20109, GuideDice = 20110, GuideTeams = 20111,
        GameCannotStart = 20112, GameDataDamaged = 20113, LoadingFailed = 20114, LoadAgain = 20115, Retry = 20116, Quit = 20117,
        LeaveGame = 20118, ProgressSaved = 20119, EnjoyingGame = 20120, LoveIt = 20121, NotNow = 20122, Privacy = 20123,
        AcceptTerms = 20124, Terms = 20125, Accept = 20126;

    // lives, the shop, the offers and the desktop's store and advert stand-ins
    public const int BeginnerPack = 2007, RemoveAds = 2009, FullLives = 401;
    /// <summary>
    /// The run goes from 20200 to 20224 without 20210. A number skipped here may still have a row
    /// in the sheets, so look there before giving it to a new text.
    /// </summary>
    public const int MoreLives = 20200, NextLifeIn = 20201, WatchVideoLife = 20202, TeamLives = 20203, LivesFull = 20204, Refill = 20205,
        PlayWithTeamLives = 20206, Lives = 20207, VipSeasonPass = 20208, VipRewards = 20209, CoinsPlus = 20211, TestStore = 20212,
        TestPurchase = 20213, DeclinePayment = 20214, Advert = 20215, ShortAdvert = 20216, AdvertForLife = 20217, AdvertForMoves = 20218,
        AdvertForTry = 20219, AdvertForBooster = 20220, AdvertForCoins = 20221, AdvertForSpin = 20222, AdvertForDouble = 20223,
        AdvertForReward = 20224;
    /// <summary>
    /// These numbers carry on the group above from a separate range, since 20300 onwards belongs to
    /// the settings page. As constants they are copied into the code that uses them: after a
    /// renumbering, the sheets must change with it and dependent assemblies must be rebuilt.
    /// </summary>
    public const int OwnedAlready = 21200, PurchaseDeclined = 21201, AdvertForBoosterReplay = 21202, AdReplayBoosters = 21203,
        AdPlayBoosters = 21204, AdvertForBoosterPlay = 21205, FellInLavaNow = 21206;

    // the settings page and the profile forms
    public const int Language = 9007, LogOut = 228, DeleteAccount = 271, Message = 3601;
    /// <summary>
    /// 20306, 20310, 20314 and 20325 are not declared, and the last two names jump to 21500 and
    /// 21501.
    /// </summary>
    public const int ChangeAvatar = 20300, Sound = 20301, Music = 20302, Vibration = 20303, ContactUs = 20304, Support = 20305,
        Like = 20307, Follow = 20308, LogIn = 20309, TestLogin = 20311, TestLogout = 20312, SaveProgress = 20313,
        RestorePurchases = 20315, TermsOfService = 20316, PrivacyPolicy = 20317, VersionOf = 20318, PlayerHint = 20319,
        PlayerIdOf = 20320, NoPlayerId = 20321, Nickname = 20322, NameRule = 20323, YourName = 20324, Profile = 20326,
        LinkAccount = 20327, FacebookLogIn = 20328, FacebookLogOut = 20329, AppleSignIn = 20330, AppleSignOut = 20331,
        NoAccountService = 20332, WriteToUsAt = 21500, PageIsAt = 21501;

    // the team and ranks pages, mail and the team's forms
    public const int TeamInfoOpen = 20400, TeamInfoByRequest = 20401, SwitchToTeam = 20402, You = 20403, LevelOf = 20405,
        Demote = 20406, Promote = 20407, Remove = 20408, Captain = 20409, Deputy = 20410, ViewTeam = 20411, SwitchTeamAsk = 20412,
        Switch = 20413, LevelFrom = 20414, OpenToAll = 20415, ByRequest = 20416, EditTeam = 20417, Description = 20418,
        Change = 20419, MailRestores = 20420, Apply = 20421, Mail = 20422, SentYouLife = 20423, TeamMate = 20424,
        NoLivesWaiting = 20425, Badge = 20426, MailClaimedAlready = 20427, TeamsOpenAt = 20428, View = 20429, MembersOf = 20430,
        Give = 20431, OpenTeams = 20432, NeedsConnection = 20433, Create = 20434, TeamName = 20435, Search = 20436,
        TeamNameRule = 20437, CreateFor = 20438, Details = 20439, SaySomething = 20440, Send = 20441, AskLives = 20442,
        Teams = 20445, World = 20446, Region = 20447, JoinedTeam = 20450, LeftTeam = 20451, RemovedPlayer = 20452,
        LowerPlayer = 20453, APlayer = 20454, YouAskedLives = 20455, GivenOf = 20456, AsksLives = 20457, SharedVipGift = 20459,
        ClaimedMark = 20460, NoOneListed = 20461, YouAreNumber = 20462, YouAreNumberTeam = 20463, PointsOf = 20464,
        ChangeProgress = 20470, NewestLevelBecomes = 20471, PassRunsUntil = 20472, TutorialStepsDone = 20473, RestartsAfter = 20474,
        ItemCoins = 20476, UnlimitedLives = 20477, UnlimitedOf = 20478;

    // the reward forms
    public const int BonusTimes = 2612;
    /// <summary>
    /// An element bound with Lauguage.SetLauguageID is refilled when the language changes. A string
    /// taken from GetText and written by hand over a bound element counts as the form's own text,
    /// and stays in the old language.
    /// </summary>
    public const int Collected = 20500, BattleReward = 20501, DoubleIt = 20502, Chest = 20503, GiftBox = 20504, RaceChest = 20505,
        Congratulations = 20506, NoThanks = 20507, BonusRibbon = 20508;

    // the solo events' forms
    public const int CollectTimes = 2611;
    /// <summary>
    /// Line breaks are stored in the sheets as a backslash and an n; GetText and SetText turn them
    /// into real ones, so callers need not. The run skips 20616 and 20617.
    /// </summary>
    public const int SeasonPass = 20600, SeasonBegun = 20601, LetsGo = 20602, SeasonOver = 20603, SeasonOverNothing = 20604,
        SeasonOverPaid = 20605, VipPass = 20606, VipPassInfo = 20607, NoMoreAdverts = 20608, NoAdvertsInfo = 20609,
        CollectEvent = 20610, DailyBonus = 20611, DayOf = 20612, Spin = 20613, ComeBackTomorrow = 20614, LuckyWheel = 20615,
        CollectStageInfo = 20618, EndlessTreasure = 20619, MysteryBox = 20620,
        MysteryBoxInfo = 20621, Open = 20622, GetVip = 20623, VipActive = 20624, Vip = 20625, CoinBank = 20626,
        HowItWorks = 20627, PassHowBadges = 20628, PassHowTiers = 20629, PassHowVip = 20630, PassHowBank = 20631, GotIt = 20632,
        VipLivesAllSeason = 20633, CoinsLine = 20634, SpecialOffer = 20635, ChristmasOffer = 20636, BoosterBonus = 20637,
        BoosterBonusHint = 20638, BoosterBonusInfo = 20639, StageOf = 20640, WinStreak = 20641, WinStreakInfo = 20642,
        StreakOver = 20643, WinStreakOf = 20644, StreakGone = 20645;

    // the competitions' forms
    public const int YouWon = 1902, Finished = 2752, TeamMissedBox = 3013;
    /// <summary>
    /// The run from 20800 to 20845 has no gaps, and the next group in this range starts at 20900,
    /// which leaves 20846 to 20899 undeclared here.
    /// </summary>
    public const int FindTeam = 20800, NotHelpingYet = 20801, BalloonRace = 20802, Joining = 20803, StageOfThree = 20804,
        FinishedMark = 20805, HowToPlay = 20806, BalloonRules = 20807, AtStage = 20808, BalloonReachedBox = 20809,
        CrownRace = 20810, CrownStreakInfo = 20811, CrownJoin = 20812, CrownStreakLost = 20813, CrownHowSteps = 20814,
        CrownHowLoss = 20815, CrownRaceInfo = 20816, RaceOver = 20817, GroupOnItsWay = 20818, YourPlace = 20819, LavaRun = 20820,
        LavaRunInfo = 20821, RunBegins = 20822, YouMadeIt = 20823, CrossedLava = 20824, FellInLava = 20825, LavaHow = 20826,
        TeamRace = 20827, TeamRaceInfo = 20828, Go = 20829, AllBoxesReached = 20830, TeamBattle = 20831, TeamBattleInfo = 20832,
        BattleOver = 20833, MyTeam = 20834, EarnTeamMedals = 20835, NoPrize = 20836, TrophyRace = 20837, TrophyRaceInfo = 20838,
        TrophyClimb = 20839, LookingForRivals = 20840, Receive = 20841, YourRankOf = 20842, NoRankReward = 20843,
        LoadingDots = 20844, YourReward = 20845;

    // team and ranks wording
    public const int TeamInfoOpenAnyLevel = 21305, TeamInfoByRequestAnyLevel = 21306, AnyLevel = 21307, PointsAndMembers = 21308,
        CrownStreakRace = 21309, SeeTeamLives = 21310;

    // why a pop-up may not be left yet (its frame's note)
    public const int ClaimToGoOn = 20900, ContinueToGoOn = 20901, PlayLevelToGoOn = 20902, ChooseNameToGoOn = 20903, ChooseAnswer = 20904,
        AcceptTermsToPlay = 20905, JustAMoment = 20906;

    // cloud save
    public const int CloudSaveFailing = 21000, CloudSaveTitle = 21001, CloudSaveAhead = 21002, LoadCloudSave = 21003, UseThisGame = 21004;
    /// <summary>
    /// Where a row has placeholders, Format fills them by position: with the arguments 2 and 5, {0}
    /// becomes 2 and {1} becomes 5. A translation may swap the placeholders, but callers must keep
    /// the argument order the same for all languages. Lauguage.SetCompose suits such texts, as it
    /// builds them again after a language change.
    /// </summary>
    public const int DaysHours = 21400, HoursMinutes = 21401, MinutesSeconds = 21402, HoursOnly = 21403, MinutesOnly = 21404, SecondsOnly = 21405;
}
