using System.Numerics;
using Match3.Engine;

namespace Match3.App;

/// <summary>
/// An event's icon on the map's side column: a round button with its picture, the event's countdown
/// under it and a red dot for what waits to be taken. It shows only while its event runs; the column
/// stacks the shown ones from the top.
/// </summary>
public abstract class SoloEntrance : MessageListenerBehaviour
{
    public const float Size = 150, Step = 200;
    internal GameObject? _Entrance;
    internal CountdownLabel? _Timing;
    internal RedDot? _RedDot;
    internal PassCheckIconAni? _IconAni;

    protected static T? Svc<T>() where T : class => ServiceRegistry.Instance.Has<T>() ? ServiceRegistry.Instance.Get<T>() : null;

    internal static T Build<T>(GameHost host, GameObject column, string name, string sprite, Color4 tint) where T : SoloEntrance, new()
    {
        var root = UiKit.Element(host, column, name, new Vector2(0, -Size / 2), new Vector2(Size, Size + 50)).GameObject;
        var e = root.AddComponent<T>();
        var icon = UiKit.Image(host, root, "Entrance", "Circle", new Vector2(0, 20), new Vector2(Size, Size));
        icon.Color = tint;
        UiKit.Icon(host, icon.GameObject, "picture", sprite, Vector2.Zero, Size * 0.6f);
        UiKit.Pressable(icon.GameObject);
        e._Entrance = icon.GameObject;
        e._Timing = UiKit.Countdown(host, root, "Timing", 28, new Vector2(0, -Size / 2 - 5), new Vector2(Size + 30, 40));
        e._RedDot = UiKit.RedDot(host, icon.GameObject, new Vector2(Size / 2 - 18, Size / 2 - 18));
        e._IconAni = icon.GameObject.AddComponent<PassCheckIconAni>();
        e._IconAni.sprite = sprite;
        e._IconAni._LeftOrRightEnum = IconAniSide.Right;
        return e;
    }

    public override void Init()
    {
        SetClickHandler(_Entrance, _ => OnClick());
        Refresh();
    }

    protected abstract bool Shown();
    protected abstract DateTime? EndsAt();
    protected abstract int Waiting();
    protected abstract void OnClick();

    public void Refresh()
    {
        bool shown = Shown();
        GameObject.SetActive(shown);
        if (shown)
        {
            var end = EndsAt();
            if (end is DateTime e && _Timing != null) { _Timing.GameObject.SetActive(true); _Timing.Run(e, EndClock); }
            else _Timing?.GameObject.SetActive(false);
        }
        (GameObject.Parent?.GetComponent<SoloColumn>())?.Layout();
    }

    /// <summary>The clock its end is measured on; the game's local clock unless the event keeps UTC.</summary>
    protected virtual Func<DateTime> EndClock => () => TimeMgr.Instance.Now;

    protected override void Update()
    {
        if (_RedDot != null && GameObject.ActiveSelf) _RedDot.Count = Waiting();
    }
}

/// <summary>Stacks the shown entrances of a side column under the ones already there.</summary>
public sealed class SoloColumn : Component
{
    public float Top;
    /// <summary>Where the first entrance goes when what stands above the column can change; <see cref="Top"/> otherwise.</summary>
    public Func<float>? TopFrom;

    public void Layout()
    {
        float y = TopFrom?.Invoke() ?? Top;
        foreach (var c in GameObject.Children)
        {
            if (c.GetComponent<SoloEntrance>() == null || !c.ActiveSelf) continue;
            var rt = c.GetComponent<RectTransform>();
            if (rt != null) rt.AnchoredPosition = new Vector2(0, y - SoloEntrance.Size / 2);
            y -= SoloEntrance.Step;
        }
    }

    /// <summary>The four entrances of the solo events, on the map's right column.</summary>
    internal static void Build(GameHost host, GameObject column, float top)
    {
        var col = column.AddComponent<SoloColumn>();
        col.Top = top;
        foreach (var e in new SoloEntrance[]
        {
            SoloEntrance.Build<PassCheckEntrance>(host, column, nameof(PassCheckEntrance), "Star", UiPalette.Accent),
            SoloEntrance.Build<WinStreakEntrance>(host, column, nameof(WinStreakEntrance), "Life", UiPalette.Alert),
            SoloEntrance.Build<EndlessTreasureEntrance>(host, column, nameof(EndlessTreasureEntrance), "Coin", Colors.Hex("#4FA3E0")),
            SoloEntrance.Build<RemoveAdsEntrance>(host, column, nameof(RemoveAdsEntrance), "Lock", Colors.Hex("#8A6BD1")),
            ChestEntranceBase.BuildChest<StarChestEntrance>(host, column, nameof(StarChestEntrance), Colors.Hex("#F2A81D")),
            ChestEntranceBase.BuildChest<LevelChestEntrance>(host, column, nameof(LevelChestEntrance), Colors.Hex("#5FB85A")),
        })
            e.Init();
        col.Layout();
    }

    /// <summary>The daily entrances on the map's left column, under the race's widgets while the race runs.</summary>
    internal static void BuildLeft(GameHost host, GameObject column, Func<float> top)
    {
        var col = column.AddComponent<SoloColumn>();
        col.TopFrom = top;
        foreach (var e in new SoloEntrance[]
        {
            SoloEntrance.Build<TurntableActivityEntrance>(host, column, nameof(TurntableActivityEntrance), "Shuffle", Colors.Hex("#E8453C")),
            SoloEntrance.Build<FreeAdvertisingEntrance>(host, column, nameof(FreeAdvertisingEntrance), "Coin", Colors.Hex("#3FAE5A")),
            SpecialGiftBagEntrance.BuildBag(host, column),
        })
            e.Init();
        col.Layout();
    }
}

/// <summary>The season pass's entrance: countdown, claimable rewards, and the badge-collect animation after a won level.</summary>
public sealed class PassCheckEntrance : SoloEntrance
{
    static PassCheckServices? Pass => Svc<PassCheckServices>();

    public override void Init()
    {
        ReceiveMessage(ProConst.MESSAGE_PASSCHECK_UPDATE, _ => Refresh());
        ReceiveMessage(ProConst.MESSAGE_PASSCHECK_REFRESHDATA, _ => Refresh());
        RemoveMessage(ProConst.MESSAGE_PASSCHECK_ITEM_COLLECT, PlayCollectAnimation);
        ReceiveMessage(ProConst.MESSAGE_PASSCHECK_ITEM_COLLECT, PlayCollectAnimation);
        base.Init();
    }

    protected override bool Shown() => Pass?.Data.passCheckServicesEnum is PassCheckState.ActivityStart or PassCheckState.Tutorial or PassCheckState.ActivityEnd;
    protected override DateTime? EndsAt() => Pass?.IsRunning() == true ? Pass.Data.endDateTime : null;
    protected override Func<DateTime> EndClock => () => TimeMgr.Instance.UtcNow;
    protected override int Waiting() => Pass?.ClaimableCount(Pass.Data.badge) ?? 0;

    protected override void OnClick()
    {
        var p = Pass;
        if (p == null) return;
        if (p.IsActivityEnd()) (HomeForms.Open<BaseUIForm>(nameof(PassCheckEndUIForm)) as PassCheckEndUIForm)?.Show(false);
        else if (p.IsRunning()) (HomeForms.Open<BaseUIForm>(nameof(PassCheckUIForm)) as PassCheckUIForm)?.Show();
    }

    /// <summary>After a won level: the badges earned fly in; the after-level sequence always hears back.</summary>
    public void PlayCollectAnimation(object? _)
    {
        Log.Info("icon动画开始 位置1Message_PassCheck_Item_collect ");
        var p = Pass;
        int gain = 0;
        bool doubled = false;
        p?.TakeLastGain(out gain, out doubled);
        if (gain > 0 && p!.IsRunning() && _IconAni != null)
        {
            // The gain already holds the doubling; the animation doubles what it is given.
            bool showDoubled = doubled && gain % 2 == 0;
            _IconAni.Play(ProConst.MESSAGE_PASSCHECK_ITEM_COLLECT, showDoubled ? gain / 2 : gain, showDoubled, Done);
            return;
        }
        Log.Info("icon动画结束 位置2Message_PassCheck_Item_collect ");
        MessageCenter.SendMessage(ProConst.MESSAGE_MAIN_ICON_SERVICES, null);
    }

    void Done()
    {
        Log.Info("icon动画结束 位置1Message_PassCheck_Item_collect ");
        Refresh();
        MessageCenter.SendMessage(ProConst.MESSAGE_MAIN_ICON_SERVICES, null);
    }
}

/// <summary>The win streak's entrance: countdown to the cycle's end, rewards to claim, a hop when the streak grew.</summary>
public sealed class WinStreakEntrance : SoloEntrance
{
    static WinStreakServices? W => Svc<WinStreakServices>();

    public override void Init()
    {
        ReceiveMessage(WinStreakServices.MessageJoin, _ => Refresh());
        ReceiveMessage(WinStreakServices.MessageClose, _ => Refresh());
        ReceiveMessage(WinStreakServices.MessageMainIconLevelUp, _ => PlayLevelUp());
        base.Init();
    }

    protected override bool Shown() => W?.IsJoin() == true;
    protected override DateTime? EndsAt() => W?.Data.EndDateTime;
    protected override int Waiting() => W?.GetCanRewardInfos().Count ?? 0;

    protected override void OnClick() => (HomeForms.Open<BaseUIForm>(nameof(WinStreakMainUIForm)) as WinStreakMainUIForm)?.Show();

    void PlayLevelUp()
    {
        int gain = Math.Max(0, (W?.CurLevel ?? 0) - (W?.OldLevel ?? 0));
        if (_IconAni == null) { MessageCenter.SendMessage(ProConst.MESSAGE_MAIN_ICON_SERVICES, null); return; }
        _IconAni.Play(nameof(WinStreakEntrance), gain, false, () =>
        {
            Refresh();
            MessageCenter.SendMessage(ProConst.MESSAGE_MAIN_ICON_SERVICES, null);
        });
    }
}

/// <summary>The endless treasure's entrance: countdown to the chain's end, a dot while a free card waits.</summary>
public sealed class EndlessTreasureEntrance : SoloEntrance
{
    static EndlessTreasureServices? T => Svc<EndlessTreasureServices>();

    public override void Init()
    {
        ReceiveMessage(EndlessTreasureServices.MessageChangeState, _ => Refresh());
        ReceiveMessage(EndlessTreasureServices.MessageRedDot, _ => Refresh());
        base.Init();
    }

    protected override bool Shown() => T is { } t && t.Data.endlessTreasureItemDataEnum == EndlessTreasureItemDataEnum.Open && t.IsUnlocked() && !t.IsAllClaimed();
    protected override DateTime? EndsAt() => T?.GetEndTime();
    protected override int Waiting() => T?.HasFreeCard() == true ? 1 : 0;
    protected override void OnClick() => T?.OpenForm("self");
}

/// <summary>The remove-ads offer's entrance, shown while the offer stands.</summary>
public sealed class RemoveAdsEntrance : SoloEntrance
{
    public override void Init()
    {
        ReceiveMessage(ProConst.MESSAGE_REMOVE_ADS, _ => Refresh());
        base.Init();
    }

    protected override bool Shown() => Svc<RemoveAdsServices>()?.IsShowing() == true;
    protected override DateTime? EndsAt() => null;
    protected override int Waiting() => 0;
    protected override void OnClick() => HomeForms.Open<BaseUIForm>(RemoveAdsServices.FormName);
}
