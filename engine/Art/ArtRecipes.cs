/*
 * Supplies the built-in pictures as recipes: a pixel size, a world size, a painting delegate and,
 * for stretchable art, a border. RegisterAll hands each recipe to a catalogue under a string key,
 * and the delegates later paint on a PixelCanvas. Shapes are distance functions, negative inside,
 * in coordinates centred on the picture with y pointing up. They are combined with Union,
 * Intersect, Subtract and Inset, then passed to Draw with a colour or a paint function. Each Draw
 * lands on top of the earlier ones, so the order of calls in a painter is the stacking order,
 * usually shadow, body, details, gloss.
 */
using System.Numerics;
using static Match3.Engine.Shapes;

namespace Match3.Engine;

/// <summary>
/// The table of built-in drawings: every key the game ships with and how it is painted.
/// One look for all of them: shaded from the upper left, a soft drop shadow, a glossy highlight.
/// </summary>
public static class ArtRecipes
{
    // ---- palette: the one place the game's colours are chosen ----
    public static readonly Color4 Red = Colors.Hex("#E8343F");
    public static readonly Color4 Yellow = Colors.Hex("#FFD93B");
    public static readonly Color4 Green = Colors.Hex("#3FC64A");
    public static readonly Color4 Blue = Colors.Hex("#2C8BF0");
    public static readonly Color4 Purple = Colors.Hex("#A24DE0");
    public static readonly Color4 Orange = Colors.Hex("#FF7400");
    /// <summary>
    /// Used for the clock hands in DoubleTimeIcon and, unlike the six colours above it, not part of
    /// PieceColors.
    /// </summary>
    public static readonly Color4 Navy = Colors.Hex("#243052");
    public static readonly Color4 Cream = Colors.Hex("#FFF4DC");
    public static readonly Color4 Brown = Colors.Hex("#A8652E");
    public static readonly Color4 Ice = Colors.Hex("#9FDBFF");
    public static readonly Color4 Stone = Colors.Hex("#8E96A3");
    public static readonly Color4 Gold = Colors.Hex("#FFB81C");

    /// <summary>Piece colours by colour index 1..6, as "Match1".."Match6" are drawn.</summary>
    public static readonly Color4[] PieceColors = { Red, Yellow, Green, Blue, Purple, Orange };

    /// <summary>
    /// Pixels along each side of the square art for pieces, boosters and obstacle tiles. The shapes
    /// use relative coordinates, so changing this alters sharpness and not layout.
    /// </summary>
    const int PieceSize = 128;
    static readonly Vector2 PieceWorld = new(0.72f, 0.72f);
    /// <summary>
    /// A tile is 0.04 wider than a piece, which leaves 0.02 of cell showing on each side of a
    /// centred piece. The outline pieces in RegisterAll use 0.38, half of this, so keep the two in
    /// step.
    /// </summary>
    static readonly Vector2 TileWorld = new(0.76f, 0.76f);
    static readonly Vector2 V0 = Vector2.Zero;

    /// <summary>
    /// TileWorld is read while the static initialisers run, and those run in textual order, so this
    /// field must stay below it. What the lambda uses is read only when the picture is painted.
    /// </summary>
    public static readonly ArtRecipe Placeholder = new(96, 96, TileWorld, c =>
    {
        var box = Box(V0, new(0.86f, 0.86f), 0.18f);
        c.Draw(box, Colors.Hex("#6B7280"));
        // The inset of 0.07 leaves that much of the darker box visible as a border.
        c.Draw(Inset(box, 0.07f), Paints.Linear(new(0, 1), new(0, -1), Colors.Hex("#D7DBE2"), Colors.Hex("#B5BBC6")));
        c.Draw(Ring(V0, 0.32f, 0.09f), Colors.Hex("#9AA1AD").WithAlpha(0.6f));
    });

    /// <summary>
    /// Shapes passed straight to Piece are built once, during this call, and then captured; shapes
    /// written inside a lambda are built again for each painting. The keys are what the rest of the
    /// game asks for, so renaming one here breaks its lookups. The order of Match1 to Match6 has to
    /// agree with PieceColors.
    /// </summary>
    public static void RegisterAll(ArtCatalogue cat)
    {
        // pieces: six colours, six silhouettes
        cat.Register("Match1", Piece(Red, Circle(new(0, -0.02f), 0.8f)));
        cat.Register("Match2", Piece(Yellow, Star(new(0, -0.04f), 0.95f, 0.5f, 5, 0.13f)));
        // A leaf: the overlap of two circles of radius 0.98 whose centres lie 0.42 either side of
        // the middle. Its half-width is 0.98 - 0.42 = 0.56 and its half-height is the root of
        // 0.98² - 0.42², about 0.89, before the turn by 45 degrees.
        cat.Register("Match3", Piece(Green, Rotate(Intersect(Circle(new(-0.42f, 0), 0.98f), Circle(new(0.42f, 0), 0.98f)), 45f)));
        cat.Register("Match4", Piece(Blue, Drop(new(0, -0.05f), 0.9f)));
        cat.Register("Match5", Piece(Purple, Round(Polygon(new(0, 0.82f), new(0.7f, 0), new(0, -0.82f), new(-0.7f, 0)), 0.1f)));
        cat.Register("Match6", Piece(Orange, Box(V0, new(0.74f, 0.74f), 0.26f)));

        // boosters
        cat.Register("Horizon", new(PieceSize, PieceSize, PieceWorld, c => Rocket(c, 0f)));
        cat.Register("Vertical", new(PieceSize, PieceSize, PieceWorld, c => Rocket(c, 90f)));
        cat.Register("Bomb", new(PieceSize, PieceSize, PieceWorld, Bomb));
        cat.Register("Exchange", new(PieceSize, PieceSize, PieceWorld, RainbowBall));
        cat.Register("Missle", new(PieceSize, PieceSize, PieceWorld, Missile));
        // The new name comes first and the key already registered second, so both spellings lead
        // to the same picture.
        cat.Alias("Missile", "Missle");

        // obstacles and covers: "Ice_3" draws the life count 3
        cat.RegisterFamily("Ice", n => Tile(n, IceTile));
        cat.RegisterFamily("Box", n => Tile(n, Crate));
        cat.RegisterFamily("Stone", n => Tile(n, StoneTile));
        cat.RegisterFamily("Cookie", n => Tile(n, CookieTile));
        cat.RegisterFamily("Chain", n => Tile(n, Chains));
        cat.RegisterFamily("Grass", n => Tile(n, GrassTile));

        // interface icons
        cat.Register("Coin", new(96, 96, Vector2.One, Coin));
        cat.Register("Life", new(96, 96, Vector2.One, c => Heart(c, Red)));
        cat.Alias("Heart", "Life");
        cat.Register("Star", new(96, 96, Vector2.One, c => Shiny(c, Star(new(0, -0.04f), 0.95f, 0.45f, 5, 0.1f), Yellow)));
        cat.Register("StarEmpty", new(96, 96, Vector2.One, c => Shiny(c, Star(new(0, -0.04f), 0.95f, 0.45f, 5, 0.1f), Colors.Hex("#7C7F8C"), gloss: 0.2f)));
        cat.Register("Hammer", new(96, 96, Vector2.One, HammerIcon));
        cat.Register("Shuffle", new(96, 96, Vector2.One, ShuffleIcon));
        // Badge icons put 64 pixels on 0.5 world units, 128 pixels per unit against 96 for the
        // one-unit icons, so the smaller pictures stay crisp. The mark here is two crossed
        // capsules of equal size.
        cat.Register("Add", new(64, 64, Vector2.One * 0.5f, c => BadgeIcon(c, Green, Union(Capsule(new(-0.45f, 0), new(0.45f, 0), 0.14f), Capsule(new(0, -0.45f), new(0, 0.45f), 0.14f)))));
        cat.Register("Close", new(64, 64, Vector2.One * 0.5f, c => BadgeIcon(c, Red, Union(Capsule(new(-0.35f, -0.35f), new(0.35f, 0.35f), 0.13f), Capsule(new(-0.35f, 0.35f), new(0.35f, -0.35f), 0.13f)))));
        // Both strokes share the end point (-0.1, -0.3) and the same radius, which gives the tick
        // a round, gapless elbow.
        cat.Register("Check", new(64, 64, Vector2.One * 0.5f, c => BadgeIcon(c, Green, Union(Capsule(new(-0.42f, 0.02f), new(-0.1f, -0.3f), 0.13f), Capsule(new(-0.1f, -0.3f), new(0.42f, 0.36f), 0.13f)))));
        cat.Register("Lock", new(96, 96, Vector2.One, LockIcon));
        cat.Register("Arrow", new(64, 96, new(0.5f, 0.75f), ArrowIcon));
        cat.Register("Hand", new(96, 96, Vector2.One, HandIcon));

        // rewards: each kind has a picture of its own ("Box" is the board's crate, never a reward)
        cat.RegisterFamily("GiftBox", n => new(96, 96, Vector2.One, c => GiftBoxIcon(c, GiftTints[Math.Abs(n - 1) % GiftTints.Length])));
        cat.Register("ChestWood", new(96, 96, Vector2.One, c => ChestIcon(c, Brown, Gold)));
        cat.Register("ChestCopper", new(96, 96, Vector2.One, c => ChestIcon(c, Colors.Hex("#C8794A"), Colors.Hex("#F2C29A"))));
        cat.Register("ChestSilver", new(96, 96, Vector2.One, c => ChestIcon(c, Colors.Hex("#9AA6BC"), Colors.Hex("#F4F7FF"))));
        cat.Register("ChestGold", new(96, 96, Vector2.One, c => ChestIcon(c, Gold, Colors.Hex("#FFF1B0"))));
        cat.Register("BeginnerPack", new(96, 96, Vector2.One, BeginnerPackIcon));
        cat.Register("RevivePack", new(96, 96, Vector2.One, RevivePackIcon));
        cat.Register("DoubleTime", new(96, 96, Vector2.One, DoubleTimeIcon));
        cat.Register("Moves", new(96, 96, Vector2.One, MovesIcon));
        cat.Register("NoAds", new(96, 96, Vector2.One, NoAdsIcon));
        cat.Register("Video", new(96, 96, Vector2.One, VideoIcon));
        cat.Register("LuckyWheel", new(96, 96, Vector2.One, LuckyWheelIcon));

        // panels and buttons, nine-sliced
        cat.Register("Panel", Sliced(96, 34, c => PanelPaint(c, Cream, Colors.Hex("#C98A4B"))));
        cat.Register("PanelDark", Sliced(96, 34, c => PanelPaint(c, Colors.Hex("#2E3A63").WithAlpha(0.92f), Colors.Hex("#1A2240"))));
        cat.Register("Button", Sliced(96, 40, c => ButtonPaint(c, Green)));
        cat.Register("ButtonBlue", Sliced(96, 40, c => ButtonPaint(c, Blue)));
        cat.Register("ButtonRed", Sliced(96, 40, c => ButtonPaint(c, Red)));
        cat.Register("ButtonYellow", Sliced(96, 40, c => ButtonPaint(c, Gold)));
        cat.Register("BarBack", Sliced(64, 28, c => c.Draw(Box(V0, new(0.94f, 0.94f), 0.9f), Colors.Hex("#3A2A1E").WithAlpha(0.75f))));
        // Without the lip the lighter face is centred, so the dark edge is equally wide above and
        // below.
        cat.Register("BarFill", Sliced(64, 28, c => ButtonPaint(c, Gold, lip: false)));
        // fills: a long bar (horizontal) and a thick ring (radial), white-lit so a colour tints them
        cat.Register("BarFillLong", new(384, 40, new(3.84f, 0.4f), c =>
        {
            // The capsule's end centres stay 0.95 inside the canvas sides. With a radius of 0.92
            // the round ends stop 0.03 short of the edge and are not cut off. HalfWidth is needed
            // because this canvas is far wider than it is high.
            float hw = c.HalfWidth - 0.95f;
            var bar = Capsule(new(-hw, 0), new(hw, 0), 0.92f);
            c.Draw(bar, Gold.Scaled(0.6f));
            c.Draw(Inset(bar, 0.14f), Paints.Linear(new(0, 0.9f), new(0, -0.8f), Color4.Lerp(Gold, Color4.White, 0.35f), Gold));
            // The box spans heights 0.2 to 0.7, so the shine covers only the upper part of the
            // bar, and the inset of 0.3 keeps it away from the rim.
            c.Draw(Intersect(Inset(bar, 0.3f), Box(new(0, 0.45f), new(c.HalfWidth, 0.25f))), Color4.White.WithAlpha(0.4f), blur: 0.05f);
        }));
        // Painted in white and a pale grey only, unlike the bar above, which already carries gold
        // of its own.
        cat.Register("RingThick", new(128, 128, Vector2.One, c =>
        {
            c.Draw(Ring(V0, 0.74f, 0.36f), Paints.Linear(new(0, 1f), new(0, -1f), Color4.White, Color4.FromBytes(205, 210, 225)));
            c.Draw(Ring(new(0, 0.03f), 0.86f, 0.05f), Color4.White.WithAlpha(0.5f), blur: 0.03f);
        }));
        cat.Register("InputBack", Sliced(64, 24, c =>
        {
            c.Draw(Box(V0, new(0.95f, 0.95f), 0.35f), Colors.Hex("#9C7A55"));
            c.Draw(Box(V0, new(0.87f, 0.87f), 0.3f), Color4.White);
        }));
        // Both states share one pixel size, world size and painter, so swapping one picture for
        // the other does not move or resize the toggle.
        cat.Register("ToggleOff", new(96, 56, new(1f, 0.58f), c => Switch(c, false)));
        cat.Register("ToggleOn", new(96, 56, new(1f, 0.58f), c => Switch(c, true)));

        // board cells and plain shapes
        cat.Register("Cell", new(64, 64, TileWorld, c => c.Draw(Box(V0, new(0.97f, 0.97f), 0.14f), Colors.Hex("#1E2A55").WithAlpha(0.55f))));
        cat.Register("CellLight", new(64, 64, TileWorld, c => c.Draw(Box(V0, new(0.97f, 0.97f), 0.14f), Colors.Hex("#33407A").WithAlpha(0.6f))));
        // The box reaches 2 from the centre, well past the canvas, so no antialiased edge falls
        // inside the picture and all 64 pixels come out solid white.
        cat.Register("White", new(8, 8, new(0.08f, 0.08f), c => c.Draw(Box(V0, new(2, 2)), Color4.White)));
        cat.Register("Circle", new(64, 64, Vector2.One, c => c.Draw(Circle(V0, 0.97f), Color4.White)));
        // Ten pixels per world unit is enough because Backdrop paints only a gradient and blurred
        // discs, with no sharp edges to lose.
        cat.Register("Background", new(90, 160, new(9f, 16f), Backdrop));

        // board outline: quarter-cell pieces drawn for the upper-left; turn by 90° steps for the others
        cat.Register("GridEdge", new(64, 64, new(0.38f, 0.38f), c => OutlinePiece(c, Box(new(0, 0.8f), new(1.2f, 0.001f)))));
        // The box has its left side at 1.2 - 2 = -0.8 and its top at -1.2 + 2 = 0.8, in line with
        // GridEdge; the other two sides lie off the canvas. MathF.Abs turns the filled box into
        // its outline, since points inside would otherwise count as part of the stroke.
        cat.Register("GridCornerOut", new(64, 64, new(0.38f, 0.38f), c => OutlinePiece(c, p => MathF.Abs(Box(new(1.2f, -1.2f), new(2f, 2f), 0.9f)(p)))));
        // A circle of radius 0.4 round a point just outside the upper-left corner, with the same
        // MathF.Abs to keep only its outline. It passes through (-1.2, 0.8) and (-0.8, 1.2), which
        // lie on the 0.8 lines used by the other two outline pieces.
        cat.Register("GridCornerIn", new(64, 64, new(0.38f, 0.38f), c => OutlinePiece(c, p => MathF.Abs(Vector2.Distance(p, new(-1.2f, 1.2f)) - 0.4f))));
        cat.Alias("GridFillDark", "Cell");
        cat.Alias("GridFillBright", "CellLight");

        // effects
        cat.Register("glow", new(64, 64, Vector2.One, c => c.Draw(Circle(V0, 1f), (p, _) => Color4.White.WithAlpha(MathF.Pow(Math.Clamp(1f - p.Length(), 0, 1), 1.6f)))));
        cat.Register("spark", new(64, 64, Vector2.One * 0.5f, Spark));
        cat.Register("ring", new(64, 64, Vector2.One, c => c.Draw(Ring(V0, 0.8f, 0.14f), Color4.White, blur: 0.08f)));
        // This key differs from "Star" only in case: this one is plain white, the other the shaded
        // yellow icon. The two can coexist only while keys are compared with case.
        cat.Register("star", new(64, 64, Vector2.One * 0.5f, c => c.Draw(Star(V0, 0.95f, 0.4f, 5, 0.08f), Color4.White)));
        cat.Register("smoke", new(64, 64, Vector2.One, c => c.Draw(Circle(V0, 0.55f), Color4.White.WithAlpha(0.7f), blur: 0.45f)));
    }

    /// <summary>
    /// The border is in pixels and is counted from each side, so it must stay below half of size
    /// for a middle to remain.
    /// </summary>
    static ArtRecipe Sliced(int size, int border, Action<PixelCanvas> draw) => new(size, size, Vector2.One, draw, border);

    // ---- pieces ----
    static ArtRecipe Piece(Color4 color, Sdf shape) => new(PieceSize, PieceSize, PieceWorld, c => Shiny(c, shape, color));

    /// <summary>The shared look: shadow, shaded body, rim, gloss and a bright point.</summary>
    public static void Shiny(PixelCanvas c, Sdf shape, Color4 color, float gloss = 0.55f)
    {
        // The shadow is the same shape moved right and down and then blurred. It has to be drawn
        // first so that the body covers all but the part sticking out.
        c.Draw(Translate(shape, new(0.03f, -0.07f)), Color4.Black.WithAlpha(0.35f), blur: 0.09f);
        c.Draw(shape, Paints.Shaded(color));
        // The gloss is cut to this smaller copy, so a rim of 0.16 stays free of shine whatever the
        // silhouette.
        var inner = Inset(shape, 0.16f);
        // The ellipse covers heights 0.06 to 0.78, and the paint below fades from 0.75 down to
        // 0.1, so the shine has nearly vanished before the ellipse ends and shows no hard lower
        // edge.
        var cap = Intersect(inner, Ellipse(new(-0.16f, 0.42f), 0.62f, 0.36f));
        c.Draw(cap, Paints.Fade(Color4.White.WithAlpha(gloss), new(0, 0.75f), new(0, 0.1f)), blur: 0.03f);
        // The point's strength follows gloss: the default 0.55 gives alpha 0.85, and the 0.2 used
        // for StarEmpty gives about 0.31.
        c.Draw(Intersect(inner, Circle(new(-0.38f, 0.38f), 0.085f)), Color4.White.WithAlpha(0.85f * gloss / 0.55f), blur: 0.03f);
    }

    static void Rocket(PixelCanvas c, float rot)
    {
        var body = Capsule(new(-0.42f, 0), new(0.42f, 0), 0.42f);
        // The triangles start at 0.6 from the centre, where the body is still about 0.38 high on
        // each side against their 0.36. Drawing the body later therefore hides their flat bases,
        // leaving only the points visible.
        var tips = Union(Round(Polygon(new(0.6f, 0.36f), new(0.98f, 0), new(0.6f, -0.36f)), 0.05f),
                         Round(Polygon(new(-0.6f, 0.36f), new(-0.98f, 0), new(-0.6f, -0.36f)), 0.05f));
        var tipsR = Rotate(tips, rot);
        var bodyR = Rotate(body, rot);
        // The offset is applied after the rotation, so the shadow falls in the same direction for
        // the horizontal and the vertical rocket.
        c.Draw(Translate(Union(bodyR, tipsR), new(0.03f, -0.07f)), Color4.Black.WithAlpha(0.35f), blur: 0.09f);
        c.Draw(tipsR, Paints.Shaded(Gold));
        float a = rot * MathF.PI / 180f;
        var shade = Paints.Shaded(Red);
        var white = Paints.Shaded(Colors.Hex("#FFF6F0"));
        c.Draw(bodyR, (p, d) =>
        {
            // local coordinates along the rocket for the candy stripes
            float u = p.X * MathF.Cos(a) + p.Y * MathF.Sin(a), v = -p.X * MathF.Sin(a) + p.Y * MathF.Cos(a);
            // The stripes repeat every 1 / 3.2, about 0.31, along the rocket, and the v term
            // slants them. Subtracting the floor below keeps the pattern regular for negative s as
            // well: -0.3 becomes 0.7, which is white.
            float s = (u - v * 0.8f) * 3.2f;
            bool stripe = (s - MathF.Floor(s)) < 0.5f;
            // The paints get a made-up point that depends only on v, so the light-to-dark run goes
            // across the body and turns with it. v reaches 0.42, and times 2.5 that is about 1.05,
            // enough to use the full range of shading. The real distance d is passed on unchanged
            // for the edge.
            return stripe ? shade(new Vector2(0, v * 2.5f), d) : white(new Vector2(0, v * 2.5f), d);
        });
        var gloss = Intersect(Inset(bodyR, 0.08f), Rotate(Ellipse(new(-0.05f, 0.14f), 0.6f, 0.1f), rot));
        c.Draw(gloss, Color4.White.WithAlpha(0.55f), blur: 0.03f);
    }

    static void Bomb(PixelCanvas c)
    {
        var ball = Circle(new(0, -0.12f), 0.72f);
        c.Draw(Translate(ball, new(0.03f, -0.07f)), Color4.Black.WithAlpha(0.4f), blur: 0.09f);
        // The neck goes in before the ball, which hides its lower part: it spans 0.48 to 0.72,
        // while the ball's outline passes at about 0.58 there.
        c.Draw(Box(new(0.18f, 0.6f), new(0.17f, 0.12f), 0.04f), Paints.Shaded(Colors.Hex("#6E7891")));
        c.Draw(Capsule(new(0.24f, 0.7f), new(0.42f, 0.84f), 0.045f), Colors.Hex("#7A5230"));
        c.Draw(ball, Paints.Shaded(Colors.Hex("#3B4266")));
        var inner = Inset(ball, 0.14f);
        c.Draw(Intersect(inner, Ellipse(new(-0.22f, 0.22f), 0.42f, 0.26f)), Paints.Fade(Color4.White.WithAlpha(0.55f), new(0, 0.45f), new(0, -0.05f)), blur: 0.03f);
        // The spark has three layers from wide to narrow: a blurred glow, an eight-pointed star
        // and a white centre. All three share one point at the end of the fuse, so move them
        // together.
        c.Draw(Circle(new(0.46f, 0.86f), 0.2f), Colors.Hex("#FFD34D").WithAlpha(0.55f), blur: 0.16f);
        c.Draw(Star(new(0.46f, 0.86f), 0.17f, 0.06f, 8), Colors.Hex("#FFE98A"));
        c.Draw(Circle(new(0.46f, 0.86f), 0.05f), Color4.White);
    }

    static void RainbowBall(PixelCanvas c)
    {
        var ball = Circle(V0, 0.8f);
        c.Draw(Translate(ball, new(0.03f, -0.07f)), Color4.Black.WithAlpha(0.35f), blur: 0.09f);
        c.Draw(ball, (p, d) =>
        {
            // Atan2 gives -π to π, which this maps to 0 to 1, starting at the left and running
            // counter-clockwise. Straight up gives 0.75, and 0.75 * 6 = 4.5 selects index 4,
            // purple.
            float ang = MathF.Atan2(p.Y, p.X) / (2 * MathF.PI) + 0.5f;
            // The remainder handles the single direction where the angle is exactly 1: index 6
            // would be outside the table and wraps to 0.
            int i = (int)(ang * 6) % 6;
            var col = PieceColors[i];
            float lift = Math.Clamp((p.Y + 0.8f) / 1.6f, 0, 1);
            col = Color4.Lerp(col.Scaled(0.7f), Color4.Lerp(col, Color4.White, 0.3f), lift);
            // d is negative inside, so edge is 0 from a depth of 0.12 inwards and 1 on the
            // outline. At a depth of 0.06 it is 0.5, and squaring gives 0.25 * 0.8 = 0.2 of the
            // darker colour, so the darkening gathers close to the rim.
            float edge = Math.Clamp(1f + d / 0.12f, 0f, 1f);
            return Color4.Lerp(col, col.Scaled(0.45f), edge * edge * 0.8f);
        });
        // The bright centre also covers the point where the six wedges meet.
        c.Draw(Circle(V0, 0.3f), Paints.Radial(V0, 0.3f, Color4.White, Colors.Hex("#FFF6C8")));
        c.Draw(Intersect(Inset(ball, 0.12f), Ellipse(new(-0.16f, 0.42f), 0.55f, 0.3f)), Paints.Fade(Color4.White.WithAlpha(0.6f), new(0, 0.72f), new(0, 0.15f)), blur: 0.03f);
        c.Draw(Star(new(0.5f, 0.55f), 0.16f, 0.05f, 4), Color4.White);
    }

    static void Missile(PixelCanvas c)
    {
        const float rot = 35f;
        var body = Rotate(Capsule(new(-0.42f, 0), new(0.38f, 0), 0.24f), rot);
        // The nose is the body's own capsule cut to x from 0.28 onwards, so it follows the body's
        // outline exactly. The capsule's numbers are repeated here and have to change together
        // with those of the body.
        var nose = Rotate(Intersect(Capsule(new(-0.42f, 0), new(0.38f, 0), 0.24f), Box(new(0.5f, 0), new(0.22f, 0.3f))), rot);
        var fins = Rotate(Union(Round(Polygon(new(-0.2f, 0.15f), new(-0.55f, 0.5f), new(-0.62f, 0.15f)), 0.04f),
                                Round(Polygon(new(-0.2f, -0.15f), new(-0.55f, -0.5f), new(-0.62f, -0.15f)), 0.04f)), rot);
        // The flame starts at -0.62, inside the body's tail, which ends at -0.66. It is drawn
        // before the body so that this join is hidden, and it is left out of the shadow.
        var flame = Rotate(Round(Polygon(new(-0.62f, 0.14f), new(-0.98f, 0), new(-0.62f, -0.14f)), 0.05f), rot);
        c.Draw(Translate(Union(body, fins), new(0.03f, -0.07f)), Color4.Black.WithAlpha(0.35f), blur: 0.09f);
        // Rotate turns shapes but not paints, so the gradient's two end points are turned by the
        // same angle by hand. Otherwise the colours would run level across a tilted flame.
        c.Draw(flame, Paints.Linear(Vector2.Transform(new Vector2(-0.6f, 0), Matrix3x2.CreateRotation(rot * MathF.PI / 180f)),
            Vector2.Transform(new Vector2(-0.98f, 0), Matrix3x2.CreateRotation(rot * MathF.PI / 180f)), Colors.Hex("#FFE27A"), Colors.Hex("#FF5A1F").WithAlpha(0.2f)));
        c.Draw(fins, Paints.Shaded(Red));
        c.Draw(body, Paints.Shaded(Colors.Hex("#E9EEF5")));
        c.Draw(nose, Paints.Shaded(Red));
        c.Draw(Rotate(Circle(new(0.05f, 0), 0.1f), rot), Paints.Shaded(Blue));
        c.Draw(Intersect(Inset(body, 0.06f), Rotate(Ellipse(new(0, 0.1f), 0.5f, 0.07f), rot)), Color4.White.WithAlpha(0.6f), blur: 0.02f);
    }

    // ---- obstacles ----
    static ArtRecipe Tile(int life, Action<PixelCanvas> draw) => new(PieceSize, PieceSize, TileWorld, c =>
    {
        // The tile goes first so that the badge lies on top of it. A life of 1, 0 or less gets no
        // badge, and such recipes all paint the plain tile.
        draw(c);
        if (life > 1) LifeBadge(c, life);
    });

    /// <summary>A white round badge with the life count, bottom right.</summary>
    static void LifeBadge(PixelCanvas c, int life)
    {
        var at = new Vector2(0.55f, -0.55f);
        c.Draw(Circle(at + new Vector2(0.02f, -0.04f), 0.43f), Color4.Black.WithAlpha(0.35f), blur: 0.06f);
        // The dark disc of 0.43 under the white one of 0.36 leaves an outline 0.07 wide.
        c.Draw(Circle(at, 0.43f), Colors.Hex("#2A2F45"));
        c.Draw(Circle(at, 0.36f), Paints.Linear(new(0, -0.2f), new(0, -0.9f), Color4.White, Colors.Hex("#E3E7F0")));
        // Counts above 99 are shown as 99, so the text has at most two digits; 120 becomes "99".
        // Two digits use the smaller size of 0.34 in the next call so that they stay within the
        // white disc.
        string digits = Math.Min(life, 99).ToString();
        c.Draw(Number(digits, at, digits.Length > 1 ? 0.34f : 0.42f, 0.26f), Colors.Hex("#2A2F45"));
    }

    /// <summary>
    /// Builds a new shape on each access, which is why the painters keep it in a local before
    /// deriving insets from it.
    /// </summary>
    static Sdf TileShape => Box(V0, new(0.9f, 0.9f), 0.2f);

    static void IceTile(PixelCanvas c)
    {
        var s = TileShape;
        c.Draw(s, Paints.Linear(new(-0.9f, 0.9f), new(0.9f, -0.9f), Colors.Hex("#E6F7FF").WithAlpha(0.92f), Ice.WithAlpha(0.8f)));
        // Taking the inset copy away from the tile leaves only a rim 0.08 wide. GrassTile makes
        // its border in the same way.
        c.Draw(Subtract(s, Inset(s, 0.08f)), Color4.White.WithAlpha(0.9f));
        // The two streaks are long bars turned by the same angle, so they run parallel. They are
        // longer than the tile needs, and the intersection trims them to its inside.
        c.Draw(Intersect(Inset(s, 0.1f), Rotate(Box(new(-0.3f, 0.3f), new(0.08f, 0.9f)), -45f)), Color4.White.WithAlpha(0.55f));
        c.Draw(Intersect(Inset(s, 0.1f), Rotate(Box(new(0.02f, 0.02f), new(0.035f, 0.9f)), -45f)), Color4.White.WithAlpha(0.45f));
        c.Draw(Union(Capsule(new(0.1f, -0.1f), new(0.35f, 0.2f), 0.015f), Capsule(new(0.35f, 0.2f), new(0.6f, 0.12f), 0.015f)), Colors.Hex("#5AAAD8").WithAlpha(0.7f));
    }

    static void Crate(PixelCanvas c)
    {
        var s = TileShape;
        c.Draw(Translate(s, new(0.02f, -0.05f)), Color4.Black.WithAlpha(0.35f), blur: 0.07f);
        c.Draw(s, Paints.Shaded(Brown));
        var inner = Box(V0, new(0.66f, 0.66f), 0.06f);
        c.Draw(inner, Paints.Shaded(Colors.Hex("#C98646"), 0.66f, -0.66f, 0.05f));
        // The seams at -0.44, 0 and 0.44 divide the inner panel into boards. They are drawn before
        // the diagonal brace, which then covers them where they cross.
        for (int k = -1; k <= 1; k++)
            c.Draw(Intersect(inner, Box(new(0, k * 0.44f), new(0.7f, 0.012f))), Colors.Hex("#7A4520").WithAlpha(0.7f));
        c.Draw(Intersect(inner, Rotate(Box(V0, new(1.0f, 0.1f)), 45f)), Paints.Shaded(Brown, 0.2f, -0.2f));
        // The studs sit at 0.78, midway between the inner panel's edge at 0.66 and the crate's
        // edge at 0.9.
        foreach (var p in new[] { new Vector2(-0.78f, 0.78f), new(0.78f, 0.78f), new(-0.78f, -0.78f), new(0.78f, -0.78f) })
            c.Draw(Circle(p, 0.05f), Colors.Hex("#E7D3B8"));
    }

    static void StoneTile(PixelCanvas c)
    {
        // The corners are deliberately uneven and listed in order round the outline; Polygon needs
        // that order, as swapped points would make the sides cross.
        var s = Round(Polygon(new(-0.62f, 0.82f), new(0.55f, 0.86f), new(0.86f, 0.3f), new(0.8f, -0.66f), new(0.2f, -0.86f), new(-0.7f, -0.78f), new(-0.86f, 0.1f)), 0.06f);
        c.Draw(Translate(s, new(0.03f, -0.06f)), Color4.Black.WithAlpha(0.4f), blur: 0.08f);
        c.Draw(s, Paints.Shaded(Stone));
        foreach (var (p, r) in new[] { (new Vector2(-0.3f, 0.3f), 0.12f), (new Vector2(0.35f, -0.2f), 0.16f), (new Vector2(-0.25f, -0.45f), 0.09f), (new Vector2(0.4f, 0.5f), 0.07f) })
            c.Draw(Circle(p, r), Colors.Hex("#6B7280").WithAlpha(0.6f));
        c.Draw(Intersect(Inset(s, 0.1f), Ellipse(new(-0.2f, 0.5f), 0.5f, 0.22f)), Color4.White.WithAlpha(0.3f), blur: 0.04f);
    }

    static void CookieTile(PixelCanvas c)
    {
        var s = Circle(V0, 0.86f);
        c.Draw(Translate(s, new(0.03f, -0.06f)), Color4.Black.WithAlpha(0.35f), blur: 0.08f);
        c.Draw(s, Paints.Shaded(Colors.Hex("#E0A45E")));
        // Each chip's turn is taken from its own x, for example -0.35 * 300 = -105 and 0.3 * 300 =
        // 90. The chips look scattered, yet the picture is the same on each painting.
        foreach (var p in new[] { new Vector2(-0.35f, 0.35f), new(0.3f, 0.45f), new(0.42f, -0.2f), new(-0.1f, -0.1f), new(-0.45f, -0.35f), new(0.1f, -0.55f) })
            c.Draw(Round(Polygon(Shapes.RegularPoints(p, 0.1f, 5, p.X * 300)), 0.03f), Colors.Hex("#5A321A"));
        c.Draw(Intersect(Inset(s, 0.12f), Ellipse(new(-0.2f, 0.45f), 0.5f, 0.25f)), Color4.White.WithAlpha(0.3f), blur: 0.04f);
    }

    static void Chains(PixelCanvas c)
    {
        // a cover: two chains across the cell, the piece under it stays visible
        var steel = Colors.Hex("#C9D1DC");
        foreach (var rot in new[] { 45f, -45f })
            for (int k = -3; k <= 3; k++)
            {
                var at = new Vector2(k * 0.27f, 0);
                // Even k gives an open link, a capsule with a thinner one cut out; odd k gives a
                // narrow solid one, as if seen edge-on. Comparing with 0 also works for negative
                // k, where -3 % 2 is -1. Links are 0.27 apart, and the half-lengths 0.23 and 0.185
                // add up to more than that, so neighbours overlap.
                Sdf link = k % 2 == 0
                    ? Subtract(Capsule(at - new Vector2(0.1f, 0), at + new Vector2(0.1f, 0), 0.13f), Capsule(at - new Vector2(0.1f, 0), at + new Vector2(0.1f, 0), 0.06f))
                    : Capsule(at - new Vector2(0.14f, 0), at + new Vector2(0.14f, 0), 0.045f);
                // Links are laid out along the x axis and then turned about the centre, which
                // moves them onto the diagonal. The shadow offset follows after this, so both
                // chains cast it the same way.
                link = Rotate(link, rot);
                c.Draw(Translate(link, new(0.02f, -0.04f)), Color4.Black.WithAlpha(0.45f), blur: 0.04f);
                c.Draw(link, Paints.Shaded(steel, 0.9f, -0.9f, 0.03f));
            }
        var lockBody = Box(new(0, -0.04f), new(0.25f, 0.21f), 0.06f);
        // The shackle is drawn before the lock body, whose top at 0.17 hides the lower round end
        // of the capsule.
        c.Draw(Subtract(Capsule(new(0, 0.18f), new(0, 0.26f), 0.17f), Capsule(new(0, 0.18f), new(0, 0.3f), 0.1f)), Paints.Shaded(steel, 0.45f, 0f, 0.03f));
        c.Draw(Translate(lockBody, new(0.02f, -0.04f)), Color4.Black.WithAlpha(0.4f), blur: 0.04f);
        c.Draw(lockBody, Paints.Shaded(Gold, 0.2f, -0.25f, 0.04f));
        c.Draw(Union(Circle(new(0, -0.0f), 0.055f), Capsule(new(0, -0.02f), new(0, -0.13f), 0.025f)), Colors.Hex("#5A3A10"));
    }

    static void GrassTile(PixelCanvas c)
    {
        var s = TileShape;
        c.Draw(s, Paints.Linear(new(0, 0.9f), new(0, -0.9f), Colors.Hex("#8EE05A"), Colors.Hex("#3E9B35")));
        for (int k = 0; k < 9; k++)
        {
            // The remainders scatter the blades without random numbers, so each painting gives the
            // same result. For k = 1, x is -0.525, h is 0.25 + 2 * 0.05 = 0.35 and y is -0.6 + 4 *
            // 0.18 = 0.12. The blades are not clipped to the tile; the highest tip, at k = 5,
            // reaches 0.73, inside the tile's 0.9.
            float x = -0.7f + k * 0.175f, h = 0.25f + (k * 37 % 5) * 0.05f, y = -0.6f + (k * 53 % 7) * 0.18f;
            c.Draw(Round(Polygon(new(x - 0.06f, y), new(x + 0.06f, y), new(x + 0.02f, y + h)), 0.01f), Colors.Hex("#2F7D2A").WithAlpha(0.8f));
        }
        c.Draw(Subtract(s, Inset(s, 0.06f)), Colors.Hex("#2F7D2A"));
    }

    /// <summary>A cream border line (with a soft shadow) along the zero line of a distance field.</summary>
    static void OutlinePiece(PixelCanvas c, Sdf line)
    {
        // Subtracting 0.14 makes everything within that distance of the line count as inside. The
        // field must therefore not go clearly negative, or a whole area would be filled, which is
        // why the corner pieces pass absolute values. The cream band of 0.08 leaves 0.06 of brown
        // on each side.
        Sdf stroke = p => line(p) - 0.14f;
        c.Draw(Translate(stroke, new(0.04f, -0.08f)), Color4.Black.WithAlpha(0.3f), blur: 0.08f);
        c.Draw(stroke, Colors.Hex("#C98A4B"));
        c.Draw(p => line(p) - 0.08f, Colors.Hex("#FFF0D2"));
    }

    // ---- interface ----
    static void Coin(PixelCanvas c)
    {
        var s = Circle(V0, 0.9f);
        c.Draw(Translate(s, new(0.02f, -0.06f)), Color4.Black.WithAlpha(0.35f), blur: 0.08f);
        c.Draw(s, Paints.Shaded(Gold));
        c.Draw(Ring(V0, 0.66f, 0.07f), Colors.Hex("#C98A12"));
        // The shading runs over the star's own height, -0.46 to 0.46, so the star shows its full
        // light and dark instead of a slice of the coin's.
        c.Draw(Star(new(0, -0.02f), 0.46f, 0.2f, 5, 0.05f), Paints.Shaded(Colors.Hex("#FFDA6A"), 0.46f, -0.46f, 0.05f));
        c.Draw(Intersect(Inset(s, 0.1f), Ellipse(new(-0.2f, 0.5f), 0.5f, 0.25f)), Color4.White.WithAlpha(0.45f), blur: 0.03f);
    }

    /// <summary>
    /// The Shapes prefix is required: this method has the same name and would otherwise hide the
    /// imported one.
    /// </summary>
    static void Heart(PixelCanvas c, Color4 col) => Shiny(c, Shapes.Heart(new(0, -0.05f), 0.92f), col);

    /// <summary>
    /// The white disc shows as a rim 0.1 wide round the coloured one. The mark is drawn unclipped,
    /// so callers have to keep it within 0.8 of the centre; the plus of "Add", for instance,
    /// reaches 0.45 + 0.14 = 0.59.
    /// </summary>
    static void BadgeIcon(PixelCanvas c, Color4 col, Sdf mark)
    {
        var s = Circle(V0, 0.9f);
        c.Draw(Translate(s, new(0.02f, -0.06f)), Color4.Black.WithAlpha(0.35f), blur: 0.08f);
        c.Draw(s, Color4.White);
        c.Draw(Inset(s, 0.1f), Paints.Shaded(col));
        c.Draw(mark, Color4.White);
    }

    static void HammerIcon(PixelCanvas c)
    {
        // The handle, head, red band and shine are all built upright and turned by the same -35
        // degrees about the centre. Changing the angle in one place only would pull the hammer
        // apart.
        var handle = Rotate(Capsule(new(0, -0.85f), new(0, 0.25f), 0.12f), -35f);
        var head = Rotate(Box(new(0, 0.42f), new(0.62f, 0.27f), 0.1f), -35f);
        c.Draw(Translate(Union(handle, head), new(0.03f, -0.06f)), Color4.Black.WithAlpha(0.35f), blur: 0.08f);
        c.Draw(handle, Paints.Shaded(Brown));
        c.Draw(head, Paints.Shaded(Colors.Hex("#A9B3C6")));
        c.Draw(Intersect(head, Rotate(Box(new(0, 0.42f), new(0.2f, 0.3f)), -35f)), Paints.Shaded(Red, 0.7f, 0.1f, 0.04f));
        c.Draw(Intersect(Inset(head, 0.06f), Rotate(Box(new(0, 0.58f), new(0.6f, 0.06f)), -35f)), Color4.White.WithAlpha(0.45f), blur: 0.02f);
    }

    static void ShuffleIcon(PixelCanvas c)
    {
        // two arrows chasing each other round a circle
        Sdf arc = p =>
        {
            // Negative within 0.13 of a circle of radius 0.58, which makes a band 0.26 wide.
            float ring = MathF.Abs(p.Length() - 0.58f) - 0.13f;
            float ang = MathF.Atan2(p.Y, p.X);
            float gap = MathF.Min(MathF.Abs(ang - 0.35f), MathF.Abs(ang + MathF.PI - 0.35f));
            // Opens the breaks for the arrowheads. At an angle of 0.35 radians gap is 0, so the
            // second term is 0.3 and the point is outside; 0.5 radians further on it has dropped
            // to 0 and the ring takes over. The heads are separate shapes placed by hand, so
            // moving a break means moving them too.
            return MathF.Max(ring, 0.3f - gap * 0.6f);
        };
        var heads = Union(
            Round(Polygon(new(0.3f, 0.42f), new(0.82f, 0.62f), new(0.72f, 0.08f)), 0.03f),
            Round(Polygon(new(-0.3f, -0.42f), new(-0.82f, -0.62f), new(-0.72f, -0.08f)), 0.03f));
        var shape = Union(arc, heads);
        c.Draw(Translate(shape, new(0.03f, -0.06f)), Color4.Black.WithAlpha(0.35f), blur: 0.08f);
        c.Draw(shape, Paints.Shaded(Purple));
        c.Draw(Intersect(Inset(arc, 0.05f), Box(new(0, 0.45f), new(1f, 0.25f))), Color4.White.WithAlpha(0.35f), blur: 0.02f);
    }

    static void LockIcon(PixelCanvas c)
    {
        c.Draw(Subtract(Capsule(new(0, 0.2f), new(0, 0.45f), 0.42f), Capsule(new(0, 0.2f), new(0, 0.45f), 0.26f)), Paints.Shaded(Colors.Hex("#B9C2D0")));
        // The body is painted over the shackle and hides its closed lower end, so that only an
        // arch stays visible.
        c.Draw(Box(new(0, -0.32f), new(0.62f, 0.5f), 0.12f), Paints.Shaded(Gold));
        c.Draw(Circle(new(0, -0.25f), 0.12f), Colors.Hex("#6B4A12"));
    }

    static void ArrowIcon(PixelCanvas c)
    {
        // The arrow points down, with its tip at -0.9. The shaft starts at 0.03, below the head's
        // upper edge at 0.1, so the two overlap and no gap shows.
        var s = Union(Round(Polygon(new(-0.6f, 0.1f), new(0.6f, 0.1f), new(0, -0.9f)), 0.05f), Box(new(0, 0.45f), new(0.22f, 0.42f), 0.06f));
        c.Draw(Translate(s, new(0.03f, -0.05f)), Color4.Black.WithAlpha(0.35f), blur: 0.07f);
        c.Draw(s, Paints.Shaded(Gold));
    }

    static void HandIcon(PixelCanvas c)
    {
        var palm = Box(new(0.05f, -0.3f), new(0.42f, 0.38f), 0.25f);
        var finger = Capsule(new(-0.2f, 0f), new(-0.2f, 0.78f), 0.14f);
        // SmoothUnion rounds the join between finger and palm, where a plain Union would leave a
        // sharp notch in the outline.
        var s = SmoothUnion(palm, finger, 0.08f);
        c.Draw(Translate(s, new(0.03f, -0.05f)), Color4.Black.WithAlpha(0.35f), blur: 0.07f);
        c.Draw(s, Colors.Hex("#5A3A2A"));
        c.Draw(Inset(s, 0.06f), Paints.Shaded(Colors.Hex("#FFE0C2")));
    }

    // ---- rewards ----

    /// <summary>The gift boxes' colours by family number ("GiftBox_1" gold, 2 pink, 3 violet, 4 blue, 5 green): body and ribbon.</summary>
    static readonly (Color4 body, Color4 ribbon)[] GiftTints =
    {
        (Gold, Red), (Colors.Hex("#E8478B"), Yellow), (Purple, Yellow), (Blue, Yellow), (Green, Colors.Hex("#FFF6F0")),
    };

    /// <summary>A wrapped present: body, a lid a little wider, a ribbon down the middle and a bow on top.</summary>
    static void GiftBoxIcon(PixelCanvas c, (Color4 body, Color4 ribbon) tint)
    {
        var body = Box(new(0, -0.3f), new(0.66f, 0.5f), 0.08f);
        var lid = Box(new(0, 0.26f), new(0.78f, 0.17f), 0.07f);
        var whole = Union(body, lid);
        c.Draw(Translate(whole, new(0.03f, -0.07f)), Color4.Black.WithAlpha(0.35f), blur: 0.09f);
        c.Draw(body, Paints.Shaded(tint.body));
        c.Draw(lid, Paints.Shaded(Color4.Lerp(tint.body, Color4.White, 0.15f)));
        // The strip spans 0.07 to 0.13 but the lid ends at 0.09, so the intersection leaves a thin
        // dark line along the lid's lower edge.
        c.Draw(Intersect(lid, Box(new(0, 0.1f), new(0.78f, 0.03f))), tint.body.Scaled(0.6f).WithAlpha(0.6f));
        // Cutting the band from the joined shape makes it run over lid and body alike and end
        // exactly at their outline.
        var band = Intersect(whole, Box(V0, new(0.13f, 1f)));
        c.Draw(band, Paints.Shaded(tint.ribbon, 0.5f, -0.8f, 0.04f));
        // Each loop is turned about its own centre, passed as the last argument, so it tilts in
        // place. Turned about the middle of the picture, the loops would drift sideways.
        var bow = Union(Rotate(Ellipse(new(-0.22f, 0.6f), 0.24f, 0.13f), -25f, new(-0.22f, 0.6f)), Rotate(Ellipse(new(0.22f, 0.6f), 0.24f, 0.13f), 25f, new(0.22f, 0.6f)));
        c.Draw(bow, Paints.Shaded(tint.ribbon, 0.75f, 0.45f, 0.04f));
        c.Draw(Subtract(bow, Inset(bow, 0.06f)), tint.ribbon.Scaled(0.7f).WithAlpha(0.5f));
        c.Draw(Circle(new(0, 0.5f), 0.1f), Paints.Shaded(tint.ribbon, 0.6f, 0.4f, 0.03f));
        c.Draw(Intersect(Inset(body, 0.08f), Ellipse(new(-0.35f, -0.05f), 0.25f, 0.12f)), Color4.White.WithAlpha(0.35f), blur: 0.03f);
    }

    /// <summary>A treasure chest: a domed lid over a box, metal bands and a lock plate, in the given metal or wood.</summary>
    static void ChestIcon(PixelCanvas c, Color4 body, Color4 trim)
    {
        var box = Box(new(0, -0.36f), new(0.8f, 0.42f), 0.08f);
        // The dome is an ellipse cut off below 0.05. The box reaches up to 0.06, so the two
        // overlap slightly and leave no slit, and the dark seam drawn later covers the join.
        var dome = Intersect(Ellipse(new(0, 0.06f), 0.8f, 0.58f), Box(new(0, 0.35f), new(0.8f, 0.3f)));
        var chest = Union(box, dome);
        c.Draw(Translate(chest, new(0.03f, -0.07f)), Color4.Black.WithAlpha(0.38f), blur: 0.09f);
        c.Draw(box, Paints.Shaded(body));
        c.Draw(dome, Paints.Shaded(Color4.Lerp(body, Color4.White, 0.12f)));
        c.Draw(Intersect(chest, Box(new(0, 0.04f), new(0.85f, 0.05f))), body.Scaled(0.45f));
        foreach (float x in new[] { -0.5f, 0.5f })
            c.Draw(Intersect(chest, Box(new(x, 0), new(0.08f, 1f))), Paints.Shaded(trim, 0.8f, -0.8f, 0.03f));
        var plate = Box(new(0, -0.06f), new(0.17f, 0.2f), 0.05f);
        c.Draw(plate, Paints.Shaded(trim, 0.15f, -0.26f, 0.03f));
        c.Draw(Union(Circle(new(0, -0.02f), 0.05f), Capsule(new(0, -0.04f), new(0, -0.15f), 0.022f)), body.Scaled(0.35f));
        c.Draw(Intersect(Inset(dome, 0.08f), Ellipse(new(-0.3f, 0.42f), 0.3f, 0.1f)), Color4.White.WithAlpha(0.45f), blur: 0.03f);
    }

    /// <summary>The beginner pack: a shopping bag with handles and a star on its front.</summary>
    static void BeginnerPackIcon(PixelCanvas c)
    {
        var bag = Round(Polygon(new(-0.6f, 0.3f), new(0.6f, 0.3f), new(0.72f, -0.82f), new(-0.72f, -0.82f)), 0.06f);
        var handles = Union(Subtract(Circle(new(-0.22f, 0.32f), 0.22f), Circle(new(-0.22f, 0.32f), 0.14f)),
                            Subtract(Circle(new(0.22f, 0.32f), 0.22f), Circle(new(0.22f, 0.32f), 0.14f)));
        // Removes everything from -0.1 to 0.3, the height of the bag's top edge, so only the
        // arches above the bag remain. This has to happen before the shadow is drawn, as the
        // shadow uses the same handles.
        handles = Subtract(handles, Box(new(0, 0.1f), new(1f, 0.2f)));
        c.Draw(Translate(Union(bag, handles), new(0.03f, -0.07f)), Color4.Black.WithAlpha(0.35f), blur: 0.09f);
        c.Draw(handles, Paints.Shaded(Colors.Hex("#7A3A12"), 0.6f, 0.3f, 0.03f));
        c.Draw(bag, Paints.Shaded(Orange));
        c.Draw(Intersect(bag, Box(new(0, 0.22f), new(1f, 0.06f))), Orange.Scaled(0.6f));
        c.Draw(Star(new(0, -0.3f), 0.36f, 0.16f, 5, 0.04f), Paints.Shaded(Yellow, 0.06f, -0.66f, 0.04f));
        c.Draw(Intersect(Inset(bag, 0.08f), Ellipse(new(-0.36f, 0.0f), 0.16f, 0.3f)), Color4.White.WithAlpha(0.3f), blur: 0.03f);
    }

    /// <summary>The revive pack: a heart with a green plus badge.</summary>
    static void RevivePackIcon(PixelCanvas c)
    {
        Shiny(c, Shapes.Heart(new(-0.08f, 0.02f), 0.82f), Red);
        var at = new Vector2(0.5f, -0.5f);
        c.Draw(Circle(at + new Vector2(0.02f, -0.04f), 0.4f), Color4.Black.WithAlpha(0.35f), blur: 0.06f);
        c.Draw(Circle(at, 0.4f), Color4.White);
        // The two heights are the disc's top and bottom, -0.5 + 0.33 = -0.17 and -0.83. Tying them
        // to at.Y gives this small, low disc the whole run from light to dark, and keeps it right
        // if the badge moves.
        c.Draw(Circle(at, 0.33f), Paints.Shaded(Green, at.Y + 0.33f, at.Y - 0.33f, 0.04f));
        c.Draw(Union(Capsule(at - new Vector2(0.17f, 0), at + new Vector2(0.17f, 0), 0.065f), Capsule(at - new Vector2(0, 0.17f), at + new Vector2(0, 0.17f), 0.065f)), Color4.White);
    }

    /// <summary>Double time: a clock with a red "x2" badge.</summary>
    static void DoubleTimeIcon(PixelCanvas c)
    {
        // The clock sits up and to the left of the centre to make room for the badge. The inner
        // face, hands and hub repeat the point (-0.1, 0.1), so they have to move along with it.
        var face = Circle(new(-0.1f, 0.1f), 0.78f);
        c.Draw(Translate(face, new(0.03f, -0.07f)), Color4.Black.WithAlpha(0.35f), blur: 0.09f);
        c.Draw(face, Paints.Shaded(Blue));
        c.Draw(Circle(new(-0.1f, 0.1f), 0.6f), Paints.Linear(new(0, 0.7f), new(0, -0.5f), Color4.White, Colors.Hex("#E3E7F0")));
        c.Draw(Union(Capsule(new(-0.1f, 0.1f), new(-0.1f, 0.52f), 0.05f), Capsule(new(-0.1f, 0.1f), new(0.2f, 0.1f), 0.05f)), Navy);
        c.Draw(Circle(new(-0.1f, 0.1f), 0.07f), Red);
        var at = new Vector2(0.46f, -0.5f);
        var badge = Capsule(at - new Vector2(0.2f, 0), at + new Vector2(0.2f, 0), 0.3f);
        c.Draw(Translate(badge, new(0.02f, -0.04f)), Color4.Black.WithAlpha(0.35f), blur: 0.05f);
        c.Draw(badge, Paints.Shaded(Red, at.Y + 0.3f, at.Y - 0.3f, 0.04f));
        c.Draw(Number("x2", at, 0.32f, 0.24f), Color4.White);
    }

    /// <summary>Extra moves: a green badge with two footprints and a plus.</summary>
    static void MovesIcon(PixelCanvas c)
    {
        var s = Circle(V0, 0.86f);
        c.Draw(Translate(s, new(0.02f, -0.06f)), Color4.Black.WithAlpha(0.35f), blur: 0.08f);
        c.Draw(s, Color4.White);
        c.Draw(Inset(s, 0.1f), Paints.Shaded(Green));
        foreach (var (x, y, rot) in new[] { (-0.22f, -0.22f, 12f), (0.18f, 0.12f, -12f) })
        {
            // The pivot is the centre of the sole. The toe below uses the same pivot, so it swings
            // round with the sole and stays in front of it.
            var sole = Rotate(Ellipse(new(x, y), 0.13f, 0.24f), rot, new(x, y));
            c.Draw(sole, Color4.White);
            c.Draw(Rotate(Circle(new(x, y + 0.33f), 0.07f), rot, new(x, y)), Color4.White);
        }
        c.Draw(Number("+", new(0.42f, -0.34f), 0.3f, 0.3f), Color4.White);
    }

    static Sdf Screen(Vector2 at, Vector2 half) => Box(at, half, 0.16f);
    /// <summary>
    /// The corners are scaled by r, from -0.55r on the left to r at the tip. Their average lies
    /// almost exactly on the given point, so the mark looks centred there at any size.
    /// </summary>
    static Sdf PlayMark(Vector2 at, float r) => Round(Polygon(at + new Vector2(-r * 0.55f, r), at + new Vector2(r, 0), at + new Vector2(-r * 0.55f, -r)), r * 0.12f);

    /// <summary>An advert plays: a blue screen with a white play mark.</summary>
    static void VideoIcon(PixelCanvas c)
    {
        var screen = Screen(new(0, 0.02f), new(0.82f, 0.6f));
        c.Draw(Translate(screen, new(0.03f, -0.07f)), Color4.Black.WithAlpha(0.35f), blur: 0.08f);
        c.Draw(screen, Color4.White);
        c.Draw(Inset(screen, 0.1f), Paints.Shaded(Blue));
        c.Draw(PlayMark(new(0.04f, 0.02f), 0.34f), Color4.White);
        c.Draw(Intersect(Inset(screen, 0.14f), Box(new(0, 0.42f), new(1f, 0.16f))), Color4.White.WithAlpha(0.3f), blur: 0.03f);
    }

    /// <summary>No more adverts: the advert screen under a red "no" sign.</summary>
    static void NoAdsIcon(PixelCanvas c)
    {
        var screen = Screen(new(0, 0.02f), new(0.62f, 0.46f));
        c.Draw(Translate(screen, new(0.03f, -0.07f)), Color4.Black.WithAlpha(0.35f), blur: 0.08f);
        c.Draw(screen, Color4.White);
        c.Draw(Inset(screen, 0.08f), Paints.Shaded(Blue));
        c.Draw(PlayMark(new(0.03f, 0.02f), 0.26f), Color4.White);
        // Ring and bar are joined into one shape so that they share a single shadow and one run of
        // shading, without a visible seam where they meet.
        var sign = Union(Ring(V0, 0.8f, 0.2f), Rotate(Capsule(new(-0.58f, 0), new(0.58f, 0), 0.1f), -45f));
        c.Draw(Translate(sign, new(0.02f, -0.05f)), Color4.Black.WithAlpha(0.3f), blur: 0.06f);
        c.Draw(sign, Paints.Shaded(Red, 0.9f, -0.9f, 0.04f));
    }

    /// <summary>The lucky wheel: coloured slices round a gold hub, its pointer on top.</summary>
    static void LuckyWheelIcon(PixelCanvas c)
    {
        var at = new Vector2(0, -0.06f);
        var wheel = Circle(at, 0.8f);
        c.Draw(Translate(wheel, new(0.03f, -0.07f)), Color4.Black.WithAlpha(0.35f), blur: 0.08f);
        c.Draw(wheel, Paints.Shaded(Gold));
        // No two neighbours are alike, including the last and the first, which meet on the wheel.
        // Keep the number of slices even: the spokes start at angle 0 and the slices at π, and the
        // two line up only then.
        var slices = new[] { Red, Yellow, Green, Blue, Purple, Orange, Red, Blue };
        c.Draw(Circle(at, 0.68f), (p, _) =>
        {
            float ang = MathF.Atan2(p.Y - at.Y, p.X - at.X) + MathF.PI;
            // With eight slices, straight up is three quarters of the turn and gives index 6, the
            // second red. The clamp catches the direction where the angle is exactly a full turn
            // and the index would be 8.
            int i = Math.Clamp((int)(ang / (MathF.PI * 2f) * slices.Length), 0, slices.Length - 1);
            // Only the upper half is lightened, by up to 0.68 * 0.25 = 0.17 at the top; below the
            // centre the value is clamped to 0.
            return Color4.Lerp(slices[i], Color4.White, Math.Clamp((p.Y - at.Y) * 0.25f, 0f, 0.25f));
        });
        for (int k = 0; k < slices.Length; k++)
        {
            float a = k * MathF.PI * 2f / slices.Length;
            c.Draw(Capsule(at, at + new Vector2(MathF.Cos(a), MathF.Sin(a)) * 0.68f, 0.025f), Color4.White.WithAlpha(0.8f));
        }
        c.Draw(Circle(at, 0.18f), Paints.Shaded(Gold, at.Y + 0.18f, at.Y - 0.18f, 0.04f));
        var pointer = Round(Polygon(new(-0.17f, 0.9f), new(0.17f, 0.9f), new(0, 0.6f)), 0.04f);
        c.Draw(Translate(pointer, new(0.02f, -0.04f)), Color4.Black.WithAlpha(0.35f), blur: 0.04f);
        c.Draw(pointer, Paints.Shaded(Red, 0.9f, 0.6f, 0.03f));
    }

    static void PanelPaint(PixelCanvas c, Color4 fill, Color4 rim)
    {
        var s = Box(V0, new(0.94f, 0.94f), 0.5f);
        c.Draw(Translate(s, new(0, -0.04f)), Color4.Black.WithAlpha(0.3f), blur: 0.05f);
        c.Draw(s, rim);
        // Blending towards opaque white would also change the alpha, so the fill's own alpha is
        // put back to keep the panel evenly translucent. The rim colour lies under the whole area
        // and shows through a translucent fill such as that of PanelDark.
        c.Draw(Inset(s, 0.1f), Paints.Linear(new(0, 0.9f), new(0, -0.9f), Color4.Lerp(fill, Color4.White, 0.25f).WithAlpha(fill.A), fill));
    }

    static void ButtonPaint(PixelCanvas c, Color4 col, bool lip = true)
    {
        var s = Box(V0, new(0.94f, 0.94f), 0.55f);
        // With a lip the face spans -0.78 to 0.94: its top edge matches the base, while 0.16 of
        // the darker base stays visible below, like the side of a raised button. Without it both
        // spans are the same.
        var top = Box(new(0, lip ? 0.08f : 0f), new(0.94f, lip ? 0.86f : 0.94f), 0.55f);
        c.Draw(s, col.Scaled(0.55f));
        c.Draw(Inset(top, 0.06f), Paints.Linear(new(0, 0.9f), new(0, -0.8f), Color4.Lerp(col, Color4.White, 0.3f), col));
        c.Draw(Intersect(Inset(top, 0.14f), Box(new(0, 0.5f), new(0.9f, 0.32f))), Color4.White.WithAlpha(0.35f), blur: 0.04f);
    }

    static void Switch(PixelCanvas c, bool on)
    {
        var track = Capsule(new(-0.85f, 0), new(0.85f, 0), 0.62f);
        c.Draw(track, on ? Green.Scaled(0.8f) : Colors.Hex("#8A8F9E"));
        c.Draw(Inset(track, 0.08f), on ? Green : Colors.Hex("#B8BCC8"));
        // The knob's centre is one of the track's two end centres, so it sits concentrically in
        // the round end with 0.62 - 0.5 = 0.12 to spare. Both need the same 0.85.
        var knob = Circle(new(on ? 0.85f : -0.85f, 0), 0.5f);
        c.Draw(Translate(knob, new(0, -0.06f)), Color4.Black.WithAlpha(0.3f), blur: 0.06f);
        c.Draw(knob, Paints.Shaded(Color4.White, 0.5f, -0.5f, 0.06f));
    }

    static void Backdrop(PixelCanvas c)
    {
        // A constant distance of -10 means deep inside at each point, so the gradient fills the
        // whole canvas with no edge, whatever its proportions.
        c.Draw(p => -10f, Paints.Linear(new(0, 1), new(0, -1), Colors.Hex("#5B7BD9"), Colors.Hex("#2A2F6B")));
        foreach (var (p, r, a) in new[] { (new Vector2(-0.35f, 0.7f), 0.18f, 0.12f), (new Vector2(0.4f, 0.3f), 0.24f, 0.08f), (new Vector2(-0.2f, -0.4f), 0.3f, 0.06f), (new Vector2(0.3f, -0.75f), 0.16f, 0.1f) })
            c.Draw(Circle(p, r), Color4.White.WithAlpha(a), blur: 0.12f);
    }

    static void Spark(PixelCanvas c)
    {
        // The soft halo comes first so that the thin four-pointed star stays sharp on top of it.
        c.Draw(Circle(V0, 0.35f), Color4.White.WithAlpha(0.6f), blur: 0.35f);
        c.Draw(Star(V0, 0.95f, 0.12f, 4, 0.02f), Color4.White);
    }
}
