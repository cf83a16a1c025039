/*
 * Looks up objects in the scene tree by name or tag, and builds component lookup and replacement
 * on the name search, so a missing object gives null there too.
 */
using System.Numerics;
using Match3.Engine;

namespace Match3.App.Core;

/// <summary>Finds descendants by name: a direct path first, then depth-first.</summary>
public static class ChildComponentUtil
{
    public static GameObject? FindChild(GameObject? root, string name)
    {
        if (root == null || string.IsNullOrEmpty(name)) return null;
        var direct = root.Find(name);
        if (direct != null) return direct;
        // Each child repeats the direct lookup before its own children, so a direct child X of the
        // root wins over an X inside an earlier sibling.
        foreach (var child in root.Children)
        {
            var hit = FindChild(child, name);
            if (hit != null) return hit;
        }
        return null;
    }

    public static void AttachChild(GameObject parent, GameObject child)
    {
        // Parenting comes first, so the resets below are relative to the new parent.
        child.SetParent(parent, false);
        child.LocalPosition = Vector3.Zero;
        child.LocalScale = Vector3.One;
        child.LocalRotation = 0;
    }

    public static T? GetChildComponent<T>(GameObject root, string name) where T : class => FindChild(root, name)?.GetComponent<T>();

    public static T? ReplaceChildComponent<T>(GameObject root, string name) where T : Component, new()
    {
        var go = FindChild(root, name);
        if (go == null) return null;
        // The array fixes the set of components before any is destroyed; references to the old
        // ones must be replaced by the returned one.
        foreach (var c in go.GetComponents<T>().ToArray()) c.Destroy();
        return go.AddComponent<T>();
    }

    /// <summary>The first object tagged so, searched from the roots.</summary>
    public static GameObject? FindWithTag(GameHost host, string tag)
    {
        foreach (var root in host.Roots)
            foreach (var go in root.SelfAndDescendants())
                if (go.Tag == tag && !go.IsDestroyed) return go;
        return null;
    }
}
