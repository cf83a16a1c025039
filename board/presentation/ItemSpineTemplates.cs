using System.Numerics;
using Match3.Engine;

namespace Match3.Board;

using T = EliminateItemType;

/// <summary>
/// The skeletons some piece templates carry on "show/spine": numbered boxes flash a glint on every hit and
/// throw two chips when they break; coins stretch as they fall, bounce when they land and twinkle at rest.
/// The tables of each template say which animation serves which life, like any item skeleton.
/// </summary>
internal static class ItemSpineTemplates
{
    public const string SpineChild = "spine";
    static readonly Color4 Chip = Colors.Hex("#C98A4B");

    public static void Decorate(GameHost host, EliminateItem item, GameObject show)
    {
        switch (item.itemType)
        {
            case >= T.ObstacleFive and <= T.ObstacleTwo or T.ObstacleOne:
                AddBoxSpine(host, item, show);
                break;
            case T.Coin:
                AddCoinSpine(host, item, show);
                break;
        }
    }

    // one cycle of a flash that is out at both ends, so the first and the held last frame show nothing
    static Pose Flash(float t, float travel) => Pose.Identity with
    {
        Offset = new Vector2(travel * t, -travel * t),
        Scale = Vector2.One * (0.6f + 0.6f * MathF.Sin(MathF.PI * t)),
        Alpha = MathF.Sin(MathF.PI * Math.Clamp(t, 0f, 1f)),
    };

    static Pose Out(float _) => Pose.Identity with { Alpha = 0f };

    // Every box and every coin of every host reads the one skeleton of its kind: its bones, slots,
    // skins and animations are only read once built, and a board holds dozens of boxes.
    static readonly Lazy<SkeletonData> SharedBox = new(BoxData);
    static readonly Lazy<SkeletonData> SharedCoin = new(CoinData);

    /// <summary>Animations: 0 "hit" (glint), 1 "destroy" (chips fly apart). Entry 0 of the map is the break, then one per life.</summary>
    public static SkeletonData BoxData()
    {
        var d = new SkeletonData("box")
            .Bone("root")
            .Bone("glint", "root", -0.16f, 0.16f)
            .Bone("chipL", "root", -0.1f, 0)
            .Bone("chipR", "root", 0.1f, 0)
            .Slot("glint", "glint", "glint")
            .Slot("chipL", "chipL", "chip")
            .Slot("chipR", "chipR", "chip");
        d.Attachment("default", "glint", new SkeletonAttachment("glint", "glow", new Vector2(0.36f, 0.36f)));
        d.Attachment("default", "chipL", new SkeletonAttachment("chip", "White", new Vector2(0.12f, 0.12f)) { Color = Chip, Rotation = 20 });
        d.Attachment("default", "chipR", new SkeletonAttachment("chip", "White", new Vector2(0.12f, 0.12f)) { Color = Chip, Rotation = -25 });
        d.Animation("hit", 0.35f, ("glint", t => Flash(t, 0.3f)), ("chipL", Out), ("chipR", Out));
        d.Animation("destroy", 0.3f,
            ("glint", t => Pose.Identity with { Scale = Vector2.One * (1f + 1.5f * t), Alpha = t <= 0 ? 0 : 1f - t }),
            ("chipL", t => new Pose(new Vector2(-0.35f * t, 0.25f * t - 0.4f * t * t), Vector2.One, 200 * t, t <= 0 ? 0 : 1f - t)),
            ("chipR", t => new Pose(new Vector2(0.35f * t, 0.2f * t - 0.4f * t * t), Vector2.One, -220 * t, t <= 0 ? 0 : 1f - t)));
        return d;
    }

    /// <summary>Animations: 0 "fall" (stretched), 1 "land" (bounce), 2 "idle_twinkle" (a glint now and then).</summary>
    public static SkeletonData CoinData()
    {
        var d = new SkeletonData("coin")
            .Bone("root")
            .Bone("glint", "root", 0.14f, 0.14f)
            .Slot("glint", "glint", "glint");
        d.Attachment("default", "glint", new SkeletonAttachment("glint", "spark", new Vector2(0.3f, 0.3f)));
        d.Animation("fall", 0.25f, ("glint", Out));
        d.Animation("land", 0.3f,
            ("root", t => Pose.Identity with { Offset = new Vector2(0, 0.08f * MathF.Sin(MathF.PI * t)) }),
            ("glint", t => Flash(t, 0f)));
        d.Animation("idle_twinkle", 2.4f, ("glint", t => t < 0.8f ? Out(t) : Flash((t - 0.8f) / 0.2f, 0f) with { Rotation = 90 * t }));
        return d;
    }

    static SkeletonAnimation AddSkeleton(GameHost host, EliminateItem item, GameObject show, SkeletonData data, string start)
    {
        var go = host.CreateObject(SpineChild, show);
        var sk = go.AddComponent(new SkeletonAnimation());
        sk.SortingLayerName = EliminateItemTemplates.SortingLayerOf(item.layer);
        sk.SortingOrder = item.sortingOrder + 2;
        sk.AutoUpdate = false;
        // a freshly made copy shows the first frame of its resting animation: nothing lit
        sk.StartingAnimation = start;
        sk.Data = data;
        return sk;
    }

    static void AddBoxSpine(GameHost host, EliminateItem item, GameObject show)
    {
        AddSkeleton(host, item, show, SharedBox.Value, "hit");
        var spine = show.Find(SpineChild)!.AddComponent(new EliminateSpine());
        int lives = Math.Max(1, item.totalLifeCount);
        spine.indexMap = new int[lives + 1];
        spine.loopMap = new bool[lives + 1];
        spine.indexMap[0] = 1;
        for (int i = 1; i <= lives; i++) spine.indexMap[i] = 0;
    }

    /// <summary>
    /// A box kept from an ended level gets its skeleton made again, in its place among the picture's
    /// children: the skeleton's run (its tracks, its pose, its hooks on the board) is left behind with
    /// the old one.
    /// </summary>
    internal static bool RemakeBoxSpine(EliminateItem item)
    {
        var show = item.GameObject.Find("wave/show");
        var old = show?.Find(SpineChild);
        if (show == null || old == null) return false;
        int at = old.SiblingIndex;
        old.DestroyImmediate();
        AddBoxSpine(show.Host, item, show);
        show.Find(SpineChild)!.SetSiblingIndex(at);
        return true;
    }

    static void AddCoinSpine(GameHost host, EliminateItem item, GameObject show)
    {
        AddSkeleton(host, item, show, SharedCoin.Value, "idle_twinkle");
        var spine = show.Find(SpineChild)!.AddComponent(new EliminateSpine());
        spine.falling = 0;
        spine.fallFinish = 1;
        spine.fallIdle = 2;
    }
}
