using System.Numerics;
using Match3.Engine;

namespace Match3.Board;

using T = EliminateItemType;

/// <summary>
/// Designer values of the cells of the multi-cell obstacles and their shared tuning; an obstacle's own
/// values and template children are in its behaviour (<see cref="ItemBehaviour.Configure"/>, <see cref="ItemBehaviour.Decorate"/>).
/// </summary>
internal static class ObstacleTemplates
{
    // Listeners stand in for the obstacle's cells: they outlive any number of hits and leave with
    // their controller, so their own life count only has to be out of reach.
    internal const int ListenerLives = 64;

    // ---- slot machine ----
    public const float SlotsPropShowTimeCost = 0.5f;      // reels spin before the result shows
    public const float SlotsPropShowDoneTimeCost = 0.5f;  // the body shakes before the boosters fly
    public const float SlotsReelPop = 0.18f;              // seconds a reel symbol takes to pop in or out
    public const float SlotsFlightTime = 0.45f;           // a paid-out booster's flight to its cell

    // ---- whack-a-mole ----
    public const int MoleCount = 4;
    public const float MoleShowDuration = 0.35f, MoleHideDuration = 0.3f;
    public static readonly string[] MoleVariedIdles = { "look", "wave" };
    public static readonly float[] MoleVariedIdleDurations = { 0.8f, 0.6f };
    public static readonly Vector2[] MoleIdleCircle = { new(2.5f, 5f) };

    // ---- charge lightning ----
    public const int BatteryCharges = 3;                  // charge looks: 0 .. 3 charges left
    public const float CollectLightSpeed = 6f;
    public const float LightningOneLevelSpeed = 6f, LightningOneLevelSpeedAccelerate = 10f;
    public const float LightningStreamSpeed = 4f, LightningEndDelay = 0.5f;

    /// <summary>An obstacle's designer values from its behaviour; false when it leaves them to the shared families.</summary>
    public static bool Configure(EliminateItem item, T type) => ItemTypes.Of(type).Behaviour?.Configure(item) ?? false;

    /// <summary>A cell of a bigger obstacle: hit beside matches and by boosters, counted by its controller, never falling.</summary>
    internal static bool Listener(EliminateItem item, int lives = ListenerLives)
    {
        item.flyType = OneTable<EliminateTargetFlyType>.Of(EliminateTargetFlyType.None);
        item.targetType = OneTable<T>.Of(T.None);
        item.matchInfluence = OneTable<T>.Of(T.All);
        item.propInfluence = OneTable<T>.Of(T.All);
        item.totalLifeCount = lives;
        return true;
    }

    /// <summary>Degrees (counter-clockwise) that turn art drawn pointing up to point along a direction.</summary>
    public static float Heading(EliminateDirection d) => d switch
    {
        EliminateDirection.Down => 180,
        EliminateDirection.Left => 90,
        EliminateDirection.Right => -90,
        _ => 0,
    };

    /// <summary>Templates of the families that are no pieces (the jigsaw's flying piece).</summary>
    public static void RegisterTemplates()
    {
        EliminateTemplates.Register(EliminateConstant.FLY_JIGSAW, (host, name) => EliminateJigsaw.BuildFlyTemplate(host, name));
        EliminateTemplates.Register(EliminateConstant.PARTICLE_GRASS_GENERATOR, (host, name) => GrassShrinkEffect(host, name));
        EliminateTemplates.Register(EliminateConstant.PARTICLE_GRASS_GENERATOR_HEAD, (host, name) =>
        {
            var go = host.CreateObject(name);
            EffectPresets.Pop(go, GrassGreen);
            EliminateParticle.On(go);
            return go;
        });
    }

    static readonly Color4 GrassGreen = Colors.Hex("#5FD14A");

    // one display per arm (up, down, left, right): green drops thrown out along the arm that shrank
    static GameObject GrassShrinkEffect(GameHost host, string name)
    {
        var go = host.CreateObject(name);
        var fx = EliminateParticle.On(go);
        var ways = new[] { EliminateDirection.Up, EliminateDirection.Down, EliminateDirection.Left, EliminateDirection.Right };
        fx.lifeShowGOs = new GameObject[ways.Length];
        fx.lifeMainParticles = new ParticleEffect[ways.Length];
        for (int i = 0; i < ways.Length; i++)
        {
            var part = host.CreateObject(ways[i].ToString().ToLowerInvariant(), go);
            var p = part.AddComponent<ParticleEffect>();
            p.Duration = 0.1f; p.Rate = 0; p.Burst(0, 10);
            p.Direction = 90 + Heading(ways[i]); p.Spread = 50;
            p.Speed = new Vector2(1.5f, 3f); p.Drag = 3f; p.Gravity = new Vector2(0, -1.5f);
            p.Lifetime = new Vector2(0.3f, 0.5f); p.StartSize = new Vector2(0.12f, 0.24f); p.EndSizeFactor = 0.2f;
            p.StartColor = Color4.Lerp(GrassGreen, Color4.White, 0.3f); p.EndColor = GrassGreen.WithAlpha(0f);
            fx.lifeShowGOs[i] = part;
            fx.lifeMainParticles[i] = p;
        }
        return go;
    }

    /// <summary>The obstacle's component and its named children on the piece's "show", as its behaviour builds them.</summary>
    public static void Decorate(GameHost host, EliminateItem item, GameObject show)
    {
        ItemTypes.Of(item.itemType).Behaviour?.Decorate(host, item, show);
    }

    /// <summary>A child drawing one art key, hidden or shown.</summary>
    public static SpriteRenderer Sprite(GameHost host, string name, GameObject parent, string key, Vector3 at, int order, bool active = true, string layer = "EItemTop")
    {
        var go = host.CreateObject(name, parent);
        go.LocalPosition = at;
        var r = go.AddComponent<SpriteRenderer>();
        r.Sprite = key;
        r.SortingLayerName = layer;
        r.SortingOrder = order;
        go.SetActive(active);
        return r;
    }
}
