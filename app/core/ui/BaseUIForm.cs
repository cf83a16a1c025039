using Match3.Engine;

namespace Match3.App.Core;

/// <summary>
/// Base of every form. The form manager drives its life cycle (display, hiding, redisplay, freeze);
/// a pop-up places the modal mask behind the top pop-up. Message handlers it adds are removed when
/// it is destroyed.
/// </summary>
public class BaseUIForm : Component
{
    UIType _CurrentUIType = new();
    readonly MessageListenerRecord _record = new();
    int _sortingOrder;

    public UIType GetCurrentUIType() => _CurrentUIType;
    public void SetCurrentUIType(UIType type) => _CurrentUIType = type ?? new UIType();
    public UIType CurrentUIType { get => _CurrentUIType; set => SetCurrentUIType(value); }

    /// <summary>The sorting order of the form's own canvas.</summary>
    public int SortingOrder
    {
        get => UICanvasLink.GetOrder(GameObject, _sortingOrder);
        set { _sortingOrder = value; UICanvasLink.SetOrder(GameObject, value); }
    }

    /// <summary>The name the form is opened and closed by: its class name.</summary>
    public string FormName => FormNames.Strip(GetType().FullName ?? GetType().Name);

    bool IsPopUp => _CurrentUIType.UIForms_Type == UIFormsType.PopUp;

    public virtual void Display()
    {
        GameObject.SetActive(true);
        FixChildSortingOrder();
        if (!IsPopUp) return;
        var top = UIManager.Instance.GetTopPopUp();
        if (top == null) return;
        var mask = UIMaskMgr.Instance;
        mask.SetMask(top.GameObject, _CurrentUIType.UIForm_LucencyType);
        mask.SetMaskClick(() =>
        {
            mask.SetMaskClick(null);
            top.OnCloseRequest();
        });
    }

    public virtual void Hiding()
    {
        GameObject.SetActive(false);
        if (!IsPopUp) return;
        var mask = UIMaskMgr.Instance;
        mask.CancelMask();
        var top = UIManager.Instance.GetTopPopUp(except: this);
        if (top == null) return;
        mask.SetMask(top.GameObject, top._CurrentUIType.UIForm_LucencyType);
        mask.SetMaskClick(top.OnCloseRequest);
    }

    public virtual void Redisplay()
    {
        GameObject.SetActive(true);
        FixChildSortingOrder();
        if (!IsPopUp) return;
        var top = UIManager.Instance.GetTopPopUp();
        if (top == null) return;
        UIMaskMgr.Instance.SetMask(top.GameObject, _CurrentUIType.UIForm_LucencyType);
        UIMaskMgr.Instance.SetMaskClick(OnMaskClicked);
    }

    public virtual void Freeze() => GameObject.SetActive(true);

    /// <summary>The kit frame the form was built in (<see cref="UiKit.PopUp{T}"/>), which answers its close request.</summary>
    public PopUpFrame? Frame { get; internal set; }

    /// <summary>
    /// A click on the modal mask or the back button: a framed form does what its close badge does, or says
    /// why it may not be left; a form without a frame does nothing unless it overrides this.
    /// </summary>
    public virtual void OnCloseRequest() => Frame?.Back();

    protected void OnMaskClicked() => OnCloseRequest();

    public virtual BaseUIForm? OpenSelf() => null;

    public virtual void CloseSelf(GameObject? clicked = null) => UIManager.Instance.CloseUIForm(FormName);

    public virtual void CloseFormByName(string name) => UIManager.Instance.CloseUIForm(FormNames.Strip(name));

    public void CloseAllForms() => UIManager.Instance.CloseAllForms(false);

    public void ReceiveMessage(string name, DelMessageDelivery handler) => _record.ReceiveMessage(name, handler);
    public void RemoveMessage(string name, DelMessageDelivery handler) => _record.RemoveMessage(name, handler);
    public void SendMessage(string name, object? payload) => _record.SendMessage(name, payload);

    protected override void OnDestroy() => _record.RemoveAll();

    /// <summary>What a tap on the target does; the target clicks like every button of the kit.</summary>
    public void SetClickHandler(GameObject? target, EventTriggerListener.VoidDelegate handler)
    {
        if (target == null) return;
        EventTriggerListener.Get(target).onClick = handler;
        target.GetOrAddComponent<ButtonSound>();
    }

    public void SetPressHandler(GameObject? target, EventTriggerListener.VoidDelegate handler)
    {
        if (target != null) EventTriggerListener.Get(target).onDown = handler;
    }

    public void ClearClickHandler(GameObject? target)
    {
        if (target != null) EventTriggerListener.Get(target).onClick = null;
    }

    /// <summary>
    /// Keeps inner canvases and renderers in the form's block of 100: each keeps its place within its
    /// own hundred relative to the form's order, so it stays below the next form.
    /// </summary>
    public void FixChildSortingOrder()
    {
        int r = SortingOrder;
        foreach (var (get, set) in UICanvasLink.InnerOrders(GameObject))
            set(r + get() % 100 - r % 100);
    }
}
