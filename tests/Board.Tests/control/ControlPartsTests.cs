/*
 * Tests the match-3 controller's supporting parts: how camera, display and background fit the
 * window, and scoring, statistics, the object pool, level tables, goals, sound and effect quality.
 * xUnit builds a new instance of the class for each test, so the host exists before the body runs,
 * and Dispose shuts it down afterwards. Tests that need a controller get it from Manager(), which
 * goes through one static facade, so they must initialise it themselves and not lean on what
 * another test left there. Score, statistics and table parsing are tried on their own objects
 * without a controller. Tests move time on themselves, by stepping the host or advancing the sound
 * clock, so frame counts and intervals can be asserted exactly.
 */
using Match3.Board;
using Match3.Engine;

namespace Match3.Board.Tests;

/// <summary>The controller's bookkeepers and layout on their own: camera, score and stars, statistics, pool, tables.</summary>
public class ControlPartsTests : IDisposable
{
    /// <summary>
    /// The fixed seed makes the host's random draws repeat from run to run. As a field initialiser
    /// it also puts the host in place before Manager() calls Initialize.
    /// </summary>
    readonly GameHost _host = new(new SeededRandom(1));

    public void Dispose() => _host.Shutdown();

    /// <summary>
    /// Initialises the shared facade and returns its controller. If there were none, the
    /// null-forgiving mark would let the null through and the test would fail at its first use.
    /// Tests that go on to call the facade directly still need this call first.
    /// </summary>
    EliminateManager Manager()
    {
        var f = EliminateModuleFacade.Instance;
        f.Initialize();
        return f.GetManager()!;
    }

    /// <summary>
    /// The safe area starts at zero and loses topInset from its height, so the inset lies at the
    /// high end of y. Fitting by width alone, 4.65 * 9.1 / (12 * w / h), gives the 7.6402 of the
    /// 1080x2340 case, but only 6.27 at 1080x1920. There the band between the displays asks for
    /// 6.7686, and a banner of 150 shrinks that band, so the size grows to 7.3997.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 0, 0, 6.7686f, -0.4713f)]
    [InlineData(1080, 1920, 0, 150, 7.3997f, -0.09f)]
    [InlineData(1080, 2340, 100, 0, 7.6402f, -0.5812f)]
    public void The_camera_fits_the_board_into_the_band_between_the_display_bands(int w, int h, int topInset, int banner, float size, float offset)
    {
        var m = Manager();
        ScreenInfo.Of(_host).SetSize(w, h, new Rect(0, 0, w, h - topInset));
        m.SetBottomBannerHeight(banner);
        Assert.Equal(size, m.GetCameraSize(), 3);
        Assert.Equal(offset, m.GetBoardOffsetY(), 2);
    }

    /// <summary>
    /// The windows have aspects of 0.5625, 0.75, 0.25 and 0.156. The scale is 1 from 0.5625 (9:16)
    /// up and 0.445 at 0.25, and the 300 wide window shows it sinking no further. The quarter in
    /// the name is the aspect where the floor is reached, not the scale.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 1f)]
    [InlineData(1440, 1920, 1f)]
    [InlineData(480, 1920, 0.445f)]
    [InlineData(300, 1920, 0.445f)]
    public void The_display_scale_is_whole_from_nine_by_sixteen_and_floors_at_a_quarter(int w, int h, float scale)
    {
        var m = Manager();
        ScreenInfo.Of(_host).SetSize(w, h);
        Assert.Equal(scale, m.GetHudScale(), 3);
    }

    /// <summary>
    /// At 600x2400 the aspect is 0.25, so the expected size is 42.315 / 3 = 14.105. The expression
    /// holds only the width and the aspect; the display bands have no part in it.
    /// </summary>
    [Fact]
    public void A_very_tall_screen_is_fitted_by_width()
    {
        var m = Manager();
        ScreenInfo.Of(_host).SetSize(600, 2400);
        Assert.Equal(4.65f * 9.1f / (12f * 600 / 2400), m.GetCameraSize(), 3);
    }

    /// <summary>
    /// No frame is stepped here, so camera and pieces must be refitted by the time SetSize returns.
    /// The height goes to 1921 and back so that the window size really changes after the banner was
    /// set, yet ends at the size the expected numbers belong to.
    /// </summary>
    [Fact]
    public void A_running_level_follows_the_window_size()
    {
        var m = Manager();
        ScreenInfo.Of(_host).SetSize(1080, 1920);
        Assert.Equal(EliminateStartResult.OK, EliminateModuleFacade.Instance.StartLevel(1, 1));
        var cell = m.GetCells()![5, 4]!.GameObject.WorldPosition;
        Assert.Equal(6.7686f, m.baseCamera!.OrthographicSize, 3);
        m.SetBottomBannerHeight(150);
        ScreenInfo.Of(_host).SetSize(1080, 1921);
        ScreenInfo.Of(_host).SetSize(1080, 1920);
        Assert.Equal(7.3997f, m.baseCamera.OrthographicSize, 3);
        // the board moved up by the change of the offset, from -0.4713 to -0.09
        Assert.True(Math.Abs(cell.Y + 0.3813f - m.GetCells()![5, 4]!.GameObject.WorldPosition.Y) < 0.01f, $"{cell.Y} {m.GetCells()![5, 4]!.GameObject.WorldPosition.Y} root {m.pagesRoot!.LocalPosition} off {m.GetBoardOffsetY()}");
    }

    [Theory]
    // a portrait window keeps the display above the board and the boosters under it
    [InlineData(540, 960, false)]
    [InlineData(720, 1280, false)]
    // a wide one has them beside it, and the board takes the height
    [InlineData(1280, 720, true)]
    [InlineData(1920, 1080, true)]
    public void A_wide_window_puts_the_display_and_the_boosters_beside_the_board(int w, int h, bool beside)
    {
        var m = Manager();
        // The level starts in a portrait window in all four cases, so a wide layout can only come
        // from the running level rearranging itself.
        ScreenInfo.Of(_host).SetSize(540, 960);
        Assert.Equal(EliminateStartResult.OK, EliminateModuleFacade.Instance.StartLevel(1, 1));
        // the window resized while the level runs, and the display's entry slide over
        ScreenInfo.Of(_host).SetSize(w, h);
        _host.StepFrames(120);
        var cam = m.baseCamera!;
        // Screen y grows downwards, so top takes the minimum and bottom the maximum. The bounds
        // are those of the cells' positions, not of their outer edges. Rounding y lets the cells
        // of one row share one entry in the set, which makes its count the number of rows in use.
        float left = float.MaxValue, right = float.MinValue, top = float.MaxValue, bottom = float.MinValue;
        var rows = new HashSet<int>();
        foreach (var c in m.GetCells()!)
        {
            if (c == null) continue;
            var p = cam.WorldToScreen(c.GameObject.WorldPosition);
            (left, right, top, bottom) = (MathF.Min(left, p.X), MathF.Max(right, p.X), MathF.Min(top, p.Y), MathF.Max(bottom, p.Y));
            rows.Add((int)MathF.Round(p.Y));
        }
        // Between n rows lie n - 1 gaps. The pitch lets the height of twelve rows be judged even
        // if the level leaves some rows empty: at 1280x720 they must take more than 612 pixels, a
        // pitch above 51.
        float pitch = (bottom - top) / (rows.Count - 1);
        var ui = m.gamingUI!;
        var goals = ui.GetElementScreenRect(EliminateHudElement.Goals)!.Value;
        var moves = ui.GetElementScreenRect(EliminateHudElement.Moves)!.Value;
        var hammer = ui.GetPropScreenRect(EliminateUIPropType.Hammer)!.Value;
        // Built before the asserts, so that a failure shows the whole layout and not just the
        // element that broke it.
        string seen = $"cells {left:0}-{right:0} x {top:0}-{bottom:0}, goals {goals}, moves {moves}, hammer {hammer}";
        foreach (var r in new[] { goals, moves, hammer })
            Assert.True(r.X >= 0 && r.Y >= 0 && r.X + r.Width <= w && r.Y + r.Height <= h, "off the window: " + seen);
        if (beside)
        {
            Assert.True(goals.X + goals.Width < left && moves.X + moves.Width < left && hammer.X > right, seen);
            // a whole page of twelve rows takes most of the window's height
            Assert.True(12 * pitch > 0.85f * h, seen + $", row pitch {pitch:0.0}");
        }
        else Assert.True(goals.Y + goals.Height < top && moves.Y + moves.Height < top && hammer.Y > bottom, seen);
    }

    /// <summary>
    /// Entries are counted from zero. In the first case entries 1, 3 and 5 are 500, 300 and 900;
    /// 300 is below the threshold before it and is raised to 500. The 9s stand in the entries that
    /// must be ignored.
    /// </summary>
    [Theory]
    [InlineData(new[] { 9, 500, 9, 300, 9, 900 }, new[] { 500, 500, 900 })]
    [InlineData(new[] { 0, 0, 0, 0, 0, 0 }, new[] { 0, 0, 0 })]
    [InlineData(new[] { 810, 1620, 2430, 3240, 4050, 4860 }, new[] { 1620, 3240, 4860 })]
    public void Star_thresholds_come_from_entries_one_three_and_five_and_never_fall(int[] scores, int[] thresholds)
    {
        var s = new EliminateScore();
        s.SetThresholds(scores, null);
        s.GetScoreInfo(out var t, out _, out _);
        Assert.Equal(thresholds, t);
    }

    /// <summary>
    /// The thresholds here are 500, 500 and 900. Reaching a threshold is enough, and two equal ones
    /// are reached together, so the count jumps from 0 at 499 to 2 at 500 without passing through
    /// one star.
    /// </summary>
    [Theory]
    [InlineData(499, 0)]
    [InlineData(500, 2)]
    [InlineData(899, 2)]
    [InlineData(900, 3)]
    public void Stars_count_the_thresholds_reached(int score, int stars)
    {
        var s = new EliminateScore();
        s.SetThresholds(new[] { 9, 500, 9, 500, 9, 900 }, null);
        s.score = score;
        s.GetScoreInfo(out _, out _, out var got);
        Assert.Equal(stars, got);
    }

    /// <summary>
    /// Builds the record of a match. Its syntheticType decides the worth: in the falling-match test
    /// below, None is worth 30 and Bomb 90 before the multiplier.
    /// </summary>
    static EliminateReactInfo Match(EliminateItemType synth = EliminateItemType.None) =>
        new() { reactType = EliminateReactType.synthetic, syntheticType = synth };
    static EliminateReactInfo Booster(EliminateReactType kind) => new() { reactType = kind };

    /// <summary>
    /// A key is a single code, or for a pair one code plus 10000 times the other: 150 with 140
    /// gives 1400150. A key holding 0, such as 18, is a known operation that earns nothing, while
    /// an absent key, such as 50003, is an unknown one. Code reading the table has to tell the two
    /// apart.
    /// </summary>
    [Fact]
    public void The_operation_table_has_its_96_keys()
    {
        var t = EliminateScore.BuildOperationTable();
        Assert.Equal(96, t.Count);
        Assert.Equal(30, t[110]);
        Assert.Equal(270, t[150 + 10000 * 140]);
        Assert.Equal(180, t[10 + 10000 * 150]);
        Assert.Equal(0, t[18]);
        Assert.False(t.ContainsKey(3 + 10000 * 5));
    }

    /// <summary>
    /// The listener hears the running total, so the gains are the differences: 30 for a match, 90
    /// for two, 150 when one of the two has the missile as its syntheticType, 60 for a missile with
    /// a match and 0 for a lone line bomb. The last pair is not in the table: it adds nothing and
    /// logs its key 50003, but the listener is still called.
    /// </summary>
    [Fact]
    public void Operations_score_by_their_one_or_two_records()
    {
        var s = new EliminateScore();
        s.SetThresholds(new[] { 0, 1, 0, 2, 0, 3 }, null);
        var told = new List<int>();
        s.AddScoreListener((_, score, _) => told.Add(score));
        s.AddOperationScore(new[] { Match() });
        s.AddOperationScore(new[] { Match(), Match() });
        s.AddOperationScore(new[] { Match(EliminateItemType.Missle), Match() });
        s.AddOperationScore(new[] { Booster(EliminateReactType.missle), Match() });
        s.AddOperationScore(new[] { Booster(EliminateReactType.lineBomb) });
        using var log = Log.Capture();
        s.AddOperationScore(new[] { Booster(EliminateReactType.missle), Booster(EliminateReactType.horizon) });
        Assert.Equal(new[] { 30, 120, 270, 330, 330, 330 }, told);
        Assert.True(log.Contains("当前操作被判定为未知操作，么有分数，操作映射下标为50003"));
    }

    /// <summary>
    /// Falling matches start at a factor of 2 and go up by one: 2 * 30 for the plain one and 3 * 90
    /// for the bomb, 330 in all. Chained bomb reactions run 90, 180, 270.
    /// </summary>
    [Fact]
    public void Falling_matches_and_chained_reactions_climb_within_a_move()
    {
        var s = new EliminateScore();
        s.ResetRoundCounters();
        s.AddMatchScores(new[] { Match(), Match(EliminateItemType.Bomb) });
        Assert.Equal(2 * 30 + 3 * 90, s.score);
        s.score = 0;
        // Setting the score to 0 does not restart the factors; that takes ResetRoundCounters,
        // which has to run at the start of a move or the climb would carry over.
        s.ResetRoundCounters();
        for (int i = 0; i < 3; i++) s.AddReactionScore(EliminateReactType.bomb, true);
        Assert.Equal(90 + 180 + 270, s.score);
        // Two moves left add 6000, which is 3000 a move, on top of the 540 from the reactions.
        s.AddMovesLeftBonus(2);
        Assert.Equal(540 + 6000, s.score);
    }

    /// <summary>
    /// Both orders of a pair feed one count, so each reads 2. For a booster type GetItemCount
    /// answers from the booster count: Bomb reads 1 although 5 were added through AddItemCount. A
    /// plain type such as Match3 reads what AddItemCount gave it.
    /// </summary>
    [Fact]
    public void Statistics_keep_pairs_in_both_orders_and_boosters_apart_from_items()
    {
        var st = new EliminateLevelStatistics();
        st.AddCombine(EliminateItemType.Bomb, EliminateItemType.Missle);
        st.AddCombine(EliminateItemType.Missle, EliminateItemType.Bomb);
        Assert.Equal(2, st.GetCombineCount(EliminateItemType.Bomb, EliminateItemType.Missle));
        Assert.Equal(2, st.GetCombineCount(EliminateItemType.Missle, EliminateItemType.Bomb));
        st.AddItemCount(EliminateItemType.Bomb, 5);
        st.AddBoosterCount(EliminateItemType.Bomb, 1);
        Assert.Equal(1, st.GetItemCount(EliminateItemType.Bomb));
        st.AddItemCount(EliminateItemType.Match3, 2);
        Assert.Equal(2, st.GetItemCount(EliminateItemType.Match3));
    }

    /// <summary>
    /// With 25 copies tracked against a limit of 20, the first five to come back are the surplus
    /// and the later twenty are kept. The surplus leaves the free count at once but is destroyed
    /// only when frames are stepped, so a caller can still touch a copy in the frame it returned
    /// it.
    /// </summary>
    [Fact]
    public void A_pool_keeps_twenty_copies_and_destroys_the_rest_a_frame_later()
    {
        var m = Manager();
        var pool = m.pool!;
        var copies = Enumerable.Range(0, 25).Select(_ => pool.Spawn("e_bomb")!).ToList();
        foreach (var c in copies) pool.Recycle(c);
        Assert.Equal(20, pool.FreeCount("e_bomb"));
        Assert.All(copies.Take(5), c => Assert.False(c.IsDestroyed));
        _host.StepFrames(2);
        Assert.All(copies.Take(5), c => Assert.True(c.IsDestroyed));
        Assert.All(copies.Skip(5), c => Assert.False(c.IsDestroyed));
        Assert.Equal(20, pool.TrackedCount);
        // Low memory lowers what an entry keeps: of five copies handed out and returned, three
        // remain idle.
        pool.OnLowMemory();
        foreach (var c in Enumerable.Range(0, 5).Select(_ => pool.Spawn("e_bomb")!).ToList()) pool.Recycle(c);
        Assert.Equal(3, pool.FreeCount("e_bomb"));
    }

    // copies come back by the handful clear after clear: the returns that fill an entry up to what it keeps
    // grow nothing, and nor does the frame that destroys a surplus copy (once its release run is made)
    [Fact]
    public void Returns_up_to_what_an_entry_keeps_and_the_destroy_of_a_surplus_make_no_garbage()
    {
        var pool = Manager().pool!;
        const int keeps = EliminateObjectPool.DefaultCapacity;
        var copies = Enumerable.Range(0, keeps).Select(_ => pool.Spawn("e_bomb")!).ToList();
        _host.StepFrames(2);
        // The counter covers this thread only, so allocations on other threads don't disturb it.
        // The copies were made and two frames stepped beforehand, which keeps the cost of spawning
        // out of the figure.
        long before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var c in copies) pool.Recycle(c);
        long returns = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(keeps, pool.FreeCount("e_bomb"));
        // all of them in use again: a copy made past them is surplus when it comes back
        for (int i = 0; i < keeps; i++) pool.Spawn("e_bomb");
        long destroy = 0;
        // The figure is overwritten each round, so only the second one is judged; the first pays
        // for what is made once. The frame stepped after Spawn keeps the making of the extra copy
        // outside the measured span.
        for (int round = 0; round < 2; round++)
        {
            var extra = pool.Spawn("e_bomb")!;
            _host.StepFrame();
            before = GC.GetAllocatedBytesForCurrentThread();
            pool.Recycle(extra);
            _host.StepFrames(2);
            destroy = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.True(extra.IsDestroyed);
        }
        // Compared as a pair, so a failure shows both byte counts together.
        Assert.Equal((0L, 0L), (returns, destroy));
    }

    /// <summary>
    /// With twenty copies in use and none idle, a returned one is still surplus: the limit counts
    /// tracked copies, not just idle ones. A round ends with 20 tracked and none free, the state it
    /// began in, so the four rounds repeat the same overflow and would show a release that works
    /// only once.
    /// </summary>
    [Fact]
    public void Each_surplus_goes_on_the_next_frame_however_often_the_pool_overflows()
    {
        var pool = Manager().pool!;
        // twenty in use: every copy returned beyond them is surplus
        var inUse = Enumerable.Range(0, 20).Select(_ => pool.Spawn("e_bomb")!).ToList();
        for (int round = 0; round < 4; round++)
        {
            var a = pool.Spawn("e_bomb")!;
            var b = pool.Spawn("e_bomb")!;
            pool.Recycle(a);
            Assert.False(a.IsDestroyed);
            _host.StepFrame();
            // the second release is handed over while the first has its destroy to come
            pool.Recycle(b);
            Assert.True(a.IsDestroyed, $"round {round}: the first surplus goes on the frame after its return");
            Assert.False(b.IsDestroyed);
            _host.StepFrame();
            Assert.True(b.IsDestroyed, $"round {round}: so does the second");
            Assert.Equal(0, pool.FreeCount("e_bomb"));
            Assert.Equal(20, pool.TrackedCount);
        }
        Assert.All(inUse, c => Assert.False(c.IsDestroyed));
    }

    /// <summary>
    /// Three surplus copies returned in one frame go together on the next. The fourth, returned
    /// after that step, must not be swept away with them and waits for a frame of its own.
    /// </summary>
    [Fact]
    public void Every_surplus_of_one_frame_goes_on_the_next_and_one_returned_then_a_frame_after()
    {
        var pool = Manager().pool!;
        var inUse = Enumerable.Range(0, 20).Select(_ => pool.Spawn("e_bomb")!).ToList();
        var extra = Enumerable.Range(0, 4).Select(_ => pool.Spawn("e_bomb")!).ToList();
        foreach (var c in extra.Take(3)) pool.Recycle(c);
        Assert.All(extra, c => Assert.False(c.IsDestroyed));
        _host.StepFrame();
        pool.Recycle(extra[3]);
        Assert.Equal([true, true, true, false], extra.Select(c => c.IsDestroyed));
        _host.StepFrame();
        Assert.True(extra[3].IsDestroyed);
        Assert.Equal(20, pool.TrackedCount);
        Assert.All(inUse, c => Assert.False(c.IsDestroyed));
    }

    /// <summary>
    /// TakeIdle moves the idle copies into the caller's list and Untrack drops a copy that is in
    /// use; after either the pool no longer counts the copy. Recycling such a copy still
    /// deactivates it, but leaves the free, in-use and tracked counts at zero, so the pool cannot
    /// hand out an object that now belongs to someone else.
    /// </summary>
    [Fact]
    public void A_copy_the_pool_let_go_of_is_a_stranger_when_it_comes_back_until_it_is_handed_out_again()
    {
        var pool = Manager().pool!;
        var untracked = pool.Spawn("e_bomb")!;
        var idle = pool.Spawn("e_bomb")!;
        pool.Recycle(idle);
        var taken = new List<GameObject>();
        pool.TakeIdle("e_bomb", taken);
        Assert.True(pool.Untrack(untracked));
        foreach (var c in new[] { untracked, idle }) pool.Recycle(c);
        Assert.Equal((0, 0, 0, false), (pool.FreeCount("e_bomb"), pool.InUseCount("e_bomb"), pool.TrackedCount, untracked.ActiveSelf));
        Assert.Same(taken[0], idle);
        // once handed out again the same copy is the pool's as any other
        var again = pool.Spawn("e_bomb")!;
        pool.Recycle(again);
        Assert.Equal((1, 1), (pool.FreeCount("e_bomb"), pool.TrackedCount));
    }

    /// <summary>
    /// The pool must find a copy's entry without relying on the object's name, which its user is
    /// free to change.
    /// </summary>
    [Fact]
    public void A_renamed_copy_comes_back_and_destroyed_copies_are_not_kept()
    {
        var pool = Manager().pool!;
        var copy = pool.Spawn("e_bomb")!;
        copy.Name = "renamed by its user";
        pool.Recycle(copy);
        Assert.Equal(1, pool.FreeCount("e_bomb"));
        Assert.Same(copy, pool.Spawn("e_bomb"));
        // copies destroyed while in use are forgotten once the entry is full, not kept for ever
        for (int round = 0; round < 3; round++)
            for (int i = 0; i < 150; i++) pool.Spawn("e_bomb")!.Destroy();
        _host.StepFrame();
        Assert.InRange(pool.TrackedCount, 0, EliminateObjectPool.MaxTracked + 1);
    }

    /// <summary>
    /// A kept row has eight values, padded with zeros. The header and the "xx" line have no numeric
    /// level and "3,1" has too few values, so they yield nothing, while the x in level 9 reads as
    /// 0. Level 7 occurs twice and its first line wins; Parse must return it once, since
    /// ToDictionary throws on a repeated key.
    /// </summary>
    [Fact]
    public void Level_tables_skip_short_lines_and_read_missing_values_as_zero()
    {
        var rows = EliminateLevelTables.Parse("level,a,b,c,d,e,f,g\n120,0,2,2,1,0,0,0\n3,1\n7,1,2,3,4\nxx,1,2,3,4\n9,1,x,3,4,5\n7,9,9,9,9\n").ToDictionary(r => r.level, r => r.row);
        Assert.Equal(new[] { 0, 2, 2, 1, 0, 0, 0, 0 }, rows[120]);
        Assert.Equal(new[] { 1, 2, 3, 4, 0, 0, 0, 0 }, rows[7]);
        Assert.Equal(new[] { 1, 0, 3, 4, 5, 0, 0, 0 }, rows[9]);
        Assert.False(rows.ContainsKey(3));
        Assert.Equal(3, rows.Count);
    }

    /// <summary>
    /// The player type is set before StartLevel, so that the level starts with type A's values:
    /// level 20 is SuperHard and gives 4 extra moves, which come on top of the level's own
    /// countDown.
    /// </summary>
    [Fact]
    public void The_shipped_tables_give_extra_moves_and_difficulties()
    {
        var m = Manager();
        // read once the first preload stage of the shipped asset list reports done, a frame or two in
        for (int i = 0; i < 30 && !m.tablesLoaded; i++) _host.StepFrame(1f / 60f);
        Assert.True(m.tablesLoaded);
        Assert.Equal(EliminateLevelDifficulty.SuperHard, m.GetLevelDifficultyByPlayerType(20, EliminatePlayerType.A));
        Assert.Equal(EliminateLevelDifficulty.Normal, m.GetLevelDifficultyByPlayerType(21, EliminatePlayerType.A));
        Assert.Equal(EliminateLevelDifficulty.Normal, m.GetLevelDifficultyByPlayerType(999, EliminatePlayerType.G));
        m.SetPlayerType(EliminatePlayerType.A);
        Assert.Equal(EliminateStartResult.OK, EliminateModuleFacade.Instance.StartLevel(20, 1));
        Assert.Equal(4, m.GetExtraMoves());
        Assert.Equal(EliminateLevelDifficulty.SuperHard, m.difficulty);
        Assert.Equal(m.levelData!.countDown + 4, m.GetMovesLeft());
    }

    /// <summary>
    /// The provider receives the id as a string. An empty answer counts as no text, so 539 comes
    /// back as "539" and a missing translation stays visible on screen.
    /// </summary>
    [Fact]
    public void Text_without_a_provider_or_with_an_empty_answer_is_the_id()
    {
        var m = Manager();
        Assert.Equal("171", m.GetText(171));
        m.SetTextProvider(id => id == "172" ? "Moves" : "");
        Assert.Equal("Moves", m.GetText(172));
        Assert.Equal("539", m.GetText(539));
    }

    /// <summary>
    /// Horizon is a target although only Prop and Bomb are listed, because a booster also counts
    /// towards the Prop goal. The first CountTarget call is a pre-count: the bomb count read with
    /// false falls from 5 to 4, while the one read with true stays at 5.
    /// </summary>
    [Fact]
    public void A_booster_counts_for_its_own_goal_and_the_booster_goal_and_pre_counts_leave_the_page_alone()
    {
        var m = Manager();
        Assert.Equal(EliminateStartResult.OK, EliminateModuleFacade.Instance.StartLevel(1, 1));
        m.gamingUI!.Initialize(new[]
        {
            new EliminateTargetData { targetType = EliminateItemType.Prop, Count = 10 },
            new EliminateTargetData { targetType = EliminateItemType.Bomb, Count = 5 },
        }, 10, m);
        Assert.True(m.IsTargetType(EliminateItemType.Horizon));
        Assert.False(m.IsTargetType(EliminateItemType.Match1));
        int pageGoal = m.Page!.targets.Single().Count;
        m.CountTarget(EliminateItemType.Bomb, 1, true);
        Assert.Equal(4, m.GetTargetCount(EliminateItemType.Bomb, false));
        Assert.Equal(5, m.GetTargetCount(EliminateItemType.Bomb, true));
        m.CountTarget(EliminateItemType.Bomb, -1, true);
        m.CountTarget(EliminateItemType.Bomb, -1, false);
        Assert.Equal(4, m.GetTargetCount(EliminateItemType.Bomb, true));
        // The same bomb brought the Prop goal from 10 to 9 and its own from 5 to 4, which makes
        // the total of 13. The page's own target must keep its count, so the display has to work
        // on its own numbers.
        Assert.Equal(9, m.GetTargetCount(EliminateItemType.Prop, true));
        Assert.Equal(pageGoal, m.Page.targets.Single().Count);
        Assert.Equal(13, m.GetTargetCurrentCount());
    }

    /// <summary>
    /// Two collections are announced and one is carried out, which leaves one pending. Ending the
    /// level must clear the rest, or the next level would begin waiting for a collection that
    /// cannot arrive.
    /// </summary>
    [Fact]
    public void Pending_collections_hold_the_count_and_release_clears_them()
    {
        var m = Manager();
        Assert.Equal(EliminateStartResult.OK, EliminateModuleFacade.Instance.StartLevel(1, 1));
        m.AddPendingCollect();
        m.AddPendingCollect();
        var piece = m.GetCells()![5, 4]!.GetMiddleItem()!;
        m.CollectTargetItem(piece, EliminateItemType.None, true);
        Assert.Equal(1, m.pendingCollects);
        EliminateModuleFacade.Instance.EndLevel();
        Assert.Equal(0, m.pendingCollects);
    }

    /// <summary>
    /// Sound and music are separate switches: with sound off the cue listener hears nothing while
    /// the music runs on. The settings callback gets sound first and music second. With sound on
    /// again, a cascade count of 9 asks for Combo5, and the praise is one of two cues, so the test
    /// accepts either.
    /// </summary>
    [Fact]
    public void Sound_off_silences_cues_while_music_keeps_playing_and_the_host_hears_the_switches()
    {
        var m = Manager();
        var cues = new List<string>();
        m.CuePlayed += (c, _) => cues.Add(c);
        (bool, bool)? told = null;
        EliminateModuleFacade.Instance.SetOnMusicSoundChanged((s, mu) => told = (s, mu));
        Assert.Equal(EliminateStartResult.OK, EliminateModuleFacade.Instance.StartLevel(1, 1));
        m.SetSoundAndMusic(soundOn: false, musicOn: true);
        m.PlayCascadeSound();
        Assert.Empty(cues);
        Assert.True(m.musicPlaying);
        m.NotifySoundSettingsChanged();
        Assert.Equal((false, true), told);
        m.SetSoundAndMusic(soundOn: true, musicOn: true);
        m.cascadeCount = 9;
        m.PlayCascadeSound();
        m.PlayPraise();
        Assert.Equal("Combo5", cues[0]);
        Assert.Contains(cues[1], new[] { "PraiseGood", "PraiseSuper" });
        // the cue player skips a cue asked again inside its interval unless told not to
        int started = m.sound!.CuesStarted;
        m.PlaySound("Bonus", default, true, 0);
        m.PlaySound("Bonus", default, true, 0);
        m.PlaySound("Bonus", default, false, 0);
        Assert.Equal(started + 2, m.sound.CuesStarted);
        Assert.True(m.sound.IsMusicPlaying);
        // Once the level has ended, switching the music on must not start it.
        EliminateModuleFacade.Instance.EndLevel();
        m.SetSoundAndMusic(soundOn: true, musicOn: true);
        Assert.False(m.musicPlaying);
        Assert.False(m.sound.IsMusicPlaying);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_cue_asked_at_an_object_plays_where_it_stands_once_per_interval_and_a_listener_hears_every_ask(bool asKnownCue)
    {
        var m = Manager();
        // Sends the same request through either overload, by known cue type or by name alone, so
        // both are held to the same interval and the same count of starts.
        void Ask(GameObject at, bool interval)
        {
            if (asKnownCue) m.PlaySoundAt(EliminateSoundType.FallFinish, "FallFinish", at, interval, 0);
            else m.PlaySoundAt("FallFinish", at, interval, 0);
        }
        Assert.Equal(EliminateStartResult.OK, EliminateModuleFacade.Instance.StartLevel(1, 1));
        var piece = m.GetCells()![5, 4]!.GetMiddleItem()!.GameObject;
        var sound = m.sound!;
        var sources = sound.cuePlayers![EliminateSoundType.FallFinish][0].audioSources;
        // Moves the clock past the interval of a cue the level start may have played, so that the
        // first ask below is free to sound.
        sound.AdvanceClock(1f);
        int started = sound.CuesStarted;
        // (interval kept, clock moved on before the ask): starts so far
        var asks = new (bool interval, float before, int starts)[]
        {
            (true, 0f, 1),     // the first ask plays
            (true, 0f, 1),     // again in the same frame: dropped
            (true, 0.05f, 1),  // still inside the interval
            (false, 0f, 2),    // told to play anyway
            (true, 0.2f, 3),   // the interval over
        };
        foreach (var (interval, before, starts) in asks)
        {
            sound.AdvanceClock(before);
            Ask(piece, interval);
            Assert.Equal(started + starts, sound.CuesStarted);
        }
        Assert.Contains(sources, s => s.IsPlaying && s.GameObject.WorldPosition == piece.WorldPosition);
        // An unknown cue name starts nothing, even with the interval switched off.
        m.PlaySoundAt("NoSuchCue", piece, false, 0);
        Assert.Equal(started + 3, sound.CuesStarted);
        // a listener hears each ask where the object stands, the dropped ones too
        var heard = new List<(string, System.Numerics.Vector3)>();
        m.CuePlayed += (c, at) => heard.Add((c, at));
        // This ask comes straight after the third start, so the interval drops it, yet the
        // listener is told. With sound off, further down, the listener isn't told either: the
        // switch comes before the listener, the interval does not hold it back.
        Ask(piece, true);
        Assert.Equal(new[] { ("FallFinish", piece.WorldPosition) }, heard);
        Assert.Equal(started + 3, sound.CuesStarted);
        m.SetSoundAndMusic(soundOn: false, musicOn: true);
        Ask(piece, false);
        Assert.Single(heard);
        EliminateModuleFacade.Instance.EndLevel();
    }

    /// <summary>
    /// Icons, counts and types are parallel arrays: entry 0 is Match1 with 18, entry 1 Match3 with
    /// 14. Asking for the same level again must give equal icons, so opening a preview repeatedly
    /// does not pile up objects.
    /// </summary>
    [Fact]
    public void Level_targets_come_with_their_icons_and_repeated_previews_reuse_them()
    {
        Manager();
        var f = EliminateModuleFacade.Instance;
        Assert.True(f.LoadLevelTargets(4, 1, out var icons, out var counts, out var types));
        Assert.Equal(new[] { EliminateItemType.Match1, EliminateItemType.Match3 }, types);
        Assert.Equal(new[] { 18, 14 }, counts);
        Assert.All(icons, i => Assert.Equal("show", i.Name));
        Assert.True(f.LoadLevelTargets(4, 1, out var again, out _, out _));
        Assert.Equal(icons, again);
    }

    /// <summary>
    /// The view is 12 high (half-height 6) and the picture 9 by 16. At aspect 0.5 the scale is 12 /
    /// 16 = 0.75, the picture 6.75 wide over a view of 6, and the shift is half the overflow,
    /// 0.375. At aspect 0.75 the scale is 1, the picture 16 high, and the shift is (16 - 12) / 2 =
    /// 2. A larger shift would bare an edge.
    /// </summary>
    [Theory]
    // a screen narrower than the picture: fitted by height, shifted sideways by at most the overflow
    [InlineData(0.5f, 0.25f, 2 * 6f / 16f, 0.5f * 12f * 9f / 16f * (1 - 0.5f / 0.5625f) / 0.5f * 0.5f, 0f)]
    // a wider screen: fitted by width, shifted up by at most the overflow
    [InlineData(0.75f, 0.5f, 2 * 6f * 0.75f / 9f, 0f, (1 - (1 / 0.75f) / (16f / 9f)) / 2 * (2 * 6f * 0.75f * 16f / 9f))]
    public void The_background_covers_the_view_and_its_offset_shifts_at_most_the_overflow(float aspect, float offset, float scale, float x, float y)
    {
        var (s, p) = EliminateManager.CoverFit(aspect, new System.Numerics.Vector2(9, 16), 6f, new System.Numerics.Vector2(offset, offset));
        Assert.Equal(scale, s, 4);
        Assert.Equal(x, p.X, 4);
        Assert.Equal(y, p.Y, 4);
        // the picture always covers the view
        Assert.True(16 * s >= 12f - 1e-4f && 9 * s >= 12f * aspect - 1e-4f);
    }

    /// <summary>
    /// With no safe area reported the inset is 0. The fallback leaves 2240 of 2340, and 100 / 2340
    /// less 0.0234375 is about 0.0193. The camera size is the 7.6402 that the width alone asks for
    /// at this window.
    /// </summary>
    [Fact]
    public void A_screen_reporting_its_full_height_takes_the_hosts_safe_area()
    {
        var m = Manager();
        ScreenInfo.Of(_host).SetSize(1080, 2340);
        Assert.Equal(0f, m.GetTopInsetRatio());
        m.SetFallbackSafeArea(new EliminateRect(0, 0, 1080, 2240));
        Assert.Equal(Math.Clamp(100f / 2340 - 0.0234375f, 0, 1), m.GetTopInsetRatio(), 5);
        Assert.Equal(7.6402f, m.GetCameraSize(), 3);
    }

    /// <summary>
    /// A step of 0.6 s is longer than half a second, so it fills a window with a single frame. Four
    /// such windows after the closing one reach Middle and the fifth reaches Low. Asking for High
    /// afterwards changes nothing, because the measured drop outranks the setting.
    /// </summary>
    [Fact]
    public void Slow_frames_lower_the_effect_quality_for_good_and_empty_the_pool()
    {
        var m = Manager();
        Assert.Equal(EliminateStartResult.OK, EliminateModuleFacade.Instance.StartLevel(1, 1));
        _host.StepFrames(60, 1f / 60f);
        // this closes the window of quick frames under way
        _host.StepFrame(0.6f);
        // then five windows of more than half a second with ten frames or fewer
        for (int i = 0; i < 4; i++) _host.StepFrame(0.6f);
        Assert.Equal(EliminateQualityLevel.Middle, m.GetQuality());
        _host.StepFrame(0.6f);
        Assert.Equal(EliminateQualityLevel.Low, m.GetQuality());
        Assert.True(m.pool!.LowMemoryMode);
        m.SetQuality(EliminateQualityLevel.High);
        Assert.Equal(EliminateQualityLevel.Low, m.GetQuality());
    }

    /// <summary>
    /// 40 frames at 1/60 s are about 0.67 s, still inside the delay: the tick listener ran on all
    /// of them, while skipFirstSettledFrame is still set. After 60 frames, one second, the delay is
    /// over and the flag has been cleared.
    /// </summary>
    [Fact]
    public void During_the_start_delay_only_the_tick_listeners_and_overlays_run()
    {
        var m = Manager();
        Assert.Equal(EliminateStartResult.OK, EliminateModuleFacade.Instance.StartLevel(1, 1));
        int ticks = 0;
        m.AddFrameTickListener(_ => ticks++);
        _host.StepFrames(40, 1f / 60f);
        Assert.Equal(40, ticks);
        Assert.True(m.skipFirstSettledFrame);
        Assert.False(m.virusDirty);
        Assert.True(m.startDelay > 0);
        _host.StepFrames(20, 1f / 60f);
        Assert.False(m.skipFirstSettledFrame);
    }
}
