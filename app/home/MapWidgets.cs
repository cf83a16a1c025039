using System.Globalization;
using System.Numerics;
using Match3.App.Sheets;
using Match3.Engine;

namespace Match3.App.Home;

/// <summary>The look of the map buttons: one face colour per level kind, grey when locked.</summary>
public static class MapLook
{
    public static readonly Color4 Normal = UiPalette.LevelNormal, Hard = UiPalette.LevelHard, SuperHard = UiPalette.LevelSuperHard,
        Gold = UiPalette.LevelGold, Locked = UiPalette.LevelLocked, Trophy = UiPalette.LevelTrophy;
    public static readonly Color4 normalLevelBtnOutLine = UiPalette.LevelNormalOutline, normalLevelBtnShadow = UiPalette.LevelNormalShadow,
        hardLevelBtnOutLine = UiPalette.LevelHardOutline, hardLevelBtnShadow = UiPalette.LevelHardShadow,
        superHardLevelBtnOutLine = UiPalette.LevelSuperHardOutline, superHardLevelBtnShadow = UiPalette.LevelSuperHardShadow,
        notUnlockLevelBtnOutLine = UiPalette.LevelLockedOutline, notUnlockLevelBtnShadow = UiPalette.LevelLockedShadow;
    public const string StarEarned = "Star", StarUnfinished = "StarEmpty", StarRainbow = "StarRainbow";
    /// <summary>Level kinds of the Level sheet: 4 gold-coin level, 5 trophy level.</summary>
    public const int GoldKind = 4, TrophyKind = 5;
    public static readonly Color4 Rainbow = UiPalette.RainbowStar;
}

/// <summary>A level button on the map: its number, face by kind and state, up to three stars.</summary>
public sealed class MapLevelBtn : MessageListenerBehaviour
{
    internal UiText? _LvText;
    internal Image? _LvBtn, _Ring;
    internal readonly List<Image> _LvStar = new();
    internal GameObject? _Coin, _Lock;
    public int level;
    DelMessageDelivery? _refresh, _raceUpdate;

    /// <summary>Passes drags that start on the button on to the map's scroll view.</summary>
    internal ChatLinkListener? chatLinkListener;

    static GameObject? ScrollViewAbove(GameObject go)
    {
        for (var p = go.Parent; p != null; p = p.Parent)
            if (p.Name == "Scroll View") return p;
        return null;
    }

    static Sheets.Level.Sheet1? Row(int l) => l <= 0 ? null : ExcelManager.Instance.GetRowById<Sheets.Level.Sheet1>(l);

    public static LevelData Record(int l) =>
        Svc<AllLevelData>()?.GetLevelDic(l)
        ?? new LevelData { Score = 0, Star = 0, Type = LevelRecordState.NotUnlock };

    public void Refresh(int newLevel)
    {
        var row = Row(newLevel);
        if (level != 0 && _refresh != null) RemoveMessage(MessageKeys.MESSAGE_MAP_REFRESH_BYTTEN + level.ToString(CultureInfo.InvariantCulture), _refresh);
        if (_raceUpdate != null) { RemoveMessage(MessageKeys.MESSAGE_COMPETITION_UPDATE, _raceUpdate); _raceUpdate = null; }
        level = newLevel;
        if (chatLinkListener != null) chatLinkListener.Scroll ??= ScrollViewAbove(GameObject);
        // Named by its level, so a script or a tutorial step can find it.
        GameObject.Name = newLevel > 0 ? "Level" + newLevel.ToString(CultureInfo.InvariantCulture) : "slot";
        if (_LvText != null) _LvText.Text = newLevel.ToString(CultureInfo.InvariantCulture);
        _refresh ??= OnRefreshMessage;
        if (newLevel != 0) ReceiveMessage(MessageKeys.MESSAGE_MAP_REFRESH_BYTTEN + newLevel.ToString(CultureInfo.InvariantCulture), _refresh);
        if (row?.Type == MapLook.TrophyKind) ReceiveMessage(MessageKeys.MESSAGE_COMPETITION_UPDATE, _raceUpdate = _ => Redraw(level));
        GameObject.SetActive(row != null);
        if (row != null) Redraw(newLevel);
    }

    void OnRefreshMessage(object? payload)
    {
        if (payload is int l && l == level) Redraw(level);
    }

    public void Redraw(int l)
    {
        var row = Row(level);
        if (row == null) return;
        var record = Record(l);
        Build(row, record);
        if (row.Type == MapLook.TrophyKind) ClearClickHandler(_LvBtn?.GameObject);
        else BindClick(record.Type, l);
    }

    /// <summary>The face, number, stars and coin mark of a level by its kind and state.</summary>
    public void Build(Sheets.Level.Sheet1 row, LevelData record)
    {
        bool locked = record.Type == LevelRecordState.NotUnlock;
        bool passed = record.Type == LevelRecordState.Pass;
        foreach (var s in _LvStar) s.GameObject.SetActive(false);
        _Coin?.SetActive(false);
        _Lock?.SetActive(locked);
        bool number = true;
        Color4 face = MapLook.Normal;
        switch (row.Type)
        {
            case 2: face = MapLook.Hard; break;
            case 3: face = MapLook.SuperHard; break;
            case 4:
                face = MapLook.Gold; number = false;
                _Coin?.SetActive(record.Type == LevelRecordState.Unlock);
                break;
            case 5:
                face = MapLook.Trophy; number = false;
                _Lock?.SetActive(false);
                // The trophy level is there only while the race's window is open.
                GameObject.SetActive(EventList.MapRace?.LevelShown == true);
                break;
        }
        if (locked) face = MapLook.Locked;
        if (_LvBtn != null) _LvBtn.Color = face;
        _LvText?.GameObject.SetActive(number);
        if (passed && row.Type is >= 1 and <= 3) ShowStars(record.Star);
        SetTextColours(row.Type, _LvText, record.Type);
    }

    void ShowStars(int n)
    {
        for (int j = 1; j <= 3 && j <= _LvStar.Count; j++)
        {
            var img = _LvStar[j - 1];
            img.GameObject.SetActive(true);
            var sprite = StarSprite(n, j);
            // The upgraded star is the gold star in a rainbow tint.
            img.Sprite = sprite == MapLook.StarRainbow ? MapLook.StarEarned : sprite;
            img.Color = sprite == MapLook.StarRainbow ? MapLook.Rainbow : Color4.White;
        }
    }

    /// <summary>Star j (1..3) of a level with n stars: earned or not, and the upgraded ones past three.</summary>
    public static string StarSprite(int n, int j) =>
        n <= 3 ? (j <= n ? MapLook.StarEarned : MapLook.StarUnfinished) : (j <= n - 3 ? MapLook.StarRainbow : MapLook.StarEarned);

    public void BindClick(LevelRecordState state, int l)
    {
        ClearClickHandler(_LvBtn?.GameObject);
        if (state is LevelRecordState.Pass or LevelRecordState.Unlock) SetClickHandler(_LvBtn?.GameObject, _ => OnClick(l));
    }

    public void SetTextColours(int kind, UiText? text, LevelRecordState state)
    {
        if (text == null) return;
        (text.OutlineColor, text.ShadowColor) = state == LevelRecordState.NotUnlock ? (MapLook.notUnlockLevelBtnOutLine, MapLook.notUnlockLevelBtnShadow)
            : kind == 3 ? (MapLook.superHardLevelBtnOutLine, MapLook.superHardLevelBtnShadow)
            : kind == 2 ? (MapLook.hardLevelBtnOutLine, MapLook.hardLevelBtnShadow)
            : (MapLook.normalLevelBtnOutLine, MapLook.normalLevelBtnShadow);
    }

    public void OnClick(int l)
    {
        var record = Record(l);
        var row = Row(level);
        if (row?.Type == 4 && record.Type != LevelRecordState.Unlock) return;
        var page = LogonUIForm.Find();
        if (page != null && page.IsScrollingFast()) { Log.Info("滑动中不可点击"); return; }
        Ports.Doors.OpenLevelFront(l, null);
    }

    internal static MapLevelBtn Build(GameHost host, GameObject parent, string name, Vector2 pos)
    {
        var rt = UiRoot.CreateElement(host, name, parent);
        rt.Place(new Vector2(0.5f, 0.5f), pos, new Vector2(150, 150));
        var btn = rt.GameObject.AddComponent<MapLevelBtn>();
        var shadow = UiKit.Image(host, rt.GameObject, "shadow", "Circle", new Vector2(0, -14), new Vector2(150, 130));
        shadow.Color = new Color4(0, 0, 0, 0.22f);
        shadow.RaycastTarget = false;
        var ring = UiKit.Image(host, rt.GameObject, "ring", "Circle", Vector2.Zero, new Vector2(150, 150));
        ring.Color = Color4.White;
        ring.RaycastTarget = false;
        btn._Ring = ring;
        var face = UiKit.Image(host, rt.GameObject, "LvBtn", "Circle", Vector2.Zero, new Vector2(126, 126));
        btn._LvBtn = face;
        btn.chatLinkListener = face.GameObject.AddComponent<ChatLinkListener>();
        var gloss = UiKit.Image(host, face.GameObject, "gloss", "Circle", new Vector2(0, 30), new Vector2(84, 44));
        gloss.Color = Color4.White.WithAlpha(0.32f);
        gloss.RaycastTarget = false;
        var text = UiKit.Text(host, face.GameObject, "LvText", "", 62, new Vector2(0, 2), new Vector2(120, 90), Color4.White);
        text.OutlineWidth = 5;
        text.ShadowOffset = new Vector2(0, -4);
        btn._LvText = text;
        var lockImg = UiKit.Image(host, rt.GameObject, "lock", "Lock", new Vector2(46, -46), new Vector2(58, 58));
        lockImg.RaycastTarget = false;
        btn._Lock = lockImg.GameObject;
        var coin = UiKit.Image(host, face.GameObject, "coin", "Coin", Vector2.Zero, new Vector2(86, 86));
        coin.RaycastTarget = false;
        btn._Coin = coin.GameObject;
        for (int j = 0; j < 3; j++)
        {
            var star = UiKit.Image(host, rt.GameObject, "star" + j, MapLook.StarEarned, new Vector2((j - 1) * 50, -82 + (j == 1 ? -10 : 0)), new Vector2(56, 56));
            star.RaycastTarget = false;
            btn._LvStar.Add(star);
        }
        return btn;
    }
}

/// <summary>One segment of the map: a meadow with a winding path and its level slots.</summary>
public sealed class MapItem : ScrollCell
{
    internal GameObject? _LevelBtnParent, _BG;
    public int _LevelBtnCount;
    internal readonly List<MapLevelBtn> _buttons = new();

    public MapLevelBtn? GetLevelButton(int slot) => slot >= 0 && slot < _buttons.Count ? _buttons[slot] : null;
    public int GetLevelBtnCount() => _LevelBtnCount;

    public void Fill(int dataIndex, int first, int last, bool isBottom, int pushedBack)
    {
        for (int s = 0; s < _buttons.Count; s++)
            _buttons[s].Refresh(MapLayout.LevelOnSlot(dataIndex, first, last, s, _LevelBtnCount, isBottom, pushedBack));
    }

    public void SetBgScale(float scale)
    {
        if (_BG != null) _BG.LocalScale = new Vector3(scale, scale, scale);
    }

    static readonly Color4[] Meadows = UiPalette.Meadows;

    /// <summary>The meadow of a segment template (the one below a segment is the template before it).</summary>
    static Color4 MeadowOf(int templateIndex) => Meadows[((templateIndex % Meadows.Length) + Meadows.Length) % Meadows.Length];

    /// <summary>How far the meadow and its trees run past the path's column on either side.</summary>
    public const float SideRoom = 2200f;
    const float FadeHeight = 420f;
    const string FadeSprite = "MeadowFade";

    // White, opaque at the bottom edge and clear at the top, eased so neither end shows a line.
    static void PaintFade(PixelCanvas c) =>
        c.Draw(p => MathF.Max(MathF.Abs(p.X), MathF.Abs(p.Y)) - 1.01f, (p, _) =>
        {
            float k = Math.Clamp((1f - p.Y) / 2f, 0f, 1f);
            return Color4.White.WithAlpha(k * k * (3 - 2 * k));
        });

    internal static MapItem Build(GameHost host, MapTemplate t, int index, float scale)
    {
        var go = host.CreateObject(t.Name);
        go.Layer = Layers.UI;
        var rt = go.AddComponent<RectTransform>();
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 1f);
        rt.Pivot = new Vector2(0.5f, 1f);
        rt.SizeDelta = new Vector2(t.Width * scale, t.Height * scale);
        var cell = go.AddComponent<MapItem>();
        cell._LevelBtnCount = t.LevelBtnCount;

        // The background and the buttons hang from the segment's bottom centre, scaled together.
        var bg = UiRoot.CreateElement(host, "BG", go);
        bg.AnchorMin = bg.AnchorMax = new Vector2(0.5f, 0f);
        bg.Pivot = new Vector2(0.5f, 0.5f);
        bg.SizeDelta = new Vector2(t.Width, t.Height + 4);
        bg.AnchoredPosition = new Vector2(0, t.Height * scale / 2);
        // the meadow runs on past the path's column, for windows wider than a portrait one
        var meadow = UiKit.Image(host, bg.GameObject, "meadow", "White", Vector2.Zero, new Vector2(t.Width + 2 * SideRoom, t.Height + 4), sliced: true);
        meadow.Type = ImageType.Simple;
        meadow.Color = MeadowOf(index);
        meadow.RaycastTarget = false;
        // the colour of the segment below fades into this one's, so no hard edge runs across the map
        if (!ArtCatalogue.Shared.Has(FadeSprite)) ArtCatalogue.Shared.Register(FadeSprite, new ArtRecipe(8, 64, new Vector2(0.08f, 0.64f), PaintFade));
        var fade = UiKit.Image(host, bg.GameObject, "meadowFade", FadeSprite, new Vector2(0, -t.Height / 2 + FadeHeight / 2), new Vector2(t.Width + 2 * SideRoom, FadeHeight), sliced: true);
        fade.Type = ImageType.Simple;
        fade.PreserveAspect = false;
        fade.Color = MeadowOf(index - 1);
        fade.RaycastTarget = false;
        cell._BG = bg.GameObject;
        Decorate(host, bg.GameObject, t, index);

        var parent = UiRoot.CreateElement(host, "LevelBtnParent", bg.GameObject);
        parent.Stretch();
        cell._LevelBtnParent = parent.GameObject;
        for (int s = 0; s < t.Slots.Length; s++)
            cell._buttons.Add(MapLevelBtn.Build(host, parent.GameObject, "slot" + s, t.Slots[s]));
        cell.SetBgScale(scale);
        return cell;
    }

    // A dotted sandy path through the slots, with trees and flowers either side.
    static void Sway(GameObject crown)
    {
        crown.AddComponent<MapSkeletonGraphic>().SetData(MapDecorations.Tree);
        var anim = crown.AddComponent<MapAnim>();
        anim._MapAnimStructList.Add(new MapAnimStruct { skeletonName = "sway", waitingTime = 2 });
        anim._MapAnimStructList.Add(new MapAnimStruct { skeletonName = "idle", waitingTime = 3 });
    }

    static void Decorate(GameHost host, GameObject bg, MapTemplate t, int index)
    {
        var pts = new List<Vector2> { new(t.Slots[0].X, -t.Height / 2 - 2) };
        pts.AddRange(t.Slots);
        pts.Add(new Vector2(t.Slots[^1].X, t.Height / 2 + 2));
        for (int i = 0; i + 1 < pts.Count; i++)
        {
            var a = pts[i]; var b = pts[i + 1];
            int n = Math.Max(1, (int)(Vector2.Distance(a, b) / 38));
            for (int k = 0; k < n; k++)
            {
                var p = Vector2.Lerp(a, b, (k + 0.5f) / n);
                var d = UiKit.Image(host, bg, "path", "Circle", p, new Vector2(44, 36));
                d.Color = UiPalette.MapPath;
                d.RaycastTarget = false;
            }
        }
        var rng = new System.Random(index * 7919 + 17);
        bool swaying = false;
        // trees and bushes either side of the path, then a sparser wood out to where a wide window ends
        const int Near = 14, Far = 16;
        for (int i = 0; i < Near + Far; i++)
        {
            bool near = i < Near;
            float y = near ? -t.Height / 2 + t.Height * (i + 0.5f) / Near : -t.Height / 2 + t.Height * ((i - Near) / 2 + rng.Next(0, 100) / 100f) / (Far / 2);
            float side = i % 2 == 0 ? -1 : 1;
            float x = side * (near ? 380 + rng.Next(0, 120) : 640 + rng.Next(0, (int)(SideRoom - 900)));
            if (rng.Next(3) == 0)
            {
                var trunk = UiKit.Image(host, bg, "trunk", "White", new Vector2(x, y - 40), new Vector2(22, 60), sliced: true);
                trunk.Color = UiPalette.TreeTrunk;
                trunk.RaycastTarget = false;
                var crown = UiKit.Image(host, bg, "tree", "Circle", new Vector2(x, y + 20), new Vector2(130, 120));
                crown.Color = UiPalette.TreeCrown;
                crown.RaycastTarget = false;
                // One tree a segment sways in the wind now and then.
                if (!swaying) { swaying = true; Sway(crown.GameObject); }
                var light = UiKit.Image(host, bg, "treeLight", "Circle", new Vector2(x - 18, y + 38), new Vector2(60, 50));
                light.Color = UiPalette.TreeLight;
                light.RaycastTarget = false;
            }
            else
            {
                var bush = UiKit.Image(host, bg, "bush", "Circle", new Vector2(x, y), new Vector2(90, 60));
                bush.Color = UiPalette.Bush;
                bush.RaycastTarget = false;
                var flower = UiKit.Image(host, bg, "flower", "Circle", new Vector2(x + 20, y + 18), new Vector2(22, 22));
                flower.Color = rng.Next(2) == 0 ? UiPalette.FlowerPink : UiPalette.FlowerYellow;
                flower.RaycastTarget = false;
            }
        }
    }
}

/// <summary>A decoration that sways, rests, breathes and rests again.</summary>
static class MapDecorations
{
    public static readonly SkeletonData Tree = new SkeletonData("tree").Animation("sway", 1.6f).Animation("idle", 1.2f);
}

/// <summary>The player's avatar on the map (a tap opens the newest level) and the edge marks that bring it back into view.</summary>
public sealed class MapAvatarBtn : MessageListenerBehaviour
{
    Tween? bobSequence;

    public override void Init()
    {
        ClearClickHandler(GameObject);
        SetClickHandler(GameObject, _ => OnMarkClick());
    }

    public void BindClick()
    {
        ClearClickHandler(GameObject);
        SetClickHandler(GameObject, _ => OnClick());
    }

    void OnMarkClick()
    {
        MessageCenter.SendMessage(MessageKeys.MESSAGE_MAP_RETURN_CYRRENT_LEVEL, null);
    }

    void OnClick()
    {
        var page = LogonUIForm.Find();
        if (page != null && page.IsScrollingFast()) { Log.Info("滑动中不可点击"); return; }
        int n = SvcOrLog<AllLevelData>()?.CurrentMaxLevel ?? 1;
        int rows = ExcelManager.Instance.GetRows<Sheets.Level.Sheet1>()?.Count ?? 0;
        if (n >= rows) return;
        var row = ExcelManager.Instance.GetRowById<Sheets.Level.Sheet1>(n);
        if (row?.Type == 4 && MapLevelBtn.Record(n).Type != LevelRecordState.Unlock) return;
        Ports.Doors.OpenLevelFront(n, null);
    }

    public void StopBob()
    {
        bobSequence?.Kill(false);
        bobSequence = null;
    }

    public void StartBob()
    {
        StopBob();
        var p = GameObject.LocalPosition;
        var t = Host.Tweens;
        var seq = t.Sequence();
        seq.Append(t.LocalMoveTo(GameObject, p + new Vector3(0, 20, 0), 1f));
        seq.Append(t.LocalMoveTo(GameObject, p, 1f));
        seq.SetLoops(-1);
        bobSequence = seq;
    }

    public bool IsBobbing => bobSequence != null && bobSequence.IsActive;

    internal static MapAvatarBtn Build(GameHost host, GameObject parent, string name, bool mark)
    {
        var rt = UiRoot.CreateElement(host, name, parent);
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 1f);
        rt.Pivot = new Vector2(0.5f, 0f);
        rt.SizeDelta = new Vector2(140, 170);
        var a = rt.GameObject.AddComponent<MapAvatarBtn>();
        var pin = UiKit.Image(host, rt.GameObject, "pin", "Drop", new Vector2(0, 70), new Vector2(140, 170));
        pin.Sprite = "Circle";
        pin.Color = Color4.White;
        pin.RectTransform.SizeDelta = new Vector2(136, 136);
        var tip = UiKit.Image(host, rt.GameObject, "tip", "Arrow", new Vector2(0, 0), new Vector2(50, 60));
        tip.Color = Color4.White;
        tip.GameObject.LocalRotation = 180f;
        tip.RaycastTarget = false;
        var face = UiKit.Image(host, rt.GameObject, "face", "Circle", new Vector2(0, 70), new Vector2(116, 116));
        face.Color = UiPalette.AvatarFace;
        face.RaycastTarget = false;
        var eyeL = UiKit.Image(host, face.GameObject, "eyeL", "Circle", new Vector2(-20, 10), new Vector2(16, 22));
        var eyeR = UiKit.Image(host, face.GameObject, "eyeR", "Circle", new Vector2(20, 10), new Vector2(16, 22));
        eyeL.Color = eyeR.Color = UiPalette.Outline;
        eyeL.RaycastTarget = eyeR.RaycastTarget = false;
        var smile = UiKit.Image(host, face.GameObject, "smile", "Circle", new Vector2(0, -22), new Vector2(44, 16));
        smile.Color = UiPalette.AvatarSmile;
        smile.RaycastTarget = false;
        if (mark)
        {
            var arrow = UiKit.Image(host, rt.GameObject, "dir", "Arrow", new Vector2(0, 170), new Vector2(50, 70));
            arrow.RaycastTarget = false;
        }
        return a;
    }
}

/// <summary>What a map cell of the slide list shows: its place in the list and the pooled map piece it holds.</summary>
public sealed class MapCellData
{
    public int dataIndex;
    public int firstIndex;
    public int visibleCount;
    public GameObject? mapObject;
}

/// <summary>
/// A map cell of the paged slide list: each time it is given a row it hands its map piece back to
/// the pool and takes the piece of that row ("Map1" to "Map5" in turn), then tells the map page.
/// </summary>
public sealed class MapSliderItem : SlideItem
{
    public string poolName = "";
    public GameObject? mapObject;

    public override void ShowItem(uint dataIndex, uint windowEnd, uint windowSize)
    {
        base.ShowItem(dataIndex, windowEnd, windowSize);
        RefreshCell((int)dataIndex, (int)windowEnd, (int)windowSize);
    }

    /// <summary>The pool a row's map piece comes from.</summary>
    public static string PoolFor(int dataIndex) => TemplateNames.LEVEL_MAP_ITEM[((dataIndex % TemplateNames.LEVEL_MAP_ITEM.Count) + TemplateNames.LEVEL_MAP_ITEM.Count) % TemplateNames.LEVEL_MAP_ITEM.Count];

    public void RefreshCell(int d, int first, int count)
    {
        var pool = ObjectPoolMgr.Instance;
        if (mapObject != null && !mapObject.IsDestroyed) pool.Recycle(poolName, mapObject);
        GameObject.Name = d.ToString(CultureInfo.InvariantCulture);
        poolName = PoolFor(d);
        mapObject = pool.Spawn(poolName, GameObject, Vector3.Zero);
        if (d == first) GameObject.SetAsFirstSibling();
        else GameObject.SetAsLastSibling();
        MessageCenter.SendMessage(MessageKeys.MESSAGE_MAP_REFRESH_PAGE, new MapCellData { dataIndex = d, firstIndex = first, visibleCount = count, mapObject = mapObject });
    }
}

/// <summary>One step of a decoration's animation cycle: the animation to play, then the seconds to wait.</summary>
public sealed class MapAnimStruct
{
    public int waitingTime;
    public string skeletonName = "";
}

/// <summary>
/// A map decoration drawn as a skeleton on the interface: its animation state poses the decoration
/// itself by the playing animation's motion (a sway, a pulse).
/// </summary>
public sealed class MapSkeletonGraphic : Component
{
    public SkeletonAnimationState AnimationState { get; private set; } = new(new SkeletonData("empty"));
    float _baseRotation;
    Vector3 _baseScale = Vector3.One;

    public void SetData(SkeletonData data)
    {
        AnimationState = new SkeletonAnimationState(data);
        _baseRotation = GameObject.LocalRotation;
        _baseScale = GameObject.LocalScale;
    }

    protected override void Update()
    {
        AnimationState.Update((float)Clock.DeltaTime);
        var e = AnimationState.GetCurrent(0);
        if (e == null || !e.Started) return;
        var pose = SkeletonAnimation.MotionFor(e.Name, e.Duration <= 0 ? 0 : e.AnimationTime / e.Duration);
        GameObject.LocalRotation = _baseRotation + pose.Rotation;
        GameObject.LocalScale = new Vector3(_baseScale.X * pose.Scale.X, _baseScale.Y * pose.Scale.Y, _baseScale.Z);
    }
}

/// <summary>
/// Cycles a map decoration through its animation steps: each plays once, then its waiting time
/// passes and the next one follows, back to the first after the last. Disabled, it stops where it
/// is, and starts again with the step it was showing.
/// </summary>
public sealed class MapAnim : Component
{
    public readonly List<MapAnimStruct> _MapAnimStructList = new();
    public MapSkeletonGraphic? skeleton;
    public int stepIndex;
    Routine? routine;

    public bool Running => routine != null;

    protected override void Awake() => skeleton ??= GameObject.GetComponent<MapSkeletonGraphic>();

    protected override void OnEnable()
    {
        Log.Info("MapAnim 启用");
        if (_MapAnimStructList.Count == 0) return;
        StopRoutine(routine);
        routine = StartRoutine(Steps());
    }

    // Steps given after the component was added start with its first frame.
    protected override void Start()
    {
        if (routine == null && _MapAnimStructList.Count > 0) routine = StartRoutine(Steps());
    }

    protected override void OnDisable()
    {
        Log.Info("MapAnim 禁用");
        StopRoutine(routine);
        routine = null;
    }

    // The waits are made once: the decorations cycle for as long as the map is up, and an idle map allocates nothing.
    TrackEntry? _entry;
    WaitUntil? _played;
    readonly Dictionary<int, WaitForSeconds> _pauses = new();

    IEnumerator<object?> Steps()
    {
        _played ??= new WaitUntil(() => _entry == null || _entry.CompleteCount > 0);
        while (true)
        {
            var step = _MapAnimStructList[stepIndex % _MapAnimStructList.Count];
            _entry = skeleton?.AnimationState.Replay(0, step.skeletonName, false);
            if (_entry != null) yield return _played;
            if (!_pauses.TryGetValue(step.waitingTime, out var pause)) _pauses[step.waitingTime] = pause = new WaitForSeconds(step.waitingTime);
            yield return pause;
            stepIndex = (stepIndex + 1) % _MapAnimStructList.Count;
        }
    }
}
