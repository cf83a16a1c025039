namespace Match3.App;

/// <summary>Special gift-bag offers.</summary>
public class SpecialGiftBagServices
{
    public SpecialGiftBagServices() { }

    public void Init() { }
}
