namespace Match3.App;

/// <summary>Doubling crown race, not built yet: it never starts and has nothing to pay out. Each member logs that once.</summary>
public class DoublingIndividualCompetitionServices
{
    public DoublingIndividualCompetitionServices() { }

    public void Init() => StandIn.Note("DoublingIndividualCompetitionServices.Init");

    public virtual bool CanStart() => No("DoublingIndividualCompetitionServices.CanStart");
    public virtual void Start() => StandIn.Note("DoublingIndividualCompetitionServices.Start");
    public virtual bool HasJoinRewards() => No("DoublingIndividualCompetitionServices.HasJoinRewards");
    public virtual void ClearJoinRewards() => StandIn.Note("DoublingIndividualCompetitionServices.ClearJoinRewards");
    public virtual bool ShouldPopUpResult() => No("DoublingIndividualCompetitionServices.ShouldPopUpResult");
    /// <summary>The gift of the race's join rewards; 0 while the race's sheet is not shipped.</summary>
    public virtual int JoinRewardsGift() { StandIn.Note("DoublingIndividualCompetitionServices.JoinRewardsGift", "answers 0"); return 0; }

    static bool No(string member) { StandIn.Note(member, "answers no"); return false; }
}
