using System.Globalization;
using System.Numerics;
using Match3.Engine;

namespace Match3.App.Events.Solo.StarChest;

/// <summary>
/// A chest's entrance: its bar and count under the box, a badge with the chests ready. A tap on a full chest opens
/// one; on a chest not yet full the box only bounces.
/// </summary>
public abstract class ChestEntranceBase : SoloEntrance
{
    internal ProgressBar? _Schedule;
    internal UiText? _Text;
    internal GameObject? _Image;
    protected float perChest = 1;
    bool _busy;

    protected abstract ChestServicesBase? Chest { get; }

    /// <summary>The gift box's looping shine while a chest is ready, by name ("" while idle).</summary>
    public string BoxAnimation { get; protected set; } = "";
    public bool Busy => _busy;

    public override void Init()
    {
        perChest = Chest?.PerChest ?? 1;
        int progress = Chest?.GetProgress() ?? 0;
        RefreshProgress(progress);
        if (_Schedule != null) _Schedule.Value = progress / perChest;
        base.Init();
    }

    protected override DateTime? EndsAt() => null;
    protected override int Waiting() => (int)((Chest?.GetProgress() ?? 0) / perChest);

    public void RefreshProgress(int progress)
    {
        var inv = CultureInfo.InvariantCulture;
        int per = (int)perChest;
        bool ready = progress >= perChest;
        if (_Text != null) _Text.Text = ready ? string.Create(inv, $"{per}/{per}") : string.Create(inv, $"{progress}/{per}");
        BoxAnimation = ready ? "effect_ui_star" : "";
        if (_Image != null)
        {
            var t = Host.Tweens;
            if (ready && !t.IsTweening(_Image)) t.ScaleTo(_Image, 1.08f, 0.6f).SetLoops(-1, LoopType.Yoyo);
            else if (!ready && !_busy) { t.Kill(_Image); _Image.LocalScale = Vector3.One; }
        }
    }

    protected override void OnClick()
    {
        if (_busy) return;
        var c = Chest;
        if (c == null) return;
        if (c.GetProgress() >= perChest)
        {
            c.OpenChest();
            int p = c.GetProgress();
            RefreshProgress(p);
            if (_Schedule != null) _Schedule.Value = p / perChest;
            return;
        }
        if (_Image == null) return;
        var tw = Host.Tweens;
        tw.Kill(_Image);
        var seq = tw.Sequence();
        seq.Append(tw.ScaleTo(_Image, 1.2f, 0.2f));
        seq.Append(tw.ScaleTo(_Image, 0.9f, 0.2f));
        seq.Append(tw.ScaleTo(_Image, 1f, 0.1f));
    }

    /// <summary>The bar fills from where it stands to the chest's progress; taps wait until it has.</summary>
    protected void FillBar(Action? done)
    {
        int progress = Chest?.GetProgress() ?? 0;
        _busy = true;
        void End()
        {
            _busy = false;
            RefreshProgress(progress);
            done?.Invoke();
        }
        if (_Schedule == null) { End(); return; }
        var bar = _Schedule;
        Host.Tweens.Kill(bar);
        Host.Tweens.To(() => bar.Value, v => bar.Value = v, Math.Min(1f, progress / perChest), 0.5f, bar).OnComplete(End);
    }

    internal static T BuildChest<T>(GameHost host, GameObject column, string name, Color4 tint) where T : ChestEntranceBase, new()
    {
        var e = Build<T>(host, column, name, "Star", tint);
        e._Timing?.GameObject.SetActive(false);
        // the chest itself: a gold box that shines while a chest is ready
        if (e._Entrance?.Find("picture") is { } star) star.SetActive(false);
        e._Image = GiftDisplay.Chest(host, e._Entrance!, "_Image", new Vector2(0, -4), Size * 0.62f);
        e._Image.GetComponent<Image>()!.RaycastTarget = false;
        e._Schedule = UiKit.ProgressBar(host, e.GameObject, "_Schedule", new Vector2(0, -Size / 2 - 5), new Vector2(Size + 10, 40));
        e._Text = UiKit.TextOnDark(host, e._Schedule.GameObject, "_Text", "", 26, new Vector2(0, 1), new Vector2(Size, 36));
        return e;
    }
}

/// <summary>The star chest: stars gained on won levels fill it; after a win the stars fly in as one of the icon steps.</summary>
public sealed class StarChestEntrance : ChestEntranceBase
{
    static StarChestServices? S => Svc<StarChestServices>();
    protected override ChestServicesBase? Chest => S;

    /// <summary>The box's animations of the last star step, in order.</summary>
    public IReadOnlyList<string> StarAnimations { get; private set; } = Array.Empty<string>();

    public override void Init()
    {
        ReceiveMessage(MessageKeys.MESSAGE_UPDATE_STAR_CHEST, _ => PlayStars());
        ReceiveMessage(MessageKeys.MESSAGE_STRATR_STAR_CHEST, _ => Refresh());
        base.Init();
    }

    protected override bool Shown() => S?.IsOpen() == true;

    /// <summary>The box's animations for a win that took the level's best from <paramref name="old"/> to <paramref name="now"/> stars.</summary>
    public static List<string> AnimationsFor(int old, int now)
    {
        var inv = CultureInfo.InvariantCulture;
        if (now <= 3) return new() { "starcoin" + (now - old).ToString(inv) };
        if (old >= 4) return new() { "starrainbow" + (now - old).ToString(inv) };
        if (old == 3) return new() { "starrainbow" + (now - 3).ToString(inv) };
        return new() { "starcoin" + (3 - old).ToString(inv), "starrainbow" + (now - 3).ToString(inv) };
    }

    public void PlayStars()
    {
        Log.Info("icon动画开始 位置Message_Update_Star_Chest ");
        var s = S;
        int old = s?.StarsBefore ?? 0, now = s?.StarsAfter ?? 0;
        if (s == null || now <= old || GameObject == null)
        {
            Log.Info("icon动画结束 位置1Message_Update_Star_Chest ");
            MessageCenter.SendMessage(MessageKeys.MESSAGE_MAIN_ICON_SERVICES, null);
            return;
        }
        for (int i = 0; i < Math.Min(now, 3); i++) SoundManager.Instance.PlaySound("sound_getlife", 0.8f + 0.1f * i, 1, 0.1f);
        StarAnimations = AnimationsFor(old, now);
        // Each star pops over the box in turn, then the bar fills.
        int stars = now - old;
        var t = Host.Tweens;
        var seq = t.Sequence();
        var box = _Entrance;
        for (int i = 0; i < stars && box != null; i++)
        {
            var star = UiKit.Icon(Host, box, "flyStar", "Star", new Vector2(0, 0), 70).GameObject;
            star.LocalScale = new Vector3(0.2f, 0.2f, 1f);
            var rt = star.GetComponent<RectTransform>()!;
            float dx = (i - (stars - 1) / 2f) * 50;
            seq.Append(t.ScaleTo(star, 1.2f, 0.25f).SetEase(Ease.OutBack));
            seq.Join(t.To(() => rt.AnchoredPosition, v => rt.AnchoredPosition = v, new Vector2(dx, 70), 0.25f, rt));
            seq.AppendCallback(() => star.Destroy());
        }
        seq.AppendInterval(0.1f);
        seq.OnComplete(() => FillBar(() =>
        {
            Log.Info("icon动画结束 位置2Message_Update_Star_Chest ");
            MessageCenter.SendMessage(MessageKeys.MESSAGE_MAIN_ICON_SERVICES, null);
        }));
    }
}

/// <summary>The level chest's entrance; the chest never opens on this build, so it stays hidden.</summary>
public sealed class LevelChestEntrance : ChestEntranceBase
{
    static LevelChestServices? L => Svc<LevelChestServices>();
    protected override ChestServicesBase? Chest => L;

    public override void Init()
    {
        ReceiveMessage(MessageKeys.MESSAGE_UPDATE_LEVEL_CHEST, _ => FillBar(null));
        ReceiveMessage(MessageKeys.MESSAGE_STRATR_LEVEL_CHEST, _ => Refresh());
        base.Init();
    }

    protected override bool Shown() => L?.IsOpen() == true;
}
