namespace Match3.Board;

/// <summary>
/// Checks a level read from text before the board uses it: positions inside the 12 x 9 board,
/// directions, parallel lists of equal length, sub-level indexes, controllers with listeners and
/// letter regions inside the page. Level texts come from downloads, so none of this is trusted.
/// </summary>
internal static class LevelValidator
{
    public const int Rows = EliminateConstant.MAX_GRID_HEIGHT;
    public const int Columns = EliminateConstant.MAX_GRID_WIDTH;
    /// <summary>Lives of one item; each life gets its own table entries when the page is built.</summary>
    public const int MaxLives = 999;
    public const int MaxPathSteps = 4 * Rows * Columns;
    /// <summary>Pages of one sub-level; shipped levels have one or two, and every page is built when the level starts.</summary>
    public const int MaxPages = 50;

    /// <summary>Null when the group is usable; else the first fault found, for the log.</summary>
    public static string? Validate(EliminateLevelGroupData group)
    {
        // Every level load runs the checks: they run first without spelling out where they look (a
        // name for every cell, item and path made most of what a load allocated), and only a level
        // that fails is checked again with the names, for the message. The checks only read.
        string? quiet;
        try
        {
            CheckGroup(group);
            return null;
        }
        catch (LevelFormatException ex)
        {
            quiet = ex.Message;
        }
        t_named = true;
        try
        {
            CheckGroup(group);
            return quiet;
        }
        catch (LevelFormatException ex)
        {
            return ex.Message;
        }
        finally
        {
            t_named = false;
        }
    }

    // whether the checks spell out the place they look at (the second run, for a message)
    [ThreadStatic] static bool t_named;

    static string At(string at, string what) => t_named ? at + what : "";

    static void Fail(string where, string what) => throw new LevelFormatException($"{where}: {what}");

    static void CheckGroup(EliminateLevelGroupData g)
    {
        if (g.levels.Length == 0) Fail("level file", "no sub-level");
        if (g.timesKeys.Length != g.subLevelIndexes.Length) Fail("level file", "times keys and sub-level indexes differ in length");
        foreach (var i in g.subLevelIndexes)
            if (i < 0 || i >= g.levels.Length) Fail("level file", $"sub-level index {i} names no sub-level");
        for (int i = 0; i < g.levels.Length; i++) CheckLevel(g.levels[i], t_named ? $"sub-level {i}" : "");
    }

    static void CheckLevel(EliminateLevelData l, string where)
    {
        if (l.pages.Length == 0) Fail(where, "no page");
        if (l.pages.Length > MaxPages) Fail(where, $"{l.pages.Length} pages, at most {MaxPages}");
        // The score keeper reads entries 1, 3 and 5 as the star thresholds.
        if (l.scores.Length < 6) Fail(where, $"{l.scores.Length} scores, needs 6");
        if (l.countDown < 0) Fail(where, "negative moves");
        foreach (var t in l.targets) CheckType(t.targetType, At(where, " goal"));
        if (l.dyeRates != null && l.dyeRates.Length != EliminateLevelData.DyeSlots) Fail(where, "dye rates need six slots");
        Parallel(l.missleHitTypes?.Length ?? 0, l.missleHitWeights?.Length ?? 0, where, "missile hit types and weights");
        if ((l.missleHitTypes?.Length ?? 0) > 0) Parallel(l.missleHitTypes!.Length, l.missleHitTargetWeights?.Length ?? 0, where, "missile hit types and target weights");
        Parallel(l.rocketHitTypes?.Length ?? 0, l.rocketHitWeights?.Length ?? 0, where, "rocket hit types and weights");
        if ((l.rocketHitTypes?.Length ?? 0) > 0) Parallel(l.rocketHitTypes!.Length, l.rocketHitTargetWeights?.Length ?? 0, where, "rocket hit types and target weights");
        foreach (var gen in l.generateDatas)
        {
            Parallel(gen.samePlaceTypes.Length, gen.samePlaceRates.Length, where, "generation same-place types and rates");
            Parallel(gen.mayTypes.Length, gen.mayRates.Length, where, "generation may types and rates");
        }
        for (int p = 0; p < l.pages.Length; p++) CheckPage(l.pages[p], t_named ? $"{where} page {p}" : "");
    }

    static void CheckPage(EliminatePageData p, string where)
    {
        CheckDirection(p.moveDirection, At(where, " move direction"));
        var seen = new bool[Rows, Columns];
        foreach (var g in p.grids)
        {
            string at = t_named ? $"{where} cell ({g.hIndex},{g.wIndex})" : "";
            Cell(g.hIndex, g.wIndex, at);
            if (seen[g.hIndex, g.wIndex]) Fail(at, "listed twice");
            seen[g.hIndex, g.wIndex] = true;
            CheckCell(g, at);
        }
        foreach (var c in p.itemControllers)
        {
            if (c.itemType == EliminateItemType.None) continue;
            string at = t_named ? $"{where} controller {c.itemType}" : "";
            CheckItem(c, at);
            if (c.itemType != EliminateItemType.Jigsaw && c.itemListeners.Length == 0) Fail(at, "controller without listeners");
            if (c.itemType == EliminateItemType.Jigsaw) CheckJigsawRegion(c, at);
            if (c.itemType == EliminateItemType.Slots)
            {
                var slots = c.SlotsOrDefault;
                if (slots.Length == 0) Fail(at, "slot machine without result kinds");
                foreach (var k in slots)
                    if (!EliminateSlots.IsKnownResult(k)) Fail(at, $"unknown slot kind {k}");
            }
            // a battery strikes over the page's cells; listeners off the page leave it unchargeable
            if (c.itemType == EliminateItemType.ChargeLightning)
                foreach (var l in c.itemListeners)
                {
                    Cell(l.gridH, l.gridW, at);
                    if (!seen[l.gridH, l.gridW]) Fail(at, $"battery cell ({l.gridH},{l.gridW}) is not on the page");
                }
        }
        if (p.wind.existWind)
        {
            if (!float.IsFinite(p.wind.timeInterval) || p.wind.timeInterval < 0) Fail(where, "wind interval");
            foreach (var row in p.wind.H0)
                foreach (var d in row.W) CheckDirection(d, At(where, " wind"));
            // The wind field reads one direction per cell of the page.
            foreach (var g in p.grids)
                if (g.hIndex >= p.wind.H0.Length || g.wIndex >= p.wind.H0[g.hIndex].W.Length)
                    Fail(where, $"wind has no direction for cell ({g.hIndex},{g.wIndex})");
        }
        Parallel(p.randomItem.randomTypes.Length, p.randomItem.randomRates.Length, where, "random types and rates");
        foreach (var t in p.randomItem.randomTypes) CheckType(t, At(where, " random types"));
        foreach (var w in p.tutoralData.waves)
        {
            Run(w.interactGridsH, w.interactGridsW, At(where, " tutorial interactive cells"));
            Run(w.showGridsH, w.showGridsW, At(where, " tutorial shown cells"));
            Run(w.missleGridH, w.missleGridW, At(where, " tutorial missile cells"));
            if ((int)w.uiProp < 0 || (int)w.uiProp > (int)EliminateUIPropType.None) Fail(where, "tutorial prop");
        }
        foreach (var t in p.targets) CheckType(t.targetType, At(where, " goal"));
    }

    static void CheckCell(EliminateGridData g, string at)
    {
        CheckDirection(g.direction, At(at, " fall direction"));
        CheckFallPaths(g, at);
        // One slot per layer: more pieces than layers only build objects that are thrown away.
        int pieces = 0;
        foreach (var it in g.items) if (it.itemType != EliminateItemType.None) pieces++;
        if (pieces > EliminateConstant.MAX_LAYER_NUMBER) Fail(at, $"{pieces} items, at most {EliminateConstant.MAX_LAYER_NUMBER}");
        foreach (var it in g.items)
        {
            if (it.itemType == EliminateItemType.None) continue;
            CheckItem(it, t_named ? $"{at} item {it.itemType}" : "");
            if (it.itemType == EliminateItemType.Jigsaw) CheckJigsawRegion(it, at);
            if (ItemTypes.Of(it.itemType).Behaviour?.CheckRecord(it) is { } why) Fail(at, why);
            // magnets, milk conveyors and belts move things one cell a step along their path
            if (ItemTypes.Of(it.itemType).Is(ItemTypeFlags.PathSteps))
                Chain(it.pathH, it.pathW, t_named ? $"{at} item {it.itemType} path" : "");
            if (it.itemType >= EliminateItemType.Letter1x2 && it.itemType <= EliminateItemType.Letter6x3)
                CheckLetterRegion(it.itemType, g.hIndex, g.wIndex, at);
        }
        // the edges as the build reads them: the checks make no records for the empty ones
        var spawners = g.SpawnersSeen;
        for (int i = 0; i < spawners.Count; i++)
        {
            var s = spawners[i];
            if (s.direction == EliminateDirection.None) continue;
            int n = s.itemTypes.Length;
            Parallel(n, s.rates.Length, at, "spawner types and rates");
            Parallel(n, s.mustExistThresholds.Length, at, "spawner types and must-exist thresholds");
            Parallel(n, s.sameTimeThresholds.Length, at, "spawner types and same-time thresholds");
            if (s.lessThanTargetCounts.Length != 0) Parallel(n, s.lessThanTargetCounts.Length, at, "spawner types and goal flags");
            foreach (var t in s.itemTypes) CheckType(t, At(at, " spawner"));
            foreach (var t in s.centernTypes) CheckType(t, At(at, " spawner"));
            foreach (var t in s.showSpawnTypes) CheckType(t, At(at, " spawner"));
        }
        var exits = g.ExitsSeen;
        for (int i = 0; i < exits.Count; i++)
            foreach (var t in exits[i].outTypes) CheckType(t, At(at, " exit"));
        var portal = g.PortalSeen;
        if (portal.direction != EliminateDirection.None)
        {
            if ((int)portal.direction < 0 || (int)portal.direction > 3) Fail(at, "portal direction");
            CheckDirection(portal.outDirection, At(at, " portal out direction"));
            Cell(portal.outterGridH, portal.outterGridW, At(at, " portal exit"));
        }
        var walls = g.ClapBoardsSeen;
        for (int i = 0; i < walls.Count; i++)
        {
            var c = walls[i];
            if (c.direction == EliminateDirection.None) continue;
            Cell(c.gridH, c.gridW, At(at, " clapboard"));
            // A wall on the top or right edge of the board names a side one step past it, which only its
            // own cell holds. Below the bottom row or left of the first column would be -1, which the
            // text cannot hold (it would be written back as a separator).
            if (c.nextGridH < 0 || c.nextGridH > Rows || c.nextGridW < 0 || c.nextGridW > Columns)
                Fail(At(at, " clapboard"), $"other side ({c.nextGridH},{c.nextGridW}) is neither on the board nor next to its top or right edge");
        }
        CheckType(g.varyType, At(at, " vary type"));
    }

    /// <summary>Four fall directions at least, each candidate on the board; read where the build reads them (packed runs or records).</summary>
    static void CheckFallPaths(EliminateGridData g, string at)
    {
        if (g.HasPackedRuns)
        {
            int n = g.PackedRunCount;
            if (n < 4) Fail(at, "fall paths need four directions");
            for (int i = 0; i < n; i++)
                for (int j = 0; j < 3; j++)
                {
                    int h = g.PackedRow(i, j), w = g.PackedColumn(i, j);
                    if (h == -1 || w == -1) continue;
                    Cell(h, w, At(at, " fall path"));
                }
            return;
        }
        // a cell read without fall paths has four empty directions
        var hs = g.NextRunsH;
        var ws = g.NextRunsW;
        int nh = hs?.Length ?? 4, nw = ws?.Length ?? 4;
        if (nh < 4 || nw < nh) Fail(at, "fall paths need four directions");
        if (hs == null || ws == null) return;
        for (int i = 0; i < nh; i++)
            for (int j = 0; j < 3; j++)
            {
                int h = hs[i].nexts[j], w = ws[i].nexts[j];
                if (h == -1 || w == -1) continue;
                Cell(h, w, At(at, " fall path"));
            }
    }

    // a region spans rows gridH - height + 1 .. gridH and columns gridW .. gridW + width - 1, two by two at least
    static void CheckJigsawRegion(EliminateItemData it, string at)
    {
        var collect = it.CollectOrEmpty;
        int w = collect.width, h = collect.height;
        if (w < 2 || h < 2) Fail(at, $"jigsaw region {w} x {h}, at least 2 x 2");
        Cell(it.gridH - h + 1, it.gridW + w - 1, At(at, " jigsaw region"));
    }

    static void CheckItem(EliminateItemData it, string at)
    {
        CheckType(it.itemType, at);
        CheckType(it.controllerType, At(at, " controller type"));
        var collect = it.CollectOrEmpty;
        CheckType(collect.collectType, At(at, " collect type"));
        Cell(it.gridH, it.gridW, at);
        if (it.lifeCount > MaxLives) Fail(at, $"{it.lifeCount} lives, at most {MaxLives}");
        if (collect.count > MaxLives) Fail(at, $"{collect.count} collect slots, at most {MaxLives}");
        // A collector places a listener on every cell of its region.
        if (it.itemType == EliminateItemType.Collector && (collect.width > Columns || collect.height > Rows))
            Fail(at, $"collect region {collect.width} x {collect.height} is larger than the board");
        Path(it.pathH, it.pathW, At(at, " path"));
        Path(it.pathH1, it.pathW1, At(at, " second path"));
        Path(it.pathH2, it.pathW2, At(at, " third path"));
        Path(it.pathH3, it.pathW3, At(at, " fourth path"));
        foreach (var l in it.itemListeners)
            if (l.itemType != EliminateItemType.None) CheckItem(l, At(at, " listener"));
        foreach (var l in it.tails)
            if (l.itemType != EliminateItemType.None) CheckItem(l, At(at, " listener"));
    }

    static void CheckLetterRegion(EliminateItemType type, int h, int w, string at)
    {
        var (cols, rows) = type switch
        {
            EliminateItemType.Letter1x2 => (1, 2),
            EliminateItemType.Letter2x4 => (2, 4),
            EliminateItemType.Letter3x6 => (3, 6),
            EliminateItemType.Letter2x1 => (2, 1),
            EliminateItemType.Letter4x2 => (4, 2),
            _ => (6, 3),
        };
        if (w + cols - 1 >= Columns || h - rows + 1 < 0) Fail(at, $"{type} reaches past the page");
    }

    /// <summary>An item path: every step is built as a listener piece, so a path may pass each cell only a few times.</summary>
    static void Path(int[] rows, int[] cols, string at)
    {
        if (rows.Length > MaxPathSteps) Fail(at, $"{rows.Length} steps, at most {MaxPathSteps}");
        Run(rows, cols, at);
    }

    /// <summary>A path of cells side by side: each step one row or one column from the one before.</summary>
    static void Chain(int[] rows, int[] cols, string at)
    {
        for (int i = 1; i < rows.Length && i < cols.Length; i++)
            if (Math.Abs(rows[i] - rows[i - 1]) + Math.Abs(cols[i] - cols[i - 1]) != 1)
                Fail(at, $"step {i} from ({rows[i - 1]},{cols[i - 1]}) to ({rows[i]},{cols[i]}) is not to a neighbouring cell");
    }

    static void Run(int[] rows, int[] cols, string at)
    {
        if (rows.Length != cols.Length) Fail(at, "row and column runs differ in length");
        for (int i = 0; i < rows.Length; i++) Cell(rows[i], cols[i], at);
    }

    static void Cell(int h, int w, string at)
    {
        if (h < 0 || h >= Rows) Fail(at, $"row {h} outside 0..11");
        if (w < 0 || w >= Columns) Fail(at, $"column {w} outside 0..8");
    }

    static void Parallel(int a, int b, string at, string what)
    {
        if (a != b) Fail(at, $"{what} differ in length ({a} and {b})");
    }

    static void CheckDirection(EliminateDirection d, string at)
    {
        if (!EliminateConstant.IsValidDirection(d)) Fail(at, $"direction {(int)d} outside 0..4");
    }

    static void CheckType(EliminateItemType t, string at)
    {
        if (!EliminateConstant.IsValidItemType(t)) Fail(at, $"unknown item type {(int)t}");
    }
}
