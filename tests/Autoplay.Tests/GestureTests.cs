/*
 * Runs one AIMatching component in a seeded GameHost and checks its simulated touches, effect
 * waits, idle checks, developer keys and choice of move. Time advances only when a test steps the
 * host, so waits given in seconds are checked as counts of frames, at 60 frames a second. Gesture
 * tests sample the input first and step afterwards, which is the order in which the board sees it.
 * The constructor prepares the component and Dispose shuts the host down, so each test case starts
 * with fresh state.
 */
using System.Numerics;
using Match3.Board;
using Match3.Engine;

namespace Match3.Autoplay.Tests;

/// <summary>What the board's touch input reads from the tester, frame by frame.</summary>
public class GestureTests : IDisposable
{
    readonly GameHost _host = new(new SeededRandom(1));
    readonly AIMatching _ai;

    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so no gesture, wait or
    /// statistic carries over. The single frame stepped here lets the component start before a test
    /// uses it.
    /// </summary>
    public GestureTests()
    {
        _ai = _host.CreateObject(AIMatching.ObjectName).AddComponent<AIMatching>();
        _host.StepFrame();
    }

    public void Dispose() => _host.Shutdown();

    /// <summary>The board reads the touch at the start of each frame's update, before the tester's routines step.</summary>
    List<(TouchPhaseState phase, Vector3 at)> Record(int maxFrames = 400)
    {
        var seen = new List<(TouchPhaseState, Vector3)>();
        // Sampling stops once the tester is neither moving nor gesturing; the frame limit keeps a
        // gesture that never finishes from hanging the test run.
        for (int i = 0; i < maxFrames && (_ai.isMoving || _ai.isGesturing); i++)
        {
            // Both values are passed by reference and reset on each pass, so a frame in which the
            // tester writes nothing is recorded as none and not as the previous touch.
            var phase = TouchPhaseState.none;
            var at = Vector3.Zero;
            _ai.GetSimulatedInput(ref phase, ref at);
            seen.Add((phase, at));
            _host.StepFrame();
        }
        return seen;
    }

    [Fact]
    public void A_swipe_begins_then_moves_ten_units_a_step_and_never_shows_its_end()
    {
        Assert.Same(_ai, AIMatching.Instance);
        // one cell to the right: 76 screen units without a camera
        _ai.SwipeBetween(new Vector3(0, 0, 0), new Vector3(0.76f, 0, 0), AIMatchingMoveKind.MATCH, true);
        var seen = Record();
        // In frames, 0.05 s is 3 and 0.2 s is 12, so the count is 3 + 9 × 3 + 12 = 42.
        Assert.Equal(42, seen.Count); // 0.05 s, nine steps of 0.05 s and 0.2 s after the tenth
        Assert.All(seen.Take(3), s => Assert.Equal(TouchPhaseState.begin, s.phase));
        Assert.All(seen.Skip(3), s => Assert.Equal(TouchPhaseState.move, s.phase));
        Assert.Equal(10f, seen[3].at.X - seen[0].at.X, 3);
        // Steps of ten do not divide 76, so this also checks that the path stops on the target
        // cell and does not run on to 80.
        Assert.Equal(76f, seen[^1].at.X, 3);
        Assert.Equal(AIMatching.TouchDepth, seen[0].at.Z);
        Assert.False(_ai.isGesturing);
    }

    [Fact]
    public void A_tap_holds_its_begin_then_ends_on_the_same_point()
    {
        _ai.TapAt(new Vector3(0.76f, 1.52f, 0), AIMatchingMoveKind.CLICKBOOSTER);
        var seen = Record();
        // 0.03 s is 1.8 frames and takes 2, and 0.22 s is 13.2 and takes 14, so begin lasts 10 × 2
        // + 14 = 34 frames. The end phase of 0.04 s is 2.4 frames and takes 3. Rounding the total
        // instead of each wait would give a smaller number.
        int begins = seen.TakeWhile(s => s.phase == TouchPhaseState.begin).Count();
        // 0.03 s, nine steps of 0.03 s and 0.22 s after the tenth, each wait rounded up to whole frames; then 0.04 s of end
        Assert.Equal(34, begins);
        Assert.All(seen.Skip(begins), s => Assert.Equal(TouchPhaseState.end, s.phase));
        Assert.Equal(3, seen.Count - begins);
        Assert.All(seen, s => Assert.Equal(new Vector3(76f, 152f, AIMatching.TouchDepth), s.at));
    }

    [Fact]
    public void An_effect_wait_holds_the_gesture_so_its_end_still_reaches_the_board()
    {
        _ai.isAutoMatching = true;
        _ai.TapAt(Vector3.Zero, AIMatchingMoveKind.CLICKBOOSTER);
        var seen = new List<TouchPhaseState>();
        for (int i = 0; i < 600 && _ai.isGesturing; i++)
        {
            // The effect arrives while begin is still being held, at frame 10 of 34, so the wait
            // has to interrupt the gesture in the middle.
            if (i == 10) _ai.OnEffectShown(_host.CreateObject(EliminateConstant.PARTICLE_EXCHANGE));
            var phase = TouchPhaseState.none;
            var at = Vector3.Zero;
            _ai.GetSimulatedInput(ref phase, ref at);
            seen.Add(phase);
            _host.StepFrame();
        }
        Assert.Equal(3f, _ai.boosterDelayTime);
        Assert.Equal(34, seen.Count(p => p == TouchPhaseState.begin));
        Assert.Equal(3, seen.Count(p => p == TouchPhaseState.end));
        // The 3 s wait is 180 frames of none, with one frame of slack. The begin and end counts
        // stay at the 34 and 3 of an undisturbed tap, which shows that the wait pauses the gesture
        // and uses up none of it.
        Assert.InRange(seen.Count(p => p == TouchPhaseState.none), 180, 181);
    }

    /// <summary>
    /// The shown flag can change the answer for one name: effect_exchange_two is COLOR when shown
    /// and MATCH when not.
    /// </summary>
    [Theory]
    [InlineData("effect_bomb", true, AIMatchingMoveKind.MISSILE, 0.5f)]
    [InlineData("effect_exchange_two", true, AIMatchingMoveKind.COLOR, 3f)]
    [InlineData("effect_exchange_two", false, AIMatchingMoveKind.MATCH, 0.3f)]
    [InlineData("effect_exchange", false, AIMatchingMoveKind.COLOR, 3f)]
    [InlineData("ef_line_hor", true, AIMatchingMoveKind.MISSILE, 0.5f)]
    [InlineData("ef_bomb_syn", true, AIMatchingMoveKind.MATCH, 0.3f)]
    [InlineData("sparkle", true, AIMatchingMoveKind.NONE, 0f)]
    public void Effects_are_waited_for_by_their_name(string name, bool shown, AIMatchingMoveKind kind, float wait)
    {
        Assert.Equal(kind, AIMatching.EffectKind(name, shown));
        // A name that maps to NONE has no wait to check, so the 0 in its row is never compared.
        if (kind != AIMatchingMoveKind.NONE) Assert.Equal(wait, AIMatching.EffectWaitOf(kind));
    }

    [Fact]
    public void A_second_effect_restarts_the_wait_with_its_own_length()
    {
        _ai.isAutoMatching = true;
        _ai.OnEffectPlayed("effect_exchange");
        _host.StepFrames(60);
        _ai.OnEffectPlayed("effect_line");
        Assert.True(_ai.isWaitingForEffect);
        // The first wait of 3 s would still have 120 of its 180 frames to go. The line effect
        // needs only 0.3 s, or 18 frames, so being finished after 19 shows that the new length
        // replaced the old one and was not added to it.
        _host.StepFrames(19);
        Assert.False(_ai.isWaitingForEffect);
    }

    /// <summary>
    /// Steps the host until the wait is over and returns the number of frames it took, so calling
    /// it also uses the wait up. It returns 0 when nothing is being waited for and gives up at 400.
    /// </summary>
    int FramesWaitingForEffect()
    {
        int n = 0;
        for (; n < 400 && _ai.isWaitingForEffect; n++) _host.StepFrame();
        return n;
    }

    // the tester waits effect after effect: each wait lasts its own length, whatever the one before did
    [Theory]
    [InlineData("after the last one ended")]
    [InlineData("while the last one runs")]
    [InlineData("after the tester was hidden midway")]
    public void Every_effect_wait_lasts_what_a_first_one_does(string when)
    {
        _ai.isAutoMatching = true;
        _ai.OnEffectPlayed("effect_line");
        int first = FramesWaitingForEffect();
        Assert.InRange(first, 18, 19);
        _ai.OnEffectPlayed("effect_exchange");
        // The exchange effect lasts 180 frames: 200 steps outlast it, while 30 leave it running.
        // The next assertion confirms that the intended situation was reached.
        _host.StepFrames(when == "after the last one ended" ? 200 : 30);
        Assert.Equal(when != "after the last one ended", _ai.isWaitingForEffect);
        if (when == "after the tester was hidden midway")
        {
            // Hiding the object for a frame interrupts the wait from outside; the wait started
            // after it is shown again must still have its full length, with nothing left over from
            // the interrupted one.
            _ai.GameObject.SetActive(false);
            _host.StepFrame();
            _ai.GameObject.SetActive(true);
        }
        _ai.OnEffectPlayed("effect_line");
        Assert.True(_ai.isWaitingForEffect);
        Assert.Equal(first, FramesWaitingForEffect());
        // One more wait begins right after the previous one ended, so the length is also checked
        // after the restart itself.
        _ai.OnEffectPlayed("effect_line");
        Assert.Equal(first, FramesWaitingForEffect());
    }

    // on a board that stands still the idle check probes three times a probe wait apart, and is started
    // again by the play loop each time it ends: every check lasts as long as the first
    [Fact]
    public void The_idle_check_runs_again_and_again_and_each_run_lasts_the_same()
    {
        _ai.StartAutoPlay();
        var runs = new List<int>();
        int length = 0;
        for (int frame = 0; frame < 900; frame++)
        {
            _host.StepFrame();
            // Consecutive running frames are added up, and a run is stored at the first frame in
            // which the check is not running. A run still going when the loop ends is dropped,
            // because its partial length would break the comparison.
            if (_ai.isIdleCheckRunning) length++;
            else if (length > 0) { runs.Add(length); length = 0; }
        }
        Assert.True(_ai.isBoardIdle);
        // Equal lengths would prove little with one or two runs; ten finished runs in 900 frames
        // also means that a run and its gap average at most 90 frames.
        Assert.True(runs.Count >= 10, $"{runs.Count} idle checks");
        Assert.All(runs, n => Assert.Equal(runs[0], n));
    }

    [Fact]
    public void Developer_keys_act_only_in_test_mode()
    {
        _ai.statistics.Level_StepMaxNoChange = 20;
        _ai.statistics.RecordWin(18);
        _ai.autoTestTimce = 4;
        _ai.PressKey(AIMatchingKey.S);
        // The same keys are pressed again below with testMode on, so the flag alone accounts for
        // the different outcome. The recorded win and the 4 test runs are there to show that S
        // cleared nothing.
        foreach (var k in new[] { AIMatchingKey.Keypad2, AIMatchingKey.Keypad5, AIMatchingKey.Keypad0, AIMatchingKey.KeypadEnter }) _ai.PressKey(k);
        Assert.Equal(1, _ai.statistics.NowLevelALLTimce);
        Assert.Equal(4, _ai.autoTestTimce);
        Assert.Equal(1f, _host.Clock.TimeScale);

        _ai.testMode = true;
        _ai.PressKey(AIMatchingKey.KeypadEnter); // nothing typed: no change
        Assert.Equal(1f, _host.Clock.TimeScale);
        foreach (var k in new[] { AIMatchingKey.Keypad2, AIMatchingKey.Keypad5, AIMatchingKey.Keypad0, AIMatchingKey.KeypadEnter }) _ai.PressKey(k);
        // The keys spell 250 but the clock ends at 100, so the typed scale is capped. The pending
        // number goes back to 0, and the next entry starts from nothing.
        Assert.Equal(100f, _host.Clock.TimeScale);
        Assert.Equal(0, _ai.pendingTimeScale);
        _ai.PressKey(AIMatchingKey.S);
        Assert.Equal(0, _ai.statistics.NowLevelALLTimce);
        Assert.Empty(_ai.statistics.stepsList);
        Assert.Equal(0, _ai.autoTestTimce);
        Assert.Equal(1, _ai.statistics.Now_Level);
    }

    [Fact]
    public void A_move_the_board_refuses_is_passed_over_until_the_moves_change()
    {
        // The pieces live in the fixture's own host while the gesture runs in _host; only the list
        // of moves passes between the two.
        using var f = new SnapshotFixture(targetsLeft: 10);
        f.Middle("EE", "..", "BM");
        var moves = f.Candidates();
        // A move is identified by its two cells in order and not by its kind, so leaving one key
        // out of the search drops every kind of move on that ordered pair.
        static (int, int, int, int) Key(AIMatchingMove m) => (m.first!.row, m.first.column, m.second!.row, m.second.column);
        var best = AIMatchingSearch.Best(moves)!;
        var next = AIMatchingSearch.Best(moves, new HashSet<(int, int, int, int)> { Key(best) })!;
        Assert.NotEqual(Key(best), Key(next));
        // Plays one move to its end and returns where its touch began. The position is read before
        // the host steps, and the gesture is run out so that the next call does not start on top
        // of it.
        Vector3 Started()
        {
            _ai.combinations = moves;
            _ai.isBoardIdle = true;
            _ai.PlayBest();
            var at = _ai.clickPosition;
            while (_ai.isGesturing) _host.StepFrame();
            return at;
        }
        Vector3 From(AIMatchingMove m) => _ai.WorldToTouch(new Vector3(m.first!.worldPosition, 0));
        _ai.Level_Step = 10;
        Assert.Equal(From(best), Started());
        // the moves did not change: the board refused it, so the next best is played
        Assert.Equal(From(next), Started());
        // A different step count means that the board has moved on, so the earlier refusal no
        // longer counts and the best move is tried again.
        _ai.Level_Step = 9;
        Assert.Equal(From(best), Started());
    }

    [Theory]
    [InlineData("7", 7)]
    [InlineData("", 3)]
    [InlineData("seven", 3)]
    public void Test_runs_are_read_from_the_input_field(string text, int runs)
    {
        // The count starts at 3, so a row that expects 3 shows that text which is not a number
        // leaves the earlier value in place.
        _ai.autoTestTimce = 3;
        _ai.SetTestRuns(text);
        Assert.Equal(runs, _ai.autoTestTimce);
    }
}
