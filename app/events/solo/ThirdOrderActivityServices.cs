namespace Match3.App;

/// <summary>Three-stage win bonus.</summary>
public class ThirdOrderActivityServices
{
    public ThirdOrderActivityServices() { }

    public void Init() { }
}
