/*
 * Checks the map page's avatar: where it stands, when it walks after a win, what its arrival
 * opens, and the colours a race gives the bottom bar. A test starts a HomeGame, takes the map from
 * the shown main form, sets level records or the race's state in the shared services, then calls
 * the map or sends a message and reads the result. HomeGame has to come first, because the
 * services and managers are reached through shared instances. Walks and layout need stepped frames
 * before they can be checked.
 */
using Match3.App;
using Match3.App.Sheets;
using Match3.Engine;

namespace Match3.App.Tests;

/// <summary>The world map page and its avatar, checked against the map's rules.</summary>
public class MapAvatarTests
{
    /// <summary>
    /// Steps 30 frames before it looks the main form up, since a form that is not shown yet gives
    /// null and the read of Map would throw.
    /// </summary>
    static LogonUIForm Map(HomeGame g)
    {
        g.Host.StepFrames(30);
        return ((MainUIForm)UIManager.Instance.GetShownForm(UiFormNames.MAIN_UI_FROMS)!).Map!;
    }

    /// <summary>
    /// Hands the level data records for levels 1 to newest: passed ones, then the last one
    /// unlocked, all with three stars. SetNewest(3) gives Pass, Pass, Unlock; zero would give an
    /// empty dictionary.
    /// </summary>
    static void SetNewest(int newest)
    {
        var map = new Dictionary<int, LevelData>();
        for (int i = 1; i <= newest; i++) map[i] = new LevelData { Type = i == newest ? LevelRecordState.Unlock : LevelRecordState.Pass, Star = 3 };
        ServiceRegistry.Instance.Get<AllLevelData>()!.SetLevel(0, map);
    }

    static int Rows() => ExcelManager.Instance.GetRows<Sheets.Level.Sheet1>()!.Count;

    /// <summary>
    /// The limit is strict and works on the size of the speed, not its sign: 300 is not fast, 300.5
    /// and -300.5 are.
    /// </summary>
    [Theory]
    [InlineData(300f, false)]
    [InlineData(300.5f, true)]
    [InlineData(-300.5f, true)]
    [InlineData(0f, false)]
    public void Only_a_vertical_speed_above_300_counts_as_scrolling_fast(float vy, bool fast)
    {
        using var g = new HomeGame();
        var map = Map(g);
        // The velocity is a private field, so reflection sets it. The X of 999 must not count:
        // with a Y of 0 the map is still not scrolling fast.
        typeof(ScrollRect).GetField("_velocity", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!
            .SetValue(map._ScrollRectBase, new System.Numerics.Vector2(999f, vy));
        Assert.Equal(fast, map.IsScrollingFast());
        Assert.Equal(vy, map.speed.Y);
    }

    [Fact]
    public void The_avatar_stands_at_most_on_the_level_before_the_last_and_logs_the_segment_end()
    {
        using var g = new HomeGame();
        var map = Map(g);
        int r = Rows();
        using var log = new ThreadLog();
        // Asked for the last row r, the avatar has to end on r - 1. The log is already open,
        // because the placing itself writes the line checked below.
        map.PlaceAvatar(r);
        Assert.True(map.TryMapPosition(r - 1, out var p));
        Assert.Equal(p.X, map._Avatar!.GameObject.LocalPosition.X, 1);
        Assert.Contains(log.All, l => l.StartsWith("map高度  ", StringComparison.Ordinal));
        Assert.True(map._Avatar.IsBobbing);
    }

    [Fact]
    public void An_ended_and_then_settled_trophy_race_leaves_the_avatar_and_its_ring_on_the_newest_level()
    {
        using var g = new HomeGame();
        SetNewest(6);
        var map = Map(g);
        map.PlaceAvatar(6);
        Assert.True(map.TryMapPosition(6, out var at));
        var race = ServiceRegistry.Instance.Get<CompetitionServices>()!;
        foreach (var state in new[] { CompetitionGroupType.EndActivity, CompetitionGroupType.None })
        {
            // The message has no payload, so the state must be in the service's data before it is
            // sent.
            race.GetData().groupType = state;
            MessageCenter.SendMessage(MessageKeys.MESSAGE_COMPETITION_UPDATE, null);
            g.Host.StepFrames(5);
            Assert.Equal(at.X, map._Avatar!.GameObject.LocalPosition.X, 1);
            // The avatar may stand up to 120 units above the level's point, but not below it.
            Assert.InRange(map._Avatar.GameObject.LocalPosition.Y - at.Y, 0f, 120f);
            var ring = map._effect_guanka_anniu!.GameObject;
            Assert.True(ring.ActiveSelf);
            Assert.Equal(at.X, ring.LocalPosition.X, 1);
            Assert.True(map.AvatarInView);
        }
    }

    // Only the race's opening takes the walk onto the map's last level, its race level, where the race starts.
    [Theory]
    [InlineData(CompetitionGroupType.OpenActivity, true)]
    [InlineData(CompetitionGroupType.Active, false)]
    [InlineData(CompetitionGroupType.None, false)]
    public void The_walk_after_a_win_goes_onto_the_race_level_only_as_the_trophy_race_opens_and_starts_it_there(CompetitionGroupType state, bool race)
    {
        using var g = new HomeGame();
        SetNewest(6);
        var map = Map(g);
        // The avatar starts one level behind the newest, so the move has a step to walk.
        map.PlaceAvatar(5);
        var c = ServiceRegistry.Instance.Get<CompetitionServices>()!;
        c.GetData().groupType = state;
        TestDoors.On().LevelFront = (_, _) => { };
        using var log = new ThreadLog();

        map.OnMoveAvatar();
        Assert.True(g.Host.StepUntil(() => !map.Walking, 120));

        // With the race opening, the walk ends on the last row instead of level 6, and the arrival
        // turns OpenActivity into Active. The other states stay as they were.
        int target = race ? Rows() : 6;
        Assert.Contains("avatar arrived at level " + target, log.All);
        Assert.Equal(race ? CompetitionGroupType.Active : state, c.GetData().groupType);
        Assert.Equal(race, UIManager.Instance.GetShownForm(nameof(CompetitionStartUIForm)) != null);
    }

    [Theory]
    [InlineData(CompetitionGroupType.None, "ButtonYellow")]
    [InlineData(CompetitionGroupType.OpenActivity, "ButtonRed")]
    [InlineData(CompetitionGroupType.Active, "ButtonRed")]
    [InlineData(CompetitionGroupType.EndActivity, "ButtonRed")]
    public void The_bottom_bar_wears_the_races_colours_from_its_opening_until_it_is_settled(CompetitionGroupType state, string bar)
    {
        using var g = new HomeGame();
        var main = g.MainScreen();
        var c = ServiceRegistry.Instance.Get<CompetitionServices>()!;
        c.GetData().groupType = state;

        MessageCenter.SendMessage(MessageKeys.MESSAGE_COMPETITION_MAIN_SHOW, null);

        // Single throws unless the skin holds exactly one image; the sprite is read from that
        // image, so the applied result is checked.
        Assert.Equal(bar, main._ReplaceImageAndText!._Self.ImageDic.Keys.Single().Sprite);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(6)]
    [InlineData(9)]
    public void The_avatar_stands_by_the_newest_level_nearer_it_than_any_other_and_clear_of_its_number(int newest)
    {
        using var g = new HomeGame();
        SetNewest(newest);
        var map = Map(g);
        map.PlaceAvatar(newest);
        map.ScrollToLevel(newest, false);
        g.Host.StepFrames(5);
        // Of the avatar's active images the one with the largest screen area stands for its body;
        // with none active, First throws.
        var avatar = map._Avatar!.GameObject.GetComponentsInChildren<Image>(false).Select(i => i.GameObject.GetComponent<RectTransform>()!.ScreenRect())
            .OrderByDescending(r => r.Width * r.Height).First();
        var buttons = map.GameObject.GetComponentsInChildren<MapLevelBtn>(false)
            .ToDictionary(b => b.level, b => b.GameObject.GetComponent<RectTransform>()!.ScreenRect());
        var own = buttons[newest];
        static float D(Rect a, Rect b) => System.Numerics.Vector2.Distance(a.Center, b.Center);
        foreach (var (level, r) in buttons)
            if (level != newest) Assert.True(D(avatar, own) < D(avatar, r), $"the avatar at {avatar} stands nearer level {level} than level {newest}");
        Assert.False(avatar.Contains(own.Center), "the avatar hides its level's number");
    }

    [Fact]
    public void With_the_newest_level_past_the_avatars_last_place_there_is_no_walk_and_the_map_is_let_go()
    {
        using var g = new HomeGame();
        var map = Map(g);
        SetNewest(Rows());
        OccludeUIForm.Show(HomeScreenProcessServices.BlockerTag);
        OccludeUIForm.Show(PopUpRegistrations.AvatarBlockerTag);
        using var log = new ThreadLog();
        // No frame is stepped after the message, so both blockers, shown under different tags,
        // must be gone by the time the send returns.
        MessageCenter.SendMessage(MessageKeys.MESSAGE_MAP_MOVE_AVATAR, null);
        Assert.False(OccludeUIForm.IsShowing());
        Assert.False(map.Walking);
        Assert.True(map._Avatar!.IsBobbing);
        Assert.DoesNotContain(log.All, l => l.StartsWith("avatar walks", StringComparison.Ordinal));
    }

    // Past the "LevelFrontNotPop" level the arrival only tells the mystery box; up to it the pre-level form opens.
    [Theory]
    [InlineData(1, false)]
    [InlineData(2, true)]
    [InlineData(5, true)]
    public void On_arrival_the_pre_level_form_opens_only_up_to_the_not_pop_level(int notPop, bool opens)
    {
        using var g = new HomeGame();
        var map = Map(g);
        SetNewest(2);
        // Arrival is at level 2, so a limit of 1 keeps the form shut, while 2 and 5 open it: a
        // level equal to the limit still opens.
        ExcelManager.Instance.GetRowByKey<Common.Sheet1>("LevelFrontNotPop")!.Consume = notPop;
        var opened = new List<int>();
        Action? onClose = null;
        TestDoors.On().LevelFront = (l, c) => { opened.Add(l); onClose = c; };
        int boxes = 0;
        MessageCenter.AddMsgListener(MessageKeys.MESSAGE_MYSTERY_BOX, _ => boxes++);
        map.OnAvatarArrived(2);
        Assert.Equal(opens ? new[] { 2 } : Array.Empty<int>(), opened);
        // Either way the box hears once: at once when no form opens, otherwise when the captured
        // close callback runs.
        Assert.Equal(opens ? 0 : 1, boxes);
        // The pre-level form tells the mystery box when it closes.
        onClose?.Invoke();
        Assert.Equal(1, boxes);
    }

    [Fact]
    public void A_mark_tap_scrolls_back_to_the_newest_level_and_the_avatar_tap_opens_it()
    {
        using var g = new HomeGame();
        var map = Map(g);
        // Starts as a text so that a null afterwards proves the message came, with null as its
        // payload.
        object? payload = "none";
        MessageCenter.AddMsgListener(MessageKeys.MESSAGE_MAP_RETURN_CYRRENT_LEVEL, p => payload = p);
        map._AvatarMainUp!.Init();
        EventTriggerListener.Get(map._AvatarMainUp.GameObject).onClick!(map._AvatarMainUp.GameObject);
        Assert.Null(payload);

        var opened = new List<int>();
        TestDoors.On().LevelFront = (l, _) => opened.Add(l);
        EventTriggerListener.Get(map._Avatar!.GameObject).onClick!(map._Avatar.GameObject);
        Assert.Equal(new[] { 1 }, opened);
        // On the last row, or past it, the avatar's tap does nothing.
        SetNewest(Rows());
        EventTriggerListener.Get(map._Avatar.GameObject).onClick!(map._Avatar.GameObject);
        Assert.Equal(new[] { 1 }, opened);
    }
}
