using System.Numerics;
using Match3.Engine;

namespace Match3.Board;

/// <summary>The background picture of the board, picked by name from the background folder.</summary>
internal sealed class EliminateBackground : Component
{
    public const string Folder = "eliminate/map/background/";

    internal sealed class Item
    {
        public string name = "";
        public Vector2 offset;
    }

    public List<Item> items = new();
    public string prePath = "";
    public IEliminateAssetStore? Store { get; set; }

    /// <summary>
    /// A background name from the host must be a plain file name, so it cannot leave the folder.
    /// </summary>
    public static bool IsPlainName(string? name) =>
        !string.IsNullOrEmpty(name) && name.IndexOfAny(new[] { '/', '\\', ':' }) < 0 && !name.Contains("..") && name.Trim().Length == name.Length;

    public object? BackgroundSprite(string? backgroundName, out Vector2 offset)
    {
        offset = Vector2.Zero;
        object? sprite = null;
        if (IsPlainName(backgroundName))
        {
            sprite = Store?.Load(Folder + backgroundName);
            var match = items.FirstOrDefault(i => i.name == backgroundName);
            if (match != null) offset = match.offset;
        }
        else if (!string.IsNullOrEmpty(backgroundName))
        {
            Log.Warn($"background name \"{backgroundName}\" is not a plain file name; using the default background");
        }
        if (sprite != null) return sprite;
        if (items.Count == 0) return null;
        offset = items[0].offset;
        return IsPlainName(items[0].name) ? Store?.Load(Folder + items[0].name) : null;
    }
}
