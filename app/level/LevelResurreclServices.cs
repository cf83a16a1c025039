namespace Match3.App;

/// <summary>Revive by advert.</summary>
public class LevelResurreclServices
{
    public LevelResurreclServices() { }

    public void Init() { }
}
