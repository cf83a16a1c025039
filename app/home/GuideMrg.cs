namespace Match3.App;

/// <summary>The tutorial guide.</summary>
public class GuideMrg
{
    public GuideMrg() { }

    public void Init() { }
}
