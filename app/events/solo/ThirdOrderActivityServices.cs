namespace Match3.App;

/// <summary>Three-stage win bonus, not built yet: it never starts. Each member logs that once.</summary>
public class ThirdOrderActivityServices
{
    public ThirdOrderActivityServices() { }

    public void Init() => StandIn.Note("ThirdOrderActivityServices.Init");

    public virtual bool CanStart() { StandIn.Note("ThirdOrderActivityServices.CanStart", "answers no"); return false; }
    public virtual void Start() => StandIn.Note("ThirdOrderActivityServices.Start");
}
