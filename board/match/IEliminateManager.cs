using System.Numerics;
using Match3.Engine;

namespace Match3.Board;

/// <summary>
/// What matching, gravity, flights and touch input ask of the level controller. The controller
/// implements it; <see cref="StandInEliminateManager"/> is enough to drive a board without one.
/// No member has a default body, so a member the controller lacks fails the build instead of
/// answering quietly.
/// </summary>
internal interface IEliminateManager
{
    /// <summary>The current page's cells [row, column], or null while no page is current.</summary>
    GridCell?[,]? GetCells();
    Vector3 GetCellPosition(int row, int column);

    // matching and planning
    int JudgeShape(EliminateReactInfo match, GridCell?[,] cells);
    /// <summary>True when <see cref="JudgeShape"/> only reads the board: a scan that asked it may go on from the masks it has.</summary>
    bool JudgeShapeOnlyReads => false;
    void RequestRehearsal();
    bool IsPlannerEnabled { get; }
    bool IsSuperExchangeMode { get; }
    bool IsBonusTime { get; }
    bool IsTargetType(EliminateItemType type);
    bool IsBabyTargetType(EliminateItemType type);
    List<EliminateItem> GetPageItems();
    void GetTutorialMask(out bool[,]? mask);
    void GetTutorialShowMask(out bool[,]? mask);
    GameObject? CreateItemObject(string templateName, EliminateItemType countedType);

    // gravity
    bool ConsumeGravityRequest();
    bool ConsumeCellGravityRequest();
    bool ConsumeGravityFlag();
    void RequestGravityPassPlain();
    void RequestHintCheck();
    void CollectCherry(EliminateItem varyItem);

    // flights and sound
    void PlaySound(string cue, Vector3 position, bool respectMinInterval, int player);
    /// <summary>At where the object stands; a manager may leave the place unread when the cue would not play.</summary>
    void PlaySoundAt(string cue, GameObject at, bool respectMinInterval, int player) => PlaySound(cue, at.WorldPosition, respectMinInterval, player);
    /// <summary>As above, for a caller that knows the cue as well as its name (every fall start and landing).</summary>
    void PlaySoundAt(EliminateSoundType cue, string name, GameObject at, bool respectMinInterval, int player) => PlaySoundAt(name, at, respectMinInterval, player);
    void PlayItemSound(EliminateItemType type, Vector3 position, bool respectMinInterval, int player);
    bool GetTargetInfo(EliminateItemType type, out Vector3 position, out Vector3 scale, out float angle);
    GameObject? CreateEffect(string templateName, bool active);
    void RecycleObject(GameObject copy);
    void CountTarget(EliminateItemType type, int delta, bool preCount);
    Vector3 GetCornerPosition(EliminateCornerType corner);
    Vector3 GetBonusShowPosition();

    // touch
    /// <summary>Screen pixel to board point through the board camera.</summary>
    Vector2 ScreenToBoard(Vector2 screen);
    void OnTouchBegan();
    bool IsUIPropSelected { get; }
    void OnCellClickedWithProp(GridCell? cell);
    bool IsSingleTapForbidden { get; }
    void OnTapInput(GridCell cell);
    void ResetHintTimer();
    void OnSwapInput(GridCell from, GridCell to, bool skipTutorialCheck);

    // turn resolution: what the resolver asks of the controller
    EliminateMove? GetMoveEngine();
    /// <summary>The reaction of a swapped pair, or of one booster when other is null; none without a matcher.</summary>
    EliminateReactInfo GetSwapReaction(EliminateItem item, EliminateItem? other);
    List<EliminateReactInfo> FindMatchesAt(GridCell cell);
    /// <summary>A player action counted as one move.</summary>
    void OnMoveUsed();
    /// <summary>Whether the host shows score pops for the type.</summary>
    bool IsPopType(EliminateItemType type);
    void CountBoosterCreated(EliminateItemType type);
    /// <summary>A booster was made at the cell (with few moves left the host hears of it).</summary>
    void NotifyLessSteps(GridCell cell);
    /// <summary>A plain match, counted for the booster planner.</summary>
    void CountPlannerMatch();
    void ShakeScreen(ScreenShakeType type, bool camera, bool vibrate);
    int GetMovesLeft();
    /// <summary>Takes one move off the counter (bonus time turns moves into boosters).</summary>
    void UseOneMove();
    /// <summary>The score of one booster reaction; chained raises the chain counter.</summary>
    void AddReactionScore(EliminateReactType kind, bool chained);
    /// <summary>A reserved colour is not chosen by another colour ball meanwhile.</summary>
    void SetColourReserved(EliminateItemType colour, bool reserved);
    /// <summary>The best cell for a missile-like flight of the source type; null without a matcher.</summary>
    GridCell? PickMissileTarget(EliminateItemType source, out int weight, bool noGrass);
    /// <summary>The present score of one cell as a target of the flying type; without a score the target keeps its worth.</summary>
    int EvaluateTargetScore(GridCell cell, bool noGrass, EliminateItemType flyingType);
    bool HasCoinTarget();
    /// <summary>Bonus time has been ended or skipped (boosters still waiting then fire no more).</summary>
    bool IsBonusTimeOver();
    EliminateQualityLevel GetQuality();
    /// <summary>The notice the resolver's reactions report to when they are over.</summary>
    void OnReactionFinished();
    void PlayBearMegaReaction();
    /// <summary>Above 0 when the type is a baby-care goal, whose pieces fly to <see cref="GetBabyTargetPosition"/>.</summary>
    int GetBabyTargetIndex(EliminateItemType type);
    Vector3 GetBabyTargetPosition(EliminateItemType type);
    void OnBabyTargetCollected(EliminateItemType type);
    /// <summary>The hint, shuffle and match checks and a gravity pass (after a shuffle).</summary>
    void RequestFullCheck();
    /// <summary>Lets the next settled frame look for a shuffle again.</summary>
    void RequestShuffleCheck();
    /// <summary>Adds to the bonus counter (with its cue).</summary>
    void AddBonus(int n);
    /// <summary>One more colour-ball shot for the level statistics.</summary>
    void AddExchangeChargeCount(int n);
    /// <summary>World position of the moves counter.</summary>
    Vector3 GetMovesShowPosition();
    /// <summary>Turns touch input and hint checks on or off (event boosters hold them off while they fly in).</summary>
    void EnableInteraction(bool enabled);
    /// <summary>Whether a mini game takes the collected mini-game pieces.</summary>
    bool HasMiniGame { get; }
    /// <summary>Mini-game pieces of one type collected from the cells, gathering at the point after the delay.</summary>
    void NotifyMiniGame(EliminateItemType type, Vector3 gatheringPoint, GridCell[] cells, float startDelay);
    /// <summary>Adds moves to the counter; false for 0 moves or without a display.</summary>
    bool AddMoves(int moves, bool silent);

    // item creation and special items
    /// <summary>Returns a piece made by <see cref="CreateItemObject"/> to the pool, uncounting it.</summary>
    void RecycleItemObject(GameObject go, EliminateItem? item, EliminateItemType type);
    /// <summary>The goal's remaining count, with or without the hits still in the air.</summary>
    int GetTargetCount(EliminateItemType type, bool includePreCount);
    /// <summary>Redraws the page's cover-grass overlay.</summary>
    void RefreshCoverGrassOverlay();
}

/// <summary>Camera shake and vibration presets.</summary>
internal enum ScreenShakeType
{
    None = 0,
    UI_Prop1 = 1,
    UI_Prop2 = 2,
    UI_Prop3 = 3,
    UI_Prop4 = 4,
    Match = 5,
    ExchangeSynthetic = 6,
    BombSynthetic = 7,
    HorizonSynthetic = 8,
    VerticalSynthetic = 9,
    MissileSynthetic = 10,
    ExchangeReaction = 11,
    BombReaction = 12,
    HorizonReaction = 13,
    VerticalReaction = 14,
    MissileReaction = 15,
    TwoExchangeReaction = 16,
    TwoBombReaction = 17,
    BombLineReaction = 18,
    BombExchangeReaction = 19,
    TrippleMissle = 20,
    ExchangeHit = 21,
    RocketReaction = 22,
    UFOReaction = 23,
    CollectorCollect = 24,
    CollectRocketCollect = 25,
}

/// <summary>One platform touch as the touch input reads it; y in window pixels, growing downward.</summary>
internal readonly record struct BoardTouch(TouchPlatformPhase Phase, Vector2 Position);

internal enum TouchPlatformPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>The platform's touches of this frame, in the platform's order.</summary>
internal interface IBoardTouchSource
{
    IReadOnlyList<BoardTouch> GetTouches();
    /// <summary>Window height in pixels, to turn window y (down) into screen y (up).</summary>
    float ScreenHeight { get; }
}
