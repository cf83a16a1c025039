namespace Match3.App;

/// <summary>Safe-area helper of the screen.</summary>
public class SafeAreaUtility
{
    public SafeAreaUtility() { }

    public void Init() { }
}
