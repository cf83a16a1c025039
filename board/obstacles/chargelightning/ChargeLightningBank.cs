namespace Match3.Board;

/// <summary>A page's charge lightnings in firing order: heaviest first, then highest ID.</summary>
internal sealed class ChargeLightningBank : IPagePart
{
    public readonly List<(EliminateItem controller, IEliminateMechanism? battery, int weight, int ID)> batteries = new();

    public void Add(EliminateItem controller, IEliminateMechanism? battery, int weight, int id) => batteries.Add((controller, battery, weight, id));

    public void OnControllersBuilt() => batteries.Sort((a, b) => Compare(a.weight, a.ID, b.weight, b.ID));

    /// <summary>Asks the batteries in order and stops at the first that moved; later batteries keep their flags.</summary>
    public bool ConsumeBusy()
    {
        foreach (var b in batteries)
            if (b.battery != null && b.battery.ConsumeChangedFlag()) return true;
        return false;
    }

    /// <summary>
    /// Battery order: heavier first, then higher ID (higher row, then further right). Equal batteries
    /// compare as 0 so the sort stays consistent.
    /// </summary>
    public static int Compare(int weightA, int idA, int weightB, int idB)
    {
        if (weightA != weightB) return weightA > weightB ? -1 : 1;
        if (idA != idB) return idA > idB ? -1 : 1;
        return 0;
    }

    /// <summary>A collected battery piece goes to the first battery, in the page's order, that still collects.</summary>
    public void Route(EliminateItem piece)
    {
        foreach (var b in batteries)
            if (b.battery is EliminateChargeLightning battery && battery.collectCountLeft > 0) { battery.CollectItem(piece); return; }
    }
}
