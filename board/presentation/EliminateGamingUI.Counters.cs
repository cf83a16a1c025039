/*
 * Keeps the level screen's moves count, bonus count and star bar in step with the game. The
 * Initialize methods set the start values; after that InteractionCountDown takes a new moves total
 * and OnScoreChanged a new score. A rise in either is normally played out over frames by a
 * routine, AddRoutine or GrowProgress, whose handle shows that it is running and lets it be
 * stopped. Without a host or an active object the end value is set directly.
 */
using System.Numerics;
using Match3.Engine;

namespace Match3.Board;

// The moves counter with its add and low-moves animations, the bonus counter and the star bar.
internal sealed partial class EliminateGamingUI
{
    public const float AddStepTime = 0.15f;

    /// <summary>
    /// The true count, set at once even while the shown number is still climbing; the bear's
    /// reactions read this one.
    /// </summary>
    public int interactionCountDown;
    /// <summary>The number the counter shows while added moves count up one by one.</summary>
    public int interactionCountDownOrigin;
    /// <summary>
    /// Lasts for one rise: the next rise shows at once and clears it, while a fall leaves it as it
    /// is.
    /// </summary>
    public bool isSilentAddInteration;
    /// <summary>The counter's animation state: "idle", "breath" (few moves left) or "addEnd".</summary>
    public string movesState = "idle";
    public int interactionHeartBeatIndex;
    /// <summary>
    /// Not null while a count-up runs, which keeps a second one from starting.
    /// </summary>
    Routine? _addRoutine;

    public int bonusNumber;

    public float currentRate;
    public float rateGrowSpeed = 1f;
    /// <summary>
    /// The fill at which the first star can light; star2rate is the same for the second, and the
    /// third goes with a full bar.
    /// </summary>
    public float star1rate = 0.26447743f;
    public float star2rate = 0.6631906f;
    /// <summary>Which of the three stars are lit.</summary>
    public readonly bool[] starLit = new bool[3];
    Routine? _growRoutine;

    public void InitializeInteraction(int count)
    {
        interactionCountDown = interactionCountDownOrigin = count;
        // A count-up left running would end by playing "addEnd" over the fresh "idle", and a
        // handle left set would block the next count-up.
        _addRoutine?.Stop();
        _addRoutine = null;
        movesState = "idle";
        SetMovesText(count);
    }

    /// <summary>Sets the moves left: a fall shows at once, a rise counts up unless the add is silent.</summary>
    public void InteractionCountDown(int v)
    {
        int old = interactionCountDown;
        // Set before the bear calls below, which read it: BearLessStep reacts only when it is
        // exactly 3.
        interactionCountDown = v;
        if (v <= old)
        {
            interactionCountDownOrigin = v;
            SetMovesText(v);
            BearLessStep();
            BearLose();
        }
        else if (isSilentAddInteration)
        {
            interactionCountDownOrigin = v;
            SetMovesText(v);
            isSilentAddInteration = false;
        }
        else if (_addRoutine == null && Host != null && GameObject.ActiveInHierarchy)
            _addRoutine = StartRoutine(AddRoutine());
        else if (_addRoutine == null)
        {
            interactionCountDownOrigin = v;
            SetMovesText(v);
        }
        if (manager?.isBonusTime ?? false) InteractionMinusHeartBeat(v);
        else if (v <= 0 && !existCoinTarget) PlayMovesState("idle");
        else if (v <= LowMoves && _addRoutine == null) PlayMovesState("breath");
    }

    public void SetSilentAddInteraction(bool silent) => isSilentAddInteration = silent;

    public void AddMoves(int n, bool silent) { isSilentAddInteration = silent; InteractionCountDown(interactionCountDown + n); }

    IEnumerator<object?> AddRoutine()
    {
        // The group goes on first, since InteractionMinusHeartBeat skips a beat whose object is
        // inactive.
        _heartBeatGroup?.SetActive(true);
        float timer = 0;
        while (interactionCountDownOrigin < interactionCountDown)
        {
            // Starting from 0, the timer falls below zero on the first frame that takes time, so
            // the first step comes at once and the rest AddStepTime apart: going from 10 to 15
            // takes about 0.6 s after the first step.
            timer -= DeltaTime;
            if (timer < 0)
            {
                manager?.PlaySound("AddStep", GetInteractionShowPosition(), false, 0);
                timer += AddStepTime;
                interactionCountDownOrigin++;
                InteractionMinusHeartBeat(interactionCountDownOrigin);
                SetMovesText(interactionCountDownOrigin);
            }
            yield return null;
        }
        SetMovesText(interactionCountDown);
        PlayMovesState("addEnd");
        interactionCountDownOrigin = interactionCountDown;
        _addRoutine = null;
        if (!(manager?.isBonusTime ?? false)) _heartBeatGroup?.SetActive(false);
    }

    float DeltaTime => manager != null ? manager.DeltaTime : Clock.DeltaTime;

    /// <summary>One beat of the floating numbers beside the counter.</summary>
    public void InteractionMinusHeartBeat(int n)
    {
        if (_beats.Length == 0) return;
        // The beats are used in a ring, so the oldest is taken over when all have had a turn; an
        // inactive beat does not move the index on.
        var beat = _beats[interactionHeartBeatIndex];
        if (!beat.GameObject.ActiveInHierarchy) return;
        beat.Text = NumberText.Of(Math.Max(0, n));
        _beatTimes[interactionHeartBeatIndex] = 0;
        interactionHeartBeatIndex = (interactionHeartBeatIndex + 1) % _beats.Length;
    }

    public void PlayMovesState(string state)
    {
        movesState = state;
        _movesStateTime = 0;
    }

    public void BonusCount(int n)
    {
        bonusNumber = n;
        if (_bonusText != null) _bonusText.Text = NumberText.Of(n);
        _bonusPulse = 0;
    }

    /// <summary>The bonus counter's start value: 5, 50 or 100 by the level's difficulty.</summary>
    public void InitializeBonusTime()
    {
        // With no manager or difficulty NotSet, the bonus number stays as it was.
        var d = manager?.difficulty ?? EliminateLevelDifficulty.NotSet;
        if (d == EliminateLevelDifficulty.Normal) BonusCount(5);
        else if (d == EliminateLevelDifficulty.Hard) BonusCount(50);
        else if (d == EliminateLevelDifficulty.SuperHard) BonusCount(100);
    }

    public void StartBonusShow()
    {
        if (existCoinTarget) return;
        foreach (var s in slots) s.root?.SetActive(false);
        _goalLabel?.GameObject.SetActive(false);
        _bonusRoot?.SetActive(true);
    }

    /// <summary>Bonus time is over: the move numbers still floating up from the counter go with it, before the result shows over them.</summary>
    public void HideUIOnBonusEnd()
    {
        for (int i = 0; i < _beats.Length; i++) { _beats[i].Alpha = 0; _beatTimes[i] = -1; }
        _heartBeatGroup?.SetActive(false);
    }
    public bool ShouldListenScoreChangeEvent() => !existCoinTarget;

    public void InitializeStar()
    {
        currentRate = 0;
        Array.Clear(starLit);
        _growRoutine?.Stop();
        _growRoutine = null;
        _starRoot?.SetActive(!existCoinTarget);
        DrawStars();
    }

    /// <summary>The fill the bar aims for at a score: each star's stretch of bar shares its score range.</summary>
    public float TargetRate(int[] t, int score, int star)
    {
        if (star >= 3 || t.Length < 3) return 1f;
        if (star == 0) return t[0] <= 0 ? 0f : star1rate * score / t[0];
        if (star == 1) return t[1] == t[0] ? star2rate : star1rate + (score - t[0]) / (float)(t[1] - t[0]) * (star2rate - star1rate);
        return t[2] == t[1] ? 1f : star2rate + (1 - star2rate) * (score - t[1]) / (t[2] - t[1]);
    }

    public void OnScoreChanged(int[] thresholds, int score, int star)
    {
        float f = TargetRate(thresholds, score, star);
        // The new routine carries on from currentRate, so a score that changes in mid-growth makes
        // no jump.
        _growRoutine?.Stop();
        _growRoutine = null;
        if (starLit[2]) return;
        // Both ways only ever raise the fill; InitializeStar is what brings it back to 0.
        if (Host != null && GameObject.ActiveInHierarchy) _growRoutine = StartRoutine(GrowProgress(f, star));
        else { currentRate = Math.Max(currentRate, Math.Min(1f, f)); LightStars(star); }
    }

    IEnumerator<object?> GrowProgress(float rate, int star)
    {
        while (currentRate < rate)
        {
            currentRate = Math.Min(currentRate + rateGrowSpeed * DeltaTime, rate);
            // A full bar is left to the DrawBar after the loop, so it appears together with the
            // third star.
            if (currentRate < 1f) DrawBar();
            if (currentRate >= star1rate && star >= 1) LightStar(0);
            if (currentRate >= star2rate && star >= 2) LightStar(1);
            yield return null;
        }
        if (star >= 3) LightStar(2);
        DrawBar();
        _growRoutine = null;
    }

    void LightStars(int star)
    {
        if (currentRate >= star1rate && star >= 1) LightStar(0);
        if (currentRate >= star2rate && star >= 2) LightStar(1);
        if (star >= 3) LightStar(2);
        DrawBar();
    }

    void LightStar(int i)
    {
        // GrowProgress calls this again on later frames; without the check the star's pulse would
        // restart each time.
        if (starLit[i]) return;
        starLit[i] = true;
        _starPulse[i] = 0;
        DrawStars();
    }

    public Vector3 GetInteractionShowPosition() => _movesText?.GameObject.WorldPosition ?? TopOfView(0.4f);
    public Vector3 GetBonusShowPosition() => _bonusText?.GameObject.WorldPosition ?? TopOfView(0.4f);

    public Vector3 GetCornerPosition(EliminateCornerType corner)
    {
        var cam = manager?.baseCamera;
        float size = cam?.OrthographicSize ?? 6.8f;
        float aspect = cam?.Aspect ?? 0.5625f;
        var c = cam?.GameObject.WorldPosition ?? Vector3.Zero;
        // The orthographic size is half the view's height, so the fallback 6.8 at aspect 0.5625
        // puts the corners 3.825 to each side of the camera.
        float x = size * aspect, y = size;
        return corner switch
        {
            EliminateCornerType.TopLeft => new Vector3(c.X - x, c.Y + y, 0),
            EliminateCornerType.TopRight => new Vector3(c.X + x, c.Y + y, 0),
            EliminateCornerType.BottomRight => new Vector3(c.X + x, c.Y - y, 0),
            _ => new Vector3(c.X - x, c.Y - y, 0),
        };
    }
}
