/*
 * Offers a lost level again and starts it, or leads back to the main form. Show opens the form,
 * then Open or OpenCompetitionLevel must supply the level, because Display only blocks the board's
 * input and wires the buttons. Both replay buttons spend a life and meet in Replay, which takes
 * the boosters, closes the forms and restarts the level kept in _level. CloseSelf undoes what
 * opening changed: the dress applied for the level's kind and the blocked board input.
 */
using System.Globalization;
using System.Numerics;
using Match3.App.Sheets;
using Match3.Board;
using Match3.Engine;

namespace Match3.App.Level;

/// <summary>Try again after a lost level: goals, boosters, the life it costs, Replay and the advert Replay.</summary>
public sealed class LevelRestartUIForm : LevelGoalsForm
{
    // the life it costs stands at the button's right end, however wide the button is
    const float LifeInset = 22, LifeSize = 70;
    internal GameObject? _Life;
    internal UiText? _LifeNum;

    public int LevelToReplay => _level;

    public static LevelRestartUIForm? Show() => Forms.Open<LevelRestartUIForm>();

    internal static GameObject Build(GameHost host)
    {
        var (go, f, p) = BuildGoalsForm<LevelRestartUIForm>(host, TextIds.Replay, TextIds.AdReplayBoosters, WidgetSpot.RestartGoals);
        UiKit.Localized(UiKit.Text(host, p, "tryAgain", "", 48, new Vector2(0, 400), new Vector2(800, 70), UiPalette.TextOnLight), TextIds.TryAgain);
        var play = f._Play!;
        var heart = UiKit.Icon(host, play, "lifeIcon", "Life", Vector2.Zero, new Vector2(LifeSize, LifeSize));
        // Place anchors the heart to the middle of Play's right edge, replacing the zero position
        // given at creation; the number below uses the same anchor and inset, so it sits on the
        // heart.
        heart.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(-LifeInset, 4), new Vector2(LifeSize, LifeSize));
        f._LifeNum = UiKit.Text(host, play, "_LifeNum", "", 36, Vector2.Zero, new Vector2(LifeSize, 50), Color4.White);
        f._LifeNum.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(-LifeInset, 0), new Vector2(LifeSize, 50));
        f._Life = UiRoot.CreateElement(host, "_Life", p).GameObject;
        return go;
    }

    public override void Display()
    {
        base.Display();
        LevelBoard.Current.SetInteractable(false);
        UiKit.Sound("UI_PopUp");
        foreach (var p in PropList) p.Init();
        ShowAdPlay(LevelLinks.CanShowRewardedVideo("tryagain"));
        FitPlayLabel();
        SetClickHandler(_ADPlay, _ => OnAdReplayClicked());
        SetClickHandler(_Play, _ => OnReplayClicked());
        Frame?.LeaveIf(LevelRows.PastMandatory(), TextIds.PlayLevelToGoOn);
        SetClickHandler(_Close, _ => OnCloseClicked());
    }

    /// <summary>The label keeps to the room left of the life it costs, however wide Play is beside the advert Replay.</summary>
    void FitPlayLabel()
    {
        // Without both rectangles the label keeps its layout. Otherwise its right inset is 22 + 70
        // + 5 = 97: the heart's margin, its width and a small gap.
        if (_Play?.GetComponent<RectTransform>() is not { } play || UiKit.LabelOf(_Play)?.GetComponent<RectTransform>() is not { } label) return;
        // the label stretches over its button: its right edge stops short of the life
        label.Stretch(15, 10, LifeInset + LifeSize + 5, 2);
    }

    public void Open(int level, LevelKind kind)
    {
        _level = level;
        _difficulty = LevelRows.DifficultyOf(kind, _difficulty);
        _Life?.SetActive(false);
        ShowGoals(level);
        RefreshEventWidgets(level, LevelRows.KindOf(level), false);
        SetSkin(LevelRows.KindOf(level), level, 101);
    }

    /// <summary>
    /// The level played and the number shown differ here. If number is 120 and the sheet row gives
    /// level 37, goals and Replay use 37 while the event widgets get 120. Without a row, _level
    /// falls back to number and the dress to the kind passed in.
    /// </summary>
    public void OpenCompetitionLevel(int number, LevelKind kind)
    {
        LevelSessionStats.CompetitionLevel = LevelNeighbours.CompetitionLevelNumber();
        LevelSessionStats.CompetitionRow = LevelNeighbours.CompetitionLevelRow();
        var row = ExcelManager.Instance.GetRowById<CompetitionLevel.Sheet1>(LevelSessionStats.CompetitionRow);
        _level = row?.level ?? number;
        _difficulty = LevelRows.DifficultyOf(kind, _difficulty);
        _Life?.SetActive(false);
        // The goals of the level that Replay starts.
        ShowGoals(_level);
        RefreshEventWidgets(number, row == null ? kind : LevelRows.ToKind(row.Type), true);
        SetSkin(row == null ? kind : LevelRows.ToKind(row.Type), LevelSessionStats.CompetitionLevel, 2811);
    }

    /// <summary>
    /// Hides the base method, so only calls made through this class also write the life cost. The
    /// text changes only when the base reports success: "∞" while unlimited lives run, otherwise
    /// "-1".
    /// </summary>
    new void ShowGoals(int level)
    {
        if (base.ShowGoals(level) && _LifeNum != null) _LifeNum.Text = LevelLives.UnlimitedRunning() ? "∞" : "-1";
    }

    void SetSkin(LevelKind kind, int number, int titleId) => _restore = _dress?.Apply(kind, _Common, number, titleId);

    public override void CloseSelf(GameObject? clicked = null)
    {
        base.CloseSelf(clicked);
        _restore?.Invoke();
        LevelBoard.Current.SetInteractable(true);
    }

    /// <summary>
    /// The life is spent first; when that is refused, no booster is taken and the form stays open.
    /// </summary>
    public void OnReplayClicked()
    {
        Log.Info("点击进入关卡 " + _level);
        if (!LevelLives.SpendForEntry("LevelRestartUIForm")) return;
        Replay(_level, new List<EliminatePreLevelPropType>());
    }

    /// <summary>The advert Replay: the life is taken after the reward, so a video not watched costs nothing.</summary>
    public void OnAdReplayClicked()
    {
        Log.Info("点击进入关卡 " + _level);
        if (!LevelLives.HasLifeOrUnlimited())
        {
            LevelLives.OpenLivesForm();
            return;
        }
        LevelLinks.ShowRewardedVideo("tryagain", OnAdReplayRewarded, null);
    }

    /// <summary>
    /// The check before the video only asked whether a life was there, so the spending can still be
    /// refused here, and then nothing restarts.
    /// </summary>
    public void OnAdReplayRewarded()
    {
        if (!LevelLives.SpendForEntry("LevelRestartUIForm")) return;
        Replay(_level, new List<EliminatePreLevelPropType> { EliminatePreLevelPropType.Bomb, EliminatePreLevelPropType.Missle });
    }

    void Replay(int level, List<EliminatePreLevelPropType> props)
    {
        var spent = TakeBoosters("LevelRestartUIForm", props);
        var (activity, style) = LevelNeighbours.FreeBoosters();
        // The event gets the session's level, not the parameter; in a competition the two can
        // differ.
        LevelNeighbours.Raise(LevelMoment.Starting, new(LevelSessionStats.Level, LevelSessionStats.IsNewestLevel));
        CloseSelf();
        CloseAllForms();
        SvcOrLog<LevelSessionServices>()?.RestartLevel(level, _difficulty, props, style, activity, spent);
    }

    public void OnCloseClicked()
    {
        // Until the mandatory levels are past, the press does nothing and the form stays.
        if (!LevelRows.PastMandatory()) return;
        LevelBoard.Current.EndLevel();
        CloseSelf();
        UIManager.Instance.OpenUIForm<MainUIForm>();
        MessageCenter.SendMessage(MessageKeys.MESSAGE_LEVEL_FAIL_BACK_TO_MAIN_UI_FORM, null);
    }
}
