using System.Globalization;
using System.Numerics;
using Match3.App.Sheets;
using Match3.Board;
using Match3.Engine;

namespace Match3.App.Level;

/// <summary>
/// The pre-level form: the level's number, goals and difficulty dress, three booster toggles, Play
/// and the advert Play that adds two boosters. Play spends a life (or opens the lives form), takes
/// the chosen boosters, covers the loading with the level-loading form and hands the level over.
/// </summary>
public sealed class LevelFrontUIForm : LevelGoalsForm
{
    internal GameObject? _CommonLevel, _CoinLevel, _BonusLevel;
    /// <summary>The events' widgets under the panel.</summary>
    internal readonly List<IFormWidget> _footWidgets = new();

    Action? _onClose;
    bool _starting;

    public int LevelToStart => _level;
    public EliminateLevelDifficulty Difficulty => _difficulty;

    public static LevelFrontUIForm? Show() => Forms.Open<LevelFrontUIForm>();

    internal static GameObject Build(GameHost host)
    {
        var (go, f, p) = BuildGoalsForm<LevelFrontUIForm>(host, TextIds.Play, TextIds.AdPlayBoosters, WidgetSpot.FrontGoals);
        f._CommonLevel = UiKit.Localized(UiKit.Text(host, p, "_CommonLevel", "", 40, new Vector2(0, 370), new Vector2(800, 60), UiPalette.TextOnLight), TextIds.CollectTheGoals).GameObject;
        f._CoinLevel = UiKit.Localized(UiKit.Text(host, p, "_CoinLevel", "", 40, new Vector2(0, 370), new Vector2(800, 60), UiPalette.TextOnLight), TextIds.GoldCoinLevel).GameObject;
        // the bonus bar's label stands at the heading's right: a long heading keeps to its left, on two lines if need be
        var bonus = UiKit.Text(host, p, "_BonusLevel", "", 40, new Vector2(-165, 370), new Vector2(480, 80), UiPalette.TextOnLight);
        bonus.MinFontSize = 30;
        f._BonusLevel = UiKit.Localized(bonus, TextIds.BoosterBonus).GameObject;
        var panel = f._dress!.Panel.RectTransform;
        f._footWidgets.AddRange(EventList.BuildWidgets(WidgetSpot.FrontFoot, host, go, new Vector2(0, panel.AnchoredPosition.Y - panel.SizeDelta.Y / 2)));
        return go;
    }

    public override void Display()
    {
        base.Display();
        UiKit.Sound("UI_PopUp");
        foreach (var p in PropList) p.Init();
        _starting = false;
    }

    public void Open(int level, Action? onClose)
    {
        if (level > LevelRows.LevelRowCount() - 1)
        {
            Log.Error("关卡大于最大关卡 不能进入关前界面");
            onClose?.Invoke();
            CloseSelf();
            return;
        }
        _onClose = onClose;
        GuideMrg.Current?.TriggerGuide(nameof(LevelFrontUIForm));
        _level = level;
        var kind = LevelRows.KindOf(level);
        LevelSessionStats.Level = level;
        LevelSessionStats.Source = 1;
        LevelSessionStats.IsNewestLevel = level == LevelRows.NewestLevel();
        LevelSessionStats.Kind = kind;
        _difficulty = LevelRows.DifficultyOf(kind, _difficulty);
        ShowGoals(level);
        RefreshEventWidgets(level, kind, false);
        SetSkin(kind, level, 101);
        ShowHeading(kind);
        SetClickHandler(_Close, _ => OnCloseClicked());
        SetClickHandler(_Play, _ => OnPlayClicked());
        SetupAdPlay(kind != LevelKind.GoldLevels);
        SetClickHandler(_ADPlay, _ => OnAdPlayClicked());
        Frame?.LeaveIf(LevelRows.PastMandatory(), TextIds.PlayLevelToGoOn);
        foreach (var w in _footWidgets) w.Refresh(false);
    }

    public void OpenCompetitionLevel(int level, Action? onClose)
    {
        LevelSessionStats.CompetitionLevel = LevelNeighbours.CompetitionLevelNumber();
        LevelSessionStats.CompetitionRow = LevelNeighbours.CompetitionLevelRow();
        _onClose = onClose;
        var row = ExcelManager.Instance.GetRowById<CompetitionLevel.Sheet1>(LevelSessionStats.CompetitionRow);
        _level = row?.level ?? level;
        var kind = row == null ? LevelKind.Normal : LevelRows.ToKind(row.Type);
        LevelSessionStats.Level = level;
        LevelSessionStats.Source = 2;
        LevelSessionStats.IsNewestLevel = level == LevelRows.NewestLevel();
        LevelSessionStats.Kind = kind;
        _difficulty = LevelRows.DifficultyOf(kind, _difficulty);
        // The goals of the level that Play starts.
        ShowGoals(_level);
        RefreshEventWidgets(level, kind, true);
        SetSkin(kind, LevelSessionStats.CompetitionLevel, 2811);
        ShowHeading(kind);
        SetClickHandler(_Close, _ => OnCloseClicked());
        SetClickHandler(_Play, _ => OnPlayClicked());
        SetupAdPlay(kind != LevelKind.GoldLevels);
        SetClickHandler(_ADPlay, _ => OnCompetitionAdPlayClicked());
        Frame?.Leave();
        foreach (var w in _footWidgets) w.Refresh(true);
    }

    void SetupAdPlay(bool allowed) => ShowAdPlay(allowed && LevelLinks.CanShowRewardedVideo("play"));

    void SetSkin(LevelKind kind, int number, int titleId)
    {
        _restore = _dress?.Apply(kind, _Common, number, titleId);
    }

    /// <summary>
    /// The heading says what stands under it: the goals (a gold-coin level's own words), the three-stage
    /// bonus bar (an event's widget) in their place, or nothing when no goal could be shown. Set on every
    /// opening, so a competition level does not keep the heading of the level shown before.
    /// </summary>
    void ShowHeading(LevelKind kind)
    {
        bool bonus = EventGoalsShown;
        bool goals = !bonus && GoalsShown > 0;
        _BonusLevel?.SetActive(bonus);
        _CommonLevel?.SetActive(goals && kind != LevelKind.GoldLevels);
        _CoinLevel?.SetActive(goals && kind == LevelKind.GoldLevels);
    }

    public override void OnCloseRequest()
    {
        _onClose?.Invoke();
        if (LevelRows.PastMandatory()) CloseSelf();
        else Frame?.ShowReason();
    }

    public void OnCloseClicked()
    {
        OnCloseRequest();
    }

    public override void CloseSelf(GameObject? clicked = null)
    {
        base.CloseSelf(clicked);
        _restore?.Invoke();
    }

    public void OnPlayClicked()
    {
        OnPlay(new List<EliminatePreLevelPropType>());
    }

    public void OnAdPlayClicked()
    {
        if (!LevelLives.HasLifeOrUnlimited())
        {
            LevelLives.OpenLivesForm();
            return;
        }
        LevelLinks.ShowRewardedVideo("play", OnAdPlayRewarded, null);
    }

    /// <summary>As the map's advert Play: a player without a life gets the lives form before any video.</summary>
    public void OnCompetitionAdPlayClicked()
    {
        if (!LevelLives.HasLifeOrUnlimited())
        {
            LevelLives.OpenLivesForm();
            return;
        }
        LevelLinks.ShowRewardedVideo("play", OnAdPlayRewarded, null);
    }

    public void OnAdPlayRewarded() => OnPlay(new List<EliminatePreLevelPropType> { EliminatePreLevelPropType.Bomb, EliminatePreLevelPropType.Missle });

    /// <summary>The life rule, then the loading cover and the start.</summary>
    public void OnPlay(List<EliminatePreLevelPropType> extra)
    {
        if (_starting) return;
        if (!LevelLives.SpendForEntry("LevelFrontUIForm")) return;
        _starting = true;
        LevelLoagingUIForm.Show();
        bool waiting = LevelBoard.Current.LoadRemainingResources((_, done) => { if (done) Go(extra); });
        if (!waiting) Go(extra);
    }

    void Go(List<EliminatePreLevelPropType> extra)
    {
        if (!_starting) return;
        _starting = false;
        CloseSelf();
        CloseAllForms();
        StartLevel(_level, extra);
    }

    public void StartLevel(int level, List<EliminatePreLevelPropType> props)
    {
        var spent = TakeBoosters("LevelFrontUIForm", props);
        // the three-stage bonus's boosters come free with the level
        var (activity, style) = LevelNeighbours.FreeBoosters();
        LevelNeighbours.Raise(LevelMoment.Starting, new(LevelSessionStats.Level, LevelSessionStats.IsNewestLevel));
        MessageCenter.SendMessage(MessageKeys.MESSAGE_UPDATE_ENTER_GAME, LevelSessionStats.IsNewestLevel);
        var launcher = SvcOrLog<LevelSessionServices>();
        if (launcher == null) { Log.Error("no level launcher"); return; }
        launcher.StartOrRefund(level, _difficulty, props, style, activity, spent);
    }
}

/// <summary>The short cover shown while the board loads what it still needs: a piece and a tip.</summary>
public sealed class LevelLoagingUIForm : BaseUIForm
{
    internal Image? _shape, _poper;
    internal UiText? _lauguage;
    static readonly string[] Shapes = { "Match1", "Match2", "Match3", "Match4", "Match5", "Match6" };
    static readonly string[] Boosters = { "Bomb", "Missle", "Exchange", "Hammer", "Horizon", "Vertical" };

    public static LevelLoagingUIForm? Show() => Forms.Open<LevelLoagingUIForm>();

    internal static GameObject Build(GameHost host)
    {
        var (go, f) = UiKit.Form<LevelLoagingUIForm>(host, false);
        var back = UiRoot.CreateElement(host, "background", go);
        back.Stretch();
        back.GameObject.AddComponent<Image>().Sprite = "Background";
        f._shape = UiKit.Icon(host, go, "_shape", "Match1", new Vector2(-120, 120), new Vector2(220, 220));
        f._poper = UiKit.Icon(host, go, "_poper", "Bomb", new Vector2(120, 120), new Vector2(220, 220));
        f._lauguage = UiKit.Text(host, go, "_lauguage", "", 60, new Vector2(0, -120), new Vector2(900, 100), UiPalette.Panel);
        f._lauguage.OutlineColor = UiPalette.Outline;
        f._lauguage.OutlineWidth = 4;
        return go;
    }

    public override void Display()
    {
        base.Display();
        int i = GameHost.Current.Random.Range(0, Shapes.Length);
        if (_shape != null) _shape.Sprite = Shapes[i];
        if (_poper != null) _poper.Sprite = Boosters[i];
        if (_lauguage != null) UiKit.Localized(_lauguage, () => UiKit.Tr(TextIds.Loading) + "...");
    }
}
