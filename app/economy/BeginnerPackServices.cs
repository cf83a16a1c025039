namespace Match3.App;

/// <summary>The beginner pack offer.</summary>
public class BeginnerPackServices
{
    public BeginnerPackServices() { }

    public void Init() { }
}
