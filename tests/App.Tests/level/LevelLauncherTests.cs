/*
 * Plays level starts, wins, revives, give-ups and reopens through a LevelGame fixture and checks
 * what they leave on the recording board, in the wallet, in the level records and among the open
 * forms. Tests that call the launcher directly first go through EnterFromMap, while the failed
 * starts that must refund or keep something go through the pre-level form. A win is played by
 * setting Score, Stars and MovesLeft on the board and then invoking its Won callback. The session
 * values in LevelSessionStats are static, so a test sets the ones it depends on before it starts a
 * level.
 */
using Match3.App;
using Match3.Board;
using Match3.Engine;

namespace Match3.App.Tests;

public class LevelLauncherTests
{
    /// <summary>
    /// Fills the static session values first and sends the enter message last, so a listener sees
    /// the level that is being entered. Call it after ReachLevel, since the newest flag is compared
    /// with CurrentMaxLevel at this moment: once level 8 is won the maximum is 9, and entering 8
    /// again counts as a replay.
    /// </summary>
    static void EnterFromMap(LevelGame g, int level)
    {
        LevelSessionStats.Level = level;
        LevelSessionStats.Source = 1;
        LevelSessionStats.IsNewestLevel = level == g.Levels.CurrentMaxLevel;
        LevelSessionStats.Kind = LevelRows.KindOf(level);
        MessageCenter.SendMessage(MessageKeys.MESSAGE_UPDATE_ENTER_GAME, LevelSessionStats.IsNewestLevel);
    }

    [Fact]
    public void A_newest_level_start_hands_the_board_its_settings_in_order_and_counts_the_entry()
    {
        using var g = new LevelGame();
        g.ReachLevel(8);
        EnterFromMap(g, 8);
        // Collecting begins after the entry message, so the list holds what StartLevel itself
        // sends.
        var consumed = g.Messages<LevelStrategyEndEvent>(MessageKeys.MESSAGE_UPDATE_LEVEL_STRATEGY_CONSUME);

        var result = g.Launcher.StartLevel(8, EliminateLevelDifficulty.Normal, new() { EliminatePreLevelPropType.Bomb }, EliminateSendShowStyle.None, new());

        Assert.Equal(EliminateStartResult.OK, result);
        // The whole call list is compared, so a missing, extra or swapped call fails. Four
        // settings must reach the board before StartLevel; the boosters, sound and prop counts
        // follow once the board has accepted the level.
        var expected = new[]
        {
            "SetPopTypes", "SetBackgroundName:normal", "SetTutorialAllowed:True", "SetPlayerTag", "StartLevel", "SetDynamicDifficulty:None:0", "ClearPropStrategyNumbers",
            "AddOnMoveFinished", "TryAddMovesAndResume", "SetPreLevelProps", "SetUIPropUsable", "SetSoundAndMusic", "SetVibration",
            "ChangeUIPropCount:Hammer", "ChangeUIPropCount:Horizon", "ChangeUIPropCount:Vertical", "ChangeUIPropCount:Shuffle", "SetBonusTimeOptions",
        };
        Assert.Equal(expected, g.Board.Calls);
        Assert.True(LevelSessionStats.InLevel);
        Assert.Equal(1, g.Levels.GetLevelDic(8)!.EnterNum);
        Assert.Equal(new[] { LevelStrategyEndEvent.enter }, consumed);
        Assert.True(LevelSessionStats.IsPreLevelPropUsed(EliminatePreLevelPropType.Bomb));
        // The coin revive round counts from 1, not 0, in a freshly started level.
        Assert.Equal(1, LevelSessionStats.CoinReviveRound);
    }

    /// <summary>An event that only gives the level its backdrop.</summary>
    sealed class BackdropEvent : IGameEvent
    {
        /// <summary>
        /// Null means that the event has no backdrop of its own, and the board then falls back to
        /// "normal".
        /// </summary>
        public string? LevelBackdrop { get; init; }
    }

    [Theory]
    [InlineData(null, "normal")]
    [InlineData("Magma3", "Magma3")]
    public void The_board_shows_the_backdrop_a_running_event_gives_or_the_usual_one(string? given, string shown)
    {
        // The event is plugged in through beforeBoot so that it is already listed when the game
        // comes up.
        using var g = new LevelGame(beforeBoot: () => EventList.Plug(new BackdropEvent { LevelBackdrop = given }));
        g.ReachLevel(8);
        EnterFromMap(g, 8);
        g.Launcher.StartLevel(8, EliminateLevelDifficulty.Normal, new(), EliminateSendShowStyle.None, new());
        // Exactly one call is allowed, which rules out setting the usual backdrop first and
        // replacing it with the event's afterwards.
        Assert.Single(g.Board.Calls, c => c.StartsWith("SetBackgroundName:", StringComparison.Ordinal));
        Assert.Contains("SetBackgroundName:" + shown, g.Board.Calls);
    }

    [Fact]
    public void A_refused_start_touches_nothing_more_on_the_board()
    {
        using var g = new LevelGame();
        g.ReachLevel(8);
        g.Board.StartResult = EliminateStartResult.LEVEL_DATA_ERROR;
        // The flag is static and may still be true from another test; clearing it lets the last
        // assertion show that the refused start did not raise it.
        LevelSessionStats.InLevel = false;
        EnterFromMap(g, 8);

        var result = g.Launcher.StartLevel(8, EliminateLevelDifficulty.Normal, new(), EliminateSendShowStyle.None, new());

        Assert.Equal(EliminateStartResult.LEVEL_DATA_ERROR, result);
        // Compared with an accepted start, everything that depends on a running level is absent,
        // such as difficulty, boosters, sound and prop counts. TryAddMovesAndResume and
        // SetBonusTimeOptions still run after the refusal.
        Assert.Equal(new[] { "SetPopTypes", "SetBackgroundName:normal", "SetTutorialAllowed:True", "SetPlayerTag", "StartLevel", "TryAddMovesAndResume", "SetBonusTimeOptions" }, g.Board.Calls);
        Assert.False(LevelSessionStats.InLevel);
    }

    [Fact]
    public void A_failed_start_from_the_pre_level_form_gives_back_the_life_and_boosters_and_returns_to_the_map_with_a_notice()
    {
        using var g = new LevelGame();
        g.ReachLevel(8);
        var notices = new List<string>();
        TestDoors.On().Toasts = notices.Add;
        // The boosters of the pre-level form must be unlocked before one can be picked with a
        // click.
        PlayerDataStore.Save(LevelFrontProp.UnlockKey, true);
        g.Wallet.ChangeItem(WalletItemType.BOMB, 2, "test", true);
        g.SetLives(5);
        g.Board.StartResult = EliminateStartResult.LEVEL_DATA_ERROR;
        var front = g.Front(8);
        front.PropList[0].OnClicked();

        front.OnPlayClicked();

        // The wallet must end where it began, with 5 lives and 2 bombs, and EntryLifeSpent must be
        // 0 so that the session no longer carries a spent life.
        Assert.Equal(5, g.Wallet.GetLifeData(WalletItemType.LIFE)!.num);
        Assert.Equal(2, g.Wallet.GetItemCount(WalletItemType.BOMB));
        Assert.Equal(0, LevelSessionStats.EntryLifeSpent);
        Assert.Single(notices);
        Assert.True(g.Shown(UiFormNames.MAIN_UI_FROMS));
        Assert.False(g.Shown(nameof(LevelFrontUIForm)));
    }

    [Fact]
    public void A_failed_start_keeps_the_three_stage_bonus_the_player_held()
    {
        using var g = new LevelGame();
        g.ReachLevel(20);
        g.SetLives(5);
        var bonus = LevelGame.Svc<ThirdOrderActivityServices>();
        bonus.Start();
        // Each round pairs BeginLevel with a win, and two such rounds bring the bonus to TwoStage
        // before the failing start.
        for (int i = 0; i < 2; i++) { bonus.BeginLevel(); bonus.OnLevelWon(true); }
        g.Board.StartResult = EliminateStartResult.LEVEL_DATA_ERROR;

        g.Front(20).OnPlayClicked();

        Assert.Equal(ThirdOrderStageEnum.TwoStage, bonus.GetStage());
        // The stage is read from the store as well, because a loss that was saved would otherwise
        // appear only after the next launch.
        Assert.Equal(ThirdOrderStageEnum.TwoStage, PlayerDataStore.Get<ThirdOrderActivityData?>(ThirdOrderActivityServices.Key, null)!.Stage);
        // a later win without a start of its own cannot raise it
        bonus.OnLevelWon(true);
        Assert.Equal(2, bonus.VictoryNum);
    }

    [Fact]
    public void A_first_win_records_unlocks_and_pays_and_a_replay_records_only_the_better_result()
    {
        // The preferences live outside the first game's scope, so a second LevelGame can be built
        // on the same stored data after the first is disposed.
        var prefs = new MemoryPreferences();
        using (var g = new LevelGame(prefs))
        {
            g.ReachLevel(8);
            g.SetCoins(100);
            var wins = g.Messages<EliminateData>(MessageKeys.MESSAGE_UPDATE_VICTORY);
            var consumed = g.Messages<LevelStrategyEndEvent>(MessageKeys.MESSAGE_UPDATE_LEVEL_STRATEGY_CONSUME);
            EnterFromMap(g, 8);
            g.Launcher.StartLevel(8, EliminateLevelDifficulty.Normal, new(), EliminateSendShowStyle.None, new());
            // Drops the enter event of the start, leaving the list to what the win sends.
            consumed.Clear();
            // The results must be on the board before Won is invoked, because the callback itself
            // carries only the coins.
            g.Board.Score = 5000; g.Board.Stars = 2; g.Board.MovesLeft = 6;

            g.Board.Won!(30);

            var w = Assert.Single(wins);
            Assert.True(w.ClearanceNewLevel);
            // There was no earlier result on level 8, so the gains equal the full result: 2 stars
            // and 5000 points.
            Assert.Equal((2, 2, 5000), (w.Star, w.AddStar, w.AddScore));
            var rec = g.Levels.GetLevelDic(8)!;
            Assert.Equal((LevelRecordState.Pass, 2, 5000, 1, 6), (rec.Type, rec.Star, rec.Score, rec.WinNum, rec.RemainingSteps));
            var next = g.Levels.GetLevelDic(9)!;
            // A level that is unlocked but not yet won stores -1 remaining steps, which keeps it
            // apart from a win with 0 moves left.
            Assert.Equal((LevelRecordState.Unlock, -1), (next.Type, next.RemainingSteps));
            Assert.Equal(9, g.Levels.CurrentMaxLevel);
            // 100 coins held plus the 30 passed to Won.
            Assert.Equal(130, PlayerDataStore.Get(GameData.KeyGold, 0));
            Assert.Equal(new[] { LevelStrategyEndEvent.passThrough }, consumed);
            Assert.True(g.Shown(nameof(LevelWinUIForm)));

            // The replay: level 8 is no longer the newest.
            wins.Clear(); consumed.Clear();
            EnterFromMap(g, 8);
            g.Launcher.StartLevel(8, EliminateLevelDifficulty.Normal, new(), EliminateSendShowStyle.None, new());
            consumed.Clear();
            // One value is better and one is worse than the record: stars rise from 2 to 3, a gain
            // of 1, while 4000 stays under 5000 and gains 0.
            g.Board.Score = 4000; g.Board.Stars = 3;
            g.Board.Won!(30);

            w = Assert.Single(wins);
            Assert.False(w.ClearanceNewLevel);
            Assert.Equal((3, 1, 0), (w.Star, w.AddStar, w.AddScore));
            rec = g.Levels.GetLevelDic(8)!;
            Assert.Equal((3, 5000, 2), (rec.Star, rec.Score, rec.WinNum));
            // A replay unlocks nothing: level 9 was opened by the first win and level 10 stays
            // without a record.
            Assert.Null(g.Levels.GetLevelDic(10));
            Assert.Empty(consumed);
            // Won was given 30 coins again, yet the balance stays at 130 because a replay pays
            // none.
            Assert.Equal(130, PlayerDataStore.Get(GameData.KeyGold, 0));
        }
        // The archive keeps the result for the next start of the game.
        using var again = new LevelGame(prefs);
        Assert.Equal(9, again.Levels.CurrentMaxLevel);
        Assert.Equal(3, again.Levels.GetLevelDic(8)!.Star);
    }

    [Fact]
    public void A_revive_keeps_the_level_running_for_the_back_button_and_a_give_up_ends_it()
    {
        using var g = new LevelGame();
        g.ReachLevel(8);
        EnterFromMap(g, 8);
        g.Launcher.StartLevel(8, EliminateLevelDifficulty.Normal, new(), EliminateSendShowStyle.None, new());
        Assert.True(LevelSessionStats.InLevel);

        // As when the level runs: every form closed over the board.
        UIManager.Instance.CloseAllForms(false);
        // The last argument is UtterFailed. While it is false the player has been revived, so the
        // level counts as running and the back button may still open the quit form.
        MessageCenter.SendMessage(MessageKeys.MESSAGE_FINISH_ELIMINATE_GAME, new EliminateGameFinishData(8, false, false, false));
        Assert.True(LevelSessionStats.InLevel);
        new BackButtonHandler().OnBackButton();
        Assert.True(g.Shown(nameof(LevelQuitUIForm)));

        MessageCenter.SendMessage(MessageKeys.MESSAGE_FINISH_ELIMINATE_GAME, new EliminateGameFinishData(8, false, false, true));
        Assert.False(LevelSessionStats.InLevel);
    }

    [Fact]
    public void The_finish_record_takes_its_arguments_in_the_boards_order()
    {
        // The arguments after the level are all bool, so a swapped pair would still compile. Here
        // the true in fourth place must come out as UtterFailed, and RefreshTooMany must stay
        // false.
        var f = new EliminateGameFinishData(7, false, false, true);
        Assert.Equal((7, false, true, false), (f.Level, f.IsWin, f.UtterFailed, f.RefreshTooMany));
    }

    [Fact]
    public void Reopening_gives_back_the_props_spent_in_the_level_and_spends_no_life()
    {
        using var g = new LevelGame();
        g.ReachLevel(8);
        g.SetLives(4);
        g.Wallet.ChangeItem(WalletItemType.HAMMER, 3, "test", true);
        EnterFromMap(g, 8);
        g.Launcher.StartLevel(8, EliminateLevelDifficulty.Normal, new(), EliminateSendShowStyle.None, new());
        // Each report takes one hammer from the wallet, so two of them leave 1 of 3.
        g.Launcher.OnPropUsed(EliminateUIPropType.Hammer);
        g.Launcher.OnPropUsed(EliminateUIPropType.Hammer);
        Assert.Equal(1, g.Wallet.GetItemCount(WalletItemType.HAMMER));

        g.Launcher.ReopenGame();

        Assert.Equal(3, g.Wallet.GetItemCount(WalletItemType.HAMMER));
        // Neither the direct start nor the reopening takes a life, so all 4 remain.
        Assert.Equal(4, g.Wallet.GetLifeData(WalletItemType.LIFE)!.num);
        Assert.Contains("EndLevel", g.Board.Calls);
        // The session's use count is reset together with the refund; if it stayed at 2, another
        // reopening would have the same hammers to give back.
        Assert.Equal(0, LevelSessionStats.GetUIPropUseCount(EliminateUIPropType.Hammer));
    }

    [Fact]
    public void After_a_restart_of_the_game_a_language_change_still_reaches_the_board_fonts_and_the_back_button_the_quit_form()
    {
        using var g = new LevelGame();
        g.ReachLevel(8);
        EnterFromMap(g, 8);
        g.Launcher.StartLevel(8, EliminateLevelDifficulty.Normal, new(), EliminateSendShowStyle.None, new());
        g.Sg.Restart();
        // Empties the recorded calls, so a SetFonts found below must come from the language
        // message sent after the restart.
        g.Board.Clear();
        MessageCenter.SendMessage(MessageKeys.MESSAGE_UPDATE_LAUGUAGE, null);
        Assert.Contains("SetFonts", g.Board.Calls);
        UIManager.Instance.CloseAllForms(false);
        // Set by hand after the restart, because the back button opens the quit form for a running
        // level.
        LevelSessionStats.InLevel = true;
        new BackButtonHandler().OnBackButton();
        Assert.True(g.Shown(nameof(LevelQuitUIForm)));
    }
}
