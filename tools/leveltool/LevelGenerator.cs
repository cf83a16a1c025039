using Match3.Board;
using Match3.Engine;
using T = Match3.Board.EliminateItemType;

namespace Match3.LevelTool;

/// <summary>
/// Builds the shipped map levels from a seed per level: symmetric board shapes whose columns are
/// unbroken (so every column fills from its top spawner), colour counts of 4 to 6, obstacles
/// introduced step by step, and moves rising gently with the level number.
/// </summary>
internal static class LevelGenerator
{
    const int Rows = 12, Columns = 9;

    // Which obstacle a level range brings in, and the goal kind that counts it.
    static readonly (int from, T item, T goal, bool keepsPiece)[] Obstacles =
    {
        (6, T.UnderIce, T.UnderIce, true),
        (11, T.Locker, T.Locker, true),
        (16, T.ObstacleOne, T.ObstacleFive, false),
        (21, T.Cookie1, T.Cookie2, false),
        (26, T.CoverGrass, T.CoverGrass, true),
        (31, T.UnderIce1, T.UnderIce, true),
        (36, T.ObstacleTwo, T.ObstacleFive, false),
        (41, T.Grass, T.Grass, true),
        (46, T.Virus, T.Virus, false),
        (51, T.Locker1, T.Locker, true),
        (61, T.Plasticine, T.Plasticine, false),
    };

    public static EliminateLevelGroupData Generate(int level)
    {
        var rnd = new SeededRandom(7919 * level + 17);
        var main = BuildSubLevel(level, rnd, extraMoves: 0);
        var group = new EliminateLevelGroupData { levels = new[] { main } };
        // Every fifth level gets a gentler variant for replays after the first win (times 2 and 3).
        if (level % 5 == 0)
        {
            var easier = BuildSubLevel(level, new SeededRandom(7919 * level + 17), extraMoves: 3);
            group.levels = new[] { main, easier };
            group.timesKeys = new[] { 2, 3 };
            group.subLevelIndexes = new[] { 1, 1 };
        }
        return group;
    }

    static EliminateLevelData BuildSubLevel(int level, IRandomSource rnd, int extraMoves)
    {
        int colours = level <= 10 ? 4 : level <= 40 ? 5 : (level % 3 == 0 ? 6 : 5);
        int pageCount = level >= 20 && level % 10 == 0 ? 2 : 1;
        var pages = new List<EliminatePageData>();
        var levelGoals = new Dictionary<T, int>();
        for (int p = 0; p < pageCount; p++)
        {
            var page = BuildPage(level, p, colours, rnd);
            pages.Add(page);
            foreach (var t in page.targets)
                levelGoals[t.targetType] = levelGoals.GetValueOrDefault(t.targetType) + t.Count;
        }
        int moves = 18 + level * 3 / 10 + rnd.Range(0, 3) + extraMoves + (pageCount - 1) * 8 + BlockerMoves(level, levelGoals);
        int baseScore = 1500 + level * 120;
        var data = new EliminateLevelData
        {
            pages = pages.ToArray(),
            targets = levelGoals.Select(kv => new EliminateTargetData { targetType = kv.Key, Count = kv.Value }).ToArray(),
            countDown = moves,
            scores = new[] { baseScore / 2, baseScore, baseScore * 3 / 2, baseScore * 2, baseScore * 5 / 2, baseScore * 3 },
            preView = pageCount > 1,
            dyeRates = new[] { 1, 1, 1, 1, 1, 1 },
            missleHitTypes = Array.Empty<T>(),
            missleHitWeights = Array.Empty<int>(),
            rocketHitTypes = Array.Empty<T>(),
            rocketHitWeights = Array.Empty<int>(),
            missleHitTargetWeights = Array.Empty<int>(),
            rocketHitTargetWeights = Array.Empty<int>(),
        };
        // Levels with blockers steer missiles at them a little harder.
        var blocker = pages[0].targets.Select(t => t.targetType).FirstOrDefault(t => !EliminateConstant.IsMatchItemType(t));
        if (blocker != T.None && level % 2 == 0)
        {
            data.missleHitTypes = new[] { blocker };
            data.missleHitWeights = new[] { 20 };
            data.missleHitTargetWeights = new[] { 150 };
        }
        return data;
    }

    /// <summary>
    /// Moves for the blockers a level asks to clear: they sit low on the board where matches reach
    /// them slowly, so each needs most of a move early on and less as the player learns the board.
    /// </summary>
    static int BlockerMoves(int level, Dictionary<T, int> goals)
    {
        int blockers = goals.Where(kv => !EliminateConstant.IsMatchItemType(kv.Key)).Sum(kv => kv.Value);
        float perBlocker = level <= 15 ? 1.2f : level <= 30 ? 0.8f : level <= 45 ? 0.7f : 0.65f;
        return (int)MathF.Round(blockers * perBlocker);
    }

    static EliminatePageData BuildPage(int level, int pageIndex, int colours, IRandomSource rnd)
    {
        var (lo, hi) = Shape(level + pageIndex * 7, rnd);
        bool portal = level % 12 == 7 && pageIndex == 0;
        int gapRow = 5;
        var exists = new bool[Rows, Columns];
        for (int w = 0; w < Columns; w++)
            for (int h = lo[w]; h <= hi[w]; h++) exists[h, w] = !(portal && w == 4 && h == gapRow);

        var obstacles = Obstacles.Where(o => o.from <= level).ToArray();
        var goals = new Dictionary<T, int>();
        var cellItems = new Dictionary<(int, int), List<EliminateItemData>>();
        for (int h = 0; h < Rows; h++)
            for (int w = 0; w < Columns; w++)
                if (exists[h, w]) cellItems[(h, w)] = new List<EliminateItemData>();

        bool[,] blocked = new bool[Rows, Columns];
        if (obstacles.Length > 0)
        {
            // The newest obstacle leads; every third level mixes in an older one.
            var lead = obstacles[^1];
            // a new blocker comes in a small patch for its first levels
            PlaceObstacle(lead, level, exists, lo, cellItems, blocked, goals, rnd, large: level - lead.from >= 3);
            if (obstacles.Length > 1 && level % 3 == 0)
                PlaceObstacle(obstacles[rnd.Range(0, obstacles.Length - 1)], level, exists, lo, cellItems, blocked, goals, rnd, large: false);
        }
        // Colour goals: always on the first levels, and alongside blockers now and then.
        if (goals.Count == 0 || level % 4 == 1)
        {
            int n = level <= 3 ? 1 : 2;
            for (int i = 0; i < n; i++)
            {
                var colour = (T)(1 + (level + i * 2) % colours);
                goals[colour] = goals.GetValueOrDefault(colour) + 12 + level / 2 + rnd.Range(0, 5);
            }
        }

        var grids = new List<EliminateGridData>();
        for (int h = 0; h < Rows; h++)
            for (int w = 0; w < Columns; w++)
            {
                if (!exists[h, w]) continue;
                var items = new List<EliminateItemData>();
                if (!blocked[h, w]) items.Add(Item(T.Random, h, w));
                items.AddRange(cellItems[(h, w)]);
                var g = DownwardCell(h, w, items.ToArray(), (nh, nw) => exists[nh, nw]);
                if (h == hi[w] && !(portal && w == 4 && h < gapRow))
                    g.spawners[(int)EliminateDirection.Down] = Spawner(colours);
                if (portal && w == 4 && h == gapRow + 1)
                    g.portal = new EliminatePortalData { direction = EliminateDirection.Down, outDirection = EliminateDirection.Down, outterGridH = gapRow - 1, outterGridW = 4, visible = true };
                grids.Add(g);
            }

        // A wall across the middle of the board on some later levels.
        if (level >= 24 && level % 8 == 0)
        {
            int h = (lo[4] + hi[4]) / 2;
            foreach (int w in new[] { 3, 5 })
            {
                var g = grids.FirstOrDefault(x => x.hIndex == h && x.wIndex == w);
                if (g != null && exists[h - 1, w])
                    g.clapBoards[(int)EliminateDirection.Down] = new EliminateClapBoardData { direction = EliminateDirection.Down, gridH = h, gridW = w, nextGridH = h - 1, nextGridW = w };
            }
        }

        var page = new EliminatePageData
        {
            width = Columns,
            height = Rows,
            grids = grids.ToArray(),
            randomItem = new EliminateRandomItemData
            {
                randomTypes = Enumerable.Range(1, colours).Select(i => (T)i).ToArray(),
                randomRates = Enumerable.Repeat(10, colours).ToArray(),
            },
            targets = goals.Select(kv => new EliminateTargetData { targetType = kv.Key, Count = kv.Value }).ToArray(),
            connectToPrePage = pageIndex > 0 ? 1 : 0,
            moveDirection = EliminateDirection.Up,
        };
        if (level >= 33 && level % 11 == 0)
        {
            page.wind = new EliminateWindData
            {
                existWind = true,
                isJustShow = true,
                timeInterval = 2.5f,
                H0 = Enumerable.Range(0, Rows).Select(_ => new EliminateWaveWidth { W = Enumerable.Repeat(EliminateDirection.Down, Columns).ToArray() }).ToArray(),
            };
        }
        if (level == 1 && pageIndex == 0) page.tutoralData = FirstTutorial();
        if (level >= 28 && level % 7 == 0) AddLink(page, exists, blocked);
        return page;
    }

    /// <summary>Per column the lowest and highest row; mirrored around the middle column.</summary>
    static (int[] lo, int[] hi) Shape(int seed, IRandomSource rnd)
    {
        int top = 8 + seed % 3; // 9 to 11 rows
        var lo = new int[Columns];
        var hi = new int[Columns];
        int pattern = seed % 8;
        for (int k = 0; k <= 4; k++)
        {
            int l = 0, t = top;
            switch (pattern)
            {
                case 1: if (k == 4) { l = 1; t = top - 1; } break;                         // clipped corners
                case 2: if (k == 4) { l = 2; t = top - 2; } else if (k == 3) { l = 1; t = top - 1; } break; // octagon
                case 3: if (k == 0) l = 2; break;                                            // notch under the middle
                case 4: if (k >= 3) l = 3; break;                                            // vase
                case 5: if (k % 2 == 1) t = top - 1; break;                                  // crown
                case 6: l = Math.Max(0, 4 - k - 1); break;                                   // bowl
                case 7: l = rnd.Range(0, 3); t = top - rnd.Range(0, 2); break;               // loose edges
            }
            lo[4 - k] = lo[4 + k] = l;
            hi[4 - k] = hi[4 + k] = t;
        }
        return (lo, hi);
    }

    static void PlaceObstacle((int from, T item, T goal, bool keepsPiece) o, int level, bool[,] exists, int[] lo,
        Dictionary<(int, int), List<EliminateItemData>> cellItems, bool[,] blocked, Dictionary<T, int> goals, IRandomSource rnd, bool large)
    {
        int placed = 0;
        int band = large ? 2 + level % 3 : 1;
        if (!o.keepsPiece) band = Math.Min(band, 2); // blockers stay in the two bottom rows
        for (int h = 0; h < Rows; h++)
            for (int w = 0; w < Columns; w++)
            {
                if (!exists[h, w] || blocked[h, w] || cellItems[(h, w)].Count > 0) continue;
                int row = h - lo[w];
                bool take = o.keepsPiece
                    ? (row < band && (w + level) % 2 == 0) || (large && Math.Abs(w - 4) <= 1 && row >= band && row < band + 2)
                    : row < band && w != 4 && (o.item is not (T.Virus or T.Plasticine) || w == 1 || w == 7);
                if (!take) continue;
                cellItems[(h, w)].Add(Item(o.item, h, w));
                if (!o.keepsPiece) blocked[h, w] = true;
                placed++;
            }
        if (placed > 0) goals[o.goal] = goals.GetValueOrDefault(o.goal) + placed;
    }

    static void AddLink(EliminatePageData page, bool[,] exists, bool[,] blocked)
    {
        for (int h = 3; h < Rows; h++)
            for (int w = 1; w < Columns - 2; w++)
                if (exists[h, w] && exists[h, w + 1] && !blocked[h, w] && !blocked[h, w + 1])
                {
                    var link = Item(T.Linker, h, w);
                    link.controllerType = T.Linker;
                    link.itemListeners = new[] { Item(T.LinkListener1, h, w), Item(T.LinkListener1, h, w + 1) };
                    page.itemControllers = new[] { link };
                    return;
                }
    }

    static EliminateTutoralData FirstTutorial() => new()
    {
        waves = new[]
        {
            new TutoralWave
            {
                interactGridsH = new[] { 4, 3 }, interactGridsW = new[] { 4, 4 },
                showGridsH = new[] { 4, 4, 4, 3 }, showGridsW = new[] { 2, 3, 4, 4 },
                info = "Swap two pieces to line up three of one colour.",
                isInOrder = true, infoH = 7, infoW = 4, uiProp = EliminateUIPropType.None, target = -1,
            },
            new TutoralWave
            {
                showGridsH = Array.Empty<int>(), showGridsW = Array.Empty<int>(),
                info = "Collect the pieces shown at the top before the moves run out.",
                enableTap = true, infoH = 6, infoW = 4, uiProp = EliminateUIPropType.None, target = 0,
            },
        },
    };

    /// <summary>A cell record falling down, straight first, then down-left and down-right where those cells exist.</summary>
    public static EliminateGridData DownwardCell(int h, int w, EliminateItemData[] items, Func<int, int, bool> exists)
    {
        var g = new EliminateGridData
        {
            wIndex = w,
            hIndex = h,
            direction = EliminateDirection.Down,
            nextGridsH = Enumerable.Range(0, 4).Select(_ => new DirectionNextGrids()).ToArray(),
            nextGridsW = Enumerable.Range(0, 4).Select(_ => new DirectionNextGrids()).ToArray(),
            items = items,
            spawners = Enumerable.Range(0, 4).Select(_ => new EliminateSpwanData()).ToArray(),
            exits = Enumerable.Range(0, 4).Select(_ => new EliminateExitData()).ToArray(),
            portal = EliminatePortalData.Placeholder(),
            clapBoards = Enumerable.Range(0, 4).Select(_ => EliminateClapBoardData.Placeholder()).ToArray(),
        };
        int j = 0;
        foreach (var (dh, dw) in new[] { (-1, 0), (-1, -1), (-1, 1) })
        {
            int nh = h + dh, nw = w + dw;
            if (nh < 0 || nw < 0 || nw >= Columns || !exists(nh, nw)) continue;
            g.nextGridsH[(int)EliminateDirection.Down].nexts[j] = nh;
            g.nextGridsW[(int)EliminateDirection.Down].nexts[j] = nw;
            j++;
        }
        return g;
    }

    static EliminateItemData Item(T type, int h, int w) => new() { itemType = type, gridH = h, gridW = w, controllerType = T.None };

    // Spawners are stored under the fall direction they serve: "Down" stands above its cell.
    static EliminateSpwanData Spawner(int colours) => new()
    {
        direction = EliminateDirection.Down,
        itemTypes = Enumerable.Range(1, colours).Select(i => (T)i).ToArray(),
        rates = Enumerable.Repeat(10, colours).ToArray(),
        breakTripple = true,
        mustExistThresholds = new int[colours],
        sameTimeThresholds = new int[colours],
        lessThanTargetCounts = new bool[colours],
    };
}
