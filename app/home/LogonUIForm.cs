using System.Globalization;
using System.Numerics;
using Match3.App.Sheets;
using Match3.Engine;

namespace Match3.App.Home;

/// <summary>
/// The world map page of the main screen: every level of the Level sheet on one long vertical map
/// of recycled segments, level 1 at the bottom. It keeps the avatar above the newest level, walks it
/// there after a win, scrolls to a level and shows marks when the avatar is out of view.
/// </summary>
public sealed class LogonUIForm : MessageListenerBehaviour, IScrollDataSource
{
    public readonly List<MapTemplate> _MapList = new();
    internal ScrollView? _ScrollView;
    internal ScrollRect? _ScrollRectBase;
    internal MapAvatarBtn? _Avatar, _AvatarMainUp, _AvatarMainDown;
    internal RectTransform? _BG, _effect_guanka_anniu, _Cloud;
    public int _NumberOfLevelsPushedBack = 3;
    public Vector2 speed;

    List<Sheets.Level.Sheet1> levelRows = new();
    AllLevelData? levelData;
    public readonly List<MapSegmentInfo> segments = new();
    float topExtent;
    bool avatarInView = true;
    bool _built;
    Tween? _walk;

    public IReadOnlyList<MapSegmentInfo> Segments => segments;
    /// <summary>The coins the main screen's counter shows now.</summary>
    internal int _TopBarCoinsShown() => UIManager.Instance.GetShownForm<MainUIForm>()?._TopBar?.Coins?.ShownCoins ?? 0;
    public bool AvatarInView => avatarInView;
    public bool Built => _built;
    int R => levelRows.Count;
    int Newest => levelData?.CurrentMaxLevel ?? 1;

    public static LogonUIForm? Find()
    {
        if (!GameHost.HasCurrent) return null;
        var main = UIManager.Instance.GetShownForm(UiFormNames.MAIN_UI_FROMS);
        return main?.GameObject.GetComponentInChildren<LogonUIForm>();
    }

    public override void Init()
    {
        levelData = Svc<AllLevelData>();
        levelRows = ExcelManager.Instance.GetRows<Sheets.Level.Sheet1>() ?? new();
        BuildSegments();
        ReceiveMessage(MessageKeys.MESSAGE_MAP_RETURN_CYRRENT_LEVEL, OnReturnToCurrentLevel);
        ReceiveMessage(MessageKeys.MESSAGE_MAP_MOVE_AVATAR, _ => OnMoveAvatar());
        ReceiveMessage(MessageKeys.MESSAGE_COMPETITION_UPDATE, _ => OnCompetitionUpdate());
        ReceiveMessage(MessageKeys.MESSAGE_MAP_SPECIFIED_LEVEL_AVATAR, _ => PlaceAvatar(Newest));
        BuildMap();
    }

    public void BuildSegments()
    {
        segments.Clear();
        segments.AddRange(MapLayout.BuildSegments(_MapList, R, _NumberOfLevelsPushedBack));
    }

    /// <summary>
    /// How much a segment is scaled: to the view's width, but never wider than a portrait (9:16) view
    /// of the same height would show it. A landscape window then shows as many levels as a portrait
    /// one, the meadow running on at both sides, instead of two level buttons blown up to its width.
    /// </summary>
    float Scale(int templateIndex)
    {
        if (_ScrollView == null) return 1f;
        float w = _MapList[templateIndex].Width, byWidth = _ScrollView.GetAdaptationScale(w);
        float h = _ScrollView.ViewportHeight;
        return h > 0 && w > 0 ? MathF.Min(byWidth, h * PortraitAspect / w) : byWidth;
    }

    public const float PortraitAspect = 9f / 16f;

    void BuildMap()
    {
        if (_ScrollView == null) return;
        if (R >= 1)
        {
            var top = MapLayout.FindSegment(segments, R, out int ti);
            topExtent = top == null ? 0 : _MapList[top.templateIndex].BottomDistance(MapLayout.SlotOf(segments, R, ti, _NumberOfLevelsPushedBack)) + 150f;
        }
        _ScrollView.SetDataSource(this);
        _ScrollView.PrepareReload();
        _ScrollView.ReloadData(0);
        PlaceCloud();
        ScrollToLevel(Newest, false);
        PlaceAvatar(Newest);
        _built = true;
        _builtScale = Scale(0);
    }

    float _builtScale;

    // A window turned or resized scales the segments anew: the map is laid out again at the newest level.
    void RelayoutIfResized()
    {
        if (_MapList.Count == 0 || Walking) return;
        float now = Scale(0);
        if (MathF.Abs(now - _builtScale) < 0.005f * MathF.Max(now, 1e-3f)) return;
        Log.Info("map laid out again for the window: scale " + now.ToString("0.###", CultureInfo.InvariantCulture));
        BuildMap();
    }

    public int GetItemCount() => segments.Count;

    public float GetItemSize(int i)
    {
        var s = segments[i];
        float a = Scale(s.templateIndex);
        return i == 0 ? a * (topExtent + 500f) : a * s.height;
    }

    public ScrollCell GetItemView(int i)
    {
        var s = segments[i];
        float a = Scale(s.templateIndex);
        var cell = _ScrollView!.GetCellView(s.templateName, () => MapItem.Build(Host, _MapList[s.templateIndex], s.templateIndex, a));
        cell.cellIdentifier = s.templateName;
        cell.Fill(i, s.firstLevel, s.lastLevel, i == segments.Count - 1, _NumberOfLevelsPushedBack);
        var rt = cell.GameObject.GetComponent<RectTransform>()!;
        rt.SizeDelta = new Vector2(_MapList[s.templateIndex].Width * a, GetItemSize(i));
        cell.SetBgScale(a);
        if (cell._BG?.GetComponent<RectTransform>() is { } bg) bg.AnchoredPosition = new Vector2(0, a * s.height / 2);
        if (Newest >= s.firstLevel && Newest <= s.lastLevel)
            HighlightLevelButton(cell.GetLevelButton(MapLayout.SlotOf(segments, Newest, i, _NumberOfLevelsPushedBack)), Newest);
        else if (highlightedButton != null && cell._buttons.Contains(highlightedButton)) HighlightLevelButton(null, 0);
        return cell;
    }

    MapLevelBtn? highlightedButton;
    public MapLevelBtn? HighlightedButton => highlightedButton;
    /// <summary>Drawing layers above the map: the newest level's button, the avatar over it, the frame over both.</summary>
    public const int HighlightOrder = 2, GoldHighlightOrder = 5, AvatarOrder = 8, FrameOrder = 20;

    /// <summary>
    /// Gives the newest level's button a drawing layer of its own above the map (higher for a
    /// gold-coin level); the button that had it loses it. None just takes the layer away.
    /// </summary>
    public void HighlightLevelButton(MapLevelBtn? button, int level)
    {
        if (highlightedButton != null && highlightedButton != button && !highlightedButton.IsDestroyed)
            highlightedButton.GameObject.GetComponent<Canvas>()?.Destroy();
        highlightedButton = button;
        if (button == null) return;
        var c = button.GameObject.GetComponent<Canvas>() ?? button.GameObject.AddComponent<Canvas>();
        c.OverrideSorting = true;
        var row = ExcelManager.Instance.GetRowById<Sheets.Level.Sheet1>(level);
        int form = GameObject.GetComponentInParent<BaseUIForm>()?.SortingOrder ?? 0;
        c.SortingOrder = form + (row?.Type == MapLook.GoldKind ? GoldHighlightOrder : HighlightOrder);
    }

    /// <summary>Whether the map moves too fast for a tap to count.</summary>
    public bool IsScrollingFast()
    {
        speed = _ScrollRectBase?.Velocity ?? Vector2.Zero;
        return MathF.Abs(speed.Y) > 300f;
    }

    /// <summary>A level's button on the map, in the content's frame (origin at its top edge, y up).</summary>
    public bool TryMapPosition(int level, out Vector2 pos)
    {
        pos = Vector2.Zero;
        var r = MapLayout.FindSegment(segments, level, out int i);
        if (r == null || _ScrollView == null) return false;
        var t = _MapList[r.templateIndex];
        int slot = MapLayout.SlotOf(segments, level, i, _NumberOfLevelsPushedBack);
        if (slot < 0 || slot >= t.Slots.Length) return false;
        float a = Scale(r.templateIndex);
        float d = a * t.BottomDistance(slot);
        float e = _ScrollView.GetScrollPositionForDataIndex(i, CellSide.After);
        pos = new Vector2(a * t.Slots[slot].X, d - e);
        return true;
    }

    public void ScrollToLevel(int level, bool animated)
    {
        var r = MapLayout.FindSegment(segments, level, out int i);
        if (r == null || _ScrollView == null)
        {
            Log.Error("没有指定关卡 " + level.ToString(CultureInfo.InvariantCulture));
            return;
        }
        var t = _MapList[r.templateIndex];
        float d = Scale(r.templateIndex) * t.BottomDistance(MapLayout.SlotOf(segments, level, i, _NumberOfLevelsPushedBack));
        float size = GetItemSize(i);
        float o = size <= 0 ? 0 : Math.Clamp(1f - d / size, 0f, 1f);
        _ScrollView.JumpToDataIndex(i, 0.5f, o, true, Ease.Linear, animated ? 0.5f : 0f, null, null, CellSide.Before);
    }

    // A race that has ended or been settled leaves the avatar and its ring on the player's newest level
    // (the map's last level would put both far out of view until the next win).
    void OnCompetitionUpdate()
    {
        if (Walking || EventList.MapRace is not { } race) return;
        if (race.Over) PlaceAvatar(Newest);
    }

    void OnReturnToCurrentLevel(object? payload) => ScrollToLevel(payload is int l ? l : Newest, true);

    public void PlaceAvatar(int level)
    {
        if (_Avatar == null) return;
        _Avatar.StopBob();
        level = Math.Min(level, R - 1);
        if (!TryMapPosition(level, out var p)) return;
        if (MapLayout.FindSegment(segments, level, out int i) != null && _ScrollView != null)
            Log.Info("map高度  " + _ScrollView.GetScrollPositionForDataIndex(i, CellSide.After).ToString(CultureInfo.InvariantCulture));
        _Avatar.GameObject.LocalPosition = new Vector3(p.X, p.Y + AvatarLift, 0);
        _Avatar.BindClick();
        _Avatar.StartBob();
        ShowLevelEffect(level);
    }

    /// <summary>
    /// How far above the button's bottom edge the avatar stands: on its button's top, over the
    /// newest level's empty stars and clear of its number, and nearer it than the next level's button.
    /// </summary>
    const float AvatarLift = 40f;

    public void ShowLevelEffect(int level)
    {
        if (_effect_guanka_anniu == null || !TryMapPosition(level, out var p)) return;
        _effect_guanka_anniu.GameObject.LocalPosition = new Vector3(p.X, p.Y + 75, 0);
        _effect_guanka_anniu.GameObject.SetActive(true);
    }

    public bool Walking => _walk != null && _walk.IsActive;

    /// <summary>The walk of the avatar to the newest level after a win; it ends by releasing the map.</summary>
    public void OnMoveAvatar()
    {
        if (_Avatar == null) { OccludeUIForm.ForceClose(); return; }
        _Avatar.StopBob();
        // Only the opening of the race takes the avatar onto the last level, the trophy level.
        bool race = EventList.MapRace?.Opening == true;
        int target = race ? R : Newest;
        if (!race && target > R - 1 || !TryMapPosition(target, out var p))
        {
            OccludeUIForm.ForceClose();
            _Avatar.StartBob();
            return;
        }
        _effect_guanka_anniu?.GameObject.SetActive(false);
        var go = _Avatar.GameObject;
        var from = go.LocalPosition;
        var hop = new Vector3(p.X, p.Y + AvatarLift + 40, 0);
        var land = new Vector3(p.X, p.Y + AvatarLift, 0);
        _walk = Host.Tweens.PathTo(go, new[] { from, hop, land }, 0.3f, smooth: false, local: true).OnComplete(() => OnAvatarWalkDone(target));
        Log.Info("avatar walks to level " + target.ToString(CultureInfo.InvariantCulture));
    }

    void OnAvatarWalkDone(int target)
    {
        _walk = null;
        var seg = MapLayout.FindSegment(segments, target, out int j);
        if (seg != null && _ScrollView?.GetVisibleCell(j) is MapItem cell)
            HighlightLevelButton(cell.GetLevelButton(MapLayout.SlotOf(segments, target, j, _NumberOfLevelsPushedBack)), Newest);
        OccludeUIForm.ForceClose();
        _Avatar?.StartBob();
        ShowLevelEffect(target);
        Log.Info("avatar arrived at level " + target.ToString(CultureInfo.InvariantCulture));
        var guide = GuideMrg.Current;
        if (guide != null && guide.HasPendingGuide(UiFormNames.MAIN_UI_FROMS))
        {
            guide.RegisterWindowCallback(UiFormNames.MAIN_UI_FROMS, () => OnAvatarArrived(target));
            guide.TriggerGuide(UiFormNames.MAIN_UI_FROMS);
        }
        else OnAvatarArrived(target);
    }

    public void OnAvatarArrived(int level)
    {
        var race = EventList.MapRace;
        if (race != null && race.Opening)
        {
            race.Start();
            MessageCenter.SendMessage(MessageKeys.MESSAGE_MYSTERY_BOX, null);
            MessageCenter.SendMessage(MessageKeys.MESSAGE_COMPETITION_MAIN_SHOW, null);
            return;
        }
        int notPop = CommonSheet.Consume("LevelFrontNotPop");
        if (notPop < Newest)
        {
            MessageCenter.SendMessage(MessageKeys.MESSAGE_MYSTERY_BOX, null);
            return;
        }
        Ports.Doors.OpenLevelFront(level, () => MessageCenter.SendMessage(MessageKeys.MESSAGE_MYSTERY_BOX, null));
    }

    void PlaceCloud()
    {
        if (_Cloud == null || _ScrollView == null || R < 1) return;
        var r = MapLayout.FindSegment(segments, R, out int i);
        if (r == null) return;
        float a = Scale(r.templateIndex);
        float y = -_ScrollView.GetScrollPositionForDataIndex(i, CellSide.After) + a * topExtent;
        _Cloud.GameObject.LocalPosition = new Vector3(0, y, 0);
    }

    protected override void Update()
    {
        if (!_built || _Avatar == null || _BG == null) return;
        RelayoutIfResized();
        float p = AvatarHeightOnPage(_Avatar.GameObject.GetComponent<RectTransform>()!, out float half);
        if (avatarInView)
        {
            if (p > half) { avatarInView = false; ShowMark(_AvatarMainUp, TopMarkY(half)); }
            else if (p < -half) { avatarInView = false; ShowMark(_AvatarMainDown, -half + 260); }
            if (!avatarInView) _effect_guanka_anniu?.GameObject.SetActive(false);
        }
        else if (p >= -half && p <= half)
        {
            avatarInView = true;
            _AvatarMainUp?.GameObject.SetActive(false);
            _AvatarMainDown?.GameObject.SetActive(false);
            _effect_guanka_anniu?.GameObject.SetActive(true);
        }
    }

    int _layoutKey;
    System.Numerics.Matrix3x2 _parentToPage;
    Vector2 _anchorInParent;
    float _halfHeight;

    /// <summary>
    /// The avatar's height in the page's own units (0 at the page's middle) and the page's half height.
    /// The map under the avatar and the screen rarely move while the avatar bobs every frame, so the
    /// walk up the layout that maps the avatar's parent onto the page is made again only after they moved.
    /// </summary>
    float AvatarHeightOnPage(RectTransform avatar, out float half)
    {
        var parent = avatar.GameObject.Parent;
        int key = LayoutKey(parent, avatar.GameObject);
        if (key != _layoutKey || parent == null)
        {
            _layoutKey = key;
            var page = GameObject.GetComponent<RectTransform>()!;
            var toScreen = parent?.GetComponent<RectTransform>()?.LocalToScreenMatrix() ?? System.Numerics.Matrix3x2.Identity;
            System.Numerics.Matrix3x2.Invert(page.LocalToScreenMatrix(), out var fromScreen);
            _parentToPage = toScreen * fromScreen;
            _anchorInParent = avatar.LocalPivotPosition - avatar.AnchoredPosition;
            _halfHeight = page.Size.Y / 2;
        }
        half = _halfHeight;
        return Vector2.Transform(_anchorInParent + avatar.AnchoredPosition, _parentToPage).Y;
    }

    int LayoutKey(GameObject? from, GameObject avatar)
    {
        var h = new HashCode();
        for (var g = from; g != null; g = g.Parent)
        {
            h.Add(g.LocalPosition);
            h.Add(g.LocalScale);
            h.Add(g.LocalRotation);
            if (g.GetComponent<RectTransform>() is { } rt) { h.Add(rt.SizeDelta); h.Add(rt.AnchorMin); h.Add(rt.AnchorMax); }
        }
        h.Add(avatar.GetHashCode());
        h.Add(ScreenInfo.Of(Host).Version);
        return h.ToHashCode();
    }

    /// <summary>The map's frame around the page, set by the main screen; its strips under the counters push the top mark down.</summary>
    internal MapTopBar? Frame;

    /// <summary>The top mark sits lower while a strip is shown under the counters.</summary>
    float TopMarkY(float half) => half - 190 - (Frame?.StripShown == true ? 130 : 0);

    /// <summary>Puts a shown top mark back in its place (a strip came or went).</summary>
    public void ReplaceTopAvatarMark()
    {
        if (_AvatarMainUp == null || !_AvatarMainUp.GameObject.ActiveSelf) return;
        float half = GameObject.GetComponent<RectTransform>()!.Size.Y / 2;
        _AvatarMainUp.GameObject.LocalPosition = new Vector3(380, TopMarkY(half), 0);
    }

    static void ShowMark(MapAvatarBtn? mark, float y)
    {
        if (mark == null) return;
        mark.GameObject.SetActive(true);
        mark.Init();
        mark.GameObject.LocalPosition = new Vector3(380, y, 0);
    }

    /// <summary>A drawing layer of its own, kept relative to the main screen's order when that changes.</summary>
    internal static void Layer(GameObject go, int order)
    {
        var c = go.GetComponent<Canvas>() ?? go.AddComponent<Canvas>();
        c.OverrideSorting = true;
        c.SortingOrder = order;
    }

    /// <summary>Three meadow segments of 10, 12 and 10 levels along a winding path.</summary>
    public static List<MapTemplate> DefaultTemplates()
    {
        var list = new List<MapTemplate>();
        int[] counts = { 10, 12, 10 };
        for (int t = 0; t < counts.Length; t++)
        {
            int n = counts[t];
            float h = n * 200f;
            var slots = new Vector2[n];
            for (int s = 0; s < n; s++)
            {
                float y = -h / 2 + h * (s + 0.5f) / n;
                // A path that swings left and right and meets the next segment in the middle.
                float x = 260f * MathF.Sin((s + 0.5f) / n * MathF.PI * 2f * (t % 2 == 0 ? 1 : -1));
                slots[s] = new Vector2(x, y);
            }
            list.Add(new MapTemplate { Name = "Map" + (t + 1), LevelBtnCount = n, Height = h, Slots = slots });
        }
        return list;
    }

    /// <summary>The page inside its parent: the scroll view of segments, the avatar, its marks and the cloud.</summary>
    internal static LogonUIForm Build(GameHost host, GameObject parent)
    {
        var rt = UiRoot.CreateElement(host, "LogonUIForm", parent);
        rt.Stretch();
        var page = rt.GameObject.AddComponent<LogonUIForm>();
        page._MapList.AddRange(DefaultTemplates());
        var sky = UiKit.Image(host, rt.GameObject, "BG", "White", Vector2.Zero, Vector2.Zero, sliced: true);
        sky.RectTransform.Stretch();
        sky.Color = UiPalette.Sky;
        sky.RaycastTarget = false;
        page._BG = sky.RectTransform;

        var area = UiRoot.CreateElement(host, "Scroll View", rt.GameObject);
        area.Stretch();
        var sr = UiKit.VerticalScroll(host, area, 1000);
        var content = sr.Content!;
        page._ScrollRectBase = sr;
        page._ScrollView = area.GameObject.AddComponent<ScrollView>();

        var cloud = UiRoot.CreateElement(host, "Cloud", content.GameObject);
        cloud.AnchorMin = cloud.AnchorMax = new Vector2(0.5f, 1f);
        cloud.SizeDelta = new Vector2(1080, 200);
        for (int i = 0; i < 9; i++)
        {
            var puff = UiKit.Image(host, cloud.GameObject, "puff", "Circle", new Vector2(-560 + i * 140, (i % 2) * 40), new Vector2(260, 200));
            puff.Color = Color4.White.WithAlpha(0.95f);
            puff.RaycastTarget = false;
        }
        page._Cloud = cloud;

        var effect = UiRoot.CreateElement(host, "effect_guanka_anniu", content.GameObject);
        effect.AnchorMin = effect.AnchorMax = new Vector2(0.5f, 1f);
        effect.SizeDelta = new Vector2(196, 196);
        var ring = effect.GameObject.AddComponent<Image>();
        ring.Sprite = "ring";
        ring.Color = UiPalette.Glint.WithAlpha(0.9f);
        ring.RaycastTarget = false;
        page._effect_guanka_anniu = effect;
        host.Tweens.ScaleTo(effect.GameObject, new Vector3(1.15f, 1.15f, 1f), 0.6f).SetLoops(-1, LoopType.Yoyo);

        page._Avatar = MapAvatarBtn.Build(host, content.GameObject, "Avatar", false);
        // Small enough to stand on its button without hiding the next one.
        page._Avatar.GameObject.LocalScale = new Vector3(0.75f, 0.75f, 1f);
        Layer(page._Avatar.GameObject, AvatarOrder);
        page._AvatarMainUp = MapAvatarBtn.Build(host, rt.GameObject, "AvatarMainUp", true);
        page._AvatarMainDown = MapAvatarBtn.Build(host, rt.GameObject, "AvatarMainDown", true);
        foreach (var m in new[] { page._AvatarMainUp, page._AvatarMainDown })
        {
            var mrt = m.GameObject.GetComponent<RectTransform>()!;
            mrt.AnchorMin = mrt.AnchorMax = new Vector2(0.5f, 0.5f);
            m.GameObject.LocalScale = new Vector3(0.7f, 0.7f, 1f);
            m.GameObject.SetActive(false);
            Layer(m.GameObject, FrameOrder);
        }
        page._AvatarMainDown.GameObject.Find("dir")!.LocalRotation = 180f;
        return page;
    }
}
