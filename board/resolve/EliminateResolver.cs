using System.Numerics;
using Match3.Engine;

namespace Match3.Board;

/// <summary>
/// Carries out a turn once the controller has decided what it is: swaps, match waves, synthesised
/// boosters, hits on items and obstacles and the flights of collected targets. Long operations are
/// routines; the resolver has no per-frame step of its own. The controller learns whether the board is
/// still busy by polling the flags below once per frame: a routine that holds the turn open sets its
/// flag again on every frame it waits and the poll clears it, so a flag not set since the last poll
/// reads false.
/// </summary>
internal sealed partial class EliminateResolver : Component, IEliminateResolverSeam, IFlightArrival, IResolverContext
{
    internal const int Rows = EliminateConstant.MAX_GRID_HEIGHT;
    internal const int Cols = EliminateConstant.MAX_GRID_WIDTH;
    /// <summary>Wave ids run 1 .. MaxWaveId, then start again at 0.</summary>
    internal const int MaxWaveId = 99999;

    // ---- state, in declared order ----
    internal bool targetFlying;
    internal bool swapping;
    internal bool propsSending;
    internal bool shuffling;
    internal int stepAddSortingOrder = 2000;
    internal bool[,] blastCells = new bool[Rows, Cols];
    internal bool[,] wallBlastMask = new bool[Rows + 2, Cols + 2];
    internal float[,] wallBlastDelays = new float[Rows + 2, Cols + 2];
    internal int waveId;
    internal IEliminateManager? manager;
    internal readonly int[,] missileReachOffsets = { { 1, 0 }, { 0, -1 }, { 0, 0 }, { 0, 1 }, { -1, 0 } };
    internal readonly int[,] bombReachOffsets = SquareOffsets(2);
    internal readonly bool[,] matchNeighbourMarks = new bool[Rows, Cols];
    internal static readonly int[,] neighbourOffsets = { { 1, 0 }, { -1, 0 }, { 0, 1 }, { 0, -1 } };
    internal int match6Needed = -1;
    internal Dictionary<EliminateItemType, int> generatedInFlight = new();
    internal int popsicleNeeded = -1;
    internal bool bonusReactionRunning;
    internal readonly List<EliminateItem> bonusTimeProps = new();

    /// <summary>Parts with state of their own; each reads the rest through <see cref="IResolverContext"/>.</summary>
    internal readonly BoardSpreads Spreads;
    internal readonly DyeingBalls Dyeing;
    internal readonly DyeWeights Dyes;
    internal readonly BubbleMachines Bubbles;
    internal readonly FishBowls FishBowls;
    internal readonly GeneratedCellPicker GeneratedCells;

    /// <summary>Swap routines and flights under way; what the plain busy question of the seam reads.</summary>
    int _liveSwaps, _liveFlights;

    static EliminateMotionConfig Motion => EliminateMotionConfig.Instance;
    IRandomSource Rng => Host.Random;

    // what the parts read of the resolver
    IEliminateManager? IResolverContext.Manager => manager;
    IRandomSource IResolverContext.Rng => Rng;
    void IResolverContext.HoldTurn() => targetFlying = true;
    EliminateItem? IResolverContext.NewItem(EliminateItemType type) => NewItem(type);
    void IResolverContext.FlightStarted() => _liveFlights++;
    void IResolverContext.FlightEnded() => _liveFlights--;

    /// <summary>(row, column) offsets of a square of the given reach, rows from +reach down, columns from -reach up.</summary>
    static int[,] SquareOffsets(int reach)
    {
        int side = reach * 2 + 1;
        var a = new int[side * side, 2];
        int k = 0;
        for (int r = reach; r >= -reach; r--)
            for (int c = -reach; c <= reach; c++) { a[k, 0] = r; a[k, 1] = c; k++; }
        return a;
    }

    // ---- life cycle ----
    public EliminateResolver()
    {
        Spreads = new BoardSpreads(this);
        Dyeing = new DyeingBalls(this);
        Dyes = new DyeWeights(this);
        Bubbles = new BubbleMachines(this, Dyes);
        FishBowls = new FishBowls(this);
        GeneratedCells = new GeneratedCellPicker(this);
    }

    public EliminateResolver Init(IEliminateManager mgr)
    {
        manager = mgr;
        blastCells = new bool[Rows, Cols];
        wallBlastMask = new bool[Rows + 2, Cols + 2];
        wallBlastDelays = new float[Rows + 2, Cols + 2];
        generatedInFlight = new Dictionary<EliminateItemType, int>();
        stepAddSortingOrder = 2000;
        return this;
    }

    public void SetDyeRates(EliminateLevelData? data) => Dyes.Set(data);

    public void SetDyeRates(int[] rates) => Dyes.Set(rates);

    // ---- flags polled by the controller ----
    public bool ConsumeTargetFlyFlag() { bool v = targetFlying; targetFlying = false; return v; }
    public bool ConsumeSwapDoneFlag() { bool v = swapping; swapping = false; return v; }
    public bool ConsumePropsSentFlag() { bool v = propsSending; propsSending = false; return v; }

    public bool IsBusy(bool clear)
    {
        bool v = shuffling;
        if (clear) shuffling = false;
        return v;
    }

    public void BeginFrame() => Dyeing.BeginFrame();

    public bool ConsumeDyeingBallFlag() => Dyeing.ConsumeFlag();

    public bool ConsumeBonusReactionFlag() { bool v = bonusReactionRunning; bonusReactionRunning = false; return v; }

    // ---- a type with a spread rule takes one more cell at the end of a move in which none of it was destroyed ----
    public GridCell? Spread(EliminateItemType type) => Spreads.Spread(type);

    // ---- hit waves ----
    public int NextWaveId()
    {
        int id = waveId + 1;
        if (id > MaxWaveId) id = 0;
        waveId = id;
        return id;
    }

    // ---- effects ----
    /// <summary>A pooled effect placed and started; null for an empty name or when the pool has none.</summary>
    public EliminateParticle? SpawnParticle(string? name, Vector3 position, GameObject? followTarget, int scoreCount,
        EliminateItemType scoreType, bool immediate, bool additionalActive, int lifeIndex)
    {
        if (string.IsNullOrEmpty(name) || manager == null) return null;
        var go = manager.CreateEffect(name, false);
        if (go == null) return null;
        go.WorldPosition = position;
        var fx = EliminateParticle.On(go);
        fx.SetImmediate(immediate);
        fx.SetAdditionalActive(additionalActive);
        fx.ShowLife(-1);
        if (lifeIndex >= 0) fx.ShowLife(lifeIndex);
        go.SetActive(true);
        fx.SetManager(manager);
        fx.Follow(followTarget);
        if (scoreCount > 0 && scoreType != EliminateItemType.None) fx.ShowScorePop(scoreCount, scoreType);
        fx.PlayConfiguredState();
        return fx;
    }

    /// <summary>The common form: no score pop, both switches off, no life shown.</summary>
    public EliminateParticle? SpawnParticle(string? name, Vector3 position, GameObject? followTarget = null) =>
        SpawnParticle(name, position, followTarget, 0, EliminateItemType.None, immediate: false, additionalActive: false, -1);

    public void SpawnParticleDelayed(string? name, Vector3 position, GameObject? followTarget, float delay)
    {
        if (string.IsNullOrEmpty(name)) return;
        KeptRun.Take(_delayedParticles).Start(this, name, position, followTarget, delay);
    }

    // every piece of a match bursts a little after the one before: the waits are kept, not made per piece
    readonly List<DelayedParticle> _delayedParticles = new();

    /// <summary>Counts the delay down by the frame time, a frame at a time, then spawns the effect.</summary>
    sealed class DelayedParticle : KeptRun
    {
        EliminateResolver _resolver = null!;
        string _name = "";
        Vector3 _position;
        GameObject? _follow;
        float _delay;

        internal void Start(EliminateResolver resolver, string name, Vector3 position, GameObject? follow, float delay)
        {
            _resolver = resolver;
            _name = name;
            _position = position;
            _follow = follow;
            _delay = delay;
            Run(resolver);
        }

        protected override bool Step()
        {
            if (_delay > 0f)
            {
                _delay -= _resolver.Clock.DeltaTime;
                return true;
            }
            _resolver.SpawnParticle(_name, _position, _follow);
            return false;
        }

        protected override void Clear() => _follow = null;
    }

    static Vector3 PositionOf(GridCell cell) => cell.GameObject.WorldPosition;

    static bool IsAlive(EliminateItem? item) =>
        item != null && !item.IsDestroyed && !item.isDestroyed && item.GameObject.ActiveInHierarchy;
}
