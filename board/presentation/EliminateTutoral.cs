/*
 * Steps a player through scripted waves on the board. Initialize takes the wave data and SetupWave
 * turns the current wave's coordinates into live cells and a missile mask; the input filters then
 * answer from that state until NextWave moves on. Moving on draws nothing: ShowCurrentWave must be
 * called to start two delayed routines, one for the text panel with its cut-out mask, one for the
 * hand or arrow. Both routines and the filters share waveIndex, the enable switch and waveShowing.
 * Once the index passes the last wave, or the switch is off, the filters let input through.
 */
using System.Numerics;
using Match3.Engine;

namespace Match3.Board;

/// <summary>
/// The page's in-level tutorial: an ordered list of waves, each letting input through only where
/// it allows, narrowing missile targets while it asks for it, and drawn through the cover overlay.
/// </summary>
internal sealed class EliminateTutoral : Component
{
    const int Rows = EliminateConstant.MAX_GRID_HEIGHT, Columns = EliminateConstant.MAX_GRID_WIDTH;

    public int waveIndex;
    public TutoralWave[] waves = Array.Empty<TutoralWave>();
    public EliminateManager? manager;
    public GridCell[] interactGrids = Array.Empty<GridCell>();
    public GridCell[] showGrids = Array.Empty<GridCell>();
    /// <summary>
    /// Union of the show cells of all waves, filled in Initialize; SetupWave leaves it alone, so it
    /// does not follow the current wave. outlineMask is the one rebuilt from the current showGrids.
    /// </summary>
    public readonly bool[,] showMask = new bool[Rows, Columns];
    public readonly bool[,] missleMask = new bool[Rows, Columns];
    public readonly bool[,] outlineMask = new bool[Rows, Columns];
    public EliminateCoverUI? coverUI;
    public RenderTarget? holeMaskTexture;
    public bool enableTutoral = true;
    /// <summary>
    /// Raised on each pass of a delay loop and lowered by ConsumeShowing; while it is up IsWaveUp
    /// answers false. A wave shown with zero delay never raises it.
    /// </summary>
    public bool waveShowing;
    /// <summary>Where the outline pieces of a render are made.</summary>
    public GameObject? maskBGGridParent;
    /// <summary>
    /// A null _panel also counts as finished in IsWaveUp, because a panel that completes in its
    /// first step leaves no routine behind.
    /// </summary>
    Routine? _panel, _pointer;

    public void Initialize(EliminateTutoralData? data, EliminateManager? controller, GameObject? cover)
    {
        waveIndex = 0;
        // Must be set before SetupWave below, which reads the cells from it. Null data gives zero
        // waves, so IsRunning is false and nothing is filtered.
        manager = controller;
        waves = data?.waves ?? Array.Empty<TutoralWave>();
        foreach (var w in waves)
            for (int k = 0; k < Math.Min(w.showGridsH.Length, w.showGridsW.Length); k++)
                if (InPage(w.showGridsH[k], w.showGridsW[k])) showMask[w.showGridsH[k], w.showGridsW[k]] = true;
        coverUI = cover?.GetComponent<EliminateCoverUI>();
        coverUI?.InitialCoverUI(controller);
        coverUI?.HideHandAndArrow();
        if (waves.Length > 0) SetupWave();
        enableTutoral = true;
        waveShowing = false;
    }

    static bool InPage(int r, int c) => r is >= 0 and < Rows && c is >= 0 and < Columns;

    public void SetEnabled(bool on) => enableTutoral = on;
    public bool IsRunning() => enableTutoral && waveIndex < waves.Length;
    /// <summary>
    /// Unlike IsRunning this ignores the enable switch: a switched-off tutorial still has a current
    /// wave. Null means the index is outside the list.
    /// </summary>
    TutoralWave? Current => waveIndex >= 0 && waveIndex < waves.Length ? waves[waveIndex] : null;

    public void NextWave()
    {
        waveIndex++;
        if (waveIndex < waves.Length) SetupWave();
    }

    /// <summary>
    /// Needs waveIndex inside the list. The cells are looked up once here and kept, so the filters
    /// compare against the GridCell objects found at this moment.
    /// </summary>
    void SetupWave()
    {
        var w = waves[waveIndex];
        var cells = manager?.GetCells();
        interactGrids = CellsOf(cells, w.interactGridsH, w.interactGridsW);
        showGrids = CellsOf(cells, w.showGridsH, w.showGridsW);
        bool restrict = w.missleGridH.Length > 0 && w.missleGridW.Length > 0;
        // True marks a cell outside the wave's missile targets. With a single listed cell (2, 3)
        // the whole mask is true except [2, 3]; with no list it is all false and narrows nothing.
        for (int r = 0; r < Rows; r++) for (int c = 0; c < Columns; c++) missleMask[r, c] = restrict;
        for (int k = 0; k < Math.Min(w.missleGridH.Length, w.missleGridW.Length); k++)
            if (InPage(w.missleGridH[k], w.missleGridW[k])) missleMask[w.missleGridH[k], w.missleGridW[k]] = false;
    }

    /// <summary>
    /// Pairs the two arrays up to the shorter length and drops positions that are off the board or
    /// hold no cell. Later cells move up: if the second of three is dropped, the third ends at
    /// index 1, and that is the index an ordered wave checks.
    /// </summary>
    static GridCell[] CellsOf(GridCell?[,]? cells, int[] hs, int[] ws)
    {
        if (cells == null) return Array.Empty<GridCell>();
        var list = new List<GridCell>();
        for (int k = 0; k < Math.Min(hs.Length, ws.Length); k++)
        {
            int r = hs[k], c = ws[k];
            if (r >= 0 && r < cells.GetLength(0) && c >= 0 && c < cells.GetLength(1) && cells[r, c] is { } cell) list.Add(cell);
        }
        return list.ToArray();
    }

    // ---- input filters ----
    public bool IsCellInteractive(GridCell? cell, int index, bool isTap)
    {
        if (!IsRunning()) return true;
        var w = Current!;
        if (isTap && !w.enableTap) return false;
        // In an ordered wave the cell must sit at exactly the given step: with cells A and B, B at
        // index 0 is refused and any index from 2 on is refused too. An unordered wave accepts
        // either at any index.
        if (w.isInOrder) return index >= 0 && index < interactGrids.Length && interactGrids[index] == cell;
        return cell != null && Array.IndexOf(interactGrids, cell) >= 0;
    }

    public bool IsTapOnlyWave() => IsRunning() && interactGrids.Length == 0 && Current!.uiProp == EliminateUIPropType.None;
    /// <summary>
    /// The match is exact, so a running wave whose uiProp is None refuses every real prop.
    /// </summary>
    public bool IsUIPropAllowed(EliminateUIPropType prop) => !IsRunning() || Current!.uiProp == prop;

    /// <summary>Whether the current or a later wave is about this prop (whatever the switch says).</summary>
    public bool IsUIPropInLaterWave(EliminateUIPropType prop)
    {
        for (int i = Math.Max(0, waveIndex); i < waves.Length; i++) if (waves[i].uiProp == prop) return true;
        return false;
    }

    /// <summary>
    /// Leaves the caller's mask untouched when no wave runs; otherwise hands over the live array,
    /// not a copy, so writes to it would change the tutorial's own state.
    /// </summary>
    public void GetShowMask(ref bool[,]? mask) { if (IsRunning()) mask = showMask; }
    public void GetMissileMask(ref bool[,]? mask) { if (IsRunning()) mask = missleMask; }

    public EliminateHintInfo? GetWaveHint()
    {
        if (!IsRunning() || interactGrids.Length == 0) return null;
        // A wave with one cell names it as both ends of the switch.
        return new EliminateHintInfo
        {
            isMatch = true,
            switchFromGrid = interactGrids[0],
            switchToGrid = interactGrids.Length >= 2 ? interactGrids[1] : interactGrids[0],
            otherGrids = showGrids,
        };
    }

    /// <summary>
    /// Reads and clears in one go, so a raised flag is reported to one caller only.
    /// </summary>
    public bool ConsumeShowing() { bool v = waveShowing; waveShowing = false; return v; }
    /// <summary>The current wave's panel is up and waits for the player.</summary>
    public bool IsWaveUp() => IsRunning() && !waveShowing && (_panel == null || _panel.IsDone);
    public void HideHandAndArrow() => coverUI?.HideHandAndArrow();
    public void HideTutorial() { coverUI?.HideHandAndArrow(); coverUI?.HideTutoral(); }

    public void Release()
    {
        coverUI?.HideHandAndArrow();
        coverUI?.HideTutoral();
        _panel?.Stop(); _pointer?.Stop();
        _panel = _pointer = null;
        coverUI?.StopAllRoutines();
        holeMaskTexture?.Release();
        holeMaskTexture = null;
    }

    // ---- display ----
    public bool ShowCurrentWave(float delay)
    {
        if (!IsRunning())
        {
            coverUI?.HideHandAndArrow();
            coverUI?.HideTutoral();
            return false;
        }
        coverUI?.HideHandAndArrow();
        // Stops the former wave's routines first, or their remaining delay would end in drawing
        // over this one.
        _panel?.Stop(); _pointer?.Stop();
        // The panel goes before the pointer: with no delay it may switch the tutorial off over a
        // locked prop, and the pointer's IsRunning check then shows nothing.
        _panel = RunNowOrLater(ShowPanelAfter(delay));
        _pointer = RunNowOrLater(ShowPointerAfter(delay));
        manager?.NotifyTutorialStep(waveIndex);
        return true;
    }

    // A routine with no delay does its first step now, before the caller goes on.
    Routine? RunNowOrLater(IEnumerator<object?> body) => body.MoveNext() ? StartRoutine(Rest(body)) : null;

    /// <summary>
    /// The caller has already advanced body once, so its pending value is yielded first; calling
    /// MoveNext straight away would skip that wait.
    /// </summary>
    static IEnumerator<object?> Rest(IEnumerator<object?> body)
    {
        yield return body.Current;
        while (body.MoveNext()) yield return body.Current;
    }

    float Dt => Clock.DeltaTime;

    IEnumerator<object?> ShowPanelAfter(float delay)
    {
        while (delay > 0)
        {
            // a tutorial switched off meanwhile shows nothing and holds no input back
            if (!IsRunning()) yield break;
            // The step is taken before the yield: a delay of 0.05 with frames of 0.02 yields three
            // times, at 0.03, 0.01 and -0.01.
            delay -= Dt; waveShowing = true; yield return null;
        }
        var w = Current;
        if (w == null || manager == null || EndsOnLockedProp(w)) yield break;
        manager.PlaySound("TutoralShow", Vector3.Zero, true, 0);
        GameObject.LocalScale = Vector3.One;
        var info = manager.GetCellPosition(w.infoH, w.infoW);
        var screen = manager.baseCamera?.WorldToScreen(info) ?? new Vector2(info.X, info.Y);
        RenderWaveMask(w);
        coverUI?.ShowTutoral(w.info ?? "", new Vector3(screen, 0), holeMaskTexture);
    }

    // the wave's lit cells and its display element, rendered once into the hole texture
    void RenderWaveMask(TutoralWave w)
    {
        // The display element and outline pieces must exist while the camera renders and are
        // removed right after, since only the texture is kept. Without a mask camera the previous
        // texture stays.
        coverUI?.ShowTutoralUIHole(w.target == 1, w.target == 0, w.uiProp);
        var pieces = BuildWaveOutline();
        if (manager?.GetMaskCamera() is { } cam) EliminateUtility.RenderHoleMask(cam, ref holeMaskTexture);
        coverUI?.HideTutoralUIHole();
        foreach (var p in pieces) p.GameObject.Destroy();
    }

    /// <summary>Cuts the shown wave's mask again (the window changed size) and hands the new texture on.</summary>
    public void RedrawMask()
    {
        if (!IsRunning() || Current is not { } w || coverUI == null) return;
        RenderWaveMask(w);
        // Rendering may have released the old texture and made another of the new size, so the
        // cover must be given the current one.
        coverUI.SetTutorialMaskTexture(holeMaskTexture);
    }

    IEnumerator<object?> ShowPointerAfter(float delay)
    {
        while (delay > 0)
        {
            // a tutorial switched off meanwhile shows nothing and holds no input back
            if (!IsRunning()) yield break;
            delay -= Dt; waveShowing = true; yield return null;
        }
        var w = Current;
        if (w == null || manager == null || !IsRunning()) yield break;
        // The hand is for waves about cells, with neither a prop nor a target; one cell gets a
        // hand without direction, two get a swipe, other counts get nothing. The rest use the
        // arrow.
        if (w.uiProp == EliminateUIPropType.None && w.target < 0)
        {
            if (interactGrids.Length == 1) coverUI?.ShowHand(Screen(interactGrids[0]), EliminateDirection.None);
            else if (interactGrids.Length == 2)
            {
                var dir = HandDirection(interactGrids[0], interactGrids[1]);
                if (dir == null) { coverUI?.HideHandAndArrow(); yield break; }
                coverUI?.ShowHand(Screen(interactGrids[0]), dir.Value);
            }
            else coverUI?.HideHandAndArrow();
        }
        else
        {
            coverUI?.HideHandAndArrow();
            coverUI?.ShowTutoralArrow(w.target == 1, w.target == 0, w.uiProp);
        }
        yield return null;
    }

    /// <summary>
    /// A wave that asks for a prop the player has not unlocked could never be done and would hold
    /// every other input back: the tutorial ends there instead.
    /// </summary>
    bool EndsOnLockedProp(TutoralWave w)
    {
        // Props outside the range from Hammer to Shuffle are not checked, and without a gaming UI
        // the wave goes on.
        if (w.uiProp is < EliminateUIPropType.Hammer or > EliminateUIPropType.Shuffle || manager?.gamingUI is not { } ui || ui.IsPropUsable(w.uiProp)) return false;
        Log.Warn($"tutorial wave {waveIndex} asks for the locked prop {w.uiProp}; the tutorial ends here");
        SetEnabled(false);
        HideTutorial();
        waveShowing = false;
        return true;
    }

    /// <summary>
    /// Without a base camera the world x and y are used as they are.
    /// </summary>
    Vector3 Screen(GridCell cell)
    {
        var p = cell.GameObject.WorldPosition;
        var s = manager?.baseCamera?.WorldToScreen(p) ?? new Vector2(p.X, p.Y);
        return new Vector3(s, 0);
    }

    /// <summary>The hand's swipe from the first cell to the second; null when both are the same cell.</summary>
    public static EliminateDirection? HandDirection(GridCell a, GridCell b)
    {
        if (a.hIndex == b.hIndex)
        {
            if (b.wIndex == a.wIndex) return null;
            return b.wIndex > a.wIndex ? EliminateDirection.Right : EliminateDirection.Left;
        }
        // Different rows always give a vertical swipe, whatever the columns: (2, 3) to (3, 5) is
        // Up, as a higher hIndex lies above.
        return b.hIndex > a.hIndex ? EliminateDirection.Up : EliminateDirection.Down;
    }

    /// <summary>
    /// The caller owns the returned pieces and must destroy them. byCell keeps one piece per
    /// position, so repeated callbacks for a cell switch on more parts of the same piece.
    /// </summary>
    List<EliminateGridBackground> BuildWaveOutline()
    {
        for (int r = 0; r < Rows; r++) for (int c = 0; c < Columns; c++) outlineMask[r, c] = false;
        foreach (var g in showGrids) if (InPage(g.hIndex, g.wIndex)) outlineMask[g.hIndex, g.wIndex] = true;
        var list = new List<EliminateGridBackground>();
        var byCell = new Dictionary<(int, int), EliminateGridBackground>();
        var parent = maskBGGridParent ?? GameObject;
        EliminateCoverUI.ApplyLitAreaOutline(outlineMask, true, (r, c, names) =>
        {
            if (!byCell.TryGetValue((r, c), out var piece))
            {
                piece = EliminateMaskPieces.New(Host, parent);
                piece.GameObject.WorldPosition = manager?.GetCellPosition(r, c) ?? Vector3.Zero;
                piece.GameObject.LocalRotation = 0;
                byCell[(r, c)] = piece;
                list.Add(piece);
            }
            foreach (var n in names) piece.Piece(n)?.SetActive(true);
        });
        return list;
    }
}
