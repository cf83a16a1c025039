/*
 * Boots the game headless for the level tests, with a board that writes down what it is asked
 * instead of playing. The game fixture registers that board and scripted adverts before it creates
 * the game, steps frames until loading is done, then wipes the record, so a test sees only the
 * calls it caused itself. A test next shapes progress, lives and coins through the helpers, opens
 * forms, and raises the win or exit handler that the game handed to the board. Wallet, services
 * and forms are looked up through static access points rather than held by the fixture. Disposing
 * shuts the host down and removes the temporary folder.
 */
using Match3.App;
using Match3.Board;
using Match3.Engine;

namespace Match3.App.Tests;

/// <summary>The board's facade as a list of the calls made on it, with answers a test can set.</summary>
sealed class RecordingBoard : ILevelBoard
{
    /// <summary>
    /// Holds one entry per recorded call, in call order. Some entries carry arguments after a
    /// colon, such as "PressUIProp:Hammer", so a search by the bare method name does not find
    /// those.
    /// </summary>
    public readonly List<string> Calls = new();
    /// <summary>
    /// Any value other than OK makes StartLevel record the call but leave Running false, which in
    /// turn makes added moves refused and the screen rectangles null.
    /// </summary>
    public EliminateStartResult StartResult = EliminateStartResult.OK;
    public int MovesLeft = 7, Score = 5000, Stars = 2;
    /// <summary>
    /// Only accepted additions land here; a refused one shows up in Calls alone.
    /// </summary>
    public readonly List<int> MovesAdded = new();
    public EliminatePreLevelPropType[]? LastProps;
    /// <summary>
    /// Won and Exit keep the handler last set by the game, so a test can end a level by invoking
    /// them as the board would.
    /// </summary>
    public Action<int>? Won;
    public Action? Exit;
    public bool Running;

    void R(string name) => Calls.Add(name);
    /// <summary>
    /// Wipes the record only. Won, Exit, Running and the preset answers survive, so a test can
    /// clear in the middle of a level and still win or leave it.
    /// </summary>
    public void Clear() { Calls.Clear(); MovesAdded.Clear(); Usable.Clear(); LastProps = null; }
    /// <summary>
    /// Gives the first exact match, or -1 when the call was not made; an order check must rule out
    /// -1 first.
    /// </summary>
    public int IndexOf(string name) => Calls.IndexOf(name);

    public void Initialize(Action<float, bool>? p) => R(nameof(Initialize));
    public void SetLevelTextProvider(Func<string, string?>? p) => R(nameof(SetLevelTextProvider));
    public void SetTextProvider(Func<string, string>? p) => R(nameof(SetTextProvider));
    public void SetFonts(string? a, string? b) => R(nameof(SetFonts));
    public void SetOnLevelWon(Action<int>? h) { R(nameof(SetOnLevelWon)); Won = h; }
    public void SetOnLevelFailed(Action<GameObject[], int[]>? h) => R(nameof(SetOnLevelFailed));
    public void SetOnShuffle(Action<int>? h) => R(nameof(SetOnShuffle));
    public void SetOnSettingsOpened(Action? h) => R(nameof(SetOnSettingsOpened));
    public void SetOnExit(Action? h) { R(nameof(SetOnExit)); Exit = h; }
    public void SetOnUIPropPurchaseRequest(Action<EliminateUIPropType>? h) => R(nameof(SetOnUIPropPurchaseRequest));
    public void SetOnUIPropUsed(Action<EliminateUIPropType>? h) => R(nameof(SetOnUIPropUsed));
    public void SetOnMusicSoundChanged(Action<bool, bool>? h) => R(nameof(SetOnMusicSoundChanged));
    public void SetOnVibrationChanged(Action<bool>? h) => R(nameof(SetOnVibrationChanged));
    public void SetOnPropsCombined(Action<EliminateItemType, EliminateItemType>? h) => R(nameof(SetOnPropsCombined));
    public EliminateStartResult StartLevel(int level, int times, EliminateLevelDifficulty d)
    {
        R(nameof(StartLevel));
        if (StartResult == EliminateStartResult.OK) Running = true;
        return StartResult;
    }
    public void EndLevel() { R(nameof(EndLevel)); Running = false; }
    /// <summary>
    /// Refuses when no level runs or when zero moves are offered, which lets a test see how the
    /// game treats a revive that brings no moves. The call is recorded before the check, so
    /// refusals are visible too.
    /// </summary>
    public bool TryAddMovesAndResume(int moves, bool silent)
    {
        R(nameof(TryAddMovesAndResume));
        if (!Running || moves == 0) return false;
        MovesAdded.Add(moves);
        return true;
    }
    /// <summary>
    /// LastProps stays null until this is called, so null means "never told" while an empty array
    /// means "told there are none". Tests rely on the difference.
    /// </summary>
    public void SetPreLevelProps(EliminatePreLevelPropType[]? p, bool r, EliminateSendShowStyle s, EliminatePreLevelPropType[]? e) { R(nameof(SetPreLevelProps)); LastProps = p; }
    public readonly List<(bool hammer, bool horizon, bool vertical, bool shuffle)> Usable = new();
    public void SetUIPropUsable(bool a, bool b, bool c, bool d) { R(nameof(SetUIPropUsable)); Usable.Add((a, b, c, d)); }
    /// <summary>Where the board's prop buttons stand while a level runs: a row near the bottom.</summary>
    public Rect? GetUIPropScreenRect(EliminateUIPropType p) => Running ? new Rect(100 + 250 * (int)p, 1650, 180, 180) : null;
    /// <summary>The moves counter, the goals panel and the mascot along the top while a level runs.</summary>
    public Rect? GetUIElementScreenRect(EliminateHudElement e) =>
        !Running ? null : e == EliminateHudElement.Settings ? new Rect(900, 1700, 140, 140) : new Rect(40 + 340 * (int)e, 60, 220, 200);
    public void PressUIProp(EliminateUIPropType p) => R(nameof(PressUIProp) + ":" + p);
    public void PressUISettings() => R(nameof(PressUISettings));
    public void SetSoundAndMusic(bool s, bool m) => R(nameof(SetSoundAndMusic));
    public void SetVibration(bool on) => R(nameof(SetVibration));
    public void ChangeUIPropCount(EliminateUIPropType p, int c, int f) => R(nameof(ChangeUIPropCount) + ":" + p);
    public void SetPopTypes(EliminateItemType[]? t) => R(nameof(SetPopTypes));
    public void SetBackgroundName(string n) => R(nameof(SetBackgroundName) + ":" + n);
    public void SetBonusTimeOptions(bool b, bool t) => R(nameof(SetBonusTimeOptions));
    public void SetTutorialAllowed(bool allowed) => R(nameof(SetTutorialAllowed) + ":" + allowed);
    public bool SetDynamicDifficulty(EliminateStrategyType m, int t, EliminateDynamicStrategy? d) { R(nameof(SetDynamicDifficulty) + ":" + m + ":" + t); return true; }
    public void SetPropStrategyNumber(int n) => R(nameof(SetPropStrategyNumber));
    public void ClearPropStrategyNumbers() => R(nameof(ClearPropStrategyNumbers));
    public void SetPlayerTag(EliminatePlayerType t) => R(nameof(SetPlayerTag));
    public void AddOnMoveFinished(Action l) => R(nameof(AddOnMoveFinished));
    public void SetInteractable(bool on) => R(nameof(SetInteractable) + ":" + on);
    public bool LoadRemainingResources(Action<float, bool>? p) => false;
    /// <summary>
    /// Reports success with empty arrays: a form that wants to draw goals gets none, although the
    /// call did not fail.
    /// </summary>
    public bool LoadLevelTargets(int level, int times, out GameObject[] i, out int[] c, out EliminateItemType[] t)
    {
        i = Array.Empty<GameObject>(); c = Array.Empty<int>(); t = Array.Empty<EliminateItemType>();
        return true;
    }
    public bool GetCurrentTargets(out GameObject[] i, out int[] r) { i = Array.Empty<GameObject>(); r = Array.Empty<int>(); return true; }
    public void GetScoreInfo(out int[] t, out int s, out int st) { t = Array.Empty<int>(); s = Score; st = Stars; }
    public int GetMovesLeft() => MovesLeft;
    public int GetMovesMade() => 3;
    public int GetStrategyMovesLeft() => 0;
    public int GetTargetTotalCount() => 10;
    public int GetTargetRemainingCount() => 4;
    public bool CanCollectAllTargetsInOneMove() => false;
    public void GetLevelInfo(out int l, out int t, out int m, out EliminateLevelDifficulty d) { l = 1; t = 1; m = 0; d = EliminateLevelDifficulty.Normal; }
    public void GetDynamicDifficulty(out EliminateStrategyType m, out int t) { m = EliminateStrategyType.None; t = 0; }
}

/// <summary>The game booted headless on a fresh archive, with the recording board in the module's place.</summary>
sealed class LevelGame : IDisposable
{
    /// <summary>
    /// The fixed seed makes random choices drawn from the host repeat from run to run.
    /// </summary>
    public readonly GameHost Host = new(new SeededRandom(3));
    public readonly RecordingBoard Board = new();
    public readonly MemoryPreferences Prefs;
    public readonly StartGame Sg;
    public readonly List<string> Videos = new();
    /// <summary>
    /// Read when an advert is played, not at boot, so a test can switch between a rewarded and an
    /// unrewarded advert at any time. The page is added to Videos in both cases.
    /// </summary>
    public bool VideoRewards = true;
    public readonly List<string> ShopOpened = new();
    /// <summary>
    /// The Guid in the name gives each game a folder of its own, so games built side by side do not
    /// share files.
    /// </summary>
    readonly string _user = Path.Combine(Path.GetTempPath(), "m3flow-" + Guid.NewGuid().ToString("N"));

    /// <param name="realBoard">Plays on the board module itself instead of the recording board.</param>
    /// <param name="realAdverts">The game's own adverts (the desktop advert, played to its end) instead of recorded ones.</param>
    public LevelGame(MemoryPreferences? prefs = null, Action? beforeBoot = null, bool realBoard = false, bool realAdverts = false)
    {
        // Passing preferences in lets a game start on data the caller prepared; with null it
        // starts on an empty store.
        Prefs = prefs ?? new MemoryPreferences();
        GameHost.Current = Host;
        // Registered before the bootstrap call below, so a lookup during boot already finds the
        // recording board.
        if (!realBoard) ServiceRegistry.Instance.Provide<ILevelBoard>(Board);
        if (!realAdverts)
        {
            TestLevelNeeds.On().CanVideo = _ => true;
            TestLevelNeeds.On().Video = (page, rewarded, _) => { Videos.Add(page); if (VideoRewards) rewarded(); };
        }
        // The shop is recorded by the name of the form that asked for it, and this holds even with
        // the real board or real adverts.
        TestDoors.On().Shop = (source, _) => ShopOpened.Add(source);
        beforeBoot?.Invoke();
        // The clock is frozen at one UTC moment, so timers based on it do not move while frames
        // are stepped.
        Sg = GameBootstrap.Create(Host, Prefs, TestData.Root, new BootOptions
        {
            Ui = new UiBridge(),
            PersistentDataPath = _user,
            UtcNow = () => new DateTime(2026, 3, 2, 12, 0, 0, DateTimeKind.Utc),
        });
        // Boot goes on over several frames. It gets at most 900 steps, and the assertion stops the
        // test here if loading has not finished, rather than letting it fail later on a
        // half-started game.
        Assert.True(Host.StepUntil(() => Loading()?.Finished == true, 900));
        // Drops the calls made during boot; the handlers set in that time stay in place.
        Board.Clear();
    }

    /// <summary>
    /// Null while there is no canvas root or no loading form yet. The wait in the constructor
    /// compares with true, so null simply means "keep stepping".
    /// </summary>
    LoagingUIForm? Loading() => UIManager.Instance.GetCanvasRoot() is { } root
        ? ChildComponentUtil.GetChildComponent<LoagingUIForm>(root, UiFormNames.LEVEL_LOAGING_UI_FROMS) : null;

    public static T Svc<T>() where T : class => Match3.App.Core.Core.Require<T>();
    public AllLevelData Levels => Svc<AllLevelData>();
    public LevelSessionServices Launcher => Svc<LevelSessionServices>();
    public GameData Wallet => GameData.Instance;

    /// <summary>Levels 1 to newest reached (all won but the newest), so the game is past the opening levels when newest &gt; 5.</summary>
    public void ReachLevel(int newest)
    {
        var dic = new Dictionary<int, LevelData>();
        // With newest 8, levels 1 to 7 are passed with one star and level 8 is only unlocked. With
        // newest 1 nothing is passed, and the tutorial steps below are left unmarked.
        for (int i = 1; i <= newest; i++)
            dic[i] = i < newest ? new LevelData { Type = LevelRecordState.Pass, Star = 1, Score = 1000, WinNum = 1, RemainingSteps = 5 } : new LevelData { Type = LevelRecordState.Unlock };
        Levels.SetLevel(0, dic);
        // the levels played had their tutorial steps on the way
        if (GuideMrg.Current is { } guide && newest > 1) guide.MarkStepsDone(guide.InLevelSteps(EliminateGameForm.Window, newest - 1).Select(r => r.id));
    }

    /// <summary>Lives as given, the last refill just now (so the lives service adds none).</summary>
    public void SetLives(int n)
    {
        // Changes the stored record directly and saves it, so no spending or refill rule runs on
        // the way to the wanted number.
        var life = Wallet.GetLifeData(WalletItemType.LIFE)!;
        life.num = n;
        life.tiem = TimeMgr.Instance.Now;
        PlayerDataStore.Save(GameData.KeyLife, life);
    }

    /// <summary>
    /// The wallet takes a difference, not a total: with 1000 on the counter, SetCoins(100) asks for
    /// -900. The base is the counter's value, which can trail the saved gold after a win.
    /// </summary>
    public void SetCoins(int n) => Wallet.ChangeItem(WalletItemType.CION, n - Wallet.GetItemCount(WalletItemType.CION), "test", true);

    /// <summary>Opens the pre-level form of a level as the map's button does.</summary>
    public LevelFrontUIForm Front(int level)
    {
        // Show brings the form up and Open fills it for the level. Open can close the form again,
        // so a returned form is not proof that it is on screen.
        var f = LevelFrontUIForm.Show()!;
        f.Open(level, null);
        return f;
    }

    /// <summary>
    /// Returns a live list that fills as messages arrive. Call it before the action under test,
    /// since earlier messages are not in it; payloads of another type are skipped.
    /// </summary>
    public List<T> Messages<T>(string name)
    {
        var got = new List<T>();
        MessageCenter.AddMsgListener(name, p => { if (p is T t) got.Add(t); });
        return got;
    }

    public bool Shown(string form) => UIManager.Instance.GetShownForm(form) != null;

    public void Dispose()
    {
        // The host goes down first, so that the game is no longer running when its folder is
        // deleted.
        Host.Shutdown();
        if (Directory.Exists(_user)) Directory.Delete(_user, true);
    }
}
