namespace Match3.App;

/// <summary>Pay-tier rules that choose the offers a player sees.</summary>
public class InternalPurchaseLayeringServices
{
    public InternalPurchaseLayeringServices() { }

    public void Init() { }
}
