using System.Numerics;
using Match3.Board;
using Match3.Engine;
using T = Match3.Board.EliminateItemType;

namespace Match3.LevelTool;

/// <summary>
/// A full 9 × 12 page from a record made here by hand: empty cells falling down, a spawner above
/// every top cell and a wall in the middle. The spawners fill the page and refill what matches clear.
/// </summary>
internal static class DebugPageScene
{
    const int Rows = EliminateConstant.MAX_GRID_HEIGHT, Columns = EliminateConstant.MAX_GRID_WIDTH;

    public static EliminatePageData HandMadePage()
    {
        var colours = new[] { T.Match1, T.Match2, T.Match3, T.Match4, T.Match5 };
        var grids = new List<EliminateGridData>();
        for (int h = 0; h < Rows; h++)
            for (int w = 0; w < Columns; w++)
            {
                var g = LevelGenerator.DownwardCell(h, w, Array.Empty<EliminateItemData>(), (_, _) => true);
                if (h == Rows - 1)
                    g.spawners[(int)EliminateDirection.Down] = new EliminateSpwanData
                    {
                        direction = EliminateDirection.Down,
                        itemTypes = colours,
                        rates = Enumerable.Repeat(10, colours.Length).ToArray(),
                        breakTripple = true,
                        mustExistThresholds = Enumerable.Repeat(-1, colours.Length).ToArray(),
                        sameTimeThresholds = Enumerable.Repeat(-1, colours.Length).ToArray(),
                        lessThanTargetCounts = new bool[colours.Length],
                    };
                if (h == 6 && w is 3 or 5)
                    g.clapBoards[(int)EliminateDirection.Down] = new EliminateClapBoardData { direction = EliminateDirection.Down, gridH = h, gridW = w, nextGridH = h - 1, nextGridW = w };
                grids.Add(g);
            }
        return new EliminatePageData
        {
            width = Columns,
            height = Rows,
            grids = grids.ToArray(),
            randomItem = new EliminateRandomItemData { randomTypes = colours, randomRates = Enumerable.Repeat(10, colours.Length).ToArray() },
            moveDirection = EliminateDirection.Up,
        };
    }

    /// <summary>The hand-made page as a one-page level with a goal and moves, played by the controller by itself.</summary>
    public static void Build(GameHost host)
    {
        var data = new EliminateLevelData
        {
            pages = new[] { HandMadePage() },
            targets = new[] { new EliminateTargetData { targetType = T.Match1, Count = 40 } },
            countDown = 30,
            scores = new[] { 0, 1000, 0, 2000, 0, 3000 },
            preView = false,
        };
        PageViewer.PlayLevel(host, 0, 1, 0, auto: true, data);
        Log.Info("debug page: 9 × 12 cells filled by their spawners");
    }
}
