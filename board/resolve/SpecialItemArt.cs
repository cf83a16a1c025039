/*
 * Draws the special items' pictures from signed-distance shapes and registers each under the key
 * by which sprites ask for it. Register pairs a key with a recipe: pixel width and height, size in
 * the world, and a painter that receives the canvas. Painters use coordinates centred on the
 * canvas with y pointing up, and they layer from back to front, so the order of their draw calls
 * decides what covers what. Shapes that must fit canvases of several proportions read the canvas's
 * HalfWidth; the others use fixed coordinates. DyeColours is shared with the effect templates,
 * which rely on its order and names.
 */
using System.Numerics;
using Match3.Engine;
using static Match3.Engine.Shapes;

namespace Match3.Board;

/// <summary>
/// Looks of the special items, drawn by code in the board's shiny style: the UFO, the magic bottle,
/// fish bowls and their fish, grass packs, the popsicle bucket, the bubble machine, diaper boxes and
/// fish-biscuit tins. Keys are the item type names the piece templates draw.
/// </summary>
internal static class SpecialItemArt
{
    static readonly Vector2 V0 = Vector2.Zero;
    /// <summary>
    /// World size of a one-cell item. The 96-pixel canvas used with it and the 192-pixel canvas
    /// used with TwoByTwo give nearly the same pixel density, so small and large pieces look
    /// equally sharp side by side.
    /// </summary>
    static readonly Vector2 Piece = new(0.72f, 0.72f);
    static readonly Vector2 TwoByTwo = new(1.46f, 1.46f);
    /// <summary>
    /// These colours must stay above DyeColours, because static fields are initialised in textual
    /// order. Moved below it, Red, Green, Blue and Purple would still hold their default value when
    /// that table copies them.
    /// </summary>
    static readonly Color4 Red = Colors.Hex("#E8343F"), Gold = Colors.Hex("#FFB81C"), Cream = Colors.Hex("#FFF4DC");
    static readonly Color4 Blue = Colors.Hex("#2C8BF0"), Purple = Colors.Hex("#A24DE0"), Green = Colors.Hex("#3FC64A");
    static readonly Color4 Grey = Colors.Hex("#8E96A3"), Glass = Colors.Hex("#CFEFFF"), Brown = Colors.Hex("#A8652E");

    public static void Register(ArtCatalogue cat)
    {
        cat.Register("UFO", new ArtRecipe(192, 192, TwoByTwo, Ufo));
        cat.Register("Cherry", new ArtRecipe(96, 96, Piece, Cherry));
        cat.Register("MagicBottle", new ArtRecipe(96, 96, Piece, MagicBottle));
        for (int n = 1; n <= 5; n++)
        {
            // Both bowl states, at all five numbers, use the same painter, which draws glass and
            // water but no fish. The fish is a separate art with its own key.
            cat.Register("FishBowlEmpty" + n, new ArtRecipe(96, 96, Piece, Bowl));
            cat.Register("FishBowlWithFish" + n, new ArtRecipe(96, 96, Piece, Bowl));
            int len = n;
            // Length grows by 0.76 per cell, less 0.08 in total for a margin. A pack of 3 is 3 *
            // 0.76 - 0.08 = 2.2 long and 0.62 thick, on a canvas of 192 by 64 pixels.
            var size = new Vector2(len * 0.76f - 0.08f, 0.62f);
            cat.Register("GrassPackHorizon" + n, new ArtRecipe(64 * len, 64, size, c => GrassPack(c)));
            // Pixel and world sizes are both swapped, while the painter stays the same: it works
            // out the direction of the bale from the canvas.
            cat.Register("GrassPackVertical" + n, new ArtRecipe(64, 64 * len, new Vector2(size.Y, size.X), c => GrassPack(c)));
        }
        cat.Register("Fish", new ArtRecipe(96, 96, new Vector2(0.46f, 0.46f), Fish));
        cat.Register("PopsicleBucket", new ArtRecipe(96, 96, Piece, Bucket));
        cat.Register("JamJar", new ArtRecipe(96, 96, Piece, JamJar));
        cat.Register("CloudGenerator", new ArtRecipe(96, 96, Piece, CloudGenerator));
        cat.Register("Popsicle", new ArtRecipe(96, 96, Piece, Popsicle));
        cat.Register("BubbleMachine", new ArtRecipe(96, 96, Piece, BubbleMachine));
        cat.Register("Diaper1", new ArtRecipe(96, 96, Piece, Diaper));
        cat.Register("Diaper2", new ArtRecipe(96, 96, Piece, c => DiaperBox(c, 2)));
        // Same painter and same two dots as Diaper2, but on a canvas twice as tall; the box
        // stretches to fill it.
        cat.Register("Diaper3", new ArtRecipe(96, 192, new Vector2(0.72f, 1.46f), c => DiaperBox(c, 2)));
        foreach (var big in new[] { "Diaper4", "Diaper5", "Diaper6" })
            cat.Register(big, new ArtRecipe(192, 192, TwoByTwo, c => DiaperBox(c, 4)));
        cat.Register("FishBiscuit", new ArtRecipe(96, 96, Piece, Biscuit));
        cat.Register("FishBiscuitBox", new ArtRecipe(192, 192, TwoByTwo, Tin));
        cat.Register("FishBiscuitBoxHorizon", new ArtRecipe(192, 96, new Vector2(1.46f, 0.72f), Tin));
        cat.Register("FishBiscuitBoxVertical", new ArtRecipe(96, 192, new Vector2(0.72f, 1.46f), Tin));
        // The beam fades downwards through its paint function: alpha is 0.55 at the top (y = 1),
        // 0.275 at the middle and 0 at the bottom (y = -1). The clamp keeps the factor between 0
        // and 1 for points beyond those edges.
        cat.Register("UFOBeam", new ArtRecipe(96, 192, new Vector2(1.3f, 2.6f), c =>
            c.Draw(Polygon(new(-0.2f, 1f), new(0.2f, 1f), new(0.9f, -1f), new(-0.9f, -1f)), (p, _) => Colors.Hex("#B8FFF4").WithAlpha(0.55f * Math.Clamp((p.Y + 1f) / 2f, 0, 1)))));
        cat.Register("RocketHead", new ArtRecipe(96, 96, new Vector2(0.56f, 0.56f), RocketHead));
        // The key is "DyeBall" plus the table's name, exactly as the dyeing ball template composes
        // it, so a changed name reaches both sides together.
        foreach (var (name, colour) in DyeColours)
            cat.Register("DyeBall" + name, new ArtRecipe(96, 96, new Vector2(0.8f, 0.8f), c => Shiny(c, Circle(V0, 0.85f), colour)));
        FlyCopyTemplates.RegisterArt(cat);
    }

    /// <summary>The dyeing ball's colour children, by the piece colour they paint (Match1 to Match6).</summary>
    public static readonly (string name, Color4 colour)[] DyeColours =
    {
        ("red", Red), ("green", Green), ("yellow", Colors.Hex("#FFD93B")), ("blue", Blue), ("orange", Colors.Hex("#FF7400")), ("purple", Purple),
    };

    /// <summary>
    /// The dome is painted before the disc so that the disc hides its lower edge, and the pilot
    /// comes after both, on top of the glass.
    /// </summary>
    static void Ufo(PixelCanvas c)
    {
        var disc = Ellipse(new(0, -0.12f), 0.92f, 0.3f);
        c.Draw(Translate(disc, new(0.03f, -0.08f)), Color4.Black.WithAlpha(0.3f), blur: 0.08f);
        // The box spans y from -0.02 to 0.82, so the intersection keeps only the upper half of the
        // circle.
        var dome = Intersect(Circle(new(0, 0.02f), 0.5f), Box(new(0, 0.4f), new(0.6f, 0.42f)));
        c.Draw(dome, Paints.Linear(new(0, 0.55f), new(0, 0f), Color4.White.WithAlpha(0.9f), Glass.WithAlpha(0.75f)));
        Shiny(c, disc, Grey, 0.5f);
        c.Draw(Ellipse(new(0, -0.05f), 0.7f, 0.12f), Colors.Hex("#5A6478").WithAlpha(0.6f));
        // Seven lights from x = -0.72 to 0.72, each lowered by 0.01 * i * i, so the outermost sit
        // at y = -0.29. Even i is gold. The test compares with 0 because -3 % 2 is -1 in C#, and a
        // test for 1 would miss the odd lights on the left.
        for (int i = -3; i <= 3; i++) Shiny(c, Circle(new(i * 0.24f, -0.2f - 0.01f * i * i), 0.06f), i % 2 == 0 ? Gold : Colors.Hex("#7FE3FF"));
        // a small green pilot under the dome
        Shiny(c, Circle(new(0, 0.18f), 0.17f), Green, 0.4f);
        foreach (float x in new[] { -0.06f, 0.06f }) c.Draw(Circle(new(x, 0.21f), 0.035f), Colors.Hex("#1B1B22"));
    }

    /// <summary>
    /// Both stems end at (0.1, 0.75), where the leaf hides the joint, and the fruits are painted
    /// last to cover the lower ends.
    /// </summary>
    static void Cherry(PixelCanvas c)
    {
        c.Draw(Capsule(new(-0.3f, -0.2f), new(0.1f, 0.75f), 0.05f), Colors.Hex("#5A8A2E"));
        c.Draw(Capsule(new(0.35f, -0.3f), new(0.1f, 0.75f), 0.05f), Colors.Hex("#5A8A2E"));
        c.Draw(Ellipse(new(0.3f, 0.72f), 0.26f, 0.1f), Green);
        Shiny(c, Circle(new(-0.32f, -0.35f), 0.36f), Red);
        Shiny(c, Circle(new(0.36f, -0.45f), 0.36f), Red);
    }

    static void MagicBottle(PixelCanvas c)
    {
        // Body and neck are merged into one shape before shading, so the gloss runs over the whole
        // bottle without a seam.
        var bottle = Union(Circle(new(0, -0.28f), 0.58f), Box(new(0, 0.42f), new(0.18f, 0.3f), 0.06f));
        Shiny(c, bottle, Purple, 0.6f);
        // The liquid is a circle 0.08 smaller than the body, cut flat at y = -0.25 by the top of
        // the box.
        c.Draw(Intersect(Circle(new(0, -0.28f), 0.5f), Box(new(0, -0.55f), new(0.6f, 0.3f))), Colors.Hex("#FF5FA8").WithAlpha(0.75f));
        c.Draw(Box(new(0, 0.78f), new(0.22f, 0.1f), 0.05f), Paints.Shaded(Brown));
        c.Draw(Star(new(0.18f, -0.18f), 0.18f, 0.08f, 5, 0.02f), Color4.White.WithAlpha(0.9f));
        c.Draw(Star(new(-0.22f, -0.42f), 0.1f, 0.045f, 5, 0.01f), Color4.White.WithAlpha(0.8f));
    }

    static void Bowl(PixelCanvas c)
    {
        // Cutting the circle with a box that ends at y = 0.6 gives the bowl its flat open rim.
        var bowl = Intersect(Circle(new(0, -0.05f), 0.86f), Box(new(0, -0.15f), new(0.9f, 0.75f)));
        c.Draw(Translate(bowl, new(0.02f, -0.06f)), Color4.Black.WithAlpha(0.25f), blur: 0.08f);
        // The water surface lies at y = 0.1, the top of this box. The inset of 0.1 is slightly
        // more than the 0.08 of the glass wall drawn next, so the water stays inside the wall.
        c.Draw(Intersect(Inset(bowl, 0.1f), Box(new(0, -0.4f), new(0.9f, 0.5f))), Colors.Hex("#5FB8FF").WithAlpha(0.75f));
        c.Draw(Subtract(bowl, Inset(bowl, 0.08f)), Glass.WithAlpha(0.95f));
        c.Draw(Inset(bowl, 0.08f), Glass.WithAlpha(0.15f));
        c.Draw(Capsule(new(-0.5f, 0.1f), new(-0.4f, 0.45f), 0.05f), Color4.White.WithAlpha(0.6f));
    }

    /// <summary>
    /// The fish faces right, with its tail at negative x; code that turns or flips it has to start
    /// from that.
    /// </summary>
    static void Fish(PixelCanvas c)
    {
        var body = Union(Ellipse(new(0.1f, 0), 0.62f, 0.42f), Polygon(new(-0.45f, 0), new(-0.95f, 0.4f), new(-0.95f, -0.4f)));
        Shiny(c, body, Colors.Hex("#FF8A2B"), 0.5f);
        c.Draw(Circle(new(0.4f, 0.08f), 0.1f), Colors.Hex("#1B1B22"));
        c.Draw(Circle(new(0.37f, 0.12f), 0.035f), Color4.White);
    }

    static void GrassPack(PixelCanvas c)
    {
        var bale = Box(V0, new(c.HalfWidth - 0.06f, 1f - 0.06f), 0.3f);
        c.Draw(Translate(bale, new(0.02f, -0.06f)), Color4.Black.WithAlpha(0.3f), blur: 0.06f);
        Shiny(c, bale, Colors.Hex("#5FD14A"), 0.4f);
        // straps around the bale
        float long_ = MathF.Max(c.HalfWidth, 1f);
        // A square canvas counts as wide, so the one-cell vertical pack gets the same upright
        // strap as the horizontal one.
        bool wide = c.HalfWidth >= 1f;
        // Straps start 0.7 from one end and repeat every 1.4, stopping 0.3 short of the other.
        // With a HalfWidth of 2 they fall at -1.3, 0.1 and 1.5. On a tall canvas the long half is
        // 1, so just one strap is drawn, at -0.3.
        for (float t = -long_ + 0.7f; t < long_ - 0.3f; t += 1.4f)
            c.Draw(wide ? Box(new(t, 0), new(0.08f, 1f - 0.08f)) : Box(new(0, t), new(c.HalfWidth - 0.08f, 0.08f)), Paints.Shaded(Brown));
    }

    static void Bucket(PixelCanvas c)
    {
        var bucket = Polygon(new(-0.7f, 0.4f), new(0.7f, 0.4f), new(0.5f, -0.8f), new(-0.5f, -0.8f));
        c.Draw(Translate(bucket, new(0.02f, -0.06f)), Color4.Black.WithAlpha(0.3f), blur: 0.06f);
        // The popsicles reach down to y = 0.25 and the bucket's top edge is at 0.4, so they must
        // be painted before the bucket to look as if they stand in it.
        foreach (var (x, col) in new[] { (-0.35f, Red), (0f, Colors.Hex("#FFD93B")), (0.35f, Colors.Hex("#FF5FA8")) })
        {
            Shiny(c, Box(new(x, 0.55f), new(0.14f, 0.3f), 0.12f), col, 0.4f);
        }
        Shiny(c, Round(bucket, 0.04f), Colors.Hex("#2C8BF0"), 0.5f);
        c.Draw(Box(new(0, 0.36f), new(0.74f, 0.08f), 0.04f), Cream);
    }

    static void JamJar(PixelCanvas c)
    {
        var jar = Box(new(0, -0.12f), new(0.62f, 0.7f), 0.26f);
        c.Draw(Translate(jar, new(0.02f, -0.06f)), Color4.Black.WithAlpha(0.3f), blur: 0.06f);
        // jam fills the lower part of the glass
        c.Draw(Intersect(Inset(jar, 0.07f), Box(new(0, -0.42f), new(0.7f, 0.46f))), Paints.Shaded(Colors.Hex("#C8213A")));
        // Subtracting the inset jar leaves a glass wall 0.07 thick, which meets the edge of the
        // jam painted before it.
        c.Draw(Subtract(jar, Inset(jar, 0.07f)), Glass.WithAlpha(0.95f));
        c.Draw(Inset(jar, 0.07f), Glass.WithAlpha(0.12f));
        // The lid spans y from 0.5 to 0.82 and overlaps the jar, which ends at 0.58, so no gap
        // shows between them.
        Shiny(c, Box(new(0, 0.66f), new(0.66f, 0.16f), 0.08f), Red, 0.5f);
        c.Draw(Box(new(0, 0.06f), new(0.36f, 0.16f), 0.06f), Cream);
        c.Draw(Capsule(new(-0.42f, -0.45f), new(-0.42f, 0.3f), 0.05f), Color4.White.WithAlpha(0.55f));
    }

    static void CloudGenerator(PixelCanvas c)
    {
        var box = Box(new(0, -0.5f), new(0.62f, 0.32f), 0.14f);
        c.Draw(Translate(box, new(0.02f, -0.06f)), Color4.Black.WithAlpha(0.3f), blur: 0.06f);
        Shiny(c, box, Blue, 0.5f);
        c.Draw(Box(new(0, -0.5f), new(0.4f, 0.08f), 0.04f), Cream.WithAlpha(0.85f));
        // Three circles give the bumps and the rounded box fills the underside between them.
        // Merged into one shape, they cast a single shadow and take a single gloss.
        var cloud = Union(Union(Circle(new(-0.34f, 0.22f), 0.3f), Circle(new(0.06f, 0.42f), 0.38f)),
            Union(Circle(new(0.42f, 0.2f), 0.28f), Box(new(0.02f, 0.1f), new(0.6f, 0.16f), 0.16f)));
        c.Draw(Translate(cloud, new(0.02f, -0.05f)), Colors.Hex("#6F8FB8").WithAlpha(0.45f), blur: 0.06f);
        Shiny(c, cloud, Color4.White, 0.3f);
    }

    static void Popsicle(PixelCanvas c)
    {
        c.Draw(Box(new(0, -0.6f), new(0.08f, 0.3f), 0.05f), Paints.Shaded(Colors.Hex("#E0B27A")));
        // The ice reaches down to y = -0.45 and the stick up to -0.3, so painting the ice second
        // hides the top of the stick.
        var ice = Box(new(0, 0.15f), new(0.38f, 0.6f), 0.34f);
        Shiny(c, ice, Colors.Hex("#FF5FA8"), 0.55f);
        // Intersecting with the ice makes the cream cap follow its rounded top; the cap's lower
        // edge is straight, at y = 0.33.
        c.Draw(Intersect(ice, Box(new(0, 0.55f), new(0.5f, 0.22f))), Cream.WithAlpha(0.9f));
    }

    static void BubbleMachine(PixelCanvas c)
    {
        var body = Box(new(0, -0.25f), new(0.72f, 0.55f), 0.2f);
        c.Draw(Translate(body, new(0.02f, -0.06f)), Color4.Black.WithAlpha(0.3f), blur: 0.06f);
        Shiny(c, body, Colors.Hex("#2EC4B6"), 0.5f);
        c.Draw(Circle(new(0, -0.25f), 0.3f), Colors.Hex("#1A2240").WithAlpha(0.6f));
        c.Draw(Ring(new(0, -0.25f), 0.3f, 0.06f), Paints.Shaded(Gold));
        // Each bubble is a faint fill with a brighter thin ring over it, so whatever lies behind
        // still shows through.
        foreach (var (p, r) in new[] { (new Vector2(-0.35f, 0.55f), 0.2f), (new Vector2(0.2f, 0.68f), 0.24f), (new Vector2(0.55f, 0.4f), 0.14f) })
        {
            c.Draw(Circle(p, r), Glass.WithAlpha(0.35f));
            c.Draw(Ring(p, r, 0.03f), Color4.White.WithAlpha(0.85f));
        }
    }

    static void Diaper(PixelCanvas c)
    {
        var d = Round(Polygon(new(-0.8f, 0.5f), new(0.8f, 0.5f), new(0.45f, -0.15f), new(0.2f, -0.65f), new(-0.2f, -0.65f), new(-0.45f, -0.15f)), 0.12f);
        Shiny(c, d, Cream, 0.4f);
        c.Draw(Box(new(0, 0.42f), new(0.82f, 0.1f), 0.05f), Colors.Hex("#7FD8FF"));
        foreach (float x in new[] { -0.6f, 0.6f }) c.Draw(Circle(new(x, 0.42f), 0.08f), Paints.Shaded(Gold));
    }

    /// <summary>
    /// The box follows the canvas's proportions, while the dots keep a fixed spacing of 0.3,
    /// centred on x = 0. For 4 the offsets from 1.5 put them at -0.45, -0.15, 0.15 and 0.45; for 2
    /// they sit at -0.15 and 0.15.
    /// </summary>
    static void DiaperBox(PixelCanvas c, int holds)
    {
        var box = Box(V0, new(c.HalfWidth - 0.08f, 1f - 0.08f), 0.16f);
        c.Draw(Translate(box, new(0.02f, -0.06f)), Color4.Black.WithAlpha(0.3f), blur: 0.06f);
        Shiny(c, box, Colors.Hex("#F3B6D0"), 0.4f);
        c.Draw(Box(V0, new(c.HalfWidth - 0.08f, 0.1f)), Cream.WithAlpha(0.9f));
        c.Draw(Box(V0, new(0.1f, 1f - 0.08f)), Cream.WithAlpha(0.9f));
        // dots count what the box holds
        for (int i = 0; i < holds; i++)
            c.Draw(Circle(new((i - (holds - 1) / 2f) * 0.3f, -1f + 0.35f), 0.08f), Colors.Hex("#7FD8FF"));
    }

    static void Biscuit(PixelCanvas c)
    {
        var fish = Union(Ellipse(new(0.1f, 0), 0.6f, 0.38f), Polygon(new(-0.4f, 0), new(-0.9f, 0.35f), new(-0.9f, -0.35f)));
        Shiny(c, fish, Colors.Hex("#E0A458"), 0.35f);
        // Holes at x = -0.1, 0.12 and 0.34, all within the body ellipse and clear of the tail.
        for (int i = 0; i < 3; i++) c.Draw(Circle(new(-0.1f + i * 0.22f, 0), 0.05f), Brown.WithAlpha(0.8f));
    }

    /// <summary>
    /// One painter serves the square, wide and tall tins: the box and its frame follow HalfWidth,
    /// while the fish emblem keeps the same size on each.
    /// </summary>
    static void Tin(PixelCanvas c)
    {
        var tin = Box(V0, new(c.HalfWidth - 0.08f, 1f - 0.08f), 0.22f);
        c.Draw(Translate(tin, new(0.02f, -0.06f)), Color4.Black.WithAlpha(0.3f), blur: 0.06f);
        Shiny(c, tin, Colors.Hex("#4F7DD8"), 0.5f);
        c.Draw(Ring(V0, 0.0f, 0), Color4.Clear);
        // The difference of two insets leaves a frame 0.06 wide, set 0.1 in from the edge.
        c.Draw(Subtract(Inset(tin, 0.1f), Inset(tin, 0.16f)), Colors.Hex("#D6DCE8").WithAlpha(0.8f));
        var fish = Union(Ellipse(new(0.08f, 0), 0.36f, 0.22f), Polygon(new(-0.22f, 0), new(-0.52f, 0.2f), new(-0.52f, -0.2f)));
        c.Draw(fish, Colors.Hex("#FFD93B"));
    }

    /// <summary>
    /// The nose must point to positive x, because the collect rocket template turns the head from
    /// that direction. The blurred flame goes first, and the body, which starts at x = -0.65,
    /// covers its near end at -0.6.
    /// </summary>
    static void RocketHead(PixelCanvas c)
    {
        var head = Union(Round(Polygon(new(0.9f, 0), new(0.1f, 0.45f), new(0.1f, -0.45f)), 0.06f), Box(new(-0.25f, 0), new(0.4f, 0.36f), 0.12f));
        c.Draw(Polygon(new(-0.6f, 0.2f), new(-1f, 0.45f), new(-1f, -0.45f), new(-0.6f, -0.2f)), Colors.Hex("#FF7400").WithAlpha(0.85f), blur: 0.08f);
        Shiny(c, head, Red, 0.5f);
        c.Draw(Circle(new(0.05f, 0), 0.14f), Glass);
    }

    /// <summary>
    /// Forwards to the shared recipe to keep the painters' calls short, and sets the gloss of 0.55
    /// that applies wherever a painter names none, as for the cherries and dye balls.
    /// </summary>
    static void Shiny(PixelCanvas c, Sdf shape, Color4 color, float gloss = 0.55f) => ArtRecipes.Shiny(c, shape, color, gloss);
}
