namespace Match3.App;

/// <summary>Gifts of the gift sheet and their grants.</summary>
public class GiftManager
{
    public GiftManager() { }

    public void Init() { }
}
