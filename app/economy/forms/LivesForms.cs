/*
 * Runs the two lives pop-ups and finds the free lives team mates have sent. The refill form offers
 * coins, an advert or those free lives while lives are below the cap, and the other form stands in
 * when lives are unlimited or full. Both read lives from GameData and the cap from LifeServices on
 * demand, so messages and timers only tell them when to look again. A form is built once by Build,
 * then filled by Open, ShowUnlimited or ShowFull, which bind the clicks. Team lives come through
 * TeamLifeMails.Current, whose Claim grants them before the form shows them.
 */
using System.Numerics;
using Match3.App.Sheets;
using Match3.Engine;

namespace Match3.App.Economy;

/// <summary>Free lives sent by team mates, as the lives form needs them.</summary>
public interface ITeamLifeMails
{
    /// <summary>Waiting free-life mails (one life each).</summary>
    int Count { get; }
    /// <summary>
    /// Claims the first count mails and grants their lives with the display held back, in the write
    /// that records the claim; the action gets what was granted (to show), or none when the claim failed.
    /// </summary>
    void Claim(int count, Action<GiftData?> done);
}

/// <summary>Free-life mails held in memory: the throwaway shop demo and tests hand some out by hand.</summary>
public sealed class HeldLifeMails : ITeamLifeMails
{
    /// <summary>
    /// Stays at zero or above: the setter clamps negatives, and Claim checks the count before
    /// subtracting.
    /// </summary>
    int _waiting;
    public int Waiting { get => _waiting; set => _waiting = Math.Max(0, value); }

    public int Count => _waiting;

    /// <summary>
    /// Calls done before it returns. A count of zero or less, or above what waits, yields null and
    /// uses up no mail: with 2 waiting, a claim for 3 leaves both.
    /// </summary>
    public void Claim(int count, Action<GiftData?> done)
    {
        if (count <= 0 || count > _waiting) { done(null); return; }
        _waiting -= count;
        var gift = MoreLivesUIForm.FullLifeGiftWithLives(count);
        // The last argument, false, holds the display back; the caller's callback shows the gift.
        SvcOrLog<GiftManager>()?.GrantGiftData(gift, nameof(MoreLivesUIForm), false);
        done(gift);
    }
}

/// <summary>Where the lives forms find the free-life mails: the team service's, unless a demo or a test put in its own (<see cref="ITeamLifeMails"/>).</summary>
public static class TeamLifeMails
{
    public static ITeamLifeMails Current
    {
        // A provided source wins. Without a team service the result is a new, empty holder that
        // isn't registered, so lives put into it are gone at the next read; whoever wants to hand
        // some out must Provide its own. The team wrapper is registered on first use, and later
        // reads return that same one.
        get
        {
            var r = ServiceRegistry.Instance;
            if (r.Provided<ITeamLifeMails>() is { } mails) return mails;
            if (!r.Has<TeamServices>()) return new HeldLifeMails();
            var team = new TeamServicesLifeMails(r.Get<TeamServices>()!);
            r.Provide<ITeamLifeMails>(team);
            return team;
        }
    }
}

/// <summary>The pop-up that refills lives with coins, an advert or team mates' lives.</summary>
public sealed class MoreLivesUIForm : BaseUIForm
{
    /// <summary>
    /// Stores the moment the advert cooldown ends, not when it began.
    /// </summary>
    public const string KeyAdCooldown = "Life_Recover_AD";
    internal UiText? _Text, _TimeText, _RefillText, _TeamFreeLivesText, _PlayTeamFreeLivesText;
    /// <summary>The events' strips at the form's foot (the season pass offers its VIP pass there).</summary>
    internal readonly List<IFormWidget> _widgets = new();
    internal GameObject? _Restoring, _RestoreFull, _OneLifeBtn, _FreeBtn, _PlayeFreeBtn, _RefillBtn, _Close, _Continue, _TeamFreeLives;
    /// <summary>
    /// A timer id of 0 means none is running. The price is in coins and is read from the "FullLife"
    /// row by ShowRefill.
    /// </summary>
    int countdownTimerId, refillPrice, advertTimerId;
    /// <summary>
    /// forPlay is true when a level start brought the player here, and picks which team-lives
    /// button appears. subscribed keeps a repeated Open from adding the message handlers twice.
    /// </summary>
    bool forPlay, subscribed;

    /// <summary>
    /// The cap is asked for at each use because it can change while the form is open, as when a
    /// pass is bought; WalletRules answers when the service is absent.
    /// </summary>
    static int Cap => SvcOrLog<LifeServices>()?.GetMaxLives() ?? WalletRules.MaxLives();
    /// <summary>
    /// The life record must exist, as null isn't checked here.
    /// </summary>
    static int Shown => GameData.Instance.GetLifeData(WalletItemType.LIFE)!.num;
    static Common.Sheet1? Row(string key) => ExcelManager.Instance.GetRowByKey<Common.Sheet1>(key);

    /// <summary>
    /// Lays two groups over each other in the panel, "restoring" and "full"; Open shows one and
    /// hides the other. Texts that depend on the player stay blank until then.
    /// </summary>
    internal static GameObject Build(GameHost host)
    {
        var (go, f, panel) = UiKit.PopUp<MoreLivesUIForm>(host, new Vector2(900, 1160), TextIds.MoreLives);
        UiKit.Icon(host, panel, "heart", "Life", new Vector2(0, 320), 200);
        f._Text = UiKit.Text(host, panel, "count", "", 64, new Vector2(0, 320), new Vector2(200, 100), Color4.White);
        f._Text.OutlineColor = UiPalette.LifeOutline; f._Text.OutlineWidth = 4;
        f._Close = f.Frame!.Close!.GameObject;

        var restoring = UiRoot.CreateElement(host, "restoring", panel);
        restoring.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900, 1160));
        f._Restoring = restoring.GameObject;
        UiKit.Localized(UiKit.Text(host, f._Restoring, "next", "", 38, new Vector2(0, 180), new Vector2(600, 60), UiPalette.TextSoft), TextIds.NextLifeIn);
        f._TimeText = UiKit.Text(host, f._Restoring, "time", "00:00", 56, new Vector2(0, 120), new Vector2(400, 80));
        var (refill, refillLabel) = UiKit.Button(host, f._Restoring, "refill", "", new Vector2(0, -10), new Vector2(620, 120), ButtonStyle.Primary);
        f._RefillBtn = refill; f._RefillText = refillLabel;
        UiKit.Icon(host, refill, "coin", "Coin", new Vector2(-240, 0), 70);
        var (ad, _) = UiKit.LocalizedButton(host, f._Restoring, "advert", TextIds.WatchVideoLife, new Vector2(0, -160), new Vector2(620, 120), ButtonStyle.Secondary);
        f._OneLifeBtn = ad;
        var (free, _) = UiKit.LocalizedButton(host, f._Restoring, "free", TextIds.TeamLives, new Vector2(0, -310), new Vector2(620, 120), ButtonStyle.Accent);
        f._FreeBtn = free;
        // Sits on the same spot as the "free" button above, so at most one of the two may be
        // active; RefreshFreeButtons sees to that.
        var (playFree, playFreeLabel) = UiKit.Button(host, f._Restoring, "playFree", "", new Vector2(0, -310), new Vector2(620, 120), ButtonStyle.Accent);
        f._PlayeFreeBtn = playFree; f._PlayTeamFreeLivesText = playFreeLabel;
        var badge = UiKit.Icon(host, f._Restoring, "teamBadge", "Circle", new Vector2(300, -260), 70);
        badge.Color = UiPalette.Alert;
        f._TeamFreeLives = badge.GameObject;
        f._TeamFreeLivesText = UiKit.Text(host, f._TeamFreeLives, "n", "", 36, Vector2.Zero, new Vector2(70, 70), Color4.White);

        var full = UiRoot.CreateElement(host, "full", panel);
        full.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900, 1160));
        f._RestoreFull = full.GameObject;
        UiKit.Localized(UiKit.Text(host, f._RestoreFull, "text", "", 48, new Vector2(0, 120), new Vector2(760, 80)), TextIds.LivesFull);
        var (cont, _) = UiKit.LocalizedButton(host, f._RestoreFull, "continue", TextIds.Continue, new Vector2(0, -120), new Vector2(480, 120), ButtonStyle.Primary);
        f._Continue = cont;
        f._widgets.AddRange(EventList.BuildWidgets(WidgetSpot.LivesStrip, host, panel, new Vector2(0, -465)));
        return go;
    }

    public override void Display() => base.Display();

    /// <summary>
    /// Fills the form for the current number of lives, and must follow its opening, since the built
    /// form has no clicks bound. It may run again on an open form, as OnPassCheckUpdate does.
    /// </summary>
    public void Open(bool forPlay)
    {
        this.forPlay = forPlay;
        if (!subscribed)
        {
            subscribed = true;
            ReceiveMessage(MessageKeys.MESSAGE_UPDATE_DATA_LIFE, OnLifeChanged);
            ReceiveMessage(MessageKeys.MESSAGE_PASSCHECK_UPDATE, OnPassCheckUpdate);
        }
        if (Shown < Cap) ShowRefill();
        else
        {
            _Restoring?.SetActive(false);
            _RestoreFull?.SetActive(true);
        }
        SoundManager.Instance.PlaySound("UI_PopUp");
        SetClickHandler(_Close, _ => OnCloseRequest());
        SetClickHandler(_Continue, _ => OnCloseRequest());
        foreach (var w in _widgets) w.Refresh(false);
    }

    public bool ForPlay => forPlay;

    public void ShowRefill()
    {
        _Restoring?.SetActive(true);
        _RestoreFull?.SetActive(false);
        if (_Text != null) _Text.Text = Shown.ToString();
        if (_TimeText != null) _TimeText.Text = "00:00";
        UpdateCountdown();
        RefreshFreeButtons();
        // Removing first leaves one handler however often this runs, where adding alone would
        // stack them up.
        RemoveMessage(MessageKeys.MESSAGE_UPDATE_TEAM_FREE_LIVES, OnTeamFreeLivesChanged);
        ReceiveMessage(MessageKeys.MESSAGE_UPDATE_TEAM_FREE_LIVES, OnTeamFreeLivesChanged);
        refillPrice = Row("FullLife")?.Consume ?? 0;
        // The label's function captures a local copy, so it keeps the price read here even if the
        // field changes later.
        if (_RefillText != null) { int price = refillPrice; UiKit.Localized(_RefillText, () => "    " + UiKit.Tr(TextIds.Refill, price)); }
        OnTeamFreeLivesChanged(null);
        SetClickHandler(_RefillBtn, _ => OnRefillClicked());
    }

    /// <summary>
    /// Restarts the time to the next life. The old timer goes first, or two countdowns would write
    /// to the same text. No callback is given for the end: the next step comes from OnLifeChanged,
    /// which calls this again.
    /// </summary>
    public void UpdateCountdown()
    {
        var tm = TimeMgr.Instance;
        tm.RemoveTimer(countdownTimerId);
        countdownTimerId = 0;
        if (Shown >= Cap)
        {
            if (_TimeText != null) _TimeText.Text = "00:00";
            return;
        }
        var left = SvcOrLog<LifeServices>()?.TimeToNextLife() ?? TimeSpan.Zero;
        countdownTimerId = tm.AddCountdown((float)left.TotalSeconds, _TimeText, TimerTextMode.UpperLimitMinute, null);
    }

    /// <summary>
    /// Chooses between team lives and the advert: one waiting mail is enough to hide the advert
    /// button. It runs again on each team-lives message and when the cooldown timer ends, so it
    /// first drops the timer it may have left.
    /// </summary>
    public void RefreshFreeButtons()
    {
        var tm = TimeMgr.Instance;
        tm.RemoveTimer(advertTimerId);
        advertTimerId = 0;
        // With nothing stored the end is DateTime.MinValue, long past. A negative length in the
        // "ADLife" row counts as zero.
        var cooldownEnd = StoredTimes.EndWithin(PlayerDataStore.Get(KeyAdCooldown, DateTime.MinValue), Ports.Clock.Now,
            TimeSpan.FromSeconds(Math.Max(0, Row("ADLife")?.Consume ?? 0)), "the lives advert cooldown");
        var cooldown = TimeMgr.GetTimeLeft(cooldownEnd, Ports.Clock.Now);
        int mails = TeamLifeMails.Current.Count;
        if (mails >= 1)
        {
            if (forPlay)
            {
                // Claims no more than fit: 5 mails with 3 of 5 lives gives 2, and the other 3 keep
                // waiting. The label and the click share this number, so the player gets what the
                // button says.
                int k = Math.Min(mails, Cap - Shown);
                if (_PlayTeamFreeLivesText != null) UiKit.Localized(_PlayTeamFreeLivesText, () => UiKit.Tr(TextIds.PlayWithTeamLives, k));
                _PlayeFreeBtn?.SetActive(true);
                _FreeBtn?.SetActive(false);
                SetClickHandler(_PlayeFreeBtn, _ => OnClaimTeamLivesClicked(k));
            }
            else
            {
                _PlayeFreeBtn?.SetActive(false);
                _FreeBtn?.SetActive(true);
            }
            _OneLifeBtn?.SetActive(false);
        }
        else
        {
            _PlayeFreeBtn?.SetActive(false);
            _FreeBtn?.SetActive(false);
            _OneLifeBtn?.SetActive(true);
        }
        SetClickHandler(_FreeBtn, _ => OnFreeLivesListClicked());
        var ads = SvcOrLog<AdStrategyServices>();
        // This answer alone decides whether the button works; the cooldown computed above only
        // sets when to ask again.
        if (ads != null && ads.CanShowRewardedVideo(AdPlaces.AD_PAGE_ADD_LIFE))
        {
            TrackUserPropertyServices.TrackAdButtonShown(TrackerHub.Instance, AdPlaces.AD_PAGE_ADD_LIFE);
            UIGrey.ClearGrey(_OneLifeBtn, true);
            SetClickHandler(_OneLifeBtn, _ => OnAdvertClicked());
        }
        else
        {
            // With no cooldown left, time alone won't bring the advert back, so no timer is set
            // and the button stays grey until another refresh.
            if (cooldown.TotalSeconds > 0) advertTimerId = tm.AddTimer((float)cooldown.TotalSeconds, OnAdvertCooldownEnded);
            UIGrey.SetGrey(0.5f, _OneLifeBtn, true);
            ClearClickHandler(_OneLifeBtn);
        }
    }

    void OnAdvertCooldownEnded() => RefreshFreeButtons();

    public void OnTeamFreeLivesChanged(object? _)
    {
        int mails = TeamLifeMails.Current.Count;
        _TeamFreeLives?.SetActive(mails >= 1);
        if (_TeamFreeLivesText != null) _TeamFreeLivesText.Text = mails.ToString();
        RefreshFreeButtons();
    }

    void OnLifeChanged(object? _)
    {
        if (_Text != null) _Text.Text = Shown.ToString();
        UpdateCountdown();
    }

    /// <summary>
    /// A pass update may have moved the cap. If there is now room for more lives the form is filled
    /// afresh, keeping forPlay; otherwise it has nothing to offer and closes.
    /// </summary>
    void OnPassCheckUpdate(object? _)
    {
        if (Shown < Cap) Open(forPlay);
        else OnCloseRequest();
    }

    /// <summary>The "FullLife" reward gift as a copy with its life count set; the shared record stays as it is.</summary>
    public static GiftData? FullLifeGiftWithLives(int lives)
    {
        // Returns null when the row or its gift is missing, so callers must cope with that.
        var gift = SvcOrLog<GiftManager>()?.GetGift(Row("FullLife")?.Reward ?? 0);
        if (gift == null) return null;
        var copy = new GiftData { ID = gift.ID, Platform = gift.Platform, Price = gift.Price, CommodityID = gift.CommodityID, Valid = gift.Valid };
        // Only the life item takes the new count; other items in the gift keep theirs. Each item
        // is a new object, because changing num on the shared one would alter the gift for
        // everybody.
        foreach (var (id, item) in gift.Content)
            copy.Content[id] = new GiftItemType { typeID = item.typeID, Path = item.Path, Reward = item.Reward, num = item.typeID == (int)WalletItemType.LIFE ? lives : item.num };
        return copy;
    }

    static void ShowGranted(GiftData? gift) => RewardForms.FlyGranted(gift);

    /// <summary>
    /// Counts both coin refills and claimed team lives. In the first days the day0 event is sent in
    /// addition to the daily one.
    /// </summary>
    static void TrackLifeCost()
    {
        if (GameTrackData.IsInFirstDays()) TrackerHub.Instance.TrackEvent("cost_coins_life_day0");
        TrackerHub.Instance.TrackEvent("cost_coins_life_daily");
    }

    /// <summary>
    /// Fills lives to the cap for one fixed price, however many are missing. Coins are taken first,
    /// and a failed payment leads to the shop with no life given.
    /// </summary>
    public void OnRefillClicked()
    {
        // Both are read before the wallet changes: once the lives are added Shown equals the cap,
        // and the difference for the display would be 0. With 2 of 5 lives, 3 are added and 3
        // shown.
        int L = Shown, cap = Cap;
        if (L >= cap) return;
        if (!GameData.Instance.ChangeItem(WalletItemType.CION, -refillPrice, nameof(MoreLivesUIForm), true))
        {
            ShopHelper.OpenShop(nameof(MoreLivesUIForm), true, null);
            return;
        }
        CloseSelf();
        SoundManager.Instance.PlaySound("sound_getlife");
        GameData.Instance.ChangeItem(WalletItemType.LIFE, cap - L, nameof(MoreLivesUIForm), false);
        TrackLifeCost();
        // The copied gift only feeds the animation; the lives were added above, so it must not be
        // granted as well.
        ShowGranted(FullLifeGiftWithLives(cap - L));
    }

    public void OnAdvertClicked()
    {
        // Lives may have filled up since the button was drawn. The reward comes only through
        // OnAdvertRewarded, never from the tap itself.
        if (Shown >= Cap) return;
        SoundManager.Instance.PlaySound("UI_PopUp");
        TrackUserPropertyServices.TrackAdButtonClicked(TrackerHub.Instance, AdPlaces.AD_PAGE_ADD_LIFE);
        SvcOrLog<AdStrategyServices>()?.ShowRewardedVideo(AdPlaces.AD_PAGE_ADD_LIFE, OnAdvertRewarded, null);
    }

    public void OnAdvertRewarded(AdSdkData _)
    {
        CloseSelf();
        var ad = Row("ADLife");
        // Consume is a length in seconds here: 600 ends the cooldown ten minutes from now. It is
        // saved before the refresh below, which reads it back.
        PlayerDataStore.Save(KeyAdCooldown, Ports.Clock.Now.AddSeconds(ad?.Consume ?? 0));
        RefreshFreeButtons();
        var gifts = SvcOrLog<GiftManager>();
        var gift = gifts?.GetGift(ad?.Reward ?? 0);
        gifts?.GrantGift(ad?.Reward ?? 0, "MoreLivesUIFormVideo", false);
        ShowGranted(gift);
    }

    /// <summary>
    /// The loading form stays up until the claim's callback hides it, so an ITeamLifeMails must
    /// call done on failure too.
    /// </summary>
    public void OnClaimTeamLivesClicked(int k)
    {
        GlobalLoadingUIForm.Show();
        TeamLifeMails.Current.Claim(k, OnTeamLivesClaimed);
    }

    /// <summary>The claimed lives are in the wallet already (granted with the claim's record); this shows them.</summary>
    void OnTeamLivesClaimed(GiftData? gift)
    {
        GlobalLoadingUIForm.Hide();
        if (gift == null)
        {
            // After a failed claim the form stays open and the player can try again.
            Log.Info(LanguageMgr.Instance.GetText(823));
            return;
        }
        CloseSelf();
        SoundManager.Instance.PlaySound("sound_getlife");
        TrackLifeCost();
        ShowGranted(gift);
        // Sent last, so listeners such as a badge count the mails again after the claim.
        MessageCenter.SendMessage(MessageKeys.MESSAGE_UPDATE_TEAM_FREE_LIVES, null);
    }

    void OnFreeLivesListClicked()
    {
        // The team's own list, one life per row; a demo's lives held in memory are claimed from here.
        if (TeamLifeMails.Current is TeamServicesLifeMails && Forms.Open<FreeLivesUIForm>() != null) return;
        // Also reached when the team's list can't be opened. It claims what fits: 4 mails with 2
        // lives missing gives 2.
        OnClaimTeamLivesClicked(Math.Min(TeamLifeMails.Current.Count, Cap - Shown));
    }

    /// <summary>
    /// Stops both timers, which would otherwise keep calling into a hidden form.
    /// </summary>
    public override void Hiding()
    {
        TimeMgr.Instance.RemoveTimer(countdownTimerId);
        TimeMgr.Instance.RemoveTimer(advertTimerId);
        base.Hiding();
    }

    public override void OnCloseRequest()
    {
        CloseSelf();
    }
}

/// <summary>The pop-up shown instead of the refill form while lives are unlimited or full.</summary>
public sealed class UnlimitedMoreLivesUIForm : BaseUIForm
{
    internal UiText? _TimeText, _Content, _FullLifeText;
    internal GameObject? _Continue, _UnlimitedLife, _FullLife, _Close;
    /// <summary>With full lives, the way to the lives team mates sent that wait (the top bar's badge counts them).</summary>
    internal FormButton? _TeamLives;
    int countdownTimerId;

    /// <summary>
    /// The two pictures share one place, as do the time and the "full" text, so ShowUnlimited and
    /// ShowFull must each switch both pairs.
    /// </summary>
    internal static GameObject Build(GameHost host)
    {
        var (go, f, panel) = UiKit.PopUp<UnlimitedMoreLivesUIForm>(host, new Vector2(860, 820), TextIds.Lives);
        var unl = UiKit.Icon(host, panel, "unlimited", "Heart", new Vector2(0, 140), 220);
        f._UnlimitedLife = unl.GameObject;
        var full = UiKit.Icon(host, panel, "full", "Life", new Vector2(0, 140), 220);
        f._FullLife = full.GameObject;
        f._FullLifeText = UiKit.Text(host, f._FullLife, "cap", "", 64, Vector2.Zero, new Vector2(200, 100), Color4.White);
        f._FullLifeText.OutlineColor = UiPalette.LifeOutline; f._FullLifeText.OutlineWidth = 4;
        f._TimeText = UiKit.Text(host, panel, "time", "", 56, new Vector2(0, -40), new Vector2(500, 80));
        f._Content = UiKit.Text(host, panel, "content", "", 46, new Vector2(0, -40), new Vector2(700, 80));
        UiKit.Localized(f._Content, TextIds.LivesFull);
        var (cont, _) = UiKit.LocalizedButton(host, panel, "continue", TextIds.Continue, new Vector2(0, -240), new Vector2(480, 120), ButtonStyle.Primary);
        f._Continue = cont;
        f._TeamLives = UiKit.LocalizedButton(host, panel, "teamLives", TextIds.SeeTeamLives, new Vector2(210, -240), new Vector2(380, 120), ButtonStyle.Secondary);
        f._TeamLives.GameObject.SetActive(false);
        f._Close = f.Frame!.Close!.GameObject;
        return go;
    }

    public override void Display()
    {
        base.Display();
        SoundManager.Instance.PlaySound("UI_PopUp");
    }

    /// <summary>
    /// Both Show methods call this, so the buttons work whichever one filled the form. The team
    /// button closes this pop-up before opening the list.
    /// </summary>
    void Bind()
    {
        SetClickHandler(_Close, _ => OnCloseRequest());
        SetClickHandler(_Continue, _ => OnCloseRequest());
        if (_TeamLives != null) SetClickHandler(_TeamLives.GameObject, _ => { CloseSelf(); Forms.Open<FreeLivesUIForm>(); });
    }

    /// <summary>
    /// While lives are unlimited the count is taken as 0, which hides the button.
    /// </summary>
    void ShowTeamLives(bool full)
    {
        int waiting = full ? TeamLifeMails.Current.Count : 0;
        _TeamLives?.GameObject.SetActive(waiting > 0);
        if (_TeamLives?.Label != null && waiting > 0) UiKit.Localized(_TeamLives.Label, () => UiKit.Tr(TextIds.SeeTeamLives, waiting));
        if (_Continue == null) return;
        // With both buttons, each is 380 wide at -210 and 210, leaving a gap of 40. Alone,
        // Continue returns to the middle at 480, which matters when the form is shown again after
        // mails were claimed.
        UiKit.SetX(_Continue, waiting > 0 ? -210 : 0);
        UiKit.SetWidth(_Continue, waiting > 0 ? 380 : 480);
    }

    public void ShowUnlimited()
    {
        _UnlimitedLife?.SetActive(true);
        _FullLife?.SetActive(false);
        _TimeText?.GameObject.SetActive(true);
        _Content?.GameObject.SetActive(false);
        Bind();
        ShowTeamLives(false);
        var tm = TimeMgr.Instance;
        tm.RemoveTimer(countdownTimerId);
        var end = GameData.Instance.GetLifeData(WalletItemType.UNLIMITEDLIFE)!.UnlimitedTime;
        var left = TimeMgr.GetTimeLeft(end, Ports.Clock.Now);
        // The form closes itself when the unlimited time runs out. If that moment has already
        // passed no countdown starts, and the form waits for a tap.
        if (left.TotalSeconds > 0)
            countdownTimerId = tm.AddCountdown((float)left.TotalSeconds, _TimeText, TimerTextMode.UpperLimitMinute, _ => CloseSelf());
    }

    public void ShowFull()
    {
        _UnlimitedLife?.SetActive(false);
        _FullLife?.SetActive(true);
        // Lives are full here, so the number on the heart is the cap itself, not the wallet's
        // count.
        if (_FullLifeText != null) _FullLifeText.Text = (SvcOrLog<LifeServices>()?.GetMaxLives() ?? WalletRules.MaxLives()).ToString();
        Bind();
        ShowTeamLives(true);
        _TimeText?.GameObject.SetActive(false);
        _Content?.GameObject.SetActive(true);
    }

    public override void Hiding()
    {
        // Without this the countdown's callback could still call CloseSelf after the form was
        // hidden.
        TimeMgr.Instance.RemoveTimer(countdownTimerId);
        base.Hiding();
    }

    public override void OnCloseRequest()
    {
        CloseSelf();
    }
}
