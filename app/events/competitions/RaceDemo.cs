/*
 * Writes made-up balloon and crown race records into the running services and opens the form that
 * a view name picks. OpenWhenLoaded attaches the component to its own object, and Update then does
 * the work: it waits for loading, raises low progress, lets 240 updates go by, closes the forms
 * and calls Balloon, Crown or both. Each of these fills its service's live record first, then
 * sends the race's message, and opens a form last, so listeners and forms meet finished data. The
 * object destroys itself afterwards.
 */
using Match3.Backend;
using Match3.Engine;

namespace Match3.App.Events.Competitions;

/// <summary>
/// "--race-demo VIEW": the game starts as usual, then the balloon race or the individual crown race is
/// given a made-up group and one of their views opens, so the forms can be looked at without a backend.
/// Meant for a throwaway archive (its race records are made up).
/// </summary>
public sealed class RaceDemo : Component
{
    public static readonly string[] Views = { "balloon", "balloon-start", "balloon-won", "balloon-lost", "balloon-tutorial", "balloon-front", "balloon-join", "crown", "crown-start", "crown-result", "map" };

    string _view = "balloon";
    /// <summary>
    /// Counts updates only from the moment loading has finished, because Update returns before the
    /// increment until then.
    /// </summary>
    int _frames;

    public static void OpenWhenLoaded(GameHost host, string? view)
    {
        var go = host.CreateObject("_RaceDemo");
        go.Persistent = true;
        go.AddComponent<RaceDemo>()._view = view ?? "balloon";
    }

    /// <summary>
    /// Member records hold the nickname as Base64 of its UTF-8 bytes, so Balloon encodes its plain
    /// names; the crown list takes names as they are.
    /// </summary>
    static string Nick(string name) => Convert.ToBase64String(System.Text.Encoding.UTF8.GetBytes(name));

    protected override void Update()
    {
        var loading = ChildComponentUtil.GetChildComponent<LoagingUIForm>(UIManager.Instance.GetCanvasRoot() ?? GameObject, UiFormNames.LEVEL_LOAGING_UI_FROMS);
        if (loading == null || !loading.Finished) return;
        if (_frames++ == 0)
        {
            var levels = ServiceRegistry.Instance.Get<AllLevelData>();
            // Progress already at level 40 or beyond is left alone; anything lower is replaced by
            // 40 passed levels with three stars each.
            if (levels != null && levels.CurrentMaxLevel < 40)
            {
                var map = new Dictionary<int, LevelData>();
                for (int i = 1; i <= 40; i++) map[i] = new LevelData { Type = LevelRecordState.Pass, Star = 3 };
                levels.SetLevel(map);
            }
            if (TeamServices.User == null) AccountManager.SetCurrentUser(new UserInfo { Userid = "race-demo" });
        }
        // Let the map settle and the pop-ups the progress brings come first; the view then replaces them.
        if (_frames < 240) return;
        // Disabled before the work starts, so the seeding runs once even if a call below throws
        // before Destroy is reached.
        Enabled = false;
        UIManager.Instance.CloseAllForms(false);
        if (UIManager.Instance.GetShownForm(UiFormNames.MAIN_UI_FROMS) == null) StartGame.Instance?.Ui.OpenUIForm(UiFormNames.MAIN_UI_FROMS);
        // "map" matches both tests: both records are filled, but neither method opens a race form.
        if (_view.StartsWith("balloon", StringComparison.Ordinal) || _view == "map") Balloon();
        if (_view.StartsWith("crown", StringComparison.Ordinal) || _view == "map") Crown();
        GameObject.Destroy();
    }

    void Crown()
    {
        var r = ServiceRegistry.Instance.Get<IndividualCompetitionServices>();
        if (r == null) return;
        var d = r.GetData();
        var now = Ports.Clock.UtcNow;
        bool result = _view == "crown-result";
        d.individualCompetitionEnum = result ? IndividualCompetitionEnum.Reward : IndividualCompetitionEnum.Open;
        // A running race began two days ago and has 30 hours left; the result view instead ends it
        // three hours ago, so its end is already past.
        d.startDateTime = now.AddDays(-2);
        d.endDateTime = result ? now.AddHours(-3) : now.AddHours(30);
        d.groupId = "race-demo";
        d.LastUpdate = result;
        d.crown = 14;
        var me = TeamServices.MyKey ?? "me";
        // Listed by falling crowns, with the player second on the same 14 as the record's own
        // count. The markup name, the null name and the zero score are there to show how awkward
        // rows look.
        d.fakePlayer = new List<IndividualCompetitionPlayer>
        {
            new() { id = "a", name = "Anna", crown = 21, HeadName = "head3" },
            new() { id = me, name = "", crown = 14 },
            new() { id = "b", name = "Ben", crown = 12, HeadName = "head4" },
            new() { id = "c", name = "<color=red>Chloe</color>", crown = 9, HeadName = "head5" },
            new() { id = "d", name = null, crown = 4, HeadName = "head6" },
            new() { id = "e", name = "Eve", crown = 0, HeadName = "head2" },
        };
        MessageCenter.SendMessage(MessageKeys.MESSAGE_INDIVIDUAL_COMPETITION, null);
        if (_view == "crown-start") Forms.Open<IndividualCompetitionStartUIForm>()?.Show(0, null);
        else if (_view != "map") Forms.Open<IndividualCompetitionUIForm>()?.Show();
    }

    void Balloon()
    {
        var b = ServiceRegistry.Instance.Get<HotAirBalloonScervices>();
        if (b == null) return;
        var d = b.GetHotAirBalloonData();
        var now = Ports.Clock.UtcNow;
        bool won = _view == "balloon-won", lost = _view == "balloon-lost";
        // Only the start and join views are not joined yet, and won or lost wait to be received;
        // the rest, "map" included, count as open.
        d.hotAirBalloonEnum = _view is "balloon-start" or "balloon-join" ? HotAirBalloonState.NotJoined
            : won || lost ? HotAirBalloonState.Receive : HotAirBalloonState.Open;
        d.hotAirBalloonResultEnum = won ? HotAirBalloonResult.Victory : lost ? HotAirBalloonResult.Fail : HotAirBalloonResult.None;
        d.Stage = won ? 0 : 1;
        d.startTime = now.AddHours(-20);
        d.endTime = now.AddHours(27).AddMinutes(14);
        d.groupId = "race-demo";
        d.PersonHotAirBalloonData.Clear();
        d._OldPersonHotAirBalloonData.Clear();
        var me = TeamServices.MyKey ?? "me";
        // Each entry is key, name, present count and earlier count. The player must stay first,
        // since the record's own level is read from members[0] below.
        var members = won
            ? new[] { (me, "", 3, 2), ("a", "Anna", 2, 2), ("b", "Ben", 1, 1), ("c", "Chloe", 2, 1) }
            : lost
                ? new[] { (me, "", 2, 2), ("a", "Anna", 5, 3), ("b", "Ben", 1, 1), ("c", "Chloe", 0, 0), ("d", "Dev", 1, 1) }
                : new[] { (me, "", 2, 1), ("a", "Anna", 3, 2), ("b", "Ben <b>bold</b>", 1, 1), ("c", "Chloe", 4, 2), ("d", "", 0, 0) };
        int i = 0;
        foreach (var (key, name, count, before) in members)
        {
            var p = new PersonHotAirBalloonData { HotAirBalloonLevel = count, HotAirBalloonDateTime = now.AddMinutes(-i), UserNickName = Nick(name), HeadName = "head" + (i + 2) };
            d.PersonHotAirBalloonData[key] = p;
            // The earlier state needs its own object: lowering the count on a shared one would
            // change the present row too. Anna in "balloon" has 3 now and 2 before.
            var old = HotAirBalloonScervices.DeepCopyByReflect(p)!;
            old.HotAirBalloonLevel = before;
            d._OldPersonHotAirBalloonData[key] = old;
            i++;
        }
        d.HotAirBalloonLevel = members[0].Item3;
        MessageCenter.SendMessage(MessageKeys.MESSAGE_HOT_AIR_BALLOON_UPDATE, null);
        switch (_view)
        {
            case "balloon":
            case "balloon-won":
            case "balloon-lost":
                BalloonForms.OpenMain(null);
                break;
            case "balloon-start":
                Forms.Open<HotAirBalloonStartUIForm>()?.Show(null);
                break;
            case "balloon-tutorial":
                Forms.Open<HotAirBalloonTutorialUIForm>()?.Show();
                break;
            case "map":
                break;
            case "balloon-front":
            case "balloon-join":
                // Both views open the same level form and differ only in the state set above. The
                // level is capped at 20, so a newest level of 12 stays 12 and 41 becomes 20.
                LevelFrontUIForm.Show()?.Open(Math.Min(20, LevelRows.NewestLevel()), null);
                break;
        }
    }
}
