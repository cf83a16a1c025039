namespace Match3.App;

/// <summary>Doubling crown race.</summary>
public class DoublingIndividualCompetitionServices
{
    public DoublingIndividualCompetitionServices() { }

    public void Init() { }
}
