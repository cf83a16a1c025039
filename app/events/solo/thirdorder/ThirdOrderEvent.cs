using Match3.Board;

namespace Match3.App.Events.Solo.ThirdOrder;

/// <summary>
/// The three-stage bonus as the game plugs it in: it starts by a pop-up without a form, gives its stage's
/// boosters to the level about to start, counts the level's result, shows its bar and the bonus label on the
/// pre-level and restart forms, and warns of its stage on the revive form.
/// </summary>
public sealed class ThirdOrderEvent : IGameEvent
{
    /// <summary>First of the map's pop-ups in registered order.</summary>
    public const int PopUpOrder = 10;

    static ThirdOrderActivityServices? T => Svc<ThirdOrderActivityServices>();

    public IEnumerable<EventService> Services => new[]
    {
        EventService.Of(StartSlot.AfterAdStrategy, () => new ThirdOrderActivityServices(), s => s.Init()),
    };

    public IEnumerable<FormTable.Entry> FormRows => new[] { FormTable.Of<ThirdOrderActivityUIForm>(ThirdOrderActivityUIForm.Build) };

    public IEnumerable<CommonRow> CommonRows =>
        new[] { new CommonRow("ThirdOrderActivityStart") }.Concat(CommonRow.Numbered("ThirdOrderActivityReward", 3, isGift: true));

    public IEnumerable<PopUpRow> PopUps => new[]
    {
        // it starts without a form of its own: the next pop-up follows at once
        new PopUpRow(PopUpOrder, PopUpAt.WonLevelOrStartUp, PopUpPriority.First, _ => T?.CanStart() == true, chain =>
        {
            T?.Start();
            chain.ShowNext();
        }),
    };

    public (List<EliminatePreLevelPropType> props, EliminateSendShowStyle style)? FreeBoosters() => T?.LevelBoosters();

    public bool StageRunning => T?.IsStarted() == true;

    public IEnumerable<FormWidget> Widgets => new[]
    {
        // the bar in the goals' place: the pre-level form animates a change of stage and names the bar in its heading
        new FormWidget(WidgetSpot.FrontGoals, (host, panel, at) => LevelFrontThirdOrderActivity.Build(host, panel, at, onPreLevel: true)),
        new FormWidget(WidgetSpot.RestartGoals, (host, panel, at) => LevelFrontThirdOrderActivity.Build(host, panel, at, onPreLevel: false)),
        new FormWidget(WidgetSpot.GoalsLabel, (host, panel, at) => CollegeDoubleLabel.Build(host, panel, at)),
    };

    public void OnLevel(LevelMoment moment, LevelResult result)
    {
        switch (moment)
        {
            case LevelMoment.Starting: T?.BeginLevel(); break;
            case LevelMoment.NotStarted: T?.LevelNotStarted(); break;
            case LevelMoment.Recorded: T?.OnLevelWon(result.NewLevel); break;
        }
    }

    /// <summary>Fourth of the loss tips' displays; after the crown race's among their equal priority.</summary>
    public const int LossTipOrder = 40, LossTipPriority = 8;
    /// <summary>The bubble's words for the stage.</summary>
    public const int LossTipText = 3401;

    // any loss costs the stage held when the level started: its star of three lights
    public LossTipRow? LossTip => new(LossTipOrder, LossTipPriority, (host, page) =>
    {
        var panel = UiKit.Panel(host, page, "_Stage", new System.Numerics.Vector2(LossTipSlot.Right, LossTipSlot.Y), new System.Numerics.Vector2(220, 80), "CellLight").GameObject;
        var stars = Enumerable.Range(0, 3).Select(i => UiKit.Icon(host, panel, "stage" + N(i + 1), "Star",
            new System.Numerics.Vector2((i - 1) * 70, 0), new System.Numerics.Vector2(60, 60)).GameObject).ToList();
        return new LossTip<int>(panel, () => (int)(T?.GetSavedCopy()?.Stage ?? ThirdOrderStageEnum.NoStage), (_, stage) => stage != 0, _ => LossTipText,
            (stage, _) => { for (int i = 0; i < stars.Count; i++) stars[i].SetActive(i + 1 == stage); });
    });
}
