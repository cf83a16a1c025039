namespace Match3.App;

/// <summary>The sequence of the home screen after a level.</summary>
public class HomeScreenProcessServices
{
    public const string BlockerTag = "HomeScreenProcessServices";

    public HomeScreenProcessServices() { }

    /// <summary>Runs at first start and at every restart: a blocker held across a restart would stay up for good.</summary>
    public void Init() => OccludeUIForm.ForceClose();

    /// <summary>Lets go of the map after the after-level sequence, when it holds it.</summary>
    public static void ReleaseMap()
    {
        if (OccludeUIForm.IsShowing()) OccludeUIForm.Close(BlockerTag);
    }
}
