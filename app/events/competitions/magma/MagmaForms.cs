using System.Numerics;
using Match3.Engine;

namespace Match3.App.Events.Competitions.Magma;

/// <summary>What the lava forms share: the service, the language texts and the pop-in of a piece.</summary>
public static class MagmaUi
{
    public static MagmaActivityServices? Svc => Core.Core.Svc<MagmaActivityServices>();

    /// <summary>A sheet text with its one placeholder filled.</summary>
    public static string Text(int id, string? arg = null)
    {
        var t = LanguageMgr.Instance.GetText(id);
        return arg == null ? t : Fmt.One(t, arg);
    }

    public static int At(IReadOnlyList<int> falling, int rock) =>
        falling.Count == 0 ? MagmaActivityServices.Crowd : falling[Math.Clamp(rock, 0, falling.Count - 1)];

    /// <summary>Shows a piece at half size after the delay, then it grows past its size and settles.</summary>
    public static void Pop(GameObject go, float delay, float settle = 0.1f)
    {
        var t = GameHost.Current.Tweens;
        go.SetActive(false);
        go.LocalScale = new Vector3(0.5f, 0.5f, 1);
        var seq = t.Sequence();
        seq.AppendInterval(delay);
        seq.AppendCallback(() => go.SetActive(true));
        seq.Append(t.ScaleTo(go, 1.2f, 0.3f));
        seq.Append(t.ScaleTo(go, 1f, settle));
    }

    /// <summary>The player's avatar for index 0, rival i for index i.</summary>
    public static void ShowHead(HeadItem head, MagmaActivityData d, int i)
    {
        if (i == 0) { head.ShowPlayerHead(false); return; }
        var rivals = d.magmaActivityHaed ?? new();
        var r = rivals.Count == 0 ? null : rivals[(i - 1) % rivals.Count];
        head.ShowHead(string.IsNullOrEmpty(r?.sprite) ? "head1" : r!.sprite, string.IsNullOrEmpty(r?.headRect) ? "headRect1" : r!.headRect);
    }
}

/// <summary>The lava event on the map's side column: its countdown (the cool-down's while resting), the run's progress and a dot while a run can start.</summary>
public sealed class MagmaEntrance : SoloEntrance
{
    internal ProgressBar? _schedule;

    internal static MagmaEntrance BuildIn(GameHost host, GameObject column)
    {
        var e = Build<MagmaEntrance>(host, column, nameof(MagmaEntrance), "Stone", UiPalette.Lava);
        e._schedule = UiKit.ProgressBar(host, e._Entrance!, "_scheduleBG", new Vector2(0, -Size / 2 + 14), new Vector2(Size - 10, 26));
        return e;
    }

    public override void Init()
    {
        ReceiveMessage(MessageKeys.MESSAGE_MAGMA_UPDATE, _ => Refresh());
        base.Init();
    }

    static MagmaActivityData? D => MagmaUi.Svc?.GetData();
    protected override bool Shown() => D is { } d && d.magmaActivityEnum != MagmaActivityEnum.None;
    protected override DateTime? EndsAt() => D is { } d ? d.magmaActivityEnum == MagmaActivityEnum.Fail ? d.CDDateTime : d.EndDateTime : null;
    protected override Func<DateTime> EndClock => () => Ports.Clock.UtcNow;
    protected override int Waiting() => D?.magmaActivityEnum == MagmaActivityEnum.Join ? 1 : 0;

    protected override void Refreshed()
    {
        var d = D;
        bool open = d?.magmaActivityEnum == MagmaActivityEnum.Open;
        _schedule?.GameObject.SetActive(open);
        if (open && _schedule != null) _schedule.Value = ProgressOf(d!.level);
        if (_Timing != null) _Timing.EndText = "Finished";
    }

    /// <summary>The bar's fill at a rock: 0.1 at the start, 0.9 at the seventh.</summary>
    public static float ProgressOf(int level) => 0.1f + Math.Clamp(level, 0, MagmaActivityServices.Rocks) / (float)MagmaActivityServices.Rocks * 0.8f;

    protected override void OnClick()
    {
        switch (D?.magmaActivityEnum)
        {
            case MagmaActivityEnum.Join: Forms.Open<MagmaStartUIForm>()?.Show(null); break;
            case MagmaActivityEnum.Open: Forms.Open<MagmaUIForm>()?.Show(null, MagmaActivityVictoryOrFailEnum.None); break;
            case MagmaActivityEnum.Fail: Forms.Open<MagmaFailUIForm>()?.Show(null); break;
        }
    }
}

/// <summary>A lava form with a countdown and a closing action: closing stops the one and runs the other once.</summary>
public abstract class MagmaForm : BaseUIForm
{
    internal CountdownLabel? _Time;
    protected Action? closing;

    protected void CountTo(DateTime endUtc) => RaceUi.RunClock(_Time, endUtc);

    protected Action? TakeClosing()
    {
        var c = closing;
        closing = null;
        return c;
    }

    public override void OnCloseRequest()
    {
        CloseSelf();
        TakeClosing()?.Invoke();
    }

    public override void Hiding()
    {
        base.Hiding();
        _Time?.Stop();
    }
}

/// <summary>The lava event's start: seven new levels in a row against 99 rivals; play starts the run.</summary>
public sealed class MagmaStartUIForm : MagmaForm
{
    static readonly Vector2 Size = new(900, 1100);
    internal GameObject? _play, _Close;

    internal static GameObject Build(GameHost host)
    {
        var (go, f, p) = UiKit.PopUp<MagmaStartUIForm>(host, Size, TextIds.LavaRun);
        var rock = UiKit.Icon(host, p, "rock", "Stone", new Vector2(0, 250), 220);
        rock.Color = UiPalette.Lava;
        UiKit.Localized(UiKit.Text(host, p, "rules", "", 40, new Vector2(0, 20), new Vector2(780, 220)), TextIds.LavaRunInfo);
        f._Time = UiKit.Countdown(host, p, "_Time", 42, new Vector2(0, -180), new Vector2(600, 64), onDark: false);
        f._play = UiKit.LocalizedButton(host, p, "_play", TextIds.Play, new Vector2(0, -380), new Vector2(380, 130)).GameObject;
        f._Close = f.Frame!.Close!.GameObject;
        f.SetClickHandler(f._play, _ => f.OnPlay());
        return go;
    }

    public void Show(Action? closing)
    {
        this.closing = closing;
        if (MagmaUi.Svc is { } m) CountTo(m.GetData().EndDateTime);
    }

    internal void OnPlay()
    {
        var m = MagmaUi.Svc;
        if (m == null || m.GetData().magmaActivityEnum != MagmaActivityEnum.Join) { OnCloseRequest(); return; }
        m.StartExploration();
        var then = TakeClosing();
        CloseSelf();
        var join = Forms.Open<MagmaJoinUIForm>();
        if (join != null) join.Show(then);
        else then?.Invoke();
    }
}

/// <summary>The run begins: the crowd counts up to 100 and the avatars pop in; a tap goes on to the lava path.</summary>
public sealed class MagmaJoinUIForm : BaseUIForm
{
    public const int Heads = 12;
    internal GameObject? _Title, _Box, _NumberPeople, _TapToCintinue, _TapToCintinueTxt;
    internal UiText? _NumberPeopleTxt;
    internal readonly List<HeadItem> _HeadItems = new();
    Action? closing;

    internal static GameObject Build(GameHost host)
    {
        var (go, f) = UiKit.Form<MagmaJoinUIForm>(host, popUp: true, UIFormLucencyType.Translucence);
        f._TapToCintinue = UiKit.Element(host, go, "_TapToCintinue", Vector2.Zero, new Vector2(1080, 1920)).GameObject;
        f._TapToCintinue.AddComponent<Image>().Color = new Color4(0, 0, 0, 0.01f);
        f._Title = UiKit.Localized(UiKit.Title(host, go, "", new Vector2(0, 560), 80), TextIds.RunBegins).GameObject;
        var box = UiKit.Icon(host, go, "_Box", "Stone", new Vector2(0, 260), 300);
        box.Color = UiPalette.Lava;
        f._Box = box.GameObject;
        var people = UiKit.Panel(host, go, "_NumberPeople", new Vector2(0, 20), new Vector2(420, 110), UiKit.DarkPanelSprite);
        f._NumberPeopleTxt = UiKit.TextOnDark(host, people.GameObject, "_NumberPeopleTxt", "0", 54, Vector2.Zero, new Vector2(380, 90));
        f._NumberPeople = people.GameObject;
        var heads = UiKit.Element(host, go, "_HeadItems", new Vector2(0, -280), new Vector2(900, 300)).GameObject;
        for (int i = 0; i < Heads; i++)
        {
            float x = (i % 6 - 2.5f) * 140, y = i < 6 ? 70 : -70;
            f._HeadItems.Add(HeadItem.Build(host, heads, "head" + i, new Vector2(x, y), 110).GetComponent<HeadItem>()!);
        }
        f._TapToCintinueTxt = UiKit.Localized(UiKit.TextOnDark(host, go, "_TapToCintinueTxt", "", 48, new Vector2(0, -620), new Vector2(700, 80)), TextIds.TapToContinue).GameObject;
        f.SetClickHandler(f._TapToCintinue, _ => f.Continue());
        return go;
    }

    public void Show(Action? closing)
    {
        this.closing = closing;
        var d = MagmaUi.Svc?.GetData() ?? new MagmaActivityData();
        var t = Host.Tweens;
        // The player's avatar (the last one) comes first.
        int n = _HeadItems.Count;
        for (int i = 0; i < n; i++)
        {
            var h = _HeadItems[i];
            MagmaUi.ShowHead(h, d, i == n - 1 ? 0 : i + 1);
            MagmaUi.Pop(h.GameObject, 0.9f + (n - i) * 0.05f, 0.05f);
        }
        if (_NumberPeopleTxt != null)
        {
            var txt = _NumberPeopleTxt;
            txt.Text = "0";
            float v = 0;
            t.To(() => v, x => { v = x; txt.Text = N((int)x) + "/100"; }, 100f, 0.3f).SetDelay(0.9f);
        }
        if (_Title != null) MagmaUi.Pop(_Title, 0);
        if (_Box != null) MagmaUi.Pop(_Box, 0.3f);
        if (_NumberPeople != null) MagmaUi.Pop(_NumberPeople, 0.6f);
        if (_TapToCintinueTxt != null) MagmaUi.Pop(_TapToCintinueTxt, 1.2f);
    }

    void Continue()
    {
        var then = closing;
        closing = null;
        CloseSelf();
        var path = Forms.Open<MagmaUIForm>();
        if (path != null) path.Show(then, MagmaActivityVictoryOrFailEnum.None);
        else then?.Invoke();
    }

    // The joining animation goes on to the path only by its tap.
    public override void OnCloseRequest() { }
}

/// <summary>
/// The lava path: eight rocks from the shore (rock 0) to the goal (rock 7) and the crowd on the player's rock.
/// After a won newest level the crowd jumps on while some drop into the lava; after a loss the player drops.
/// At the seventh rock the reward form follows, and the run ends when it closes.
/// </summary>
public sealed class MagmaUIForm : MagmaForm
{
    public const int Rocks = 8, MaxHeads = 12;
    static readonly Vector2 Size = new(1000, 1700);
    internal GameObject? _Introduce, _Close, _TapToContinue, _BG1, _BG2, _Crowd;
    internal UiText? _LevelNum, _PlayerNum, _LevelNumIntroduce;
    internal readonly List<Image> _rock = new();
    internal readonly List<HeadItem> _heads = new();
    MagmaActivityVictoryOrFailEnum result;
    bool atGoal;

    public int HeadsShown => _heads.Count(h => h.GameObject.ActiveSelf);

    internal static GameObject Build(GameHost host)
    {
        var (go, f, p) = UiKit.PopUp<MagmaUIForm>(host, Size, TextIds.LavaRun, help: true, names: new FrameNames(Help: "_Introduce"));
        var bg1 = UiKit.Panel(host, p, "_BG1", new Vector2(0, -60), new Vector2(920, 1420));
        bg1.Color = UiPalette.LavaGlow;
        f._BG1 = bg1.GameObject;
        var bg2 = UiKit.Panel(host, p, "_BG2", new Vector2(0, -60), new Vector2(920, 1420));
        bg2.Color = UiPalette.LavaCooled;
        f._BG2 = bg2.GameObject;
        f._Close = f.Frame!.Close!.GameObject;
        f._Introduce = f.Frame.Help!.GameObject;
        f._Time = UiKit.Countdown(host, p, "_Time", 38, new Vector2(0, 690), new Vector2(500, 56), onDark: false);
        f._LevelNum = UiKit.TextOnDark(host, p, "_LevelNum", "", 44, new Vector2(-280, 590), new Vector2(260, 64));
        f._PlayerNum = UiKit.TextOnDark(host, p, "_PlayerNum", "", 44, new Vector2(280, 590), new Vector2(260, 64));
        f._LevelNumIntroduce = UiKit.TextOnDark(host, p, "_LevelNumIntroduce", "", 38, new Vector2(0, -720), new Vector2(860, 70));
        for (int j = 0; j < Rocks; j++)
        {
            var rock = UiKit.Icon(host, p, "rock" + j, "Stone", RockAt(j), 150);
            rock.Color = j == Rocks - 1 ? UiPalette.Accent : UiPalette.Rock;
            f._rock.Add(rock);
        }
        f._Crowd = UiKit.Element(host, p, "crowd", Vector2.Zero, Size).GameObject;
        for (int i = 0; i < MaxHeads; i++)
        {
            var h = HeadItem.Build(host, f._Crowd, "head" + i, Vector2.Zero, i == 0 ? 84 : 64).GetComponent<HeadItem>()!;
            h.GameObject.SetActive(false);
            f._heads.Add(h);
        }
        // The dropped crowd falls into the lava: it sinks out of sight at the path's edge, not past the window.
        f._Crowd.AddComponent<RectMask2D>();
        // A tap anywhere on the path continues, but the close badge and the "?" stand over it and keep their own taps.
        f._TapToContinue = UiKit.Element(host, p, "_TapToContinue", Vector2.Zero, Size).GameObject;
        f._TapToContinue.AddComponent<Image>().Color = new Color4(0, 0, 0, 0.01f);
        f._Close.SetAsLastSibling();
        f._Introduce.SetAsLastSibling();
        f.SetClickHandler(f._TapToContinue, _ => f.OnTap());
        f.SetClickHandler(f._Introduce, _ => f.OnIntroduce());
        return go;
    }

    /// <summary>Where rock j stands: a zigzag from the bottom to the top of the path.</summary>
    public static Vector2 RockAt(int j) => new(j % 2 == 0 ? -220 : 220, -590 + j * 150);

    /// <summary>Marker i on rock j: the crowd stands in two rings around the rock's top.</summary>
    static Vector3 Marker(int rock, int i)
    {
        var c = RockAt(Math.Clamp(rock, 0, Rocks - 1));
        if (i == 0) return new Vector3(c.X, c.Y + 40, 0);
        float a = (i - 1) / 11f * MathF.PI * 2f;
        float r = i <= 6 ? 85 : 150;
        return new Vector3(c.X + MathF.Cos(a) * r, c.Y + 30 + MathF.Sin(a) * r * 0.5f, 0);
    }

    /// <summary>The avatars standing on a rock: 12 at the start down to 5 on the seventh, or everyone left when fewer than 5 remain.</summary>
    public static int GetHeadCount(MagmaActivityData d)
    {
        int r = Math.Clamp(d.level, 0, MagmaActivityServices.Rocks);
        int left = MagmaUi.At(d.Falling ?? new(), r);
        return Math.Clamp(left >= 5 ? 12 - r : left, 0, MaxHeads);
    }

    /// <summary>The after-level step of the lava event: the path with the win or the loss, then the chain goes on.</summary>
    public static void ShowResult(bool victory, Action then)
    {
        var f = Forms.Open<MagmaUIForm>();
        if (f == null) { then(); return; }
        f.Show(then, victory ? MagmaActivityVictoryOrFailEnum.Victory : MagmaActivityVictoryOrFailEnum.Fail);
    }

    public void Show(Action? closing, MagmaActivityVictoryOrFailEnum result)
    {
        var m = MagmaUi.Svc;
        this.closing = closing;
        this.result = result;
        atGoal = false;
        if (m == null) return;
        var live = MagmaActivityServices.DeepCopy(m.GetData());
        var snap = MagmaActivityServices.DeepCopy(m.GetSnapshot());
        live.level = Math.Min(live.level, MagmaActivityServices.Rocks);
        snap.level = Math.Min(snap.level, MagmaActivityServices.Rocks);
        CountTo(live.EndDateTime);
        KillTweens();
        bool tap = result != MagmaActivityVictoryOrFailEnum.None;
        _TapToContinue?.SetActive(tap);
        _BG1?.SetActive(result != MagmaActivityVictoryOrFailEnum.Fail);
        _BG2?.SetActive(result == MagmaActivityVictoryOrFailEnum.Fail);
        switch (result)
        {
            case MagmaActivityVictoryOrFailEnum.None:
                ShowButtons(true);
                Introduce(live.level);
                Place(live);
                break;
            case MagmaActivityVictoryOrFailEnum.Victory:
                atGoal = live.level >= MagmaActivityServices.Rocks;
                ShowButtons(!atGoal);
                if (atGoal && _LevelNumIntroduce != null) UiKit.Localized(_LevelNumIntroduce, 3522);
                else Introduce(live.level);
                Place(snap);
                PlayVictory(snap, live);
                break;
            case MagmaActivityVictoryOrFailEnum.Fail:
                // the run is lost now: the path says so while the crowd moves on without the player
                ShowButtons(false);
                if (_LevelNumIntroduce != null) UiKit.Localized(_LevelNumIntroduce, TextIds.FellInLavaNow);
                Place(snap);
                PlayFail(snap);
                break;
        }
        if (GuideMrg.Current is { } g && g.HasPendingGuide(nameof(MagmaUIForm))) g.TriggerGuide(nameof(MagmaUIForm));
    }

    void ShowButtons(bool on)
    {
        _Introduce?.SetActive(on);
        _Close?.SetActive(on);
    }

    void Introduce(int level)
    {
        if (_LevelNumIntroduce != null)
            { var togo = N(MagmaActivityServices.Rocks - level); UiKit.Localized(_LevelNumIntroduce, () => MagmaUi.Text(3521, togo)); }
    }

    void ShowCounts(int level, int left)
    {
        if (_LevelNum != null) _LevelNum.Text = N(level) + "/7";
        if (_PlayerNum != null) _PlayerNum.Text = N(left) + "/100";
    }

    /// <summary>The counts, the rocks still ahead and the crowd on the record's rock.</summary>
    void Place(MagmaActivityData d)
    {
        int r = d.level;
        ShowCounts(r, MagmaUi.At(d.Falling, r));
        for (int j = 0; j < _rock.Count; j++)
        {
            _rock[j].GameObject.SetActive(j >= r);
            _rock[j].GameObject.LocalScale = j == r ? new Vector3(1.15f, 1.15f, 1) : Vector3.One;
        }
        int n = GetHeadCount(d);
        for (int i = 0; i < _heads.Count; i++)
        {
            var h = _heads[i];
            bool on = i < n;
            h.GameObject.SetActive(on);
            if (!on) continue;
            MagmaUi.ShowHead(h, d, i);
            h.GameObject.LocalPosition = Marker(r, i);
            h.GameObject.LocalScale = Vector3.One;
        }
    }

    /// <summary>The points of the jump's curve from start over the control point to end, t = 0, 0.02, ... up to 1.</summary>
    public static List<Vector3> BuildArcPath(Vector3 start, Vector3 control, Vector3 end)
    {
        var points = new List<Vector3>(51);
        for (float t = 0; t <= 1f; t += 0.02f)
            points.Add((1 - t) * (1 - t) * start + 2 * t * (1 - t) * control + t * t * end);
        return points;
    }

    void Jump(HeadItem h, int rock, int marker, float delay)
    {
        var t = Host.Tweens;
        var from = h.GameObject.LocalPosition;
        var to = Marker(rock, marker);
        var control = new Vector3((from.X + to.X) / 2, (from.Y + to.Y) / 2 + 100, from.Z / 2);
        var path = BuildArcPath(from, control, new Vector3(to.X, to.Y, 0));
        t.PathTo(h.GameObject, path, 0.4f, smooth: false, local: true).SetDelay(delay).SetEase(Ease.InOutQuad);
        // A squash as it takes off and lands.
        var squash = t.Sequence();
        squash.AppendInterval(delay);
        squash.Append(t.ScaleTo(h.GameObject, new Vector3(1.15f, 0.85f, 1), 0.08f));
        squash.Append(t.ScaleTo(h.GameObject, Vector3.One, 0.12f));
        squash.AppendInterval(0.12f);
        squash.Append(t.ScaleTo(h.GameObject, new Vector3(1.1f, 0.9f, 1), 0.06f));
        squash.Append(t.ScaleTo(h.GameObject, Vector3.One, 0.1f));
    }

    void Drop(HeadItem h, float delay)
    {
        var t = Host.Tweens;
        var p = h.GameObject.LocalPosition;
        t.LocalMoveTo(h.GameObject, p + new Vector3(0, -1280, 0), 1.5f).SetDelay(delay).SetEase(Ease.InQuad);
    }

    static int Droppers(int left) => left < 10 ? 2 : 3;

    void PlayVictory(MagmaActivityData from, MagmaActivityData to)
    {
        int n = GetHeadCount(from), l = from.level, next = Math.Min(l + 1, MagmaActivityServices.Rocks);
        int k = Math.Min(Droppers(MagmaUi.At(to.Falling, next)), Math.Max(0, n - 1));
        var t = Host.Tweens;
        float countDelay = n * 0.2f;
        int fromLeft = MagmaUi.At(from.Falling, l), toLeft = MagmaUi.At(to.Falling, next);
        float v = 0;
        t.To(() => v, x =>
        {
            v = x;
            ShowCounts(l + (x >= 1 ? 1 : 0), (int)MathF.Round(fromLeft + (toLeft - fromLeft) * x));
        }, 1f, 1f, this).SetDelay(countDelay);
        for (int i = 0; i < n - k; i++) Jump(_heads[i], next, i, 0.7f + i * 0.05f);
        for (int i = n - k; i < n; i++) Drop(_heads[i], (n - k) * 0.2f);
        t.DelayedCall((n - k) * 0.2f, () => { if (l < _rock.Count) _rock[l].GameObject.SetActive(false); }, this);
        if (to.level >= MagmaActivityServices.Rocks)
            t.DelayedCall(countDelay + 1f, OpenReward, this);
    }

    void PlayFail(MagmaActivityData at)
    {
        int n = GetHeadCount(at), l = at.level;
        int k = Math.Min(Droppers(MagmaUi.At(at.Falling, l)), n);
        for (int i = 0; i < k; i++) Drop(_heads[i], (n - k) * 0.2f);
        for (int i = k; i < n; i++) Jump(_heads[i], Math.Min(l + 1, MagmaActivityServices.Rocks), i - k, 0.7f + (i - k) * 0.05f);
    }

    /// <summary>The seventh rock: the reward form takes over, and the run ends when it closes.</summary>
    void OpenReward()
    {
        var then = TakeClosing();
        CloseSelf();
        KillTweens();
        var reward = Forms.Open<MagmaRewardUIForm>();
        void Finish() { MagmaUi.Svc?.FinishExploration(); then?.Invoke(); }
        if (reward != null) reward.Show(Finish);
        else Finish();
    }

    void OnTap()
    {
        // At the goal the reward form follows by itself.
        if (atGoal || result == MagmaActivityVictoryOrFailEnum.None) return;
        if (result == MagmaActivityVictoryOrFailEnum.Fail && MagmaUi.Svc?.GetData().magmaActivityEnum == MagmaActivityEnum.Fail)
        {
            // the loss and when a new run can start, before the chain goes on
            var then = TakeClosing();
            KillTweens();
            CloseSelf();
            if (Forms.Open<MagmaFailUIForm>() is { } fail) fail.Show(then);
            else then?.Invoke();
            return;
        }
        OnCloseRequest();
    }

    void OnIntroduce()
    {
        var then = TakeClosing();
        KillTweens();
        CloseSelf();
        var help = Forms.Open<MagmaTutorialUIForm>();
        void Again() => Forms.Open<MagmaUIForm>()?.Show(then, MagmaActivityVictoryOrFailEnum.None);
        if (help != null) help.Show(Again);
        else Again();
    }

    void KillTweens()
    {
        var t = Host.Tweens;
        t.Kill(this);
        foreach (var h in _heads) t.Kill(h.GameObject);
    }

    public override void OnCloseRequest()
    {
        KillTweens();
        foreach (var h in _heads) h.GameObject.SetActive(false);
        base.OnCloseRequest();
    }
}

/// <summary>The seventh rock: the survivors' share of the prize (already in the wallet) flies to the counter.</summary>
public sealed class MagmaRewardUIForm : MagmaForm
{
    static readonly Vector2 Size = new(900, 1200);
    internal GameObject? _Title, _Box, _YouWin1, _TapToContinueBtn, _TapToCintinueTxt;
    internal UiText? _YouWin2;
    internal RewardCell? _GeneralRewardItem;
    internal HeadItem? _HeadItem;
    internal readonly List<HeadItem> _HeadItemList = new();
    int amount;
    bool claimed;

    public int Amount => amount;

    internal static GameObject Build(GameHost host)
    {
        var (go, f, p) = UiKit.PopUp<MagmaRewardUIForm>(host, Size, TextIds.YouMadeIt, close: false);
        f._Title = f.Frame!.Title.GameObject;
        var box = GiftBoxPicture.Build(host, p, "_Box", new Vector2(0, 300), 220);
        box.Skin("GiftBox1");
        f._Box = box.GameObject;
        f._YouWin1 = UiKit.Localized(UiKit.Text(host, p, "_YouWin1", "", 44, new Vector2(0, 140), new Vector2(780, 70)), TextIds.CrossedLava).GameObject;
        f._GeneralRewardItem = UiKit.RewardCell(host, p, "_GeneralRewardItem", new Vector2(-180, 0), 170);
        f._HeadItem = HeadItem.Build(host, p, "_HeadItem", new Vector2(180, 0), 150).GetComponent<HeadItem>();
        f._YouWin2 = UiKit.Text(host, p, "_YouWin2", "", 38, new Vector2(0, -140), new Vector2(780, 100));
        var list = UiKit.Element(host, p, "_HeadItemList", new Vector2(0, -280), new Vector2(800, 120)).GameObject;
        for (int i = 0; i < 9; i++)
            f._HeadItemList.Add(HeadItem.Build(host, list, "head" + i, new Vector2((i - 4) * 88, 0), 80).GetComponent<HeadItem>()!);
        f._TapToCintinueTxt = UiKit.LocalizedButton(host, p, "_TapToContinueBtn", TextIds.Collect, new Vector2(0, -460), new Vector2(380, 130)).GameObject;
        f._TapToContinueBtn = f._TapToCintinueTxt;
        f.SetClickHandler(f._TapToContinueBtn, _ => f.Claim());
        return go;
    }

    public void Show(Action? closing)
    {
        this.closing = closing;
        claimed = false;
        var d = MagmaUi.Svc?.GetData() ?? new MagmaActivityData();
        int b = Math.Clamp(MagmaUi.At(d.Falling, MagmaActivityServices.Rocks), 1, MagmaActivityServices.Crowd);
        amount = MagmaActivityServices.PrizeShare(d.Falling);
        _GeneralRewardItem?.Set(WalletItemType.CION, amount);
        _HeadItem?.ShowPlayerHead(false);
        if (_YouWin2 != null)
            { var others = N(b - 1); bool alone = b - 1 < 1; UiKit.Localized(_YouWin2, () => alone ? MagmaUi.Text(3564) : MagmaUi.Text(3543, others)); }
        for (int i = 0; i < _HeadItemList.Count; i++)
        {
            var h = _HeadItemList[i];
            bool on = i < b - 1;
            h.GameObject.SetActive(false);
            if (!on) continue;
            MagmaUi.ShowHead(h, d, i + 1);
            MagmaUi.Pop(h.GameObject, 0.8f + i * 0.1f);
        }
        float[] at = { 0, 0.06f, 0.16f, 0.3f, 0.5f, 0.6f, 1.16f };
        var parts = new GameObject?[] { _Title, _Box, _YouWin1, _GeneralRewardItem?.GameObject, _HeadItem?.GameObject, _YouWin2?.GameObject, _TapToCintinueTxt };
        for (int i = 0; i < parts.Length; i++) if (parts[i] != null) MagmaUi.Pop(parts[i]!, at[i], 0.16f);
    }

    /// <summary>The coins were paid with the seventh win; here they only fly to the counter, then the form closes.</summary>
    internal void Claim()
    {
        if (claimed) return;
        claimed = true;
        _GeneralRewardItem?.GameObject.SetActive(false);
        CoinFlight.Play(amount, base.OnCloseRequest);
    }

    // Leaving without the flight still lands the coins on the counter.
    public override void OnCloseRequest()
    {
        if (!claimed && amount > 0) GameData.Instance.FlushPendingChange(WalletItemType.CION, amount);
        claimed = true;
        base.OnCloseRequest();
    }
}

/// <summary>The cool-down after a lost run: the time until the next run can start.</summary>
public sealed class MagmaFailUIForm : MagmaForm
{
    static readonly Vector2 Size = new(860, 800);

    internal static GameObject Build(GameHost host)
    {
        var (go, f, p) = UiKit.PopUp<MagmaFailUIForm>(host, Size, TextIds.LavaRun);
        UiKit.Localized(UiKit.Text(host, p, "text", "", 42, new Vector2(0, 90), new Vector2(740, 140)), TextIds.FellInLava);
        f._Time = UiKit.Countdown(host, p, "_Time", 56, new Vector2(0, -60), new Vector2(600, 80), onDark: false);
        var ok = UiKit.LocalizedButton(host, p, "ok", TextIds.Ok, new Vector2(0, -240), new Vector2(320, 120)).GameObject;
        f.SetClickHandler(ok, _ => f.OnCloseRequest());
        return go;
    }

    public void Show(Action? closing)
    {
        this.closing = closing;
        if (MagmaUi.Svc is { } m) CountTo(m.GetData().CDDateTime);
    }
}

/// <summary>The lava event's help page; its button, Back and the mask close it.</summary>
public sealed class MagmaTutorialUIForm : HelpForm
{
    internal static GameObject Build(GameHost host)
    {
        var (go, _, p) = BuildHelp<MagmaTutorialUIForm>(host, new Vector2(900, 1000), TextIds.HowItWorks, TextIds.Ok, "_TapToCintinue");
        UiKit.Localized(UiKit.Text(host, p, "text", "", 40, new Vector2(0, 60), new Vector2(780, 500)), TextIds.LavaHow);
        return go;
    }

    public void Show(Action? closing) => ThenBack(closing);
}
