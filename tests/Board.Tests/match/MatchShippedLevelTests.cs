/*
 * Builds pages from level text on disk, steps a game host until they come to rest, and compares
 * the pieces before and after a swap. Play wires the manager, page, matcher, mover, resolver and
 * driver by hand, and other tests in this namespace use it too. Its Settled test keeps a count
 * between calls, so it is meant to be asked again and again through StepUntil. The drag test
 * leaves the wiring to MatchBoardSetup.Attach and sends scripted input through a camera instead of
 * calling the resolver.
 */
using Match3.Board;
using Match3.Engine;

namespace Match3.Board.Tests;

/// <summary>Matching, gravity and the stand-in resolver driving a shipped level's page through the model's controller.</summary>
public class MatchShippedLevelTests
{
    internal sealed class Play : IDisposable
    {
        /// <summary>
        /// The fixed seed makes the host's random draws repeat, so a failing move can be played
        /// again.
        /// </summary>
        public readonly GameHost Host = new(new SeededRandom(11));
        public readonly EliminateManager Manager;
        public readonly EliminateManagerBridge Bridge;
        public readonly BoardPage Page;
        public readonly EliminateMatcher Matcher;
        public readonly EliminateMove Mover;
        public readonly StandInResolver Resolver;
        /// <summary>A second matcher for looking: an immediate scan clears the stamps the driver's settled scan keeps.</summary>
        public readonly EliminateMatcher Probe;

        /// <summary>
        /// The steps follow what each part is given: the page is built and made current before the
        /// bridge wraps the manager, the resolver takes the matcher, and the driver comes last
        /// because it takes the matcher, mover and resolver.
        /// </summary>
        public Play(int level)
        {
            Manager = Host.CreateObject("eliminate").AddComponent<EliminateManager>();
            Manager.Initialize(null);
            var text = File.ReadAllText(Path.Combine(LevelLoadingTests.FindRepoFile("data/levels"), "main", level + ".txt"));
            var data = EliminateLevelGroupData.ReadLevelGroup(text)!.levels[0];
            Page = Host.CreateObject("page_0").AddComponent<BoardPage>();
            Manager.currentPage = Page;
            Page.BuildPage(data.pages[0], Manager, 0);
            Bridge = new EliminateManagerBridge(Manager);
            Matcher = Manager.GameObject.AddComponent<EliminateMatcher>().Init(Bridge);
            Mover = Host.CreateObject("e_mover", Manager.GameObject).AddComponent<EliminateMove>().Init(Bridge);
            Probe = Host.CreateObject("probe").AddComponent<EliminateMatcher>().Init(Bridge);
            Resolver = Manager.GameObject.AddComponent<StandInResolver>().Init(Bridge, Matcher);
            Manager.GameObject.AddComponent<MatchBoardDriver>().Init(Bridge, Matcher, Mover, null, Resolver);
            // Settled stays false while this request is open, so a wait cannot end before the
            // first gravity pass has been taken up.
            Manager.RequestGravityPass(true);
        }

        /// <summary>
        /// Holes in the page are null and are dropped. The order is row by row and the same on each
        /// read, so two snapshots can be compared index by index; each read builds a new array.
        /// </summary>
        public GridCell[] Cells => Page.cells!.Cast<GridCell?>().Where(c => c != null).Select(c => c!).ToArray();

        /// <summary>
        /// Quiet answers in a row, counted per call of Settled; one disturbance sets it back to
        /// zero.
        /// </summary>
        int _quiet;

        /// <summary>Nothing has moved, fallen or been asked for during half a second.</summary>
        public bool Settled()
        {
            bool quiet = !Resolver.IsBusy && !Mover.isFalling && !Manager.gravityRequested && Probe.FindAllMatches(false).Count == 0
                && Cells.All(c => c.GetMiddleItem() is not { isFalling: true } && !c.IsLocked());
            // The count goes up before it is tested, so the 31st quiet call in a row is the first
            // to return true. Success does not reset it.
            _quiet = quiet ? _quiet + 1 : 0;
            return _quiet > 30;
        }

        public void Dispose() => Host.Shutdown();
    }

    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    public void A_hinted_swap_on_a_shipped_page_clears_falls_and_refills(int level)
    {
        using var play = new Play(level);
        Assert.True(play.Host.StepUntil(play.Settled, 600), "the page settles");
        // Taken as the baseline after settling, since a cell may exist and hold no middle piece.
        int pieces = play.Cells.Count(c => c.GetMiddleItem() != null);
        for (int move = 0; move < 3; move++)
        {
            var hint = play.Matcher.FindHint();
            Assert.NotNull(hint);
            // A hint can come back without a swap in it; StartSwap then has nothing to play and
            // the loop ends.
            if (hint!.switchFromGrid == null) break;
            var before = play.Cells.Select(c => c.GetMiddleItem()).ToArray();
            play.Resolver.StartSwap(hint.switchFromGrid, hint.switchToGrid!);
            // The quiet count is still above 30 from the last wait, so a single quiet look would
            // end the next one at once. These frames let the swap get under way first.
            play.Host.StepFrames(2);
            Assert.True(play.Host.StepUntil(play.Settled, 900), $"move {move} settles");
            var after = play.Cells.Select(c => c.GetMiddleItem()).ToArray();
            // Positions are compared without tolerance: a piece that stops short of its cell fails
            // here.
            Assert.All(play.Cells.Where(c => c.GetMiddleItem() != null),
                c => Assert.Equal(c.GameObject.WorldPosition, c.GetMiddleItem()!.GameObject.WorldPosition));
            Assert.NotEqual(before, after);
            // every cell that held a piece holds one again: the spawners refilled what was cleared
            Assert.Equal(pieces, play.Cells.Count(c => c.GetMiddleItem() != null));
        }
    }

    [Fact]
    public void A_mouse_drag_through_the_board_camera_swaps_neighbours_on_a_shipped_page()
    {
        var host = new GameHost(new SeededRandom(5));
        try
        {
            var manager = host.CreateObject("eliminate").AddComponent<EliminateManager>();
            manager.Initialize(null);
            var text = File.ReadAllText(Path.Combine(LevelLoadingTests.FindRepoFile("data/levels"), "main", "1.txt"));
            var page = host.CreateObject("page_0").AddComponent<BoardPage>();
            manager.currentPage = page;
            page.BuildPage(EliminateLevelGroupData.ReadLevelGroup(text)!.levels[0].pages[0], manager, 0);
            var cam = host.CreateObject("e_camera").AddComponent<WorldCamera>();
            cam.GameObject.WorldPosition = page.GetCellPosition(6, 4);
            cam.OrthographicSize = 6f;
            var parts = MatchBoardSetup.Attach(manager, cam);
            var script = new ScriptedInput();
            host.Input = script;
            // Settled belongs to Play, so this test waits a fixed number of frames for the page to
            // come to rest.
            host.StepFrames(300);
            var hint = parts.Matcher.FindHint()!;
            var from = hint.switchFromGrid!;
            var to = hint.switchToGrid!;
            // Held from before the drag, because after the swap the same cell gives a different
            // piece or none.
            var moving = from.GetMiddleItem();
            script.Drag(cam.WorldToScreen(from.GameObject.WorldPosition), cam.WorldToScreen(to.GameObject.WorldPosition), 4);
            host.StepFrames(16);
            // the moved piece arrived in its neighbour's cell (or was matched away there)
            Assert.True(moving!.GetCell() == to || moving.isDestroyed || moving.GameObject.IsDestroyed);
            host.StepFrames(300);
            // Stricter than the hinted test: each cell that exists on this page must hold a piece,
            // not just as many as before.
            Assert.Equal(page.cells!.Cast<GridCell?>().Count(c => c != null), page.cells!.Cast<GridCell?>().Count(c => c?.GetMiddleItem() != null));
        }
        finally { host.Shutdown(); }
    }
}
