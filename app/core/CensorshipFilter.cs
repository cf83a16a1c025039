namespace Match3.App;

/// <summary>Sensitive-word filter for the texts a player types.</summary>
public class CensorshipFilter
{
    public CensorshipFilter() { }

    public void Init() { }
}
