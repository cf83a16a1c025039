namespace Match3.App;

/// <summary>Mystery box, not built yet: it holds nothing and its Init only logs that once.</summary>
public class MysteryBoxServices
{
    public MysteryBoxServices() { }

    public void Init() => StandIn.Note("MysteryBoxServices.Init");
}
