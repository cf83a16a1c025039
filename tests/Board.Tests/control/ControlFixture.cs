using System.Numerics;
using Match3.Board;
using Match3.Engine;

namespace Match3.Board.Tests;

/// <summary>
/// A shipped level started through the facade on a headless host at 60 frames per second. After the
/// level has opened and settled, <see cref="Lay"/> replaces the board's pieces by a drawn layout and
/// takes the spawners away, so a turn plays out from the drawn pieces alone; the host's random source
/// is then a scripted one.
/// Layout rows are given top row first (row 11), one character per column: '.' no piece (or no cell),
/// '1'..'6' colour pieces, 'H' 'V' 'B' 'M' 'X' boosters (horizontal, vertical, bomb, missile, colour ball).
/// </summary>
internal sealed class ControlLevel : IDisposable
{
    public readonly GameHost Host;
    public readonly EliminateModuleFacade Facade;
    public readonly EliminateManager Manager;
    public readonly ScriptedRandom Scripted = new();
    public int RoundsFinished;
    /// <summary>The host frame on which the last move round finished (the board's first settled frame).</summary>
    public long LastRoundFrame = -1;
    public readonly List<string> Cues = new();
    public readonly List<int> Wins = new();
    public readonly List<int[]> Losses = new();
    public readonly List<int> ShuffleReports = new();
    public int BonusStarts;

    public ControlLevel(int level = 1, int seed = 3, Action<EliminateModuleFacade>? before = null, bool pointer = false, int times = 1)
    {
        Host = new GameHost(new SeededRandom(seed));
        ScreenInfo.Of(Host).SetSize(1080, 1920);
        Facade = EliminateModuleFacade.Instance;
        Facade.Initialize();
        Manager = Facade.GetManager()!;
        if (!pointer) Manager.TouchSourceFactory = _ => null;
        Manager.CuePlayed += (cue, _) => Cues.Add(cue);
        Facade.SetOnLevelWon(n => Wins.Add(n));
        Facade.SetOnLevelFailed((_, counts) => Losses.Add(counts));
        Facade.SetOnShuffle(n => ShuffleReports.Add(n));
        Facade.SetOnTargetsComplete(() => BonusStarts++);
        before?.Invoke(Facade);
        Result = Facade.StartLevel(level, times);
        if (Result != EliminateStartResult.OK) return;
        Facade.AddOnMoveFinished(() => { RoundsFinished++; LastRoundFrame = Host.FrameCount; });
        Settle();
    }

    public EliminateStartResult Result { get; }
    public GridCell?[,] Cells => Manager.GetCells()!;
    public GridCell Cell(int r, int c) => Cells[r, c] ?? throw new InvalidOperationException($"no cell ({r},{c})");
    public EliminateGamingUI Display => Manager.gamingUI!;

    public void Dispose() => Host.Shutdown();

    /// <summary>Frames until the board is settled with the round finished and no hint check pending.</summary>
    public int Settle(int maxFrames = 1200)
    {
        int frames = 0;
        int quiet = 0;
        while (frames < maxFrames)
        {
            Host.StepFrame(1f / 60f);
            frames++;
            bool still = Manager.settledLastFrame && !Manager.roundPending && !Manager.skipFirstSettledFrame && Manager.startDelay <= 0;
            quiet = still ? quiet + 1 : 0;
            if (quiet >= 3) return frames;
        }
        throw new InvalidOperationException("the board did not settle");
    }

    public static EliminateItemType? TypeOf(char ch) => ch switch
    {
        >= '1' and <= '6' => EliminateItemType.Match1 + (ch - '1'),
        'H' => EliminateItemType.Horizon,
        'V' => EliminateItemType.Vertical,
        'B' => EliminateItemType.Bomb,
        'M' => EliminateItemType.Missle,
        'X' => EliminateItemType.Exchange,
        _ => null,
    };

    /// <summary>Replaces every piece by the layout and takes the spawners away.</summary>
    public void Lay(params string[] rowsTopFirst)
    {
        // a drawn layout is not the board the level's tutorial was written for
        if (Manager.inLevelTutorial is { } tutorial) { tutorial.SetEnabled(false); tutorial.HideTutorial(); }
        foreach (var cell in Cells)
        {
            if (cell == null) continue;
            for (int d = 0; d < cell.spawners.Length; d++) cell.spawners[d] = null;
            if (cell.GetMiddleItem() is { } old)
            {
                cell.RemoveItem(old, true);
                Manager.RecycleItemObject(old.GameObject, null, old.itemType);
            }
        }
        int n = rowsTopFirst.Length;
        for (int i = 0; i < n; i++)
        {
            int r = 11 - i;
            for (int c = 0; c < rowsTopFirst[i].Length && c < 9; c++)
                if (TypeOf(rowsTopFirst[i][c]) is { } t) Put(r, c, t);
        }
        Host.Random = Scripted;
        if (Manager.resolver is StandInResolver standIn) standIn.PlaysShuffles = false;
        Manager.RequestFullCheck();
        Settle();
    }

    public EliminateItem? Put(int r, int c, EliminateItemType type)
    {
        if (Cells[r, c] is not { } cell) return null;
        var go = Manager.CreateItemObject(EliminateConstant.GetItemAssetName(type, false), type)!;
        var item = go.GetComponent<EliminateItem>()!;
        cell.PlaceItem(item, initForCell: true, resetTransform: true, refreshState: true);
        return item;
    }

    /// <summary>Steps 60 fps frames until the condition holds; the frames it took.</summary>
    public int StepUntil(Func<bool> condition, int maxFrames)
    {
        for (int f = 1; f <= maxFrames; f++)
        {
            Host.StepFrame(1f / 60f);
            if (condition()) return f;
        }
        throw new InvalidOperationException("condition never held");
    }

    public EliminateItemType? TypeAt(int r, int c) => Cells[r, c]?.GetMiddleItem()?.GetItemType();

    /// <summary>Swaps two cells' pieces as the touch input would and counts the frames until the board settles.</summary>
    public int Swap(int r1, int c1, int r2, int c2)
    {
        Manager.OnSwapInput(Cell(r1, c1), Cell(r2, c2), true);
        return Settle();
    }

    public int Score { get { Facade.GetScoreInfo(out _, out var s, out _); return s; } }
}
