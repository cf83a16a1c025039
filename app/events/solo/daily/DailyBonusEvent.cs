using Match3.Engine;

namespace Match3.App.Events.Solo.Daily;

/// <summary>The daily sign-in as the game plugs it in: its service, its pop-up, its form and its sheet rows.</summary>
public sealed class DailyBonusEvent : IGameEvent
{
    /// <summary>Fourth of the map's pop-ups in registered order: after the openings, first of the ordinary ones.</summary>
    public const int PopUpOrder = 40;
    /// <summary>High for an ordinary pop-up: before the offers, below the competitions' starts and results.</summary>
    public const int PopUpPriority = 26;

    /// <summary>First of the events' developer shortcuts.</summary>
    public const int DeveloperOrder = 10;

    public IEnumerable<DeveloperRow> DeveloperRows => new[] { new DeveloperRow(DeveloperOrder, "signInNextDay", "Sign-in: next day", SignInNextDay) };

    /// <summary>Moves the sign-in's clock a day forward and opens the sign-in form.</summary>
    static void SignInNextDay()
    {
        var d = Svc<DailyBonusServices>();
        if (d == null) return;
        d.DebugDays++;
        Log.Info("developer: the sign-in's clock is now " + N(d.DebugDays) + " day(s) ahead");
        Forms.Open<DailyBonusUIForm>()?.Show();
    }

    public IEnumerable<EventService> Services => new[]
    {
        EventService.Of(StartSlot.AfterLeaderboardCache, () => new DailyBonusServices(), s => s.Init()),
    };

    public IEnumerable<FormTable.Entry> FormRows => new[] { FormTable.Of<DailyBonusUIForm>(DailyBonusUIForm.Build) };

    /// <summary>The start level, and the week's seven gifts of each of the four wheels.</summary>
    public IEnumerable<CommonRow> CommonRows => new[] { new CommonRow("DailyBonusLevel") }
        .Concat(Enumerable.Range(1, 4).SelectMany(c => Enumerable.Range(1, 7).Select(d => new CommonRow("DailyBonus" + N(c) + "Wheel" + N(d) + "Day", IsGift: true))));

    public IEnumerable<PopUpRow> PopUps => new[]
    {
        new PopUpRow(PopUpOrder, PopUpAt.WonLevelOrStartUp, PopUpPriority, _ => Svc<DailyBonusServices>()?.ShouldPopUp() == true,
            chain => chain.OpenOrSkip<DailyBonusUIForm>()?.Show()),
    };
}
