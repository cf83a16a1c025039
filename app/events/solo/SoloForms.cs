using System.Globalization;
using System.Numerics;
using Match3.Engine;

namespace Match3.App;

/// <summary>The templates of the solo events' forms, drawn with the form kit.</summary>
public static class SoloForms
{
    static readonly (string Name, Func<GameHost, GameObject> Build)[] All =
    {
        (nameof(PassCheckUIForm), PassCheckUIForm.Build),
        (nameof(PassCheckStartUIForm), PassCheckStartUIForm.Build),
        (nameof(PassCheckEndUIForm), PassCheckEndUIForm.Build),
        (nameof(PassCheckPurchaseUIForm), PassCheckPurchaseUIForm.Build),
        (nameof(WinStreakStartUIForm), WinStreakStartUIForm.Build),
        (nameof(WinStreakMainUIForm), WinStreakMainUIForm.Build),
        ("EndlessTreasureA", EndlessTreasureA.Build),
        (RemoveAdsServices.FormName, RemoveAdsUIForm.Build),
        (nameof(DailyBonusUIForm), DailyBonusUIForm.Build),
        (nameof(TurntableActivityUIForm), TurntableActivityUIForm.Build),
        (nameof(FreeAdvertisingUIForm), FreeAdvertisingUIForm.Build),
        (nameof(CollectIntroduceUIForm), CollectIntroduceUIForm.Build),
        (nameof(ThirdOrderActivityUIForm), ThirdOrderActivityUIForm.Build),
        (nameof(CollectUIForm), CollectUIForm.Build),
        (nameof(MysteryBoxUIForm), MysteryBoxUIForm.Build),
        (nameof(SpecialGiftBagUIForm), SpecialGiftBagUIForm.Build),
        (nameof(ChristmasGiftPackageUIForm), ChristmasGiftPackageUIForm.Build),
    };

    public static void RegisterTemplates()
    {
        foreach (var (name, build) in All) FormTemplates.RegisterForm(name, build);
    }

    internal static T? Svc<T>() where T : class => ServiceRegistry.Instance.Has<T>() ? ServiceRegistry.Instance.Get<T>() : null;

    /// <summary>Granted items (their display held back) shown to the player, then the action.</summary>
    internal static void ShowReward(GiftData? gift, Action? then)
    {
        if (gift == null || gift.Content.Count == 0) { then?.Invoke(); return; }
        RewardForms.ShowGranted(gift, then);
    }

    internal static void ShowNextPopUp() => PopUpServices.Current?.ShowNext();

    /// <summary>A gift's first item in a reward cell; a gift of several items shows their count beside it.</summary>
    internal static void ShowGift(RewardCell cell, int giftId)
    {
        var gift = Svc<GiftManager>()?.GetGift(giftId);
        var item = gift?.Content.Values.FirstOrDefault();
        if (item == null) { cell.GameObject.SetActive(false); return; }
        cell.GameObject.SetActive(true);
        cell.Set((WalletItemType)item.typeID, item.num);
        if (gift!.Content.Count > 1) cell.Amount.Text += " +" + (gift.Content.Count - 1).ToString(CultureInfo.InvariantCulture);
    }

    internal static string N(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>The first item of a gift, for a one-cell preview.</summary>
    public static (WalletItemType type, int num) FirstItem(int giftId)
    {
        var g = SoloKit.Svc<GiftManager>()?.GetGift(giftId);
        var item = g?.Content.Values.FirstOrDefault();
        return item == null ? (WalletItemType.NORMAL, 0) : ((WalletItemType)item.typeID, item.num);
    }
}

/// <summary>The season pass: the badges, the tiers with their free and VIP rewards, the bank and the VIP offer.</summary>
public sealed class PassCheckUIForm : BaseUIForm
{
    public const int RowsPerPage = 5;
    static readonly Vector2 Size = new(1000, 1560);
    internal UiText? _Badges, _Bank;
    internal CountdownLabel? _Clock;
    internal ProgressBar? _Bar;
    internal readonly List<(UiText level, RewardCell free, FormButton freeBtn, RewardCell vip, FormButton vipBtn)> _Rows = new();
    internal FormButton? _BuyVip, _Prev, _Next;
    int page;

    static PassCheckServices? Pass => SoloForms.Svc<PassCheckServices>();

    internal static GameObject Build(GameHost host)
    {
        var (go, f) = UiKit.Form<PassCheckUIForm>(host, popUp: true);
        var p = UiKit.Panel(host, go, Size).GameObject;
        UiKit.TitleBand(host, p, Size, "Season pass");
        f.SetClickHandler(UiKit.CloseBadge(host, p, Size).GameObject, _ => f.OnCloseRequest());
        f._Clock = UiKit.Countdown(host, p, "clock", 38, new Vector2(0, 630), new Vector2(500, 60), onDark: false);
        f._Badges = UiKit.Text(host, p, "badges", "", 40, new Vector2(0, 560), new Vector2(800, 60));
        f._Bar = UiKit.ProgressBar(host, p, "bar", new Vector2(0, 490), new Vector2(760, 50), withLabel: true);
        UiKit.Text(host, p, "freeHead", "Free", 36, new Vector2(-60, 410), new Vector2(200, 50));
        UiKit.Text(host, p, "vipHead", "VIP", 36, new Vector2(290, 410), new Vector2(200, 50), UiPalette.Accent);
        for (int i = 0; i < RowsPerPage; i++)
        {
            float y = 280 - i * 190;
            UiKit.Panel(host, p, "row" + i, new Vector2(0, y), new Vector2(900, 175), UiKit.DarkPanelSprite);
            var level = UiKit.TextOnDark(host, p, "level" + i, "", 44, new Vector2(-360, y), new Vector2(140, 80));
            var free = UiKit.RewardCell(host, p, "free" + i, new Vector2(-170, y), 140);
            var freeBtn = UiKit.PrimaryButton(host, p, "claimFree" + i, "Claim", new Vector2(10, y), new Vector2(180, 90));
            var vip = UiKit.RewardCell(host, p, "vip" + i, new Vector2(180, y), 140);
            var vipBtn = UiKit.Button(host, p, "claimVip" + i, "Claim", new Vector2(360, y), new Vector2(180, 90), ButtonStyle.Accent);
            int row = i;
            f.SetClickHandler(freeBtn.GameObject, _ => f.OnClaim(row, RewardSide.L));
            f.SetClickHandler(vipBtn.GameObject, _ => f.OnClaim(row, RewardSide.R));
            f._Rows.Add((level, free, freeBtn, vip, vipBtn));
        }
        f._Prev = UiKit.SecondaryButton(host, p, "prev", "<", new Vector2(-380, -670), new Vector2(120, 100));
        f._Next = UiKit.SecondaryButton(host, p, "next", ">", new Vector2(380, -670), new Vector2(120, 100));
        f.SetClickHandler(f._Prev.GameObject, _ => f.Turn(-1));
        f.SetClickHandler(f._Next.GameObject, _ => f.Turn(1));
        f._Bank = UiKit.Text(host, p, "bank", "", 34, new Vector2(0, -600), new Vector2(600, 50));
        f._BuyVip = UiKit.Button(host, p, "buyVip", "Get VIP", new Vector2(0, -690), new Vector2(360, 110), ButtonStyle.Accent);
        f.SetClickHandler(f._BuyVip.GameObject, _ => (HomeForms.Open<BaseUIForm>(nameof(PassCheckPurchaseUIForm)) as PassCheckPurchaseUIForm)?.Show());
        return go;
    }

    public override void Display()
    {
        base.Display();
        ReceiveMessage(ProConst.MESSAGE_PASSCHECK_UPDATE, OnUpdate);
        ReceiveMessage(ProConst.MESSAGE_PASSCHECK_REFRESHDATA, OnUpdate);
    }

    public override void Hiding()
    {
        RemoveMessage(ProConst.MESSAGE_PASSCHECK_UPDATE, OnUpdate);
        RemoveMessage(ProConst.MESSAGE_PASSCHECK_REFRESHDATA, OnUpdate);
        base.Hiding();
    }

    void OnUpdate(object? _)
    {
        if (Pass?.IsRunning() != true) { CloseSelf(); return; }
        Refresh();
    }

    /// <summary>Shows the pass; the badges earned since the last look count from now on.</summary>
    public void Show()
    {
        var pass = Pass;
        if (pass == null) return;
        if (pass.Data.badge != pass.Data.obtainBadge)
        {
            pass.CommitShownBadges();
            MessageCenter.SendMessage(ProConst.MESSAGE_PASSCHECK_REFRESHDATA, null);
        }
        int t = pass.CurrentTier();
        page = (t == -1 ? pass.Tiers.Count - 1 : t) / RowsPerPage;
        _Clock?.Run(pass.Data.endDateTime, () => TimeMgr.Instance.UtcNow);
        Refresh();
    }

    void Turn(int by)
    {
        int pages = Math.Max(1, ((Pass?.Tiers.Count ?? 0) + RowsPerPage - 1) / RowsPerPage);
        page = Math.Clamp(page + by, 0, pages - 1);
        Refresh();
    }

    internal void Refresh()
    {
        var pass = Pass;
        if (pass == null) return;
        var d = pass.Data;
        int bank = 0;
        int tier = pass.TierOfBadges(d.badge, out float fill, ref bank, out int inTier, out int size);
        if (_Badges != null) _Badges.Text = tier == -1 ? "Every tier reached" : "Tier " + SoloForms.N(tier) + ": " + SoloForms.N(inTier) + " / " + SoloForms.N(size) + " badges";
        _Bar?.Show(inTier, size);
        if (_Bank != null) _Bank.Text = "Bank: " + SoloForms.N(bank) + " coins" + (d.vip ? "" : " (VIP)");
        _BuyVip?.GameObject.SetActive(pass.CanBuyVip());
        for (int i = 0; i < _Rows.Count; i++)
        {
            int idx = page * RowsPerPage + i;
            var (level, free, freeBtn, vip, vipBtn) = _Rows[i];
            bool has = idx < pass.Tiers.Count;
            foreach (var g in new[] { level.GameObject, free.GameObject, freeBtn.GameObject, vip.GameObject, vipBtn.GameObject }) g.SetActive(has);
            if (!has) continue;
            var row = pass.Tiers[idx];
            level.Text = SoloForms.N(row.id - 1);
            SoloForms.ShowGift(free, row.reward.ElementAtOrDefault(0));
            SoloForms.ShowGift(vip, row.reward.ElementAtOrDefault(1));
            Claimable(freeBtn, pass, idx, RewardSide.L, d.claim);
            if (idx == 0) { vipBtn.Text = "Frame"; UiKit.SetGreyed(vipBtn.GameObject, true); vipBtn.Button.Interactable = false; }
            else if (!d.vip) { vipBtn.Text = "VIP"; UiKit.SetGreyed(vipBtn.GameObject, true); vipBtn.Button.Interactable = false; }
            else Claimable(vipBtn, pass, idx, RewardSide.R, d.claimVIP);
        }
    }

    static void Claimable(FormButton b, PassCheckServices pass, int idx, RewardSide side, List<bool> claimed)
    {
        bool done = idx < claimed.Count && claimed[idx];
        bool can = pass.CanClaim(idx, side);
        b.Text = done ? "Taken" : "Claim";
        UiKit.SetGreyed(b.GameObject, !can);
        b.Button.Interactable = can;
    }

    internal void OnClaim(int row, RewardSide side)
    {
        var pass = Pass;
        int idx = page * RowsPerPage + row;
        var gift = pass?.Claim(idx, side);
        Refresh();
        SoloForms.ShowReward(gift, Refresh);
    }

    public override void OnCloseRequest() => CloseSelf();
}

/// <summary>The pop-up that announces a new season.</summary>
public sealed class PassCheckStartUIForm : BaseUIForm
{
    static readonly Vector2 Size = new(860, 900);
    internal CountdownLabel? _Clock;

    internal static GameObject Build(GameHost host)
    {
        var (go, f) = UiKit.Form<PassCheckStartUIForm>(host, popUp: true);
        var p = UiKit.Panel(host, go, Size).GameObject;
        UiKit.TitleBand(host, p, Size, "Season pass");
        UiKit.Icon(host, p, "star", "Star", new Vector2(0, 150), 220);
        UiKit.Text(host, p, "text", "A new season has begun! Win levels to earn badges and collect the rewards.", 40, new Vector2(0, -40), new Vector2(720, 140));
        f._Clock = UiKit.Countdown(host, p, "clock", 40, new Vector2(0, -150), new Vector2(500, 60), onDark: false);
        f._Clock.Ended.AddListener(f.OnCloseRequest);
        f.SetClickHandler(UiKit.CloseBadge(host, p, Size).GameObject, _ => f.OnCloseRequest());
        f.SetClickHandler(UiKit.PrimaryButton(host, p, "go", "Let's go", new Vector2(0, -310), new Vector2(400, 130)).GameObject, _ => f.OnActivate());
        return go;
    }

    public void Show()
    {
        var pass = SoloForms.Svc<PassCheckServices>();
        if (pass != null) _Clock?.Run(pass.Data.endDateTime, () => TimeMgr.Instance.UtcNow);
    }

    void OnActivate()
    {
        _Clock?.Stop();
        CloseSelf();
        (HomeForms.Open<BaseUIForm>(nameof(PassCheckUIForm)) as PassCheckUIForm)?.Show();
        SoloForms.ShowNextPopUp();
    }

    public override void OnCloseRequest()
    {
        _Clock?.Stop();
        CloseSelf();
        SoloForms.ShowNextPopUp();
    }
}

/// <summary>Closes a finished season and pays what was left (recorded with the close, in one write).</summary>
public sealed class PassCheckEndUIForm : BaseUIForm
{
    static readonly Vector2 Size = new(860, 860);
    internal UiText? _Text;
    GiftData? payout;
    bool fromPopUp;

    internal static GameObject Build(GameHost host)
    {
        var (go, f) = UiKit.Form<PassCheckEndUIForm>(host, popUp: true);
        var p = UiKit.Panel(host, go, Size).GameObject;
        UiKit.TitleBand(host, p, Size, "Season over");
        UiKit.Icon(host, p, "star", "Star", new Vector2(0, 150), 200);
        f._Text = UiKit.Text(host, p, "text", "", 40, new Vector2(0, -60), new Vector2(720, 160));
        f.SetClickHandler(UiKit.CloseBadge(host, p, Size).GameObject, _ => f.OnCloseRequest());
        f.SetClickHandler(UiKit.PrimaryButton(host, p, "ok", "Collect", new Vector2(0, -290), new Vector2(400, 130)).GameObject, _ => f.OnCloseRequest());
        return go;
    }

    public void Show(bool popUp = true)
    {
        fromPopUp = popUp;
        var pass = SoloForms.Svc<PassCheckServices>();
        payout = pass?.IsActivityEnd() == true ? pass.CloseAndPay() : new GiftData();
        if (_Text != null) _Text.Text = payout.Content.Count == 0
            ? "The season is over. See you next season!"
            : "The season is over. Here is everything you reached and had not collected.";
    }

    public override void OnCloseRequest()
    {
        CloseSelf();
        var gift = payout;
        payout = null;
        void Next()
        {
            if (fromPopUp) SoloForms.ShowNextPopUp();
            MessageCenter.SendMessage(ProConst.MESSAGE_PASSCHECK_UPDATE, null);
        }
        if (gift == null || gift.Content.Count == 0) Next();
        else SoloForms.ShowReward(gift, Next);
    }
}

/// <summary>Buys the season's VIP pass with the store.</summary>
public sealed class PassCheckPurchaseUIForm : BaseUIForm
{
    static readonly Vector2 Size = new(860, 900);
    internal CountdownLabel? _Clock;
    internal UiText? _Price;
    Action? onBought;

    internal static GameObject Build(GameHost host)
    {
        var (go, f) = UiKit.Form<PassCheckPurchaseUIForm>(host, popUp: true);
        var p = UiKit.Panel(host, go, Size).GameObject;
        UiKit.TitleBand(host, p, Size, "VIP pass", ButtonStyle.Accent);
        UiKit.Text(host, p, "text", "Unlock the VIP rewards of every tier, 8 lives and the VIP frame until the season ends.", 40, new Vector2(0, 120), new Vector2(720, 200));
        f._Clock = UiKit.Countdown(host, p, "clock", 40, new Vector2(0, -60), new Vector2(500, 60), onDark: false);
        f._Clock.Ended.AddListener(f.OnCloseRequest);
        f.SetClickHandler(UiKit.CloseBadge(host, p, Size).GameObject, _ => f.OnCloseRequest());
        var buy = UiKit.Button(host, p, "buy", "", new Vector2(0, -280), new Vector2(420, 130), ButtonStyle.Accent);
        f._Price = buy.Label;
        f.SetClickHandler(buy.GameObject, _ => f.OnBuy());
        return go;
    }

    public void Show(Action? whenBought = null)
    {
        onBought = whenBought;
        var pass = SoloForms.Svc<PassCheckServices>();
        var gift = SoloForms.Svc<GiftManager>()?.GetGift(PassCheckServices.VipGiftId);
        if (_Price != null) _Price.Text = "$" + (gift?.Price ?? 0).ToString(CultureInfo.InvariantCulture);
        if (pass != null) _Clock?.Run(pass.Data.endDateTime, () => TimeMgr.Instance.UtcNow);
    }

    public override void Display()
    {
        base.Display();
        ReceiveMessage(ProConst.MESSAGE_PASSCHECK_UPDATE, OnUpdate);
    }

    public override void Hiding()
    {
        RemoveMessage(ProConst.MESSAGE_PASSCHECK_UPDATE, OnUpdate);
        base.Hiding();
    }

    void OnUpdate(object? _)
    {
        if (SoloForms.Svc<PassCheckServices>()?.IsRunning() != true) OnCloseRequest();
    }

    void OnBuy()
    {
        var then = onBought;
        SoloForms.Svc<PassCheckServices>()?.Purchase(() =>
        {
            then?.Invoke();
            OnCloseRequest();
        });
    }

    public override void OnCloseRequest()
    {
        _Clock?.Stop();
        CloseSelf();
    }
}

/// <summary>The win streak's start pop-up; showing it joins the cycle.</summary>
public sealed class WinStreakStartUIForm : BaseUIForm
{
    static readonly Vector2 Size = new(860, 860);
    internal CountdownLabel? _Clock;

    internal static GameObject Build(GameHost host)
    {
        var (go, f) = UiKit.Form<WinStreakStartUIForm>(host, popUp: true);
        var p = UiKit.Panel(host, go, Size).GameObject;
        UiKit.TitleBand(host, p, Size, "Win streak", ButtonStyle.Danger);
        UiKit.Icon(host, p, "heart", "Life", new Vector2(0, 150), 200);
        UiKit.Text(host, p, "text", "Win new levels in a row to climb the track. A loss sends you back to the start!", 40, new Vector2(0, -50), new Vector2(720, 160));
        f._Clock = UiKit.Countdown(host, p, "clock", 40, new Vector2(0, -160), new Vector2(500, 60), onDark: false);
        f.SetClickHandler(UiKit.CloseBadge(host, p, Size).GameObject, _ => f.OnCloseRequest());
        f.SetClickHandler(UiKit.PrimaryButton(host, p, "go", "Go", new Vector2(0, -300), new Vector2(400, 130)).GameObject, _ => f.OnCloseRequest());
        return go;
    }

    public void Show()
    {
        var w = SoloForms.Svc<WinStreakServices>();
        w?.JoinActivity();
        if (w != null) _Clock?.Run(w.Data.EndDateTime);
    }

    public override void OnCloseRequest()
    {
        _Clock?.Stop();
        CloseSelf();
        SoloForms.ShowNextPopUp();
    }
}

/// <summary>The win streak's track: the streak, each reward's level, and the rewards reached to claim.</summary>
public sealed class WinStreakMainUIForm : BaseUIForm
{
    static readonly Vector2 Size = new(960, 1400);
    internal UiText? _Streak;
    internal CountdownLabel? _Clock;
    internal GameObject? _List;
    bool fromPopUp;

    static WinStreakServices? W => SoloForms.Svc<WinStreakServices>();

    internal static GameObject Build(GameHost host)
    {
        var (go, f) = UiKit.Form<WinStreakMainUIForm>(host, popUp: true);
        var p = UiKit.Panel(host, go, Size).GameObject;
        UiKit.TitleBand(host, p, Size, "Win streak", ButtonStyle.Danger);
        f._Clock = UiKit.Countdown(host, p, "clock", 38, new Vector2(0, 560), new Vector2(500, 60), onDark: false);
        f._Streak = UiKit.Title(host, p, "", new Vector2(0, 470), 60, name: "streak");
        f._List = UiKit.Element(host, p, "list", new Vector2(0, -80), new Vector2(880, 1000)).GameObject;
        f.SetClickHandler(UiKit.CloseBadge(host, p, Size).GameObject, _ => f.OnCloseRequest());
        return go;
    }

    public void Show(bool popUp = false)
    {
        fromPopUp = popUp;
        var w = W;
        if (w == null) return;
        w.OnOpenMainForm();
        _Clock?.Run(w.Data.EndDateTime);
        Refresh();
    }

    internal void Refresh()
    {
        var w = W;
        if (w == null || _List == null) return;
        if (_Streak != null) _Streak.Text = "Streak: " + SoloForms.N(w.CurLevel);
        foreach (var c in _List.Children.ToList()) c.DestroyImmediate();
        var rewards = w.GetCurWinStreakActivityInfo()?.RewardList ?? new();
        for (int i = 0; i < rewards.Count && i < 6; i++)
        {
            var r = rewards[i];
            var row = UiKit.ListRow(Host, _List, "reward" + i, i, new Vector2(860, 150));
            row.Title.Text = "Level " + SoloForms.N(r.Level);
            bool got = w.IsReceivedReward(r.Level), reached = r.Level <= w.CurLevel;
            row.Detail.Text = got ? "Taken" : reached ? "Reached!" : SoloForms.N(r.Level - w.CurLevel) + " more wins";
            SoloForms.ShowGift(UiKit.RewardCell(Host, row.GameObject, "gift", new Vector2(-340, 0), 120), r.Reward);
            if (!got && reached)
            {
                var reward = r;
                SetClickHandler(UiKit.PrimaryButton(Host, row.GameObject, "claim", "Claim", new Vector2(300, 0), new Vector2(200, 100)).GameObject, _ =>
                {
                    var gift = W?.ClaimReward(reward);
                    Refresh();
                    SoloForms.ShowReward(gift, Refresh);
                });
            }
        }
    }

    public override void OnCloseRequest()
    {
        _Clock?.Stop();
        CloseSelf();
        if (fromPopUp) SoloForms.ShowNextPopUp();
    }
}

/// <summary>The endless treasure's row of cards: only the first can be taken; free, for adverts or bought.</summary>
public sealed class EndlessTreasureA : BaseUIForm
{
    public const int Shown = 3;
    static readonly Vector2 Size = new(1000, 1000);
    internal GameObject? _Cards;
    internal CountdownLabel? _Clock;
    bool fromPopUp;

    static EndlessTreasureServices? T => SoloForms.Svc<EndlessTreasureServices>();

    internal static GameObject Build(GameHost host)
    {
        var (go, f) = UiKit.Form<EndlessTreasureA>(host, popUp: true);
        var p = UiKit.Panel(host, go, Size).GameObject;
        UiKit.TitleBand(host, p, Size, "Endless treasure", ButtonStyle.Secondary);
        f._Clock = UiKit.Countdown(host, p, "clock", 38, new Vector2(0, 370), new Vector2(500, 60), onDark: false);
        f._Cards = UiKit.Element(host, p, "cards", new Vector2(0, -40), new Vector2(940, 600)).GameObject;
        f.SetClickHandler(UiKit.CloseBadge(host, p, Size).GameObject, _ => f.OnCloseRequest());
        return go;
    }

    public void Show(string source)
    {
        fromPopUp = source == "popup";
        var t = T;
        if (t != null) _Clock?.Run(t.GetEndTime());
        Refresh();
    }

    internal void Refresh()
    {
        var t = T;
        if (t == null || _Cards == null) return;
        foreach (var c in _Cards.Children.ToList()) c.DestroyImmediate();
        var cards = t.GetCards(1);
        if (cards.Count == 0) { OnCloseRequest(); return; }
        for (int i = 0; i < cards.Count && i < Shown; i++)
        {
            var row = ExcelManager.Instance.GetRowById<Match3.App.Sheets.EndlessTreasure.Sheet1>(cards[i].id);
            if (row == null) continue;
            float x = (i - 1) * 310;
            var card = UiKit.Panel(Host, _Cards, "card" + i, new Vector2(x, 0), new Vector2(290, 520), UiKit.DarkPanelSprite).GameObject;
            SoloForms.ShowGift(UiKit.RewardCell(Host, card, "gift", new Vector2(0, 100), 200), row.Reward);
            var open = EndlessTreasureServices.GetTimeUntilOpen(row.OpeningTime);
            string label = row.Type switch
            {
                EndlessTreasureServices.Free => "Free",
                EndlessTreasureServices.Advert => "Watch " + SoloForms.N(t.GetAdViews()) + "/" + SoloForms.N(row.ADNum),
                _ => "$" + (SoloForms.Svc<GiftManager>()?.GetGift(row.Reward)?.Price ?? 0).ToString(CultureInfo.InvariantCulture),
            };
            var btn = UiKit.Button(Host, card, "take", label, new Vector2(0, -170), new Vector2(240, 110), row.Type == EndlessTreasureServices.Paid ? ButtonStyle.Accent : ButtonStyle.Primary);
            bool first = i == 0, ready = first && open <= TimeSpan.Zero;
            if (!ready)
            {
                UiKit.SetGreyed(btn.GameObject, true);
                btn.Button.Interactable = false;
                UiKit.Icon(Host, card, "lock", "Lock", new Vector2(0, 100), 120);
                if (first)
                {
                    var c = UiKit.Countdown(Host, card, "opens", 30, new Vector2(0, -60), new Vector2(260, 50));
                    c.Run(TimeMgr.Instance.Now + open);
                    c.Ended.AddListener(Refresh);
                }
                continue;
            }
            int list = 1, type = row.Type, gift = row.Reward, need = row.ADNum;
            var endAtTap = t.GetEndTime();
            SetClickHandler(btn.GameObject, _ => Take(list, type, gift, need, endAtTap));
        }
    }

    internal void Take(int list, int type, int gift, int need, DateTime endAtTap)
    {
        var t = T;
        if (t == null) return;
        switch (type)
        {
            case EndlessTreasureServices.Free:
                Taken(t.ClaimCard(list, endAtTap, gift));
                break;
            case EndlessTreasureServices.Advert:
                var ads = SoloForms.Svc<AdStrategyServices>();
                void Watched()
                {
                    t.AddAdView();
                    if (t.GetAdViews() >= need) Taken(t.ClaimCard(list, endAtTap, gift));
                    else Refresh();
                }
                if (ads == null) { Log.Warn("endless treasure: no advert service"); return; }
                ads.ShowRewardedVideo(ProConst.AD_PAGE_BOUNTYTREASURE, _ => Watched(), null);
                break;
            default:
                var g = SoloForms.Svc<GiftManager>()?.GetGift(gift);
                if (g != null) SoloForms.Svc<InAppPurchaseServices>()?.BuyProduct(g.CommodityID, (_, _) => Taken(t.ClaimPaidCard(list, endAtTap, gift)));
                break;
        }
    }

    void Taken(int giftId)
    {
        if (giftId == 0) { Refresh(); return; }
        UiKit.Sound("daily_calender_reward_2");
        Refresh();
    }

    public override void OnCloseRequest()
    {
        _Clock?.Stop();
        CloseSelf();
        T?.OnFormClosed();
        if (fromPopUp) SoloForms.ShowNextPopUp();
        fromPopUp = false;
    }
}

/// <summary>The remove-ads offer: no more interstitials, with coins.</summary>
public sealed class RemoveAdsUIForm : BaseUIForm
{
    static readonly Vector2 Size = new(860, 860);
    internal UiText? _CoinNum, _Price;
    DateTime shownAt;

    internal static GameObject Build(GameHost host)
    {
        var (go, f) = UiKit.Form<RemoveAdsUIForm>(host, popUp: true);
        var p = UiKit.Panel(host, go, Size).GameObject;
        UiKit.TitleBand(host, p, Size, "No more adverts");
        UiKit.Icon(host, p, "lock", "Lock", new Vector2(-150, 150), 180);
        UiKit.Icon(host, p, "coin", "Coin", new Vector2(100, 150), 120);
        f._CoinNum = UiKit.Text(host, p, "coins", "", 56, new Vector2(250, 150), new Vector2(220, 90), UiPalette.Accent);
        UiKit.Text(host, p, "text", "Play without adverts between levels.", 40, new Vector2(0, -30), new Vector2(720, 100));
        f.SetClickHandler(UiKit.CloseBadge(host, p, Size).GameObject, _ => f.OnCloseRequest());
        var buy = UiKit.Button(host, p, "buy", "", new Vector2(0, -250), new Vector2(420, 130), ButtonStyle.Accent);
        f._Price = buy.Label;
        f.SetClickHandler(buy.GameObject, _ => f.OnBuy());
        return go;
    }

    static GiftData? Gift => SoloForms.Svc<GiftManager>()?.GetGift(RemoveAdsServices.GiftId);
    static string P(GiftData? g) => (g?.Price ?? 0).ToString(CultureInfo.InvariantCulture);
    int SecondsShown => (int)Math.Max(0, (TimeMgr.Instance.Now - shownAt).TotalSeconds);

    public override void Display()
    {
        base.Display();
        shownAt = TimeMgr.Instance.Now;
        var g = Gift;
        var coins = g?.Content.Values.LastOrDefault(i => i.typeID == (int)WalletItemType.CION);
        if (_CoinNum != null) _CoinNum.Text = coins == null ? "" : SoloForms.N(coins.num);
        if (_Price != null) _Price.Text = "$" + P(g);
        var rfm = GameTrackData.GetPayTimes() != 0 ? SoloForms.Svc<InternalPurchaseLayeringServices>()?.GetUserRfm() ?? "" : "";
        TrackerHub.Instance.TrackEvent("show_activity", P(g), SoloForms.N(g?.ID ?? 0), "RemoveAds", rfm);
    }

    void OnBuy()
    {
        SoloForms.Svc<RemoveAdsServices>()?.Purchase(g =>
        {
            TrackerHub.Instance.TrackEvent("buy_activity", P(g), SoloForms.N(g.ID), "RemoveAds", SoloForms.N(SecondsShown),
                GameTrackData.GetPayTimes() == 1 ? "True" : "False", "false");
            SoloForms.ShowReward(g, OnCloseRequest);
        });
    }

    public override void OnCloseRequest()
    {
        CloseSelf();
        var g = Gift;
        TrackerHub.Instance.TrackEvent("close_activity", P(g), SoloForms.N(g?.ID ?? 0), "RemoveAds", SoloForms.N(SecondsShown));
        SoloForms.ShowNextPopUp();
    }
}
