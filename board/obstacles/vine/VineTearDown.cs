/*
 * Breaks the rest of a vine after one piece is destroyed. The routine first collects and marks the
 * whole chain, then destroys the pieces in turn, waiting between them and holding targetFlying
 * true.
 */
using Match3.Engine;

namespace Match3.Board;

using T = EliminateItemType;

/// <summary>A vine torn down piece by piece beyond the one destroyed.</summary>
internal static class VineTearDown
{
    static readonly string[] VineEffects = { "ef_v49_vine1", "ef_v49_vine2", "ef_v49_vine3", "ef_v49_vine4" };

    /// <summary>Destroying a vine piece tears down the pieces beyond it, towards the tip, one every 0.1 s.</summary>
    public static Routine TearDownVine49(this EliminateResolver resolver, EliminateItem destroyed) => resolver.StartRoutine(Vine49Routine(resolver, destroyed));

    static IEnumerator<object?> Vine49Routine(EliminateResolver resolver, EliminateItem destroyed)
    {
        var chain = new List<EliminateItem>();
        var seen = new HashSet<EliminateItem> { destroyed };
        // Marking before the first wait claims the pieces: a second walk stops at one already
        // reacting. The seen set ends the walk if the links ever form a loop.
        for (var next = destroyed.vineNext; next != null && !next.isDestroyed && !next.isReacting && seen.Add(next); next = next.vineNext)
        {
            next.MarkReacting();
            chain.Add(next);
        }
        foreach (var piece in chain)
        {
            if (piece.isDestroyed) continue;
            resolver.targetFlying = true;
            var at = piece.GameObject.WorldPosition;
            // One effect per life left: life index 2 spawns the first three.
            for (int k = 0; k <= piece.lifeIndex && k < VineEffects.Length; k++) resolver.SpawnParticle(VineEffects[k], at);
            resolver.manager?.PlayItemSound(T.Vine49, at, false, piece.lifeIndex);
            piece.isReacting = false;
            resolver.DestroyItem(piece);
            // Counts down by frame time: at 0.04 s a frame, it yields three times.
            for (float t = 0.1f; t > 0f; t -= resolver.Clock.DeltaTime)
            {
                resolver.targetFlying = true;
                yield return null;
            }
        }
    }
}
