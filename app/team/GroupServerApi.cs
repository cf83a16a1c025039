namespace Match3.App;

/// <summary>Backend calls of teams, not built yet: an empty entry in the service registry.</summary>
public class GroupServerApi
{
    public GroupServerApi() { }
}
