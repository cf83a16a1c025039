namespace Match3.App;

/// <summary>The pop-up scheduler of the map.</summary>
public class PopUpServices
{
    public PopUpServices() { }

    public void Init() { }
}
