/*
 * Checks the frame around the map page: the collect strip and side columns, the slide out and in,
 * the newest level's drawing layer, the bottom bar, the skins, the slider's map pieces and the
 * decorations' animation steps. The frame tests take the main form from a HomeGame, and those
 * about an event replace its service in the shared registry before they send the message that
 * makes the form follow. The skin and decoration tests need no form and build bare objects in an
 * AppRun. Slide positions are compared exactly, so a slide has to end on its home place, not just
 * near it.
 */
using System.Numerics;
using Match3.App;
using Match3.Engine;

namespace Match3.App.Tests;

/// <summary>
/// A collect event fixed as open or not open. It is put in the registry with Replace, and the
/// screen follows once the event's message is sent.
/// </summary>
sealed class FakeCollect : CollectActivityServices
{
    public FakeCollect(bool open) { Data = new CollectActivityDate { collectActivityEnum = open ? CollectActivityState.Open : CollectActivityState.NotOpen }; }
}

/// <summary>The events' parts of the map's frame, found where they stand.</summary>
static class MapFrameParts
{
    /// <summary>The trophy race's panel at the head of the left column.</summary>
    public static TrophyRacePanel TrophyRace(this MapTopBar bar) => bar._Left!.GameObject.GetComponentInChildren<TrophyRacePanel>(true)!;

    /// <summary>The collect event's strip under the counters.</summary>
    public static MainCollect CollectStrip(this MapTopBar bar) => bar._Strip!.GameObject.GetComponentInChildren<MainCollect>(true)!;
}

/// <summary>The map page's frame (the strips under the counters, side columns, slide out and in) and its drawing layers.</summary>
public class MapFrameTests
{
    static MainUIForm MainScreen(HomeGame g) => g.MainScreen();

    [Fact]
    public void The_side_columns_make_room_for_the_collect_strip_while_the_event_is_open()
    {
        using var g = new HomeGame();
        var bar = MainScreen(g)._TopBar!;
        var strip = bar.CollectStrip().GameObject;
        Assert.Equal(MapTopBar.ColumnsTop, bar._Left!.AnchoredPosition.Y);
        Assert.False(strip.ActiveSelf);
        float leftX = bar._Left.AnchoredPosition.X, rightX = bar._Right!.AnchoredPosition.X;

        ServiceRegistry.Instance.Replace<CollectActivityServices>(new FakeCollect(true));
        MessageCenter.SendMessage(MessageKeys.MESSAGE_MAIN_COLLECT_INIT, null);
        // Opening moves both columns to -249, 114 lower than the -135 they return to on close, and
        // leaves their X alone.
        Assert.Equal(new Vector2(leftX, -249), bar._Left.AnchoredPosition);
        Assert.Equal(new Vector2(rightX, -249), bar._Right.AnchoredPosition);
        Assert.True(strip.ActiveSelf);

        // The test leaves the service's state at Open, so the close message alone must hide the
        // strip and raise the columns.
        MessageCenter.SendMessage(MessageKeys.MESSAGE_COLLECT_CLOSE, null);
        Assert.Equal(-135, bar._Right.AnchoredPosition.Y);
        Assert.Equal(-135, bar._Left.AnchoredPosition.Y);
        Assert.False(strip.ActiveSelf);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_mark_for_an_avatar_above_the_view_stands_under_the_strip_while_one_shows(bool collect)
    {
        using var g = new HomeGame();
        var main = MainScreen(g);
        if (collect)
        {
            ServiceRegistry.Instance.Replace<CollectActivityServices>(new FakeCollect(true));
            MessageCenter.SendMessage(MessageKeys.MESSAGE_MAIN_COLLECT_INIT, null);
        }
        Assert.Equal(collect, main._TopBar!.StripShown);
        var map = main.Map!;
        Assert.False(map._AvatarMainUp!.GameObject.ActiveSelf);
        // the avatar on a level far up the map, the view at the first level
        var levels = new Dictionary<int, LevelData>();
        for (int i = 1; i <= 40; i++) levels[i] = new LevelData { Type = i == 40 ? LevelRecordState.Unlock : LevelRecordState.Pass, Star = 3 };
        ServiceRegistry.Instance.Get<AllLevelData>()!.SetLevel(0, levels);
        // The avatar goes to level 40 and the view to level 1, and the frames after that let the
        // map notice that the avatar is out of view and show the mark.
        map.PlaceAvatar(40);
        map.ScrollToLevel(1, false);
        g.Host.StepFrames(5);
        Assert.True(map._AvatarMainUp.GameObject.ActiveSelf);
        float half = map.GameObject.GetComponent<RectTransform>()!.Size.Y / 2;
        // Local Y counts from the page's centre, so half is the top edge. On a page 960 high the
        // mark stands at 480 - 190 = 290, or at 160 with the strip's 130 taken off.
        Assert.Equal(half - 190 - (collect ? 130 : 0), map._AvatarMainUp.GameObject.LocalPosition.Y, 1);
    }

    [Fact]
    public void The_exit_pushes_each_element_its_way_and_the_entry_brings_them_back_then_runs_its_action_after_the_wait()
    {
        using var g = new HomeGame();
        var main = MainScreen(g);
        var bar = main._TopBar!;
        // Each element is paired with the way it leaves: top bar and strip up, bottom bar down,
        // columns to their own sides.
        var items = new (GameObject go, Vector3 dir)[]
        {
            (bar.GameObject, new Vector3(0, bar._UpDownMove, 0)), (bar._Strip!.GameObject, new Vector3(0, bar._UpDownMove, 0)),
            (bar.BottomBar!.GameObject, new Vector3(0, -bar._UpDownMove, 0)),
            (bar._Left!.GameObject, new Vector3(-bar._LeftRightMove, 0, 0)), (bar._Right!.GameObject, new Vector3(bar._LeftRightMove, 0, 0)),
        };
        var home = items.Select(i => i.go.LocalPosition).ToArray();
        MessageCenter.SendMessage(MessageKeys.MESSAGE_MAIN_EXITANIMATION, null);
        // The second exit must change nothing: an offset added to the current place would leave
        // the frame twice as far out. No frame is stepped before the check, so the exit takes
        // effect at once.
        MessageCenter.SendMessage(MessageKeys.MESSAGE_MAIN_EXITANIMATION, null);
        for (int i = 0; i < items.Length; i++) Assert.Equal(home[i] + items[i].dir, items[i].go.LocalPosition);

        bool ran = false;
        double start = g.Host.Clock.UnscaledTime;
        double at = 0;
        // The action's time is taken on the unscaled clock and must lie within 0.05 seconds of
        // _HomeScreenWaiting.
        bar.PlayEnterAnimation(() => { ran = true; at = g.Host.Clock.UnscaledTime - start; });
        Assert.True(g.Host.StepUntil(() => ran, 120));
        Assert.InRange(at, bar._HomeScreenWaiting - 0.05, bar._HomeScreenWaiting + 0.05);
        // The action's wait says nothing about the slide's end, so 30 more frames pass before the
        // places are compared.
        g.Host.StepFrames(30);
        for (int i = 0; i < items.Length; i++) Assert.Equal(home[i], items[i].go.LocalPosition);

        // An exit in the middle of the slide back, then an entry: the frame still ends in its place.
        MessageCenter.SendMessage(MessageKeys.MESSAGE_MAIN_EXITANIMATION, null);
        MessageCenter.SendMessage(MessageKeys.MESSAGE_MAIN_ENTERANIMATION, null);
        g.Host.StepFrames(8);
        // Eight frames in, the elements are still under way. The exit has to go to home plus
        // offset, not to the half-way place plus offset, or each such break would shift the frame
        // for good.
        MessageCenter.SendMessage(MessageKeys.MESSAGE_MAIN_EXITANIMATION, null);
        for (int i = 0; i < items.Length; i++) Assert.Equal(home[i] + items[i].dir, items[i].go.LocalPosition);
        MessageCenter.SendMessage(MessageKeys.MESSAGE_MAIN_ENTERANIMATION, null);
        g.Host.StepFrames(40);
        for (int i = 0; i < items.Length; i++) Assert.Equal(home[i], items[i].go.LocalPosition);

        // An entry without an exit only bounces in place, and runs nothing without an action.
        MessageCenter.SendMessage(MessageKeys.MESSAGE_MAIN_ENTERANIMATION, null);
        g.Host.StepFrames(40);
        for (int i = 0; i < items.Length; i++) Assert.Equal(home[i], items[i].go.LocalPosition);
    }

    [Fact]
    public void The_newest_level_button_has_its_own_layer_above_the_map_and_hands_it_on_after_the_walk()
    {
        using var g = new HomeGame();
        var main = MainScreen(g);
        var map = main.Map!;
        var first = map.HighlightedButton!;
        Assert.Equal(1, first.level);
        var layer = first.GameObject.GetComponent<Canvas>()!;
        Assert.True(layer.OverrideSorting);
        Assert.Equal(main.SortingOrder + LogonUIForm.HighlightOrder, layer.SortingOrder);
        // The frame and the avatar draw above it.
        Assert.True(main._TopBar!._TopCanvas!.EffectiveSortingOrder > layer.SortingOrder);
        Assert.True(map._Avatar!.GameObject.GetComponent<Canvas>()!.EffectiveSortingOrder > layer.SortingOrder);

        var levels = ServiceRegistry.Instance.Get<AllLevelData>()!;
        // Level 1 passed and level 2 unlocked makes 2 the newest; the records must be in place
        // before the message starts the walk.
        levels.SetLevel(1, new LevelData { Type = LevelRecordState.Pass, Star = 3 });
        levels.SetLevel(2, new LevelData { Type = LevelRecordState.Unlock });
        MessageCenter.SendMessage(MessageKeys.MESSAGE_MAP_MOVE_AVATAR, null);
        Assert.True(g.Host.StepUntil(() => !map.Walking, 120));
        g.Host.StepFrames(2);
        Assert.Equal(2, map.HighlightedButton!.level);
        Assert.NotNull(map.HighlightedButton.GameObject.GetComponent<Canvas>());
        Assert.Null(first.GameObject.GetComponent<Canvas>());
    }

    [Fact]
    public void Each_arrival_at_the_team_page_is_reported_and_an_event_screens_visit_is_marked_until_back_on_the_map()
    {
        using var g = new HomeGame();
        var main = MainScreen(g);
        var agent = new RecordingAgent();
        ServiceRegistry.Instance.Provide<IAnalyticsAgent>(agent);
        var team = ServiceRegistry.Instance.Get<TeamServices>()!;
        MessageCenter.SendMessage(MessageKeys.MESSAGE_NAVIGATION_SETPAGE, 4);
        Assert.True(team.navigatedToTeamPage);
        g.Host.StepFrames(40);
        Assert.Equal(4, main.Pager!.CurrentPage);
        // A drag that ends on the same page selects it again.
        main.Pager.EndDragItem!(4, false);
        // One report from the arrival and one from the drag that ends on the same page; leaving
        // for page 3 below adds none.
        Assert.Equal(2, agent.Events("enter_club_main").Count());
        // The word boundary after 1 keeps values such as 10 from matching.
        Assert.Matches("=1\\b.*False", agent.Events("enter_club_main").First());
        main.Pager.GoToPage(3, false);
        Assert.False(team.navigatedToTeamPage);
        Assert.Equal(2, agent.Events("enter_club_main").Count());
    }

    [Fact]
    public void The_selected_bar_button_widens_lifts_and_labels_its_icon_and_the_others_shrink()
    {
        using var g = new HomeGame();
        var main = MainScreen(g);
        var bar = main.Bar!;
        var sent = new List<(string, object?)>();
        MessageCenter.AddMsgListener("Update_Main_End_Drag_Selected", p => sent.Add(("selected", p)));
        MessageCenter.AddMsgListener("Update_Main_End_Drag_Item", p => sent.Add(("item", p)));
        main.Pager!.GoToPage(2, false);
        g.Host.StepFrames(40);
        // Pages count from 1 and bar buttons from 0, so page 2 sends 1. Each message goes out
        // once, selected before item.
        Assert.Equal(new (string, object?)[] { ("selected", 1), ("item", 1) }, sent);
        float w = bar.GameObject.GetComponent<RectTransform>()!.Size.X;
        for (int i = 0; i < 5; i++)
        {
            var b = bar.btnIconList[i];
            var nb = b.GameObject.GetComponent<NavigationBtn>()!;
            bool sel = i == 1;
            Assert.Equal(w * (sel ? Navigation.SelectedStateWide : Navigation.NormalStateWide), b.SizeDelta.X, 1);
            // Centres depend on which button is selected, because the wider one pushes the others
            // aside.
            Assert.Equal(Navigation.SlotCentre(w, i, 1), b.GameObject.LocalPosition.X, 1);
            // every tab keeps its name; the selected one's stands out
            Assert.True(nb._Text!.GameObject.ActiveSelf);
            Assert.Equal(sel ? NavigationBtn.SelectedLabelSize : NavigationBtn.RestingLabelSize, nb._Text.FontSize);
            Assert.Equal(sel ? bar._IconClickReduceScale : 0.83f, nb._Image!.GameObject.LocalScale.X, 2);
            Assert.Equal(sel ? bar._ClickIconMovePos : bar._OriginalIconMovementPos, nb._Image.GameObject.LocalPosition.Y, 1);
        }
    }

    [Fact]
    public void The_bottom_bar_wears_the_race_colours_while_a_race_is_on()
    {
        using var g = new HomeGame();
        var main = MainScreen(g);
        var highlight = main.Bar!.dragBar!.GetComponent<Image>()!;
        Assert.Equal("ButtonYellow", highlight.Sprite);
        ServiceRegistry.Instance.Replace<CompetitionServices>(new FakeCompetition { Group = CompetitionGroupType.Active });
        MessageCenter.SendMessage(MessageKeys.MESSAGE_COMPETITION_MAIN_SHOW, null);
        Assert.Equal("ButtonRed", highlight.Sprite);
        var label = main.Bar.btnIconList[0].GameObject.Find("label")!.GetComponent<UiText>()!;
        // The outline is the bytes 8E, 23 and 20, each divided by 255: about 0.56, 0.14 and 0.13.
        Assert.Equal(new Color4(0x8E / 255f, 0x23 / 255f, 0x20 / 255f, 1f), label.OutlineColor);
    }

    [Fact]
    public void A_skin_entry_without_a_picture_leaves_the_image_and_colours_go_from_bytes()
    {
        using var run = new AppRun();
        var go = run.Host.CreateObject("skinned");
        var img = go.AddComponent<Image>();
        img.Sprite = "Star";
        var text = go.AddComponent<UiText>();
        var skin = go.AddComponent<ReplaceImageAndText>();
        skin._Self.ImageDic[img] = new ReplaceImage { sprite = "" };
        // Colours come as bytes from 0 to 255 and are divided by 255, so 51 becomes 0.2.
        skin._Self.TextDic[text] = new ReplaceTextDate { _TextColor = (255, 0, 51, 255), _OutlineExColor = (1, 2, 3, 255), _ShadowColor = (0, 0, 255, 255) };
        skin.ApplySelf();
        Assert.Equal("Star", img.Sprite);
        Assert.Equal(new Color4(1f, 0f, 0.2f, 1f), text.Color);
        // No outline width and no shadow drawn: neither is added.
        Assert.Equal(Color4.Clear, text.OutlineColor);
        Assert.Equal(Color4.Clear, text.ShadowColor);
    }

    [Fact]
    public void A_skin_recolours_the_outline_effect_a_text_carries()
    {
        using var run = new AppRun();
        var go = run.Host.CreateObject("skinned");
        var text = go.AddComponent<UiText>();
        var outline = go.AddComponent<OutlineEx>();
        // The outline starts white, and the skin's blue must reach this component through _Other,
        // the set that ApplyOther applies.
        outline.OutlineColor = Color4.White;
        var skin = go.AddComponent<ReplaceImageAndText>();
        skin._Other.TextDic[text] = new ReplaceTextDate { _OutlineExColor = (0, 0, 255, 255) };
        skin.ApplyOther();
        Assert.Equal(new Color4(0f, 0f, 1f, 1f), outline.OutlineColor);
    }

    /// <summary>
    /// The pools repeat after five: index 7 leaves 2 when divided by 5, and pool names count from
    /// 1, so it takes Map3.
    /// </summary>
    [Theory]
    [InlineData(0, "Map1")]
    [InlineData(4, "Map5")]
    [InlineData(7, "Map3")]
    public void A_slider_cell_takes_its_map_piece_from_the_pools_in_turn(int dataIndex, string pool) =>
        Assert.Equal(pool, MapSliderItem.PoolFor(dataIndex));

    [Fact]
    public void A_slider_cell_gives_back_its_piece_takes_the_next_and_tells_the_map()
    {
        using var g = new HomeGame();
        foreach (var name in TemplateNames.LEVEL_MAP_ITEM)
        {
            // The shipped preload list may have named the pool already: its template path is kept.
            ObjectPoolMgr.Instance.Register(name, "test/" + name);
            // Registers a plain object under the pool's own path, so a piece can be made without
            // its real template.
            ResourceMgr.Instance.RegisterTemplate(ObjectPoolMgr.Instance.GetPool(name)!.TemplatePath, new ObjectTemplate((h, _) => h.CreateObject(name)));
        }
        var parent = g.Host.CreateObject("list");
        var a = g.Host.CreateObject("a"); a.SetParent(parent, false);
        var b = g.Host.CreateObject("b"); b.SetParent(parent, false);
        var cell = b.AddComponent<MapSliderItem>();
        var seen = new List<MapCellData>();
        MessageCenter.AddMsgListener(MessageKeys.MESSAGE_MAP_REFRESH_PAGE, p => seen.Add((MapCellData)p!));

        // The arguments are the data index, the first index and the visible count. An index equal
        // to the first one puts the cell in front of its siblings.
        cell.RefreshCell(7, 7, 4);
        Assert.Equal("7", b.Name);
        Assert.Equal("Map3", cell.poolName);
        var piece = cell.mapObject!;
        Assert.Equal(b, piece.Parent);
        Assert.Equal(b, parent.Children.First());
        Assert.Equal((7, 7, 4), (seen[0].dataIndex, seen[0].firstIndex, seen[0].visibleCount));
        Assert.Same(piece, seen[0].mapObject);

        // Index 8 comes after the first index 7, so the cell goes last; its old piece is switched
        // off and stays in the Map3 pool's list while one from Map4 takes its place.
        cell.RefreshCell(8, 7, 4);
        Assert.Equal("Map4", cell.poolName);
        Assert.False(piece.ActiveSelf);
        Assert.Contains(piece, ObjectPoolMgr.Instance.GetPool("Map3")!.Instances);
        Assert.Equal(b, parent.Children.Last());
    }
}

/// <summary>
/// Runs a decoration's animation steps frame by frame: play, wait, next step, and back to the first
/// after the last.
/// </summary>
public class MapAnimTests
{
    /// <summary>
    /// The steps are added before the test steps a frame, so the component finds them when it
    /// starts. The caller owns the run and has to dispose it.
    /// </summary>
    static (AppRun run, GameObject go, MapAnim anim, MapSkeletonGraphic sk) Decoration(params (string name, int wait)[] steps)
    {
        var run = new AppRun();
        var go = run.Host.CreateObject("tree");
        var sk = go.AddComponent<MapSkeletonGraphic>();
        sk.SetData(new SkeletonData("tree").Animation("sway", 0.5f).Animation("idle", 0.5f));
        var anim = go.AddComponent<MapAnim>();
        foreach (var (name, wait) in steps) anim._MapAnimStructList.Add(new MapAnimStruct { skeletonName = name, waitingTime = wait });
        return (run, go, anim, sk);
    }

    [Fact]
    public void The_steps_play_in_turn_each_after_its_wait_and_a_disabled_decoration_starts_again_on_its_step()
    {
        // Sway plays 0.5 s and waits 1 s, 90 frames in all at 60 a second. Idle plays 0.5 s and
        // waits 2 s, 150 frames.
        var (run, go, anim, sk) = Decoration(("sway", 1), ("idle", 2));
        using var _ = run;
        run.Host.StepFrames(2);
        Assert.Equal("sway", sk.AnimationState.GetCurrent(0)!.Name);
        run.Host.StepFrames(100); // 0.5 s of sway and 1 s of waiting at 60 frames a second
        Assert.Equal(1, anim.stepIndex);
        Assert.Equal("idle", sk.AnimationState.GetCurrent(0)!.Name);
        // Opened after the start, so the first enabling is not among the lines compared below.
        using var log = new ThreadLog();
        go.SetActive(false);
        // 200 frames would outlast idle's 150 if a disabled decoration kept counting.
        run.Host.StepFrames(200);
        Assert.Equal(1, anim.stepIndex);
        go.SetActive(true);
        run.Host.StepFrames(2);
        Assert.Equal("idle", sk.AnimationState.GetCurrent(0)!.Name);
        Assert.Equal(new[] { "MapAnim 禁用", "MapAnim 启用" }, log.All.Where(l => l.StartsWith("MapAnim", StringComparison.Ordinal)));
        // With the 2 frames before, 162 pass since the restart, more than idle's 150, and the
        // index wraps from 1 to 0.
        run.Host.StepFrames(160);
        Assert.Equal(0, anim.stepIndex);
    }

    [Fact]
    public void Without_steps_it_never_starts()
    {
        var (run, _, anim, sk) = Decoration();
        using var __ = run;
        run.Host.StepFrames(30);
        Assert.False(anim.Running);
        Assert.Null(sk.AnimationState.GetCurrent(0));
    }
}
