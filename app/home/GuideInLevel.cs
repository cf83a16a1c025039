using System.Numerics;
using Match3.App.Sheets;
using Match3.Board;
using Match3.Engine;

namespace Match3.App.Home;

/// <summary>
/// The level's screen as the tutorial guide sees it ("EliminateGame"): the board draws its display
/// itself, so this form lays one named interface element over each prop button ("hammer", "horizon",
/// "vertical", "shuffle"), the settings gear ("pause"), the moves counter ("moves"), the goals panel
/// ("goals") and the mascot ("mascot") every frame. A guide item finds them by name and lets taps
/// through to them; a tap on a button is handed to the board as a press on it.
/// </summary>
public sealed class EliminateGameForm : BaseUIForm
{
    public const string Window = "EliminateGame";
    public static readonly (string name, EliminateUIPropType prop)[] Buttons =
    {
        ("hammer", EliminateUIPropType.Hammer), ("horizon", EliminateUIPropType.Horizon),
        ("vertical", EliminateUIPropType.Vertical), ("shuffle", EliminateUIPropType.Shuffle),
    };

    /// <summary>The display's other parts a step can frame or copy; a tap on one presses nothing.</summary>
    public static readonly (string name, EliminateHudElement element)[] Elements =
    {
        ("moves", EliminateHudElement.Moves), ("goals", EliminateHudElement.Goals), ("mascot", EliminateHudElement.Mascot),
    };

    /// <summary>The settings gear: the level's pause, whose tap folds the settings out.</summary>
    public const string Pause = "pause";

    readonly Dictionary<EliminateUIPropType, RectTransform> _buttons = new();
    readonly Dictionary<EliminateHudElement, RectTransform> _elements = new();

    public RectTransform? Button(EliminateUIPropType prop) => _buttons.GetValueOrDefault(prop);
    public RectTransform? Element(EliminateHudElement element) => _elements.GetValueOrDefault(element);

    public static GameObject Build(GameHost host)
    {
        var go = UiKit.Root(host, Window);
        var form = go.AddComponent<EliminateGameForm>();
        form.SetCurrentUIType(new UIType { UIForms_Type = UIFormsType.Fixed, UIForm_LucencyType = UIFormLucencyType.Pentrate, UIForm_NormalAnimation = UIFormNormalAnimation.Not });
        foreach (var (name, prop) in Buttons)
        {
            var rt = ClearElement(host, go, name);
            var p = prop;
            EventTriggerListener.Get(rt.GameObject).onClick = _ => LevelBoard.Current.PressUIProp(p);
            form._buttons[prop] = rt;
        }
        foreach (var (name, element) in Elements) form._elements[element] = ClearElement(host, go, name);
        var pause = ClearElement(host, go, Pause);
        EventTriggerListener.Get(pause.GameObject).onClick = _ => LevelBoard.Current.PressUISettings();
        form._elements[EliminateHudElement.Settings] = pause;
        return go;
    }

    // clear: the board draws what stands under it; this only takes the tap
    static RectTransform ClearElement(GameHost host, GameObject parent, string name)
    {
        var rt = UiRoot.CreateElement(host, name, parent);
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = new Vector2(0.5f, 0.5f);
        var img = rt.GameObject.AddComponent<Image>();
        img.Sprite = "White";
        img.Color = new Color4(0, 0, 0, 0);
        img.RaycastTarget = true;
        rt.GameObject.SetActive(false);
        return rt;
    }

    protected override void Update() => Follow();

    /// <summary>Each element stands over its board button; with no level running they are switched off.</summary>
    public void Follow()
    {
        var root = GameObject.GetComponent<RectTransform>();
        if (root == null) return;
        var screen = root.ScreenRect();
        float scale = root.Size.X > 0 ? screen.Width / root.Size.X : 1f;
        if (scale <= 0) scale = 1f;
        var board = LevelBoard.Current;
        foreach (var (prop, rt) in _buttons) Place(root, rt, board.GetUIPropScreenRect(prop), scale);
        foreach (var (element, rt) in _elements) Place(root, rt, board.GetUIElementScreenRect(element), scale);
    }

    static void Place(RectTransform root, RectTransform rt, Rect? r, float scale)
    {
        if (r is not { } rect || rect.Width <= 0 || rect.Height <= 0) { rt.GameObject.SetActive(false); return; }
        rt.GameObject.SetActive(true);
        rt.SizeDelta = new Vector2(rect.Width, rect.Height) / scale;
        rt.AnchoredPosition = Vector2.Zero;
        // place by the difference between where the pivot is and where the element's centre is
        var centre = new Vector2(rect.X + rect.Width / 2, rect.Y + rect.Height / 2);
        rt.AnchoredPosition = root.ScreenToLocal(centre) - root.ScreenToLocal(rt.ScreenPosition);
    }
}

/// <summary>
/// A rectangle item over a board button: while it shows, the board takes no touch of its own, so the
/// only way on is the framed button (its element hands the press to the board, then the item ends).
/// </summary>
public sealed class GuideItemBoard : GuideItemRectangle
{
    public override void Show(Action? done, Guide.Sheet1 row)
    {
        // the button shows the gift the card before presented: a press on it with none would ask to buy
        InLevelGuide.RefreshBoardProps();
        LevelBoard.Current.SetInteractable(false);
        base.Show(() =>
        {
            foreach (var t in targets.Values) if (!t.IsDestroyed) EventTriggerListener.Get(t).onDown = null;
            LevelBoard.Current.SetInteractable(true);
            done?.Invoke();
        }, row);
        // the framed element lets its tap through; the press gives the board its input back first
        foreach (var t in targets.Values)
            if (!t.IsDestroyed) EventTriggerListener.Get(t).onDown = _ => LevelBoard.Current.SetInteractable(true);
    }

    internal static GuideItemBoard Build(GameHost host, GameObject parent, int caption, string target)
    {
        var item = GuideParts.NewItem<GuideItemBoard>(host, parent, EliminateGameForm.Window, false);
        item._GuideGameObj.Add(target);
        item._GuideMask = target;
        var rt = item.GameObject.GetComponent<RectTransform>()!;
        item._Mask = new GuideDimLayer(host, rt.GameObject, circle: false);
        var maskRoot = UiRoot.CreateElement(host, "mask", rt.GameObject);
        maskRoot.Stretch();
        item._MaskRoot = maskRoot.GameObject;
        item._Text = GuideParts.Caption(host, rt.GameObject, caption);
        item._ArrowParent.Add(new ArrowParent { arrow = GuideParts.Arrow(host, rt.GameObject), Vector3 = new Vector3(0, 150, 0), guideGameObj = target });
        return item;
    }
}

/// <summary>
/// The guide's steps inside a level (rows of the "EliminateGame" screen, started by id): at a level's
/// start every such step the level has reached is marked done, which unlocks its prop before the board
/// is told which props are usable, and the first of them is shown over the level.
/// </summary>
public static class InLevelGuide
{
    /// <summary>The steps due at this level, marked done now (their props unlocked); the newest is returned to show.</summary>
    public static Guide.Sheet1? Prepare(int level)
    {
        var guide = GuideMrg.Current;
        if (guide == null) return null;
        var due = guide.InLevelSteps(EliminateGameForm.Window, level);
        if (due.Count == 0) return null;
        guide.MarkStepsDone(due.Select(r => r.id));
        // a level played past earlier steps (a jump ahead) still unlocks their props; it shows its own
        return due[^1];
    }

    /// <summary>Shows a prepared step; when it ends, the board takes the props its gift gave.</summary>
    public static void Start(Guide.Sheet1? row)
    {
        var guide = GuideMrg.Current;
        if (row == null || guide == null) return;
        if (Forms.Open<EliminateGameForm>(EliminateGameForm.Window) is { } form) form.Follow();
        var name = "Guide" + row.id.ToString(System.Globalization.CultureInfo.InvariantCulture);
        DelMessageDelivery? ended = null;
        ended = _ =>
        {
            MessageCenter.RemoveMsgListener(MessageKeys.MESSAGE_FINISH_ELIMINATE_GAME, ended!);
            // a lesson still showing when the level ends would point at a board that is gone
            if (UIManager.Instance.GetShownForm(name) is GuideWindow w)
            {
                Log.Info($"level guide step {row.id} closed: the level ended");
                w.Abort();
            }
        };
        MessageCenter.AddMsgListener(MessageKeys.MESSAGE_FINISH_ELIMINATE_GAME, ended);
        guide.RegisterWindowCallback(EliminateGameForm.Window, () =>
        {
            MessageCenter.RemoveMsgListener(MessageKeys.MESSAGE_FINISH_ELIMINATE_GAME, ended);
            RefreshBoardProps();
        });
        Log.Info($"level guide step {row.id} ({row.Desc})");
        guide.ShowStepForWindow(row.id, row);
    }

    /// <summary>The props usable and their counts as the archive now has them.</summary>
    public static void RefreshBoardProps()
    {
        var b = LevelBoard.Current;
        b.SetUIPropUsable(PlayerDataStore.Get(GuideMrg.HAMMER_UNLOCK, false), PlayerDataStore.Get(GuideMrg.HORIZR_UNLOCK, false),
            PlayerDataStore.Get(GuideMrg.VERT_UNLOCK, false), PlayerDataStore.Get(GuideMrg.DICER_UNLOCK, false));
        var w = GameData.Instance;
        b.ChangeUIPropCount(EliminateUIPropType.Hammer, w.GetItemCount(WalletItemType.HAMMER), 0);
        b.ChangeUIPropCount(EliminateUIPropType.Horizon, w.GetItemCount(WalletItemType.HORIZ), 0);
        b.ChangeUIPropCount(EliminateUIPropType.Vertical, w.GetItemCount(WalletItemType.VERT), 0);
        b.ChangeUIPropCount(EliminateUIPropType.Shuffle, w.GetItemCount(WalletItemType.DICE), 0);
    }
}
