namespace Match3.App;

/// <summary>Revive by advert, not built yet: it holds nothing and its Init only logs that once.</summary>
public class LevelResurreclServices
{
    public LevelResurreclServices() { }

    public void Init() => StandIn.Note("LevelResurreclServices.Init");
}
