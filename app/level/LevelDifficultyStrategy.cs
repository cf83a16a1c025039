/*
 * Turns an accepted board start into a configured and reported level attempt. LoadLevel has the
 * board start first, then sets its dynamic difficulty from the strategy service and reports the
 * entry; ApplyPreLevelProps follows once the caller has seen OK. The reports take their values
 * from the current board, the wallet, LevelSessionStats and the stored streak counters, so these
 * must be up to date before a report is sent. A win moves the counters before the completion event
 * goes out.
 */
using System.Globalization;
using Match3.Board;
using Match3.Engine;

namespace Match3.App.Level;

/// <summary>Starts a level on the board and applies the difficulty strategy and the pre-level props.</summary>
public static class LevelDifficultyStrategy
{

    /// <summary>
    /// Returns the board's refusal unchanged, before any strategy, message or event, so the caller
    /// can refund the entry; by then only the use counts and the player tag have been touched.
    /// </summary>
    public static EliminateStartResult LoadLevel(ILevelBoard facade, int level, int times, EliminateLevelDifficulty difficulty)
    {
        LevelSessionStats.ClearUIPropUses();
        SetUserGroup(facade);
        var err = facade.StartLevel(level, times, difficulty);
        if (err != EliminateStartResult.OK) return err;
        // Set only after the board accepts, because the quit handler reads the goals and moves
        // left when this is true.
        LevelSessionStats.InLevel = true;
        var strategies = Svc<LevelStrategyServices>();
        var s = strategies?.LevelStrategy() ?? new LevelStrategyEnd();
        // Only the newest level gets the strategy's tuning; a replay of an older level is set to
        // None and reported with tier 0.
        if (level == LevelRows.NewestLevel())
        {
            string word = s.dynamicStrategy switch { EliminateStrategyType.Easy => "fall", EliminateStrategyType.Hard => "rise", _ => "" };
            // Tested before the -1 case, so a strategy whose num is 0 stays off even when its
            // difficulty is -1.
            if (s.num < 1)
            {
                facade.SetDynamicDifficulty(EliminateStrategyType.None, 0, null);
                TrackStrategy("", 0);
                facade.ClearPropStrategyNumbers();
            }
            else if (s.difficulty == -1)
            {
                // A difficulty of -1 is a marker, not a tier: dynamic difficulty goes to None and
                // the prop strategy number to 1 instead, while the event still carries -1.
                facade.SetDynamicDifficulty(EliminateStrategyType.None, 0, null);
                facade.SetPropStrategyNumber(1);
                Log.Info("开启超级降难");
                TrackStrategy(word, -1);
            }
            else
            {
                facade.SetDynamicDifficulty(s.dynamicStrategy, s.difficulty, null);
                facade.ClearPropStrategyNumbers();
                TrackStrategy(word, s.difficulty);
            }
            // Sent after the board has its settings, so using up the strategy here cannot alter
            // the ones just applied. It goes out for the newest level even when no strategy was in
            // force.
            MessageCenter.SendMessage(MessageKeys.MESSAGE_UPDATE_LEVEL_STRATEGY_CONSUME, LevelStrategyEndEvent.enter);
        }
        else
        {
            facade.SetDynamicDifficulty(EliminateStrategyType.None, 0, null);
            TrackStrategy("", 0);
            facade.ClearPropStrategyNumbers();
        }
        facade.AddOnMoveFinished(() =>
        {
            // The level is read when a move ends, not when the handler is added; level 5 still
            // reports its moves, level 6 does not.
            if (LevelSessionStats.Level <= 5) LevelLinks.Track("use_steps", new[] { N(LevelSessionStats.Level), N(facade.GetMovesMade()) });
        });
        if (level == 1) LevelLinks.Track("loadingtime_more_act", new[] { GameHost.Current.Clock.UnscaledTime.ToString(CultureInfo.InvariantCulture) });
        LevelLinks.Track("EnterLevel", new[] { N(level) });
        // The second strategy call may arm a strategy the enter event just used up; its step change then reaches the start.
        var again = strategies?.LevelStrategy() ?? new LevelStrategyEnd();
        LevelReport.Enter(difficulty, again.difficulty == -1);
        return EliminateStartResult.OK;
    }

    public static void ApplyPreLevelProps(ILevelBoard facade, EliminatePreLevelPropType[]? props, bool randomGift,
        EliminateSendShowStyle showStyle, EliminatePreLevelPropType[]? activityProps)
    {
        // Activity props reach the board but not the session record, so the used flags in the
        // reports cover only the first list.
        facade.SetPreLevelProps(props, randomGift, showStyle, activityProps);
        LevelSessionStats.RandomGiftFlag = randomGift;
        LevelSessionStats.SetPreLevelPropsUsed(props);
    }

    public static void SetUserGroup(ILevelBoard facade)
    {
        var tag = Svc<UserTagServices>()?.GetAbcdTag() ?? AbcdTag.None;
        // The cast goes by number, so AbcdTag and EliminatePlayerType must keep matching values; a
        // missing tag service counts as None.
        facade.SetPlayerTag((EliminatePlayerType)(int)tag);
    }

    public static void TrackStrategy(string mode, int difficulty) =>
        LevelLinks.Track("dungeon_strategy", new[] { N(LevelSessionStats.Level), mode, N(difficulty) });

}

/// <summary>The analytics streak and pass counters a level's end moves.</summary>
public static class LevelTrackCounters
{
    /// <summary>
    /// This string and those below are storage keys: changing one leaves the saved count behind,
    /// and reading starts from 0 again.
    /// </summary>
    public const string DATA_PASS_LEVEL_TIMES = "DATA_PASS_LEVEL_TIMES";
    public const string DATA_PASS_LEVEL_TIMES_DAILY = "DATA_PASS_LEVEL_TIMES_DAILY";
    public const string DATA_RESURREC_TIMES = "DATA_RESURREC_TIMES";

    public const string KeyWins = "DATA_CONTINUE_WIN_TIMES";
    public const string KeyFails = "DATA_CONTINUE_FAIL_TIMES";

    public static int Wins => PlayerDataStore.Get(KeyWins, 0);
    public static int Fails => PlayerDataStore.Get(KeyFails, 0);

    /// <summary>
    /// Ends the losing streak and extends the winning one. The win handlers call it before
    /// LevelReport.Completed, so with 3 wins stored the completion event shows 4 wins and 0 fails.
    /// </summary>
    public static void OnWin()
    {
        PlayerDataStore.Save(KeyFails, 0);
        PlayerDataStore.Save(KeyWins, Wins + 1);
        PlayerDataStore.Save(DATA_PASS_LEVEL_TIMES_DAILY, PlayerDataStore.Get(DATA_PASS_LEVEL_TIMES_DAILY, 0) + 1);
        PlayerDataStore.Save(DATA_PASS_LEVEL_TIMES, PlayerDataStore.Get(DATA_PASS_LEVEL_TIMES, 0) + 1);
    }

    /// <summary>
    /// Reads 0 until first saved; setting replaces the stored total, so a caller adding one must
    /// read it first.
    /// </summary>
    public static int ReviveTimes
    {
        get => PlayerDataStore.Get(DATA_RESURREC_TIMES, 0);
        set => PlayerDataStore.Save(DATA_RESURREC_TIMES, value);
    }
}

/// <summary>The shared field lists of the level's enter, completion, quit and revive events.</summary>
public static class LevelReport
{
    static ILevelBoard B => LevelBoard.Current;
    static GameData W => GameData.Instance;
    static string F(bool v) => LevelLinks.Flag(v);

    /// <summary>
    /// Joins a letter for the board's mode to the tier: Hard at tier 2 gives "s2", Easy at tier 1
    /// gives "j1", and None at tier 0 just "0".
    /// </summary>
    public static string Dynamic()
    {
        B.GetDynamicDifficulty(out var mode, out int tier);
        return (mode == EliminateStrategyType.Hard ? "s" : mode == EliminateStrategyType.Easy ? "j" : "") + N(tier);
    }

    /// <summary>
    /// Joins the difficulty's enum name and the session source, as in "Hard_1" for a map level, so
    /// renaming an enum member changes the reported text.
    /// </summary>
    static string Source(EliminateLevelDifficulty d) => d + "_" + N(LevelSessionStats.Source);

    /// <summary>
    /// The enter and completion events append these seven counts as they stand, so an item added in
    /// between shifts the fields after it.
    /// </summary>
    static string[] Wallet() => new[]
    {
        N(W.GetItemCount(WalletItemType.BOMB)), N(W.GetItemCount(WalletItemType.PLANES)), N(W.GetItemCount(WalletItemType.CUBE)),
        N(W.GetItemCount(WalletItemType.HAMMER)), N(W.GetItemCount(WalletItemType.HORIZ)), N(W.GetItemCount(WalletItemType.VERT)),
        N(W.GetItemCount(WalletItemType.DICE)),
    };

    /// <summary>The payer label of a player who has paid at least once.</summary>
    public static string Payer() => LevelLinks.PayTimes() > 0 && Svc<InternalPurchaseLayeringServices>() is { } layering ? layering.GetUserRfm() : "";

    public static string ActiveLevel() =>
        (Svc<ActiveUserServices>()?.GetData().activeUsersEnum ?? ActiveUserLevel.user_activeLevel_1).ToString();

    static string Used(EliminatePreLevelPropType t) => F(LevelSessionStats.IsPreLevelPropUsed(t));
    static string Uses(EliminateUIPropType t) => N(LevelSessionStats.GetUIPropUseCount(t));

    /// <summary>
    /// Values are told apart by position, and the empty strings hold places: 15 fields, 7 wallet
    /// counts and 5 closing fields make 27.
    /// </summary>
    public static void Enter(EliminateLevelDifficulty difficulty, bool superLower)
    {
        B.GetLevelInfo(out _, out int times, out int added, out _);
        var f = new List<string> { N(LevelSessionStats.Level), Source(difficulty), "", "", Dynamic(), "", "", "",
            Used(EliminatePreLevelPropType.Bomb), Used(EliminatePreLevelPropType.Missle), Used(EliminatePreLevelPropType.Exchange),
            N(times), N(added), F(LevelSessionStats.RandomGiftFlag), N(W.GetItemCount(WalletItemType.CION)) };
        f.AddRange(Wallet());
        f.AddRange(new[] { Payer(), ActiveLevel(), superLower ? "super_lower_0" : "", N(LevelTrackCounters.Wins), N(LevelTrackCounters.Fails) });
        LevelLinks.Track("enter_dungeon", f.ToArray());
    }

    /// <summary>
    /// Sends 40 fields: 29, then 7 wallet counts, then 4. The caller passes coinsBefore, read
    /// before the prize is paid, because the wallet already holds the prize when this runs.
    /// </summary>
    public static void Completed(int coins, int coinsBefore, int stars)
    {
        B.GetLevelInfo(out _, out int times, out int added, out var d);
        var f = new List<string> { N(LevelSessionStats.Level), Source(d), "", "", Dynamic(), "", "", "", "",
            N(B.GetMovesMade()), N(B.GetStrategyMovesLeft()), "", N(coins),
            Used(EliminatePreLevelPropType.Bomb), Used(EliminatePreLevelPropType.Missle), Used(EliminatePreLevelPropType.Exchange),
            Uses(EliminateUIPropType.Hammer), Uses(EliminateUIPropType.Horizon), Uses(EliminateUIPropType.Vertical), Uses(EliminateUIPropType.Shuffle),
            N(coinsBefore), "", "", "", N(LevelSessionStats.Attempt), N(times), N(added), N(stars), F(LevelSessionStats.RandomGiftFlag) };
        f.AddRange(Wallet());
        f.AddRange(new[] { Payer(), ActiveLevel(), N(LevelTrackCounters.Wins), N(LevelTrackCounters.Fails) });
        LevelLinks.Track("dungeon_completed", f.ToArray());
    }

    /// <summary>
    /// Sends 27 fields, without the wallet's booster counts. Progress is the total less what
    /// remains: 30 targets with 12 left report 18.
    /// </summary>
    public static void Quit()
    {
        B.GetLevelInfo(out _, out int times, out int added, out var d);
        int total = B.GetTargetTotalCount();
        var f = new List<string> { N(LevelSessionStats.Level), Source(d), "", "", Dynamic(), "", "", "", "",
            Used(EliminatePreLevelPropType.Bomb), Used(EliminatePreLevelPropType.Missle), Used(EliminatePreLevelPropType.Exchange),
            Uses(EliminateUIPropType.Hammer), Uses(EliminateUIPropType.Horizon), Uses(EliminateUIPropType.Vertical), Uses(EliminateUIPropType.Shuffle),
            N(total - B.GetTargetRemainingCount()), N(times), N(LevelSessionStats.Attempt), N(added), N(total),
            N(W.GetItemCount(WalletItemType.CION)), Payer(), F(B.CanCollectAllTargetsInOneMove()), ActiveLevel(),
            N(LevelTrackCounters.Wins), N(LevelTrackCounters.Fails) };
        LevelLinks.Track("dungeon_quit", f.ToArray());
    }
}
