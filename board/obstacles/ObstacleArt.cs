/*
 * Draws the obstacles' sprites from signed distance shapes, negative inside, instead of loading
 * images. Register is the entry point: it gives the catalogue one recipe per art key, each pairing
 * a texture size in pixels and a drawn size with a method or lambda that paints a PixelCanvas.
 * Coordinates are centred, with y running from -1 to 1 and x from -HalfWidth to HalfWidth, so wide
 * textures have room beyond 1. Painting goes back to front, so the order of Draw calls decides
 * what covers what. The painters keep no state between calls and share only the colour fields and
 * a few shape helpers.
 */
using System.Numerics;
using Match3.Engine;
using static Match3.Engine.Shapes;

namespace Match3.Board;

/// <summary>
/// Looks of the multi-cell obstacles, drawn by code in the board's shiny style: the slot machine
/// body and cover, the whack-a-mole mound, holes and moles.
/// </summary>
internal static class ObstacleArt
{
    static readonly Vector2 V0 = Vector2.Zero;
    /// <summary>
    /// Shared by the slot machine body and the mole mound, so changing it resizes both.
    /// </summary>
    static readonly Vector2 TwoByTwo = new(1.46f, 1.46f);
    static readonly Color4 Red = Colors.Hex("#E8343F"), Gold = Colors.Hex("#FFB81C"), Cream = Colors.Hex("#FFF4DC");
    static readonly Color4 Brown = Colors.Hex("#A8652E"), Dirt = Colors.Hex("#7A4A26"), Grey = Colors.Hex("#8E96A3");

    /// <summary>
    /// The keys are the strings that sprites ask for by name, so renaming one here breaks its
    /// users. The drawn size should keep about the same width to height ratio as the texture, or
    /// the picture stretches: the jigsaw decal is 180 by 240 pixels and 6.84 by 9.12 in size, both
    /// 3 to 4.
    /// </summary>
    public static void Register(ArtCatalogue cat)
    {
        cat.Register("Slots", new ArtRecipe(192, 192, TwoByTwo, SlotsBody));
        cat.Register("SlotsCover", new ArtRecipe(160, 96, new Vector2(1.36f, 0.8f), SlotsCover));
        cat.Register("WhackAMole", new ArtRecipe(192, 192, TwoByTwo, Mound));
        cat.Register("MoleHole", new ArtRecipe(96, 64, new Vector2(0.62f, 0.4f), Hole));
        cat.Register("Mole", new ArtRecipe(96, 96, new Vector2(0.5f, 0.5f), Mole));
        cat.Register("ChargeLightning", new ArtRecipe(160, 224, new Vector2(1.4f, 1.96f), BatteryBody));
        // The family number is one higher than the charges lit: n = 1 draws an empty window and n
        // = 4 lights all three cells.
        cat.RegisterFamily("BatteryCharge", n => new ArtRecipe(160, 64, new Vector2(1.1f, 0.44f), c => ChargeBars(c, n - 1)));
        cat.Register("Magnet", new ArtRecipe(96, 96, new Vector2(0.72f, 0.72f), MagnetIcon));
        cat.Register("MagnetHeadRed", new ArtRecipe(96, 96, new Vector2(0.66f, 0.66f), c => MagnetHead(c, Red)));
        cat.Register("MagnetHeadBlue", new ArtRecipe(96, 96, new Vector2(0.66f, 0.66f), c => MagnetHead(c, Colors.Hex("#2C8BF0"))));
        cat.Register("BeltSlat", new ArtRecipe(64, 32, new Vector2(0.34f, 0.17f), c =>
            c.Draw(Round(Polygon(new(-1.6f, -0.7f), new(0, 0.6f), new(1.6f, -0.7f), new(1.1f, -0.9f), new(0, 0.05f), new(-1.1f, -0.9f)), 0.05f), Colors.Hex("#C9D1E3").WithAlpha(0.7f))));
        cat.Register("MilkBox", new ArtRecipe(96, 96, new Vector2(0.62f, 0.62f), MilkBox));
        cat.Register("MilkBottle", new ArtRecipe(96, 96, new Vector2(0.62f, 0.62f), MilkBottle));
        // Uses the same painter as MilkBottle and differs only in drawn size, so an edit to the
        // bottle shows in both.
        cat.Register("MilkConveyer", new ArtRecipe(96, 96, new Vector2(0.72f, 0.72f), MilkBottle));
        // the milk conveyor's belt: pieces centred on cell corners (outline quarters), dead-end dividers
        // and end rollers, then the plates, arrows, boxes and bottles its slots carry
        foreach (var (name, code) in MilkBeltCorners)
            cat.Register("MilkBelt_" + name, new ArtRecipe(64, 64, new Vector2(0.76f, 0.76f), c => MilkBeltCorner(c, code, null)));
        foreach (var d in new[] { "up", "down", "left", "right" })
        {
            // Code 15 fills all four quarters, so no outer edge crosses the tile and the divider
            // alone marks the turn.
            cat.Register("MilkBelt_u_turn_" + d, new ArtRecipe(64, 64, new Vector2(0.76f, 0.76f), c => MilkBeltCorner(c, 15, d)));
            cat.Register("MilkBelt_end_" + d, new ArtRecipe(64, 64, new Vector2(0.76f, 0.76f), c => MilkBeltEnd(c, d)));
        }
        cat.Register("MilkTable", new ArtRecipe(64, 64, new Vector2(0.7f, 0.7f), c =>
        {
            var plate = Box(V0, new(0.86f, 0.86f), 0.18f);
            c.Draw(plate, Paints.Linear(new(0, 0.9f), new(0, -0.9f), Colors.Hex("#EEF3FB"), Colors.Hex("#C3CFE2")));
            foreach (float y in new[] { -0.45f, 0f, 0.45f }) c.Draw(Box(new(0, y), new(0.7f, 0.03f)), Colors.Hex("#9AA8C2").WithAlpha(0.6f));
        }));
        cat.Register("MilkArrow", new ArtRecipe(64, 64, new Vector2(0.34f, 0.34f), c =>
            c.Draw(Round(Polygon(new(-0.7f, -0.2f), new(0, 0.6f), new(0.7f, -0.2f), new(0.4f, -0.45f), new(0, 0f), new(-0.4f, -0.45f)), 0.06f), Colors.Hex("#2C8BF0").WithAlpha(0.75f))));
        cat.Register("MilkArrowTurnLeft", new ArtRecipe(64, 64, new Vector2(0.34f, 0.34f), c => TurnArrow(c, -1)));
        cat.Register("MilkArrowTurnRight", new ArtRecipe(64, 64, new Vector2(0.34f, 0.34f), c => TurnArrow(c, 1)));
        // The four direction keys share one painter, so the art itself is the same whichever way
        // the phonograph faces.
        foreach (var kind in new[] { "Phonograph", "PhonographLeft", "PhonographUp", "PhonographDown" })
            cat.Register(kind, new ArtRecipe(128, 128, new Vector2(0.74f, 0.74f), PhonographBase));
        cat.Register("PhonographDisk", new ArtRecipe(96, 96, new Vector2(0.5f, 0.5f), Disk));
        cat.Register("MusicNote", new ArtRecipe(64, 64, new Vector2(0.26f, 0.26f), Note));
        cat.Register("JigsawPanel", new ArtRecipe(96, 96, Vector2.One, c => { var b = Box(V0, new(0.94f, 0.94f), 0.3f); c.Draw(b, Colors.Hex("#1A2240").WithAlpha(0.55f)); c.Draw(Ring(V0, 0.0f, 0), Color4.Clear); }, 30));
        cat.Register("JigsawPiece", new ArtRecipe(96, 96, new Vector2(0.8f, 0.8f), JigsawPiece));
        // a region's pieces: flat on the region's border, a knob out on the right and top, a notch in on the left and bottom
        foreach (var kind in new[] { "LeftTop", "Top", "RightTop", "Left", "Center", "Right", "LeftBottom", "Bottom", "RightBottom" })
        {
            // Built once per kind and captured by both recipes below, so the piece and its light
            // keep the same outline. Being declared inside the loop, each pair of lambdas holds
            // its own shape.
            var shape = SlotPieceShape(kind);
            cat.Register("JigsawPiece_" + kind, new ArtRecipe(96, 96, new Vector2(0.8f, 0.8f), c =>
            {
                c.Draw(shape, Paints.Shaded(Color4.White));
                c.Draw(Intersect(Inset(shape, 0.1f), Ellipse(new(-0.2f, 0.35f), 0.5f, 0.2f)), Color4.White.WithAlpha(0.5f), blur: 0.04f);
            }));
            // A negative inset grows the shape, here by 0.06, and the blur softens it into a halo
            // that reaches past the piece's edge.
            cat.Register("JigsawPieceLight_" + kind, new ArtRecipe(96, 96, new Vector2(0.8f, 0.8f), c => c.Draw(Inset(shape, -0.06f), Color4.White.WithAlpha(0.8f), blur: 0.12f)));
        }
        cat.Register("JigsawDecal", new ArtRecipe(180, 240, new Vector2(6.84f, 9.12f), JigsawDecal));
        cat.Register("JigsawBox", new ArtRecipe(128, 128, new Vector2(0.72f, 0.72f), JigsawBox));
        cat.Register("Jigsaw", new ArtRecipe(96, 96, new Vector2(0.72f, 0.72f), c => { JigsawPieceTinted(c, Colors.Hex("#FF9F43")); }));
        cat.Register("GrassLiquid", new ArtRecipe(96, 96, new Vector2(0.5f, 0.3f), c => c.Draw(Box(V0, new(c.HalfWidth - 0.05f, 0.9f), 0.3f), Colors.Hex("#5FD14A").WithAlpha(0.9f))));
        cat.Register("GrassGeneratorGlass", new ArtRecipe(128, 128, new Vector2(0.74f, 0.74f), c =>
        {
            var jar = Box(V0, new(0.72f, 0.8f), 0.3f);
            c.Draw(Ring(V0, 0.0f, 0), Color4.Clear);
            // Cutting the inset jar out of the full one leaves only a wall 0.12 thick. The faint
            // fill on the next line covers the inside, so what lies behind still shows through.
            c.Draw(Subtract(jar, Inset(jar, 0.12f)), Colors.Hex("#CFEFFF").WithAlpha(0.9f));
            c.Draw(Inset(jar, 0.12f), Colors.Hex("#CFEFFF").WithAlpha(0.12f));
            c.Draw(Box(new(-0.38f, 0.2f), new(0.06f, 0.4f), 0.05f), Color4.White.WithAlpha(0.55f));
        }));
        cat.Register("GrassGenerator", new ArtRecipe(96, 96, new Vector2(0.72f, 0.72f), c => { var jar = Box(V0, new(0.72f, 0.8f), 0.3f); Shiny(c, jar, Colors.Hex("#5FD14A")); }));
        // the grass generator's candy arm: a tiling fill and its rounded ends, drawn along the strip
        cat.Register("GrassCandy", new ArtRecipe(100, 76, new Vector2(0.5f, 0.38f), c => c.Draw(_ => -1f, (p, _) => CandyPaint(p.X / c.HalfWidth, p.Y * c.PixelsPerUnit))));
        // The caps keep the fill's density: 100 by 38 pixels at 0.5 by 0.19 against 100 by 76 at
        // 0.5 by 0.38, both 200 pixels per unit. Change one without the other and the stripes no
        // longer meet at the same scale.
        cat.Register("GrassCandyEnd", new ArtRecipe(100, 38, new Vector2(0.5f, 0.19f), c => CandyEnd(c, false)));
        cat.Register("GrassCandyEndDown", new ArtRecipe(100, 38, new Vector2(0.5f, 0.19f), c => CandyEnd(c, true)));
        // The same box as the glass jar, inset by 0.06, which puts its edge in the middle of the
        // glass wall's 0.12 thickness. Keep the box, the texture size and the drawn size equal in
        // both recipes so that they line up.
        cat.Register("GrassGeneratorBody", new ArtRecipe(128, 128, new Vector2(0.74f, 0.74f), c =>
            c.Draw(Inset(Box(V0, new(0.72f, 0.8f), 0.3f), 0.06f), Paints.Linear(new(0, 0.8f), new(0, -0.8f), Colors.Hex("#E6F7FF"), Colors.Hex("#A9D8EE")))));
        cat.Register("GrassGeneratorHole", new ArtRecipe(64, 40, new Vector2(0.36f, 0.22f), c =>
        {
            c.Draw(Ellipse(V0, c.HalfWidth - 0.08f, 0.8f), Colors.Hex("#2E7D32"));
            c.Draw(Ellipse(new(0, -0.1f), c.HalfWidth - 0.3f, 0.5f), Colors.Hex("#123A16"));
        }));
        cat.Register("Linker", new ArtRecipe(96, 96, new Vector2(0.76f, 0.76f), LinkChain));
        cat.Register("ChargeLightningBattery", new ArtRecipe(128, 128, new Vector2(0.72f, 0.72f), SmallBattery));
    }

    static readonly Color4 CandyGreen = Colors.Hex("#5FD14A"), CandyStripe = Colors.Hex("#E9FFD8");

    // x across the candy (-1 .. 1), y along it in texture pixels: diagonal stripes of one period per
    // 38 pixels, shaded round with a glossy band on the left
    static Color4 CandyPaint(float x, float yPx)
    {
        // The x term slants the stripes by shifting the phase 22 pixels per half width. The fill
        // texture is 76 pixels high, exactly two periods, so copies stacked along the arm join
        // without a jump; a new period must still divide that height.
        float phase = (yPx + x * 22f) / 38f;
        // Taking off the floor, not truncating, keeps the phase in 0 to 1 for negative input too.
        // At x = 0 and yPx = -10 the phase is -0.26, becomes 0.74 and gives green, while yPx = 0
        // gives the light stripe.
        phase -= MathF.Floor(phase);
        var c = phase < 0.4f ? CandyStripe : CandyGreen;
        // Brightness follows a circle's profile: 1 in the middle, about 0.92 at x = 0.6 and 0.62
        // at the rim. The Max keeps the root real for points slightly outside -1 to 1.
        float round = 0.62f + 0.38f * MathF.Sqrt(MathF.Max(0f, 1f - x * x));
        c = new Color4(c.R * round, c.G * round, c.B * round, 1f);
        // A bell curve centred at x = -0.42: white is mixed in at 0.4 on the centre line and about
        // 0.15 at a distance of 0.16.
        float gloss = 0.4f * MathF.Exp(-MathF.Pow((x + 0.42f) / 0.16f, 2));
        c = Color4.Lerp(c, Color4.White, gloss);
        // Comes after the gloss so that the dark outline, the outer tenth on each side, is tinted
        // last.
        if (MathF.Abs(x) > 0.9f) c = Color4.Lerp(c, Colors.Hex("#2E7D32"), 0.55f);
        return c;
    }

    // the candy's rounded end: the tube runs in at the bottom and closes at the top; a tip pointing
    // down shows its lit end face
    static void CandyEnd(PixelCanvas c, bool face)
    {
        float hw = c.HalfWidth;
        // The ellipse's centre lies below the canvas at -1.2 and its top reaches -1.2 + 2.16 =
        // 0.96. At the bottom edge it is therefore still almost at full width, which lets it meet
        // the straight strip.
        var round = Ellipse(new(0, -1.2f), hw - 0.02f, 2.16f);
        var tip = Intersect(round, Box(new(0, -0.2f), new(hw + 0.2f, 1.2f)));
        // only the rounded edge darkens: the straight edge joins the fill without a seam
        c.Draw(tip, (p, _) =>
        {
            // the cap starts where a fill tile ends: its stripes carry on in phase
            var col = CandyPaint(p.X / hw, (p.Y - 1f) * c.PixelsPerUnit);
            // Tests the ellipse and not the clipped tip: a distance above -0.12 means the point is
            // within that depth of the curved edge.
            return round(p) > -0.12f ? Color4.Lerp(col, Colors.Hex("#2E7D32"), 0.5f) : col;
        });
        if (face) c.Draw(Ellipse(new(0, 0.1f), hw * 0.55f, 0.55f), Color4.White.WithAlpha(0.35f), blur: 0.2f);
    }

    // outline quarters around a corner: lower-left 8, lower-right 4, upper-left 2, upper-right 1
    static readonly (string name, int code)[] MilkBeltCorners =
    {
        ("out_left_bottom", 1), ("out_right_bottom", 2), ("line_bottom", 3), ("out_left_top", 4), ("line_left", 5),
        ("in_left_bottom", 7), ("out_right_top", 8), ("line_right", 10), ("in_right_bottom", 11), ("line_top", 12),
        ("in_left_top", 13), ("in_right_top", 14),
    };

    static readonly Color4 MilkBed = Colors.Hex("#59647A"), MilkRim = Colors.Hex("#343B4C");

    static void MilkBeltCorner(PixelCanvas c, int code, string? divider)
    {
        // Each quarter box starts at the centre and runs 3 units outwards, well beyond the canvas,
        // so its outer sides never appear and only edges through the centre can show.
        const float far = 3f;
        var parts = new List<Sdf>();
        // The code is a set of bits, one per filled quarter. For example line_bottom is 3 = 2 + 1:
        // both upper quarters are filled and the edge runs along their bottom.
        if ((code & 8) != 0) parts.Add(Box(new(-far / 2, -far / 2), new(far / 2, far / 2)));
        if ((code & 4) != 0) parts.Add(Box(new(far / 2, -far / 2), new(far / 2, far / 2)));
        if ((code & 2) != 0) parts.Add(Box(new(-far / 2, far / 2), new(far / 2, far / 2)));
        if ((code & 1) != 0) parts.Add(Box(new(far / 2, far / 2), new(far / 2, far / 2)));
        // Code 0 has no filled quarter, so nothing is drawn and Union is not asked to join an
        // empty list.
        if (parts.Count == 0) return;
        var area = Shapes.Round(Inset(Union(parts.ToArray()), 0.3f), 0.3f);
        c.Draw(area, MilkBed);
        c.Draw(Subtract(area, Inset(area, 0.22f)), MilkRim);
        if (divider != null)
        {
            // The divider starts at the centre and runs away from the named side: "up" draws it
            // downwards and "left" draws it to the right. Names other than the first three count
            // as "right".
            var to = divider switch { "up" => new Vector2(0, -far), "down" => new Vector2(0, far), "left" => new Vector2(far, 0), _ => new Vector2(-far, 0) };
            c.Draw(Capsule(V0, to, 0.11f), MilkRim);
        }
    }

    // a roller across the cell's edge on the named side
    static void MilkBeltEnd(PixelCanvas c, string side)
    {
        var (a, b) = side switch
        {
            "up" => (new Vector2(-0.9f, 0.9f), new Vector2(0.9f, 0.9f)),
            "down" => (new Vector2(-0.9f, -0.9f), new Vector2(0.9f, -0.9f)),
            "left" => (new Vector2(-0.9f, -0.9f), new Vector2(-0.9f, 0.9f)),
            _ => (new Vector2(0.9f, -0.9f), new Vector2(0.9f, 0.9f)),
        };
        Shiny(c, Capsule(a, b, 0.12f), Grey);
    }

    // an arrow that comes in from below and bends left (-1) or right (1)
    static void TurnArrow(PixelCanvas c, int side)
    {
        var col = Colors.Hex("#2C8BF0").WithAlpha(0.75f);
        c.Draw(Capsule(new(0, -0.7f), new(0, 0.1f), 0.14f), col);
        // Side multiplies every x of the bend and the head, so -1 is the exact mirror of 1. Any
        // value other than these two would stretch or flatten the arrow.
        c.Draw(Capsule(new(0, 0.1f), new(side * 0.35f, 0.1f), 0.14f), col);
        c.Draw(Round(Polygon(new(side * 0.3f, 0.5f), new(side * 0.8f, 0.1f), new(side * 0.3f, -0.3f)), 0.04f), col);
    }

    static void SlotsBody(PixelCanvas c)
    {
        var body = Box(new(0, -0.05f), new(0.86f, 0.84f), 0.2f);
        // The shadow is the body's own shape moved slightly right and down. It has to come first,
        // so that the body covers all but its blurred rim.
        c.Draw(Translate(body, new(0.03f, -0.07f)), Color4.Black.WithAlpha(0.35f), blur: 0.08f);
        c.Draw(body, Paints.Shaded(Red));
        c.Draw(Box(new(0, 0.8f), new(0.56f, 0.14f), 0.12f), Paints.Shaded(Gold));
        // the reel window the symbols show in
        var window = Box(new(0, 0.04f), new(0.7f, 0.3f), 0.08f);
        // Grown by 0.05 and painted before the window, so only a thin gold frame stays visible
        // around it.
        c.Draw(Inset(window, -0.05f), Paints.Shaded(Gold));
        // The gradient ends at the window's own top and bottom, 0.04 + 0.3 = 0.34 and 0.04 - 0.3 =
        // -0.26; move them along with the window.
        c.Draw(window, Paints.Linear(new(0, 0.34f), new(0, -0.26f), Cream, Colors.Hex("#E8D8B8")));
        // The step of 2 visits only -1 and 1. Bars at -0.23 and 0.23 split the window's width of
        // 1.4 into three reels of about 0.47 each.
        for (int i = -1; i <= 1; i += 2) c.Draw(Box(new(i * 0.23f, 0.04f), new(0.012f, 0.28f)), Grey.WithAlpha(0.7f));
        // lamps along the bottom and the handle on the right
        for (int i = -2; i <= 2; i++) Shiny(c, Circle(new(i * 0.28f, -0.58f), 0.08f), i % 2 == 0 ? Gold : Cream);
        c.Draw(Capsule(new(0.9f, -0.1f), new(0.9f, 0.5f), 0.05f), Grey);
        Shiny(c, Circle(new(0.9f, 0.58f), 0.12f), Red);
        // Intersecting with the inset body keeps the highlight from spilling over the machine's
        // edge. It is painted last so that it lies over the details as well.
        c.Draw(Intersect(Inset(body, 0.1f), Ellipse(new(-0.3f, 0.55f), 0.5f, 0.18f)), Color4.White.WithAlpha(0.3f), blur: 0.04f);
    }

    static void SlotsCover(PixelCanvas c)
    {
        var plank = Box(V0, new(c.HalfWidth - 0.08f, 0.82f), 0.18f);
        c.Draw(plank, Paints.Shaded(Brown));
        for (int i = -2; i <= 2; i++) c.Draw(Box(new(i * 0.62f, 0), new(0.02f, 0.7f)), Dirt.WithAlpha(0.6f));
        // Widths measured from HalfWidth follow the texture's proportions. The bar ends 0.2 from
        // the side and the bolts sit at 0.35, so they stay on the bar.
        c.Draw(Box(V0, new(c.HalfWidth - 0.2f, 0.12f), 0.06f), Paints.Shaded(Grey));
        for (int i = -1; i <= 1; i += 2) Shiny(c, Circle(new(i * (c.HalfWidth - 0.35f), 0), 0.1f), Grey);
    }

    static void Mound(PixelCanvas c)
    {
        var mound = Box(V0, new(0.9f, 0.9f), 0.42f);
        c.Draw(Translate(mound, new(0.03f, -0.07f)), Color4.Black.WithAlpha(0.3f), blur: 0.08f);
        c.Draw(mound, Paints.Shaded(Colors.Hex("#6DBF4B")));
        c.Draw(Inset(mound, 0.16f), Paints.Radial(new(0, 0.1f), 0.9f, Colors.Hex("#C9915A"), Dirt));
        // The specks follow fixed sine and cosine steps instead of random numbers, so each drawing
        // gives the same pattern. For i = 2 the angle is 1.4 and the speck lands near (0.09,
        // 0.53). The factor 0.55 keeps them on the dirt, which reaches 0.74.
        for (int i = 0; i < 9; i++)
        {
            float a = i * 0.7f;
            c.Draw(Circle(new(MathF.Cos(a) * 0.55f, MathF.Sin(a * 1.3f) * 0.55f), 0.03f), Colors.Hex("#5A3418").WithAlpha(0.5f));
        }
    }

    static void Hole(PixelCanvas c)
    {
        c.Draw(Ellipse(V0, c.HalfWidth - 0.06f, 0.78f), Colors.Hex("#5A3418"));
        c.Draw(Ellipse(new(0, -0.08f), c.HalfWidth - 0.22f, 0.56f), Colors.Hex("#26140A"));
    }

    static void Mole(PixelCanvas c)
    {
        // Head and ears are joined before shading, so the gloss treats them as one body and no
        // seam shows between them.
        var head = Union(Ellipse(new(0, -0.1f), 0.72f, 0.82f), Circle(new(-0.5f, 0.55f), 0.2f), Circle(new(0.5f, 0.55f), 0.2f));
        Shiny(c, head, Colors.Hex("#8A5A3C"), 0.35f);
        c.Draw(Ellipse(new(0, -0.36f), 0.4f, 0.3f), Colors.Hex("#E9C7A4"));
        c.Draw(Ellipse(new(0, -0.18f), 0.14f, 0.1f), Colors.Hex("#E86A8A"));
        foreach (float x in new[] { -0.26f, 0.26f })
        {
            c.Draw(Circle(new(x, 0.14f), 0.1f), Colors.Hex("#1B1B22"));
            // The glint moves left by the same 0.03 in both eyes instead of being mirrored, so the
            // light seems to come from one side.
            c.Draw(Circle(new(x - 0.03f, 0.18f), 0.035f), Color4.White);
        }
        c.Draw(Box(new(0, -0.52f), new(0.08f, 0.08f), 0.02f), Color4.White);
    }

    public static readonly Color4 LightningColour = Colors.Hex("#7FE3FF");

    static void BatteryBody(PixelCanvas c)
    {
        var body = Box(new(0, -0.08f), new(c.HalfWidth - 0.08f, 0.84f), 0.18f);
        c.Draw(Translate(body, new(0.03f, -0.07f)), Color4.Black.WithAlpha(0.35f), blur: 0.08f);
        // Painted before the body, whose top at 0.76 hides the terminal's lower part, from 0.64
        // up, so the two look joined.
        c.Draw(Box(new(0, 0.78f), new(0.3f, 0.14f), 0.08f), Paints.Shaded(Grey));
        c.Draw(body, Paints.Shaded(Colors.Hex("#3B4266")));
        c.Draw(Inset(body, 0.1f), Paints.Linear(new(0, 0.7f), new(0, -0.8f), Colors.Hex("#4E5A8A"), Colors.Hex("#2A3050")));
        var bolt = Round(Polygon(new(0.12f, 0.62f), new(-0.3f, 0.02f), new(-0.02f, 0.02f), new(-0.14f, -0.5f), new(0.3f, 0.12f), new(0.02f, 0.12f)), 0.02f);
        c.Draw(bolt, Color4.White.WithAlpha(0.18f));
        c.Draw(Intersect(Inset(body, 0.1f), Ellipse(new(-0.3f, 0.5f), 0.45f, 0.16f)), Color4.White.WithAlpha(0.25f), blur: 0.04f);
    }

    // n charges lit of three: glowing cells in the battery window
    static void ChargeBars(PixelCanvas c, int lit)
    {
        // A lit count of 0 or less leaves all cells dark, and one at or above BatteryCharges
        // lights them all.
        for (int i = 0; i < ObstacleTemplates.BatteryCharges; i++)
        {
            // The offset i - 1 puts the cells at -0.8, 0 and 0.8, which is centred only while
            // BatteryCharges is 3. Another count needs a new offset here, and perhaps a wider
            // texture.
            var cell = Box(new((i - 1) * 0.8f, 0), new(0.34f, 0.7f), 0.14f);
            bool on = i < lit;
            c.Draw(cell, on ? Paints.Shaded(LightningColour) : Paints.Solid(Colors.Hex("#1A1F36")));
            if (on) c.Draw(Inset(cell, -0.12f), LightningColour.WithAlpha(0.25f), blur: 0.12f);
        }
    }

    static void SmallBattery(PixelCanvas c)
    {
        var body = Box(new(0, -0.06f), new(0.46f, 0.7f), 0.16f);
        c.Draw(Box(new(0, 0.7f), new(0.18f, 0.1f), 0.05f), Paints.Shaded(Grey));
        Shiny(c, body, Gold);
        var bolt = Round(Polygon(new(0.1f, 0.5f), new(-0.24f, 0.0f), new(-0.02f, 0.0f), new(-0.1f, -0.5f), new(0.24f, 0.08f), new(0.02f, 0.08f)), 0.02f);
        c.Draw(bolt, Colors.Hex("#3B4266"));
    }

    // a horseshoe pole pointing up (toward the rest of the magnet), silver tip at the top
    static void MagnetHead(PixelCanvas c, Color4 colour)
    {
        var body = Box(new(0, -0.12f), new(0.56f, 0.62f), 0.3f);
        Shiny(c, body, colour);
        var tip = Box(new(0, 0.62f), new(0.56f, 0.2f), 0.08f);
        Shiny(c, tip, Colors.Hex("#D6DCE8"));
        c.Draw(Capsule(new(-0.22f, -0.3f), new(0.22f, -0.3f), 0.07f), Color4.White.WithAlpha(0.6f));
    }

    // the goal icon: a horseshoe, red and blue poles with silver tips
    static void MagnetIcon(PixelCanvas c)
    {
        // A disc of radius 0.78 with a hole of 0.36 gives a full ring. The boxes below split it at
        // x = 0 into the two poles, and the cut opens it at the bottom.
        var shoe = Subtract(Circle(new(0, 0.05f), 0.78f), Circle(new(0, 0.05f), 0.36f));
        var left = Intersect(shoe, Box(new(-0.5f, 0.2f), new(0.5f, 0.9f)));
        var right = Intersect(shoe, Box(new(0.5f, 0.2f), new(0.5f, 0.9f)));
        var cut = Box(new(0, -0.6f), new(1f, 0.4f));
        Shiny(c, Subtract(left, cut), Red);
        Shiny(c, Subtract(right, cut), Colors.Hex("#2C8BF0"));
        // The tips match the ring's thickness: 0.57 - 0.21 = 0.36 and 0.57 + 0.21 = 0.78 are its
        // two radii. Their top at -0.19 just overlaps the cut at -0.2, so no gap shows. Change the
        // radii, the cut and both tips together.
        Shiny(c, Box(new(-0.57f, -0.35f), new(0.21f, 0.16f), 0.04f), Colors.Hex("#D6DCE8"));
        Shiny(c, Box(new(0.57f, -0.35f), new(0.21f, 0.16f), 0.04f), Colors.Hex("#D6DCE8"));
    }

    static void MilkBox(PixelCanvas c)
    {
        var box = Box(new(0, -0.08f), new(0.72f, 0.66f), 0.1f);
        Shiny(c, box, Brown, 0.35f);
        c.Draw(Box(new(0, 0.18f), new(0.72f, 0.06f)), Dirt.WithAlpha(0.6f));
        c.Draw(Box(new(0, -0.08f), new(0.08f, 0.66f)), Gold.WithAlpha(0.8f));
    }

    static void MilkBottle(PixelCanvas c)
    {
        // The body ends at 0.4 and the neck starts at 0.22, so they overlap and the union reads as
        // one bottle.
        var bottle = Union(Box(new(0, -0.22f), new(0.42f, 0.62f), 0.22f), Box(new(0, 0.52f), new(0.2f, 0.3f), 0.06f));
        Shiny(c, bottle, Colors.Hex("#F4F7FF"), 0.6f);
        c.Draw(Box(new(0, 0.78f), new(0.24f, 0.1f), 0.04f), Paints.Shaded(Colors.Hex("#2C8BF0")));
        c.Draw(Box(new(0, -0.22f), new(0.34f, 0.2f), 0.06f), Colors.Hex("#2C8BF0").WithAlpha(0.85f));
    }

    static void PhonographBase(PixelCanvas c)
    {
        var stand = Box(new(0, -0.2f), new(0.82f, 0.62f), 0.2f);
        Shiny(c, stand, Colors.Hex("#B0473C"), 0.4f);
        c.Draw(Inset(stand, 0.12f), Colors.Hex("#7E2E27").WithAlpha(0.5f));
        c.Draw(Capsule(new(0.55f, 0.5f), new(0.25f, 0.05f), 0.06f), Paints.Shaded(Gold));
    }

    static void Disk(PixelCanvas c)
    {
        c.Draw(Circle(V0, 0.95f), Colors.Hex("#1E1E28"));
        // The grooves get radii of 0.45, 0.65 and 0.85, between the label's edge at 0.28 and the
        // disc's rim at 0.95.
        for (int i = 1; i <= 3; i++) c.Draw(Ring(V0, 0.25f + i * 0.2f, 0.03f), Colors.Hex("#3A3A4A"));
        c.Draw(Circle(V0, 0.28f), Paints.Shaded(Red));
        c.Draw(Box(new(0.45f, 0.45f), new(0.08f, 0.22f), 0.04f), Color4.White.WithAlpha(0.35f));
    }

    static void Note(PixelCanvas c)
    {
        var note = Union(Ellipse(new(-0.3f, -0.5f), 0.36f, 0.28f), Box(new(0.02f, 0.1f), new(0.07f, 0.62f)), Round(Polygon(new(0.02f, 0.7f), new(0.6f, 0.45f), new(0.6f, 0.2f), new(0.02f, 0.45f)), 0.04f));
        c.Draw(note, Colors.Hex("#FF5FA8"));
    }

    /// <summary>The colour of the puzzle picture at (u, v) of a region: a warm sunrise over the rows.</summary>
    // the link: two steel chain links hooked through each other on a wooden plate
    static void LinkChain(PixelCanvas c)
    {
        var plate = Box(V0, new(0.84f, 0.84f), 0.22f);
        c.Draw(Translate(plate, new(0.03f, -0.06f)), Color4.Black.WithAlpha(0.3f), blur: 0.08f);
        Shiny(c, plate, Brown, 0.3f);
        c.Draw(Inset(plate, 0.12f), Colors.Hex("#8A5224").WithAlpha(0.6f));
        var steel = Colors.Hex("#C9D1DE");
        // The outer corner radius equals the half height of 0.22, which makes the ends fully
        // round. The hole leaves a wall of about 0.15 all round.
        Sdf Link(Vector2 at) => Subtract(Box(at, new(0.36f, 0.22f), 0.22f), Box(at, new(0.2f, 0.07f), 0.07f));
        var left = Link(new(-0.24f, 0.08f));
        var right = Link(new(0.24f, -0.08f));
        c.Draw(Translate(Union(left, right), new(0.02f, -0.05f)), Color4.Black.WithAlpha(0.35f), blur: 0.05f);
        Shiny(c, left, steel, 0.6f);
        // Painted after the left link, so it covers that link wherever they cross. Swapping the
        // two calls would undo the hooked look, because the patch painted last belongs to the left
        // link.
        Shiny(c, right, steel, 0.6f);
        // the left link passes over the right one at the top, so the two read as hooked together
        Shiny(c, Intersect(left, Box(new(0.02f, 0.22f), new(0.14f, 0.1f))), steel, 0.6f);
    }

    /// <summary>
    /// Blends along the top and bottom edges by u, then between those two by v, with u and v meant
    /// to run from 0 to 1. Here v = 0 is the top: (0, 0) gives orange, (1, 0) pink, (0, 1) blue and
    /// (1, 1) green.
    /// </summary>
    public static Color4 PictureColour(float u, float v)
    {
        var top = Color4.Lerp(Colors.Hex("#FF9F43"), Colors.Hex("#FF5FA8"), u);
        var bottom = Color4.Lerp(Colors.Hex("#2C8BF0"), Colors.Hex("#3FC64A"), u);
        return Color4.Lerp(top, bottom, v);
    }

    // flat sides where the region ends; inside, knobs out to the right and top and notches in on the left and bottom
    static Sdf SlotPieceShape(string kind)
    {
        // The kind's name alone decides the sides, and the match is case sensitive. "LeftTop" is
        // flat on the left and top, so it gets a right knob and a bottom notch; "Center" matches
        // nothing and gets both knobs and both notches.
        bool flatLeft = kind.Contains("Left"), flatRight = kind.Contains("Right");
        bool flatTop = kind.Contains("Top"), flatBottom = kind.Contains("Bottom");
        Sdf shape = Box(V0, new(0.7f, 0.7f), 0.1f);
        // The knob's centre at 0.78 lies just outside the body's side at 0.7, so the circle
        // overlaps the body and ends at 0.98, still on the canvas.
        if (!flatRight) shape = Union(shape, Circle(new(0.78f, 0), 0.2f));
        if (!flatTop) shape = Union(shape, Circle(new(0, 0.78f), 0.2f));
        if (!flatLeft) shape = Subtract(shape, Circle(new(-0.72f, 0), 0.18f));
        if (!flatBottom) shape = Subtract(shape, Circle(new(0, -0.72f), 0.18f));
        return shape;
    }

    /// <summary>
    /// Only the body and its two knobs; the callers cut the left and bottom notches themselves, so
    /// a change to the knobs may need matching notches there.
    /// </summary>
    static Sdf PieceShape() => Union(
        Box(V0, new(0.7f, 0.7f), 0.12f),
        Circle(new(0, 0.78f), 0.2f), Circle(new(0.78f, 0), 0.2f));

    // white-lit so the tint gives each piece its part of the picture
    static void JigsawPiece(PixelCanvas c)
    {
        var shape = Subtract(Subtract(PieceShape(), Circle(new(-0.72f, 0), 0.18f)), Circle(new(0, -0.72f), 0.18f));
        c.Draw(shape, Paints.Shaded(Color4.White));
        c.Draw(Intersect(Inset(shape, 0.1f), Ellipse(new(-0.2f, 0.35f), 0.5f, 0.2f)), Color4.White.WithAlpha(0.5f), blur: 0.04f);
    }

    static void JigsawPieceTinted(PixelCanvas c, Color4 colour)
    {
        var shape = Subtract(Subtract(PieceShape(), Circle(new(-0.72f, 0), 0.18f)), Circle(new(0, -0.72f), 0.18f));
        Shiny(c, shape, colour);
    }

    // the puzzle's picture: a morning sky with a sun over rolling hills and a tree
    static void JigsawDecal(PixelCanvas c)
    {
        float hw = c.HalfWidth;
        // A distance of -1 everywhere counts as inside, so the sky fills the whole canvas behind
        // the rest.
        c.Draw(_ => -1f, Paints.Linear(new(0, 1f), new(0, -0.2f), Colors.Hex("#FF9F43"), Colors.Hex("#FFE3A3")));
        Shiny(c, Circle(new(0.3f, 0.1f), 0.26f), Colors.Hex("#FFD93B"), 0.3f);
        c.Draw(Ellipse(new(-0.4f, 0.7f), 0.3f, 0.08f), Color4.White.WithAlpha(0.8f));
        c.Draw(Ellipse(new(0.45f, 0.78f), 0.22f, 0.06f), Color4.White.WithAlpha(0.7f));
        c.Draw(Circle(new(-0.55f, -1.45f), 1.2f), Paints.Shaded(Colors.Hex("#3FC64A")));
        c.Draw(Circle(new(0.7f, -1.55f), 1.25f), Paints.Shaded(Colors.Hex("#2FA83A")));
        // The trunk's foot at -0.34 lies below the hill's surface there, about -0.27, so the tree
        // looks planted. The crown is painted next and hides the top of the trunk.
        c.Draw(Box(new(-0.35f, -0.18f), new(0.05f, 0.16f)), Brown);
        Shiny(c, Circle(new(-0.35f, 0.02f), 0.18f), Colors.Hex("#1E8C3A"), 0.3f);
        c.Draw(Box(new(0, -0.85f), new(hw, 0.15f)), Colors.Hex("#2C8BF0").WithAlpha(0.7f));
    }

    static void JigsawBox(PixelCanvas c)
    {
        var box = Box(V0, new(0.78f, 0.78f), 0.14f);
        Shiny(c, box, Colors.Hex("#8A63D2"), 0.4f);
        var s = Translate(Subtract(Subtract(PieceShape(), Circle(new(-0.72f, 0), 0.18f)), Circle(new(0, -0.72f), 0.18f)), V0);
        // Dividing the point by 0.55 shrinks the piece to 55 percent, and multiplying the result
        // by 0.55 turns it back into canvas distance, so the edge keeps its normal sharpness. The
        // knobs then end near 0.54, inside the box's 0.78.
        c.Draw(p => s(p / 0.55f) * 0.55f, Colors.Hex("#FFD93B"));
    }

    /// <summary>
    /// Supplies the gloss of 0.55 for painters that pass none; matt things such as wood and fur ask
    /// for less.
    /// </summary>
    static void Shiny(PixelCanvas c, Sdf shape, Color4 color, float gloss = 0.55f) => ArtRecipes.Shiny(c, shape, color, gloss);
}
