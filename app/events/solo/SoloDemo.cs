/*
 * Puts the running game into a prepared state and opens one screen on it, driven by the
 * component's per-frame Update. Install creates the component and picks the screen; Update then
 * runs Prepare once the needed services exist, and Open once the main form has been up for a
 * while. Prepare feeds progress and events into the live services, and Open sets up the offers,
 * tells the map's entrances to refresh and shows the screen. Both work on the player's real saved
 * state, so a run leaves its changes in the archive.
 */
using Match3.Engine;

namespace Match3.App.Events.Solo;

/// <summary>
/// "--solo-demo [WHAT]": the game on its map with the solo events running (levels 1 to 19 won, the collect event
/// open, the three-stage bonus at stage 2, a gift-bag offer open, stars in the chest, double time), then one
/// screen opened: map, collect, collect-fly, level-front, restart, third-order, wheel, free, giftbag, christmas,
/// mystery, stars, intro, daily, streak (the win streak's track at a streak of 3), treasure (the endless treasure's row) or
/// pass (the season pass). Meant for a throwaway archive (XDG_DATA_HOME).
/// </summary>
public sealed class SoloDemo : Component
{
    /// <summary>
    /// Install accepts only names from this list, so a new screen needs an entry here as well as a
    /// case in Open.
    /// </summary>
    public static readonly string[] Screens =
        { "map", "collect", "collect-fly", "level-front", "restart", "third-order", "wheel", "free", "giftbag", "christmas", "mystery", "stars", "intro", "daily", "streak", "treasure", "pass" };

    string _what = "map";
    bool _prepared, _opened;
    /// <summary>
    /// Counts updates, not seconds, so the delay before Open depends on the frame rate.
    /// </summary>
    int _waited;

    public static void Install(GameHost host, string[] args)
    {
        // Only the argument right after the flag is looked at; a missing or unlisted name keeps
        // "map". The component is created even when the flag is absent, so the caller decides
        // whether the demo runs.
        int i = Array.IndexOf(args, "--solo-demo");
        var d = host.CreateObject(nameof(SoloDemo)).AddComponent<SoloDemo>();
        if (i >= 0 && i + 1 < args.Length && Screens.Contains(args[i + 1])) d._what = args[i + 1];
    }

    protected override void Update()
    {
        // Prepare uses both services without a null check, so it has to wait for them here.
        if (!_prepared && Svc<AllLevelData>() != null && Svc<CollectActivityServices>() != null)
        {
            // Set before the call, so a Prepare that throws is not run again on the next update.
            _prepared = true;
            Prepare(_what);
        }
        // the map's own pop-ups stay away from the screens shown here
        if (PopUpServices.Current?.Registrations is List<PopUpData> { Count: > 0 } regs) regs.Clear();
        // The increment stands last in the chain, so only updates with the demo prepared and the
        // main form shown are counted; Open runs on the 91st of them.
        if (_prepared && !_opened && UIManager.Instance.GetShownForm(UiFormNames.MAIN_UI_FROMS) != null && ++_waited > 90)
        {
            _opened = true;
            Open(_what);
        }
    }

    static void Prepare(string what)
    {
        var levels = Svc<AllLevelData>()!;
        for (int l = 1; l <= 19; l++) levels.SetLevel(l, new LevelData { Type = LevelRecordState.Pass, Star = 3 });
        levels.SetLevel(20, new LevelData { Type = LevelRecordState.Unlock });
        var c = Svc<CollectActivityServices>()!;
        // The end is counted from the service's own clock, which leaves the event two days by the
        // time it goes by itself.
        c.OnStrategy("{\"level\":1,\"id\":2,\"tabulation\":[1,2,3,4,5]}", c.UtcNow().AddDays(2));
        var t = Svc<ThirdOrderActivityServices>();
        // A bonus that has already started is not started again, but the two wins below are
        // reported on each run, so a reused archive receives them once more.
        if (t != null && !t.IsStarted()) t.Start();
        for (int i = 0; i < 2; i++) { t?.BeginLevel(); t?.OnLevelWon(true); }
        var f = Svc<FreeAdvertisingServices>();
        f?.Start();
        f?.CheckNewDay();
        Svc<StarChestServices>()?.AddStars(0, 3);
        // The bonus label reads this item's count as seconds left, so 900 on an empty wallet shows
        // a 15-minute countdown.
        if (what is "level-front" or "restart") GameData.Instance.ChangeItem(WalletItemType.COLLECT_DOUBLE, 900, nameof(SoloDemo), true);
        Log.Info("solo demo: events set up for " + what);
    }

    static void Open(string what)
    {
        // the map's own pop-ups step aside for the screen asked for
        var ui = UIManager.Instance;
        // The limit of 20 ends the loop even if a closed form still counts as the top pop-up;
        // without it the game could hang here.
        for (int i = 0; i < 20 && ui.GetTopPopUp() is { } top; i++) ui.CloseUIForm(top.FormName);
        OccludeUIForm.ForceClose();
        // the tutorials have been seen on this archive
        GuideMrg.Current?.MarkStepsDone(Enumerable.Range(1, 40));
        var bag = Svc<SpecialGiftBagServices>();
        if (bag != null)
        {
            // Done for whichever screen was asked for, so the map's entrance has an offer to show
            // too; only "christmas" changes the skin. The end time is set before ScheduleEnd and
            // Save, so that both work from the new value.
            var d = bag.GetData();
            d.specialGiftBagActivityStatus = SpecialGiftBagActivityStatus.Open;
            d.specialGiftBagGearEnum = SpecialGiftBagGearEnum.Gear3;
            d.skin = what == "christmas" ? SpecialGiftPackageSkin.ChristmasGiftPackage : SpecialGiftPackageSkin.SpecialGiftPackage;
            d.EndDateTime = bag.UtcNow().AddHours(5);
            bag.ScheduleEnd();
            PlayerDataStore.Save(SpecialGiftBagServices.Key, d);
        }
        // the beginner pack's offer opens as its pop-up would open it (the pop-ups are kept away here)
        if (Svc<BeginnerPackServices>() is { } pack && pack.GetState() == BeginnerPackState.None && pack.ShouldPopUp()) pack.OnPopUpShown();
        // Sent once the state above is in place, so listeners that read the services find the
        // demo's values.
        MessageCenter.SendMessage(MessageKeys.MESSAGE_MAIN_COLLECT_INIT, null);
        MessageCenter.SendMessage(MessageKeys.MESSAGE_UPDATE_SPECIAL_GIFT_BAG_ENTRANCE, null);
        MessageCenter.SendMessage(MessageKeys.FREE_ADVERTISONG_ENTRANCE, null);
        MessageCenter.SendMessage(MessageKeys.MESSAGE_STRATR_STAR_CHEST, null);
        MessageCenter.SendMessage(MessageKeys.TURNTABLE_ACTIVITY_UPDATE, null);
        // "map" has no case: the refreshed map is its screen. The form cases call Show
        // conditionally, so a form that fails to open is skipped without an error.
        switch (what)
        {
            case "collect": Forms.Open<CollectUIForm>()?.Show(); break;
            case "collect-fly":
            {
                var c = Svc<CollectActivityServices>()!;
                // Applies to the one win reported below and is put back to 0 straight after, so
                // later wins in the session do not get 26 as well. The animation message follows
                // the win.
                c.DebugCollectCount = 26;
                LevelSessionStats.Level = 19;
                c.OnLevelWon(new EliminateData { ClearanceNewLevel = true, Level = 19 });
                c.DebugCollectCount = 0;
                MessageCenter.SendMessage(MessageKeys.MESSAGE_MAIN_COLLECT_ANIMATION_START, null);
                break;
            }
            case "level-front": LevelFrontUIForm.Show()?.Open(SoloKit.NewestLevel(), null); break;
            case "restart":
                // The bonus label stays hidden unless this is true. With it, a running counting
                // event and the 900 seconds from Prepare, a Normal level gets the Time kind and a
                // multiplier of 2.
                LevelSessionStats.IsNewestLevel = true;
                LevelRestartUIForm.Show()?.Open(SoloKit.NewestLevel(), LevelKind.Normal);
                break;
            case "intro": Forms.Open<CollectIntroduceUIForm>()?.Show(1); break;
            case "daily": Forms.Open<DailyBonusUIForm>()?.Show(); break;
            case "streak":
            {
                var w = Svc<WinStreakServices>();
                // Joining and setting the count are skipped when no win streak is open; the log
                // line then tells why no screen came up.
                if (w == null || !w.IsOpening()) { Log.Warn("solo demo: the win streak is not open"); break; }
                w.JoinActivity();
                w.SetWinStreakCount(3);
                Forms.Open<WinStreakMainUIForm>()?.Show(WinStreakMainMode.Normal);
                break;
            }
            case "treasure":
            {
                var e = Svc<EndlessTreasureServices>();
                if (e == null) break;
                e.Init();
                // outside the week's windows the demo opens window 1's chain for a day
                if (e.Data.endlessTreasureItemDataEnum != EndlessTreasureItemDataEnum.Open)
                {
                    e.Data.dic[1] = e.GetSheetCards(1, 1);
                    e.Data.endlessTreasureItemDataEnum = EndlessTreasureItemDataEnum.Open;
                    e.Data.endDataTime = Ports.Clock.Now.AddDays(1);
                }
                e.OpenForm("self");
                break;
            }
            case "pass":
                if (Svc<PassCheckServices>() is { } pass)
                {
                    pass.OnPassCheckStrategy(null, "{\"level\":1}", Ports.Clock.UtcNow.AddDays(7));
                    pass.Open();
                }
                Forms.Open<PassCheckUIForm>()?.Show();
                break;
            case "third-order": Forms.Open<ThirdOrderActivityUIForm>()?.Show(); break;
            case "wheel": Forms.Open<TurntableActivityUIForm>()?.Show(); break;
            case "free": Forms.Open<FreeAdvertisingUIForm>()?.Show(); break;
            case "giftbag": Forms.Open<SpecialGiftBagUIForm>()?.Show(); break;
            case "christmas": Forms.Open<ChristmasGiftPackageUIForm>()?.Show(); break;
            case "mystery":
                var box = Svc<MysteryBoxServices>();
                if (box != null) box.ShowEnabled = true;
                MessageCenter.SendMessage(MessageKeys.MESSAGE_MYSTERY_BOX, null);
                break;
            case "stars":
                // Comes on top of the stars Prepare added, and before the message, so the entrance
                // refreshes with the new stars counted.
                Svc<StarChestServices>()?.AddStars(1, 3);
                MessageCenter.SendMessage(MessageKeys.MESSAGE_UPDATE_STAR_CHEST, null);
                break;
        }
    }
}
