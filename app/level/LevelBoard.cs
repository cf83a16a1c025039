/*
 * Stands between the level flow and the match-3 board, so that the flow depends on an interface
 * and not on the module. Callers go through LevelBoard.Current, which hands out the board held in
 * Ports.Board; ModuleLevelBoard passes each call on to the module's single facade and keeps no
 * state of its own. Its calls for presses, screen positions, folding the settings and
 * interactability first check that the facade is initialized, and otherwise do nothing or answer
 * null or false. Interface members with a default body may be left out by another implementation.
 */
using Match3.Board;
using Match3.Engine;

namespace Match3.App.Level;

/// <summary>The board module's facade as the level flow uses it; tests put a recording board in its place.</summary>
public interface ILevelBoard
{
    /// <summary>
    /// Comes before the calls that ModuleLevelBoard guards with IsInitialized; the other calls are
    /// forwarded without a check, so their order is up to the caller.
    /// </summary>
    void Initialize(Action<float, bool>? onLoadingProgress);
    /// <summary>
    /// This provider may answer null for a text, while the one of SetTextProvider has to return a
    /// string.
    /// </summary>
    void SetLevelTextProvider(Func<string, string?>? provider);
    void SetTextProvider(Func<string, string>? provider);
    /// <summary>The running level's display writes its words again (the language changed).</summary>
    void RefreshTexts() { }
    void SetFonts(string? digitFont, string? wordFont);
    /// <summary>
    /// The SetOn members accept null in place of a handler, and ModuleLevelBoard passes that null
    /// on as it is.
    /// </summary>
    void SetOnLevelWon(Action<int>? handler);
    void SetOnLevelFailed(Action<GameObject[], int[]>? handler);
    void SetOnShuffle(Action<int>? handler);
    void SetOnSettingsOpened(Action? handler);
    void SetOnExit(Action? handler);
    void SetOnUIPropPurchaseRequest(Action<EliminateUIPropType>? handler);
    void SetOnUIPropUsed(Action<EliminateUIPropType>? handler);
    void SetOnMusicSoundChanged(Action<bool, bool>? handler);
    void SetOnVibrationChanged(Action<bool>? handler);
    void SetOnPropsCombined(Action<EliminateItemType, EliminateItemType>? handler);

    /// <summary>
    /// The outcome comes back as the result, so the caller has to look at it before treating the
    /// level as running.
    /// </summary>
    EliminateStartResult StartLevel(int level, int times, EliminateLevelDifficulty difficulty);
    /// <summary>
    /// Ends the level on the board only; the session's own flag is the caller's task, as in
    /// LevelDemo, which clears LevelSessionStats.InLevel right after this call.
    /// </summary>
    void EndLevel();
    bool TryAddMovesAndResume(int moves, bool silent);
    /// <summary>
    /// The player's props and the event's props travel in separate arrays, and either may be null.
    /// </summary>
    void SetPreLevelProps(EliminatePreLevelPropType[]? props, bool randomGift, EliminateSendShowStyle showStyle, EliminatePreLevelPropType[]? eventProps);
    /// <summary>
    /// Four bools in a fixed order: hammer, horizon, vertical, shuffle. A swapped pair compiles and
    /// would switch the wrong button.
    /// </summary>
    void SetUIPropUsable(bool hammer, bool horizon, bool vertical, bool shuffle);
    void SetSoundAndMusic(bool soundOn, bool musicOn);
    void SetVibration(bool on);
    /// <summary>
    /// Count and free amount are both plain ints, so the compiler does not catch a swap.
    /// </summary>
    void ChangeUIPropCount(EliminateUIPropType prop, int count, int freeAmount);
    void SetPopTypes(EliminateItemType[]? types);
    void SetBackgroundName(string name);
    void SetBonusTimeOptions(bool bonusTime, bool showTapText);
    void SetTutorialAllowed(bool allowed);
    /// <summary>
    /// The table may be null. GetDynamicDifficulty reads back the mode and the tier, but not the
    /// table.
    /// </summary>
    bool SetDynamicDifficulty(EliminateStrategyType mode, int tier, EliminateDynamicStrategy? table);
    void SetPropStrategyNumber(int number);
    void ClearPropStrategyNumbers();
    void SetPlayerTag(EliminatePlayerType tag);
    /// <summary>
    /// Takes no null, unlike the SetOn handlers, and the interface has no matching call to remove a
    /// listener.
    /// </summary>
    void AddOnMoveFinished(Action listener);
    void SetInteractable(bool on);
    bool LoadRemainingResources(Action<float, bool>? progress);
    /// <summary>
    /// Takes the level and times as arguments, where GetCurrentTargets takes none and asks about
    /// the present state.
    /// </summary>
    bool LoadLevelTargets(int level, int times, out GameObject[] icons, out int[] counts, out EliminateItemType[] types);
    bool GetCurrentTargets(out GameObject[] icons, out int[] remaining);

    void GetScoreInfo(out int[] thresholds, out int score, out int stars);
    int GetMovesLeft();
    int GetMovesMade();
    int GetStrategyMovesLeft();
    int GetTargetTotalCount();
    int GetTargetRemainingCount();
    bool CanCollectAllTargetsInOneMove();
    void GetLevelInfo(out int level, out int times, out int movesAdded, out EliminateLevelDifficulty difficulty);
    void GetDynamicDifficulty(out EliminateStrategyType mode, out int tier);
    /// <summary>Where a prop button stands on the screen (pixels, y down); none without a level.</summary>
    Rect? GetUIPropScreenRect(EliminateUIPropType prop) => null;
    /// <summary>Where the moves counter, the goals panel or the mascot stands on the screen; none without a level.</summary>
    Rect? GetUIElementScreenRect(EliminateHudElement element) => null;
    /// <summary>A press on a prop button taken by the host's interface.</summary>
    void PressUIProp(EliminateUIPropType prop) { }
    /// <summary>A press on the settings gear taken by the host's interface.</summary>
    void PressUISettings();
    /// <summary>Folds the level's settings in when they are out; false when they were not.</summary>
    bool FoldSettings() => false;
    /// <summary>Readies a level's drawings ahead of its start; changes nothing the level does.</summary>
    void PrepareLevelArt(int level) { }
    /// <summary>Builds a level once out of sight, on another thread, so its real build runs warm code; changes nothing the game does.</summary>
    void WarmLevelBuild(int level) { }
}

/// <summary>The real module behind <see cref="ILevelBoard"/>.</summary>
public sealed class ModuleLevelBoard : ILevelBoard
{
    /// <summary>
    /// Looked up again on each use, so no facade is stored here that could go out of date.
    /// </summary>
    static EliminateModuleFacade F => EliminateModuleFacade.Instance;

    public void Initialize(Action<float, bool>? p) => F.Initialize(p);
    public void SetLevelTextProvider(Func<string, string?>? p) => F.SetLevelTextProvider(p);
    public void SetTextProvider(Func<string, string>? p) => F.SetTextProvider(p);
    public void RefreshTexts() => F.RefreshTexts();
    public void SetFonts(string? a, string? b) => F.SetFonts(a, b);
    public void SetOnLevelWon(Action<int>? h) => F.SetOnLevelWon(h);
    public void SetOnLevelFailed(Action<GameObject[], int[]>? h) => F.SetOnLevelFailed(h);
    public void SetOnShuffle(Action<int>? h) => F.SetOnShuffle(h);
    public void SetOnSettingsOpened(Action? h) => F.SetOnSettingsOpened(h);
    public void SetOnExit(Action? h) => F.SetOnExit(h);
    public void SetOnUIPropPurchaseRequest(Action<EliminateUIPropType>? h) => F.SetOnUIPropPurchaseRequest(h);
    public void SetOnUIPropUsed(Action<EliminateUIPropType>? h) => F.SetOnUIPropUsed(h);
    public void SetOnMusicSoundChanged(Action<bool, bool>? h) => F.SetOnMusicSoundChanged(h);
    public void SetOnVibrationChanged(Action<bool>? h) => F.SetOnVibrationChanged(h);
    public void SetOnPropsCombined(Action<EliminateItemType, EliminateItemType>? h) => F.SetOnPropsCombined(h);
    public EliminateStartResult StartLevel(int level, int times, EliminateLevelDifficulty d) => F.StartLevel(level, times, d);
    public void EndLevel() => F.EndLevel();
    public bool TryAddMovesAndResume(int moves, bool silent) => F.TryAddMovesAndResume(moves, silent);
    /// <summary>
    /// The short names stand for the interface's order: props, random gift, show style, event
    /// props.
    /// </summary>
    public void SetPreLevelProps(EliminatePreLevelPropType[]? p, bool r, EliminateSendShowStyle s, EliminatePreLevelPropType[]? e) => F.SetPreLevelProps(p, r, s, e);
    /// <summary>
    /// Passed by position: hammer, horizon, vertical, shuffle.
    /// </summary>
    public void SetUIPropUsable(bool a, bool b, bool c, bool d) => F.SetUIPropUsable(a, b, c, d);
    public void SetSoundAndMusic(bool s, bool m) => F.SetSoundAndMusic(s, m);
    public void SetVibration(bool on) => F.SetVibration(on);
    public void ChangeUIPropCount(EliminateUIPropType p, int c, int f) => F.ChangeUIPropCount(p, c, f);
    public void SetPopTypes(EliminateItemType[]? t) => F.SetPopTypes(t);
    public void SetBackgroundName(string n) => F.SetBackgroundName(n);
    public void SetBonusTimeOptions(bool b, bool t) => F.SetBonusTimeOptions(b, t);
    public void SetTutorialAllowed(bool allowed) => F.SetTutorialAllowed(allowed);
    public bool SetDynamicDifficulty(EliminateStrategyType m, int t, EliminateDynamicStrategy? d) => F.SetDynamicDifficulty(m, t, d);
    public void SetPropStrategyNumber(int n) => F.SetPropStrategyNumber(n);
    public void ClearPropStrategyNumbers() => F.ClearPropStrategyNumbers();
    public void SetPlayerTag(EliminatePlayerType t) => F.SetPlayerTag(t);
    public void AddOnMoveFinished(Action l) => F.AddOnMoveFinished(l);
    /// <summary>
    /// Before initialization the call is dropped, not remembered; a caller who needs the setting
    /// has to make it again afterwards.
    /// </summary>
    public void SetInteractable(bool on) { if (F.IsInitialized) F.SetInteractable(on); }
    public bool LoadRemainingResources(Action<float, bool>? p) => F.LoadRemainingResources(p);
    public bool LoadLevelTargets(int level, int times, out GameObject[] i, out int[] c, out EliminateItemType[] t) => F.LoadLevelTargets(level, times, out i, out c, out t);
    public bool GetCurrentTargets(out GameObject[] i, out int[] r) => F.GetCurrentTargets(out i, out r);
    public void GetScoreInfo(out int[] t, out int s, out int st) => F.GetScoreInfo(out t, out s, out st);
    public int GetMovesLeft() => F.GetMovesLeft();
    public int GetMovesMade() => F.GetMovesMade();
    public int GetStrategyMovesLeft() => F.GetStrategyMovesLeft();
    public int GetTargetTotalCount() => F.GetTargetTotalCount();
    public int GetTargetRemainingCount() => F.GetTargetRemainingCount();
    public bool CanCollectAllTargetsInOneMove() => F.CanCollectAllTargetsInOneMove();
    public void GetLevelInfo(out int l, out int t, out int m, out EliminateLevelDifficulty d) => F.GetLevelInfo(out l, out t, out m, out d);
    public void GetDynamicDifficulty(out EliminateStrategyType m, out int t) => F.GetDynamicDifficulty(out m, out t);
    /// <summary>
    /// Null can mean that the module is not initialized yet as well as that the facade has no
    /// rectangle to give, so callers must handle null at any time.
    /// </summary>
    public Rect? GetUIPropScreenRect(EliminateUIPropType p) => F.IsInitialized ? F.GetUIPropScreenRect(p) : null;
    public Rect? GetUIElementScreenRect(EliminateHudElement e) => F.IsInitialized ? F.GetUIElementScreenRect(e) : null;
    /// <summary>
    /// A press before initialization is lost rather than queued.
    /// </summary>
    public void PressUIProp(EliminateUIPropType p) { if (F.IsInitialized) F.PressUIProp(p); }
    public void PressUISettings() { if (F.IsInitialized) F.PressUISettings(); }
    /// <summary>
    /// The facade is asked only once initialized. The false given before that reads like settings
    /// that were not out, so BackButtonHandler simply goes on to its next step.
    /// </summary>
    public bool FoldSettings() => F.IsInitialized && F.FoldSettings();
    public void PrepareLevelArt(int level) => F.PrepareLevelArt(level);
    /// <summary>
    /// Called on the class and not through F, so this wrapper does not touch the shared instance
    /// for work meant to run on another thread.
    /// </summary>
    public void WarmLevelBuild(int level) => EliminateModuleFacade.WarmLevelBuild(level);
}

/// <summary>Which board the level flow talks to: the module in the game, the one a test puts in (<see cref="ILevelBoard"/>) in tests.</summary>
public static class LevelBoard
{
    /// <summary>
    /// Reads the port on each access, so a board put in later is used from the next call on; a
    /// caller that keeps the reference would go on talking to the old one.
    /// </summary>
    public static ILevelBoard Current => Ports.Board;
}
