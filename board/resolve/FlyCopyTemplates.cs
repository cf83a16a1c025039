using System.Numerics;
using Match3.Engine;
using static Match3.Engine.Shapes;

namespace Match3.Board;

/// <summary>
/// The flying copies of collected and generated items: every copy name the board asks for by item
/// type gets a "show" child drawn with the item's own look, so a goal flies to the panel as the
/// thing it counts. Items drawn by the page's overlays (virus, plasticine, cover grass) get a small
/// picture of their surface; a type with no drawing at all flies as a gold token rather than as nothing.
/// Richer copies registered by name (the UFO's, the fragstone's, the jigsaw's) are left as they are.
/// </summary>
internal static class FlyCopyTemplates
{
    /// <summary>The look of a copy whose item has no drawing of its own.</summary>
    public const string Token = "e_fly_token";

    // the largest side a copy flies with: the item's own size, but no bigger than a cell
    const float MaxSide = 0.76f;

    static readonly Vector2 V0 = Vector2.Zero;
    static readonly Vector2 Piece = new(0.72f, 0.72f);

    public static void RegisterArt(ArtCatalogue cat)
    {
        var (virus, virusRim, _, _) = PageArt.Styles["virus"];
        var (plast, plastRim, _, _) = PageArt.Styles["plast"];
        var (grass, grassRim, _, _) = PageArt.Styles["cgrass"];
        cat.Register("Virus", new ArtRecipe(96, 96, Piece, c => Virus(c, virus, virusRim)));
        cat.Register("Plasticine", new ArtRecipe(96, 96, Piece, c => Plasticine(c, plast, plastRim)));
        cat.Register("CoverGrass", new ArtRecipe(96, 96, Piece, c => CoverGrass(c, grass, grassRim)));
        cat.Register(Token, new ArtRecipe(96, 96, Piece, TokenLook));
    }

    /// <summary>Registers a copy for every fly name of an item type that has no builder yet.</summary>
    public static void Register()
    {
        var seen = new HashSet<string>();
        foreach (var type in Enum.GetValues<EliminateItemType>())
            foreach (var purpose in new[] { EliminateItemPurpose.Target, EliminateItemPurpose.Generate })
                Add(seen, EliminateConstant.GetFlyItemName(type, EliminateItemType.None, purpose), type);
        // named directly by the missiles, the bear generator and the grass generator
        foreach (var missile in new[] { EliminateConstant.BOMB_FLY_MISSLE, EliminateConstant.HORIZON_FLY_MISSLE, EliminateConstant.VERTICAL_FLY_MISSLE,
                     EliminateConstant.SEND_FLY_MISSLE, EliminateConstant.GENERATE_FLY_MISSLE })
            Add(seen, missile, EliminateItemType.Missle);
        Add(seen, EliminateConstant.FLY_GENERATE_DOUGHNUT, EliminateItemType.DoughNut);
        Add(seen, EliminateConstant.FLY_GRASS, EliminateItemType.Grass);
    }

    static void Add(HashSet<string> seen, string name, EliminateItemType type)
    {
        if (name.Length == 0 || !seen.Add(name) || EliminateTemplates.HasBuilder(name)) return;
        EliminateTemplates.Register(name, (host, n) => Build(host, n, LookOf(type)));
    }

    /// <summary>The drawing a copy of the type flies with: the item's own look, its first life for a family.</summary>
    public static string LookOf(EliminateItemType type)
    {
        var (key, family) = EliminateItemTemplates.LookOf(type);
        var look = key ?? (family != null ? family + "_1" : type == EliminateItemType.Grass ? "Grass_1" : type.ToString());
        return ArtCatalogue.Shared.Has(look) ? look : Token;
    }

    static GameObject Build(GameHost host, string name, string art)
    {
        var go = host.CreateObject(name);
        var show = host.CreateObject("show", go).AddComponent<SpriteRenderer>();
        show.Sprite = art;
        show.SortingLayerName = "EItemTop";
        show.SortingOrder = 50;
        var world = ArtCatalogue.Shared.WorldSize(art);
        float side = MathF.Max(world.X, world.Y);
        show.Size = side > MaxSide ? world * (MaxSide / side) : world;
        return go;
    }

    // ---- looks ----

    static void Virus(PixelCanvas c, Color4 fill, Color4 rim)
    {
        var bumps = new List<Sdf> { Circle(V0, 0.62f) };
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.PI / 4;
            bumps.Add(Circle(new(MathF.Cos(a) * 0.66f, MathF.Sin(a) * 0.66f), 0.17f));
        }
        var body = SmoothUnion(Union(bumps.ToArray()), Circle(V0, 0.6f), 0.1f);
        c.Draw(Translate(body, new(0.03f, -0.07f)), Color4.Black.WithAlpha(0.35f), blur: 0.09f);
        c.Draw(body, rim);
        c.Draw(Inset(body, 0.1f), Paints.Shaded(fill));
        foreach (var (x, y, r) in new[] { (-0.22f, 0.18f, 0.12f), (0.2f, -0.12f, 0.15f), (0.08f, 0.3f, 0.07f) })
            c.Draw(Circle(new(x, y), r), rim.WithAlpha(0.7f));
        c.Draw(Ellipse(new(-0.25f, 0.38f), 0.16f, 0.07f), Color4.White.WithAlpha(0.55f));
    }

    static void Plasticine(PixelCanvas c, Color4 fill, Color4 rim)
    {
        var lump = SmoothUnion(Ellipse(new(0, -0.15f), 0.82f, 0.5f), Circle(new(0.1f, 0.25f), 0.42f), 0.3f);
        c.Draw(Translate(lump, new(0.03f, -0.07f)), Color4.Black.WithAlpha(0.35f), blur: 0.09f);
        c.Draw(lump, rim);
        c.Draw(Inset(lump, 0.1f), Paints.Shaded(fill));
        // the thumb print that makes it plasticine
        c.Draw(Ring(new(0.1f, 0.1f), 0.22f, 0.04f), rim.WithAlpha(0.5f));
        c.Draw(Ellipse(new(-0.3f, 0.12f), 0.18f, 0.07f), Color4.White.WithAlpha(0.5f));
    }

    static void CoverGrass(PixelCanvas c, Color4 fill, Color4 rim)
    {
        var tile = Box(new(0, -0.1f), new(0.8f, 0.62f), 0.3f);
        c.Draw(Translate(tile, new(0.03f, -0.07f)), Color4.Black.WithAlpha(0.35f), blur: 0.09f);
        c.Draw(tile, rim);
        c.Draw(Inset(tile, 0.1f), Paints.Shaded(fill));
        for (int i = -2; i <= 2; i++)
        {
            float x = i * 0.3f;
            c.Draw(Capsule(new(x, 0.3f), new(x + 0.08f * i, 0.78f - 0.06f * MathF.Abs(i)), 0.07f), rim);
        }
    }

    static void TokenLook(PixelCanvas c)
    {
        ArtRecipes.Shiny(c, Circle(V0, 0.8f), ArtRecipes.Gold, 0.5f);
        c.Draw(Star(V0, 0.5f, 0.24f, 5, 0.05f), Color4.White.WithAlpha(0.85f));
    }
}
