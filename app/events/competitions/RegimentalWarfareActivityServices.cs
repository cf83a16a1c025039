namespace Match3.App;

/// <summary>Team battle.</summary>
public class RegimentalWarfareActivityServices
{
    public RegimentalWarfareActivityServices() { }

    public void Init() { }
}
