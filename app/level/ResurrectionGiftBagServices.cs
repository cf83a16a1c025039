namespace Match3.App;

/// <summary>Revive gift bags.</summary>
public class ResurrectionGiftBagServices
{
    public ResurrectionGiftBagServices() { }

    public void Init() { }
}
