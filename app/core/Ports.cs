namespace Match3.App.Core;

/// <summary>
/// The ports in one place: the interfaces through which one part of the game reaches another or the device,
/// each with the implementation used while nothing else is put in. Start-up puts in the main screen's
/// after-level chain; a test puts in its own of any port with <see cref="ServiceRegistry.Provide{T}"/>, on its
/// own host, so nothing is left to reset.
/// </summary>
public static class Ports
{
    static ServiceRegistry R => ServiceRegistry.Instance;

    /// <summary>The after-level chain the won and lost forms hand over to (the main screen's, put in at start-up).</summary>
    public static IAfterLevelChain AfterLevel => R.Port<IAfterLevelChain, LevelOnlyEnding>();

    /// <summary>The forms one part of the game opens in another.</summary>
    public static IFormDoors Doors => R.Port<IFormDoors, FormDoors>();

    /// <summary>How what a claim paid is shown.</summary>
    public static IRewardShows Rewards => R.Port<IRewardShows, RewardShows>();

    /// <summary>What the level forms offer and warn of for the running events.</summary>
    public static ILevelOffers Offers => R.Port<ILevelOffers, EventOffers>();

    /// <summary>The game's clock (a test puts in one it moves).</summary>
    public static IGameClock Clock => R.Port<IGameClock, TimeMgrClock>();

    public static IDevice Device => R.Port<IDevice, DesktopDevice>();

    /// <summary>What the level flow asks of the economy, analytics and platform services.</summary>
    public static ILevelNeeds Level => R.Port<ILevelNeeds, LevelNeeds>();

    /// <summary>The board the level flow talks to: the board module.</summary>
    public static ILevelBoard Board => R.Port<ILevelBoard, ModuleLevelBoard>();

    /// <summary>Where the language texts come from, and the restart in another language.</summary>
    public static ILanguageSheets LanguageSheets => R.Port<ILanguageSheets, LanguageSheets>();

    /// <summary>How many opening levels are played before the map.</summary>
    public static IOpeningLevels OpeningLevels => R.Port<IOpeningLevels, OpeningLevels>();

    /// <summary>What the start-up's backend login asks of the account side.</summary>
    public static IBackendLoginSteps Login => R.Port<IBackendLoginSteps, BackendLoginSteps>();

    /// <summary>The lives cap the wallet keeps to.</summary>
    public static ILivesCap LivesCap => R.Port<ILivesCap, LivesCap>();

    /// <summary>What the archive asks of the account side.</summary>
    public static IArchiveAccount ArchiveAccount => R.Port<IArchiveAccount, ArchiveAccount>();

    /// <summary>Where a level pack is copied, split and swapped in.</summary>
    public static IPackWorker PackWorker => R.Port<IPackWorker, ThreadPackWorker>();
}
