using System.Globalization;
using System.Numerics;
using Match3.App.Sheets;
using Match3.Board;
using Match3.Engine;

namespace Match3.App;

/// <summary>Try again after a lost level: goals, boosters, the life it costs, Replay and the advert Replay.</summary>
public sealed class LevelRestartUIForm : BaseUIForm
{
    internal GameObject? _Close, _Play, _ADPlay, _Target, _Life;
    internal UiText? _LifeNum;
    internal LevelDress? _dress;
    internal Image? _Common;
    internal readonly List<CollectionTarget> elementObjs = new();
    internal List<LevelFrontProp> PropList = new();
    internal LevelFormEvents? _events;
    int _level;
    EliminateLevelDifficulty _difficulty = EliminateLevelDifficulty.Normal;
    Action? _restore;

    public int LevelToReplay => _level;

    public static LevelRestartUIForm? Show() => Forms.Open<LevelRestartUIForm>();

    static readonly Vector2 PanelSize = new(940, 1240);

    internal static GameObject Build(GameHost host)
    {
        var (go, f) = UiKit.Form<LevelRestartUIForm>(host, true);
        var p = (f._dress = LevelDress.Build(host, go, PanelSize, 40, true)).Panel.GameObject;
        UiKit.Localized(UiKit.Text(host, p, "tryAgain", "", 48, new Vector2(0, 370), new Vector2(800, 70), UiPalette.TextOnLight), TextIds.TryAgain);
        var (common, slots, props) = LevelGoalsAndBoosters.Build(host, p, f);
        f._Common = common;
        f._Target = common.GameObject;
        f.elementObjs.AddRange(slots);
        f.PropList = props;
        f._events = LevelFormEvents.Build(host, p, LevelGoalsAndBoosters.GoalsAt);
        var play = UiKit.LocalizedButton(host, p, "_Play", TextIds.Replay, new Vector2(0, -450), new Vector2(355, 140), ButtonStyle.Primary);
        f._Play = play.GameObject;
        play.Label!.GameObject.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(-40, 4);
        UiKit.Icon(host, f._Play, "lifeIcon", "Life", new Vector2(100, 4), new Vector2(70, 70));
        f._LifeNum = UiKit.Text(host, f._Play, "_LifeNum", "", 36, new Vector2(100, 0), new Vector2(70, 50), Color4.White);
        f._Life = UiRoot.CreateElement(host, "_Life", p).GameObject;
        var adPlay = UiKit.Button(host, p, "_ADPlay", "", new Vector2(200, -450), new Vector2(300, 140), ButtonStyle.Secondary);
        UiKit.Localized(adPlay.Label!, () => UiKit.Tr(TextIds.Replay) + " +2");
        f._ADPlay = adPlay.GameObject;
        f._Close = UiKit.CloseBadge(host, p, PanelSize, "_Close").GameObject;
        return go;
    }

    public override void Display()
    {
        base.Display();
        LevelBoard.Current.SetInteractable(false);
        UiKit.Sound("UI_PopUp");
        foreach (var p in PropList) p.Init();
        bool ad = LevelLinks.CanShowRewardedVideo("tryagain");
        _ADPlay?.SetActive(ad);
        if (_Play != null) { UiKit.SetWidth(_Play, ad ? 280 : 355); UiKit.SetX(_Play, ad ? -170 : 0); }
        SetClickHandler(_ADPlay, _ => OnAdReplayClicked());
        SetClickHandler(_Play, _ => OnReplayClicked());
        _Close?.SetActive(LevelRows.PastMandatory());
        SetClickHandler(_Close, _ => OnCloseClicked());
    }

    public void Open(int level, LevelKind kind)
    {
        _level = level;
        _difficulty = LevelRows.DifficultyOf(kind, _difficulty);
        _Life?.SetActive(false);
        ShowGoals(level);
        _events?.Fill(level, LevelRows.KindOf(level), false);
        SetSkin(LevelRows.KindOf(level), level, 101);
    }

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
        _events?.Fill(number, row == null ? kind : LevelRows.ToKind(row.Type), false);
        SetSkin(row == null ? kind : LevelRows.ToKind(row.Type), LevelSessionStats.CompetitionLevel, 2811);
    }

    void ShowGoals(int level)
    {
        bool stage = LevelNeighbours.ThirdOrderStarted();
        _Target?.SetActive(!stage);
        if (stage) return;
        if (_LifeNum != null) _LifeNum.Text = LevelLives.UnlimitedRunning() ? "∞" : "-1";
        CollectionTarget.FillFromLevel(elementObjs, level);
    }

    void SetSkin(LevelKind kind, int number, int titleId) => _restore = _dress?.Apply(kind, _Common, number, titleId);

    public override void OnCloseRequest() { }

    public override void CloseSelf(GameObject? clicked = null)
    {
        base.CloseSelf(clicked);
        _restore?.Invoke();
        LevelBoard.Current.SetInteractable(true);
    }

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

    public void OnAdReplayRewarded()
    {
        if (!LevelLives.SpendForEntry("LevelRestartUIForm")) return;
        Replay(_level, new List<EliminatePreLevelPropType> { EliminatePreLevelPropType.Bomb, EliminatePreLevelPropType.Missle });
    }

    void Replay(int level, List<EliminatePreLevelPropType> props)
    {
        var spent = new List<WalletItemType>();
        foreach (var p in PropList)
        {
            var used = p.TakeForStart("LevelRestartUIForm", spent);
            if (used != null) props.AddRange(LevelFrontProp.PropsOf(used.Value));
        }
        var (activity, style) = LevelNeighbours.ThirdOrderBoosters();
        LevelNeighbours.ThirdOrderBeginLevel();
        CloseSelf();
        CloseAllForms();
        ServiceRegistry.Instance.Get<LevelSessionServices>()?.RestartLevel(level, _difficulty, props, style, activity, spent);
    }

    public void OnCloseClicked()
    {
        if (!LevelRows.PastMandatory()) return;
        LevelBoard.Current.EndLevel();
        CloseSelf();
        UIManager.Instance.OpenUIFormByName<BaseUIForm>(ProConst.MAIN_UI_FROMS);
        MessageCenter.SendMessage(ProConst.MESSAGE_LEVEL_FAIL_BACK_TO_MAIN_UI_FORM, null);
    }
}
