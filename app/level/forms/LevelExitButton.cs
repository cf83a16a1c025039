using System.Numerics;
using Match3.Engine;

namespace Match3.App;

/// <summary>
/// The pause button over a running level. The board's own display has no exit button yet, so this
/// one sits in the canvas's fixed layer, under every form, and opens the quit form the same way the
/// board's exit callback does. It shows past the first levels only, and never while a form is up.
/// </summary>
public sealed class LevelExitButton : Component
{
    /// <summary>The exit button shows only in levels above this number.</summary>
    public const int HideExitButtonLevel = 2;

    internal GameObject? _Button;

    public bool Shown => _Button?.ActiveSelf == true;

    /// <summary>The button of the canvas, made on first use.</summary>
    public static LevelExitButton? Ensure()
    {
        var root = UIManager.Instance.GetCanvasRoot();
        if (root == null) return null;
        var layer = ChildComponentUtil.FindChild(root, SysDefine.SYS_FIXED_NODE) ?? root;
        var existing = ChildComponentUtil.GetChildComponent<LevelExitButton>(layer, nameof(LevelExitButton));
        if (existing != null) return existing;
        var host = GameHost.Current;
        var rt = UiRoot.CreateElement(host, nameof(LevelExitButton), layer);
        rt.Stretch();
        var b = rt.GameObject.AddComponent<LevelExitButton>();
        var img = DemoUi.Img(host, rt.GameObject, "_Exit", "ButtonRed");
        img.RectTransform.Place(new Vector2(1, 1), new Vector2(-80, -80), new Vector2(110, 110));
        img.RaycastTarget = true;
        // Two bars: the pause sign.
        for (int i = 0; i < 2; i++)
        {
            var bar = DemoUi.Img(host, img.GameObject, "bar" + i, "White");
            bar.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(i == 0 ? -14 : 14, 2), new Vector2(16, 50));
        }
        EventTriggerListener.Get(img.GameObject).onClick = _ => b.OnClicked();
        b._Button = img.GameObject;
        b.Refresh();
        return b;
    }

    /// <summary>
    /// In a level past the first ones and the mandatory ones, with no form over the board, and while
    /// the level is still open: once the goals are met (bonus moves) or the moves are out, the won
    /// or revive form is on its way and leaving is no longer offered.
    /// </summary>
    public static bool Wanted()
    {
        int level = LevelSessionStats.Level;
        var board = LevelBoard.Current;
        return LevelSessionStats.InLevel && level > HideExitButtonLevel && WalletRules.MandatoryLevels() < level
            && UIManager.Instance.GetTopForm() == null && !OccludeUIForm.IsShowing()
            && board.GetTargetRemainingCount() > 0 && board.GetMovesLeft() > 0;
    }

    public void Refresh()
    {
        bool show = Wanted();
        if (_Button != null && _Button.ActiveSelf != show) _Button.SetActive(show);
    }

    protected override void Update() => Refresh();

    public void OnClicked()
    {
        if (!Wanted()) return;
        LevelUi.Sound("UI_Btn");
        var launcher = ServiceRegistry.Instance.Has<LevelSessionServices>() ? ServiceRegistry.Instance.Get<LevelSessionServices>() : null;
        launcher?.OnQuitClicked();
    }
}
