namespace Match3.App;

/// <summary>Star chest.</summary>
public class StarChestServices
{
    public StarChestServices() { }

    public void Init() { }
}
