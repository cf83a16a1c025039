/*
 * Keeps the goals, the moves counter and the bonus counter of a running level, and prints them as
 * text above the board. Initialize fills the goal slots, creates the text objects and places them,
 * so it has to run before anything here can be shown. FreshTarget then books hits on the slots,
 * while the manager asks IsWinned and IsLosed whether the level is over. Changes to the moves and
 * goals lines raise a dirty flag, and LateUpdate rewrites a line once its flag is up.
 */
using System.Numerics;
using Match3.Engine;

namespace Match3.Board;

/// <summary>
/// The level's head-up display as far as the controller needs it: goal slots with their remaining and
/// pre-counted hits, the moves counter, the bonus counter and the prop selection; drawn as plain lines
/// of text above the board (moves, score and stars, goals) until the real display is built.
/// </summary>
internal sealed class EliminateGamingUI : Component
{
    internal sealed class TargetSlot
    {
        public EliminateItemType type;
        /// <summary>
        /// Hits still needed. An ordinary goal runs down to 0, while the coin goal runs upwards as
        /// coins come in, because FreshTarget subtracts the signed delta there.
        /// </summary>
        public int remaining;
        /// <summary>
        /// Hits booked ahead of their landing. They are kept apart from remaining, so a caller can
        /// choose whether they count yet.
        /// </summary>
        public int preCounted;
        public int total;
        public bool done;
        public GameObject? icon;
    }

    public readonly List<TargetSlot> slots = new();
    public EliminateItemType[] targetItemType = Array.Empty<EliminateItemType>();
    public int targetTotalCount;
    public int interactionCountDown;
    public int bonusNumber;
    public bool existCoinTarget;
    public bool isPropReacting;
    public bool isSilentAddInteration;
    public bool interactable = true;
    public bool enableHammer, enableHorizon, enableVertical, enableShuffle;
    public EliminateUIPropType selectedProp = EliminateUIPropType.None;
    readonly Dictionary<EliminateUIPropType, (int count, int free)> _propCounts = new();
    EliminateManager? _manager;
    int[] _thresholds = Array.Empty<int>();
    int _score, _stars;
    TextMesh? _movesText, _goalsText, _bannerText;
    string _banner = "";
    /// <summary>
    /// Both start raised so that the first LateUpdate after the texts exist writes them; a flag
    /// stays up as long as its text object is missing.
    /// </summary>
    bool _goalsDirty = true, _movesDirty = true;

    /// <summary>
    /// A null target list gives a level without slots, for which IsWinned is true at once, since no
    /// goal is left open.
    /// </summary>
    public void Initialize(EliminateTargetData[]? targets, int moves, EliminateManager manager)
    {
        _manager = manager;
        slots.Clear();
        targetTotalCount = 0;
        existCoinTarget = false;
        foreach (var t in targets ?? Array.Empty<EliminateTargetData>())
        {
            slots.Add(new TargetSlot { type = t.targetType, remaining = t.Count, total = t.Count });
            targetTotalCount += t.Count;
            if (t.targetType == EliminateItemType.Coin) existCoinTarget = true;
        }
        targetItemType = slots.Select(s => s.type).ToArray();
        interactionCountDown = moves;
        bonusNumber = 0;
        BuildTexts();
        Layout();
    }

    /// <summary>The type whose goal slot counts the given type.</summary>
    public static EliminateItemType MergeNoNecessaryType(EliminateItemType type) => PageTargetKinds.Merge(type);

    /// <summary>
    /// The asked type is folded but the slot's own type is not, so a target has to be given in its
    /// merged form to be found. If two slots share a type, the first one takes the hits.
    /// </summary>
    TargetSlot? Slot(EliminateItemType type)
    {
        var folded = MergeNoNecessaryType(type);
        foreach (var s in slots) if (s.type == folded) return s;
        return null;
    }

    /// <summary>
    /// The delta is signed: -1 takes an ordinary goal from 3 to 2, but takes a coin count from 0 to
    /// 1. Nothing is booked once bonus time runs, so the goals stay as they were when the level was
    /// won.
    /// </summary>
    public void FreshTarget(EliminateItemType type, int delta, bool isPreCount)
    {
        if (slots.Count == 0 || (_manager?.isBonusTime ?? false)) return;
        var slot = Slot(type);
        if (slot == null) return;
        _goalsDirty = true;
        if (slot.type == EliminateItemType.Coin)
        {
            // Coins have no number to reach, so there is nothing to pre-count, no clamp and no
            // done mark; bonusNumber follows the collected count.
            if (isPreCount) return;
            slot.remaining -= delta;
            bonusNumber = slot.remaining;
            return;
        }
        // A pre-count leaves remaining alone. A positive delta announces hits and a negative one
        // takes them back: +2 followed by -1 leaves 1, and it cannot drop below 0.
        if (isPreCount) { slot.preCounted = Math.Max(0, slot.preCounted + delta); return; }
        slot.remaining = Math.Max(0, slot.remaining + delta);
        // The done mark makes the notice and the sound happen once per slot, even if remaining
        // rises again and returns to 0.
        if (slot.remaining == 0 && !slot.done)
        {
            slot.done = true;
            _manager?.NotifyTargetFreshed(slot.type);
            _manager?.PlaySound("TargetCollectDone", Vector3.Zero, true, 0);
        }
    }

    /// <summary>
    /// A coin goal stays a target however many coins came in; an ordinary one stops at 0 remaining.
    /// Pre-counted hits do not matter here.
    /// </summary>
    public bool IsTarget(EliminateItemType type)
    {
        var slot = Slot(type);
        return slot != null && (slot.type == EliminateItemType.Coin || slot.remaining > 0);
    }

    /// <summary>
    /// True leaves the pre-counted hits in the number and false takes them off: with 5 remaining
    /// and 2 pre-counted the results are 5 and 3. A type without a slot gives 0.
    /// </summary>
    public int TargetCount(EliminateItemType type, bool includePreCount)
    {
        var slot = Slot(type);
        if (slot == null) return 0;
        return includePreCount ? slot.remaining : slot.remaining - slot.preCounted;
    }

    public int TargetCurrentCount()
    {
        int n = 0;
        // A slot with more pre-counted hits than remaining ones adds a negative number, which
        // lowers the sum for the other goals.
        foreach (var s in slots) n += s.remaining - s.preCounted;
        return n;
    }

    /// <summary>Every goal met; with pre-counted hits, hits still flying count as met.</summary>
    public bool IsWinned(bool countPreCounted)
    {
        // A coin level lasts until the moves run out and then counts as won, whatever was
        // collected and whatever other goals say. Asking also copies the coin count into
        // bonusNumber.
        if (existCoinTarget)
        {
            if (interactionCountDown > 0) return false;
            var coin = Slot(EliminateItemType.Coin);
            if (coin != null) bonusNumber = coin.remaining;
            return true;
        }
        foreach (var s in slots)
        {
            // With 2 remaining and 2 pre-counted, the goal is met for ProcessInput, which passes
            // true, but still open for CheckWin, which passes false and so waits for the hits to
            // land.
            int left = countPreCounted ? s.remaining - s.preCounted : s.remaining;
            if (left > 0) return false;
        }
        return true;
    }

    /// <summary>
    /// This looks at the moves alone and not at the goals, so a caller has to ask for the win
    /// first, as StepSettling does.
    /// </summary>
    public bool IsLosed => interactionCountDown < 1 && !existCoinTarget;

    public bool GetTargetCurrentInfo(out GameObject[] icons, out int[] counts)
    {
        var open = slots.Where(s => s.remaining > 0).ToList();
        // Each icon is built at its first request and kept in its slot. Both arrays come from the
        // same filtered list, so index i names the same goal in icons and counts; met goals are
        // left out.
        icons = open.Select(s => s.icon ??= BuildTargetIcon(Host, s.type, _manager?.IsBabyTargetType(s.type) ?? false, GameObject)).ToArray();
        counts = open.Select(s => s.remaining).ToArray();
        return true;
    }

    /// <summary>The goal slot's world position (a point above the board), scale and angle.</summary>
    public bool GetTargetInfo(EliminateItemType type, out Vector3 position, out Vector3 scale, out float angle)
    {
        scale = Vector3.One;
        angle = 0;
        var slot = Slot(type);
        // A type without a slot still gets a usable position, that of the first slot; the return
        // value tells whether the type is a goal still open.
        int index = slot == null ? 0 : slots.IndexOf(slot);
        position = GoalPosition(index);
        return slot != null && (slot.remaining > 0 || slot.type == EliminateItemType.Coin);
    }

    /// <summary>
    /// Measures down from the upper edge of the view, which lies one orthographic size above the
    /// camera. With the camera at y 0 and size 6.8, a distance of 1.1 gives y 5.7.
    /// </summary>
    Vector3 TopOfView(float below)
    {
        float size = _manager?.baseCamera?.OrthographicSize ?? 6.8f;
        var cam = _manager?.baseCamera?.GameObject.WorldPosition ?? Vector3.Zero;
        return new Vector3(cam.X, cam.Y + size - below, 0);
    }

    Vector3 GoalPosition(int index)
    {
        var top = TopOfView(1.1f);
        int n = Math.Max(1, slots.Count);
        // Centres the row on the camera with 1.4 between neighbours: three slots stand at -1.4, 0
        // and 1.4. Counting at least one slot puts index 0 in the middle when there are none.
        return top + new Vector3((index - (n - 1) / 2f) * 1.4f, 0, 0);
    }

    public Vector3 GetInteractionShowPosition() => TopOfView(0.4f);
    public Vector3 GetBonusShowPosition() => TopOfView(0.4f);

    public Vector3 GetCornerPosition(EliminateCornerType corner)
    {
        float size = _manager?.baseCamera?.OrthographicSize ?? 6.8f;
        float aspect = _manager?.baseCamera?.Aspect ?? 0.5625f;
        // The orthographic size is half the view's height, and times the aspect it is half the
        // width: 6.8 and 0.5625 give 3.825. The camera's position is not added.
        float x = size * aspect, y = size;
        return corner switch
        {
            EliminateCornerType.TopLeft => new Vector3(-x, y, 0),
            EliminateCornerType.TopRight => new Vector3(x, y, 0),
            EliminateCornerType.BottomLeft => new Vector3(-x, -y, 0),
            EliminateCornerType.BottomRight => new Vector3(x, -y, 0),
            _ => Vector3.Zero,
        };
    }

    /// <summary>A goal icon for the type (its "show" child), kept inactive under the given parent.</summary>
    public static GameObject BuildTargetIcon(GameHost host, EliminateItemType type, bool baby, GameObject? parent)
    {
        var go = host.CreateObject(EliminateConstant.TargetPath(type, baby), parent);
        var show = host.CreateObject("show", go);
        show.AddComponent<SpriteRenderer>().Sprite = EliminateConstant.GetItemAssetName(type, baby);
        // The holder is switched off, not the returned child, so the child stays hidden for as
        // long as it hangs under that holder.
        go.SetActive(false);
        return show;
    }

    public void InteractionCountDown(int moves) { interactionCountDown = moves; _movesDirty = true; }
    public void AddMoves(int n, bool silent) { isSilentAddInteration = silent; InteractionCountDown(interactionCountDown + n); }
    public void BonusCount(int n) { bonusNumber = n; _movesDirty = true; }
    public bool ShouldListenScoreChangeEvent() => !existCoinTarget;

    public void OnScoreChanged(int[] thresholds, int score, int stars)
    {
        _thresholds = thresholds;
        _score = score;
        _stars = stars;
        _movesDirty = true;
    }

    public void EnableInteraction(bool on)
    {
        interactable = on;
        // Switching off drops a selected prop, and switching on again does not bring it back.
        if (!on) selectedProp = EliminateUIPropType.None;
    }

    public bool IsFunctionButtonClicked() => selectedProp != EliminateUIPropType.None;
    public void ClearFunctionButtonState() => selectedProp = EliminateUIPropType.None;
    public void CheckUIPropPromptState() { }
    public void HideUIOnBonusEnd() { }
    public void OnRelease() { }
    public void OnOneGridClicked(GridCell cell) => ClearFunctionButtonState();

    public void SetUIPropUsable(bool hammer, bool horizon, bool vertical, bool shuffle)
    {
        enableHammer = hammer; enableHorizon = horizon; enableVertical = vertical; enableShuffle = shuffle;
    }

    /// <summary>
    /// A free time of 0 is stored as -1; other values are stored as given.
    /// </summary>
    public void ChangePropCount(EliminateUIPropType prop, int count, int freeSeconds) =>
        _propCounts[prop] = (count, freeSeconds == 0 ? -1 : freeSeconds);

    // ---- the plain text lines ----
    void BuildTexts()
    {
        _movesText = MakeText("hud_moves");
        _goalsText = MakeText("hud_goals");
        _bannerText = MakeText("hud_banner");
        _bannerText.CharacterSize = 0.5f;
    }

    TextMesh MakeText(string name)
    {
        var go = Host.CreateObject(name, GameObject);
        var t = go.AddComponent<TextMesh>();
        t.CharacterSize = 0.36f;
        t.SortingOrder = 32000;
        t.Color = Color4.White;
        t.OutlineColor = Color4.FromBytes(20, 20, 40);
        t.OutlineWidth = 0.04f;
        return t;
    }

    /// <summary>
    /// Positions are taken from the camera at the time of the call, so a change of its size or
    /// place shows in the texts after the next call.
    /// </summary>
    public void Layout()
    {
        if (_movesText != null) _movesText.GameObject.WorldPosition = GetInteractionShowPosition();
        if (_goalsText != null) _goalsText.GameObject.WorldPosition = TopOfView(1.0f);
        // Going down by the full orthographic size from the upper edge lands on the camera's own
        // height, the middle of the view.
        if (_bannerText != null) _bannerText.GameObject.WorldPosition = TopOfView(_manager?.baseCamera?.OrthographicSize ?? 6.8f);
        _movesDirty = _goalsDirty = true;
    }

    /// <summary>The line across the board at the level's end: the banner of bonus time, or the moves having run out.</summary>
    string Banner()
    {
        var m = _manager;
        if (m == null) return "";
        // isBonusTime is still set when bonus time finishes, so without the second test the later
        // "Level won" line would not be reached.
        if (m.isBonusTime && !m.bonusFinished)
            return m.tapToSkipBonus && m.showTapText ? "Level complete!  " + m.GetText(TapToContinueTextId) : "Level complete!";
        if (m.bonusFinished) return "Level won";
        if (m.lost) return "Out of moves";
        return "";
    }

    /// <summary>Language id of the "tap to continue" text.</summary>
    public const int TapToContinueTextId = 541;

    protected override void LateUpdate()
    {
        // The banner depends on manager flags that raise no dirty flag here, so it is worked out
        // every frame and assigned when its wording differs.
        var banner = Banner();
        if (_bannerText != null && banner != _banner) { _banner = banner; _bannerText.Text = banner; }
        if (_movesDirty && _movesText != null)
        {
            _movesDirty = false;
            _movesText.Text = (_manager?.isBonusTime ?? false)
                ? $"Bonus {bonusNumber}   Score {_score}   Stars {_stars}/3"
                : $"Moves {interactionCountDown}   Score {_score}   Stars {_stars}/3";
        }
        if (_goalsDirty && _goalsText != null)
        {
            _goalsDirty = false;
            // A coin count of 0 is printed as a number, because for coins 0 means none collected
            // yet and not a met goal.
            _goalsText.Text = slots.Count == 0 ? "" : string.Join("   ", slots.Select(s => s.remaining == 0 && s.type != EliminateItemType.Coin ? $"{s.type} done" : $"{s.type} {s.remaining}"));
        }
    }
}
