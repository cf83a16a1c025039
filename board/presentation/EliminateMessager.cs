using Match3.Engine;

namespace Match3.Board;

/// <summary>
/// Forwards the named animation events of its object to whoever is bound to it. The event names
/// are the contract with the animation data: keep them letter for letter.
/// </summary>
internal sealed class EliminateMessager : Component, IAnimationEventReceiver
{
    public Animator? animator;
    public EliminateItem? item;
    public EliminateGamingUI? gameUI;
    public EliminateCoverUI? coverUI;
    public EliminateParticle? particle;
    public EliminateManager? manager;
    public EliminateLiquidAnimation? virusAnimation;
    public Action? OnAnimationDoneEvent { get; private set; }
    public Action? OnAnimationDoneEvent2 { get; private set; }

    public void SetItem(EliminateItem? item) => this.item = item;
    /// <summary>Replaces the stored callback; it does not chain.</summary>
    public void AddOnAnimationDoneEvent(Action? callback) { OnAnimationDoneEvent = callback; Listed(); }
    public void AddOnAnimationDoneEvent2(Action? callback) { OnAnimationDoneEvent2 = callback; Listed(); }

    /// <summary>A pooled object coming back: its last user's callbacks must not fire for the next one.</summary>
    public void ClearCallbacks()
    {
        OnAnimationDoneEvent = null;
        OnAnimationDoneEvent2 = null;
        Listed();
    }

    void Listed()
    {
        var held = RelayCallbacks.Of(Host);
        if (OnAnimationDoneEvent != null || OnAnimationDoneEvent2 != null) held.relays.Add(this);
        else held.relays.Remove(this);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (OnAnimationDoneEvent != null || OnAnimationDoneEvent2 != null) ClearCallbacks();
    }

    /// <summary>Clears the callbacks of every relay on a parked copy and its children.</summary>
    public static void ClearCallbacksIn(GameObject go) => ClearCallbacksIn(go, RelayCallbacks.Of(go.Host));

    /// <summary>As above, with the host's relays known (the pool keeps them).</summary>
    public static void ClearCallbacksIn(GameObject go, RelayCallbacks callbacks)
    {
        // few relays ever hold a callback: every copy given back to the pool (each cleared piece) looks
        // through them, not through its whole subtree
        var held = callbacks.relays;
        if (held.Count == 0) return;
        var found = _found ??= new List<EliminateMessager>();
        foreach (var m in held)
            if (Under(m.GameObject, go)) found.Add(m);
        for (int i = 0; i < found.Count; i++) found[i].ClearCallbacks();
        found.Clear();
    }

    static bool Under(GameObject? o, GameObject top)
    {
        for (; o != null; o = o.Parent) if (ReferenceEquals(o, top)) return true;
        return false;
    }

    [ThreadStatic] static List<EliminateMessager>? _found;

    public void OnAnimationEvent(string name, Animator source) => Relay(name);

    /// <summary>Runs one named event; an unknown name or a missing receiver does nothing.</summary>
    public void Relay(string name)
    {
        switch (name)
        {
            case "OnItemDestroyAnimaDone": item?.OnDestroyAnimationDone(); break;
            case "OnItemBornLockAnimaDone": item?.OnBornLockAnimationDone(); break;
            case "OnItemBornAnimaDone": item?.OnBornAnimationDone(); break;
            case "OnItemFallFinishAnimaDone": item?.OnFallFinishAnimationDone(); break;
            case "OnItemSwitchToIdle": item?.OnSwitchToIdle(); break;
            case "OnLifeChangeDestroyAnimationDone":
            case "OnLifeChangeIdleAnimationDone":
                if (item?.GameObject.Find(EliminateItem.LifeChangeChild)?.GetComponent<Animator>() is { } a) a.Enabled = false;
                break;
            case "OnBubbleChangeShowDone": item?.OnBubbleChangeShowDone(); break;
            case "OnGingerBreadShow": item?.OnGingerBreadShow(); break;
            case "OnGingerBreadHide": item?.OnGingerBreadHide(); break;
            case "OnHeartBeatAnimaDone": break; // the display has nothing to do for it
            case "OnLevelCompletePromptStartToHide": break;
            case "OnLevelCompleteAnimaDone": coverUI?.OnLevelCompleteAnimaDone(); break;
            case "OnParticleAnimationDone": particle?.Recycle(); break;
            case "OnBGCoverAnimationDone": GameObject.SetActive(false); break;
            case "OnBGCoverAnimationHideDone": manager?.Release(); break;
            case "OnVirusSpreadAnimationDone": virusAnimation?.Finish(); break;
            case "OnAnimationDone": OnAnimationDoneEvent?.Invoke(); break;
            case "OnAnimationDone2": OnAnimationDoneEvent2?.Invoke(); break;
            case "SetAnimatorToDisable":
                if ((animator ?? GetComponent<Animator>()) is { } own) own.Enabled = false;
                break;
        }
    }
}

/// <summary>The relays of a host that hold an animation-done callback.</summary>
internal sealed class RelayCallbacks
{
    public readonly HashSet<EliminateMessager> relays = new();

    public static RelayCallbacks Of(GameHost host) => host.Singleton(static () => new RelayCallbacks());
}
