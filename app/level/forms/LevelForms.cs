using System.Numerics;
using Match3.Board;
using Match3.Engine;

namespace Match3.App.Level;

/// <summary>
/// The level's kind over a level form's frame: the difficulty subtitle under the title, the title
/// "text number", and the kind's colours on the panel, the ribbon and the title.
/// </summary>
internal sealed class LevelKindDress
{
    /// <summary>The template names of a level form's frame.</summary>
    public static readonly FrameNames Names = new("_Panel", "TileImage", "_Title", "_Close");

    public PopUpFrame Frame = null!;
    public GameObject? Subtitle;
    public Image? SubtitleImage;
    public UiText? SubtitleText;

    public Image Panel => Frame.Panel;
    public UiText Title => Frame.Title;

    public static LevelKindDress Build(GameHost host, PopUpFrame frame)
    {
        var d = new LevelKindDress { Frame = frame };
        var p = frame.GameObject;
        float top = frame.Size.Y / 2 - 60;
        d.Subtitle = UiKit.Panel(host, p, "subtitle", new Vector2(0, top - 110), new Vector2(380, 70), UiKit.DarkPanelSprite).GameObject;
        d.SubtitleImage = UiKit.Icon(host, d.Subtitle, "subtitleImage", "Star", new Vector2(-150, 0), new Vector2(56, 56));
        d.SubtitleText = UiKit.Text(host, d.Subtitle, "subtitleText", "", 42, new Vector2(20, 0), new Vector2(300, 64), Color4.White);
        d.SubtitleText.OutlineWidth = 4;
        return d;
    }

    /// <summary>The kind's dress, the title "text number" and the kind's subtitle; returns the restore action.</summary>
    public Action Apply(LevelKind kind, Image? content, int number, int titleId)
    {
        var restore = LevelDifficultySkin.ApplyToForm(Title, Panel, content, kind, Subtitle, SubtitleText, SubtitleImage, Frame.Ribbon);
        if (kind is not (LevelKind.Normal or LevelKind.Hard or LevelKind.SuperHard or LevelKind.GoldLevels)) return restore;
        UiKit.Localized(Title, () => UiKit.Tr(titleId) + " " + number.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (SubtitleText != null) UiKit.Localized(SubtitleText, LevelDifficultySkin.SubtitleId(kind));
        return restore;
    }
}

/// <summary>A widget of the pre-level or restart form that is told which level the form opens for.</summary>
public interface ILevelFormWidget : IFormWidget
{
    /// <summary>Shows or hides itself for <paramref name="level"/>, a level of <paramref name="kind"/>.</summary>
    void Refresh(int level, LevelKind kind);
}

/// <summary>
/// The pre-level and restart forms: the level's frame in its kind's dress, the goals panel with its three
/// slots (or the three-stage bonus in their place), the booster row, and Play beside the advert Play.
/// </summary>
public abstract class LevelGoalsForm : BaseUIForm
{
    internal GameObject? _Close, _Play, _ADPlay, _ADCaption, _Target;
    internal LevelKindDress? _dress;
    internal Image? _Common;
    internal readonly List<CollectionTarget> elementObjs = new();
    internal List<LevelFrontProp> PropList = new();
    /// <summary>The events' widgets in the goals panel's place, and their labels on its top edge.</summary>
    internal readonly List<IFormWidget> _goalWidgets = new(), _goalLabels = new();
    protected int _level;
    protected EliminateLevelDifficulty _difficulty = EliminateLevelDifficulty.Normal;
    protected Action? _restore;

    /// <summary>Where the goals panel stands; an event's widget (the three-stage bonus) takes its place while it runs.</summary>
    public static readonly Vector2 GoalsAt = new(0, 170);
    static readonly Vector2 PanelSize = new(940, 1240);

    /// <summary>
    /// The frame, the goals and the boosters, and the play button (its label the sheet text of <paramref name="play"/>) beside its
    /// advert "+2": the advert's mark on it and, under it, <paramref name="adCaption"/> saying what the advert gives;
    /// the events' widgets of <paramref name="goals"/> stand in the goals panel's place.
    /// </summary>
    protected static (GameObject go, T form, GameObject panel) BuildGoalsForm<T>(GameHost host, int play, int adCaption, WidgetSpot goals) where T : LevelGoalsForm, new()
    {
        var (go, f, p) = UiKit.PopUp<T>(host, PanelSize, "", TitleRole.Level, at: new Vector2(0, 40), names: LevelKindDress.Names);
        f._dress = LevelKindDress.Build(host, f.Frame!);
        f._Close = f.Frame!.Close!.GameObject;
        f._Common = UiKit.Panel(host, p, "_Common", GoalsAt, new Vector2(800, 300), "PanelDark");
        f._Target = f._Common.GameObject;
        for (int i = 0; i < 3; i++) f.elementObjs.Add(CollectionTarget.Build(host, f._Target, "element" + i, new Vector2((i - 1) * 230, 0)));
        UiKit.Localized(UiKit.Text(host, p, "_SelectBoosters", "", 40, new Vector2(0, -60), new Vector2(800, 60), UiPalette.TextCaption), TextIds.SelectBoosters);
        f.PropList = LevelFrontProp.BuildRow(host, p, -200, f);
        f._goalWidgets.AddRange(EventList.BuildWidgets(goals, host, p, GoalsAt));
        f._goalLabels.AddRange(EventList.BuildWidgets(WidgetSpot.GoalsLabel, host, p, GoalsAt + new Vector2(250, 150)));
        f._Play = UiKit.LocalizedButton(host, p, "_Play", play, new Vector2(0, -450), new Vector2(355, 140), ButtonStyle.Primary).GameObject;
        var adPlay = UiKit.Button(host, p, "_ADPlay", "", new Vector2(200, -450), new Vector2(300, 140), ButtonStyle.Secondary);
        UiKit.Localized(adPlay.Label!, () => UiKit.Tr(play) + " +2");
        f._ADPlay = adPlay.GameObject;
        UiKit.Icon(host, adPlay.GameObject, "advert", "Video", new Vector2(-130, 52), 72).RaycastTarget = false;
        // a long caption (German, Portuguese) takes two lines under its button rather than shrinking past reading
        var caption = UiKit.Text(host, p, "_ADCaption", "", 30, new Vector2(200, -568), new Vector2(440, 72), UiPalette.TextCaption);
        caption.MinFontSize = 30;
        UiKit.Localized(caption, adCaption);
        f._ADCaption = caption.GameObject;
        return (go, f, p);
    }

    /// <summary>How many goals the goals panel shows; 0 while the three-stage bonus stands in its place or the level has none to show.</summary>
    protected int GoalsShown { get; private set; }

    /// <summary>The goals of a level; while the three-stage bonus runs it stands in their place. An empty panel is not shown.</summary>
    protected bool ShowGoals(int level)
    {
        bool stage = LevelNeighbours.StageRunning();
        GoalsShown = stage ? 0 : CollectionTarget.FillFromLevel(elementObjs, level);
        _Target?.SetActive(GoalsShown > 0);
        return !stage;
    }

    /// <summary>Brings the events' widgets up to date for the level the form opens for (<paramref name="raceLevel"/> when a race's).</summary>
    protected void RefreshEventWidgets(int level, LevelKind kind, bool raceLevel)
    {
        foreach (var w in _goalWidgets.Concat(_goalLabels))
        {
            if (w is ILevelFormWidget l) l.Refresh(level, kind);
            else w.Refresh(raceLevel);
        }
    }

    /// <summary>An event's widget shows in the goals panel's place.</summary>
    protected bool EventGoalsShown => _goalWidgets.Any(w => w.Shown);

    /// <summary>Takes the chosen boosters for the start: their board props join <paramref name="props"/>; returns what was spent.</summary>
    protected List<WalletItemType> TakeBoosters(string source, List<EliminatePreLevelPropType> props)
    {
        var spent = new List<WalletItemType>();
        foreach (var p in PropList)
        {
            var used = p.TakeForStart(source, spent);
            if (used != null) props.AddRange(LevelFrontProp.PropsOf(used.Value));
        }
        return spent;
    }

    /// <summary>The advert Play beside Play, or Play alone in the middle.</summary>
    protected internal void ShowAdPlay(bool ad)
    {
        _ADPlay?.SetActive(ad);
        _ADCaption?.SetActive(ad);
        if (_Play == null) return;
        UiKit.SetWidth(_Play, ad ? 280 : 355);
        UiKit.SetX(_Play, ad ? -170 : 0);
    }
}
