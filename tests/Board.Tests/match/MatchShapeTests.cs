/*
 * Pins the fixed tables that matching works from: synthesis templates, hint shapes and missile
 * target weights. A shape is a list of row masks, one int per row, in which bit c stands for
 * column c. Templates and hint kinds are paired by index alone, so both lists must keep the order
 * of KindTypes. A hint shape is proved by playing its swap on a bare mask board and asking
 * EliminateMatcher.ShapeFits for a fit of the template at the same index.
 */
using Match3.Board;

namespace Match3.Board.Tests;

public class MatchShapeTests
{
    static readonly EliminateItemType[] KindTypes =
    {
        EliminateItemType.Exchange, EliminateItemType.Bomb, EliminateItemType.Horizon,
        EliminateItemType.Vertical, EliminateItemType.Missle, EliminateItemType.None,
    };

    [Fact]
    public void Templates_come_in_priority_order_with_anchors_on_their_cells()
    {
        var shapes = MatchShapes.BuildSynthesisShapes();
        Assert.Equal(KindTypes, shapes.Select(s => s.shapeType));
        Assert.Equal(new[] { 6, 21, 1, 1, 11, 2 }, shapes.Select(s => s.VariantCount));
        // An anchor must be one of its variant's own cells: with a row mask of 7, anchor column 1
        // gives 7 & 2 = 2 and passes, column 3 gives 7 & 8 = 0 and fails.
        foreach (var s in shapes)
            for (int v = 0; v < s.VariantCount; v++)
                Assert.True((s.variantRows[v, s.anchors[v, 0]] & (1 << s.anchors[v, 1])) != 0, $"{s.shapeType} variant {v}");
    }

    [Fact]
    public void Every_hint_shape_completes_a_fit_of_its_kinds_template()
    {
        var hints = MatchShapes.BuildHintShapes();
        var templates = MatchShapes.BuildSynthesisShapes();
        Assert.Equal(68, hints.Sum(h => h.Length));
        Assert.Equal(new[] { 4, 16, 4, 4, 24, 16 }, hints.Select(h => h.Length));
        for (int k = 0; k < 6; k++)
            foreach (var (shape, idx) in hints[k].Select((s, i) => (s, i)))
            {
                Assert.Equal(KindTypes[k], shape.shapeType);
                int mr = shape.moveCell[0], mc = shape.moveCell[1], tr = shape.targetCell[0], tc = shape.targetCell[1];
                Assert.True(Bit(shape.rowMasks, mr, mc), $"kind {k} #{idx}: move cell masked");
                Assert.False(Bit(shape.rowMasks, tr, tc), $"kind {k} #{idx}: target cell free");
                // The row and column distances add up to 1 only for direct neighbours; a diagonal
                // pair gives 2.
                Assert.Equal(1, Math.Abs(mr - tr) + Math.Abs(mc - tc));
                // lay the completed shape on a board at (3, 2) and look for a template fit
                var masks = new int[12];
                // Mask 11 with move column 3 and target column 2 becomes 44, then 12 once bit 5 is
                // cleared, then 28 with bit 4 set, which is 7 << 2: three in a row.
                for (int l = 0; l < shape.rowMasks.Length; l++) masks[3 + l] = shape.rowMasks[l] << 2;
                masks[3 + mr] &= ~(1 << (2 + mc));
                masks[3 + tr] |= 1 << (2 + tc);
                bool fits = false;
                var t = templates[k];
                for (int v = 0; v < t.VariantCount && !fits; v++)
                    for (int i = 0; i < 12 && !fits; i++)
                        for (int j = 0; j < 9 && !fits; j++)
                            fits = EliminateMatcher.ShapeFits(masks, EliminateMatcher.VariantRows(t, v), i, j);
                Assert.True(fits, $"kind {k} #{idx} completes no {t.shapeType} fit");
            }
    }

    /// <summary>
    /// A row past the last mask reads as empty instead of throwing.
    /// </summary>
    static bool Bit(int[] rows, int r, int c) => r < rows.Length && (rows[r] & (1 << c)) != 0;

    [Fact]
    public void Weight_table_has_its_entries_and_gains_the_variants_once()
    {
        var table = new MissileTargetWeightTable();
        Assert.Equal(89, table.Count);
        Assert.False(table.TryGet(EliminateItemType.DoughNut1, out _));
        Assert.False(table.TryGet(EliminateItemType.CandyStripeHardLeft, out _));
        Assert.True(table.TryGet(EliminateItemType.Exchange, out var ball));
        Assert.Equal(new[] { -300, 100 }, ball);
        // The second call must add nothing: the count goes from 89 to 115 once, not by 26 again.
        table.ApplyFamilies();
        table.ApplyFamilies();
        Assert.Equal(115, table.Count);
        Assert.True(table.TryGet(EliminateItemType.CandyStripeHardLeft, out var stripe));
        Assert.Equal(new[] { 20, 320 }, stripe);
        Assert.True(table.TryGet(EliminateItemType.FishBiscuit, out var fish));
        Assert.Equal(new[] { 20, 320 }, fish);
    }
}
