/*
 * Checks what ResolveSwapReaction answers for two swapped pieces, or for one piece used alone: the
 * reaction type, which piece is the prop and which the mix, and the colours a ball takes. Each
 * test draws a small board from strings, top row first, while Piece and Put count rows from the
 * bottom. The pair tests go through a table of expected reactions; the rest set up covered,
 * reserved, busy or missing colours and read the same result record.
 */
using Match3.Board;
using Match3.Engine;

namespace Match3.Board.Tests;

public class MatchComboTests
{
    const EliminateItemType M = EliminateItemType.Missle, V = EliminateItemType.Vertical, H = EliminateItemType.Horizon,
        B = EliminateItemType.Bomb, X = EliminateItemType.Exchange;

    public static TheoryData<EliminateItemType, EliminateItemType, int> Pairs()
    {
        // Each unordered pair is listed once, 15 in all. The loop below adds the mirrored order
        // for the 10 mixed pairs, which gives 25 cases, so a reaction that depended on swap order
        // would fail.
        var kinds = new Dictionary<(EliminateItemType, EliminateItemType), EliminateReactType>
        {
            [(M, M)] = EliminateReactType.trippleMissle, [(M, V)] = EliminateReactType.verticalMissle,
            [(M, H)] = EliminateReactType.horizonMissle, [(M, B)] = EliminateReactType.bombMissle, [(M, X)] = EliminateReactType.missleBall,
            [(V, V)] = EliminateReactType.cross, [(V, H)] = EliminateReactType.cross, [(H, H)] = EliminateReactType.cross,
            [(V, B)] = EliminateReactType.lineBomb, [(H, B)] = EliminateReactType.lineBomb,
            [(V, X)] = EliminateReactType.lineBall, [(H, X)] = EliminateReactType.lineBall,
            [(B, B)] = EliminateReactType.bigBomb, [(B, X)] = EliminateReactType.bombBall, [(X, X)] = EliminateReactType.ruinBall,
        };
        var data = new TheoryData<EliminateItemType, EliminateItemType, int>();
        foreach (var ((a, b), k) in kinds)
        {
            data.Add(a, b, (int)k);
            // Equal types have no mirror; adding them again would repeat the same case.
            if (a != b) data.Add(b, a, (int)k);
        }
        return data;
    }

    [Fact]
    public void The_table_holds_the_25_pair_keys_and_5_single_keys()
    {
        using var b = new MatchBoard("1");
        var keys = b.Matcher.BoosterComboTable.Keys.OrderBy(k => k).ToArray();
        // A pair key is first * 1024 + second with both values from 7 to 11, so (7, 8) gives 7176
        // and (8, 7) gives 8199: the order of a pair stays visible in its key. A single key is the
        // bare value. Both sides are sorted, so the table's own order does not matter.
        var expected = Enumerable.Range(7, 5).SelectMany(f => Enumerable.Range(7, 5).Select(s => f * 1024 + s))
            .Concat(Enumerable.Range(7, 5)).OrderBy(k => k).ToArray();
        Assert.Equal(expected, keys);
    }

    [Theory]
    [MemberData(nameof(Pairs))]
    public void Every_pair_reacts_by_the_table_with_the_right_prop_item(EliminateItemType a, EliminateItemType bType, int kindValue)
    {
        var kind = (EliminateReactType)kindValue;
        // The upper row is left empty for the pair under test, and the lower row supplies one
        // piece each of two colours for reactions that need one.
        using var b = new MatchBoard("..", "12");
        var first = b.Put(1, 0, a);
        var second = b.Put(1, 1, bType);
        var r = b.Matcher.ResolveSwapReaction(first, second);
        Assert.Equal(kind, r.reactType);
        // a colour ball is always the prop; else the lower type value; equal types: the second (two balls: the first)
        var prop = a == X ? first : bType == X ? second : a < bType ? first : second;
        Assert.Same(prop, r.propItem);
        Assert.Same(prop == first ? second : first, r.mixItem);
        bool takesColours = kind is EliminateReactType.missleBall or EliminateReactType.lineBall or EliminateReactType.bombBall;
        // Match1 and Match2 stand on the board once each, and the tie goes to Match1. Reactions
        // outside these three leave the slot at None, two balls included.
        Assert.Equal(takesColours ? EliminateItemType.Match1 : EliminateItemType.None, r.exchangeTypes[0]);
    }

    [Fact]
    public void Single_boosters_and_plain_pairs()
    {
        // Match1 appears three times and Match3 once, so a colour taken from the partner can be
        // told from the most frequent one.
        using var b = new MatchBoard("111", "MX3");
        var missile = b.Piece(0, 0)!;
        var ball = b.Piece(0, 1)!;
        var plain = b.Piece(0, 2)!;
        var r = b.Matcher.ResolveSwapReaction(missile, plain);
        Assert.Equal(EliminateReactType.missle, r.reactType);
        Assert.Same(missile, r.propItem);
        // The plain partner is not reported as the mix; a booster swapped with it counts as used
        // alone.
        Assert.Null(r.mixItem);
        r = b.Matcher.ResolveSwapReaction(plain, ball);
        Assert.Equal(EliminateReactType.exchangeBall, r.reactType);
        Assert.Same(ball, r.propItem);
        // The partner's Match3 wins over the more frequent Match1, and the second slot stays None
        // outside super mode.
        Assert.Equal(new[] { EliminateItemType.Match3, EliminateItemType.None }, r.exchangeTypes);
        r = b.Matcher.ResolveSwapReaction(plain, b.Piece(1, 0));
        Assert.Equal(EliminateReactType.none, r.reactType);
        Assert.Equal(new[] { EliminateItemType.None, EliminateItemType.None }, r.exchangeTypes);
        // a ball used alone takes the most frequent colour
        r = b.Matcher.ResolveSwapReaction(ball, null);
        Assert.Equal(new[] { EliminateItemType.Match1, EliminateItemType.None }, r.exchangeTypes);
    }

    [Fact]
    public void A_ball_with_a_colourless_partner_gives_nothing()
    {
        // The 1 above is a colour the ball could have fallen back on; the result is still none, so
        // a water balloon partner does not count as no partner.
        using var b = new MatchBoard("1", "XW");
        var r = b.Matcher.ResolveSwapReaction(b.Piece(0, 0), b.Piece(0, 1));
        Assert.Equal(EliminateReactType.none, r.reactType);
    }

    [Theory]
    [InlineData('3')]
    [InlineData('B')]
    [InlineData('V')]
    [InlineData('X')]
    public void A_ball_swapped_with_a_busy_partner_neither_fires_alone_nor_takes_its_colour(char partner)
    {
        // The row of 2s gives the ball a colour to find, so the empty exchangeTypes below come
        // from the busy partner and not from a bare board.
        using var b = new MatchBoard("222", "X" + partner);
        var ball = b.Piece(0, 0)!;
        var busy = b.Piece(0, 1)!;
        busy.isDestroyed = true;
        var r = b.Matcher.ResolveSwapReaction(ball, busy);
        Assert.Equal(EliminateReactType.none, r.reactType);
        // Both pieces are still reported in their roles although the reaction is none.
        Assert.Same(ball, r.propItem);
        Assert.Same(busy, r.mixItem);
        Assert.Equal(new[] { EliminateItemType.None, EliminateItemType.None }, r.exchangeTypes);
        // with the busy piece first nothing happens
        Assert.Equal(EliminateReactType.none, b.Matcher.ResolveSwapReaction(busy, ball).reactType);
    }

    [Fact]
    public void Reserved_colours_are_skipped_covered_pieces_not_counted_and_super_mode_draws_a_second()
    {
        using var b = new MatchBoard("2222", "3311", "X...");
        b.Matcher.SetColourReserved(EliminateItemType.Match2, true);
        b.Matcher.SetColourReserved(EliminateItemType.WaterBalloon, true); // not a colour: ignored
        var ball = b.Piece(0, 0)!;
        // With the four 2s reserved, 3 and 1 tie at two pieces each. Match3 wins, so a tie is not
        // settled by the lower type value.
        Assert.Equal(EliminateItemType.Match3, b.Matcher.ResolveSwapReaction(ball, null).exchangeTypes[0]);
        // Both 3s are covered, which drops their count to zero against two 1s, and the choice
        // moves to Match1.
        b.Cover(1, 0);
        b.Cover(1, 1);
        Assert.Equal(EliminateItemType.Match1, b.Matcher.ResolveSwapReaction(ball, null).exchangeTypes[0]);
        b.Manager.IsSuperExchangeMode = true;
        // Queues the number the draw for the second colour will receive.
        b.Random.PushInt(0);
        var colours = b.Matcher.ResolveSwapReaction(ball, null).exchangeTypes;
        // Match1 is already taken and Match2 is reserved, which leaves Match3 of the colours on
        // this board. Its pieces are still covered, so cover bars a colour from the count but not
        // from this second draw.
        Assert.Equal(new[] { EliminateItemType.Match1, EliminateItemType.Match3 }, colours);
        Assert.Contains("Range(0,1)=0", b.Random.Draws);
    }

    [Fact]
    public void No_colour_left_logs_and_a_ball_combination_gives_nothing()
    {
        using var log = Log.Capture();
        // A bomb is no colour, so this board has nothing for a ball to take.
        using var b = new MatchBoard("XB");
        var r = b.Matcher.ResolveSwapReaction(b.Piece(0, 0), b.Piece(0, 1));
        Assert.Equal(EliminateReactType.none, r.reactType);
        Assert.True(log.Contains("【当前格子无可匹配元素类型"));
        // Used alone, the ball keeps its reaction type even without a colour; the combination
        // above loses it.
        Assert.Equal(EliminateReactType.exchangeBall, b.Matcher.ResolveSwapReaction(b.Piece(0, 0), null).reactType);
    }
}
