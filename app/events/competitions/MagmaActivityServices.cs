namespace Match3.App;

/// <summary>Lava survival event.</summary>
public class MagmaActivityServices
{
    public MagmaActivityServices() { }

    public void Init() { }
}
