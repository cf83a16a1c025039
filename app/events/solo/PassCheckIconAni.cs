using System.Globalization;
using System.Numerics;
using Match3.Engine;

namespace Match3.App.Events.Solo;

public enum IconAniSide { Left = 0, Right = 1 }

/// <summary>
/// What a level earned for an event, shown on its entrance: a "+N" label beside it, in the doubled
/// case a doubling badge dropping onto the label, and up to ten copies of the event's icon flying
/// into the entrance. Each call runs on its own and calls its completion once, when its last icon
/// has arrived (at once for a count of 0).
/// </summary>
public sealed class PassCheckIconAni : Component
{
    public const int MaxIcons = 10;
    public IconAniSide _LeftOrRightEnum = IconAniSide.Left;
    public string sprite = "Star";
    public Vector3 spriteScale = Vector3.One;

    /// <summary>Calls that have not finished yet.</summary>
    public int Running { get; private set; }

    public void SetSprite(string s) => sprite = s;

#if DEVELOPER
    // Developer keys, in a developer build's test mode only: G plays a doubled collect, F a plain one.
    protected override void Update()
    {
        if (!LevelSessionStats.TestMode) return;
        var typed = InputState.Of(Host).TypedText;
        if (typed.Length > 0) OnDeveloperKeys(typed);
    }
#endif

    /// <summary>What the developer keys play: "G" a doubled collect of 1 to 9 icons, "F" a plain one.</summary>
    public bool OnDeveloperKeys(string typed)
    {
        bool g = typed.Contains('g', StringComparison.OrdinalIgnoreCase), f = typed.Contains('f', StringComparison.OrdinalIgnoreCase);
        if (!g && !f) return false;
        Play("测试", Host.Random.Range(1, 10), g, null);
        return true;
    }

    public void Play(string label, int count, bool doubled, Action? done)
    {
        Log.Info("icon动画 icon收集动画开始 位置" + label + " ");
        if (count <= 0)
        {
            Log.Info("icon动画 icon收集动画结束 位置" + label + " 收集物为0 ");
            done?.Invoke();
            return;
        }
        Running++;
        float s = _LeftOrRightEnum == IconAniSide.Right ? -1 : 1;
        var t = Host.Tweens;
        var text = Label(count, new Vector3(150 * s, 0, 0));
        void Finish()
        {
            Running--;
            Log.Info("icon动画 icon收集动画结束 位置" + label + " ");
            done?.Invoke();
        }
        if (!doubled)
        {
            Fly(Math.Min(count, MaxIcons), s, false, Finish);
            t.DelayedCall(0.3f, () => t.LocalMoveYTo(text.GameObject, 30, 0.5f), text.GameObject);
            t.DelayedCall(0.4f, () => FadeOut(text), text.GameObject);
            return;
        }
        t.DelayedCall(0.2f, () =>
        {
            var badge = UiKit.Icon(Host, GameObject, "LogonDouble", "Star", new Vector2(200 * s, 50), 60);
            badge.Color = UiPalette.Alert;
            UiKit.Text(Host, badge.GameObject, "x2", "x2", 30, Vector2.Zero, new Vector2(60, 40), Color4.White);
            var path = new[] { new Vector3(200 * s, 50, 0), new Vector3(175 * s, 100, 0), new Vector3(150 * s, 0, 0) };
            var seq = t.Sequence();
            seq.AppendInterval(0.3f);
            seq.Append(t.PathTo(badge.GameObject, path, 0.11f, smooth: false, local: true));
            seq.OnComplete(() =>
            {
                badge.GameObject.Destroy();
                text.Text = "+" + (2 * count).ToString(CultureInfo.InvariantCulture);
                t.PunchScale(text.GameObject, new Vector3(0.4f, 0.4f, 0), 0.3f);
                Fly(Math.Min(2 * count, MaxIcons), s, true, Finish);
                t.DelayedCall(1.1f, () => t.LocalMoveYTo(text.GameObject, 30, 0.5f), text.GameObject);
                t.DelayedCall(1.2f, () => FadeOut(text), text.GameObject);
            });
        }, GameObject);
    }

    UiText Label(int count, Vector3 at)
    {
        var text = UiKit.TextOnDark(Host, GameObject, "LogonCount", "+" + count.ToString(CultureInfo.InvariantCulture), 44, new Vector2(at.X, at.Y), new Vector2(160, 60));
        return text;
    }

    void FadeOut(UiText text)
    {
        var t = Host.Tweens;
        t.FadeTo(text, 0, 0.5f).OnComplete(() => text.GameObject.Destroy());
    }

    void Fly(int n, float s, bool sounds, Action onLast)
    {
        var t = Host.Tweens;
        for (int i = 0; i < n; i++)
        {
            int k = i;
            t.DelayedCall(0.2f * i, () =>
            {
                if (sounds) UiKit.Sound("icon_appear");
                var icon = UiKit.Icon(Host, GameObject, "LogonImage", sprite, new Vector2(120 * s, 0), 70);
                icon.GameObject.LocalScale = spriteScale;
                var path = new[] { new Vector3(120 * s, 0, 0), new Vector3(60 * s, 50, 0), Vector3.Zero };
                t.PathTo(icon.GameObject, path, 0.5f, smooth: false, local: true).OnComplete(() =>
                {
                    if (sounds) UiKit.Sound("icon_collect");
                    icon.GameObject.Destroy();
                    if (k + 1 == n) onLast();
                });
            }, GameObject);
        }
    }
}
