using System.Numerics;
using Match3.Engine;

namespace Match3.Board;

// The switchboard: sound and music switches and the cues the controller plays, the display glue
// (moves, bonus counter, positions), the flight starters run as the controller's routines, and the
// hooks through which items, cells and obstacles reach the resolver, the page and the matcher.
internal partial class EliminateManager
{
    // ---- sound ----
    public bool soundOff => !soundOn;
    public bool musicOff => !musicOn;
    /// <summary>The cue player and background music, made at the first level start and kept.</summary>
    public EliminateSound? sound;
    /// <summary>Whether the background music plays.</summary>
    public bool musicPlaying
    {
        get => _musicPlaying;
        set
        {
            _musicPlaying = value;
            if (sound == null) return;
            if (value) sound.PlayMusic(); else sound.StopMusic();
        }
    }
    bool _musicPlaying;

    public virtual void PlaySound(string cue, Vector3 position) => PlaySound(cue, position, true, 0);

    public void PlaySound(string cue, Vector3 position, bool respectMinInterval, int player)
    {
        if (!soundOn) return;
        CuePlayed?.Invoke(cue, position);
        sound?.PlaySound(cue, position, respectMinInterval, player);
    }

    /// <summary>
    /// As above, at where the object stands: its place is read only when the cue plays or someone
    /// listens. Every falling piece asks at its start and landing, and inside one frame all but the
    /// first are dropped by the cue's interval.
    /// </summary>
    public void PlaySoundAt(string cue, GameObject at, bool respectMinInterval, int player)
    {
        if (!soundOn) return;
        if (CuePlayed == null && (sound == null || (respectMinInterval && sound.DropsNow(cue, player)))) return;
        PlaySound(cue, at.WorldPosition, respectMinInterval, player);
    }

    /// <summary>As above with the cue known: its name is not looked up again (only listeners hear the name).</summary>
    public void PlaySoundAt(EliminateSoundType cue, string name, GameObject at, bool respectMinInterval, int player)
    {
        if (!soundOn) return;
        if (CuePlayed == null && (sound == null || (respectMinInterval && sound.DropsNow(cue, player)))) return;
        var position = at.WorldPosition;
        CuePlayed?.Invoke(name, position);
        sound?.PlaySound(cue, position, respectMinInterval, player);
    }

    public void PlayItemSound(EliminateItemType type, Vector3 position, bool respectInterval, int variant)
    {
        if (!soundOn) return;
        if (CuePlayed != null && EliminateSound.ItemCue(type, variant, out var cue, out _)) CuePlayed(cue.ToString(), position);
        sound?.PlayItemSound(type, position, respectInterval, variant);
    }

    public void StopSound(string cue) { if (EliminateSound.TryParseCue(cue, out var c)) sound?.StopSound(c, 0); }

    /// <summary>The first switch is the cues', the second the music's; cue sources go when sound is off or no level runs.</summary>
    public virtual void SetSoundAndMusic(bool soundOn, bool musicOn)
    {
        this.soundOn = soundOn;
        this.musicOn = musicOn;
        if (sound != null && (!soundOn || !isLevelRunning)) sound.ReleaseAllSources();
        musicPlaying = musicOn && isLevelRunning && !isBonusTime;
        // the panel's switches show what was set, whoever set it
        gamingUI?.SetMusicAndSoundState();
    }

    public virtual void ResumeMusic() { if (musicOn) musicPlaying = true; }
    public void NotifySoundSettingsChanged() => OnMusicAndSoundChanged?.Invoke(soundOn, musicOn);
    public virtual void SetVibration(bool on) { vibrationOn = on; gamingUI?.SetVibrationState(); }
    public void NotifyVibrationChanged() => OnVibrationChanged?.Invoke(vibrationOn);

    static readonly string[] CascadeCues = { "Eliminate", "Combo", "Combo1", "Combo2", "Combo3", "Combo4", "Combo5" };

    public void PlayCascadeSound() => PlaySound(CascadeCues[Math.Clamp(cascadeCount, 0, CascadeCues.Length - 1)], Vector3.Zero, true, 0);

    public void PlayPraise()
    {
        if (cascadeCount <= 4) return;
        if (cascadeCount <= 7) { PlaySound("PraiseWOW", Vector3.Zero, true, 0); praisePop?.ShowWow(); return; }
        bool super = Random.Range(0, 10) % 2 == 1;
        PlaySound(super ? "PraiseSuper" : "PraiseGood", Vector3.Zero, true, 0);
        if (super) praisePop?.ShowSuper(); else praisePop?.ShowGood();
    }

    public void AddBonus(int n)
    {
        PlaySound("Bonus", Vector3.Zero, false, 0);
        if (gamingUI != null) gamingUI.BonusCount(gamingUI.bonusNumber + n);
    }

    // ---- display glue ----
    /// <summary>False for 0 moves or without a display; a purchase is counted when moves had run out.</summary>
    public virtual bool AddMoves(int moves, bool silent)
    {
        if (moves == 0 || gamingUI == null) return false;
        if (moves > 0 && gamingUI.interactionCountDown <= 0) movePurchases++;
        gamingUI.AddMoves(moves, silent);
        strategyMovesLeft = gamingUI.interactionCountDown;
        totalMoves = Math.Max(1, totalMoves + moves);
        return true;
    }

    public virtual int GetMovesLeft() => gamingUI?.interactionCountDown ?? 0;
    public virtual void SetBonusCount(int count) => gamingUI?.BonusCount(count);
    public Vector3 GetBonusShowPosition() => gamingUI?.GetBonusShowPosition() ?? Vector3.Zero;
    public Vector3 GetCornerPosition(EliminateCornerType corner) => gamingUI?.GetCornerPosition(corner) ?? Vector3.Zero;
    public virtual void RefreshUIPropPrompts() => gamingUI?.CheckUIPropPromptState();

    // ---- board queries ----
    public virtual GridCell?[,]? GetCells() => currentPage?.Cells;
    public BoardPage? GetCurrentPage() => Page;
    public EliminateMove? GetMoveEngine() => mover;
    public List<EliminateItem> GetPageItems() => currentPage?.CollectingItems ?? new List<EliminateItem>();

    public virtual Vector3 GetCellPosition(int row, int column)
    {
        if (currentPage?.Cells is { } cells && row is >= 0 and < Rows && column is >= 0 and < Cols && cells[row, column] is { } cell)
            return cell.GameObject.WorldPosition;
        if (Page != null) return Page.GetCellPosition(row, column);
        return new Vector3(column * EliminateConstant.GRID_SIDE_SIZE, row * EliminateConstant.GRID_SIDE_SIZE, 0);
    }

    public List<EliminateReactInfo> FindMatchesAt(GridCell cell) => matcher?.FindMatchesAt(cell) ?? new List<EliminateReactInfo>();
    public void SetColourReserved(EliminateItemType colour, bool reserved) => matcher?.SetColourReserved(colour, reserved);
    public GridCell? PickMissileTarget(EliminateItemType source, out int weight, bool noGrass)
    {
        weight = -100000;
        return matcher?.FindMissileTarget(noGrass, out weight, source);
    }

    /// <summary>The present worth of one cell as a flight's target, on the scale of <see cref="PickMissileTarget"/>; 0 without a matcher.</summary>
    public int EvaluateTargetScore(GridCell cell, bool noGrass, EliminateItemType flyingType) =>
        matcher?.RescoreTarget(cell, noGrass, flyingType) ?? 0;

    /// <summary>The largest booster reactions (and the UFO's sweep) make the mascot cheer.</summary>
    public virtual void PlayBearMegaReaction() => gamingUI?.BearMegaReaction();

    public virtual void MoveItemToCell(GridCell cell) { }

    // ---- planner, tutorial and modes the matcher asks about ----
    public bool IsSuperExchangeMode => isSuperExchangeMode;
    public bool IsBonusTime => isBonusTime;

    // ---- flights, run as the controller's routines so a release stops them ----
    public Routine StartFlight(IEnumerator<object?> flight) => StartRoutine(flight);

    public Routine? StartFly(GameObject copy, Vector3 from, Vector3 via, Vector3 to, float duration, float delay, bool face,
        float middleScale, FlightCallback? callback, bool sortingOrder, bool playSound, float startSpeed, float speedChange) =>
        mover == null ? null : StartRoutine(mover.FlyToPoint(copy, from, via, to, duration, delay, face, null, middleScale, callback,
            sortingOrder, playSound, startSpeed, speedChange, true));

    public Routine? StartPathFly(GameObject copy, Vector3[] points, TargetCurveKind kind, float[] angles, float[] scales,
        Vector3[] shadowOffsets, float delay, FlightCallback? callback, bool sortingOrder, bool playSound) =>
        mover == null ? null : StartRoutine(mover.FlyTargetNormal(copy, points, kind, angles, scales, shadowOffsets, delay, callback, sortingOrder, playSound));

    /// <summary>The shaking flight to a goal slot; the callback hears only of the arrival.</summary>
    public Routine? StartArcFly(GameObject copy, float delay, float shakeTime, Vector3 rotation, Vector3 scale, float flyTime,
        Vector3 from, Vector3 via, Vector3 to, Action<bool>? arrived) =>
        mover == null ? null : StartRoutine(mover.FlyTargetShake(copy, delay, shakeTime, rotation, scale, flyTime, from, via, to,
            arrived == null ? null : (done, _, _) => arrived(done)));

    /// <summary>The popping flight to a goal slot; the callback hears only of the arrival.</summary>
    public Routine? StartCurveFly(GameObject copy, float delay, float popTime, Vector3 rotation, Vector3 scale, float flyTime,
        Vector3 from, Vector3 via, Vector3 to, Action<bool>? arrived) =>
        mover == null ? null : StartRoutine(mover.FlyTargetPop(copy, delay, popTime, rotation, scale, flyTime, from, via, to,
            arrived == null ? null : (done, _, _) => arrived(done)));

    public Routine? StartTargetArcFly(GameObject copy, float startAngle, Vector3 target, float speedFactor, float delay, FlightCallback? callback) =>
        mover == null ? null : StartRoutine(mover.FlyTargetArc(copy, startAngle, target, speedFactor, delay, callback));

    public Routine? StartStepAddFly(GameObject copy, Vector3 from, Vector3 via, Vector3 to, float duration, float delay, Action<bool>? callback) =>
        mover == null ? null : StartRoutine(mover.FlyStepAdd(copy, from, via, to, duration, delay, callback));

    public Routine? StartMissileFly(GridCell launch, Vector3 target, GameObject missile, float delay, FlightCallback? callback) =>
        mover?.FlyMissile(launch, target, missile, delay, callback);

    public void StartStepToPropFly(Vector2 from, Vector2 via, Vector2 to, GameObject copy, float delay, FlightCallback? callback) =>
        mover?.FlyStepToProp(from, via, to, copy, delay, callback);

    /// <summary>Multi-cell items whose first listener falls get their falling chain: the group falls as one block.</summary>
    public static int AttachFallChains(BoardPage page)
    {
        int n = 0;
        if (page.cells == null) return 0;
        foreach (var cell in page.cells)
        {
            if (cell == null) continue;
            foreach (var item in cell.GetItemSlots())
            {
                // controllers may be filed in no slot of their own; their listeners lead to them
                var owner = item?.controller ?? item;
                if (owner != null && owner.GetFallChain() == null && owner.GetListeners().Count > 0 && FallChain.AttachTo(owner) != null) n++;
            }
        }
        return n;
    }

    // ---- booster, shake and planner hooks the resolver calls ----
    /// <summary>A booster made with few moves left (outside bonus time): the host hears where, in screen pixels.</summary>
    public void NotifyLessSteps(GridCell cell)
    {
        if (isBonusTime || OnLessSteps == null || GetMovesLeft() >= lowMovesThreshold) return;
        var cam = baseCamera;
        var p = cell.GameObject.WorldPosition;
        var screen = cam != null ? cam.WorldToScreen(p) : new Vector2(p.X, p.Y);
        OnLessSteps(screen.X, screen.Y);
    }

    readonly CameraShake _cameraShake = new();

    /// <summary>The board camera's shake presets; made with the camera.</summary>
    public EliminateScreenShake? screenShake => _cameraShake.screenShake;

    /// <summary>Plays the preset's camera state from its start (unless already in it) and lets it vibrate.</summary>
    public void ShakeScreen(ScreenShakeType type, bool camera, bool vibrate) =>
        _cameraShake.Shake(baseCamera, Page, vibrationOn, type, camera, vibrate);

    // ---- hooks from items, cells and obstacles ----
    public virtual void CollectCherry(EliminateItem piece)
    {
        if (Items != null) Items.ReactCherry(piece); else piece.DestroyOutright(-1, -1);
    }

    public virtual void CollectVaryItem(EliminateItem piece)
    {
        if (piece.GetCell()?.GetVaryItem() is { } vary) CollectCherry(vary);
        RequestHintCheck();
    }

    /// <summary>An item left the board: bookkeeping, an exit check for its cell and a gravity pass.</summary>
    public virtual void OnItemDestroyed(EliminateItem piece)
    {
        if (piece == null) return;
        destroyedThisRound[piece.GetItemType()] = true;
        propPlanner.ClearDestroyedItemID(piece, GetCells());
        Items?.ReleaseBoxContents(piece, false);
        Items?.GenerateFromReleasedItem(piece, levelData?.generateDatas);
        if (piece.GetCell() is { } cell) mover?.CollectAtExit(cell);
        RequestGravityPassPlain();
        if (piece.layer >= EliminateItemLayer.Up1)
        {
            settledLastFrame = false;
            RequestHintCheck();
        }
    }

    public virtual bool WasDestroyedThisRound(EliminateItemType type) => destroyedThisRound.GetValueOrDefault(type);

    public virtual void DelayMysteryBagProps(EliminateItem piece, float delay) => StartRoutine(DelayedGenerate(piece, delay));

    IEnumerator<object?> DelayedGenerate(EliminateItem piece, float delay)
    {
        while (Waiting(delay)) { yield return null; delay -= DeltaTime; }
        piece.ClearAnimating();
        Items?.GenerateFromReleasedItem(piece, levelData?.generateDatas);
    }

    /// <summary>A controller lost a life through one of its listeners: the goal of that life is collected.</summary>
    public virtual void HitListenerItem(EliminateItem controller, EliminateItemType goal, int flavour, EliminateTargetFlyType fly, int lifeIndexBefore)
    {
        if (goal == EliminateItemType.None || CountsOwnListenerGoal(controller.GetItemType())) return;
        Items?.CollectTargetItem(controller, goal, (EliminateItemType)flavour, fly != EliminateTargetFlyType.None, lifeIndexBefore, fly);
    }

    // These kinds count their goal in their own listener reaction (or, for letters, when they are used up);
    // collecting the life's goal as well would count it twice.
    static bool CountsOwnListenerGoal(EliminateItemType kind) => kind is EliminateItemType.Bulb or EliminateItemType.ChickenTarget
        or EliminateItemType.WaferBiscuits or EliminateItemType.Letter
        or >= EliminateItemType.Letter1x2 and <= EliminateItemType.Letter6x3
        or >= EliminateItemType.CandyStripeHardUp and <= EliminateItemType.CandyStripeHardRight
        or >= EliminateItemType.CandyStripeSoftUp and <= EliminateItemType.CandyStripeSoftRight;
    public virtual void RefreshCoverGrassOverlay() => currentPage?.RefreshCoverGrassOverlay();
    public void RefreshCoverGrass() => RefreshCoverGrassOverlay();

    // Reactions of special items, carried out by the resolver.
    public virtual void ReactUFO(EliminateItem piece) => Items?.ReactUFO(piece);
    public virtual void ReactWaterBalloon(EliminateItem piece) => resolver?.ReactWaterBalloon(piece);

    /// <summary>A strike on a whole cell (charge lightning): boosters in it fire, the rest take one hit.</summary>
    public void StrikeCell(GridCell? cell, EliminateItemType source, int wave, bool growGrass) => resolver?.HitCell(cell, source, wave, growGrass);
    public virtual void ReactGrassPack(GridCell?[] cells, bool horizontal) => Items?.ReactGrassPack(cells, horizontal);
    public virtual void ReactMagicBottle(EliminateItem piece) => Items?.OpenMagicBottle(piece);
    public virtual void ReactFishBowl(EliminateItem piece, object? fish, bool fishMoving)
    {
        if (fish is FishMover mover) Items?.MoveFishBowlFish(piece, mover, fishMoving && piece.isDestroyed);
    }
    public virtual void ReactJamSpread(GridCell? cell, float delay, EliminateItemType source) { if (cell != null) Items?.SpillAround(cell, delay, source); }
    public virtual void ReactCookieBox(GridCell? cell, EliminateItemType source) => Items?.ThrowToFreeCells(cell, source);
    /// <summary>A jigsaw box broke: a piece flies into the page's puzzle.</summary>
    public virtual void ReactJigsaw(EliminateItem piece) => Page?.jigsaw?.SendPiece(piece);
    public virtual void ReactCoverGrass(GridCell? cell, float delay, EliminateItemType source) { if (cell != null) Items?.CoverAround(cell, delay, source); }
    public virtual void ReactRocket(GridCell? cell, EliminateItemType launcher) => resolver?.LaunchRocket(cell, launcher);
    /// <summary>A battery piece was destroyed: the first battery still collecting takes it.</summary>
    public virtual void ReactChargeLightning(EliminateItem piece) => Page?.FindPart<ChargeLightningBank>()?.Route(piece);
    public virtual void ReactVine(EliminateItem piece) => Items?.TearDownVine49(piece);
    public virtual void ReactLetter(EliminateItem piece) => Items?.CollectLetter(piece);
    public virtual void ReactUnderGrass2(GridCell? cell, float delay, EliminateItemType source) { if (cell != null) Items?.SpillUnderRing(cell, delay, source); }
    public virtual void ReactGenerator(GridCell? cell, EliminateItemType source) => Items?.ThrowToTopCells(cell, source);
    public virtual void ReactFragstone(EliminateItem piece) => Items?.CollectFragstone(piece);

    public virtual void ReactDyeingBall(EliminateItem piece) => Items?.FireDyeingBall50(piece);
    public virtual void ReactCollectRocket(EliminateItem piece) => Items?.LaunchCollectRocket(piece);
    public virtual void ReactBubbleMachine(EliminateItem piece) => Items?.BlastBubbleMachine(piece, piece.GameObject.WorldPosition);
}
