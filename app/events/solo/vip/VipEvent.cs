namespace Match3.App;

/// <summary>The pass's paid track as the game plugs it in: its service, right after the season pass's.</summary>
public sealed class VipEvent : IGameEvent
{
    public IEnumerable<EventService> Services => new[]
    {
        EventService.Of(StartSlot.AfterReduceStep, () => new VipServices(), s => s.Init()),
    };

    // ends with the season it belongs to
    public void EndSeasonSoon() => Svc<VipServices>()?.DebugEndSoon();
}
