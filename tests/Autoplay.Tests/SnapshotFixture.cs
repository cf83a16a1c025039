using System.Numerics;
using Match3.Board;
using Match3.Engine;
using T = Match3.Board.EliminateItemType;

namespace Match3.Autoplay.Tests;

/// <summary>
/// A small board laid out as the page lays it out: layer containers holding per-cell nodes at
/// (column, row) × 0.76, each node holding its items. The snapshot reads it as it reads a page.
/// </summary>
internal sealed class SnapshotFixture : IDisposable
{
    public readonly GameHost Host = new(new SeededRandom(3));
    public readonly AIMatchingSnapshot Snapshot = new();
    readonly Dictionary<int, GameObject> _layers = new();
    readonly GameObject _root;

    public SnapshotFixture(int targetsLeft = 10)
    {
        _root = Host.CreateObject("grids");
        Snapshot.Now_TargetCount = targetsLeft;
    }

    GameObject Layer(int n) => _layers.TryGetValue(n, out var l) ? l : _layers[n] = Host.CreateObject("layer_" + n, _root);

    public EliminateItem Put(int layer, int row, int column, T type, int life = 0) => PutAt(layer, new Vector3(column * 0.76f, row * 0.76f, 0), type, life);

    public EliminateItem PutAt(int layer, Vector3 local, T type, int life = 0)
    {
        var container = Layer(layer);
        var node = container.Children.FirstOrDefault(n => n.LocalPosition == local) ?? Host.CreateObject("grid", container);
        node.LocalPosition = local;
        var item = Host.CreateObject(type.ToString(), node).AddComponent<EliminateItem>();
        item.itemType = type;
        item.lifeIndex = life;
        return item;
    }

    /// <summary>Rows given top first, one character a cell: 1-6 colours, H V M B E boosters, # a locker, . empty.</summary>
    public void Middle(params string[] rowsTopFirst)
    {
        for (int i = 0; i < rowsTopFirst.Length; i++)
        {
            int row = rowsTopFirst.Length - 1 - i;
            for (int c = 0; c < rowsTopFirst[i].Length; c++)
            {
                var type = rowsTopFirst[i][c] switch
                {
                    >= '1' and <= '6' => (T)(rowsTopFirst[i][c] - '1' + (int)T.Match1),
                    'H' => T.Horizon, 'V' => T.Vertical, 'M' => T.Missle, 'B' => T.Bomb, 'E' => T.Exchange, '#' => T.Locker,
                    _ => T.None,
                };
                if (type != T.None) Put(4, row, c, type);
            }
        }
    }

    public void Take(AIMatchingSnapshot? into = null)
    {
        GameObject? L(int n) => _layers.TryGetValue(n, out var l) ? l : null;
        (into ?? Snapshot).Take(L(4), L(3), L(7), L(5), L(0), L(6));
    }

    public List<AIMatchingMove> Candidates()
    {
        Take();
        return AIMatchingSearch.FindCandidates(Snapshot);
    }

    public AIMatchingCell Cell(int row, int column) => Snapshot.middleItem[row, column] ?? throw new InvalidOperationException($"no record at ({row},{column})");

    public void Dispose() => Host.Shutdown();
}
