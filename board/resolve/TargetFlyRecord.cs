using System.Numerics;

namespace Match3.Board;

/// <summary>One pending flight of a collected item's copy to the goal panel or a collector.</summary>
internal sealed class TargetFlyRecord
{
    public EliminateItemType targetType;
    /// <summary>Picks the copy's asset and the landing slot on a collector; None as a rule.</summary>
    public EliminateItemType variant = EliminateItemType.None;
    public Vector3 start;
    /// <summary>Euler angles; only z turns a board copy.</summary>
    public Vector3 rotation;
    public Vector3 scale = Vector3.One;
    /// <summary>Seconds before the flight starts; -1 for none.</summary>
    public float delay = -1f;
    public EliminateTargetFlyType flyStyle;
    /// <summary>When set, the copy's "show" and "shadow" parts draw this sprite.</summary>
    public string? sprite;

    /// <summary>From an item: its fly style, and where and how its copy starts (the item may change the delay).</summary>
    public static TargetFlyRecord FromItem(EliminateItem item, EliminateItemType targetType, float delay, EliminateItemType variant)
    {
        var r = new TargetFlyRecord { targetType = targetType, variant = variant, delay = delay, flyStyle = item.GetFlyType() };
        item.GetCollectTarget(out r.start, out r.scale, out float rotZ, ref r.delay, variant == EliminateItemType.None ? targetType : variant);
        r.rotation = new Vector3(0f, 0f, rotZ);
        return r;
    }

    public static TargetFlyRecord FromValues(Vector3 start, Vector3 scale, Vector3 rotation, EliminateItemType targetType,
        EliminateTargetFlyType flyStyle, float delay) =>
        new() { start = start, scale = scale, rotation = rotation, targetType = targetType, flyStyle = flyStyle, delay = delay };

    /// <summary>A record its owner reuses, set as <see cref="FromValues"/> makes a new one.</summary>
    internal TargetFlyRecord Set(Vector3 start, Vector3 scale, Vector3 rotation, EliminateItemType targetType,
        EliminateTargetFlyType flyStyle, float delay)
    {
        this.targetType = targetType;
        variant = EliminateItemType.None;
        this.start = start;
        this.rotation = rotation;
        this.scale = scale;
        this.delay = delay;
        this.flyStyle = flyStyle;
        sprite = null;
        return this;
    }
}
