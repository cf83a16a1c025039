/*
 * Answers the engine's questions from plain fields and records its notifications in lists and
 * counters. A test fills in fields such as the cells, the targets or a delegate, lets the engine
 * run, then reads back what was recorded. Requests for gravity are latched as flags that the
 * Consume methods clear, while RoundPending and MatchCheckRequested are only raised here, so
 * whoever drives the board has to lower them. Swap reactions, match searches and missile choices
 * go to Matcher once it is assigned; until then they give a default, empty or null answer.
 */
using System.Numerics;
using Match3.Engine;

using Match3.Board;

// Knobs a test may set are left at their defaults by the others.
#pragma warning disable CS0649

namespace Match3.Board.Tests;

/// <summary>
/// A minimal level controller for driving the matcher, move engine and touch input before the real one
/// exists (tests, a demo scene). It keeps the request flags, counts goals and records what it was asked.
/// </summary>
internal sealed class StandInEliminateManager : IEliminateManager
{
    /// <summary>
    /// Indexed by row first, then column. GetCells hands out this same array, so a change made by
    /// either side is seen by the other.
    /// </summary>
    public GridCell?[,]? Cells;
    public float CellPitch = EliminateConstant.GRID_SIDE_SIZE;

    public GridCell?[,]? GetCells() => Cells;
    /// <summary>
    /// A cell that exists answers with its real position. Otherwise the place is worked out from
    /// the pitch: with a pitch of 1, row 2 and column 3 give (3, 2, 0), column along x and row
    /// along y. With no array at all, any row and column are accepted; with one, they must lie
    /// inside it.
    /// </summary>
    public Vector3 GetCellPosition(int row, int column) =>
        Cells?[row, column]?.GameObject.WorldPosition ?? new Vector3(column * CellPitch, row * CellPitch, 0f);

    // planner
    public Func<EliminateReactInfo, int> Judge = _ => 0;
    public int RehearsalRequests;
    /// <summary>
    /// Only the match reaches the delegate; the cells argument is dropped, so a Judge that needs
    /// the board has to capture it.
    /// </summary>
    public int JudgeShape(EliminateReactInfo match, GridCell?[,] cells) => Judge(match);
    public void RequestRehearsal() => RehearsalRequests++;
    public bool IsPlannerEnabled { get; set; }
    public bool IsSuperExchangeMode { get; set; }
    public bool HasMiniGame { get; set; }
    public readonly List<(EliminateItemType type, Vector3 point, GridCell[] cells, float delay)> MiniGameReports = new();
    /// <summary>
    /// The cell array is stored by reference, so a caller that reuses its array also changes the
    /// report.
    /// </summary>
    public void NotifyMiniGame(EliminateItemType type, Vector3 point, GridCell[] cells, float delay) => MiniGameReports.Add((type, point, cells, delay));
    public bool IsBonusTime { get; set; }
    public HashSet<EliminateItemType> Targets = new();
    /// <summary>Baby-care goals: their index, their place, and the pieces that arrived there.</summary>
    public HashSet<EliminateItemType> BabyTargets = new();
    public Vector3 BabyTargetPlace = new(2f, 9f, 0f);
    public List<EliminateItemType> BabyCollected = new();
    /// <summary>
    /// Every type in BabyTargets shares index 1, and 0 means the type is no such goal.
    /// </summary>
    public int GetBabyTargetIndex(EliminateItemType type) => BabyTargets.Contains(type) ? 1 : 0;
    public Vector3 GetBabyTargetPosition(EliminateItemType type) => BabyTargetPlace;
    public void OnBabyTargetCollected(EliminateItemType type) => BabyCollected.Add(type);
    public bool IsTargetType(EliminateItemType type) => Targets.Contains(type);
    /// <summary>
    /// Answers false even for a type in BabyTargets; that set is read through GetBabyTargetIndex
    /// alone.
    /// </summary>
    public bool IsBabyTargetType(EliminateItemType type) => false;
    public List<EliminateItem> PageItems = new();
    public List<EliminateItem> GetPageItems() => PageItems;
    public bool[,]? TutorialMask;
    public bool[,]? TutorialShowMask;
    public void GetTutorialMask(out bool[,]? mask) => mask = TutorialMask;
    public void GetTutorialShowMask(out bool[,]? mask) => mask = TutorialShowMask;
    public Func<string, EliminateItemType, GameObject?>? ItemFactory;
    /// <summary>
    /// Without a factory the result is null, and StandInResolver.CreatePiece then places nothing.
    /// </summary>
    public GameObject? CreateItemObject(string templateName, EliminateItemType countedType) => ItemFactory?.Invoke(templateName, countedType);

    // gravity requests
    public bool GravityRequest, CellGravityRequest, GravityFlag;
    public int HintChecks;
    public List<EliminateItem> Cherries = new();
    /// <summary>
    /// Reading clears the request, so a second call returns false until a new request comes.
    /// GravityFlag is kept apart and survives this call until its own Consume method reads it.
    /// </summary>
    public bool ConsumeGravityRequest() { bool v = GravityRequest; GravityRequest = false; return v; }
    public bool ConsumeCellGravityRequest() { bool v = CellGravityRequest; CellGravityRequest = false; return v; }
    public bool ConsumeGravityFlag() { bool v = GravityFlag; GravityFlag = false; return v; }
    /// <summary>
    /// Requests do not queue: the latest one decides the flag. RequestGravityPass(true) followed by
    /// RequestGravityPassPlain() leaves one pending pass with GravityFlag false.
    /// </summary>
    public void RequestGravityPass(bool flag) { GravityRequest = true; GravityFlag = flag; }
    public void RequestGravityPassPlain() { GravityRequest = true; GravityFlag = false; }
    public void RequestHintCheck() { HintChecks++; MatchCheckRequested = true; }
    public void CollectCherry(EliminateItem varyItem) => Cherries.Add(varyItem);

    // flights and sound
    public List<string> Sounds = new();
    public void PlaySound(string cue, Vector3 position, bool respectMinInterval, int player) => Sounds.Add(cue);
    /// <summary>
    /// The enum name goes into the same list as the cues, so Sounds keeps both kinds in the order
    /// they were asked for.
    /// </summary>
    public void PlayItemSound(EliminateItemType type, Vector3 position, bool respectMinInterval, int player) => Sounds.Add(type.ToString());
    public Vector3 TargetSlot = new(3f, 10f, 0f);
    /// <summary>
    /// The outputs are filled in whether or not the type is a target, so a caller that ignores the
    /// result, as StandInResolver.FlyToGoal does, still gets TargetSlot.
    /// </summary>
    public bool GetTargetInfo(EliminateItemType type, out Vector3 position, out Vector3 scale, out float angle)
    {
        position = TargetSlot;
        scale = Vector3.One;
        angle = 0f;
        return Targets.Contains(type);
    }
    public GameHost? Host;
    public GameObject? EffectsRoot;
    /// <summary>Every effect and flying copy handed out, in order.</summary>
    public List<GameObject> Effects = new();
    /// <summary>Called with every effect as it is made, before its user sees it.</summary>
    public Action<GameObject>? EffectMade;
    /// <summary>Effects are built from the module's templates, with their named children, instead of bare objects.</summary>
    public bool BuildEffectTemplates;
    public GameObject? CreateEffect(string templateName, bool active)
    {
        // An assigned Host wins over the current one. With neither, the call returns null and
        // nothing is added to Effects.
        var host = Host ?? (GameHost.HasCurrent ? GameHost.Current : null);
        if (host == null) return null;
        GameObject? go = null;
        if (BuildEffectTemplates)
        {
            // Registration has to come before Build, which looks the template up by name.
            PageTemplates.EnsureRegistered();
            go = EliminateTemplates.Build(host, templateName);
            go?.SetParent(EffectsRoot);
        }
        // Reached when templates are switched off and also when Build returned nothing, so a
        // caller gets an object for any name as long as there is a host.
        if (go == null)
        {
            go = host.CreateObject(templateName, EffectsRoot);
            host.CreateObject("shadow", go);
        }
        // The active state is set before the effect is recorded and announced, so EffectMade sees
        // it as requested. The position is not final yet: StandInResolver.SpawnParticle, for one,
        // sets it after this method returns.
        go.SetActive(active);
        Effects.Add(go);
        EffectMade?.Invoke(go);
        return go;
    }
    public List<GameObject> Recycled = new();
    /// <summary>
    /// The object is only switched off, not destroyed, so a test can still inspect it. One that is
    /// already destroyed is recorded too, but left untouched.
    /// </summary>
    public void RecycleObject(GameObject copy)
    {
        Recycled.Add(copy);
        if (!copy.IsDestroyed) copy.SetActive(false);
    }
    /// <summary>Remaining and in-flight goal counts; neither goes below 0.</summary>
    public Dictionary<EliminateItemType, int> Remaining = new(), InFlight = new();
    public void CountTarget(EliminateItemType type, int delta, bool preCount)
    {
        // A pre-count goes to the pieces still flying, any other count to what is left of the
        // goal.
        var d = preCount ? InFlight : Remaining;
        d.TryGetValue(type, out var v);
        // A type not seen before starts from 0. With 2 remaining, a delta of -3 stores 0, and a
        // delta of -1 on a missing type also stores 0.
        d[type] = Math.Max(0, v + delta);
    }
    public Vector3 CornerTopLeft = new(-1f, 12f, 0f), CornerBottomRight = new(8f, -2f, 0f);
    /// <summary>
    /// Only these two corners can be set; any other answers the zero vector.
    /// </summary>
    public Vector3 GetCornerPosition(EliminateCornerType corner) =>
        corner == EliminateCornerType.TopLeft ? CornerTopLeft : corner == EliminateCornerType.BottomRight ? CornerBottomRight : Vector3.Zero;
    public Vector3 BonusShowPosition;
    public Vector3 GetBonusShowPosition() => BonusShowPosition;

    // touch: screen pixels map to board units by a scale and an origin (the board camera)
    public float PixelsPerUnit = 100f;
    public Vector2 ScreenOrigin;
    /// <summary>
    /// With the origin at (50, 100) and 100 pixels per unit, the pixel (350, 200) becomes (3, 1).
    /// The y axis is not flipped, and PixelsPerUnit must not be 0.
    /// </summary>
    public Vector2 ScreenToBoard(Vector2 screen) => (screen - ScreenOrigin) / PixelsPerUnit;
    public int TouchBegins;
    public List<GridCell?> PropClicks = new();
    public List<GridCell> Taps = new();
    public List<(GridCell from, GridCell to)> Swaps = new();
    public int HintTimerResets;
    public void OnTouchBegan() => TouchBegins++;
    public bool IsUIPropSelected { get; set; }
    public void OnCellClickedWithProp(GridCell? cell) => PropClicks.Add(cell);
    public bool IsSingleTapForbidden { get; set; }
    public Action<GridCell>? TapRequested;
    public Action<GridCell, GridCell>? SwapRequested;
    /// <summary>
    /// The tap is recorded before the handler runs, so the handler already finds it in Taps.
    /// </summary>
    public void OnTapInput(GridCell cell) { Taps.Add(cell); TapRequested?.Invoke(cell); }
    public void ResetHintTimer() => HintTimerResets++;
    public void OnSwapInput(GridCell from, GridCell to, bool skipTutorialCheck) { Swaps.Add((from, to)); SwapRequested?.Invoke(from, to); }

    // turn resolution
    public EliminateMatcher? Matcher;
    public EliminateMove? Mover;
    public EliminateMove? GetMoveEngine() => Mover;
    /// <summary>
    /// Without a matcher the answer is a fresh default object, not null, so callers can read its
    /// fields unguarded.
    /// </summary>
    public EliminateReactInfo GetSwapReaction(EliminateItem item, EliminateItem? other) =>
        Matcher?.ResolveSwapReaction(item, other) ?? new EliminateReactInfo();
    public List<EliminateReactInfo> FindMatchesAt(GridCell cell) => Matcher?.FindMatchesAt(cell) ?? new List<EliminateReactInfo>();
    /// <summary>Moves used; a used move leaves its round pending and asks for a match scan.</summary>
    public int MovesUsed;
    public bool RoundPending, MatchCheckRequested;
    public void OnMoveUsed() { MovesUsed++; RoundPending = true; MatchCheckRequested = true; }
    public HashSet<EliminateItemType> PopTypes = new();
    public bool IsPopType(EliminateItemType type) => PopTypes.Contains(type);
    public Dictionary<EliminateItemType, int> BoostersCreated = new();
    /// <summary>
    /// A missing type counts as 0, so the first booster of a type stores 1.
    /// </summary>
    public void CountBoosterCreated(EliminateItemType type) => BoostersCreated[type] = BoostersCreated.GetValueOrDefault(type) + 1;
    public List<GridCell> LessStepCells = new();
    public void NotifyLessSteps(GridCell cell) => LessStepCells.Add(cell);
    public int PlannerMatches;
    public void CountPlannerMatch() => PlannerMatches++;
    public List<ScreenShakeType> Shakes = new();
    public void ShakeScreen(ScreenShakeType type, bool camera, bool vibrate) => Shakes.Add(type);
    public Vector3 MovesShowPosition = new(7f, 11f, 0f);
    public Vector3 GetMovesShowPosition() => MovesShowPosition;
    public List<(EliminateReactType kind, bool chained)> ReactionScores = new();
    public void AddReactionScore(EliminateReactType kind, bool chained) => ReactionScores.Add((kind, chained));
    public HashSet<EliminateItemType> ReservedColours = new();
    /// <summary>
    /// Keeps the local set and the matcher in step. A matcher assigned later is not told of colours
    /// reserved before, so assign it first.
    /// </summary>
    public void SetColourReserved(EliminateItemType colour, bool reserved)
    {
        if (reserved) ReservedColours.Add(colour); else ReservedColours.Remove(colour);
        Matcher?.SetColourReserved(colour, reserved);
    }
    public GridCell? PickMissileTarget(EliminateItemType source, out int weight, bool noGrass)
    {
        // Gives the out parameter a value for the case without a matcher, where the conditional
        // call below is skipped.
        weight = -100000;
        // The delegate takes priority over the matcher, and the weight is 100 even when it returns
        // null, so callers must check the cell as well.
        if (MissileTarget != null) { weight = 100; return MissileTarget(source); }
        return Matcher?.FindMissileTarget(noGrass, out weight, source);
    }
    /// <summary>
    /// By default every cell gets the same, highest possible score, so the score does not tell
    /// cells apart.
    /// </summary>
    public Func<GridCell, int> TargetScore = _ => int.MaxValue;
    public int EvaluateTargetScore(GridCell cell, bool noGrass, EliminateItemType flyingType) => TargetScore(cell);
    public Func<EliminateItemType, GridCell?>? MissileTarget;
    public bool HasCoinTarget() => Targets.Contains(EliminateItemType.Coin);
    public int Bonus;
    public void AddBonus(int n) => Bonus += n;
    public bool BonusTimeOver;
    public bool IsBonusTimeOver() => BonusTimeOver;
    public int ReactionsFinished;
    public void OnReactionFinished() => ReactionsFinished++;
    public int MovesLeft;
    public int GetMovesLeft() => MovesLeft;
    /// <summary>
    /// Stops at 0; a call with no moves left changes nothing.
    /// </summary>
    public void UseOneMove() { if (MovesLeft > 0) MovesLeft--; }
    public int MovesAdded;
    /// <summary>
    /// Only 0 is turned away with false. Any other amount goes into both totals: 5 added to 3 moves
    /// left gives 8, with MovesAdded up by 5.
    /// </summary>
    public bool AddMoves(int moves, bool silent)
    {
        if (moves == 0) return false;
        MovesAdded += moves;
        MovesLeft += moves;
        return true;
    }
    public EliminateQualityLevel Quality = EliminateQualityLevel.Middle;
    public EliminateQualityLevel GetQuality() => Quality;
    public int BearMegaReactions;
    public void PlayBearMegaReaction() => BearMegaReactions++;
    /// <summary>
    /// Combines both requests, so it also raises HintChecks by one and resets GravityFlag to false
    /// through the plain gravity request.
    /// </summary>
    public void RequestFullCheck() { RequestHintCheck(); RequestGravityPassPlain(); }
    public int ShuffleCheckRequests;
    public void RequestShuffleCheck() => ShuffleCheckRequests++;
    public int ExchangeCharges;
    public void AddExchangeChargeCount(int n) => ExchangeCharges += n;
    public bool InteractionEnabled = true;
    public void EnableInteraction(bool enabled) => InteractionEnabled = enabled;
    /// <summary>
    /// Pieces end up in Recycled beside the effects; the item and its type are not recorded.
    /// </summary>
    public void RecycleItemObject(GameObject go, EliminateItem? item, EliminateItemType type) => RecycleObject(go);
    /// <summary>
    /// Answers 0 whatever CountTarget has tallied in Remaining and InFlight.
    /// </summary>
    public int GetTargetCount(EliminateItemType type, bool includePreCount) => 0;
    public int CoverGrassRedraws;
    public void RefreshCoverGrassOverlay() => CoverGrassRedraws++;
}
