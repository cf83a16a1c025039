using System.Numerics;

namespace Match3.Engine;

/// <summary>
/// Ready-made looks for common effects, so that templates start from something that already
/// looks right. Each adds a configured <see cref="ParticleEffect"/> to an object (not yet playing).
/// </summary>
public static class EffectPresets
{
    /// <summary>A round burst of coloured bits and a flash: a piece popping.</summary>
    public static ParticleEffect Pop(GameObject go, Color4 color)
    {
        var p = go.AddComponent<ParticleEffect>();
        p.Duration = 0.1f; p.Rate = 0; p.Burst(0, 16);
        p.Speed = new Vector2(2f, 4f); p.Drag = 4f; p.Gravity = new Vector2(0, -3f);
        p.Lifetime = new Vector2(0.35f, 0.6f); p.StartSize = new Vector2(0.25f, 0.45f); p.EndSizeFactor = 0.1f;
        p.StartColor = Color4.Lerp(color, Color4.White, 0.4f); p.EndColor = color.WithAlpha(0f);
        p.Sprite = "spark";
        // a short flash where the piece was
        var flash = go.Host.CreateObject("flash", go).AddComponent<ParticleEffect>();
        flash.Duration = 0.05f; flash.Rate = 0; flash.Burst(0, 1); flash.Speed = Vector2.Zero; flash.Gravity = Vector2.Zero; flash.Spin = Vector2.Zero;
        flash.Lifetime = new Vector2(0.25f, 0.25f); flash.StartSize = new Vector2(0.5f, 0.5f); flash.EndSizeFactor = 2.2f;
        flash.StartColor = Color4.Lerp(color, Color4.White, 0.6f).WithAlpha(0.9f); flash.EndColor = color.WithAlpha(0f);
        flash.Sprite = "glow";
        return p;
    }

    /// <summary>A big fiery ring: bombs.</summary>
    public static ParticleEffect Explosion(GameObject go)
    {
        var p = go.AddComponent<ParticleEffect>();
        p.Duration = 0.1f; p.Rate = 0; p.Burst(0, 40);
        p.Speed = new Vector2(3f, 7f); p.Drag = 5f; p.Gravity = Vector2.Zero;
        p.Lifetime = new Vector2(0.4f, 0.7f); p.StartSize = new Vector2(0.3f, 0.6f); p.EndSizeFactor = 1.6f;
        p.StartColor = Colors.Hex("#FFE9A0"); p.EndColor = Colors.Hex("#FF4A1A").WithAlpha(0f);
        p.Sprite = "smoke";
        return p;
    }

    /// <summary>Sparks shooting both ways along a row (or a column): line rockets.</summary>
    public static ParticleEffect LineBlast(GameObject go, bool horizontal)
    {
        var p = go.AddComponent<ParticleEffect>();
        p.Duration = 0.25f; p.Rate = 160; p.Direction = horizontal ? 0 : 90; p.Spread = 12;
        p.Speed = new Vector2(8f, 12f); p.Drag = 0.5f; p.Gravity = Vector2.Zero;
        p.Lifetime = new Vector2(0.3f, 0.5f); p.StartSize = new Vector2(0.15f, 0.3f);
        p.StartColor = Colors.Hex("#FFFFFF"); p.EndColor = Colors.Hex("#7FD8FF").WithAlpha(0f);
        p.Sprite = "spark";
        // half the sparks go the other way
        var back = go.Host.CreateObject("back", go).AddComponent<ParticleEffect>();
        back.Duration = p.Duration; back.Rate = p.Rate; back.Direction = p.Direction + 180; back.Spread = p.Spread;
        back.Speed = p.Speed; back.Drag = p.Drag; back.Gravity = p.Gravity; back.Lifetime = p.Lifetime; back.StartSize = p.StartSize;
        back.StartColor = p.StartColor; back.EndColor = p.EndColor; back.Sprite = p.Sprite;
        return p;
    }

    /// <summary>Gentle twinkles for as long as it plays: a rainbow ball or a reward.</summary>
    public static ParticleEffect Sparkle(GameObject go, float radius = 0.4f)
    {
        var p = go.AddComponent<ParticleEffect>();
        p.Loop = true; p.Duration = 1f; p.Rate = 10; p.Radius = radius;
        p.Speed = new Vector2(0.05f, 0.3f); p.Gravity = new Vector2(0, 0.3f);
        p.Lifetime = new Vector2(0.4f, 0.8f); p.StartSize = new Vector2(0.1f, 0.22f); p.EndSizeFactor = 0f;
        p.StartColor = Color4.White; p.EndColor = Colors.Hex("#FFF3A0").WithAlpha(0f);
        p.Sprite = "star";
        return p;
    }

    /// <summary>Falling paper bits in the six piece colours: a won level.</summary>
    public static ParticleEffect Confetti(GameObject go, float width = 6f)
    {
        var p = go.AddComponent<ParticleEffect>();
        p.Duration = 1.5f; p.Rate = 60; p.Direction = -90; p.Spread = 30; p.LineWidth = width;
        p.Speed = new Vector2(0.5f, 2f); p.Gravity = new Vector2(0, -1.5f); p.Drag = 0.8f;
        p.Lifetime = new Vector2(1.5f, 2.5f); p.StartSize = new Vector2(0.12f, 0.2f); p.EndSizeFactor = 1f;
        p.StartColor = Color4.White; p.EndColor = Color4.White.WithAlpha(0f);
        p.Sprite = "White";
        p.Tints = ArtRecipes.PieceColors;
        p.Material = new Material();
        return p;
    }
}
