/*
 * Decides from the endless treasure service whether the entrance shows, when its countdown ends
 * and whether it carries a dot. Both treasure messages lead to Refresh, and a click opens the form
 * through the service.
 */
using System.Numerics;
using Match3.Engine;

namespace Match3.App.Events.Solo.EndlessTreasure;

/// <summary>The endless treasure's entrance: countdown to the chain's end, a dot while a free card waits.</summary>
public sealed class EndlessTreasureEntrance : SoloEntrance
{
    static EndlessTreasureServices? T => Svc<EndlessTreasureServices>();

    public override void Init()
    {
        ReceiveMessage(MessageKeys.MESSAGE_ENDLESS_TREASURE_CHANGE_STATE, _ => Refresh());
        ReceiveMessage(MessageKeys.MESSAGE_ENDLESS_TREASURE_CHANGE_REDDOTG, _ => Refresh());
        base.Init();
    }

    /// <summary>
    /// A missing service fails the pattern, so the entrance stays hidden.
    /// </summary>
    protected override bool Shown() => T is { } t && t.Data.endlessTreasureItemDataEnum == EndlessTreasureItemDataEnum.Open && t.IsUnlocked() && !t.IsAllClaimed();
    protected override DateTime? EndsAt() => T?.GetEndTime();
    protected override int Waiting() => T?.HasFreeCard() == true ? 1 : 0;
    protected override void OnClick() => T?.OpenForm("self");
}
