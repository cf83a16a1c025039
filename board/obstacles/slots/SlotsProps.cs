/*
 * Throws the slot machine's winnings onto the board: each booster type is paired by index with a
 * start position, given a random free cell and an effect object, and handed to the resolver's
 * FlyGeneratedItem. Without a manager or a cell grid nothing is thrown.
 */
using System.Numerics;
using Match3.Engine;

namespace Match3.Board;

using T = EliminateItemType;

/// <summary>What the slot machine pays out, thrown onto the board.</summary>
internal static class SlotsProps
{
    /// <summary>The slot machine's boosters fly to random free cells.</summary>
    public static void GeneratePropsFromSlots(this EliminateResolver resolver, EliminateItemType[] types, Vector3[] starts)
    {
        if (resolver.manager is not { } manager || manager.GetCells() is not { } cells) return;
        var free = new List<GridCell>();
        foreach (var c in cells) if (c != null && c.CanReceiveGeneratedItem()) free.Add(c);
        // Stops at the shorter of the two arrays or when the free cells run out: with three types
        // but two free cells, the third booster is not thrown.
        for (int i = 0; i < types.Length && i < starts.Length && free.Count > 0; i++)
        {
            int k = ((IResolverContext)resolver).Rng.Range(0, free.Count);
            var cell = free[k];
            // Taking the picked cell out of the list keeps two boosters from landing on the same
            // cell.
            free.RemoveAt(k);
            var t = types[i];
            GameObject? fly;
            if (t == T.Missle) fly = manager.CreateEffect("e_missg_fly", false);
            else if (t == T.Exchange)
            {
                fly = manager.CreateEffect(EliminateConstant.GetFlyItemName(t, T.None, EliminateItemPurpose.Generate), true);
                if (manager.IsSuperExchangeMode && fly?.Find("show/exchange_super") is { } super)
                {
                    super.SetActive(true);
                    fly.Find("show/exchange")?.SetActive(false);
                }
            }
            else fly = manager.CreateEffect(EliminateConstant.GetFlyItemName(t, T.None, EliminateItemPurpose.Generate), false);
            resolver.FlyGeneratedItem(T.Slots, t, T.None, starts[i], new[] { cell }, fly);
        }
    }
}
