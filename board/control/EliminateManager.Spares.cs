using Match3.Engine;

namespace Match3.Board;

// An ended level's background tiles, reset and kept aside for the next level's build.
internal partial class EliminateManager
{
    /// <summary>
    /// Takes the background tiles of the ending level's pages out of the scene, each reset to what its
    /// template builds, and hands them to the pool as spares. At most
    /// <see cref="EliminateObjectPool.MaxSpares"/> a template; the pool holds them weakly.
    /// </summary>
    void KeepSpareTiles()
    {
        if (pool == null) return;
        var spares = new Dictionary<string, List<GameObject>>();
        foreach (var page in pages)
        {
            if (page == null) continue;
            foreach (var tile in page.gridBackgrounds)
                if (tile is { IsDestroyed: false, MadeNoPieces: true } && !tile.GameObject.IsDestroyed && pool.Untrack(tile.GameObject))
                    KeepTile(spares, tile);
        }
        pool.KeepSpares(spares);
    }

    static void KeepTile(Dictionary<string, List<GameObject>> spares, EliminateGridBackground tile)
    {
        const string name = EliminateConstant.GRID_BACKGROUND;
        if (!spares.TryGetValue(name, out var list)) spares[name] = list = new List<GameObject>();
        if (list.Count >= EliminateObjectPool.MaxSpares) { tile.GameObject.Destroy(); return; }
        tile.ResetForReuse();
        var go = tile.GameObject;
        go.SetActive(false);
        go.Detach();
        go.LocalPosition = System.Numerics.Vector3.Zero;
        go.LocalRotation = 0;
        go.LocalScale = System.Numerics.Vector3.One;
        list.Add(go);
    }
}
