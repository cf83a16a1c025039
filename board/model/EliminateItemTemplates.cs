using Match3.Engine;

namespace Match3.Board;

using T = EliminateItemType;

/// <summary>
/// Designer values of the piece templates, by family: lives, slot and what may hit a piece (what it
/// blocks is in its row of model/ItemTypes.tsv). Tuning a family means editing its line here.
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
            case T.CoverIce1 or T.CoverIce2:
                Cover(item, EliminateItemLayer.Up1, type == T.CoverIce2 ? 2 : 1);
                break;
            case T.Locker or T.Locker1 or T.Locker2:
                Cover(item, EliminateItemLayer.Up2, type == T.Locker2 ? 2 : 1);
                break;
            case T.CoverGrass or T.CoverGrass2:
                Cover(item, EliminateItemLayer.Up3, type == T.CoverGrass2 ? 2 : 1);
                break;
            case >= T.CandyStripeHardUp and <= T.CandyStripeHardRight or >= T.CandyStripeSoftUp and <= T.CandyStripeSoftRight:
                // The stripe's lives are its heads; its own life count never runs out before them.
                item.totalLifeCount = 99;
                break;
            case T.Grass:
                item.layer = EliminateItemLayer.Bottom;
                item.enableGrassSpread = true;
                item.destroyRestrictType = OneTable<T>.Of(T.None);
                break;
            case T.UnderIce or T.UnderIce1 or T.UnderGrass1 or T.UnderGrass2 or T.Jam or T.CeramicTile or T.ConchSand:
                item.layer = EliminateItemLayer.Down1;
                item.totalLifeCount = type is T.UnderIce1 or T.UnderGrass2 ? 2 : 1;
                Spread(item, item.totalLifeCount, T.All);
                break;
            case T.ClapBoard:
                item.layer = EliminateItemLayer.Top;
                item.flyType = OneTable<EliminateTargetFlyType>.Of(EliminateTargetFlyType.None);
                break;
            case T.Tile:
                item.layer = EliminateItemLayer.Top;
                item.ignoreCover = true;
                Spread(item, 1, T.All);
                break;
            case T.Virus or T.Plasticine:
                Spread(item, 1, T.All);
                item.enableWave = true;
                break;
            case >= T.ObstacleFive and <= T.ObstacleTwo or T.ObstacleOne or T.Cookie1 or T.Cookie2 or T.Cookie3:
                // Numbered blockers take as many hits as their number says.
                Spread(item, type switch
                {
                    T.ObstacleFive => 5, T.ObstacleFour => 4, T.ObstacleThree => 3, T.ObstacleTwo => 2,
                    T.Cookie2 => 2, T.Cookie3 => 3, _ => 1,
                }, T.All);
                item.enableWave = true;
                break;
            default:
                if (ItemTypes.Of(type).Is(ItemTypeFlags.Part))
                {
                    item.flyType = OneTable<EliminateTargetFlyType>.Of(EliminateTargetFlyType.None);
                    item.targetType = OneTable<T>.Of(T.None);
                    // a controller that takes several lives through its cells keeps them until it leaves
                    Spread(item, ItemTypes.Of(type).Is(ItemTypeFlags.Standing) ? 64 : 1, T.All);
                    break;
                }
                // A standing obstacle: hit by neighbouring matches and boosters.
                Spread(item, 1, T.All);
                item.enableWave = true;
                break;
        }
        Lives(item, item.totalLifeCount);
        ApplyLook(item);
    }

    // ---- looks: art keys of the engine's catalogue ----

    /// <summary>
    /// A piece's art: one key for every life, or a family drawn per life ("Ice_2" = two lives left).
    /// Both null: nothing drawn by the piece (the page's overlays draw grass, cover grass and liquids;
    /// listeners and placeholders are invisible parts of bigger pieces).
    /// </summary>
    public static (string? key, string? family) LookOf(T type) => type switch
    {
        >= T.Match1 and <= T.Exchange => (NameOf(type), null),
        T.UnderIce or T.UnderIce1 or T.CoverIce1 or T.CoverIce2 => (null, "Ice"),
        T.Locker or T.Locker1 or T.Locker2 => (null, "Chain"),
        >= T.ObstacleFive and <= T.ObstacleTwo or T.ObstacleOne => (null, "Box"),
        T.Cookie1 or T.Cookie2 or T.Cookie3 => (null, "Cookie"),
        T.Grass or T.CoverGrass or T.CoverGrass2 or T.Virus or T.Plasticine => (null, null),
        // a magnet draws its heads and bar itself
        _ when ItemTypes.Of(type).Is(ItemTypeFlags.OwnArt) => (null, null),
        T.None or T.Random or T.All or T.PlaceHolder or T.TrainTail or T.TrainTarget or T.CollectorPlaceHoder => (null, null),
        _ when ItemTypes.Of(type).Is(ItemTypeFlags.Part) => (null, null),
        // no drawing yet: the catalogue shows a placeholder labelled with the key
        _ => (NameOf(type), null),
    };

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
