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

    public ILevelOffers? Offers { get; } = new StageAtRisk();

    sealed class StageAtRisk : ILevelOffers
    {
        /// <summary>The stage the player held when the level started; 0 for none.</summary>
        public int HeldStage() => (int)(T?.GetSavedCopy()?.Stage ?? ThirdOrderStageEnum.NoStage);
    }
}
