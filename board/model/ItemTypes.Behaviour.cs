using Match3.Engine;

namespace Match3.Board;

using T = EliminateItemType;

/// <summary>
/// What an item type does on the board beyond the facts of its descriptor. One subclass per behaving
/// obstacle, in the obstacle's folder, marked with <see cref="BehavesAttribute"/>; the board calls these
/// at its fixed points and never names the obstacle. Every hook does nothing by default.
/// </summary>
internal abstract class ItemBehaviour
{
    /// <summary>Designer values of its piece template; false leaves them to the shared families.</summary>
    public virtual bool Configure(EliminateItem item) => false;

    /// <summary>The template's children and components beyond the look every piece has.</summary>
    public virtual void Decorate(GameHost host, EliminateItem item, GameObject show) { }

    /// <summary>Built from its level record, before it binds to its cell; false when it leaves the cell's slots to others.</summary>
    public virtual bool PlaceFromRecord(EliminateItem item, GridCell cell, IEliminateItemData entry, GridCell?[,] cells, int pathLength) => true;

    /// <summary>A record of its type that makes no piece: the page keeps it for the obstacle; true when it took the record.</summary>
    public virtual bool KeepsRecord(IEliminateItemData record, IBoardPage? page, GridCell?[,] cells) => false;

    /// <summary>Built as a page's controller from its record, with its listeners in their cells: its own set-up, and
    /// what it leaves with the page (a path drawn, a place in one of the page's lists or parts).</summary>
    public virtual void OnControllerBuilt(EliminateItem item, EliminateItemData record, IReadOnlyList<EliminateItem?> listeners, BoardPage page) { }

    /// <summary>Once every cell of the path it registered holds its listener: where it binds its mechanism.</summary>
    public virtual void OnPathBuilt(EliminateItem item, IEliminateItemData record) { }

    /// <summary>What is wrong with its level record for a level check; null when nothing is.</summary>
    public virtual string? CheckRecord(EliminateItemData record) => null;

    /// <summary>Set up from its level record once in its cell; false leaves it to the plain life count of the record.</summary>
    public virtual bool SetUpFromRecord(EliminateItem item, GridCell cell, IEliminateItemData entry, GridCell?[,] cells, int pathLength) => false;

    /// <summary>Its first look once bound to a cell: by default it starts at its top life.</summary>
    public virtual void OnSetUp(EliminateItem item) => item.SetLifeIndex(item.totalLifeCount - 1);

    /// <summary>Once its look is bound and shows its first life: where a part of its look binds to the piece.</summary>
    public virtual void OnLookBound(EliminateItem item) { }

    /// <summary>True when it keeps its own lives whatever count it is given.</summary>
    public virtual bool KeepsLifeCount(EliminateItem item) => false;

    /// <summary>Lives it has left when that is not its life index; null for the life index.</summary>
    public virtual int? RemainingLives(EliminateItem item) => null;

    /// <summary>Whether a hit of the source may land; null leaves it to the piece's own tables.</summary>
    public virtual bool? Accepts(EliminateItem item, T source) => null;

    /// <summary>A looping piece wrapped back to its first life; sets the delay of the props it then gives.</summary>
    public virtual void OnLifeWrap(EliminateItem item, ref float propDelay) { }

    /// <summary>After every life step of the piece, destroyed or not.</summary>
    public virtual void AfterLifeStep(EliminateItem item, ref bool silent) { }

    /// <summary>After the life step that destroyed it, while its controller is known.</summary>
    public virtual void OnDestroyed(EliminateItem item, EliminateManager manager) { }

    /// <summary>A controller's answer to a hit on one of its listeners, before its own life step; false ends the hit there.</summary>
    public virtual bool OnListenerHit(EliminateItem item, EliminateItem listener, T source, int waveId, ref int flavour) => true;

    /// <summary>A controller that, as it stands, takes every listener hit of a wave, not the first only (see the "every-wave-hit" flag).</summary>
    public virtual bool TakesEveryWaveHit(EliminateItem item) => false;

    /// <summary>A controller after the life step a listener's hit cost it.</summary>
    public virtual void AfterListenerLifeStep(EliminateItem item, EliminateItem listener) { }

    /// <summary>After its parts of a life were shown.</summary>
    public virtual void OnLifePartsShown(EliminateItem item, int life, bool hideCurrent) { }

    /// <summary>An item of the given source kind was released (what a generator gave out was used).</summary>
    public virtual void OnProductReleased(EliminateItem item, T source) { }

    /// <summary>It opened and gives out what it holds: true when it throws on its own rather than by the level's generate data.</summary>
    public virtual bool OnReleased(EliminateItem item, EliminateResolver resolver, GridCell?[,] cells) => false;

    /// <summary>What it holds as a box, thrown out when it is released; null when it holds nothing.</summary>
    public virtual BoxContents[]? Contents(EliminateItem item, bool horizontalOnly) => null;

    /// <summary>Once a move, as the move is used, through any of its cells.</summary>
    public virtual void OnMoveUsed(EliminateItem item) { }

    /// <summary>A type marked "page-turn": a move starts, before any piece moves.</summary>
    public virtual void OnPageMoveStart(BoardPage page) { }

    /// <summary>A type marked "page-turn": its step over the whole page at the end of a turn (while it is a goal, as it judges).</summary>
    public virtual void OnPageTurn(BoardPage page) { }

    /// <summary>The end of a move: what folds, grows back or settles.</summary>
    public virtual void OnMoveEnd(EliminateItem item) { }

    public virtual void OnClicked(EliminateItem item) { }

    /// <summary>The wave a cell plays under it.</summary>
    public virtual void OnCellWave(EliminateItem item) { }

    /// <summary>A lightning begins or ends its shake over it; true when it answers on its own instead of shaking.</summary>
    public virtual bool OnLightning(EliminateItem item, bool start) => false;

    /// <summary>Collects a piece brought to it; null when it collects nothing.</summary>
    public virtual bool? Collect(EliminateItem item, bool silent) => null;

    public virtual void OnMoveReset(EliminateItem item) { }

    public virtual void OnTurnReset(EliminateItem item) { }

    /// <summary>The count of a goal changed.</summary>
    public virtual void OnGoalRefreshed(EliminateItem item, T goal) { }

    /// <summary>Where a collected copy of the given kind sets off from it, and at what scale.</summary>
    public virtual void OnCollectTarget(EliminateItem item, T type, ref System.Numerics.Vector3 position, ref System.Numerics.Vector3 scale) { }

    /// <summary>The piece was collected towards its goal.</summary>
    public virtual void OnCollected(EliminateItem item) { }
}

/// <summary>
/// An obstacle whose mechanism takes the hits of its parts; the part itself loses no life. Its lives and the
/// template children its mechanism draws with are its own designer values.
/// </summary>
internal abstract class MechanismBehaviour(int lives, Action<GameHost, GameObject> buildTemplate) : ItemBehaviour
{
    public override bool Configure(EliminateItem item)
    {
        item.totalLifeCount = lives;
        return true;
    }

    public override void Decorate(GameHost host, EliminateItem item, GameObject show) => buildTemplate(host, show);

    public override bool OnListenerHit(EliminateItem item, EliminateItem listener, T source, int waveId, ref int flavour)
    {
        item.mechanism?.OnListenerHit(listener, source, waveId);
        return false;
    }
}

/// <summary>The item types a behaviour serves: the listed ones, or every defined one from <see cref="First"/> to <see cref="Last"/>.</summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = true)]
internal sealed class BehavesAttribute : Attribute
{
    public BehavesAttribute(params T[] types) => Types = types;

    public T[] Types { get; }
    public T First { get; init; }
    public T Last { get; init; }

    public IEnumerable<T> Served() =>
        First == T.None ? Types : Types.Concat(Enum.GetValues<T>().Where(t => t >= First && t <= Last));
}

/// <summary>A generator broken through its parts: its effect and sound where it stood, then what it lets out.</summary>
internal abstract class BrokenGeneratorBehaviour(string effect, string sound) : ItemBehaviour
{
    public override void AfterListenerLifeStep(EliminateItem item, EliminateItem listener)
    {
        if (!item.isDestroyed || item.manager is not { } m) return;
        m.SpawnParticle(effect, item.Position);
        m.PlaySound(sound, item.Position);
        LetOut(m, item);
    }

    protected abstract void LetOut(EliminateManager manager, EliminateItem item);
}
