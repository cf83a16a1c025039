using System.Numerics;
using Match3.Engine;

namespace Match3.Board;

/// <summary>
/// The level's head-up display: the goal slots with their counts and the items still flying to
/// them, the win and loss verdicts, the moves counter, the bonus counter and the star bar. It is
/// drawn in the board's world space in the band above the board, so flights to a slot end at the
/// slot's own position.
/// </summary>
internal sealed partial class EliminateGamingUI : Component
{
    internal sealed class TargetSlot
    {
        public EliminateItemType type;
        /// <summary>Still to collect; for a coin slot the coins collected.</summary>
        public int remaining;
        /// <summary>Items already flying to the slot and not yet counted.</summary>
        public int preCounted;
        public int total;
        public bool done;
        /// <summary>The number the slot shows now; it rolls down towards <see cref="remaining"/>.</summary>
        public int shown;
        public float shownTimeRemained = -1;
        public GameObject? icon;
        public GameObject? root;
        public TextMesh? number;
        public SpriteRenderer? ok;
        public float pulse = -1;
    }

    public const float NumberRollStep = 0.07f;
    public const int LowMoves = 3;

    public readonly List<TargetSlot> slots = new();
    public EliminateItemType[] targetItemType = Array.Empty<EliminateItemType>();
    /// <summary>Number of slots; -1 while the level has no targets.</summary>
    public int targetCount = 1;
    public int targetTotalCount;
    public bool existCoinTarget;
    public bool isPropReacting;
    public bool interactable = true;
    public bool enableHammer = true, enableHorizon = true, enableVertical = true, enableShuffle = true;
    public EliminateUIPropType selectedProp = EliminateUIPropType.None;
    public EliminateManager? manager;

    /// <summary>Two goals that count the same folded type share one slot.</summary>
    public void InitialTargets(EliminateTargetData[]? targets)
    {
        slots.Clear();
        targetTotalCount = 0;
        existCoinTarget = false;
        targetCount = -1;
        if (targets == null || targets.Length == 0) { targetItemType = Array.Empty<EliminateItemType>(); return; }
        foreach (var t in targets)
        {
            if (t == null) continue;
            var folded = MergeNoNecessaryType(t.targetType);
            var slot = FindSlot(folded);
            if (slot != null)
            {
                slot.remaining += t.Count;
                slot.total += t.Count;
                slot.shown = slot.remaining;
                Log.Info($"goal {t.targetType} counts with the {folded} goal; the two are shown as one");
            }
            else
            {
                slot = new TargetSlot { type = folded, remaining = t.Count, total = t.Count, shown = t.Count };
                slots.Add(slot);
                if (folded == EliminateItemType.Coin) existCoinTarget = true;
                slot.icon = BuildSlotIcon(t.targetType);
            }
            targetTotalCount += t.Count;
        }
        targetCount = slots.Count == 0 ? -1 : slots.Count;
        targetItemType = new EliminateItemType[slots.Count];
        for (int i = 0; i < slots.Count; i++) targetItemType[i] = slots[i].type;
    }

    /// <summary>The type whose goal slot counts the given type.</summary>
    public static EliminateItemType MergeNoNecessaryType(EliminateItemType type) => PageTargetKinds.Merge(type);

    TargetSlot? FindSlot(EliminateItemType folded)
    {
        for (int i = 0; i < slots.Count; i++) if (slots[i].type == folded) return slots[i];
        return null;
    }

    TargetSlot? Slot(EliminateItemType type) => targetCount < 0 ? null : FindSlot(MergeNoNecessaryType(type));

    public void FreshTarget(EliminateItemType type, int delta, bool isPreCount)
    {
        if (targetCount < 0 || (manager?.bonusFinished ?? false)) return;
        var slot = Slot(type);
        if (slot == null) return;
        if (slot.type == EliminateItemType.Coin)
        {
            if (isPreCount) return;
            // a collected coin comes as -1: the coin slot counts up
            slot.remaining -= delta;
            PlayTargetCollectSound(slot.type, SlotPosition(slot));
            HeartBeat(slot);
            BonusCount(slot.remaining);
            return;
        }
        if (isPreCount) { slot.preCounted += delta; return; }
        slot.remaining = Math.Max(0, slot.remaining + delta);
        if (slot.remaining > 0)
        {
            PlayTargetCollectSound(slot.type, SlotPosition(slot));
            HeartBeat(slot);
            if (slot.done) ShowDone(slot, false);
            return;
        }
        if (slot.done) return;
        ShowDone(slot, true);
        manager?.NotifyTargetFreshed(slot.type);
        manager?.PlaySound("TargetCollectDone", SlotPosition(slot), true, 0);
        manager?.SpawnParticle("ef_ui_tdone", slot.ok?.GameObject.WorldPosition ?? SlotPosition(slot));
    }

    void ShowDone(TargetSlot slot, bool done)
    {
        slot.done = done;
        slot.number?.GameObject.SetActive(!done);
        slot.ok?.GameObject.SetActive(done);
        if (done) slot.pulse = 0;
    }

    public void PlayTargetCollectSound(EliminateItemType type, Vector3 position) =>
        manager?.PlaySound(type == EliminateItemType.PiggyBank ? "PiggyBankCollect" : type == EliminateItemType.Coin ? "CoinCollect" : "HeartBeat",
            position, true, 0);

    void HeartBeat(TargetSlot slot) { if (slot.root != null && slot.root.ActiveInHierarchy) slot.pulse = 0; }

    public bool IsTarget(EliminateItemType type)
    {
        if (targetCount < 0) return false;
        var folded = MergeNoNecessaryType(type);
        foreach (var s in slots)
            if (s.type == folded && (s.type == EliminateItemType.Coin || s.remaining > 0)) return true;
        return false;
    }

    public int TargetCount(EliminateItemType type, bool includePreCount)
    {
        var slot = Slot(type);
        if (slot == null) return 0;
        return includePreCount ? slot.remaining : slot.remaining - slot.preCounted;
    }

    public int TargetCurrentCount()
    {
        int n = 0;
        foreach (var s in slots) n += s.remaining - s.preCounted;
        return n;
    }

    public int TargetTotalCount => targetTotalCount;
    public EliminateItemType[] GetTargetItemTypes() => targetItemType;
    public bool ExistCoinTarget => existCoinTarget;

    /// <summary>
    /// Every goal met. With <paramref name="isJustState"/> items still flying count as landed and
    /// nothing changes; the full verdict turns the display to its bonus look.
    /// </summary>
    public bool IsWinned(bool isJustState)
    {
        if (targetCount < 0) return false;
        if (existCoinTarget)
        {
            if (interactionCountDown > 0) return false;
            var coin = FindSlot(EliminateItemType.Coin);
            if (coin != null) BonusCount(coin.remaining);
        }
        else if (isJustState)
        {
            foreach (var s in slots) if (s.remaining - s.preCounted > 0) return false;
        }
        else
        {
            foreach (var s in slots) if (s.remaining > 0) return false;
        }
        if (isJustState) return true;
        if (_heartBeatGroup != null) _heartBeatGroup.SetActive(true);
        PlayMovesState("idle");
        ClearFunctionButtonState();
        SettingPanelForceHide();
        BearWin();
        StartBonusShow();
        return true;
    }

    public bool IsLosed => interactionCountDown < 1 && !existCoinTarget;

    public bool GetTargetCurrentInfo(out GameObject[] icons, out int[] counts)
    {
        icons = new GameObject[slots.Count];
        counts = new int[slots.Count];
        for (int i = 0; i < slots.Count; i++)
        {
            var s = slots[i];
            icons[i] = s.icon ??= BuildSlotIcon(s.type);
            counts[i] = s.remaining;
        }
        return true;
    }

    /// <summary>The goal slot's world position, scale and angle; false when no open slot counts the type.</summary>
    public bool GetTargetInfo(EliminateItemType type, out Vector3 position, out Vector3 scale, out float angle)
    {
        position = Vector3.Zero;
        scale = Vector3.One;
        angle = 0;
        var slot = Slot(type);
        if (slot == null) return false;
        position = SlotPosition(slot);
        return true;
    }

    /// <summary>Once per frame: each shown number steps towards its count every 0.07 s, falling by about an eighth of the gap.</summary>
    public void TargetCountTextChanging(float dt)
    {
        foreach (var s in slots)
        {
            if (s.shownTimeRemained > 0) { s.shownTimeRemained -= dt; continue; }
            s.shownTimeRemained = NumberRollStep;
            int c = s.remaining, shown = s.shown;
            if (c < shown) shown -= (shown - c + 8) / 8;
            else if (c > shown) shown = c;
            if (shown == s.shown) continue;
            s.shown = shown;
            // written out only when drawn or read: a goal in the thousands would make a text every step
            s.number?.SetNumber(shown);
        }
    }

    public void EnableInteraction(bool on)
    {
        interactable = on;
        if (on) return;
        // a selection dropped here takes its mask with it; a tutorial keeps the prop it asked for
        if (!(manager?.IsTutorialRunning() ?? false)) ClearFunctionButtonState();
        SettingPanelForceHide();
    }

    public bool IsFunctionButtonClicked() => selectedProp != EliminateUIPropType.None;


    /// <summary>A goal icon for the type (its "show" child with the item's picture), kept inactive under the given parent.</summary>
    public static GameObject BuildTargetIcon(GameHost host, EliminateItemType type, bool baby, GameObject? parent)
    {
        var go = host.CreateObject(EliminateConstant.TargetPath(type, baby), parent);
        var show = host.CreateObject("show", go);
        show.AddComponent<SpriteRenderer>().Sprite = IconSprite(type);
        go.SetActive(false);
        return show;
    }
}

internal sealed partial class EliminateGamingUI
{
    /// <summary>The picture of a goal: the item's own look, its first life for a family of looks.</summary>
    public static string IconSprite(EliminateItemType type)
    {
        var (key, family) = EliminateItemTemplates.LookOf(type);
        return key ?? (family != null ? family + "_1" : type.ToString());
    }
}
