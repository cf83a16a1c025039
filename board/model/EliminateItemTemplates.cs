using Match3.Engine;

namespace Match3.Board;

using T = EliminateItemType;

/// <summary>
/// Designer values of the piece templates: the pieces and boosters here, an obstacle's by the template
/// family, lives and layer of its row of model/ItemTypes.tsv (as what it blocks).
/// </summary>
internal static class EliminateItemTemplates
{
    public static void Configure(EliminateItem item, T type)
    {
        item.itemType = type;
        item.totalLifeCount = 1;
        item.layer = EliminateItemLayer.Middle;
        // a new piece's tables of one life are the shared ones of their values
        item.destroyRestrictType = OneTable<T>.Of(T.All);
        item.matchInfluence = OneTable<T>.Of(T.None);
        item.propInfluence = OneTable<T>.Of(T.None);
        item.targetType = OneTable<T>.Of(type);
        item.flyType = OneTable<EliminateTargetFlyType>.Of(EliminateTargetFlyType.TargetNormal);
        // what it blocks is a fact of its row
        var blocks = ItemTypes.Of(type).Blocks;
        item.freezeFall = (blocks & ItemBlocks.Fall) != 0;
        item.freezeSwitch = (blocks & ItemBlocks.Switch) != 0;
        item.freezeMatch = (blocks & ItemBlocks.Match) != 0;
        item.freezeVirusSpread = (blocks & ItemBlocks.VirusSpread) != 0;
        item.freezePlasticineSpread = (blocks & ItemBlocks.PlasticineSpread) != 0;

        if (ObstacleTemplates.Configure(item, type)) { Lives(item, item.totalLifeCount); ApplyLook(item); return; }
        switch (type)
        {
            case >= T.Match1 and <= T.Match6:
                Movable(item);
                item.enableMatch = true;
                item.enableSyntheticMove = true;
                item.enableGenerateItem = true;
                break;
            case T.Missle or T.Vertical or T.Horizon or T.Bomb or T.Exchange:
                Movable(item);
                item.enableDoubleTap = true;
                break;
            case var _ when ItemTypes.Of(type).Is(ItemTypeFlags.Collectable):
                Movable(item);
                item.destroyRestrictType = OneTable<T>.Of(T.None);
                break;
            default:
                Family(item, ItemTypes.Of(type));
                break;
        }
        Lives(item, item.totalLifeCount);
        ApplyLook(item);
    }

    // an obstacle's lives, slot and what hits it, by the template family of its descriptor
    static void Family(EliminateItem item, ItemTypeInfo info)
    {
        int lives = info.TemplateLives;
        switch (info.Family)
        {
            case TemplateFamily.Cover:
                Cover(item, info.TemplateLayer ?? EliminateItemLayer.Up1, lives);
                break;
            case TemplateFamily.Heads:
                item.totalLifeCount = lives;
                break;
            case TemplateFamily.Grass:
                item.layer = info.TemplateLayer ?? EliminateItemLayer.Bottom;
                item.enableGrassSpread = true;
                item.destroyRestrictType = OneTable<T>.Of(T.None);
                break;
            case TemplateFamily.Under:
                item.layer = info.TemplateLayer ?? EliminateItemLayer.Down1;
                Spread(item, lives, T.All);
                break;
            case TemplateFamily.Top:
                item.layer = info.TemplateLayer ?? EliminateItemLayer.Top;
                item.flyType = OneTable<EliminateTargetFlyType>.Of(EliminateTargetFlyType.None);
                break;
            case TemplateFamily.Tile:
                item.layer = info.TemplateLayer ?? EliminateItemLayer.Top;
                item.ignoreCover = true;
                Spread(item, lives, T.All);
                break;
            default:
                if (info.Is(ItemTypeFlags.Part))
                {
                    item.flyType = OneTable<EliminateTargetFlyType>.Of(EliminateTargetFlyType.None);
                    item.targetType = OneTable<T>.Of(T.None);
                    // a controller that takes several lives through its cells keeps them until it leaves
                    Spread(item, info.Is(ItemTypeFlags.Standing) ? 64 : 1, T.All);
                    break;
                }
                if (info.TemplateLayer is { } layer) item.layer = layer;
                // hit by neighbouring matches and boosters, as many times as its lives
                Spread(item, lives, T.All);
                item.enableWave = true;
                break;
        }
    }

    // ---- looks: art keys of the engine's catalogue ----

    /// <summary>
    /// A piece's art: one key for every life, or a family drawn per life ("Ice_2" = two lives left).
    /// Both null: nothing drawn by the piece (the page's overlays draw grass, cover grass and liquids;
    /// listeners and placeholders are invisible parts of bigger pieces).
    /// </summary>
    public static (string? key, string? family) LookOf(T type)
    {
        if (type is >= T.Match1 and <= T.Exchange) return (NameOf(type), null);
        var info = ItemTypes.Of(type);
        if (info.ArtFamily is { } family) return (null, family);
        // a magnet draws its heads and bar itself; a part is drawn by its controller
        if (info.Unseen || info.Is(ItemTypeFlags.OwnArt) || info.Is(ItemTypeFlags.Part)) return (null, null);
        // no drawing yet: the catalogue shows a placeholder labelled with the key
        return (NameOf(type), null);
    }

    // every new piece asks for its look: the types' names are made once, not boxed and looked up per piece
    static class TypeNames
    {
        internal static readonly Dictionary<T, string> Of = Enum.GetValues<T>().Distinct().ToDictionary(t => t, t => t.ToString());
    }

    static string NameOf(T type) => TypeNames.Of.TryGetValue(type, out var name) ? name : type.ToString();

    /// <summary>Sorting layer of a piece's renderer by its slot in the cell.</summary>
    public static string SortingLayerOf(EliminateItemLayer layer) =>
        layer < EliminateItemLayer.Middle ? "EItemBottom" : layer == EliminateItemLayer.Middle ? "EItemMiddle" : "EItemTop";

    /// <summary>Per-life keys of a family: entry i is drawn with i + 1 lives left.</summary>
    public static string?[] FamilyLives(string family, int count) =>
        FamilyTables.GetOrAdd((family, Math.Max(1, count)), static k =>
        {
            var keys = new string?[k.count];
            for (int i = 0; i < keys.Length; i++) keys[i] = ArtKeys.Numbered(k.family, i + 1);
            return keys;
        });

    /// <summary>The same key for every one of count lives.</summary>
    public static string?[] SameKeyLives(string? key, int count) =>
        SameKeyTables.GetOrAdd((key, Math.Max(1, count)), static k =>
        {
            var keys = new string?[k.count];
            Array.Fill(keys, k.key);
            return keys;
        });

    // A piece's per-life keys are only read and replaced whole, never written by index: one table per
    // family (or key) and count serves every piece. Bounded by the types' looks and their life counts.
    static readonly System.Collections.Concurrent.ConcurrentDictionary<(string family, int count), string?[]> FamilyTables = new();
    static readonly System.Collections.Concurrent.ConcurrentDictionary<(string? key, int count), string?[]> SameKeyTables = new();

    /// <summary>Gives the piece the per-life sprites of its type and shows the current one.</summary>
    public static void ApplyLook(EliminateItem item)
    {
        var (key, family) = LookOf(item.itemType);
        item.lifeArtFamily = family;
        int count = Math.Max(1, item.totalLifeCount);
        if (family != null) item.lifeSprites = FamilyLives(family, count);
        else item.lifeSprites = SameKeyLives(key, count);
        item.ShowCurrentLook();
    }

    /// <summary>The renderer a piece template draws with, on the "show" child.</summary>
    public static SpriteRenderer AddLookRenderer(EliminateItem item, GameObject show)
    {
        var renderer = show.AddComponent(new SpriteRenderer());
        renderer.SortingLayerName = SortingLayerOf(item.layer);
        renderer.SortingOrder = item.sortingOrder;
        item.lifeRenderer = renderer;
        item.ShowCurrentLook();
        if (item.itemType == T.Bulb) AddBulbLamps(item, show, renderer);
        return renderer;
    }

    /// <summary>Six lamps in a ring, each holding one sprite per colour; the bulb shows one colour at a time.</summary>
    static void AddBulbLamps(EliminateItem item, GameObject show, SpriteRenderer body)
    {
        var host = show.Host;
        var bulb = host.CreateObject("bulb", show);
        for (int i = 0; i < 6; i++)
        {
            var lamp = host.CreateObject((i + 1).ToString(), bulb);
            float angle = MathF.PI / 2 - i * MathF.PI / 3;
            lamp.LocalPosition = new System.Numerics.Vector3(MathF.Cos(angle) * 0.62f, MathF.Sin(angle) * 0.62f, 0);
            for (var colour = T.Match1; colour <= T.Match6; colour++)
            {
                var r = host.CreateObject(colour.ToString(), lamp).AddComponent<SpriteRenderer>();
                r.Sprite = colour.ToString();
                r.Size = new System.Numerics.Vector2(0.3f, 0.3f);
                r.SortingLayerName = body.SortingLayerName;
                r.SortingOrder = body.SortingOrder + 1;
                r.Enabled = false;
            }
        }
    }

    static void Movable(EliminateItem item)
    {
        item.enableSwitch = true;
        item.enableFall = true;
        item.enableWave = true;
    }

    static void Cover(EliminateItem item, EliminateItemLayer layer, int lives)
    {
        item.layer = layer;
        item.totalLifeCount = lives;
        Spread(item, lives, T.All);
        item.enableWave = true;
    }

    static void Spread(EliminateItem item, int lives, T influence)
    {
        item.matchInfluence = OneTable<T>.Of(influence);
        item.propInfluence = OneTable<T>.Of(influence);
        item.totalLifeCount = lives;
    }

    // every life takes the first life's restriction (SetLifeCount fills each table from its first entry)
    static void Lives(EliminateItem item, int count) => item.SetLifeCount(count);
}
