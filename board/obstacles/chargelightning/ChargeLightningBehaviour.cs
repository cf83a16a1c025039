using System.Numerics;
using Match3.Engine;

namespace Match3.Board;

using T = EliminateItemType;

/// <summary>The charge lightning: a hit its mechanism takes makes it jump.</summary>
[Behaves(T.ChargeLightning)]
internal sealed class ChargeLightningBehaviour() : MechanismBehaviour(1, EliminateChargeLightning.BuildTemplate)
{
    public override bool OnListenerHit(EliminateItem item, EliminateItem listener, T source, int waveId, ref int flavour)
    {
        if (item.mechanism is not { } mechanism || !mechanism.AcceptsListenerHit(listener, source)) return false;
        item.itemAnimator?.PlayJump();
        mechanism.OnListenerHit(listener, source, waveId);
        return false;
    }

    // half a cell right of and a cell under its anchor; a refused one goes, the others join the page's firing order
    public override void OnControllerBuilt(EliminateItem item, EliminateItemData record, IReadOnlyList<EliminateItem?> listeners, BoardPage page)
    {
        item.GameObject.WorldPosition = page.GetCellPosition(record.gridH, record.gridW) + new Vector3(PageGeometry.HalfPitch, -PageGeometry.Pitch, 0);
        var battery = EliminateChargeLightning.BindTo(item, record.collectData.count, record.collectData.width);
        if (battery is EliminateChargeLightning { refused: true }) { item.DestroyOutright(-1, -1); return; }
        page.Part<ChargeLightningBank>().Add(item, battery, record.collectData.width, record.gridW + record.gridH * 100);
    }
}

/// <summary>The charge lightning's battery: broken beside a match, it charges the lightning.</summary>
[Behaves(T.ChargeLightningBattery)]
internal sealed class ChargeLightningBatteryBehaviour : ItemBehaviour
{
    public override void OnDestroyed(EliminateItem item, EliminateManager manager) => manager.ReactChargeLightning(item);

    // a piece that falls and swaps like the others and breaks beside a match
    public override bool Configure(EliminateItem item)
    {
        item.enableSwitch = true;
        item.enableFall = true;
        item.enableWave = true;
        item.matchInfluence = OneTable<T>.Of(T.All);
        item.propInfluence = OneTable<T>.Of(T.All);
        return true;
    }
}

/// <summary>A cell of the charge lightning.</summary>
[Behaves(T.ChargeLightningListener)]
internal sealed class ChargeLightningCellBehaviour : ItemBehaviour
{
    public override bool Configure(EliminateItem item) => ObstacleTemplates.Listener(item);
}
