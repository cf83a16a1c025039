using System.Numerics;

namespace Match3.Board;

/// <summary>Hit effect of a type by its life: lives past 0 read <see cref="Lives"/>, other lives <see cref="Other"/>;
/// without a life list only dying or not counts.</summary>
internal readonly record struct HitParticles(string Alive, string Dying, string[]? Lives, string Other)
{
    public static readonly HitParticles None = new("", "", null, "");

    public string Name(bool isDying, int lifeCount)
    {
        if (Lives == null || lifeCount == 0) return isDying ? Dying : Alive;
        return lifeCount >= 1 && lifeCount <= Lives.Length ? Lives[lifeCount - 1] : Other;
    }
}

/// <summary>The cue a hit on a type plays, by the life it had.</summary>
internal readonly record struct ItemSound(ItemSound.Rule Kind, EliminateSoundType Cue, EliminateSoundType Other, EliminateSoundType[]? PerLife, int FirstLife)
{
    public enum Rule : byte { Silent, Always, ByLife, BelowOne, LifeIsPlayer }

    public static readonly ItemSound Silent = default;

    public bool Play(int life, out EliminateSoundType cue, out int player)
    {
        player = 0;
        switch (Kind)
        {
            case Rule.Always: cue = Cue; return true;
            case Rule.ByLife:
                cue = life >= 0 && life < PerLife!.Length ? PerLife[life] : Other;
                return cue != EliminateSoundType.None;
            case Rule.BelowOne: cue = life < 1 ? Cue : Other; return true;
            case Rule.LifeIsPlayer: cue = Cue; player = life; return life >= FirstLife;
            default: cue = EliminateSoundType.None; return false;
        }
    }
}

/// <summary>How a collected piece sets off towards the goal panel; null keeps its own scale, place or the caller's delay.</summary>
internal readonly record struct CollectLook(Vector3? Scale, Vector3? Offset, float? Delay);

/// <summary>What a type is for the cell and its controller; the table names them as words.</summary>
[Flags]
internal enum ItemTypeFlags
{
    None = 0,
    Over = 1 << 0,            // sits over its cells as a free object; its listeners take the slots
    MechanismLives = 1 << 1,  // its lives are what its mechanism has left
    MechanismHits = 1 << 2,   // its controller's mechanism judges what may hit it
    LeavesByExit = 1 << 3,    // leaves through an exit at the bottom (missiles bring it down)
    Collectable = 1 << 4,     // falls with the pieces, leaves only by an exit or by being collected
    NoLastHit = 1 << 5,       // a listener that, destroyed outright, passes its controller no last hit
    MechanismMoves = 1 << 6,  // its mechanism tells when it moved things along
    MechanismCells = 1 << 7,  // its cells are the ones its mechanism holds now
    MissileAtWhole = 1 << 8,  // a missile sent into one of its cells aims at its controller's middle
    EveryWaveHit = 1 << 9,    // as a controller it takes every listener hit of a wave, not the first only
    OwnArt = 1 << 10,         // its template draws it; it has no look of its own in the catalogue
    PathSteps = 1 << 11,      // it moves things one cell a step along its path
    Part = 1 << 12,           // an unseen cell of a bigger obstacle, counted by its controller
    Standing = 1 << 13,       // a part that keeps its lives until its controller leaves
    NotCarried = 1 << 14,     // a conveyor belt under it carries it not
    NearWinLives = 1 << 15,   // the near-win estimate needs as many hits as its controller has lives
    SideHitOnce = 1 << 16,    // a match beside several of its cells hits its controller once
    DyedByBlast = 1 << 17,    // uncovered in the middle of a blasted cell, it takes a colour of the level's dye
    NotSwept = 1 << 18,       // a colour ball's sweep leaves it to its dye, it is not hit
    KeepClearBelow = 1 << 19, // it must fall out: generated pieces go to the cells below it last
    FliesAsDealt = 1 << 20,   // its copy flies to the panel as the picture it was dealt
    PageTurn = 1 << 21,       // its behaviour takes a step over the whole page as a move starts and as its turn ends
    Plain = 1 << 22,          // a cell holding it counts as holding a plain piece
    PlainAtLastLife = 1 << 23, // the same, at its last life only
    Letter = 1 << 24,         // a letter piece: the missile's aim reads it as the letter goal
}

/// <summary>What a piece of the type holds still in its cell.</summary>
[Flags]
internal enum ItemBlocks : byte
{
    None = 0,
    Fall = 1 << 0,              // it does not fall, nor does what it covers
    Switch = 1 << 1,            // what it covers cannot be swapped
    Match = 1 << 2,             // what it covers does not match
    VirusSpread = 1 << 3,       // the virus does not spread onto it
    PlasticineSpread = 1 << 4,  // the plasticine does not grow onto it
    Spill = 1 << 5,             // from its layer up, the jam and the under-grass a broken obstacle leaves do not reach its cell
    CoverGrass = 1 << 6,        // in the middle, the cover grass a broken obstacle leaves does not grow over it
}

/// <summary>How a charge lightning strikes a piece of the type.</summary>
internal enum LightningStrike : byte
{
    Plain,          // itself, or the piece it covers, when either may be hit
    None,           // never a target
    ByHead,         // each head of its controller on its own
    Train,          // its train once, its track passed over
    Self,           // itself only, when it may be hit
    Whole,          // its controller once, over all its cells
    Stripe,         // its stripe, at the head that goes next
    WholeTillLast,  // as whole, while its controller has lives left
    Arms,           // its controller once, its arms passed over
    WholeOther,     // as whole, when it may be hit and is not the lightning that strikes
    Slot,           // its controller, at this slot, when the slot may be hit
}

/// <summary>When the near-win estimate calls a goal of this kind done.</summary>
internal enum NearWinClass : byte
{
    Count,     // by the hits it still needs
    Reach,     // once any of it is in reach
    Never,     // never near: it gives out more of itself
    OwnPiece,  // once its own piece (not a box of it) is in reach
    LastLife,  // once its controller is down to its last life
}

/// <summary>How the near-win estimate groups the cells of a goal of this kind and when its group is met.</summary>
internal enum NearWinGroup : byte
{
    Lives,       // a group per unit, needing its lives (or as many hits as its controller has lives)
    Hittable,    // as lives, while its unit may be hit; else not modelled
    Once,        // a group per unit that may be hit, needing one hit; every cell of it a hit or a spare one
    CellLives,   // each cell needs its own piece's lives; the goal counts the units so met
    LastHead,    // one hit, once its unit is down to its last life; else not modelled
    FallsOut,    // it must fall out through an exit: every cell below it on the way clears with one hit
    Sum,         // the hits over all its cells, summed against what its goal still needs
    Grass,       // its cells count as grown grass, not as a group
    Letter,      // its cells are groups of the piece under it (the type after "of"); its own count needs nothing
    Unmodelled,  // not modelled: a board with it on a goal is never near
    Off,         // a goal of it is never near, even done
}

/// <summary>One term of the booster planner's estimate of the work a goal of this kind still asks.</summary>
internal enum GoalWorkKind : byte
{
    MergedLives, // the lives of its units, kinds folded as the goal panel folds them
    ExitPath,    // the moves its pieces need to an exit; missing ones (and a generator's) from the spawners
    Lives,       // the lives of the units of the named types
    Count,       // the number of units of the named types
    Missing,     // what the goal (or the named goal) still needs beyond the units of the named types on the board
    Moves,       // the moves left
    MinLives,    // per unit, its weakest cell's lives
}

/// <summary>A term of a goal's work: Factor × the value; Types what it counts, Goal the goal whose count Missing reads (null: its own).</summary>
internal readonly record struct GoalWorkTerm(GoalWorkKind Kind, int Factor, EliminateItemType[] Types, EliminateItemType[] Generators, EliminateItemType? Goal);

/// <summary>The shared family of piece templates a type's lives, slot and hits come from (a behaviour's own Configure goes first).</summary>
internal enum TemplateFamily : byte
{
    Standing,  // in the middle, hit by neighbouring matches and boosters, waves (a part: unseen, never flown)
    Cover,     // over the piece in its layer, hit by neighbours, waves
    Under,     // under the piece, hit by neighbours
    Top,       // on top of its cell, hit by nothing, never flown to the panel
    Tile,      // on top of its cell over any cover, hit by neighbours
    Heads,     // lives that never run out before its mechanism's
    Grass,     // at the bottom, spreads with the boosters, nothing keeps it from being hit
}

/// <summary>What a new piece put in its place (a shuffle, a booster made, a placed piece) does to it.</summary>
internal enum ReplacedRule : byte
{
    Hit,            // hit until it refuses or is gone (a controller's lives through it); out of the way once gone
    Stays,          // never hit, never out of the way
    HitClears,      // hit once, out of the way when that hit lands
    HitStays,       // hit once, never out of the way
    HitIfHittable,  // hit once when it may be hit, never out of the way
    Drain,          // what it holds is given out at once, then it is hit once; never out of the way
}

/// <summary>Whether the hammer may be used on it as the topmost item of a cell.</summary>
internal enum HammerRule : byte
{
    Yes,
    Never,
    PastFirstLife,            // while past its first life
    ControllerPastFirstLife,  // while its controller is past its first life
    IfHittable,               // while it may be hit
    WhileGiving,              // while it has pieces still to give out
    Opens,                    // yes; a closed one in a cell without a cover opens to every source first
    ExtraHit,                 // yes; past its first life it takes one hit more
}

/// <summary>How a copy of it flies to its goal's slot: its own delay (null: the record's), at scale one, bent over the slot halfway up, along which curve.</summary>
internal readonly record struct PanelFlight(float? Delay, bool Unscaled, bool BendOverSlot, TargetCurveKind Curve);

/// <summary>What it gives when it goes off, a generator's throw or a broken obstacle's spill: the piece (none for one that gives
/// what its mechanism holds), its flying copy, the cue of a throw.</summary>
internal sealed record GiveRule(EliminateItemType Product, string Fly, string? Cue);

/// <summary>How a missile's aim reads a piece of the type.</summary>
[Flags]
internal enum MissileRule : byte
{
    None = 0,
    Stop = 1 << 0,             // nothing under it in the cell counts
    CostsOne = 1 << 1,         // it takes one off the cell's worth
    HidesGrass = 1 << 2,       // the cell's grass does not count
    CellLives = 1 << 3,        // as a controller, each of its cells waits only for the lives of its own piece
    DirectWhileLives = 1 << 4, // brought down, it is aimed at in its cell while it has more than its first life
    NoPath = 1 << 5,           // a fall path over it scores nothing
    Apart = 1 << 6,            // not worth anything as a piece: the cell counts it once, after its pieces
    RocketWeights = 1 << 7,    // what it launches aims by the level's rocket weights
}

/// <summary>How a type spreads at the end of a move in which none of it was destroyed; null for one that does not.</summary>
internal sealed record SpreadRule(string Cue, bool WallsStop, bool OntoPiece);

/// <summary>
/// Everything the board knows about one item type that is a plain fact, not behaviour: its templates,
/// effects, goal icon and goal kind, missile weights, near-win class, sound. One row of model/ItemTypes.tsv.
/// </summary>
internal sealed class ItemTypeInfo
{
    public ItemTypeInfo(EliminateItemType type) { Type = type; TargetKind = type; }

    public EliminateItemType Type { get; }
    /// <summary>Piece template; "" for none.</summary>
    public string Asset { get; init; } = "";
    /// <summary>Piece template on a baby-care board; null takes <see cref="Asset"/>.</summary>
    public string? BabyAsset { get; init; }
    /// <summary>Template of the flying copy towards the goal panel.</summary>
    public string FlyTarget { get; init; } = "";
    /// <summary>Template of the flying copy when it is generated onto the board.</summary>
    public string FlyGenerate { get; init; } = "";
    public HitParticles Hit { get; init; } = HitParticles.None;
    /// <summary>Resource path of the goal icon template; "" for none.</summary>
    public string TargetPath { get; init; } = "";
    /// <summary>The goal slot that counts this type (its family's kind; itself when it has none).</summary>
    public EliminateItemType TargetKind { get; init; }
    /// <summary>Built-in missile weights: hit while no open goal, target while one.</summary>
    public (int hit, int target)? MissileWeights { get; init; }
    public NearWinClass NearWin { get; init; }
    /// <summary>The near-win estimate counts it as finished once any of it is in reach.</summary>
    public bool NearWinByReach => NearWin == NearWinClass.Reach;
    public ItemTypeFlags Flags { get; init; }
    public ItemBlocks Blocks { get; init; }
    public LightningStrike Lightning { get; init; }
    public ItemSound Sound { get; init; }
    public CollectLook Collect { get; init; }
    /// <summary>The type whose missile weights it takes once a level's own are installed; null for its own.</summary>
    public EliminateItemType? WeightsOf { get; init; }
    public NearWinGroup NearWinGroup { get; init; }
    /// <summary>For a goal counted through pieces of another type (the jigsaw by its boxes) or a letter grouped by the piece under it: that type.</summary>
    public EliminateItemType? NearWinOf { get; init; }
    /// <summary>The booster planner's estimate of the work a goal of it still asks, summed over the terms; null: what the goal panel still counts and what collectors hold.</summary>
    public GoalWorkTerm[]? GoalWork { get; init; }
    public TemplateFamily Family { get; init; }
    /// <summary>The lives its template starts with.</summary>
    public int TemplateLives { get; init; } = 1;
    /// <summary>The art family it is drawn from per life ("Ice" draws "Ice_2" with two lives left); null for its own key.</summary>
    public string? ArtFamily { get; init; }
    /// <summary>Its piece draws nothing (the page's overlays or a bigger piece draw it).</summary>
    public bool Unseen { get; init; }
    /// <summary>Its slot in the cell; null for its family's.</summary>
    public EliminateItemLayer? TemplateLayer { get; init; }
    public ReplacedRule Replaced { get; init; }
    public HammerRule Hammer { get; init; }
    /// <summary>The shake a piece collected into it plays.</summary>
    public ScreenShakeType CollectShake { get; init; }
    public PanelFlight Panel { get; init; }
    public GiveRule? Gives { get; init; }
    public MissileRule Missile { get; init; }
    /// <summary>The weights its lives are aimed by (entry i at life i); null for its own.</summary>
    public EliminateItemType[]? MissileLifeKeys { get; init; }
    public SpreadRule? Spread { get; init; }
    /// <summary>What it does beyond these facts; null for a type that only has them.</summary>
    public ItemBehaviour? Behaviour { get; set; }

    public bool Is(ItemTypeFlags flag) => (Flags & flag) != 0;
    public bool Is(MissileRule rule) => (Missile & rule) != 0;
}
