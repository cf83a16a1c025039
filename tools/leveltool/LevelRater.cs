/*
 * Prints one line of figures per level from simulated games. Run calls Play once for each run, and
 * Play builds a new GameHost, starts the level and steps frames until a win or loss callback sets
 * the result. The goals of a lost game come back through the static Left, and GameHost.Current and
 * the facade are shared too, so games must run one after another.
 */
using Match3.Board;
using Match3.Engine;

namespace Match3.LevelTool;

/// <summary>
/// Plays each level several times headless with the hint-following player and reports how often
/// it wins and with how many moves to spare: a plain player that only takes the first hint it is
/// shown, so a person who looks for better moves does at least as well.
/// </summary>
internal static class LevelRater
{
    public static int Run(int first, int last, int runs)
    {
        for (int level = first; level <= last; level++)
        {
            int wins = 0, spareSum = 0, moves = 0;
            var spares = new List<int>();
            var lefts = new List<string>();
            for (int run = 0; run < runs; run++)
            {
                // The seed depends only on run and level, so a repeated rating uses the same
                // seeds: level 5, run 2 gives 1000 + 62 + 5 = 1067.
                var (won, spare, total) = Play(level, 1000 + run * 31 + level);
                moves = total;
                if (won) { wins++; spareSum += spare; spares.Add(spare); }
                else lefts.Add(Left);
            }
            // Averages over won games only, so 3 and 4 spare moves give 3.5; with no win the dash
            // avoids dividing by zero.
            string spareText = spares.Count == 0 ? "-" : $"{spareSum / (float)spares.Count:0.0}";
            Console.WriteLine($"level {level}: {moves} moves, won {wins}/{runs}, moves to spare {spareText}{(lefts.Count > 0 ? ", goals left " + string.Join(" ", lefts.Select(x => "[" + x + "]")) : "")}");
        }
        return 0;
    }

    public static string Left = "";

    static (bool won, int spare, int moves) Play(int level, int seed)
    {
        var host = new GameHost(new SeededRandom(seed));
        ScreenInfo.Of(host).SetSize(1080, 1920);
        GameHost.Current = host;
        try
        {
            var facade = EliminateModuleFacade.Instance;
            facade.Initialize();
            var m = facade.GetManager()!;
            m.TouchSourceFactory = _ => null;
            bool? won = null;
            int spare = 0;
            // Read when the goals are met, before bonus time can use up the remaining moves.
            facade.SetOnTargetsComplete(() => spare = facade.GetMovesLeft());
            facade.SetOnLevelWon(_ => won = true);
            facade.SetOnLevelFailed((_, counts) => { won = false; Left = string.Join(",", counts); });
            if (facade.StartLevel(level, 1) != EliminateStartResult.OK) return (false, 0, 0);
            int total = facade.GetMovesLeft();
            m.GameObject.AddComponent<PageViewer.AutoPlayer>().Manager = m;
            // Applies from the second move on, as the player's own countdown starts at 60 frames.
            m.GameObject.GetComponent<PageViewer.AutoPlayer>()!.Wait = 20;
            // Stops after 21600 frames, 360 simulated seconds; a game still undecided then returns
            // as not won.
            for (int f = 0; f < 60 * 60 * 6 && won == null; f++) host.StepFrame(1f / 60f);
            if (won == false && Environment.GetEnvironmentVariable("RATE_DEBUG") == "1")
                foreach (var c in m.GetCells()!)
                    if (c != null)
                        foreach (var it in c.GetItemSlots())
                            if (it != null && m.IsTargetType(it.itemType))
                                Console.WriteLine($"  left: {it.itemType} at ({c.hIndex},{c.wIndex}) layer {it.layer}, middle {c.GetMiddleItem()?.itemType}");
            facade.EndLevel();
            return (won == true, spare, total);
        }
        finally { host.Shutdown(); }
    }
}
