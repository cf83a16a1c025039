using System.Numerics;
using Match3.Engine;
using static Match3.Engine.Shapes;

namespace Match3.App.Team;

/// <summary>
/// The eighty team badges, drawn in the house style: a crest of one of eight colours (four crest shapes)
/// with a white rim and the gloss of the pieces, carrying one of ten emblems. Badge n takes colour
/// (n - 1) / 10 and emblem (n - 1) % 10, so no two badges look alike.
/// </summary>
public static class TeamBadges
{
    public const string Family = "TeamBadge";
    public const int Count = 80;

    static readonly Color4[] CrestColours =
    {
        ArtRecipes.Red, ArtRecipes.Blue, ArtRecipes.Green, ArtRecipes.Purple,
        ArtRecipes.Orange, ArtRecipes.Navy, ArtRecipes.Gold, ArtRecipes.Brown,
    };

    public static string Sprite(int n) => Family + "_" + Math.Clamp(n, 1, Count).ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Registers the badge pictures once per process.</summary>
    public static void EnsureArt()
    {
        var art = ArtCatalogue.Shared;
        if (art.Families.Contains(Family)) return;
        art.RegisterFamily(Family, n => new ArtRecipe(128, 128, Vector2.One, c => Paint(c, Math.Clamp(n, 1, Count))));
    }

    static void Paint(PixelCanvas c, int n)
    {
        int colour = (n - 1) / 10, emblem = (n - 1) % 10;
        var crest = Crest(colour % 4);
        var fill = CrestColours[colour];
        c.Draw(Translate(crest, new(0.03f, -0.07f)), Color4.Black.WithAlpha(0.35f), blur: 0.08f);
        c.Draw(crest, Color4.White);
        var inner = Inset(crest, 0.09f);
        c.Draw(inner, Paints.Shaded(fill));
        // a lighter band behind the emblem, then the gloss across the top
        c.Draw(Intersect(Inset(crest, 0.2f), Circle(new(0, 0.02f), 0.5f)), Color4.Lerp(fill, Color4.White, 0.22f).WithAlpha(0.55f), blur: 0.04f);
        var mark = Emblem(emblem);
        c.Draw(Translate(mark, new(0.02f, -0.04f)), Color4.Black.WithAlpha(0.3f), blur: 0.04f);
        // crowns and targets are gold, except on the warm crests where gold would not stand out
        bool gold = emblem is 2 or 9 && fill != ArtRecipes.Gold && fill != ArtRecipes.Orange;
        c.Draw(mark, gold ? Paints.Shaded(ArtRecipes.Gold, 0.6f, -0.6f, 0.05f) : Paints.Linear(new(0, 0.5f), new(0, -0.5f), Color4.White, ArtRecipes.Cream));
        var cap = Intersect(Inset(crest, 0.16f), Ellipse(new(-0.14f, 0.5f), 0.62f, 0.3f));
        c.Draw(cap, Paints.Fade(Color4.White.WithAlpha(0.45f), new(0, 0.8f), new(0, 0.25f)), blur: 0.03f);
    }

    /// <summary>The four crest outlines: a heater shield, a round seal, a hexagon and a notched banner.</summary>
    static Sdf Crest(int shape) => shape switch
    {
        0 => Round(Polygon(new(-0.7f, 0.72f), new(0.7f, 0.72f), new(0.7f, 0.08f), new(0f, -0.84f), new(-0.7f, 0.08f)), 0.1f),
        1 => Circle(Vector2.Zero, 0.84f),
        2 => RegularPolygon(Vector2.Zero, 0.86f, 6, 0.12f, 90f),
        _ => Round(Polygon(new(-0.66f, 0.74f), new(0.66f, 0.74f), new(0.66f, -0.8f), new(0f, -0.46f), new(-0.66f, -0.8f)), 0.09f),
    };

    /// <summary>The ten emblems, each a silhouette of its own.</summary>
    static Sdf Emblem(int kind) => kind switch
    {
        0 => Star(new(0, 0.02f), 0.5f, 0.22f, 5, 0.05f),
        1 => Heart(new(0, 0.02f), 0.46f),
        2 => Round(Polygon(new(-0.46f, -0.3f), new(-0.5f, 0.3f), new(-0.24f, 0.06f), new(0, 0.4f), new(0.24f, 0.06f), new(0.5f, 0.3f), new(0.46f, -0.3f)), 0.04f),
        3 => Round(Polygon(new(0.1f, 0.5f), new(-0.32f, -0.04f), new(-0.04f, -0.04f), new(-0.14f, -0.5f), new(0.32f, 0.08f), new(0.04f, 0.08f)), 0.03f),
        4 => Drop(new(0, -0.02f), 0.44f),
        5 => Round(Polygon(new(0, 0.5f), new(0.38f, 0), new(0, -0.5f), new(-0.38f, 0)), 0.04f),
        6 => Subtract(Circle(new(-0.04f, 0.02f), 0.44f), Circle(new(0.18f, 0.14f), 0.36f)),
        7 => Rotate(Intersect(Circle(new(-0.26f, 0), 0.5f), Circle(new(0.26f, 0), 0.5f)), 45f),
        8 => Union(Capsule(new(-0.4f, 0.02f), new(0.4f, 0.02f), 0.13f), Capsule(new(0, -0.38f), new(0, 0.42f), 0.13f)),
        _ => Union(Ring(new(0, 0.02f), 0.36f, 0.13f), Circle(new(0, 0.02f), 0.13f)),
    };
}
