using Match3.Engine;

namespace Match3.App.Account;

/// <summary>
/// A player's name on a text: gold, outlined VIP style while that player's VIP period lasts, plain
/// otherwise; one timer turns it plain when the period ends on screen. Exactly one of the two
/// restyle actions runs per call.
/// </summary>
public sealed class NameItem : MessageListenerBehaviour
{
    public static readonly Color4 VipColor = UiPalette.Accent;
    int _timer = -1;
    UiText? _text;
    Color4 _outline = UiPalette.GoldOutline;

    UiText? Text => _text ??= GameObject.GetComponent<UiText>();
    public int TimerId => _timer;
    public bool IsVipStyle { get; private set; }

    /// <summary>The VIP style: the VIP colour, the outline and the gold name fitted to it.</summary>
    void Vip(string name)
    {
        IsVipStyle = true;
        var t = Text;
        if (t == null) return;
        t.Color = VipColor;
        t.OutlineColor = _outline;
        t.OutlineWidth = Math.Max(t.OutlineWidth, 4);
        GameObject.GetOrAddComponent<GoldName>().SetText(name);
    }

    /// <summary>The plain style drops the outline and keeps the colour the text has.</summary>
    void Plain(string name)
    {
        IsVipStyle = false;
        var t = Text;
        if (t == null) return;
        if (t.OutlineWidth > 0) _outline = t.OutlineColor;
        t.OutlineWidth = 0;
        t.Material = null;
        t.Text = name;
    }

    void ClearTimer()
    {
        if (_timer >= 0) TimeMgr.Instance.RemoveTimer(_timer);
        _timer = -1;
    }

    public void ShowPlayerName(Action? onPlain, Action? onVip)
    {
        ClearTimer();
        var vip = EventList.Vip;
        if (vip is { Held: true } && vip.SecondsLeft > 0)
        {
            Vip(AccountManager.GetNickName());
            double left = vip.SecondsLeft;
            ClearTimer();
            _timer = TimeMgr.Instance.AddTimer((float)left, () => { if (!IsDestroyed) ShowPlayerName(onPlain, onVip); });
            onVip?.Invoke();
        }
        else
        {
            Plain(AccountManager.GetNickName());
            onPlain?.Invoke();
        }
    }

    /// <summary>Another player's name, VIP until <paramref name="vipEndUtc"/>.</summary>
    public void ShowOtherName(string name, DateTime vipEndUtc, Action? onPlain, Action? onVip)
    {
        ClearTimer();
        var now = Ports.Clock.UtcNow;
        var left = TimeMgr.GetTimeLeft(vipEndUtc, now);
        if (vipEndUtc > now && left.TotalSeconds > 0)
        {
            Vip(name);
            ClearTimer();
            _timer = TimeMgr.Instance.AddTimer((float)left.TotalSeconds, () => { if (!IsDestroyed) ShowOtherName(name, vipEndUtc, onPlain, onVip); });
            onVip?.Invoke();
        }
        else
        {
            Plain(name);
            onPlain?.Invoke();
        }
    }

    protected override void OnDestroy()
    {
        ClearTimer();
        base.OnDestroy();
    }
}
