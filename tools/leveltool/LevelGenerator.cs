using Match3.Board;
using Match3.Engine;
using T = Match3.Board.EliminateItemType;

namespace Match3.LevelTool;

/// <summary>
/// Builds the shipped map levels from a seed per level: symmetric board shapes whose columns are
/// unbroken (so every column fills from its top spawner), colour counts of 4 to 6, plain obstacles
/// introduced step by step, and the obstacle families and special items laid out over the map by
/// its plan (<see cref="SlotOf"/>). The moves come from the tuning sheet, set from the auto-play
/// tester's figures; a level without a row there takes moves rising gently with its number.
/// </summary>
internal static class LevelGenerator
{
    const int Rows = EliminateConstant.MAX_GRID_HEIGHT, Columns = EliminateConstant.MAX_GRID_WIDTH;

    // Which plain obstacle a level brings in (most of the later ones on the easy level after a hard one), and the goal kind that counts it.
    static readonly (int from, T item, T goal, bool keepsPiece)[] Obstacles =
    {
        (6, T.UnderIce, T.UnderIce, true),
        (11, T.Locker, T.Locker, true),
        (16, T.ObstacleOne, T.ObstacleFive, false),
        (21, T.Cookie1, T.Cookie2, false),
        (26, T.CoverGrass, T.CoverGrass, true),
        (31, T.UnderIce1, T.UnderIce, true),
        (36, T.ObstacleTwo, T.ObstacleFive, false),
        (39, T.Grass, T.Grass, true),
        (49, T.Virus, T.Virus, false),
        (59, T.Locker1, T.Locker, true),
        (65, T.Plasticine, T.Plasticine, false),
        (79, T.JamJar, T.JamJar, false),
        (89, T.CloudGenerator, T.CloudGenerator, false),
    };

    // Multi-cell obstacle families: the family, its goal and how many it counts.
    static readonly (T controller, T listener, T goal, int goalCount)[] Families =
    {
        (T.Slots, T.SlotsListener, T.Slots, 1),
        (T.WhackAMole, T.WhackAMoleListener, T.WhackAMole, 4),
        (T.ChargeLightning, T.ChargeLightningListener, T.ChargeLightning, 1),
        (T.Magnet, T.MagnetListener, T.Magnet, 2),
        (T.ConveyerBelt, T.None, T.None, 0),
        (T.MilkConveyer, T.MilkConveyerListener, T.MilkConveyer, 0),
        (T.Phonograph, T.None, T.None, 0),
        (T.Jigsaw, T.None, T.Jigsaw, 0),
        (T.GrassGenerator, T.GrassGeneratorListener, T.None, 0),
    };

    // Special items (Cherry stands for the cherry cells, which collect the pieces of their colour).
    static readonly T[] Specials =
    {
        T.UFO, T.Cherry, T.MagicBottle, T.FishBowlWithFish1, T.GrassPackHorizon3,
        T.PopsicleBucket, T.BubbleMachine, T.Diaper2, T.FishBiscuitBox,
    };

    /// <summary>The levels that bring in a family (F, index into the families) or a special item (S).</summary>
    static readonly (int level, Mode mode, int index)[] Introductions =
    {
        (23, Mode.Family, 0), (28, Mode.Special, 0), (33, Mode.Family, 1), (41, Mode.Special, 2),
        (45, Mode.Family, 2), (47, Mode.Special, 1), (53, Mode.Family, 3), (55, Mode.Special, 3),
        (61, Mode.Family, 4), (63, Mode.Special, 4), (67, Mode.Family, 5), (71, Mode.Special, 5),
        (75, Mode.Family, 6), (77, Mode.Special, 6), (81, Mode.Special, 7), (82, Mode.Family, 7),
        (84, Mode.Family, 8), (85, Mode.Special, 8),
    };

    /// <summary>The hard levels: one near the end of every ten from the thirties on, the level after it an easy one.</summary>
    public static bool IsHard(int level) => level >= 38 && level % 10 == 8 && level <= LevelCount;

    public static bool IsEasyAfterHard(int level) => IsHard(level - 1);

    public static bool BringsInPlainObstacle(int level) => Obstacles.Any(o => o.from == level);

    public const int LevelCount = 106;

    /// <summary>What a level is built around; Plain levels lead with the newest plain obstacle.</summary>
    public readonly record struct Slot(Mode Mode, int Index, bool Intro, bool More);

    static Slot[]? schedule;

    /// <summary>
    /// The map's plan: every family and special item comes in on its own level, then comes back on
    /// the later levels that are not introductions, at least three times each,
    /// with the plain obstacles met so far mixed in.
    /// </summary>
    public static Slot SlotOf(int level)
    {
        if (schedule == null)
        {
            var plan = new Slot[LevelCount + 1];
            var seen = new List<(Mode mode, int index, int returns, int last)>();
            for (int l = 1; l <= LevelCount; l++)
            {
                int intro = Array.FindIndex(Introductions, i => i.level == l);
                if (intro >= 0)
                {
                    var (_, m, ix) = Introductions[intro];
                    plan[l] = new Slot(m, ix, Intro: true, More: false);
                    seen.Add((m, ix, 0, l));
                    continue;
                }
                // the easy level after a hard one stays plain, but for the last ones, where the things
                // brought in last still need their returns
                bool rest = seen.Count == 0 || IsEasyAfterHard(l) && l < 85;
                if (rest) { plan[l] = new Slot(Mode.Plain, 0, Intro: false, More: false); continue; }
                // the thing met least often, longest ago, but never the one of the level before, so no
                // two levels in a row look alike
                int pick = -1;
                for (int k = 0; k < seen.Count; k++)
                    if (seen[k].last < l - 1 && (pick < 0 || Before(seen[k], seen[pick]))) pick = k;
                if (pick < 0) { plan[l] = new Slot(Mode.Plain, 0, Intro: false, More: false); continue; }
                var s = seen[pick];
                plan[l] = new Slot(s.mode, s.index, false, s.returns % 2 == 0);
                seen[pick] = (s.mode, s.index, s.returns + 1, l);
            }
            schedule = plan;
        }
        return level >= 1 && level <= LevelCount ? schedule[level] : new Slot(Mode.Plain, 0, Intro: false, More: false);
    }

    public enum Mode { Plain, Family, Special }

    // met fewer times, or as often but longer ago
    static bool Before((Mode mode, int index, int returns, int last) a, (Mode mode, int index, int returns, int last) b)
    {
        return a.returns < b.returns || a.returns == b.returns && a.last < b.last;
    }

    /// <summary>One line of the map's plan: the level, what it is built around and its plain obstacle.</summary>
    public static string Describe(int level)
    {
        var s = SlotOf(level);
        string what = s.Mode switch
        {
            Mode.Family => Families[s.Index].controller.ToString(),
            Mode.Special => Specials[s.Index].ToString(),
            _ => "plain",
        };
        var plain = Obstacles.LastOrDefault(o => o.from <= level).item;
        return $"{level}: {what}{(s.Intro ? " (new)" : s.Mode != Mode.Plain ? $" (back{(s.More ? ", more" : "")})" : "")}"
            + (plain != T.None ? $", {plain}{(Obstacles.Any(o => o.from == level) ? " (new)" : "")}" : "")
            + (IsHard(level) ? ", hard" : "");
    }

    // What the level being built is laid out around; set by Generate for the whole build.
    static Slot slot;
    static Mode mode => slot.Mode;

    /// <summary>Moves and extra colour goal per level as tuned from the tester's figures; a level without a row takes the formula's moves.</summary>
    public static IReadOnlyDictionary<int, Tuning> Tuned { get; set; } = new Dictionary<int, Tuning>();

    public static EliminateLevelGroupData Generate(int level)
    {
        // the level number seeds the level; the plan picks what it is built around
        slot = SlotOf(level);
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
        int pageCount = level >= 20 && level % 10 == 0 && mode == Mode.Plain ? 2 : 1;
        var pages = new List<EliminatePageData>();
        var levelGoals = new Dictionary<T, int>();
        for (int p = 0; p < pageCount; p++)
        {
            var page = BuildPage(level, p, colours, rnd);
            pages.Add(page);
            foreach (var t in page.targets)
                levelGoals[t.targetType] = levelGoals.GetValueOrDefault(t.targetType) + t.Count;
        }
        int formula = mode == Mode.Special ? 20 + rnd.Range(0, 3) + extraMoves + SpecialMoves(levelGoals) :
            18 + level * 3 / 10 + rnd.Range(0, 3) + extraMoves + (pageCount - 1) * 8 + BlockerMoves(level, levelGoals) + (mode != Mode.Plain ? 8 : 0) + (levelGoals.ContainsKey(T.ChargeLightning) || levelGoals.ContainsKey(T.WhackAMole) || levelGoals.ContainsKey(T.Magnet) || levelGoals.ContainsKey(T.MilkConveyer) || levelGoals.ContainsKey(T.Jigsaw) ? 8 : 0);
        int moves = Tuned.TryGetValue(level, out var tuned) ? tuned.Moves + extraMoves : formula;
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

    static readonly List<EliminateItemData> familyControllers = new();
    static List<(int h, int w)> featureCells = new();

    static HashSet<(int h, int w)> Occupied(Dictionary<(int, int), List<EliminateItemData>> cellItems, bool[,] blocked, Dictionary<(int, int), T> varyCells)
    {
        var set = new HashSet<(int h, int w)>();
        foreach (var (c, items) in cellItems)
            if (items.Count > 0 || blocked[c.Item1, c.Item2] || varyCells.ContainsKey(c)) set.Add(c);
        foreach (var r in familyControllers) set.Add((r.gridH, r.gridW));
        return set;
    }

    static EliminatePageData BuildPage(int level, int pageIndex, int colours, IRandomSource rnd)
    {
        var (lo, hi) = Shape(level + pageIndex * 7, rnd);
        // portals, walls and links stay on plain levels, where nothing else stands in their way
        bool portal = level % 12 == 7 && pageIndex == 0 && mode == Mode.Plain;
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
        var varyCells = new Dictionary<(int, int), T>();
        familyControllers.Clear();
        featureCells = new();
        if (mode != Mode.Plain && pageIndex == 0)
        {
            var before = Occupied(cellItems, blocked, varyCells);
            if (mode == Mode.Family) AddFamilyObstacle(level, lo, cellItems, blocked, goals);
            else AddSpecialItem(level, lo, hi, cellItems, blocked, goals, varyCells);
            featureCells = Occupied(cellItems, blocked, varyCells).Except(before).OrderBy(c => c.h).ThenBy(c => c.w).ToList();
            // a return mixes in a small patch of a plain obstacle: one met before, taking turns, or
            // the one the level brings in
            var settled = Mixable(obstacles);
            var mix = obstacles.Length > 0 && obstacles[^1].from == level ? obstacles[^1] : settled.Length > 0 ? settled[level % settled.Length] : default;
            if (!slot.Intro && mix.item != T.None)
                PlaceObstacle(mix, level, exists, lo, cellItems, blocked, goals, rnd, large: false);
        }
        else if (obstacles.Length > 0)
        {
            // The newest obstacle leads for ten levels (one that spreads only on the level it comes in),
            // then they take turns; every third level mixes in an older one.
            var newest = obstacles[^1];
            var turns = Mixable(obstacles);
            var lead = newest.from == level || level - newest.from < 10 && Mixable(new[] { newest }).Length == 1 || turns.Length == 0
                ? newest : turns[level % turns.Length];
            // a new blocker comes in a small patch for its first levels
            PlaceObstacle(lead, level, exists, lo, cellItems, blocked, goals, rnd, large: level - lead.from >= 3);
            var older = Mixable(obstacles).Where(o => o.item != lead.item).ToArray();
            if (older.Length > 0 && level % 3 == 0)
                PlaceObstacle(older[rnd.Range(0, older.Length)], level, exists, lo, cellItems, blocked, goals, rnd, large: false);
        }
        // Colour goals: always on the first levels, and alongside blockers now and then (not beside a
        // plain obstacle met for the first time). A battery
        // level gets one too, so its lightning has pieces the player needs to strike.
        bool battery = goals.ContainsKey(T.ChargeLightning);
        bool plainIntro = BringsInPlainObstacle(level);
        if (goals.Count == 0 || level % 4 == 1 && mode == Mode.Plain && !plainIntro || battery)
        {
            int n = level <= 3 || battery ? 1 : 2;
            for (int i = 0; i < n; i++)
            {
                var colour = (T)(1 + (level + i * 2) % colours);
                goals[colour] = goals.GetValueOrDefault(colour) + (mode != Mode.Plain ? 16 : 12 + Math.Min(level, 40) / 2) + rnd.Range(0, 5);
            }
        }

        if (pageIndex == 0 && Tuned.GetValueOrDefault(level).Colour is > 0 and var extra)
        {
            var colour = (T)(1 + level % colours);
            goals[colour] = goals.GetValueOrDefault(colour) + extra;
        }

        var grids = new List<EliminateGridData>();
        for (int h = 0; h < Rows; h++)
            for (int w = 0; w < Columns; w++)
            {
                if (!exists[h, w]) continue;
                var items = new List<EliminateItemData>();
                if (level == 1 && pageIndex == 0 && TutorialPieces.TryGetValue((h, w), out var taught)) items.Add(Item(taught, h, w));
                else if (!blocked[h, w]) items.Add(Item(T.Random, h, w));
                items.AddRange(cellItems[(h, w)]);
                var g = DownwardCell(h, w, items.ToArray(), (nh, nw) => exists[nh, nw]);
                g.varyType = varyCells.GetValueOrDefault((h, w), T.None);
                if (h == hi[w] && !(portal && w == 4 && h < gapRow))
                    g.spawners[(int)EliminateDirection.Down] = Spawner(colours);
                if (portal && w == 4 && h == gapRow + 1)
                    g.portal = new EliminatePortalData { direction = EliminateDirection.Down, outDirection = EliminateDirection.Down, outterGridH = gapRow - 1, outterGridW = 4, visible = true };
                grids.Add(g);
            }

        // A wall across the middle of the board on some later levels.
        if (level >= 24 && level % 8 == 0 && mode == Mode.Plain)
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
        if (level >= 33 && level % 11 == 0 && mode != Mode.Special)
        {
            page.wind = new EliminateWindData
            {
                existWind = true,
                isJustShow = true,
                timeInterval = 2.5f,
                H0 = Enumerable.Range(0, Rows).Select(_ => new EliminateWaveWidth { W = Enumerable.Repeat(EliminateDirection.Down, Columns).ToArray() }).ToArray(),
            };
        }
        if (familyControllers.Count > 0) page.itemControllers = familyControllers.ToArray();
        if (level == 1 && pageIndex == 0) page.tutoralData = FirstTutorial();
        if (level == HammerLevel && pageIndex == 0 && HammerCell(exists, blocked, cellItems) is { } hammered) page.tutoralData = HammerTutorial(hammered);
        if (pageIndex == 0 && TaughtProps.TryGetValue(level, out var shownProp) && HammerCell(exists, blocked, cellItems) is { } aimed) page.tutoralData = PropTutorial(shownProp, aimed);
        if (level >= 28 && level % 7 == 0 && mode == Mode.Plain) AddLink(page, exists, blocked);
        if (slot.Intro && pageIndex == 0 && featureCells.Count > 0) page.tutoralData = IntroductionGuide(featureCells);
        return page;
    }

    /// <summary>Where a family's obstacle goes and what it writes into: its page's cells, the cells kept free of pieces, the goals.</summary>
    sealed record FamilyPage(int Level, int H0, int W0, int[] Lo, Dictionary<(int, int), List<EliminateItemData>> CellItems, bool[,] Blocked, Dictionary<T, int> Goals)
    {
        public void Block(IEnumerable<(int h, int w)> cells) { foreach (var (h, w) in cells) Blocked[h, w] = true; }
        public void AddGoal(T goal, int count) => Goals[goal] = Goals.GetValueOrDefault(goal) + count;
    }

    /// <summary>A 2 x 2 obstacle above the bottom middle of the board; its cells hold only its listeners.</summary>
    static void AddFamilyObstacle(int level, int[] lo, Dictionary<(int, int), List<EliminateItemData>> cellItems, bool[,] blocked, Dictionary<T, int> goals)
    {
        var (controller, listener, goal, count) = Families[slot.Index];
        bool more = slot.More;
        int w0 = more ? 4 : 3;
        int h0 = Math.Max(lo[w0], lo[w0 + 1]) + 3;
        var p = new FamilyPage(level, h0, w0, lo, cellItems, blocked, goals);
        switch (controller)
        {
            case T.ConveyerBelt: AddBelt(p); break;
            case T.GrassGenerator: AddGrassGenerator(p); break;
            case T.Jigsaw: AddJigsaws(p, goal); break;
            case T.Phonograph: AddPhonographs(p); break;
            case T.MilkConveyer: AddMilkConveyer(p, goal); break;
            case T.Magnet: AddMagnet(p, goal, count); break;
            default: AddListenedController(p, controller, listener, goal, count); break;
        }
    }

    /// <summary>An item on the first cell whose path runs through the others, listed from the far end back.</summary>
    static EliminateItemData PathItem(T type, (int h, int w)[] cells)
    {
        var item = Item(type, cells[0].h, cells[0].w);
        item.pathH = cells.Skip(1).Reverse().Select(c => c.h).ToArray();
        item.pathW = cells.Skip(1).Reverse().Select(c => c.w).ToArray();
        return item;
    }

    /// <summary>A closed ring of two rows, or an open run along a row; the pieces on it stay in play.</summary>
    static void AddBelt(FamilyPage p)
    {
        int h0 = p.H0;
        var cells = !slot.More
            ? new[] { (h0, 2), (h0, 3), (h0, 4), (h0, 5), (h0, 6), (h0 + 1, 6), (h0 + 1, 5), (h0 + 1, 4), (h0 + 1, 3), (h0 + 1, 2) }
            : new[] { (h0 + 1, 1), (h0 + 1, 2), (h0 + 1, 3), (h0 + 1, 4), (h0 + 1, 5), (h0 + 1, 6), (h0 + 1, 7) };
        p.CellItems[cells[0]].Add(PathItem(T.ConveyerBelt, cells));
    }

    /// <summary>A hub in the middle with two arms, or four; arms run out from the hub along rows and columns.</summary>
    static void AddGrassGenerator(FamilyPage p)
    {
        int hh = p.H0 + 2, hw = 4;
        var hub = Item(T.GrassGenerator, hh, hw);
        hub.pathH = new[] { hh + 1, hh + 2 }; hub.pathW = new[] { hw, hw };
        hub.pathH3 = new[] { hh, hh, hh }; hub.pathW3 = new[] { hw + 1, hw + 2, hw + 3 };
        if (slot.More)
        {
            hub.pathH1 = new[] { hh - 1 }; hub.pathW1 = new[] { hw };
            hub.pathH2 = new[] { hh, hh }; hub.pathW2 = new[] { hw - 1, hw - 2 };
        }
        foreach (var (ph, pw) in new[] { (hub.pathH, hub.pathW), (hub.pathH1, hub.pathW1), (hub.pathH2, hub.pathW2), (hub.pathH3, hub.pathW3) })
            p.Block(ph.Zip(pw));
        p.Blocked[hh, hw] = true;
        p.CellItems[(hh, hw)].Add(hub);
    }

    /// <summary>One 3 x 3 picture, or two 2 x 2 pictures filled higher first; boxes in the bottom rows send the pieces.</summary>
    static void AddJigsaws(FamilyPage p, T goal)
    {
        int h0 = p.H0;
        var regions = !slot.More ? new[] { (h0 + 2, 3, 3, 3, 0) } : new[] { (h0 + 1, 1, 2, 2, 1), (h0 + 1, 6, 2, 2, 2) };
        int slots = regions.Sum(r => r.Item3 * r.Item4);
        int boxes = 0;
        for (int h = 0; h < Rows && boxes < slots + 2; h++)
            for (int w = 0; w < Columns && boxes < slots + 2; w++)
            {
                if (!p.CellItems.TryGetValue((h, w), out var items) || h - p.Lo[w] > 1 || w == 4 || p.Blocked[h, w]) continue;
                items.Add(Item(T.JigsawBox, h, w));
                p.Blocked[h, w] = true;
                boxes++;
            }
        foreach (var (top, left, width, height, order) in regions)
        {
            var region = Item(T.Jigsaw, top, left);
            region.collectData = new EliminateCollectData { collectType = T.Jigsaw, count = order, width = width, height = height };
            familyControllers.Add(region);
        }
        p.AddGoal(goal, regions.Length);
    }

    /// <summary>One player at the left edge playing right, or two facing each other across the board.</summary>
    static void AddPhonographs(FamilyPage p)
    {
        void Player(T type, int h, int w, int towards)
        {
            var player = Item(type, h, w);
            player.pathH = new[] { h };
            player.pathW = new[] { towards };
            p.Blocked[h, w] = true;
            p.CellItems[(h, w)].Add(player);
        }
        int h = p.H0 + 1;
        Player(T.Phonograph, h, 0, 2);
        if (slot.More && p.CellItems.ContainsKey((h + 2, Columns - 1))) Player(T.PhonographLeft, h + 2, Columns - 1, Columns - 2);
    }

    /// <summary>An open run along a row, or a closed ring of two rows; each slot counts one bottle.</summary>
    static void AddMilkConveyer(FamilyPage p, T goal)
    {
        int h0 = p.H0;
        bool ring = slot.More;
        var cells = ring
            ? new[] { (h0, 3), (h0, 4), (h0, 5), (h0 + 1, 5), (h0 + 1, 4), (h0 + 1, 3) }
            : new[] { (h0, 2), (h0, 3), (h0, 4), (h0, 5), (h0, 6) };
        var conveyer = PathItem(T.MilkConveyer, cells);
        conveyer.isFilthy = ring;
        p.Block(cells);
        p.CellItems[cells[0]].Add(conveyer);
        p.AddGoal(goal, cells.Length);
    }

    /// <summary>A bar along a row, or a bend up and along; the controller's cell is the first head.</summary>
    static void AddMagnet(FamilyPage p, T goal, int count)
    {
        int h0 = p.H0;
        var cells = !slot.More
            ? new[] { (h0, 2), (h0, 3), (h0, 4), (h0, 5), (h0, 6) }
            : new[] { (h0, 2), (h0, 3), (h0, 4), (h0 + 1, 4), (h0 + 2, 4), (h0 + 2, 5), (h0 + 2, 6) };
        p.Block(cells);
        p.CellItems[cells[0]].Add(PathItem(T.Magnet, cells));
        p.AddGoal(goal, count);
    }

    /// <summary>A controller over 2 x 2 listener cells (a battery stands three tall and brings pieces to collect).</summary>
    static void AddListenedController(FamilyPage p, T controller, T listener, T goal, int count)
    {
        int h0 = p.H0, w0 = p.W0;
        var record = Item(controller, h0, w0);
        record.controllerType = controller;
        var ls = new List<EliminateItemData>();
        foreach (var (h, w) in new[] { (h0, w0), (h0, w0 + 1), (h0 + 1, w0), (h0 + 1, w0 + 1) })
        {
            ls.Add(Item(listener, h, w));
            p.Blocked[h, w] = true;
        }
        record.itemListeners = ls.ToArray();
        if (controller == T.Slots) record.slotsTypes = !slot.More ? new[] { (int)T.Bomb, (int)T.Vertical } : new[] { (int)T.Exchange, (int)T.Missle, (int)T.Bomb };
        if (controller == T.ChargeLightning) AddBattery(p, record, listener, ls);
        familyControllers.Add(record);
        p.AddGoal(goal, count);
    }

    /// <summary>The battery's third row of listeners and its pieces to collect, two rows up, left and right of it.</summary>
    static void AddBattery(FamilyPage p, EliminateItemData record, T listener, List<EliminateItemData> ls)
    {
        int h0 = p.H0, w0 = p.W0;
        int pieces = slot.More ? 3 : 2;
        record.collectData = new EliminateCollectData { collectType = T.ChargeLightningBattery, count = pieces, width = 1 };
        // the battery stands two wide and three tall, anchored at its top left cell
        record.gridH = h0 + 2;
        ls.Add(Item(listener, h0 + 2, w0));
        ls.Add(Item(listener, h0 + 2, w0 + 1));
        p.Blocked[h0 + 2, w0] = p.Blocked[h0 + 2, w0 + 1] = true;
        record.itemListeners = ls.ToArray();
        // on free cells beside and below the battery, nearest rows first
        var spots = new List<(int h, int w)>();
        foreach (int h in new[] { h0 + 4, h0 + 5, h0 - 2, h0 - 1, h0 + 3 })
            foreach (int w in new[] { 2, Columns - 3, 1, Columns - 2 })
                if (p.CellItems.ContainsKey((h, w)) && !p.Blocked[h, w] && !spots.Contains((h, w))) spots.Add((h, w));
        foreach (var (h, w) in spots.Take(pieces))
        {
            p.CellItems[(h, w)].Add(Item(T.ChargeLightningBattery, h, w));
            p.Blocked[h, w] = true;
        }
        record.collectData.count = Math.Min(pieces, spots.Count);
    }

    /// <summary>Moves for what a special level asks: hits beside its item first, then its own goal.</summary>
    static int SpecialMoves(Dictionary<T, int> goals)
    {
        float m = 0;
        foreach (var (t, n) in goals)
            m += t switch
            {
                T.UFO => 6f * n,
                T.Cherry => 1.8f * n + 12,
                T.ObstacleFive => 1.2f * n,
                T.Fish => 2f * n,
                T.GrassPack => 4f * n,
                T.Grass => 0.25f * n,
                T.Popsicle => 3.5f * n,
                T.BubbleMachine => 4f * n,
                T.Diaper1 => 3f * n,
                T.FishBiscuit => 1.5f * n,
                _ when EliminateConstant.IsMatchItemType(t) => n / 5f,
                _ => n,
            };
        return (int)MathF.Round(m);
    }

    /// <summary>
    /// The level's special item in the middle rows; the second level of each item has more of it.
    /// Multi-cell ones are page controllers whose listeners fill their cells.
    /// </summary>
    static void AddSpecialItem(int level, int[] lo, int[] hi, Dictionary<(int, int), List<EliminateItemData>> cellItems,
        bool[,] blocked, Dictionary<T, int> goals, Dictionary<(int, int), T> varyCells)
    {
        var kind = Specials[slot.Index];
        bool more = slot.More;
        int Base(int w) => Math.Max(lo[w], lo[w + 1]) + 3;
        void Goal(T t, int n) { if (n > 0) goals[t] = goals.GetValueOrDefault(t) + n; }
        bool Free(int h, int w) => cellItems.ContainsKey((h, w)) && !blocked[h, w];
        void Stand(T t, int h, int w, int lives = 0)
        {
            var it = Item(t, h, w);
            if (lives > 0) it.lifeCount = lives;
            cellItems[(h, w)].Add(it);
            blocked[h, w] = true;
        }
        // a controller over cells whose listeners stand in them; the anchor is the first cell
        EliminateItemData Block(T controller, T listener, (int h, int w)[] cells, int lives = 0)
        {
            var record = Item(controller, cells[0].h, cells[0].w);
            record.controllerType = controller;
            if (lives > 0) record.lifeCount = lives;
            record.itemListeners = cells.Select(c => Item(listener, c.h, c.w)).ToArray();
            foreach (var (h, w) in cells) blocked[h, w] = true;
            familyControllers.Add(record);
            return record;
        }
        // 2 x 2 blocks keep their item in the top-left cell
        (int, int)[] Square(int h, int w) => new[] { (h + 1, w), (h + 1, w + 1), (h, w), (h, w + 1) };

        switch (kind)
        {
            case T.UFO:
            {
                // two hits beside it, then it sweeps the whole board; it stands on the bottom rows (the second
                // level's pair a little higher) so the pieces around it keep coming down
                var columns = more ? new[] { 1, 6 } : new[] { 3 };
                foreach (int w in columns) Block(T.UFO, T.UFOListener, Square(Math.Max(lo[w], lo[w + 1]) + (more ? 2 : 0), w), lives: 2);
                Goal(T.UFO, 2 * columns.Length);
                break;
            }
            case T.Cherry:
            {
                // cherry cells take every piece of their colour that comes to rest in them: the bottom
                // row and a row above it on every other column (two such rows on the second level)
                var colour = more ? T.Match2 : T.Match1;
                int cells = 0;
                void Vary(int h, int w) { if (cellItems.ContainsKey((h, w))) { varyCells[(h, w)] = colour; cells++; } }
                for (int w = 0; w < Columns; w++)
                {
                    Vary(lo[w], w);
                    if (w % 2 == 1 || !more) Vary(lo[w] + 3, w);
                    if (more && w % 2 == 0) Vary(lo[w] + 5, w);
                }
                Goal(T.Cherry, more ? cells + 4 : 8);
                break;
            }
            case T.MagicBottle:
            {
                // bottles in a middle row throw their three items at the crates below
                int h0 = Base(3);
                foreach (int w in more ? new[] { 1, 3, 5, 7 } : new[] { 2, 6 })
                    if (Free(h0 + 1, w)) Stand(T.MagicBottle, h0 + 1, w);
                int crates = 0;
                for (int w = 0; w < Columns; w++)
                    if (w != 4 && Free(lo[w], w)) { Stand(T.ObstacleTwo, lo[w], w); crates++; }
                Goal(T.ObstacleFive, crates);
                break;
            }
            case T.FishBowlWithFish1:
            {
                // a row of bowls; each fish swims on to an empty neighbour when its bowl breaks
                int h0 = Base(3);
                var row = more ? new[] { 1, 2, 3, 4, 5, 6, 7 } : new[] { 2, 3, 4, 5, 6 };
                var fish = more ? new[] { 1, 4, 7 } : new[] { 2, 6 };
                int n = 0;
                foreach (int w in row)
                {
                    if (!Free(h0, w)) continue;
                    bool withFish = fish.Contains(w);
                    Stand(withFish ? T.FishBowlWithFish1 : T.FishBowlEmpty1, h0, w);
                    n += withFish ? 2 : 1;
                }
                // every bowl counts as it breaks, and every fish once it has no bowl left
                Goal(T.Fish, n);
                break;
            }
            case T.GrassPackHorizon3:
            {
                // a pack of three; breaking it grows grass up and down its columns (or along its rows)
                int h0 = Base(3);
                Block(T.GrassPackHorizon3, T.GrassPackListener, new[] { (h0, 3), (h0, 4), (h0, 5) });
                if (more) Block(T.GrassPackVertical3, T.GrassPackListener, new[] { (h0 + 4, 1), (h0 + 3, 1), (h0 + 2, 1) });
                Goal(T.GrassPack, more ? 2 : 1);
                Goal(T.Grass, more ? 55 : 40);
                break;
            }
            case T.PopsicleBucket:
            {
                // a broken bucket throws three popsicles onto free cells; each breaks beside a match
                int h0 = Base(3);
                var columns = more ? new[] { 2, 6 } : new[] { 4 };
                foreach (int w in columns) Stand(T.PopsicleBucket, h0, w);
                Goal(T.Popsicle, 3 * columns.Length);
                break;
            }
            case T.BubbleMachine:
            {
                // a broken machine wraps three pieces in bubbles that change their colour; the second
                // level asks for pieces of one colour as well, which the bubbles help or hinder
                int h0 = Base(3);
                Stand(T.BubbleMachine, h0, 4);
                // the machine counts, and so does every bubble that bursts
                Goal(T.BubbleMachine, 4);
                if (more) Goal(T.Match3, 24);
                break;
            }
            case T.Diaper2:
            {
                // boxes that open into two diapers each; the second level has a big box of four
                int h0 = Base(3);
                foreach (int w in more ? new[] { 1, 7 } : new[] { 2, 4, 6 }) Stand(T.Diaper2, h0, w);
                if (more) Block(T.Diaper5, T.DiaperListener, Square(h0 + 1, 3));
                // every box counts as it opens, and every diaper: a small box 1 + 2, the big one 1 + 2 + 4
                Goal(T.Diaper1, more ? 2 * 3 + 7 : 3 * 3);
                break;
            }
            case T.FishBiscuitBox:
            {
                // a tin of four cells opens into two halves, and each half into two biscuits
                var columns = more ? new[] { 1, 6 } : new[] { 3 };
                foreach (int w in columns) Block(T.FishBiscuitBox, T.FishBiscuitBoxListener, Square(Base(w), w));
                // the tin, its two halves and their four biscuits all count
                Goal(T.FishBiscuit, 7 * columns.Length);
                break;
            }
        }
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

    // The plain obstacles mixed into a level led by something else: those that stay put and are not
    // ice, whose last pieces beside the other things drag a level out.
    static (int from, T item, T goal, bool keepsPiece)[] Mixable((int from, T item, T goal, bool keepsPiece)[] met) =>
        met.Where(o => o.item is not (T.UnderIce or T.UnderIce1 or T.Virus or T.Plasticine or T.CloudGenerator)).ToArray();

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
                // pieces kept under ice or grass sit a row up: the bottom row is the slowest to reach
                bool take = o.keepsPiece
                    ? (row >= 1 && row <= band && (w + level) % 2 == 0) || (large && Math.Abs(w - 4) <= 1 && row > band && row <= band + 2)
                    : o.item is T.Virus or T.Plasticine
                        // what spreads starts a row up, near the middle, where matches reach it soon
                        ? row == 1 && (w == 3 || w == 5)
                        : row < band && w != 4;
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

    // The first wave teaches one swap, so its cells hold fixed pieces: two of a colour and a third of it
    // below the odd one, whatever the random fill deals around them.
    static readonly Dictionary<(int h, int w), T> TutorialPieces = new()
    {
        [(4, 2)] = T.Match1, [(4, 3)] = T.Match1, [(4, 4)] = T.Match3, [(3, 4)] = T.Match1,
    };

    static EliminateTutoralData FirstTutorial() => new()
    {
        waves = new[]
        {
            new TutoralWave
            {
                interactGridsH = new[] { 4, 3 }, interactGridsW = new[] { 4, 4 },
                showGridsH = new[] { 4, 4, 4, 3 }, showGridsW = new[] { 2, 3, 4, 4 },
                info = "20700",
                isInOrder = true, infoH = 7, infoW = 4, uiProp = EliminateUIPropType.None, target = -1,
            },
            new TutoralWave
            {
                showGridsH = Array.Empty<int>(), showGridsW = Array.Empty<int>(),
                info = "20701",
                enableTap = true, infoH = 6, infoW = 4, uiProp = EliminateUIPropType.None, target = 0,
            },
        },
    };

    // One tap-to-go-on wave over the new thing's cells, saying how it is cleared.
    static EliminateTutoralData IntroductionGuide(List<(int h, int w)> cells) => new()
    {
        waves = new[]
        {
            new TutoralWave
            {
                showGridsH = cells.Select(c => c.h).ToArray(), showGridsW = cells.Select(c => c.w).ToArray(),
                info = GuideText(slot),
                enableTap = true, infoH = Math.Min(Rows - 2, cells.Max(c => c.h) + 2), infoW = 4, uiProp = EliminateUIPropType.None, target = -1,
            },
        },
    };

    // A wave's info is a language-sheet id: the board shows it in the player's language.
    static string GuideText(Slot s) => s.Mode == Mode.Family
        ? Families[s.Index].controller switch
        {
            T.Slots => "20702",
            T.WhackAMole => "20703",
            T.ChargeLightning => "20704",
            T.Magnet => "20705",
            T.ConveyerBelt => "20706",
            T.MilkConveyer => "20707",
            T.Phonograph => "20708",
            T.Jigsaw => "20709",
            _ => "20710",
        }
        : Specials[s.Index] switch
        {
            T.UFO => "20711",
            T.Cherry => "20712",
            T.MagicBottle => "20713",
            T.FishBowlWithFish1 => "20714",
            T.GrassPackHorizon3 => "20715",
            T.PopsicleBucket => "20716",
            T.BubbleMachine => "20717",
            T.Diaper2 => "20718",
            _ => "20719",
        };

    /// <summary>The level that gives the first in-level prop (the hammer) and teaches it.</summary>
    public const int HammerLevel = 6;

    // the cell the hammer is taught on: a plain piece, the nearest to the board's middle
    static (int h, int w)? HammerCell(bool[,] exists, bool[,] blocked, Dictionary<(int, int), List<EliminateItemData>> cellItems)
    {
        (int h, int w)? best = null;
        int bestD = int.MaxValue;
        for (int h = 0; h < Rows; h++)
            for (int w = 0; w < Columns; w++)
            {
                if (!exists[h, w] || blocked[h, w] || cellItems[(h, w)].Count > 0) continue;
                int d = Math.Abs(h - 5) * 2 + Math.Abs(w - 4);
                if (d < bestD) { bestD = d; best = (h, w); }
            }
        return best;
    }

    // First the hammer button is pressed (the hole and the arrow are at it), then the one lit piece is hit.
    static EliminateTutoralData HammerTutorial((int h, int w) cell) => new()
    {
        waves = new[]
        {
            new TutoralWave
            {
                showGridsH = Array.Empty<int>(), showGridsW = Array.Empty<int>(),
                info = "20720",
                infoH = 3, infoW = 4, uiProp = EliminateUIPropType.Hammer, target = -1,
            },
            new TutoralWave
            {
                interactGridsH = new[] { cell.h }, interactGridsW = new[] { cell.w },
                showGridsH = new[] { cell.h }, showGridsW = new[] { cell.w },
                info = "20721",
                isInOrder = true, infoH = Math.Min(Rows - 2, cell.h + 2), infoW = 4, uiProp = EliminateUIPropType.None, target = -1,
            },
        },
    };

    /// <summary>The levels that give the later in-level props, each teaching its own the hammer's way.</summary>
    public static readonly IReadOnlyDictionary<int, EliminateUIPropType> TaughtProps = new Dictionary<int, EliminateUIPropType>
    {
        [10] = EliminateUIPropType.Horizon, [14] = EliminateUIPropType.Vertical, [18] = EliminateUIPropType.Shuffle,
    };

    // The button first, then the one lit cell the prop is aimed at; the use is free.
    static EliminateTutoralData PropTutorial(EliminateUIPropType prop, (int h, int w) cell) => new()
    {
        waves = new[]
        {
            new TutoralWave
            {
                showGridsH = Array.Empty<int>(), showGridsW = Array.Empty<int>(),
                info = prop switch
                {
                    EliminateUIPropType.Horizon => "20722",
                    EliminateUIPropType.Vertical => "20723",
                    _ => "20724",
                },
                infoH = 3, infoW = 4, uiProp = prop, target = -1,
            },
            new TutoralWave
            {
                interactGridsH = new[] { cell.h }, interactGridsW = new[] { cell.w },
                showGridsH = new[] { cell.h }, showGridsW = new[] { cell.w },
                info = prop switch
                {
                    EliminateUIPropType.Horizon => "20725",
                    EliminateUIPropType.Vertical => "20726",
                    _ => "20727",
                },
                isInOrder = true, infoH = Math.Min(Rows - 2, cell.h + 2), infoW = 4, uiProp = EliminateUIPropType.None, target = -1,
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
