namespace Match3.Board;

// Virus and plasticine spreads live in their own part, which reads only the resolver's context.
internal sealed partial class EliminateResolver
{
    public GridCell? SpreadVirus() => Spreads.SpreadVirus();

    public GridCell? SpreadPlasticine() => Spreads.SpreadPlasticine();
}
