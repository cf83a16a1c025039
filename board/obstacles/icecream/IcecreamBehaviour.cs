using System.Numerics;

namespace Match3.Board;

using T = EliminateItemType;

/// <summary>The ice-cream table.</summary>
[Behaves(T.Icecream)]
internal sealed class IcecreamBehaviour : ItemBehaviour
{
    // the record's type state says which flavour each scoop is
    public override void OnControllerBuilt(EliminateItem item, EliminateItemData record, IReadOnlyList<EliminateItem?> listeners, BoardPage page) =>
        item.ApplyTypeState(record.typeState);

    // a hit takes the first scoop of its flavour (any scoop for a booster); with none, it does not land
    public override bool OnListenerHit(EliminateItem item, EliminateItem listener, T source, int waveId, ref int flavour)
    {
        var m = item.manager;
        var parts = item.icecreamParts;
        var types = item.icereamTypes;
        int part = -1;
        for (int i = 0; i < parts.Length; i++)
        {
            var go = parts[i];
            if (go == null || !go.ActiveSelf) continue;
            var flav = i < types.Length ? types[i] : T.None;
            bool matches = EliminateConstant.IsBoosterType(source) || source is >= T.Match1 and <= T.Match5 && flav == source;
            if (matches) { part = i; break; }
        }
        if (part < 0) return false;
        parts[part]!.SetActive(false);
        flavour = (int)types[part];
        if (flavour is >= 1 and <= 5)
            m?.SpawnParticle("ef_icecream" + flavour, parts[part]!.WorldPosition);
        m?.PlaySound("Icecream", item.Position);
        if (item.lifeIndex == 0) { m?.SpawnParticle(EliminateConstant.PARTICLE_ICECREAM, item.Position); m?.PlaySound("icecreamTable", item.Position); }
        return true;
    }

    // the scoop of that flavour that has gone sets off from where it stood
    public override void OnCollectTarget(EliminateItem item, T type, ref Vector3 position, ref Vector3 scale)
    {
        scale = Vector3.One;
        var parts = item.icecreamParts;
        for (int i = parts.Length - 1; i >= 0; i--)
            if (parts[i] is { ActiveSelf: false } part && i < item.icereamTypes.Length && item.icereamTypes[i] == type)
            { position = part.WorldPosition; break; }
    }

    public override void AfterListenerLifeStep(EliminateItem item, EliminateItem listener)
    {
        if (!item.isDestroyed) item.itemAnimator?.PlayJump();
    }

    // its scoops are the parts its template shows by life
    public override void OnSetUp(EliminateItem item)
    {
        if (item.icecreamParts.Length == 0 && item.lifeShowGOs.Length > 0) { item.icecreamParts = item.lifeShowGOs; item.lifeShowGOs = Array.Empty<Engine.GameObject?>(); }
        base.OnSetUp(item);
    }
}
