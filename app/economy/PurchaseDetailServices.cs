namespace Match3.App;

/// <summary>Undelivered purchases.</summary>
public class PurchaseDetailServices
{
    public PurchaseDetailServices() { }

    public void Init() { }
}
