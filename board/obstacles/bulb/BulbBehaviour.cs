/*
 * Connects the bulb panel to its colour cycle. BulbLamps fills the cycle when the controller is
 * built and moves it on by one colour a used move; OnListenerHit reads that state to accept or
 * refuse a source, and AfterListenerLifeStep counts the goal.
 */
namespace Match3.Board;

using T = EliminateItemType;

/// <summary>The bulb panel.</summary>
[Behaves(T.Bulb)]
internal sealed class BulbBehaviour : ItemBehaviour
{
    public override void OnControllerBuilt(EliminateItem item, EliminateItemData record, IReadOnlyList<EliminateItem?> listeners, BoardPage page) =>
        BulbLamps.SetUp(item, record.typeState, page.Cells);

    // a colour a move
    public override void OnMoveUsed(EliminateItem item) => BulbLamps.Advance(item);

    // boosters always light it; a colour only while it is the one the bulb shows
    public override bool OnListenerHit(EliminateItem item, EliminateItem listener, T source, int waveId, ref int flavour)
    {
        var colours = item.bulbColours;
        // An empty cycle gives None, which the last test refuses so that a None source cannot
        // match it.
        var shown = colours.Length == 0 ? T.None : colours[Math.Clamp(item.bulbColourIndex, 0, colours.Length - 1)];
        return EliminateConstant.IsBoosterType(source) || source == T.All || source == shown && shown != T.None;
    }

    public override void AfterListenerLifeStep(EliminateItem item, EliminateItem listener)
    {
        var m = item.manager;
        m?.CountTarget(T.Bulb, -1, false);
        if (item.isDestroyed) { m?.SpawnParticle(EliminateConstant.PARTICLE_BULB_PANEL, item.Position); m?.PlaySound("BulbPanel", item.Position); }
    }
}
