/*
 * Adapts an EliminateManager to the IEliminateManager interface that the matcher, the mover and
 * touch input call. Calls take one of three ways: on to the model, out through an optional
 * delegate, or back at once with a fixed answer. Gravity requests live as a flag in the model,
 * while the hint request is kept here too; both are read and cleared by their Consume methods.
 * Matcher and Mover are set after construction, and until then reactions and matches come back
 * empty.
 */
using System.Numerics;
using Match3.Engine;

using Match3.Board;

namespace Match3.Board.Tests;

/// <summary>
/// Serves matching, moves and input from the board model's controller (<see cref="EliminateManager"/>):
/// cells, item and effect creation, sounds, goals and gravity requests go to it; what it does not keep
/// yet (touch requests, tutorial masks, the planner) is answered here with the neutral value or
/// handed to the optional hooks.
/// </summary>
internal sealed class EliminateManagerBridge : IEliminateManager
{
    readonly EliminateManager _m;
    /// <summary>
    /// Set by RequestHintCheck and cleared by ConsumeHintCheck. The model's own checksRequested is
    /// raised alongside it but is not cleared here.
    /// </summary>
    bool _hintCheck;

    public EliminateManagerBridge(EliminateManager manager) { _m = manager; }

    /// <summary>
    /// By default 100 pixels make one board unit, so (250, 600) becomes (2.5, 6). Replace it when
    /// the camera or scale differs.
    /// </summary>
    public Func<Vector2, Vector2> ScreenToBoardMap { get; set; } = p => p / 100f;
    public Action<GridCell, GridCell>? SwapRequested { get; set; }
    public Action<GridCell>? TapRequested { get; set; }
    public Action<GridCell?>? PropCellClicked { get; set; }
    public Action? TouchBegan { get; set; }
    public Action? HintTimerReset { get; set; }

    public GridCell?[,]? GetCells() => _m.GetCells();
    /// <summary>
    /// Prefers the cell object's current world position and falls back to the model's answer when
    /// there is no grid or no cell at that place. Indexes outside the grid still throw, because
    /// only null is guarded.
    /// </summary>
    public Vector3 GetCellPosition(int row, int column) =>
        GetCells()?[row, column]?.GameObject.WorldPosition ?? _m.GetCellPosition(row, column);

    public int JudgeShape(EliminateReactInfo match, GridCell?[,] cells) => 0;
    public void RequestRehearsal() { }
    public bool IsPlannerEnabled => false;
    public bool IsSuperExchangeMode => _m.isSuperExchangeMode;
    public bool IsBonusTime => _m.isBonusTime;
    public bool IsTargetType(EliminateItemType type) => _m.IsTargetType(type);
    public bool IsBabyTargetType(EliminateItemType type) => _m.IsBabyTargetType(type);
    /// <summary>
    /// Without a current page this gives a new empty list, so callers can loop without a null
    /// check.
    /// </summary>
    public List<EliminateItem> GetPageItems() => _m.currentPage?.CollectingItems ?? new List<EliminateItem>();
    public void GetTutorialMask(out bool[,]? mask) => mask = null;
    public void GetTutorialShowMask(out bool[,]? mask) => mask = null;
    public GameObject? CreateItemObject(string templateName, EliminateItemType countedType) => _m.CreateItemObject(templateName, countedType);

    /// <summary>
    /// Reading clears the flag, so several requests made before one read are served by a single
    /// pass.
    /// </summary>
    public bool ConsumeGravityRequest()
    {
        bool v = _m.gravityRequested;
        _m.gravityRequested = false;
        return v;
    }
    // The model raises one flag for both kinds of request.
    public bool ConsumeCellGravityRequest() => false;
    public bool ConsumeGravityFlag() => false;
    public void RequestGravityPassPlain() => _m.RequestGravityPass(false);
    public void RequestHintCheck() { _hintCheck = true; _m.checksRequested = true; }
    /// <summary>Whether a landing asked for a match scan and hint check since the last call.</summary>
    public bool ConsumeHintCheck() { bool v = _hintCheck; _hintCheck = false; return v; }
    public void CollectCherry(EliminateItem varyItem) => _m.CollectCherry(varyItem);

    /// <summary>
    /// The interval and player arguments end here, whereas PlayItemSound below hands them on.
    /// </summary>
    public void PlaySound(string cue, Vector3 position, bool respectMinInterval, int player) => _m.PlaySound(cue, position);
    public void PlayItemSound(EliminateItemType type, Vector3 position, bool respectMinInterval, int player) =>
        _m.PlayItemSound(type, position, respectMinInterval, player);
    /// <summary>
    /// The out values are filled in for every type, goal or not, and they point at the top left
    /// corner. Only the return value tells whether the type is a goal.
    /// </summary>
    public bool GetTargetInfo(EliminateItemType type, out Vector3 position, out Vector3 scale, out float angle)
    {
        position = GetCornerPosition(EliminateCornerType.TopLeft);
        scale = Vector3.One;
        angle = 0f;
        return _m.IsTargetType(type);
    }
    public GameObject? CreateEffect(string templateName, bool active) => _m.CreateEffect(templateName, active);
    public void RecycleObject(GameObject copy)
    {
        // An object already destroyed is left alone. Otherwise it is switched off before it moves
        // to the pool root.
        if (copy.IsDestroyed) return;
        copy.SetActive(false);
        _m.RecycleToPoolRoot(copy, true);
    }
    public void CountTarget(EliminateItemType type, int delta, bool preCount) => _m.CountTarget(type, delta, preCount);
    public Vector3 CornerTopLeft { get; set; } = new(-1f, 11f, 0f);
    public Vector3 CornerBottomRight { get; set; } = new(7f, -2f, 0f);
    /// <summary>
    /// Every corner other than BottomRight answers with the top left point.
    /// </summary>
    public Vector3 GetCornerPosition(EliminateCornerType corner) =>
        corner == EliminateCornerType.BottomRight ? CornerBottomRight : CornerTopLeft;
    public Vector3 GetBonusShowPosition() => Vector3.Zero;

    public Vector2 ScreenToBoard(Vector2 screen) => ScreenToBoardMap(screen);
    public void OnTouchBegan() => TouchBegan?.Invoke();
    public bool IsUIPropSelected { get; set; }
    public void OnCellClickedWithProp(GridCell? cell) => PropCellClicked?.Invoke(cell);
    public bool IsSingleTapForbidden { get; set; }
    public void OnTapInput(GridCell cell) => TapRequested?.Invoke(cell);
    public void ResetHintTimer() => HintTimerReset?.Invoke();
    public void OnSwapInput(GridCell from, GridCell to, bool skipTutorialCheck)
    {
        // Swaps are dropped while the model has interaction switched off. The tutorial argument
        // changes nothing, as no tutorial mask is served here.
        if (_m.interactionEnabled) SwapRequested?.Invoke(from, to);
    }

    public EliminateMatcher? Matcher { get; set; }
    public EliminateMove? Mover { get; set; }
    public EliminateMove? GetMoveEngine() => Mover;
    /// <summary>
    /// Never gives null: with no matcher set, the caller gets a blank reaction.
    /// </summary>
    public EliminateReactInfo GetSwapReaction(EliminateItem item, EliminateItem? other) =>
        Matcher?.ResolveSwapReaction(item, other) ?? new EliminateReactInfo();
    public List<EliminateReactInfo> FindMatchesAt(GridCell cell) => Matcher?.FindMatchesAt(cell) ?? new List<EliminateReactInfo>();
    /// <summary>
    /// Counts upward in the model only. GetMovesLeft of this class stays 0 whatever this adds.
    /// </summary>
    public void OnMoveUsed() => _m.movesMade++;
    /// <summary>
    /// With no list in the model, no type is a pop type.
    /// </summary>
    public bool IsPopType(EliminateItemType type) => _m.popTypes != null && Array.IndexOf(_m.popTypes, type) >= 0;
    public void CountBoosterCreated(EliminateItemType type) { }
    public void NotifyLessSteps(GridCell cell) { }
    public void CountPlannerMatch() { }
    public void ShakeScreen(ScreenShakeType type, bool camera, bool vibrate) { }
    public Vector3 GetMovesShowPosition() => CornerBottomRight;
    public bool AddMoves(int moves, bool silent) => _m.AddMoves(moves, silent);

    // what the driven board does not use: the neutral answers
    public int GetMovesLeft() => 0;
    public void UseOneMove() { }
    public void AddReactionScore(EliminateReactType kind, bool chained) { }
    public void SetColourReserved(EliminateItemType colour, bool reserved) { }
    /// <summary>
    /// No target is ever offered: the cell is null and the weight far below zero, so test the cell
    /// before using it.
    /// </summary>
    public GridCell? PickMissileTarget(EliminateItemType source, out int weight, bool noGrass) { weight = -100000; return null; }
    public int EvaluateTargetScore(GridCell cell, bool noGrass, EliminateItemType flyingType) => int.MaxValue;
    public bool HasCoinTarget() => false;
    public bool IsBonusTimeOver() => false;
    public EliminateQualityLevel GetQuality() => EliminateQualityLevel.Middle;
    public void OnReactionFinished() { }
    public void PlayBearMegaReaction() { }
    public int GetBabyTargetIndex(EliminateItemType type) => 0;
    public Vector3 GetBabyTargetPosition(EliminateItemType type) => Vector3.Zero;
    public void OnBabyTargetCollected(EliminateItemType type) { }
    /// <summary>
    /// Leaves three marks: the hint flag here, checksRequested in the model and a request for a
    /// gravity pass.
    /// </summary>
    public void RequestFullCheck() { RequestHintCheck(); RequestGravityPassPlain(); }
    public void RequestShuffleCheck() { }
    public void AddBonus(int n) { }
    public void AddExchangeChargeCount(int n) { }
    /// <summary>
    /// Does nothing, so it cannot open or close the gate in OnSwapInput. That gate follows the
    /// model's interactionEnabled, which a test has to set on the model itself.
    /// </summary>
    public void EnableInteraction(bool enabled) { }
    public bool HasMiniGame => false;
    public void NotifyMiniGame(EliminateItemType type, Vector3 gatheringPoint, GridCell[] cells, float startDelay) { }
    /// <summary>
    /// Items take the same way back as effects; the item and its type play no part.
    /// </summary>
    public void RecycleItemObject(GameObject go, EliminateItem? item, EliminateItemType type) => RecycleObject(go);
    public int GetTargetCount(EliminateItemType type, bool includePreCount) => 0;
    public void RefreshCoverGrassOverlay() { }
}
