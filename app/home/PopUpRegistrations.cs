using System.Globalization;
using Match3.App.Sheets;
using Match3.Engine;

namespace Match3.App.Home;

/// <summary>
/// Every pop-up that opens by itself on the main screen, in registration order: that order decides
/// which ordinary entries the budget admits and how equal priorities line up. The judges ask the
/// event and offer services; a pop-up whose form this build does not have logs that and lets the
/// next one follow, so the chain never waits on a form that cannot close.
/// </summary>
public static class PopUpRegistrations
{
    public const string AvatarBlockerTag = "头像移动";

    static readonly string[] L = { PopUpServices.LongMap };
    static readonly string[] I = { PopUpServices.InitLongMap };
    static readonly string[] LI = { PopUpServices.LongMap, PopUpServices.InitLongMap };
    static readonly string[] LIU = { PopUpServices.LongMap, PopUpServices.InitLongMap, PopUpServices.UpdateLongMap };


    public static void RegisterAll(PopUpServices s)
    {
        // 1 third-order activity start: no form, the next one follows at once.
        s.Register(LI, 999, _ => Svc<ThirdOrderActivityServices>()?.CanStart() == true, s.ShowThirdOrder);
        // 2 competition opening: only opens the race at the "LongMap" collection; the map shows its start form after the walk.
        s.Register(L, 999, _ => { OpenCompetitionIfReady(); return false; }, _ => { }, mustPopUp: true);
        // 3 competition start.
        s.Register(I, 999, _ => { OpenCompetitionIfReady(); return Svc<CompetitionServices>()?.IsOpenActivity() == true; }, _ =>
        {
            Svc<CompetitionServices>()?.SetActive();
            MessageCenter.SendMessage(ProConst.MESSAGE_COMPETITION_UPDATE, null);
            OpenWithoutChain(s, "CompetitionStartUIForm");
        }, mustPopUp: true);
        // 4 daily bonus.
        s.Register(LI, 26, _ => Svc<DailyBonusServices>()?.ShouldPopUp() == true, _ => (OpenOrSkip(s, nameof(DailyBonusUIForm)) as DailyBonusUIForm)?.Show());
        // 5 free rewards for adverts.
        s.Register(LI, 2, _ => Svc<FreeAdvertisingServices>()?.CanStart() == true, _ =>
        {
            var f = Svc<FreeAdvertisingServices>();
            f?.Start();
            f?.CheckNewDay();
            (OpenOrSkip(s, nameof(FreeAdvertisingUIForm)) as FreeAdvertisingUIForm)?.Show();
        });
        // 6 lucky wheel.
        s.Register(LI, 3, _ => LuckyWheelDue(), _ =>
        {
            Svc<TurntableActivityServices>()?.SetPoppedUp();
            (OpenOrSkip(s, nameof(TurntableActivityUIForm)) as TurntableActivityUIForm)?.Show();
        });
        // 7 beginner pack.
        s.Register(LI, 18, _ => Svc<BeginnerPackServices>()?.ShouldPopUp() == true, _ =>
        {
            Svc<BeginnerPackServices>()?.OnPopUpShown();
            (OpenOrSkip(s, nameof(BeginnerPackUIForm)) as BeginnerPackUIForm)?.Show();
        });
        // 8 endless treasure.
        s.Register(LI, 12, _ => EndlessTreasureDue(), _ =>
        {
            var e = Svc<EndlessTreasureServices>();
            e?.NotifyStateChanged();
            e?.SetPopUpTime(TimeMgr.Instance.Now);
            if (e?.OpenForm("popup") != true) Skip(s, "EndlessTreasureA");
        });
        // 9 remove-ads offer.
        s.Register(LI, 9, _ => RemoveAdsDue(), _ =>
        {
            if (Svc<RemoveAdsServices>()?.ShowOffer() != true) Skip(s, RemoveAdsServices.FormName);
        });
        // 10 rate us: on the levels the RateUs sheet lists, until the player has rated.
        s.Register(L, 6, _ => RateUsDue(LevelSessionStats.Level), _ => OpenOrSkip(s, nameof(CommentUIForm)));
        // 11 collect event introduction.
        s.Register(LI, 16, _ => CollectIntroduceDue(), _ =>
        {
            Svc<CollectActivityServices>()?.ClearPopUpFlag();
            (OpenOrSkip(s, nameof(CollectIntroduceUIForm)) as CollectIntroduceUIForm)?.Show(0);
        }, mustPopUp: true);
        // 12 season pass start.
        s.Register(LI, 17, _ => PassCheckStartDue(), _ => ShowPassCheckStart(s), mustPopUp: true);
        // 13 season pass end.
        s.Register(LIU, 18, _ => Svc<PassCheckServices>()?.IsActivityEnd() == true, _ => (OpenOrSkip(s, nameof(PassCheckEndUIForm)) as PassCheckEndUIForm)?.Show(), mustPopUp: true);
        // 14 competition result (its form has no close button and asks for no next pop-up).
        s.Register(LIU, 19, _ => Svc<CompetitionServices>()?.IsEndActivity() == true, _ => (OpenWithoutChain(s, nameof(CompetitionUIForm)) as CompetitionUIForm)?.Show(true), mustPopUp: true);
        // 15 win streak start.
        s.Register(LI, 17, _ => Svc<WinStreakServices>() is { } w && w.CanJoin(), _ => (OpenOrSkip(s, nameof(WinStreakStartUIForm)) as WinStreakStartUIForm)?.Show(s.ShowNext), mustPopUp: true);
        // 16 win streak rewards.
        s.Register(LI, 16, _ => Svc<WinStreakServices>() is { } w && w.GetCanRewardInfos().Count > 0 && w.IsJoin(), _ => (OpenOrSkip(s, nameof(WinStreakMainUIForm)) as WinStreakMainUIForm)?.Show(WinStreakMainMode.Reward), mustPopUp: true);
        // 17 doubling competition start.
        s.Register(LI, 29, _ => Svc<DoublingIndividualCompetitionServices>()?.CanStart() == true, _ =>
        {
            Svc<DoublingIndividualCompetitionServices>()?.Start();
            (OpenOrSkip(s, nameof(DoublingIndividualCompetitionStartUIForm)) as DoublingIndividualCompetitionStartUIForm)?.Show(1, s.ShowNext);
        }, mustPopUp: true);
        // 18 doubling competition join rewards.
        s.Register(L, 31, _ => Svc<DoublingIndividualCompetitionServices>()?.HasJoinRewards() == true, _ => GrantJoinRewards(s), mustPopUp: true);
        // 19 doubling competition result.
        s.Register(LI, 30, _ => Svc<DoublingIndividualCompetitionServices>()?.ShouldPopUpResult() == true, _ => (OpenOrSkip(s, nameof(DoublingIndividualCompetitionUIForm)) as DoublingIndividualCompetitionUIForm)?.Show(s.ShowNext), mustPopUp: true);
        // 20 hot-air balloon race start.
        s.Register(LI, 26, _ => Svc<HotAirBalloonScervices>()?.IsOpen() == true, _ =>
        {
            Svc<HotAirBalloonScervices>()?.Open();
            (OpenOrSkip(s, nameof(HotAirBalloonStartUIForm)) as HotAirBalloonStartUIForm)?.Show(s.ShowNext);
        }, mustPopUp: true);
        // 21 hot-air balloon race result.
        s.Register(LIU, 27, _ => Svc<HotAirBalloonScervices>()?.IsEndPopUp() == true, _ => ShowBalloonResult(s), mustPopUp: true);
        // 22 magma event start.
        s.Register(LI, 28, _ => Svc<MagmaActivityServices>()?.CanOpen() == true, _ =>
        {
            Svc<MagmaActivityServices>()?.Join();
            (OpenOrSkip(s, nameof(MagmaStartUIForm)) as MagmaStartUIForm)?.Show(s.ShowNext);
        }, mustPopUp: true);
        // 23 avatar walk: last of "LongMap"; the map page releases the map when the walk ends.
        s.Register(L, 0, _ => AvatarWalkDue(), _ => WalkAvatar(s));
        // 24 main-screen tutorial.
        s.Register(I, 0, _ => GuideMrg.Current?.HasPendingGuide(ProConst.MAIN_UI_FROMS) == true,
            _ => GuideMrg.Current?.TriggerGuide(ProConst.MAIN_UI_FROMS), mustPopUp: true);
    }

    /// <summary>Opens a pop-up form by name; when this build has no such form the next pop-up follows.</summary>
    public static BaseUIForm? OpenOrSkip(PopUpServices s, string name)
    {
        var f = Forms.Open<BaseUIForm>(name);
        if (f == null) Skip(s, name);
        return f;
    }

    static void Skip(PopUpServices s, string name)
    {
        Log.Info("pop-up " + name + ": not built yet, the next pop-up follows");
        s.ShowNext();
    }

    // These forms ask for no next pop-up when they close, so the after-level blocker is let go first:
    // the map must never stay blocked behind them.
    static BaseUIForm? OpenWithoutChain(PopUpServices s, string name)
    {
        if (!CanOpen(name)) { Skip(s, name); return null; }
        OccludeUIForm.ForceClose();
        return Forms.Open<BaseUIForm>(name);
    }

    static bool CanOpen(string name) => Forms.HasInterface && FormTable.Has(name);

    static void OpenCompetitionIfReady()
    {
        var c = Svc<CompetitionServices>();
        if (c != null && c.CanOpen()) c.Open();
    }

    static int Newest() => Svc<AllLevelData>()?.CurrentMaxLevel ?? 1;

    static int CommonConsume(string key) => ExcelManager.Instance.GetRowByKey<Common.Sheet1>(key)?.Consume ?? 0;

    public static bool LuckyWheelDue()
    {
        int start = CommonConsume("TurntableActivityStart");
        bool canPopUp = Svc<TurntableActivityServices>()?.CanPopUp() == true;
        Log.Info("转盘礼包   level = " + start.ToString(CultureInfo.InvariantCulture));
        Log.Info("转盘礼包   CurrentMaxLevel = " + Newest().ToString(CultureInfo.InvariantCulture));
        Log.Info("转盘礼包   GetPopUp = " + (canPopUp ? "True" : "False"));
        return Newest() >= start && canPopUp;
    }

    /// <summary>Starting a new chain of cards is part of the judge, whether or not the pop-up then shows.</summary>
    public static bool EndlessTreasureDue()
    {
        var e = Svc<EndlessTreasureServices>();
        if (e == null) return false;
        bool due = false;
        if (e.CanOpen())
        {
            e.Init();
            due = true;
        }
        if (e.IsUnlocked() && !e.IsAllClaimed()) due = due || e.IsNewPopUpDay();
        return due;
    }

    public static bool RemoveAdsDue()
    {
        var r = Svc<RemoveAdsServices>();
        if (r == null) return false;
        return r.IsReminderDue() || r.CanShowOffer();
    }

    public static bool CollectIntroduceDue()
    {
        var c = Svc<CollectActivityServices>();
        if (c == null) return false;
        TrackerHub.Instance.TrackEvent("reach_server_delivery", c.IsOpen ? "false" : "true", "CollectActivity");
        return c.ShouldPopUpIntroduce();
    }

    public static bool PassCheckStartDue()
    {
        var p = Svc<PassCheckServices>();
        if (p == null) return false;
        bool can = p.CanOpen();
        if (p.IsRunning())
        {
            TrackerHub.Instance.TrackEvent("reach_server_delivery", "true", "PassCheck");
            return can;
        }
        if (can) return true;
        TrackerHub.Instance.TrackEvent("reach_server_delivery", "false", "PassCheck");
        return false;
    }

    static void ShowPassCheckStart(PopUpServices s)
    {
        var p = Svc<PassCheckServices>();
        TrackerHub.Instance.TrackEvent("reach_server_delivery", "true", "PassCheck");
        p?.Open();
        // The first season is introduced by its start form and the pass form's scroll over the track,
        // which ends the tutorial: guide step 7 of the shipped sheet is the teams' tutorial, whose mask
        // would hold the map on a screen without the team button.
        (OpenOrSkip(s, nameof(PassCheckStartUIForm)) as PassCheckStartUIForm)?.Show();
    }

    static void GrantJoinRewards(PopUpServices s)
    {
        // Paid and cleared in one write before the form shows it, so a quit in the form pays once.
        int gift = Svc<DoublingIndividualCompetitionServices>()?.ClaimJoinRewards() ?? 0;
        if (gift > 0) RewardForms.ShowGranted(RewardGifts.Gift(gift), s.ShowNext);
        else s.ShowNext();
    }

    static void ShowBalloonResult(PopUpServices s)
    {
        var b = Svc<HotAirBalloonScervices>();
        b?.EndPopUp();
        if (OpenOrSkip(s, nameof(HotAirBalloonUIForm)) is HotAirBalloonUIForm f)
        {
            f.Show(s.ShowNext);
            f.ShowBalloons();
        }
        if (b != null && b._HotAirBalloonData.hotAirBalloonEnum == HotAirBalloonState.Receive
            && b._HotAirBalloonData.hotAirBalloonResultEnum == HotAirBalloonResult.Fail) b.End();
    }

    /// <summary>Due after a level below the newest one (a new level was unlocked); otherwise the map is let go now.</summary>
    public static bool AvatarWalkDue()
    {
        if (LevelSessionStats.Level < Newest()) return true;
        OccludeUIForm.ForceClose();
        return false;
    }

    static void WalkAvatar(PopUpServices s)
    {
        OccludeUIForm.Show(AvatarBlockerTag);
        if (MessageCenter.ListenerCount(ProConst.MESSAGE_MAP_MOVE_AVATAR) == 0)
        {
            // No map page to walk on: nothing would ever release the blocker.
            OccludeUIForm.ForceClose();
            s.ShowNext();
            return;
        }
        MessageCenter.SendMessage(ProConst.MESSAGE_MAP_MOVE_AVATAR, null);
        MessageCenter.SendMessage(ProConst.MESSAGE_UPDATE_LEVEL_CHEST, null);
    }

    public static bool RateUsDue(int current)
    {
        int rated = PlayerDataStore.Get(CommentUIForm.KeyRatedLevel, 0);
        if (rated >= 1) return false;
        var row = ExcelManager.Instance.GetRowById<RateUs.Sheet1>(1);
        if (row == null) return false;
        foreach (var part in (row.OpenLevels ?? "").Split(';'))
        {
            if (!int.TryParse(part, NumberStyles.Integer, CultureInfo.InvariantCulture, out var b))
            {
                Log.Error("评价界面配置错误");
                return false;
            }
            if (rated < current && b == current) return true;
        }
        return false;
    }
}
