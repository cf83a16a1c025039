namespace Match3.App;

/// <summary>Free rewards for adverts, not built yet: the offer never starts. Each member logs that once.</summary>
public class FreeAdvertisingServices
{
    public FreeAdvertisingServices() { }

    public void Init() => StandIn.Note("FreeAdvertisingServices.Init");

    public virtual bool CanStart() { StandIn.Note("FreeAdvertisingServices.CanStart", "answers no"); return false; }
    public virtual void Start() => StandIn.Note("FreeAdvertisingServices.Start");
    public virtual void CheckNewDay() => StandIn.Note("FreeAdvertisingServices.CheckNewDay");
}
