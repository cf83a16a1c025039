namespace Match3.App;

/// <summary>Lucky wheel.</summary>
public class TurntableActivityServices
{
    public TurntableActivityServices() { }

    public void Init() { }
}
