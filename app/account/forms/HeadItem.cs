using System.Globalization;
using System.Numerics;
using Match3.Engine;

namespace Match3.App.Account;

/// <summary>
/// The avatar pictures and frames, drawn by code: a coloured disc with a piece on it inside a
/// plain or a gold frame. Names are "head" and a number; paths as the asset keys name them.
/// </summary>
public static class HeadLooks
{
    public const string Folder = "Texture/Setting/Head/";
    public const string Fallback = Folder + "head6";
    public const string PlainFrame = Folder + "headRect1";
    public const string VipFrame = Folder + "headRect2";
    public const int Count = 12;

    static readonly string[] Icons = { "Match1", "Match2", "Match3", "Match4", "Match5", "Match6", "Star", "Heart", "Coin", "Bomb", "Horizon", "Cookie" };

    /// <summary>The picture at a path, or null when there is none (as a missing sprite).</summary>
    public static (Color4 disc, string icon)? Picture(string path)
    {
        if (!path.StartsWith(Folder + "head", StringComparison.Ordinal)) return null;
        if (!int.TryParse(path.AsSpan(Folder.Length + 4), NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < 1 || n > Count) return null;
        return (UiPalette.AvatarDiscs[n - 1], Icons[n - 1]);
    }

    /// <summary>Frame colour of a frame path; frames from sheets other than the two known ones draw plain.</summary>
    public static Color4 Frame(string path) => path == VipFrame ? UiPalette.Accent : UiPalette.PanelRim;
}

/// <summary>
/// One avatar anywhere in the game, in one of five modes: the player's own (following its changes),
/// the player's own with the VIP frame, another player's, any avatar in a named frame, and one
/// entry of the avatar picker. Each mode first drops the previous mode's subscriptions.
/// </summary>
public sealed class HeadItem : MessageListenerBehaviour
{
    // Bus keys under this class's name for callers outside the game; the game itself sends and listens through MessageKeys.
    public const string MessageHeadSelected = MessageKeys.MESSAGE_HEAD_SELECTED;
    public const string MessagePassCheckUpdate = MessageKeys.MESSAGE_PASSCHECK_UPDATE;

    internal Image? _Head, _HeadIcon, _HeadRect;
    internal GameObject? _Selected, _Tick;
    internal RedDot? _RedDot;
    bool _showRedDot;
    string _choice = "";
    DelMessageDelivery? _onHeadUpdate, _onPass, _onSelected;

    public string ChoiceName => _choice;
    public bool IsSelected => _Selected?.ActiveSelf == true;
    public bool IsVipFrame { get; private set; }
    /// <summary>The picture shown (a path), empty when none.</summary>
    public string PicturePath { get; private set; } = "";

    public static GameObject Build(GameHost host, GameObject parent, string name, Vector2 pos, float size)
    {
        var rt = UiRoot.CreateElement(host, name, parent);
        rt.Place(new Vector2(0.5f, 0.5f), pos, new Vector2(size, size));
        var item = rt.GameObject.AddComponent<HeadItem>();
        var sel = UiKit.Image(host, rt.GameObject, "selected", "Circle", Vector2.Zero, new Vector2(100, 100), sliced: true);
        sel.Type = ImageType.Simple;
        sel.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size * 1.16f, size * 1.16f));
        sel.Color = UiPalette.Selection.WithAlpha(0.9f);
        item._Selected = sel.GameObject;
        var head = UiKit.Image(host, rt.GameObject, "head", "Circle", Vector2.Zero, new Vector2(100, 100), sliced: true);
        head.Type = ImageType.Simple;
        head.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size * 0.86f, size * 0.86f));
        item._Head = head;
        var icon = UiKit.Image(host, head.GameObject, "icon", "Match1", Vector2.Zero, new Vector2(100, 100), sliced: true);
        icon.Type = ImageType.Simple;
        icon.PreserveAspect = true;
        icon.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size * 0.56f, size * 0.56f));
        item._HeadIcon = icon;
        var frame = UiKit.Image(host, rt.GameObject, "headRect", "RingThick", Vector2.Zero, new Vector2(100, 100), sliced: true);
        frame.Type = ImageType.Simple;
        frame.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size, size));
        frame.RaycastTarget = false;
        item._HeadRect = frame;
        var tick = UiKit.Text(host, rt.GameObject, "tick", "", size * 0.3f, new Vector2(size * 0.34f, -size * 0.34f), new Vector2(size * 0.4f, size * 0.4f), Color4.White);
        tick.Text = "✓";
        tick.OutlineColor = UiPalette.PrimaryOutline;
        tick.OutlineWidth = 5;
        item._Tick = tick.GameObject;
        item._RedDot = UiKit.RedDot(host, rt.GameObject, new Vector2(size * 0.36f, size * 0.36f), size * 0.22f);
        return rt.GameObject;
    }

    static HeadServices Heads => ProfileServices.Get<HeadServices>();
    static bool PlayerIsVip => EventList.Vip?.Held == true;

    void RemoveHeadListeners()
    {
        if (_onHeadUpdate != null) RemoveMessage(MessageKeys.MESSAGE_HEAD_UPDATE, _onHeadUpdate);
        if (_onPass != null) RemoveMessage(MessageKeys.MESSAGE_PASSCHECK_UPDATE, _onPass);
        if (_onSelected != null) RemoveMessage(MessageKeys.MESSAGE_HEAD_SELECTED, _onSelected);
        _onHeadUpdate = _onPass = _onSelected = null;
    }

    /// <summary>Draws the picture at the path; with <paramref name="fallback"/>, a missing one shows the fallback picture.</summary>
    void Picture(string path, bool fallback)
    {
        var look = HeadLooks.Picture(path);
        if (look == null && fallback) { path = HeadLooks.Fallback; look = HeadLooks.Picture(path); }
        PicturePath = look == null ? "" : path;
        if (_Head != null) _Head.GameObject.SetActive(look != null);
        if (look == null) return;
        if (_Head != null) _Head.Color = look.Value.disc;
        if (_HeadIcon != null) _HeadIcon.Sprite = look.Value.icon;
    }

    void Frame(string path)
    {
        IsVipFrame = path == HeadLooks.VipFrame;
        if (_HeadRect != null) _HeadRect.Color = HeadLooks.Frame(path);
    }

    void Marks(bool on) { _Selected?.SetActive(on); _Tick?.SetActive(on); }

    void Dot(bool on) { if (_RedDot != null) _RedDot.Shown = on; }

    public void ShowPlayerHead(bool showRedDot)
    {
        _showRedDot = showRedDot;
        RemoveHeadListeners();
        Dot(showRedDot && string.IsNullOrEmpty(Heads.GetHead()));
        DrawPlayer();
        Marks(false);
        _onHeadUpdate = _ => { DrawPlayer(); Dot(_showRedDot && string.IsNullOrEmpty(Heads.GetHead())); };
        _onPass = _onHeadUpdate;
        ReceiveMessage(MessageKeys.MESSAGE_HEAD_UPDATE, _onHeadUpdate);
        ReceiveMessage(MessageKeys.MESSAGE_PASSCHECK_UPDATE, _onPass);
    }

    void DrawPlayer()
    {
        Picture(HeadLooks.Folder + Heads.GetHead(), true);
        Frame(PlayerIsVip ? HeadLooks.VipFrame : HeadLooks.PlainFrame);
    }

    public void ShowPlayerHeadVip()
    {
        Dot(false);
        RemoveHeadListeners();
        Picture(HeadLooks.Folder + Heads.GetHead(), true);
        Frame(HeadLooks.VipFrame);
        Marks(false);
    }

    /// <summary>
    /// Another player's avatar; a VIP end (in UTC, as the rows convert it) later than the game's UTC now
    /// draws the VIP frame (decided once). The device's zone plays no part.
    /// </summary>
    public void ShowOtherHead(string? name, DateTime vipEndUtc) =>
        ShowOther(HeadLooks.Folder + (string.IsNullOrEmpty(name) ? "head6" : name), vipEndUtc);

    /// <summary>Another player whose avatar is not known yet: the frame alone, no stand-in picture.</summary>
    public void ShowUnknownHead(DateTime vipEndUtc) => ShowOther("", vipEndUtc);

    void ShowOther(string picture, DateTime vipEndUtc)
    {
        Dot(false);
        RemoveHeadListeners();
        Picture(picture, false);
        Marks(false);
        Frame(vipEndUtc > Ports.Clock.UtcNow ? HeadLooks.VipFrame : HeadLooks.PlainFrame);
    }

    public void ShowHead(string name, string frameName)
    {
        RemoveHeadListeners();
        Dot(false);
        Marks(false);
        Picture(HeadLooks.Folder + name, true);
        Frame(HeadLooks.Folder + frameName);
    }

    /// <summary>One entry of the picker: a tap selects it and tells the others.</summary>
    public void ShowChoice(string name)
    {
        Dot(false);
        _choice = name;
        RemoveHeadListeners();
        Picture(HeadLooks.Folder + name, true);
        Frame(HeadLooks.PlainFrame);
        Marks(name == Heads.GetHead());
        SetClickHandler(GameObject, _ =>
        {
            Marks(true);
            SendMessage(MessageKeys.MESSAGE_HEAD_SELECTED, _choice);
        });
        _onSelected = payload =>
        {
            if (payload is string other && other != _choice && IsSelected) Marks(false);
        };
        ReceiveMessage(MessageKeys.MESSAGE_HEAD_SELECTED, _onSelected);
    }
}

/// <summary>The services the profile forms reach: the registered one, or a fresh one for a form shown on its own.</summary>
internal static class ProfileServices
{
    public static T Get<T>() where T : class, new()
    {
        var r = ServiceRegistry.Instance;
        if (r.Has<T>()) return r.Get<T>()!;
        var s = new T();
        r.Register(s);
        return s;
    }
}

/// <summary>The avatar picker: every avatar as an entry; the confirm button stores the chosen one.</summary>
public sealed class HeadUIForm : BaseUIForm
{
    internal GameObject? _Close, _Btn, _Content, _NameEedit;
    internal InputField? _Name;
    string _selected = "";
    Action? _onClose;
    DelMessageDelivery? _onSelected;

    public string Selected => _selected;
    public IEnumerable<HeadItem> Entries => _Content?.Children.Select(c => c.GetComponent<HeadItem>()).OfType<HeadItem>() ?? Enumerable.Empty<HeadItem>();

    internal static GameObject Build(GameHost host)
    {
        var (go, form, panel) = UiKit.PopUp<HeadUIForm>(host, new Vector2(940, 1320), TextIds.Profile);
        form._Close = form.Frame!.Close!.GameObject;
        form._Name = UiKit.Input(host, panel, "name", new Vector2(-70, 420), new Vector2(600, 100), "");
        form._NameEedit = UiKit.LocalizedButton(host, panel, "nameEdit", TextIds.Edit, new Vector2(330, 420), new Vector2(170, 100), ButtonStyle.Secondary).GameObject;
        var content = UiRoot.CreateElement(host, "content", panel);
        content.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -20), new Vector2(840, 760));
        form._Content = content.GameObject;
        for (int i = 0; i < HeadLooks.Count; i++)
        {
            int col = i % 4, row = i / 4;
            HeadItem.Build(host, content.GameObject, "head" + (i + 1), new Vector2(-315 + col * 210, 250 - row * 230), 170);
        }
        form._Btn = UiKit.LocalizedButton(host, panel, "confirm", TextIds.Confirm, new Vector2(0, -540), new Vector2(560, 110), ButtonStyle.Primary).GameObject;
        return go;
    }

    protected override void Start()
    {
        SetClickHandler(_Close, _ => { OnCloseRequest(); });
        SetClickHandler(_Btn, _ =>
        {
            OnCloseRequest();
            ProfileServices.Get<HeadServices>().SetHead(_selected);
        });
    }

    /// <summary>Fills the picker; call right after opening it.</summary>
    public void Open(Action? onClose)
    {
        _onClose = onClose;
        _selected = ProfileServices.Get<HeadServices>().GetHead();
        SetClickHandler(_NameEedit, _ =>
        {
            var f = Forms.Open<EnterNameUIForm>();
            f?.Open(false, () => SettingsUIForm.ShowNick(_Name));
        });
        if (_Name != null)
        {
            _Name.OnValueChanged.RemoveAllListeners();
            NicknameFilter.Attach(_Name);
            SettingsUIForm.ShowNick(_Name);
        }
        int i = 1;
        foreach (var entry in Entries) entry.ShowChoice("head" + (i++).ToString(CultureInfo.InvariantCulture));
        if (_onSelected != null) RemoveMessage(MessageKeys.MESSAGE_HEAD_SELECTED, _onSelected);
        _onSelected = p => { if (p is string s) _selected = s; };
        ReceiveMessage(MessageKeys.MESSAGE_HEAD_SELECTED, _onSelected);
    }

    public override void OnCloseRequest()
    {
        CloseSelf();
        _onClose?.Invoke();
    }
}
