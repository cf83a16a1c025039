/*
 * Builds a vine from its path record and keeps its look in step with its lives. Grow creates the
 * pieces, SetVineEnds picks each one's body part from the directions the vine enters and leaves
 * by, LinkVine joins them into a two-way chain, and RefreshVineConnections draws the leaves
 * between neighbours. The order matters, since each step reads what the earlier ones stored on the
 * items. After that, VineBehaviour calls RefreshVineConnections on each life step and
 * PlayVineFlowers on a click.
 */
using System.Numerics;
using Match3.Engine;

namespace Match3.Board;

/// <summary>The vine's look along its path: which body and end part each piece shows, its leaves and flowers.</summary>
internal static class VineParts
{
    static string DirName(EliminateDirection d) => d switch
    {
        EliminateDirection.Up => "top", EliminateDirection.Down => "bottom",
        EliminateDirection.Left => "left", EliminateDirection.Right => "right", _ => "",
    };

    /// <summary>Vine pieces along the root's path, from the cell next to the root out to the tip (path index 0).</summary>
    public static void Grow(EliminateItem vineRoot, IEliminateItemData entry, GridCell?[,]? cells, EliminateManager? manager)
    {
        var root = vineRoot.GetCell();
        int n = Math.Min(entry.pathH.Count, entry.pathW.Count);
        if (root == null || n == 0) return;
        // The record runs from tip to root, so its last entry, n - 1, is the cell the root points
        // to.
        var outDir = EliminateUtility.DirectionBetween(root.hIndex, root.wIndex, entry.pathH[n - 1], entry.pathW[n - 1]);
        vineRoot.SetVineEnds(EliminateDirection.None, outDir, isStart: true, isEnd: false);
        var pieces = new List<EliminateItem> { vineRoot };
        for (int i = n - 1; i >= 0; i--)
        {
            // A piece is entered from the side facing the one before it: if that one leaves Up,
            // this one comes in from Down. The tip leaves nowhere, hence None.
            var inDir = EliminateUtility.OppositeDirection(outDir);
            outDir = i == 0 ? EliminateDirection.None : EliminateUtility.DirectionBetween(entry.pathH[i], entry.pathW[i], entry.pathH[i - 1], entry.pathW[i - 1]);
            var cell = GridCell.CellAt(cells, entry.pathH[i], entry.pathW[i]);
            // The directions are already updated here, so skipping a missing cell leaves the
            // following pieces correctly turned; the chain then links across the gap.
            if (cell == null) continue;
            var name = EliminateConstant.GetItemAssetName(EliminateItemType.Vine49, false);
            var piece = manager?.CreateItemObject(name, EliminateItemType.Vine49)?.GetComponent<EliminateItem>();
            if (piece == null)
            {
                Log.Warn("type=<color=orange>" + "Vine49" + "</color> assetName=" + name);
                continue;
            }
            piece.itemType = EliminateItemType.Vine49;
            cell.PlaceItem(piece, initForCell: true, resetTransform: true, refreshState: true);
            piece.SetVineEnds(inDir, outDir, false, i == 0);
            pieces.Add(piece);
        }
        // Linking waits until all pieces exist, because each needs its next one too; the leaves
        // wait for the links, because they compare the lives of neighbours.
        for (int i = 0; i < pieces.Count; i++)
            pieces[i].LinkVine(i > 0 ? pieces[i - 1] : null, i + 1 < pieces.Count ? pieces[i + 1] : null);
        foreach (var p in pieces) p.RefreshVineConnections();
    }

    /// <summary>Picks the vine body part (and end part) by where the vine comes in and goes out.</summary>
    public static void SetVineEnds(this EliminateItem item, EliminateDirection inDirection, EliminateDirection outDirection, bool isStart, bool isEnd)
    {
        item.vineInDirection = inDirection;
        item.vineOutDirection = outDirection;
        item.isVineStart = isStart;
        item.isVineEnd = isEnd;
        item.vineEndPartName = "";
        if (isStart) item.vinePartName = DirName(outDirection);
        else if (isEnd) item.vinePartName = "end_" + DirName(inDirection);
        else
        {
            // Sorting the two directions makes entry and exit interchangeable: in from Right (3)
            // and out to Up (0) gives (0, 3), "top_right", just as the reverse does. The end part
            // still depends on the entry side alone, here "end_right".
            var pair = (Math.Min((int)inDirection, (int)outDirection), Math.Max((int)inDirection, (int)outDirection));
            item.vinePartName = pair switch
            {
                (0, 2) => "top_left", (0, 3) => "top_right", (1, 2) => "bottom_left", (1, 3) => "bottom_right",
                (2, 3) => "horizon", (0, 1) => "vertical", _ => "",
            };
            item.vineEndPartName = "end_" + DirName(inDirection);
        }
        foreach (var life in item.lifeShowGOs)
        {
            if (life == null) continue;
            var body = item.vinePartName.Length > 0 ? life.Find(item.vinePartName) : null;
            var end = item.vineEndPartName.Length > 0 ? life.Find(item.vineEndPartName) : null;
            // Parts for other shapes are destroyed, not hidden, so a piece cannot be given a
            // different shape by calling this again. The copy of the child list keeps the loop
            // independent of removals.
            foreach (var child in life.Children.ToArray())
                if (child != body && child != end) child.Destroy();
            foreach (var part in new[] { body, end })
            {
                if (part == null) continue;
                part.LocalPosition = Vector3.Zero;
                part.LocalRotation = 0;
                part.LocalScale = Vector3.One;
            }
            body?.SetActive(true);
            // The end part stays hidden until the next piece breaks and SwapVineEnd shows it in
            // place of the body.
            end?.SetActive(false);
        }
    }

    public static void LinkVine(this EliminateItem item, EliminateItem? previous, EliminateItem? next)
    {
        item.vinePrevious = previous;
        item.vineNext = next;
        // Only the piece right after the root goes on: it keeps the connector on the side facing
        // the root and loses the other three.
        if (previous?.GetItemType() != EliminateItemType.VineRoot49) return;
        var name = DirName(item.vineInDirection);
        if (name.Length == 0) return;
        foreach (var part in new[] { "top", "bottom", "left", "right" })
        {
            var go = item.showObject?.Find("connect/vine/" + part);
            if (part == name) go?.SetActive(true);
            else go?.Destroy();
        }
    }

    public static void LinkVineLeaves(EliminateItem? a, EliminateItem? b, EliminateDirection direction)
    {
        if (a == null || b == null || a.isDestroyed || b.isDestroyed) return;
        // The leaf is drawn on b. The cover needs both pieces above life index 1, the under part
        // only one of them: with indices 3 and 1 the cover hides and the under part shows. If
        // either piece is missing or destroyed, the leaf keeps its last state.
        b.ShowVineLeaf(direction, a.lifeIndex > 1 && b.lifeIndex > 1, a.lifeIndex > 1 || b.lifeIndex > 1);
    }

    public static void ShowVineLeaf(this EliminateItem item, EliminateDirection direction, bool cover, bool under)
    {
        var name = DirName(direction);
        if (name.Length == 0) return;
        item.showObject?.Find($"connect/leaf/{name}/cover")?.SetActive(cover);
        if (direction is EliminateDirection.Left or EliminateDirection.Right)
            item.showObject?.Find($"connect/leaf/{name}/under")?.SetActive(under);
    }

    public static void SwapVineEnd(this EliminateItem item)
    {
        // The root and the tip have no end part to swap to.
        if (item.isVineStart || item.isVineEnd || item.vineEndPartName.Length == 0) return;
        foreach (var life in item.lifeShowGOs)
        {
            life?.Find(item.vinePartName)?.SetActive(false);
            life?.Find(item.vineEndPartName)?.SetActive(true);
        }
    }

    public static void PlayVineFlowers(this EliminateItem item)
    {
        if (item.isVineStart) return;
        var life = item.lifeShowGOs.Length > 3 ? item.lifeShowGOs[3] : null;
        // Both parts are tried, but PlayOnceSpine ignores inactive objects, so only the flower of
        // the part now showing plays.
        if (item.vineEndPartName.Length > 0) PlayOnceSpine(life?.Find(item.vineEndPartName + "/flower"));
        PlayOnceSpine(life?.Find(item.vinePartName + "/flower"));
        item.ShowVineLeafEnd(item.vineInDirection);
        if (item.vineNext is { isDestroyed: false } next) next.ShowVineLeafEnd(GridCell.Opposite(item.vineOutDirection));
    }

    public static void ShowVineLeafEnd(this EliminateItem item, EliminateDirection direction)
    {
        var name = DirName(direction);
        if (name.Length == 0) return;
        PlayOnceSpine(item.showObject?.Find($"connect/leaf/{name}/cover"));
        if (direction is EliminateDirection.Left or EliminateDirection.Right) PlayOnceSpine(item.showObject?.Find($"connect/leaf/{name}/under"));
    }

    /// <summary>Plays the second clip once, then the first, on a decoration's skeleton.</summary>
    public static void PlayOnceSpine(GameObject? go)
    {
        if (go == null || !go.ActiveInHierarchy) return;
        go.SetActive(true);
        var sk = go.GetComponent<SkeletonAnimation>();
        // Two clips are needed; with fewer, the decoration is left as it is.
        if (sk == null || sk.Data.Animations.Count < 2) return;
        sk.Initialize();
        sk.AnimationState.ClearTracks();
        var second = sk.Data.Animations[1];
        sk.AnimationState.SetAnimation(0, second, false);
        // The first clip goes on track 1, delayed by the second clip's length, so it starts as
        // that one ends: after a 0.8 s clip it begins at 0.8 s.
        sk.AnimationState.AddAnimation(1, sk.Data.Animations[0].Name, false, second.Duration);
    }

    public static void RefreshVineConnections(this EliminateItem item)
    {
        if (!item.isVineStart) LinkVineLeaves(item.vinePrevious, item, item.vineInDirection);
        // Each joint's leaf belongs to the piece nearer the tip, on its entry side, so the leaf
        // shared with the next piece is found by turning this one's exit round: out Up means the
        // next one's bottom leaf.
        if (!item.isVineEnd) LinkVineLeaves(item, item.vineNext, GridCell.Opposite(item.vineOutDirection));
        // For a destroyed piece both leaf calls above return early; what is left is to let the
        // previous piece end the vine.
        if (item.isDestroyed && item.vinePrevious is { isDestroyed: false } prev && prev.IsActiveObject) prev.SwapVineEnd();
    }
}
