namespace Match3.App.Events.Solo.WinStreak;

/// <summary>
/// The weekly win streak as the game plugs it in: its service, its start and reward pop-ups, its entrance, its
/// icon step, its forms, and what it hears of each level entered, won and lost.
/// </summary>
public sealed class WinStreakEvent : IGameEvent
{
    /// <summary>After the competition result in the registered order.</summary>
    public const int StartOrder = 150;
    /// <summary>Right after its start.</summary>
    public const int RewardsOrder = 160;
    /// <summary>Its start: above the offers, with the season's start; it must pop up.</summary>
    public const int StartPriority = 17;
    /// <summary>Its rewards waiting: just below its start; it must pop up.</summary>
    public const int RewardsPriority = 16;
    /// <summary>Second on the right column, under the season pass.</summary>
    public const int EntranceOrder = 20;
    /// <summary>Its icon's level-up after the races' collect steps.</summary>
    public const int IconOrder = 50;

    static WinStreakServices? W => Svc<WinStreakServices>();

    public IEnumerable<EventService> Services => new[]
    {
        EventService.Of(StartSlot.AfterCloudSaveSync, () => new WinStreakServices(), s => s.Init()),
    };

    public IEnumerable<FormTable.Entry> FormRows => new[]
    {
        FormTable.Of<WinStreakStartUIForm>(WinStreakStartUIForm.Build),
        FormTable.Of<WinStreakMainUIForm>(WinStreakMainUIForm.Build),
    };

    public IEnumerable<PopUpRow> PopUps => new[]
    {
        new PopUpRow(StartOrder, PopUpAt.WonLevelOrStartUp, StartPriority, _ => W is { } w && w.CanJoin(),
            chain => chain.OpenOrSkip<WinStreakStartUIForm>()?.Show(chain.ShowNext), MustPopUp: true),
        new PopUpRow(RewardsOrder, PopUpAt.WonLevelOrStartUp, RewardsPriority, _ => W is { } w && w.GetCanRewardInfos().Count > 0 && w.IsJoin(),
            chain => chain.OpenOrSkip<WinStreakMainUIForm>()?.Show(WinStreakMainMode.Reward), MustPopUp: true),
    };

    public IEnumerable<EntranceRow> Entrances => new[]
    {
        new EntranceRow(EntranceColumn.Right, EntranceOrder, (host, column) =>
            SoloEntrance.Build<WinStreakEntrance>(host, column, nameof(WinStreakEntrance), "Life", UiPalette.Alert)),
    };

    public IEnumerable<IconStep> IconSteps => new[]
    {
        new IconStep(IconOrder, () => W?.NeedMainIconLevelUpAnima() == true
            && MessageCenter.ListenerCount(WinStreakServices.MessageMainIconLevelUp) > 0, WinStreakServices.MessageMainIconLevelUp),
    };

    public void OnLevel(LevelMoment moment, LevelResult result)
    {
        switch (moment)
        {
            case LevelMoment.Entered: W?.OnEnterGame(result.Newest); break;
            case LevelMoment.Won: W?.OnGameWin(result.Newest); break;
            case LevelMoment.Lost: W?.OnGameLose(result.Newest); break;
        }
    }

    public IEnumerable<FormWidget> Widgets => new[]
    {
        new FormWidget(WidgetSpot.WonLine, WinStreakWidgets.WonLine),
        new FormWidget(WidgetSpot.ReviveStrip, WinStreakWidgets.LossStrip),
        new FormWidget(WidgetSpot.QuitStrip, WinStreakWidgets.LossStrip),
    };

    public ShowcaseForm? Showcase => new("streak", 120, () => Forms.Open<WinStreakMainUIForm>()?.Show(WinStreakMainMode.Normal));

    public void PrepareShowcase()
    {
        if (W is not { } streak) return;
        streak.JoinActivity();
        streak.SetWinStreakCount(3);
        MessageCenter.SendMessage(WinStreakServices.MessageJoin, null);
    }
}
