namespace Match3.App;

/// <summary>Safe-area helper of the screen, not built yet: it holds nothing and its Init only logs that once.</summary>
public class SafeAreaUtility
{
    public SafeAreaUtility() { }

    public void Init() => StandIn.Note("SafeAreaUtility.Init");
}
