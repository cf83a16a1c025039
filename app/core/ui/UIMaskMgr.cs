using Match3.Engine;

namespace Match3.App.Core;

/// <summary>The modal mask panel: a full-screen image that catches clicks and asks the top pop-up to close.</summary>
public sealed class UIMaskPanel : Component, IPointerClickHandler, IPointerDownHandler
{
    Color4 _color = new(0, 0, 0, 0);
    public Action? Clicked;

    public Color4 Color
    {
        get => _color;
        set
        {
            _color = value;
            var img = GameObject.GetComponent<Image>();
            if (img != null) img.Color = new Color4(value.R, value.G, value.B, value.A);
        }
    }

    public void Click() => Clicked?.Invoke();
    public void OnPointerClick(PointerEventData e) => Click();
    public void OnPointerDown(PointerEventData e) { }
}

/// <summary>
/// Owns the one modal mask, kept one sorting step below the top shown pop-up. While a mask is up the
/// interface camera stands one step (100) above its first depth; repeated masks do not raise it further.
/// </summary>
public sealed class UIMaskMgr : Component
{
    public const float CameraStep = 100f;

    GameObject? _canvasRoot;
    GameObject? _panel;
    float _initialDepth;
    bool _hasCamera;

    /// <summary>The interface camera's depth, when there is one.</summary>
    public Func<float>? GetCameraDepth { get; set; }
    public Action<float>? SetCameraDepth { get; set; }

    public static UIMaskMgr Instance => GameHost.Current.Singleton(() =>
    {
        var host = GameHost.Current;
        var root = UIManager.Instance.GetCanvasRoot();
        var go = host.CreateObject("_UIMaskMgr");
        var scripts = ChildComponentUtil.FindChild(root, SysDefine.SYS_SCRIPTMANAGER_NODE);
        if (scripts != null) ChildComponentUtil.AttachChild(scripts, go);
        var mgr = go.AddComponent<UIMaskMgr>();
        mgr.Setup(root);
        var cam = ChildComponentUtil.FindWithTag(host, SysDefine.SYS_TAG_UICAMERA)?.GetComponent<WorldCamera>();
        // The desktop draws its interface without a camera of its own, by design: the masks work without
        // one, so its absence is no news for the terminal at every start.
        if (cam != null) mgr.UseCamera(() => cam.Depth, d => cam.Depth = d);
        return mgr;
    });

    void Setup(GameObject? root)
    {
        _canvasRoot = root;
        _panel = ChildComponentUtil.FindChild(root, SysDefine.SYS_UIMASK_PANEL);
    }

    /// <summary>Hooks the interface camera's depth; without one masks work without depth changes.</summary>
    public void UseCamera(Func<float> get, Action<float> set)
    {
        GetCameraDepth = get;
        SetCameraDepth = set;
        _initialDepth = get();
        _hasCamera = true;
    }

    public GameObject? Panel => _panel;
    public UIMaskPanel? PanelComponent => _panel?.GetComponent<UIMaskPanel>();

    public void SetMask(GameObject form, UIFormLucencyType lucency)
    {
        _canvasRoot?.SetAsLastSibling();
        if (_panel == null) return;
        var p = _panel.GetOrAddComponent<UIMaskPanel>();
        switch (lucency)
        {
            case UIFormLucencyType.Lucency:
                _panel.SetActive(true);
                p.Color = new Color4(0, 0, 0, SysDefine.SYS_UIMASK_LUCENCY_COLOR_RGB_A);
                break;
            case UIFormLucencyType.Pentrate:
                if (_panel.ActiveSelf) _panel.SetActive(false);
                break;
            default:
                _panel.SetActive(true);
                p.Color = new Color4(0, 0, 0, SysDefine.SYS_UIMASK_TRANS_LUCENCY_COLOR_RGB_A);
                break;
        }
        _panel.SetAsLastSibling();
        form.SetAsLastSibling();
        int formOrder = form.GetComponent<BaseUIForm>()?.SortingOrder ?? UICanvasLink.GetOrder(form, 0);
        UICanvasLink.SetOrder(_panel, formOrder - 1);
        if (_hasCamera) SetCameraDepth!(_initialDepth + CameraStep);
    }

    public void CancelMask()
    {
        _canvasRoot?.SetAsFirstSibling();
        if (_panel != null && _panel.ActiveSelf) _panel.SetActive(false);
        if (_hasCamera) SetCameraDepth!(_initialDepth);
    }

    public void SetMaskClick(Action? click)
    {
        if (_panel != null) _panel.GetOrAddComponent<UIMaskPanel>().Clicked = click;
    }

    public int MaskOrder => _panel == null ? 0 : UICanvasLink.GetOrder(_panel, 0);
    public bool MaskShown => _panel?.ActiveSelf ?? false;
}
