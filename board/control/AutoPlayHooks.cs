using Match3.Engine;

namespace Match3.Board;

/// <summary>
/// Where the auto-play tester listens in on the board: effects shown and played. One per host; while
/// no tester has registered, the board finds none and nothing changes.
/// </summary>
internal sealed class AutoPlayHooks
{
    public Func<bool>? IsAutoPlaying;
    public Action<GameObject>? EffectShown;
    public Action<string>? EffectPlayed;

    public static AutoPlayHooks Register(GameHost host) => host.Singleton(() => new AutoPlayHooks());

    public static AutoPlayHooks? Active(GameHost host)
    {
        if (!host.HasSingleton<AutoPlayHooks>()) return null;
        var hooks = host.Singleton<AutoPlayHooks>(() => new AutoPlayHooks());
        return hooks.IsAutoPlaying?.Invoke() == true ? hooks : null;
    }
}
