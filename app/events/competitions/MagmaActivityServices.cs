namespace Match3.App;

/// <summary>Lava survival event, not built yet: it can never be joined. Each member logs that once.</summary>
public class MagmaActivityServices
{
    public MagmaActivityServices() { }

    public void Init() => StandIn.Note("MagmaActivityServices.Init");

    public virtual bool CanOpen() { StandIn.Note("MagmaActivityServices.CanOpen", "answers no"); return false; }
    public virtual void Join() => StandIn.Note("MagmaActivityServices.Join");
    /// <summary>Whether the live record is open now.</summary>
    public virtual bool IsOpen() { StandIn.Note("MagmaActivityServices.IsOpen", "answers no"); return false; }
    /// <summary>Whether the record was open when the level now ending was entered (a loss is settled into the live record first).</summary>
    public virtual bool WasOpenAtEntry() { StandIn.Note("MagmaActivityServices.WasOpenAtEntry", "answers no"); return false; }
}
