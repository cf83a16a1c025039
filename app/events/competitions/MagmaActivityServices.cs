namespace Match3.App;

/// <summary>Lava survival event, not built yet: it can never be joined. Each member logs that once.</summary>
public class MagmaActivityServices
{
    public MagmaActivityServices() { }

    public void Init() => StandIn.Note("MagmaActivityServices.Init");

    public virtual bool CanOpen() { StandIn.Note("MagmaActivityServices.CanOpen", "answers no"); return false; }
    public virtual void Join() => StandIn.Note("MagmaActivityServices.Join");
}
