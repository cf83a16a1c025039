using Match3.Board;
using Match3.Engine;
using D = Match3.Board.EliminateDirection;

namespace Match3.Board.Tests;

public class ModelWindTests
{
    static EliminateWindData Wind(float interval, bool justShow, D windDirection, int rows = 12, int columns = 9) => new()
    {
        existWind = true,
        isJustShow = justShow,
        timeInterval = interval,
        H0 = Enumerable.Range(0, rows).Select(_ => new EliminateWaveWidth { W = Enumerable.Repeat(windDirection, columns).ToArray() }).ToArray(),
    };

    static (ModelBoard board, WindField wind, EliminateGridData[] grids) Field(EliminateWindData data, params (int h, int w)[] cells)
    {
        var board = new ModelBoard();
        var grids = cells.Select(c => ModelBoard.Grid(c.h, c.w)).ToArray();
        board.Build(grids);
        var wind = board.Page.Root.AddComponent<WindField>();
        wind.Initialize(data, grids, board.Cells, board.Manager, null);
        return (board, wind, grids);
    }

    static (int, int)[] Column(int w) => Enumerable.Range(0, 12).Select(h => (h, w)).ToArray();

    [Fact]
    public void The_wind_switches_every_interval_of_play()
    {
        var (board, wind, _) = Field(Wind(5, false, D.Left), Column(0));
        using var _ = board;
        var switches = new List<long>();
        for (int frame = 1; frame <= 15 * 60 + 1; frame++)
        {
            board.Host.StepFrame();
            if (wind.Tick(board.Cells)) switches.Add(frame);
        }
        Assert.Equal(3, switches.Count);
        Assert.All(switches.Zip(new[] { 300, 600, 900 }), p => Assert.InRange(p.First, p.Second - 1, p.Second + 1));
        Assert.Equal(D.Left, board.Cell(4, 0).fallDirection);
        Assert.Equal(1, wind.phase);
    }

    [Fact]
    public void A_wind_that_only_shows_never_switches_but_plays_its_arrows()
    {
        var (board, wind, _) = Field(Wind(1, true, D.Left), Column(0));
        using var _ = board;
        wind.TickArrows();
        Assert.Equal(1, wind.arrowRuns);
        for (int i = 0; i < 180; i++)
        {
            board.Host.StepFrame();
            Assert.False(wind.Tick(board.Cells));
        }
        Assert.All(Enumerable.Range(0, 12), h => Assert.Equal(D.Down, board.Cell(h, 0).fallDirection));
    }

    [Fact]
    public void Ripple_delays_run_from_the_most_upstream_cell_of_each_chain()
    {
        var cells = Column(0).Concat(Enumerable.Range(3, 4).Select(h => (h, 5))).ToArray();
        var (board, wind, _) = Field(Wind(5, false, D.Down), cells);
        using var _ = board;
        for (int h = 0; h < 12; h++) Assert.Equal((11 - h) * 0.1f, wind.baseDelays[h, 0], 4);
        Assert.Equal(1.1f, wind.baseMaximum, 4);
        Assert.Equal(2.1f, wind.ArrowDuration, 4);
        Assert.Equal(0f, wind.baseDelays[6, 5], 4);
        Assert.Equal(0.3f, wind.baseDelays[3, 5], 4);
    }

    [Fact]
    public void A_switch_during_the_arrows_waits_for_them_to_finish()
    {
        var (board, wind, _) = Field(Wind(0.5f, false, D.Left), Column(0));
        using var _ = board;
        wind.TickArrows();
        Assert.Equal(1, wind.arrowRuns);
        int frames = 0;
        while (wind.arrowRuns == 1 && frames++ < 400)
        {
            board.Host.StepFrame();
            wind.Tick(board.Cells);
            wind.TickArrows();
        }
        Assert.InRange(frames / 60f, 2.05f, 2.3f);
    }
}
