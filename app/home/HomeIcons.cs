using System.Numerics;
using Match3.Engine;
using static Match3.Engine.Shapes;

namespace Match3.App.Home;
using Team = Match3.Backend.Team;

/// <summary>
/// The main screen's own pictures, drawn in the game's shaded style: one for each tab of the bottom bar
/// (each says what its page holds) and the mail icon's envelope.
/// </summary>
public static class HomeIcons
{
    public const string Mail = "HomeMail", Shop = "TabShop", Ranks = "TabRanks", Map = "TabMap", Team = "TabTeam", Settings = "TabSettings";

    /// <summary>The tabs' pictures by page, shop first.</summary>
    public static readonly string[] Tabs = { Shop, Ranks, Map, Team, Settings };

    static readonly Color4 Gold = ArtRecipes.Gold, Red = ArtRecipes.Red, Blue = ArtRecipes.Blue, Green = ArtRecipes.Green;

    public static void EnsureArt()
    {
        var art = ArtCatalogue.Shared;
        if (art.Has(Mail)) return;
        art.Register(Mail, new ArtRecipe(96, 96, Vector2.One, PaintMail));
        art.Register(Shop, new ArtRecipe(96, 96, Vector2.One, PaintShop));
        art.Register(Ranks, new ArtRecipe(96, 96, Vector2.One, PaintRanks));
        art.Register(Map, new ArtRecipe(96, 96, Vector2.One, PaintMap));
        art.Register(Team, new ArtRecipe(96, 96, Vector2.One, PaintTeam));
        art.Register(Settings, new ArtRecipe(96, 96, Vector2.One, PaintSettings));
    }

    // An envelope with its flap and a red heart seal.
    static void PaintMail(PixelCanvas c)
    {
        var body = Box(new(0, -0.05f), new(0.82f, 0.56f), 0.1f);
        ArtRecipes.Shiny(c, body, UiPalette.Panel, 0.35f);
        var edge = UiPalette.PanelRim;
        c.Draw(Capsule(new(-0.74f, 0.42f), new(0, -0.12f), 0.06f), edge);
        c.Draw(Capsule(new(0.74f, 0.42f), new(0, -0.12f), 0.06f), edge);
        c.Draw(Capsule(new(-0.74f, -0.52f), new(-0.22f, -0.08f), 0.045f), edge.WithAlpha(0.7f));
        c.Draw(Capsule(new(0.74f, -0.52f), new(0.22f, -0.08f), 0.045f), edge.WithAlpha(0.7f));
        c.Draw(Shapes.Heart(new(0, -0.1f), 0.26f), Paints.Shaded(Red));
    }

    // A shopping bag with its two handles and a coin on its front.
    static void PaintShop(PixelCanvas c)
    {
        var handle = Subtract(Capsule(new(0, 0.38f), new(0, 0.5f), 0.34f), Capsule(new(0, 0.38f), new(0, 0.55f), 0.22f));
        c.Draw(Intersect(handle, Box(new(0, 0.62f), new(1f, 0.38f))), Paints.Shaded(UiPalette.BagHandle));
        var bag = Round(Polygon(new(-0.7f, 0.3f), new(0.7f, 0.3f), new(0.8f, -0.85f), new(-0.8f, -0.85f)), 0.08f);
        ArtRecipes.Shiny(c, bag, UiPalette.Bag);
        c.Draw(Circle(new(0, -0.3f), 0.3f), Paints.Shaded(Gold));
        c.Draw(Star(new(0, -0.31f), 0.17f, 0.08f, 5, 0.02f), UiPalette.BagStar);
    }

    // A trophy cup with handles on a stand: the rankings.
    static void PaintRanks(PixelCanvas c)
    {
        var cup = Union(Intersect(Circle(new(0, 0.32f), 0.6f), Box(new(0, 0.02f), new(0.7f, 0.6f))), Box(new(0, 0.52f), new(0.6f, 0.1f), 0.04f));
        var handles = Union(Ring(new(-0.58f, 0.25f), 0.2f, 0.09f), Ring(new(0.58f, 0.25f), 0.2f, 0.09f));
        var stand = Union(Box(new(0, -0.45f), new(0.1f, 0.2f)), Box(new(0, -0.75f), new(0.44f, 0.13f), 0.05f));
        c.Draw(handles, Paints.Shaded(UiPalette.CupHandles));
        c.Draw(stand, Paints.Shaded(UiPalette.CupStand));
        ArtRecipes.Shiny(c, cup, Gold);
        c.Draw(Star(new(0, 0.12f), 0.22f, 0.1f, 5, 0.02f), UiPalette.CupStar);
    }

    // A map pin over a patch of green: the world map.
    static void PaintMap(PixelCanvas c)
    {
        c.Draw(Ellipse(new(0, -0.72f), 0.62f, 0.18f), Paints.Shaded(Green, 1f, -1f, 0.05f));
        var pin = Rotate(Drop(new(0, 0.1f), 0.72f), 180f, new Vector2(0, 0.1f));
        ArtRecipes.Shiny(c, pin, Red);
        c.Draw(Circle(new(0, 0.26f), 0.25f), Color4.White);
    }

    // Three team mates, heads and shoulders, the middle one in front.
    static void PaintTeam(PixelCanvas c)
    {
        void Mate(Vector2 at, float size, Color4 colour)
        {
            var head = Circle(at + new Vector2(0, 0.3f * size), 0.3f * size);
            var shoulders = Intersect(Ellipse(at + new Vector2(0, -0.42f * size), 0.55f * size, 0.48f * size), Box(at + new Vector2(0, -0.3f * size), new(0.6f * size, 0.36f * size)));
            ArtRecipes.Shiny(c, shoulders, colour, 0.4f);
            ArtRecipes.Shiny(c, head, UiPalette.MateFace, 0.4f);
        }
        Mate(new(-0.46f, 0.05f), 0.8f, Green);
        Mate(new(0.46f, 0.05f), 0.8f, ArtRecipes.Purple);
        Mate(new(0, -0.12f), 1f, Blue);
    }

    // A gear: the settings.
    static void PaintSettings(PixelCanvas c)
    {
        var teeth = Star(Vector2.Zero, 0.92f, 0.66f, 8, 0.08f, 0f);
        var wheel = Union(teeth, Circle(Vector2.Zero, 0.7f));
        var gear = Subtract(wheel, Circle(Vector2.Zero, 0.28f));
        ArtRecipes.Shiny(c, gear, UiPalette.Gear);
        c.Draw(Ring(Vector2.Zero, 0.28f, 0.08f), UiPalette.GearHub);
    }
}
