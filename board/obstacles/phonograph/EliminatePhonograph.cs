/*
 * Keeps the line of cells in front of a phonograph and how many of them, counted from the
 * phonograph, are covered. BindTo finds the component that BuildTemplate made and calls Init,
 * which must run first because it collects the line's cells. After that ChangeLength is the one
 * place that covers or frees cells: StartBuild uses it to restore a recorded line, OnTurnEnd to
 * grow, and OnCellDestroyed to release. It then passes the new length to the line and the notes,
 * which ease towards it over time. A mark in the manager's roundMarks makes one release stop
 * growth for all phonographs of that manager.
 */
using System.Numerics;
using Match3.Engine;

namespace Match3.Board;

using T = EliminateItemType;

/// <summary>
/// A phonograph's music covers a straight line of cells, growing one cell per move round into cells
/// whose piece can fall; a hit on a covered cell or on the phonograph releases the whole line, and
/// then no phonograph grows at the end of that round.
/// </summary>
internal sealed class EliminatePhonograph : Component, IEliminatePhonograph, IEliminatePhonographBuild
{
    public const string ChildName = "phonograph";
    const string ReleasedMark = "phonograph line released";

    /// <summary>Some phonograph's line was released in this move round: none grows at its end.</summary>
    public static bool LineReleasedThisRound(EliminateManager manager) => manager.roundMarks.Contains(ReleasedMark);

    public static void MarkLineReleased(EliminateManager manager, bool released)
    {
        if (released) manager.roundMarks.Add(ReleasedMark);
        else manager.roundMarks.Remove(ReleasedMark);
    }

    /// <summary>Binds the line on the piece's look to the piece and its cell.</summary>
    public static void BindTo(EliminateItem item)
    {
        // The look is searched first, then the item's own object; if neither has the child, the
        // item ends up with no phonograph.
        item.phonograph = (item.showObject?.FindChild(ChildName) ?? item.GameObject.FindChild(ChildName))?.GetComponent<IEliminatePhonograph>();
        if (item.phonograph is EliminatePhonograph own && item.cell != null) own.Init(item.manager, item.cell);
    }

    public EliminateDirection growDirection = EliminateDirection.None;
    /// <summary>
    /// Covered cells are lineCells[0] up to, but not including, this index.
    /// </summary>
    public int coveredLength;
    EliminateManager? manager;
    public GridCell[] lineCells = Array.Empty<GridCell>();
    /// <summary>
    /// Update does nothing until Init has run, so an unbound template stays still.
    /// </summary>
    bool initialised;
    BoardPage? subscribedPage;
    int cellRow, cellColumn;
    public GameObject? disk;
    public float diskRotateSpeed = 120f;
    public LineRenderer? line;
    public float shownRate;
    public float lineAlphaChangeSpeed = 2.5f, lineAlphaHideSpeed = 4f, lineEdgeFadeRate = 0.08f;
    Routine? lineRoutine;
    public SpriteRenderer?[] notes = Array.Empty<SpriteRenderer?>();
    public float noteWaveRange = 0.12f, noteWaveSpeed = 0.5f, noteAlphaChangeSpeed = 3f;
    /// <summary>
    /// Null until SetupNotes has run; that is also how SetupNotes knows to run only once.
    /// </summary>
    float[]? noteRanges;
    float[] noteSpeeds = Array.Empty<float>();
    int[] noteDirections = Array.Empty<int>();
    Vector3 origin;

    /// <summary>Opaque part of the line per covered length: the line reaches the far edge of the last covered cell.</summary>
    public float LineAlphaRate(int length) => lineCells.Length == 0 ? 0 : length / (float)lineCells.Length;
    /// <summary>Highest note shown per covered length: one note per covered cell, up to the notes there are.</summary>
    public int GridToNote(int length) => Math.Min(length, notes.Length) - 1;

    public void Init(EliminateManager? m, GridCell cell)
    {
        manager = m;
        initialised = true;
        // Init may run again for the same page; the check keeps the listener from being added
        // twice, which would call OnCellDestroyed twice per cell.
        if (cell.page is BoardPage page && page != subscribedPage)
        {
            page.AddCellDestroyedListener(OnCellDestroyed);
            subscribedPage = page;
        }
        cellRow = cell.hIndex;
        cellColumn = cell.wIndex;
        origin = cell.GameObject.WorldPosition;
        var grid = m?.GetCells() ?? cell.page?.Cells;
        var list = new List<GridCell>();
        var (dh, dw) = growDirection switch
        {
            EliminateDirection.Up => (1, 0), EliminateDirection.Down => (-1, 0),
            EliminateDirection.Left => (0, -1), EliminateDirection.Right => (0, 1), _ => (0, 0),
        };
        // Walks from the neighbouring cell until the board's edge or the first gap. Facing Right
        // from column 3 of a row with 7 columns, it collects columns 4, 5 and 6. With no direction
        // the line stays empty, and ChangeLength can then never grow it.
        if (grid != null && (dh, dw) != (0, 0))
            for (int h = cellRow + dh, w = cellColumn + dw; h >= 0 && w >= 0 && h < grid.GetLength(0) && w < grid.GetLength(1) && grid[h, w] is { } c; h += dh, w += dw)
                list.Add(c);
        lineCells = list.ToArray();
        coveredLength = 0;
        shownRate = 0;
        SetupNotes();
        DrawLine();
    }

    public IEnumerator<object?> StartBuild(IEliminateItemData entry, GridCell?[,] cells)
    {
        yield return null;
        // Only the farthest recorded cell on the line counts, so order, duplicates and cells off
        // the line do not matter. Records matching indices 0 and 2 give farthest = 2 and three
        // growth steps; no match leaves -1 and no step.
        int farthest = -1;
        int n = Math.Min(entry.pathH.Count, entry.pathW.Count);
        for (int i = 0; i < n; i++)
            for (int k = 0; k < lineCells.Length; k++)
                if (lineCells[k].hIndex == entry.pathH[i] && lineCells[k].wIndex == entry.pathW[i]) farthest = Math.Max(farthest, k);
        // Growing step by step applies the same cell checks as in play, so a cell that cannot be
        // covered ends the restored line there.
        for (int i = 0; i < farthest + 1; i++) ChangeLength(1, false);
    }

    /// <summary>
    /// A delta of 1 tries to cover the next cell, while a delta below 1 frees the whole line and
    /// not just that many cells. The callers here pass only 1 and -1.
    /// </summary>
    public void ChangeLength(int delta, bool animate)
    {
        // With nothing covered, -1 ends here without sound or redraw.
        if (coveredLength + delta < 0) { coveredLength = 0; return; }
        // A full or empty line ends here, which also keeps the index lineCells[coveredLength]
        // below in range.
        if (coveredLength + delta > lineCells.Length) { coveredLength = lineCells.Length; return; }
        string cue;
        if (delta < 1)
        {
            coveredLength = 0;
            foreach (var c in lineCells) { c.SetSwitchEnabled(true); c.SetDoubleTapEnabled(true); c.SetCovered(false); }
            cue = "PhotographShrink";
        }
        else
        {
            var next = lineCells[coveredLength];
            // A cell that is frozen or whose middle piece cannot fall leaves the length as it is,
            // so the next growth tries the same cell again.
            if (!next.IsFrozenFall() && next.GetMiddleItem() is { enableFall: true })
            {
                next.SetSwitchEnabled(false);
                next.SetDoubleTapEnabled(false);
                next.SetCovered(true);
                coveredLength += delta;
            }
            cue = "PhonographSpread";
        }
        manager?.PlaySound(cue, origin);
        SetLineTarget(coveredLength, animate);
        UpdateNotes(coveredLength);
    }

    public void OnCellDestroyed(int row, int column)
    {
        // The phonograph's own cell counts only while something is covered.
        bool own = row == cellRow && column == cellColumn && coveredLength > 0;
        bool covered = false;
        for (int i = 0; i < coveredLength && i < lineCells.Length; i++)
            if (lineCells[i].hIndex == row && lineCells[i].wIndex == column) covered = true;
        if (!own && !covered) return;
        // This sets coveredLength to 0, so when one match destroys several cells of the line, the
        // later calls return above and the release happens once.
        ChangeLength(-1, true);
        if (manager != null) MarkLineReleased(manager, true);
    }

    public void OnTurnEnd()
    {
        // The mark belongs to the manager, so a release by any other phonograph holds this one
        // back too.
        if (manager != null && LineReleasedThisRound(manager)) return;
        ChangeLength(1, true);
    }

    public void SetLineTarget(int length, bool animate)
    {
        float target = LineAlphaRate(length);
        if (MathF.Abs(target - shownRate) < 1e-6f) return;
        if (!animate) { shownRate = target; DrawLine(); return; }
        // The running fade has to stop first, or two routines would both write shownRate.
        lineRoutine?.Stop();
        lineRoutine = StartRoutine(LineFade(target));
    }

    IEnumerator<object?> LineFade(float target)
    {
        // Speeds are shares of the full line per second: at 2.5, growing by one cell of five (0.2)
        // takes 0.08 seconds, and at 4 a full line vanishes in 0.25.
        float speed = target < shownRate ? lineAlphaHideSpeed : lineAlphaChangeSpeed;
        while (MathF.Abs(target - shownRate) > 1e-4f)
        {
            // Min and Max stop the step at the target, so a long frame cannot overshoot and make
            // the line swing back.
            shownRate = target > shownRate ? MathF.Min(target, shownRate + Clock.DeltaTime * speed) : MathF.Max(target, shownRate - Clock.DeltaTime * speed);
            DrawLine();
            yield return null;
        }
        shownRate = target;
        DrawLine();
        lineRoutine = null;
    }

    // The sound line from the phonograph to the covered part's far edge, fading at its tip.
    void DrawLine()
    {
        if (line == null) return;
        // Zero positions clear what was drawn before.
        if (lineCells.Length == 0 || shownRate <= 0) { line.PositionCount = 0; return; }
        var far = lineCells[^1].GameObject.WorldPosition;
        // The tiny offset keeps Normalize from dividing by zero should both points coincide.
        var dir = lineCells.Length > 0 ? Vector3.Normalize(far - origin + new Vector3(1e-6f, 0, 0)) : Vector3.Zero;
        // The full length runs half a pitch beyond the last cell's centre. With four cells one
        // pitch apart that is 4.5 pitches, so a rate of 0.5 ends the line at 2.25.
        var end = origin + (far - origin + dir * PageGeometry.HalfPitch) * shownRate;
        line.SetPositions(new[] { origin, end });
    }

    void SetupNotes()
    {
        if (noteRanges != null) return;
        var rnd = Host.Random;
        // Each note gets its own range and speed so that they do not bob in step: a random value
        // of 0.5 gives a range of 0.12 + 0.018 = 0.138.
        noteRanges = notes.Select(_ => noteWaveRange + noteWaveRange * 0.3f * rnd.Value()).ToArray();
        noteSpeeds = notes.Select(_ => noteWaveSpeed + noteWaveSpeed * 0.2f * rnd.Value()).ToArray();
        for (int i = 0; i < notes.Length; i++)
            if (notes[i] is { } n) { n.GameObject.LocalPosition = new Vector3(n.GameObject.LocalPosition.X, rnd.Range(-noteRanges[i], noteRanges[i]), 0); n.Alpha = 0; }
        noteDirections = notes.Select(_ => rnd.Range(-1f, 1f) < 0 ? -1 : 1).ToArray();
    }

    void UpdateNotes(int length)
    {
        int a = GridToNote(length);
        // All notes are switched on, and alpha alone decides which are seen; this lets a note fade
        // out instead of vanishing.
        for (int i = 0; i < notes.Length; i++)
            if (notes[i] is { } n) n.GameObject.SetActive(true);
        noteTargets = Enumerable.Range(0, notes.Length).Select(i => i <= a ? 1f : 0f).ToArray();
    }

    /// <summary>
    /// Empty until the first UpdateNotes; Update then takes 0 as the target, so the notes stay
    /// invisible.
    /// </summary>
    float[] noteTargets = Array.Empty<float>();

    protected override void Update()
    {
        if (!initialised) return;
        float dt = Clock.DeltaTime;
        // At 120 degrees per second the disk turns once in three seconds; the remainder keeps the
        // angle from growing without end.
        if (disk != null) disk.LocalRotation = (disk.LocalRotation + dt * diskRotateSpeed) % 360f;
        for (int i = 0; i < notes.Length && noteRanges != null; i++)
        {
            if (notes[i] is not { } n) continue;
            var p = n.GameObject.LocalPosition;
            float y = p.Y + noteSpeeds[i] * noteDirections[i] * dt;
            // The direction is set and not flipped, so a note that is still outside its range on
            // the next frame keeps heading back.
            if (y > noteRanges[i]) noteDirections[i] = -1;
            if (y < -noteRanges[i]) noteDirections[i] = 1;
            n.GameObject.LocalPosition = new Vector3(p.X, y, 0);
            float target = i < noteTargets.Length ? noteTargets[i] : 0;
            n.Alpha = target > n.Alpha ? MathF.Min(target, n.Alpha + noteAlphaChangeSpeed * dt) : MathF.Max(target, n.Alpha - noteAlphaChangeSpeed * dt);
        }
    }

    public static void BuildTemplate(GameHost host, EliminateItem item, GameObject show)
    {
        var root = host.CreateObject(ChildName, show);
        var p = root.AddComponent<EliminatePhonograph>();
        // Must be set before Init, which reads it to collect the line. Types other than the three
        // named grow to the Right.
        p.growDirection = item.itemType switch
        {
            T.PhonographLeft => EliminateDirection.Left, T.PhonographUp => EliminateDirection.Up,
            T.PhonographDown => EliminateDirection.Down, _ => EliminateDirection.Right,
        };
        p.disk = ObstacleTemplates.Sprite(host, "disk", root, "PhonographDisk", new Vector3(0, -0.06f, 0), 22).GameObject;
        var l = host.CreateObject("line", root).AddComponent<LineRenderer>();
        l.SortingLayerName = "EItemTop";
        l.SortingOrder = 40;
        l.StartWidth = 0.5f;
        l.EndWidth = 0.42f;
        l.StartColor = Colors.Hex("#FF8FD8").WithAlpha(0.55f);
        l.EndColor = Colors.Hex("#B38CFF").WithAlpha(0.3f);
        p.line = l;
        var notes = new List<SpriteRenderer?>();
        for (int i = 0; i < 3; i++)
        {
            var n = ObstacleTemplates.Sprite(host, "note" + i, root, "MusicNote", new Vector3(-0.25f + i * 0.25f, 0, 0), 41);
            // The notes stand at x = -0.25, 0 and 0.25. SetupNotes keeps x and replaces the height
            // with a random one.
            n.GameObject.LocalPosition = new Vector3(-0.25f + i * 0.25f, 0.3f, 0);
            notes.Add(n);
        }
        p.notes = notes.ToArray();
    }
}
