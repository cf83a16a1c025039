using System.Numerics;
using Match3.Engine;

namespace Match3.Board;

/// <summary>
/// The effect side the resolver drives on a pooled effect object: which part shows, a followed
/// transform, an optional score pop, and the hand-back to the pool once its particles have stopped.
/// </summary>
internal sealed class EliminateParticle : Component
{
    public bool immediate;
    public bool additionalActive;
    public int lifeShown = -1;
    public GameObject? followTarget;
    /// <summary>The score pop's type and text ("+" and the count); None and empty when no pop shows.</summary>
    public EliminateItemType scoreType = EliminateItemType.None;
    public string scoreText = "";
    public GridCell? lineBombFrom, lineBombTo;
    IEliminateManager? _manager;
    ParticleEffect[] _systems = Array.Empty<ParticleEffect>();
    bool _recycled;

    /// <summary>The effect component of a pooled object, added on first use.</summary>
    public static EliminateParticle On(GameObject go) => go.GetComponent<EliminateParticle>() ?? go.AddComponent<EliminateParticle>();

    public void SetImmediate(bool on)
    {
        immediate = on;
        GameObject.Find("immediate")?.SetActive(on);
        GameObject.Find("delay")?.SetActive(!on);
    }

    public void SetAdditionalActive(bool on)
    {
        additionalActive = on;
        GameObject.Find("additional")?.SetActive(on);
    }

    public void ShowLife(int index) => lifeShown = index;

    /// <summary>Binds the controller; the effect goes back to the pool when its particles have stopped.</summary>
    public void SetManager(IEliminateManager manager)
    {
        _manager = manager;
        _recycled = false;
        _systems = GameObject.GetComponentsInChildren<ParticleEffect>().ToArray();
        foreach (var p in _systems) p.Play(false);
        scoreType = EliminateItemType.None;
        scoreText = "";
        AutoPlayHooks.Active(Host)?.EffectShown?.Invoke(GameObject);
    }

    public void Follow(GameObject? target) => followTarget = target;

    public void ShowScorePop(int count, EliminateItemType type)
    {
        scoreType = type;
        scoreText = "+" + count.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    static bool _plainLogged;

    static void LogPlainOnce()
    {
        if (_plainLogged) return;
        _plainLogged = true;
        Log.Info("effects have no animator states or booster show parts yet; they play their particles only");
    }

    /// <summary>Plays the effect's configured animator state; plain effects have none.</summary>
    public void PlayConfiguredState() => LogPlainOnce();

    public void SetLineBombDirection(GridCell from, GridCell to)
    {
        lineBombFrom = from;
        lineBombTo = to;
        var d = to.GameObject.WorldPosition - from.GameObject.WorldPosition;
        GameObject.LocalRotation = MathF.Atan2(d.Y, d.X) * 180f / MathF.PI;
    }

    /// <summary>Takes over a new booster's show parts; plain effects have none to take over.</summary>
    public void BindBoosterAnimations(EliminateItem booster) => LogPlainOnce();

    protected override void LateUpdate()
    {
        if (followTarget is { IsDestroyed: false } t) GameObject.WorldPosition = t.WorldPosition;
        if (_manager == null || _recycled) return;
        foreach (var p in _systems) if (p.IsAlive(false)) return;
        _recycled = true;
        followTarget = null;
        _manager.RecycleObject(GameObject);
    }
}
