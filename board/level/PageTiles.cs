using Match3.Engine;

namespace Match3.Board;

/// <summary>
/// A tile made of named pieces (child objects) that a neighbour code switches on or off. The
/// pieces are built by the tile's template; a missing piece is skipped.
/// </summary>
internal abstract class PieceTile : Component
{
    // bound pieces, made with the first one bound: most tiles only declare theirs
    Dictionary<string, GameObject>? _pieces;
    static readonly Dictionary<string, GameObject> NoPieces = new();
    Dictionary<string, GameObject> Bound => _pieces ?? NoPieces;
    // Declared pieces are made on first look-up: a page has a background tile per cell with two
    // dozen pieces each, and most are never looked at. Until made, a bit keeps each one's activity.
    PieceSet? _declared;
    GameObject?[]? _made;
    ulong _shown;

    /// <summary>Art family of the tile's one sprite ("&lt;family&gt;_&lt;code&gt;"); set by the template.</summary>
    public string? artFamily;
    /// <summary>The renderer that draws the tile; none in templates without art.</summary>
    public SpriteRenderer? look;

    /// <summary>Shows the drawing of a code (none for 0).</summary>
    protected void Look(int code)
    {
        if (look == null || artFamily == null) return;
        look.Sprite = code > 0 ? ArtKeys.Numbered(artFamily, code) : null;
    }

    /// <summary>Finds each named child of the object (creating it when asked) and keeps it as a piece.</summary>
    public void BindPieces(IEnumerable<string> names, bool create, GameObject? under = null)
    {
        var parent = under ?? GameObject;
        foreach (var n in names)
        {
            // a plain loop: every tile of every page binds its pieces at build time
            GameObject? child = null;
            for (int i = 0; i < parent.ChildCount && child == null; i++)
                if (parent.GetChild(i).Name == n) child = parent.GetChild(i);
            if (child == null && create) child = Host.CreateObject(n, parent);
            if (child != null) (_pieces ??= new())[n] = child;
        }
    }

    /// <summary>Gives the tile a set of pieces that are made only when first looked up.</summary>
    public void DeclarePieces(PieceSet set)
    {
        _declared = set;
        _made = null; // made with the first piece: most tiles never make one
        _shown = set.ShownAtStart;
    }

    /// <summary>Whether the tile is as its template built it but for its shown pieces and drawing: no piece made or bound.</summary>
    public bool MadeNoPieces => _made == null && _pieces == null;

    /// <summary>Back to the template's start for a tile kept from an ended level: the declared pieces as at first, no drawing.</summary>
    protected void ResetPieces()
    {
        _shown = _declared?.ShownAtStart ?? 0;
        if (look != null) { look.Sprite = null; look.Enabled = true; }
    }

    /// <summary>Stops drawing the tile's sprite until its next shape.</summary>
    public void HideLook() { if (look != null) look.Sprite = null; }

    public GameObject? Piece(string name)
    {
        if (Bound.TryGetValue(name, out var go)) return go;
        return _declared != null && _declared.IndexOf(name) is int i and >= 0 ? Made(i) : null;
    }

    GameObject Made(int i)
    {
        _made ??= new GameObject?[_declared!.Count];
        if (_made[i] is { } made) return made;
        int under = _declared!.Under(i);
        var go = Host.CreateObject(_declared.Name(i), under < 0 ? GameObject : Made(under));
        go.SetActive((_shown & (1UL << i)) != 0);
        return _made[i] = go;
    }

    public IEnumerable<string> PieceNames => _declared == null ? Bound.Keys : Bound.Keys.Concat(_declared.Names);
    /// <summary>The pieces now shown, for tests and for drawing.</summary>
    public IEnumerable<string> ActivePieces =>
        Bound.Where(p => p.Value.ActiveSelf).Select(p => p.Key).Concat(_declared == null ? Array.Empty<string>() : _declared.Names.Where((_, i) => IsShown(i)));

    bool IsShown(int i) => _made?[i] is { } go ? go.ActiveSelf : (_shown & (1UL << i)) != 0;

    protected void SetPiece(string name, bool active)
    {
        if (Bound.TryGetValue(name, out var go)) { go.SetActive(active); return; }
        if (_declared == null || _declared.IndexOf(name) is not (int i and >= 0)) return;
        if (_made?[i] is { } made) made.SetActive(active);
        else if (active) _shown |= 1UL << i;
        else _shown &= ~(1UL << i);
    }

    protected void HidePieces(IEnumerable<string> names) { foreach (var n in names) SetPiece(n, false); }
    protected void ShowPieces(IEnumerable<string> names) { foreach (var n in names) SetPiece(n, true); }
    // by index: each tile of a page shows its pieces from one list
    protected void ShowPieces(List<string> names) { for (int i = 0; i < names.Count; i++) SetPiece(names[i], true); }

    /// <summary>
    /// As <see cref="ShowPieces(List{string})"/>, for names that follow from a key of the caller's: on
    /// a tile that has made or bound none of its pieces, the declared ones among them as the set's bits for that key.
    /// </summary>
    protected void ShowPieces(List<string> names, int key)
    {
        if (_declared == null || _pieces != null || _made != null) { ShowPieces(names); return; }
        _shown |= _declared.MaskOf(names, key);
    }
}

/// <summary>
/// Names of a tile's pieces, each under the tile or under an earlier piece, and which show at
/// first; one set is shared by every tile of a template.
/// </summary>
internal sealed class PieceSet
{
    readonly string[] _names;
    readonly int[] _under;
    readonly Dictionary<string, int> _index = new(StringComparer.Ordinal);

    public PieceSet(IEnumerable<(string name, string? under, bool shown)> pieces)
    {
        var list = pieces.ToList();
        if (list.Count > 64) throw new ArgumentException("a piece set holds at most 64 pieces");
        _names = new string[list.Count];
        _under = new int[list.Count];
        for (int i = 0; i < list.Count; i++)
        {
            var (name, under, shown) = list[i];
            _names[i] = name;
            _under[i] = under == null ? -1 : _index.TryGetValue(under, out var u) ? u : throw new ArgumentException($"piece {name} is under {under}, which comes later or not at all");
            if (!_index.TryAdd(name, i)) throw new ArgumentException($"piece {name} is named twice");
            if (shown) ShownAtStart |= 1UL << i;
        }
    }

    public int Count => _names.Length;
    public ulong ShownAtStart { get; }
    public IReadOnlyList<string> Names => _names;
    public string Name(int i) => _names[i];
    public int Under(int i) => _under[i];
    public int IndexOf(string name) => _index.TryGetValue(name, out var i) ? i : -1;

    /// <summary>At most this many keys of <see cref="MaskOf"/> are kept.</summary>
    public const int MaxKeys = 2048;
    // the bits of each key's names, learnt on first ask (a key's names are always the same); a
    // race between two hosts only learns one twice
    sealed class Masks
    {
        public readonly ulong[] Bits = new ulong[MaxKeys];
        public readonly bool[] Known = new bool[MaxKeys];
    }

    Masks? _masks;

    /// <summary>The declared pieces among the names, as bits; learnt once for a key the names always follow from.</summary>
    public ulong MaskOf(List<string> names, int key)
    {
        var kept = Volatile.Read(ref _masks);
        if ((uint)key < MaxKeys && kept != null && Volatile.Read(ref kept.Known[key])) return kept.Bits[key];
        ulong mask = 0;
        for (int i = 0; i < names.Count; i++) if (IndexOf(names[i]) is int at and >= 0) mask |= 1UL << at;
        if ((uint)key >= MaxKeys) return mask;
        kept ??= Interlocked.CompareExchange(ref _masks, new Masks(), null) ?? _masks!;
        kept.Bits[key] = mask;
        Volatile.Write(ref kept.Known[key], true);
        return mask;
    }
}

/// <summary>Corner tile of an outline (train, link, wafer biscuit, cover grass), with an optional fill.</summary>
internal sealed class EliminateTrainPath : PieceTile
{
    public int shape;

    public void SetShape(int code)
    {
        shape = code;
        HidePieces(PageCodes.OutlinePieceNames);
        ShowPieces(PageCodes.OutlinePieces(code));
        Look(code is >= 0 and <= 15 ? code : 0);
    }

    public int GetShape() => shape;
}

/// <summary>Corner tile of a conveyer-belt outline: no fill, so a full corner shows nothing.</summary>
internal sealed class BoardOutlinePiece : PieceTile
{
    public void SetShape(int code)
    {
        HidePieces(PageCodes.OutlinePieceNames);
        if (code != 15) ShowPieces(PageCodes.OutlinePieces(code));
        Look(code is >= 0 and < 15 ? code : 0);
    }
}

/// <summary>Corner tile of the virus and plasticine surfaces, with one bubble drawn once per tile.</summary>
internal sealed class LiquidCellTile : PieceTile
{
    public List<GameObject> bubbles = new();
    public int bubbleIndex = -1;

    public void SetShape(int code)
    {
        HidePieces();
        ShowPieces(PageCodes.LiquidPieces(code));
        Look(code is >= 0 and <= 15 ? PageArt.LiquidToOutline(code) : 0);
    }

    public void HidePieces()
    {
        HidePieces(PageCodes.LiquidPieceNames);
        foreach (var b in bubbles) b.SetActive(false);
    }

    public int GetBubbleIndex()
    {
        if (bubbleIndex == -1 && bubbles.Count > 0) bubbleIndex = Host.Random.Range(0, bubbles.Count) % bubbles.Count;
        return bubbleIndex;
    }

    public void ShowBubble()
    {
        int i = GetBubbleIndex();
        if (i >= 0 && i < bubbles.Count) bubbles[i].SetActive(true);
    }
}

/// <summary>Corner tile with water and ice piece sets; only the water pieces switch.</summary>
internal sealed class WaterIceTile : PieceTile
{
    public static IEnumerable<string> WaterNames => PageCodes.LiquidPieceNames.Select(n => "water_" + n);
    public static IEnumerable<string> IceNames => PageCodes.LiquidPieceNames.Select(n => "ice_" + n);

    public void SetWaterShape(int code)
    {
        HideWater();
        ShowPieces(PageCodes.LiquidPieces(code).Select(n => "water_" + n));
    }

    public void HideWater() => HidePieces(WaterNames);
}

/// <summary>Cell tile of the grass surface.</summary>
internal sealed class EliminateGrassShow : PieceTile
{
    public void SetShape(int code)
    {
        HideAll();
        ShowPieces(PageCodes.GrassPieces(code));
        Look(code);
        GameObject.SetActive(true);
    }

    public void HideAll() => HidePieces(PageCodes.GrassPieceNames);
}

/// <summary>
/// Background tile of one cell position: checkerboard fill, edges and corners from the
/// neighbouring cells, and a one-second flash when the cell's piece is hit.
/// </summary>
internal sealed class EliminateGridBackground : PieceTile
{
    public static readonly string[] QuarterNames =
    {
        "backgroundLeftTop", "backgroundRightTop", "backgroundLeftBottom", "backgroundRightBottom",
        "backgroundLeftTopSmall", "backgroundRightTopSmall", "backgroundLeftBottomSmall", "backgroundRightBottomSmall",
    };

    public float flashSpeed = 1f;
    /// <summary>Flash colour over its progress; white fading out unless the template sets another.</summary>
    public Func<float, Color4> effectColors = t => Color4.White.WithAlpha(1f - t);
    public Routine? flashRoutine;
    /// <summary>Whether the flash sprite draws, and in which colour.</summary>
    public bool effectEnabled;
    public Color4 effectColor = Color4.Clear;
    /// <summary>Whether the fills and base sprite draw (the grid mask takes over when hidden).</summary>
    public bool tileVisible = true;

    public GameObject? edgeRoot => Piece("edgeRoot");

    public void InitEffect() => effectEnabled = false;

    /// <summary>As the template builds it, for a tile kept from an ended level.</summary>
    public void ResetForReuse()
    {
        StopAllRoutines();
        flashRoutine = null;
        effectEnabled = false;
        effectColor = Color4.Clear;
        tileVisible = true;
        ResetPieces();
    }

    /// <summary>Shows the pieces of the background rule for this position, and its drawing.</summary>
    public void ApplyPieces(IEnumerable<string> pieces, int code, bool odd)
    {
        ShowPieces(pieces);
        Look(code * 2 + (odd ? 1 : 0));
    }

    /// <summary>
    /// As the other, for the list <see cref="PageCodes.BackgroundPieces(int, int, int, List{string})"/> gives
    /// for this code and shade: what it shows is learnt once per code and shade.
    /// </summary>
    public void ApplyPieces(List<string> pieces, int code, bool odd)
    {
        // a position's pieces follow from its code and shade: its look
        int look = code * 2 + (odd ? 1 : 0);
        ShowPieces(pieces, look);
        Look(look);
    }

    public void HideTile()
    {
        SetPiece("edgeRoot", false);
        tileVisible = false;
        if (look != null) look.Enabled = false;
    }

    public void ShowTile()
    {
        SetPiece("edgeRoot", true);
        tileVisible = true;
        if (look != null) look.Enabled = true;
    }

    public void ResetTile()
    {
        HidePieces(new[] { "background", "fillDark", "fillBright", "effect", "edgeRoot" });
        HidePieces(PageCodes.BackgroundEdgePieces);
    }

    public void HidePiece(GameObject? piece) => piece?.SetActive(false);

    public void Flash()
    {
        flashRoutine?.Stop();
        flashRoutine = StartRoutine(FlashRoutine());
    }

    IEnumerator<object?> FlashRoutine()
    {
        float t = 0;
        effectEnabled = true;
        while (t < 1)
        {
            if (GameObject.IsDestroyed) yield break;
            effectColor = effectColors(t);
            t += Clock.DeltaTime * flashSpeed;
            yield return null;
        }
        effectColor = effectColors(1);
        effectEnabled = false;
        flashRoutine = null;
    }
}
