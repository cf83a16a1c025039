namespace Match3.App;

/// <summary>Mystery box.</summary>
public class MysteryBoxServices
{
    public MysteryBoxServices() { }

    public void Init() { }
}
