namespace Match3.App;

/// <summary>Free rewards for adverts.</summary>
public class FreeAdvertisingServices
{
    public FreeAdvertisingServices() { }

    public void Init() { }
}
