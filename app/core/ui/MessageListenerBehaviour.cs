using Match3.Engine;

namespace Match3.App.Core;

/// <summary>
/// Base of widgets: binds click handlers through an <see cref="EventTriggerListener"/>, subscribes bus
/// messages through a record that is emptied when the widget is destroyed, and closes forms by name.
/// </summary>
public class MessageListenerBehaviour : Component
{
    readonly MessageListenerRecord _record = new();

    public virtual void Init() { }

    public void ReceiveMessage(string name, DelMessageDelivery handler) => _record.ReceiveMessage(name, handler);
    public void RemoveMessage(string name, DelMessageDelivery handler) => _record.RemoveMessage(name, handler);
    public void SendMessage(string name, object? payload) => _record.SendMessage(name, payload);
    public int RecordedHandlerCount => _record.Count;

    protected override void OnDestroy() => _record.RemoveAll();

    /// <summary>What a tap on the target does; the target clicks like every button of the kit.</summary>
    public void SetClickHandler(GameObject? target, EventTriggerListener.VoidDelegate handler)
    {
        if (target == null) return;
        EventTriggerListener.Get(target).onClick = handler;
        target.GetOrAddComponent<ButtonSound>();
    }

    public void AddClickHandler(GameObject? target, EventTriggerListener.VoidDelegate handler)
    {
        if (target == null) return;
        EventTriggerListener.Get(target).onClick += handler;
    }

    public void RemoveClickHandler(GameObject? target, EventTriggerListener.VoidDelegate handler)
    {
        if (target == null) return;
        EventTriggerListener.Get(target).onClick -= handler;
    }

    public void ClearClickHandler(GameObject? target)
    {
        if (target == null) return;
        EventTriggerListener.Get(target).onClick = null;
    }

    public void SetLocalizedText(int textId, UiText? element) => LanguageMgr.Instance.SetText(textId, element);

    public void CloseSelfForm() => UIManager.Instance.CloseUIForm(FormNames.Strip(GetType().FullName ?? GetType().Name));
    public void CloseFormByName(string name) => UIManager.Instance.CloseUIForm(FormNames.Strip(name));
}

/// <summary>Form names are class names: a namespace prefix is dropped.</summary>
public static class FormNames
{
    public static string Strip(string name)
    {
        int i = name.LastIndexOf('.');
        return i < 0 ? name : name[(i + 1)..];
    }
}
