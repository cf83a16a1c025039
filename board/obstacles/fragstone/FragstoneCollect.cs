using System.Numerics;
using Match3.Engine;

namespace Match3.Board;

using T = EliminateItemType;

/// <summary>A freed fragstone leaving for its goal slot.</summary>
internal static class FragstoneCollect
{
    // how long the copy pops in place before it flies
    const float PopTime = 0.5f;

    /// <summary>A freed fragstone pops in place for a moment, then its copy flies to the goal slot.</summary>
    public static Routine CollectFragstone(this EliminateResolver resolver, EliminateItem fragstone) => resolver.StartRoutine(FragstoneRoutine(resolver, fragstone));

    static IEnumerator<object?> FragstoneRoutine(EliminateResolver resolver, EliminateItem fragstone)
    {
        var m = resolver.manager;
        if (m == null) yield break;
        var at = fragstone.GameObject.WorldPosition;
        m.PlaySound("FragstoneCollect", at, true, 0);
        // the copy covers the stone's panel, a tenth larger, and pops there before it flies
        var panel = fragstone.fragstonePanelSize;
        float size = MathF.Max(panel.X, panel.Y) * 1.1f / EliminateConstant.GRID_SIDE_SIZE;
        if (size <= 0f) size = 1f;
        var scale = new Vector3(size, size, 1f);
        var copy = m.CreateEffect(EliminateConstant.FLY_FRAGSTONE, false);
        if (copy != null) { copy.WorldPosition = at; copy.LocalRotation = 0f; copy.LocalScale = scale; copy.SetActive(true); }
        for (float t = 0f; t < PopTime; t += resolver.Clock.DeltaTime)
        {
            resolver.targetFlying = true;
            // up by a fifth and back
            if (copy != null) copy.LocalScale = scale * (1f + 0.2f * MathF.Sin(MathF.PI * Math.Clamp(t / PopTime, 0f, 1f)));
            yield return null;
        }
        if (copy != null) m.RecycleObject(copy);
        var record = TargetFlyRecord.FromValues(at, scale, Vector3.Zero, T.Fragstone, EliminateTargetFlyType.TargetNormal, -1f);
        // without a goal slot the copy has nowhere to go and no count changes
        if (m.GetTargetInfo(T.Fragstone, out _, out _, out _))
            resolver.FlyTargetsToPanel(new List<TargetFlyRecord> { record }, false);
    }
}
