using System.Numerics;
using Match3.Engine;

namespace Match3.App.Rewards;

/// <summary>
/// A landing effect made by code: a star flash and a ring that grow and fade over the widget; it plays
/// like a particle system, and the effect's <see cref="ParticleAutoDestroy"/> removes it once it has stopped.
/// </summary>
public sealed class LandingBurst : Component, IEffectPlayback
{
    public const float Duration = 0.45f;
    float _age;

    /// <summary>The booster-gift effect of the tutorial is blue; the others gold.</summary>
    static Color4 Tint(string effect) =>
        effect.Contains("booster_gift", StringComparison.Ordinal) ? UiPalette.BoosterGlow : RewardLook.Gold;

    public static GameObject? Spawn(GameObject target, string effect)
    {
        if (target.IsDestroyed) return null;
        var host = target.Host;
        var go = UiRoot.CreateElement(host, "LandingBurst", target).GameObject;
        go.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(160, 160));
        var tint = Tint(effect);
        UiKit.Icon(host, go, "ring", "RingThick", Vector2.Zero, 160).Color = tint;
        UiKit.Icon(host, go, "star", "Star", Vector2.Zero, 90).Color = tint.WithAlpha(0.9f);
        go.AddComponent<LandingBurst>();
        go.AddComponent<ParticleAutoDestroy>();
        go.LocalScale = new Vector3(0.3f, 0.3f, 1);
        return go;
    }

    public bool IsPlaying => _age < Duration;

    protected override void Update()
    {
        _age += (float)Host.Clock.DeltaTime;
        float t = Math.Clamp(_age / Duration, 0, 1);
        float s = 0.3f + 1.2f * (1 - (1 - t) * (1 - t));
        GameObject.LocalScale = new Vector3(s, s, 1);
        foreach (var g in GameObject.GetComponentsInChildren<Graphic>()) g.Alpha = 1 - t;
    }
}
