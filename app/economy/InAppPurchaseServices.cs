namespace Match3.App;

/// <summary>In-app purchases and the product list.</summary>
public class InAppPurchaseServices
{
    public InAppPurchaseServices() { }

    public void Init() { }
}
