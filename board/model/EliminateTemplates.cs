using System.Reflection;
using Match3.Engine;

namespace Match3.Board;

/// <summary>
/// Builders of the module's templates by asset name. Each piece template is a scene object
/// "name" with the children "wave/show" that the piece binds, an <see cref="EliminateItem"/>
/// carrying its type's designer values, and a sprite renderer on "show" drawing its look. Presentation may register richer builders over these.
/// </summary>
internal static class EliminateTemplates
{
    // read by hosts on several threads while the page templates register
    static readonly System.Collections.Concurrent.ConcurrentDictionary<string, Func<GameHost, string, GameObject>> Custom = new();
    static readonly Lazy<HashSet<string>> KnownNames = new(() =>
        typeof(EliminateConstant).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.IsLiteral && f.FieldType == typeof(string))
            .Select(f => (string)f.GetRawConstantValue()!)
            .ToHashSet());
    static readonly Lazy<Dictionary<string, EliminateItemType>> PieceTypes = new(BuildPieceTypes);

    static Dictionary<string, EliminateItemType> BuildPieceTypes()
    {
        var map = new Dictionary<string, EliminateItemType>();
        foreach (var t in Enum.GetValues<EliminateItemType>())
        {
            var name = EliminateConstant.GetItemAssetName(t, false);
            if (name.Length > 0) map.TryAdd(name, t);
            var baby = EliminateConstant.GetItemAssetName(t, true);
            if (baby.Length > 0) map.TryAdd(baby, t);
        }
        return map;
    }

    /// <summary>Registers a builder for every template name of the module in the asset catalogue.</summary>
    public static void RegisterInto(AssetCatalog catalog)
    {
        foreach (var name in KnownNames.Value.Concat(Custom.Keys).Distinct())
        {
            if (catalog.IsTemplate(name)) continue;
            catalog.Register(name, parent =>
            {
                var go = Build(parent?.Host ?? GameHost.Current, name)!;
                if (parent != null) go.SetParent(parent);
                return go;
            });
        }
    }

    static readonly Color4 PopColour = Color4.FromBytes(255, 210, 70);

    public static void Register(string name, Func<GameHost, string, GameObject> builder) => Custom[name] = builder;
    public static void Unregister(string name) => Custom.TryRemove(name, out _);

    /// <summary>Whether a builder was registered for the name (not just the plain object every known name gets).</summary>
    public static bool HasBuilder(string name) => Custom.ContainsKey(name);

    public static bool IsKnown(string name) => Custom.ContainsKey(name) || KnownNames.Value.Contains(name);

    /// <summary>The piece type a template name was made for, None for other templates.</summary>
    public static EliminateItemType PieceTypeOf(string name) =>
        PieceTypes.Value.TryGetValue(name, out var t) ? t : EliminateItemType.None;

    /// <summary>A fresh instance, or null when the name is no template of the module.</summary>
    public static GameObject? Build(GameHost host, string name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        if (Custom.TryGetValue(name, out var builder)) return builder(host, name);
        if (!KnownNames.Value.Contains(name)) return null;
        if (PieceTypes.Value.TryGetValue(name, out var type)) return BuildPiece(host, name, type);
        var go = host.CreateObject(name);
        switch (name)
        {
            case EliminateConstant.GRID_SPAWNER:
                var props = host.CreateObject("props", go);
                host.CreateObject("one", props);
                host.CreateObject("two0", props);
                host.CreateObject("two1", props);
                go.AddComponent(new EliminateSpawn());
                break;
            case EliminateConstant.GRID_WIND:
                host.CreateObject("show", go);
                break;
            case EliminateConstant.PARTICLE_MATCH_PROP_POP:
                // the burst of a collected event piece: gold bits with a flash, then a few sparkles
                EffectPresets.Pop(go, PopColour);
                var sparkle = EffectPresets.Sparkle(host.CreateObject("sparkle", go), 0.35f);
                sparkle.Loop = false;
                sparkle.Duration = 0.3f;
                sparkle.Burst(0, 4);
                break;
        }
        return go;
    }

    internal static GameObject BuildPiece(GameHost host, string name, EliminateItemType type)
    {
        var go = host.CreateObject(name);
        var wave = host.CreateObject("wave", go);
        var show = host.CreateObject("show", wave);
        var item = new EliminateItem();
        EliminateItemTemplates.Configure(item, type);
        go.AddComponent(item);
        EliminateItemTemplates.AddLookRenderer(item, show);
        var view = show.AddComponent(new EliminateItemView()); // a direct constructor, not the generic one: this runs per piece
        ItemSpineTemplates.Decorate(host, item, show);
        if (type == EliminateItemType.ClapBoard) go.AddComponent<ClapBoardWall>();
        ObstacleTemplates.Decorate(host, item, show);
        // last on its object, where the first set-up used to add it
        view.AddStateMachine();
        return go;
    }
}
