namespace Match3.App;

/// <summary>Lucky wheel, not built yet: it never asks to pop up. Each member logs that once.</summary>
public class TurntableActivityServices
{
    public TurntableActivityServices() { }

    public void Init() => StandIn.Note("TurntableActivityServices.Init");

    public virtual bool CanPopUp() { StandIn.Note("TurntableActivityServices.CanPopUp", "answers no"); return false; }
    public virtual void SetPoppedUp() => StandIn.Note("TurntableActivityServices.SetPoppedUp");
}
