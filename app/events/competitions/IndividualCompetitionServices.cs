namespace Match3.App;

/// <summary>Individual crown race.</summary>
public class IndividualCompetitionServices
{
    public IndividualCompetitionServices() { }

    public void Init() { }
}
