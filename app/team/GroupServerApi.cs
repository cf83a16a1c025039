namespace Match3.App;

/// <summary>Backend calls of teams.</summary>
public class GroupServerApi
{
    public GroupServerApi() { }
}
