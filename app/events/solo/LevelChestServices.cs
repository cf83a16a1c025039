namespace Match3.App;

/// <summary>Level chest.</summary>
public class LevelChestServices
{
    public LevelChestServices() { }

    public void Init() { }
}
