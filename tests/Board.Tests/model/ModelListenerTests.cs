/*
 * Exercises pieces that stand over several cells through listener pieces. In the listener tests
 * the Obstacle helper usually builds a controller linked to a row of listeners; a test then hits
 * the listeners with a wave id and reads the controller's zero-based lifeIndex, so a controller
 * given 6 lives starts at 5. The wave id matters because some controllers lose one life per wave
 * however many of their listeners are hit. Fragstone, stripe and bubble tests build their boards
 * directly, and the collector tests set pieces up from a level record and feed them with
 * CollectItem.
 */
using Match3.Board;
using Match3.Engine;

namespace Match3.Board.Tests;

public class ModelListenerTests
{
    /// <summary>
    /// Accepts every listener hit and counts it, so a test can tell how many reports reach a
    /// controller's mechanism.
    /// </summary>
    sealed class CountingMechanism : IEliminateMechanism
    {
        public int hits;
        /// <summary>
        /// Differs from the single life the magnet test gives its controller, so a result of 3 can
        /// only have come from here.
        /// </summary>
        public int RemainingCount() => 3;
        public bool ConsumeChangedFlag() => false;
        public IReadOnlyList<EliminateItem?> Listeners() => Array.Empty<EliminateItem?>();
        public bool AcceptsListenerHit(EliminateItem listener, EliminateItemType source) => true;
        public void OnListenerHit(EliminateItem listener, EliminateItemType source, int waveId) => hits++;
        public void ResetTurn() { }
        public void OnTouched() { }
    }

    /// <summary>A controller over a row of listener cells, bound as the page builder binds them.</summary>
    static (ModelBoard board, EliminateItem controller, EliminateItem[] listeners) Obstacle(
        EliminateItemType controllerType, EliminateItemType listenerType, int controllerLives, int listenerLives = 1, int count = 2)
    {
        var board = new ModelBoard().BuildRect(1, count);
        // One listener per column, in column order, so listeners[i] stands in cell (0, i).
        var listeners = Enumerable.Range(0, count).Select(c => board.Place(0, c, listenerType, listenerLives)).ToArray();
        var controller = board.NewPiece(controllerType);
        controller.InitInCell(board.Cell(0, 0));
        // Controller and first listener share cell (0, 0). The listener is placed again after the
        // controller's InitInCell so that it is the item standing in the cell, and initForCell is
        // false because Place has already set it up there.
        board.Cell(0, 0).PlaceItem(listeners[0], initForCell: false, resetTransform: false, refreshState: true);
        // A count of n leaves lifeIndex at n - 1, which is why the tests below expect one less
        // than the lives they pass in.
        controller.SetLifeCount(controllerLives);
        controller.SetListeners(listeners, controllerType);
        // The link is needed both ways: the controller keeps its listeners in an array, and a
        // listener reports its hits through its controller field.
        foreach (var l in listeners) l.controller = controller;
        return (board, controller, listeners);
    }

    /// <summary>
    /// Two lives mean lifeIndex starts at 1. Four bomb hits that share wave 1 take one life between
    /// them, 1 to 0, and the single hit of wave 2 takes the last one. No ResetForTurn comes in
    /// between, so the new wave id alone is enough for the UFO to be hit again.
    /// </summary>
    [Fact]
    public void A_UFO_s_cells_stand_through_a_wave_over_all_of_them_so_its_next_life_can_still_be_taken()
    {
        // the template's listener lives, as the page builder makes them
        var (_, ufo, listeners) = Obstacle(EliminateItemType.UFO, EliminateItemType.UFOListener, 2, listenerLives: -1, count: 4);
        foreach (var l in listeners) l.Hit(false, 1, EliminateItemType.Bomb);
        Assert.Equal(0, ufo.lifeIndex);
        Assert.All(listeners, l => Assert.False(l.isDestroyed));
        // This listener was already hit in wave 1; it has to be still standing and still reporting
        // for the last life to be taken.
        Assert.True(listeners[2].Hit(false, 2, EliminateItemType.Match1));
        Assert.True(ufo.isDestroyed);
    }

    /// <summary>
    /// Each wave hits all four cells, then ends the turn. Twenty lives outlast the test even if
    /// every hit cost one, since 3 waves of 4 hits make 12, so the controller must still be there
    /// at the end.
    /// </summary>
    [Theory]
    // the life column: whether a booster's hit takes a life from the bare controller of the fixture
    [InlineData(EliminateItemType.UFO, EliminateItemType.UFOListener, true)]
    [InlineData(EliminateItemType.Bottles, EliminateItemType.BottlesListener, true)]
    [InlineData(EliminateItemType.HardBottles, EliminateItemType.HardBottleListener, true)]
    [InlineData(EliminateItemType.Coke, EliminateItemType.CokeListener, true)]
    [InlineData(EliminateItemType.ChickenTarget, EliminateItemType.ChickenTargetListener, true)]
    [InlineData(EliminateItemType.Bulb, EliminateItemType.BulbListener, true)]
    [InlineData(EliminateItemType.IceGenerator, EliminateItemType.IceGeneratorListener, true)]
    [InlineData(EliminateItemType.BearGenerator, EliminateItemType.BearGeneratorListener, true)]
    [InlineData(EliminateItemType.Penguin, EliminateItemType.PenguinListener, true)]
    // an ice cream with no flavours showing refuses every hit; its cells must still stand
    [InlineData(EliminateItemType.Icecream, EliminateItemType.IcecreamListener, false)]
    public void The_cells_of_a_many_lived_controller_stand_through_every_wave_until_it_leaves(
        EliminateItemType controllerType, EliminateItemType listenerType, bool takesLives)
    {
        var (board, controller, listeners) = Obstacle(controllerType, listenerType, 20, listenerLives: -1, count: 4);
        // A deconstructed tuple cannot be declared with using, so the board is bound a second time
        // here to be disposed when the test ends.
        using var _ = board;
        for (int wave = 1; wave <= 3; wave++)
        {
            // Taken afresh in each wave, so the check below asks for a loss in every single wave
            // and not just over the whole run.
            int before = controller.lifeIndex;
            foreach (var l in listeners) l.Hit(false, wave, EliminateItemType.Bomb);
            // Controller and listeners each hold turn state of their own, so both are reset before
            // the next wave.
            controller.ResetForTurn();
            foreach (var l in listeners) l.ResetForTurn();
            Assert.All(listeners, l => Assert.False(l.isDestroyed, $"{listenerType}: a cell left after wave {wave}"));
            if (takesLives) Assert.True(controller.lifeIndex < before, $"{controllerType}: wave {wave} took no life");
        }
        Assert.False(controller.isDestroyed);
    }

    /// <summary>
    /// Shows which controllers count waves and which count listeners. From lifeIndex 5, two hits of
    /// wave 42 leave the Bulb at 4, as the second hit falls in a wave already used, while Letter
    /// and Linker lose a life for each listener and end at 3.
    /// </summary>
    [Theory]
    [InlineData(EliminateItemType.Bulb, EliminateItemType.BulbListener, 1)]
    [InlineData(EliminateItemType.Letter, EliminateItemType.LinkListener1, 2)]
    [InlineData(EliminateItemType.Linker, EliminateItemType.LinkListener2, 2)]
    public void Two_listeners_hit_by_one_wave(EliminateItemType controllerType, EliminateItemType listenerType, int livesTaken)
    {
        var (board, controller, listeners) = Obstacle(controllerType, listenerType, 6, listenerLives: 3);
        using var _ = board;
        // Set for every row, though it matters to the Bulb. The hits come from a Bomb, which is
        // not in this list, and still cost the Bulb a life, so the colour list does not shut out
        // boosters.
        controller.bulbColours = new[] { EliminateItemType.Match1 };
        foreach (var l in listeners) l.Hit(false, 42, EliminateItemType.Bomb);
        Assert.Equal(5 - livesTaken, controller.lifeIndex);
    }

    /// <summary>
    /// The Bulb notes the wave before it judges the colour. Match5 is refused in wave 7 and
    /// lifeIndex stays 3; Match2 would be accepted, but comes in the same wave and is ignored too.
    /// Only after the reset, in wave 8, does Match2 bring it from 3 to 2.
    /// </summary>
    [Fact]
    public void A_refused_listener_hit_still_uses_up_the_wave()
    {
        var (board, bulb, listeners) = Obstacle(EliminateItemType.Bulb, EliminateItemType.BulbListener, 4, listenerLives: 5);
        using var _ = board;
        bulb.bulbColours = new[] { EliminateItemType.Match2 };
        listeners[0].Hit(false, 7, EliminateItemType.Match5);
        Assert.Equal(3, bulb.lifeIndex);
        // A different listener is used on purpose: the wave is used up for the whole controller,
        // not just for the cell that was hit.
        listeners[1].Hit(false, 7, EliminateItemType.Match2);
        Assert.Equal(3, bulb.lifeIndex);
        bulb.ResetForTurn();
        listeners[1].Hit(false, 8, EliminateItemType.Match2);
        Assert.Equal(2, bulb.lifeIndex);
    }

    /// <summary>
    /// What a hit costs depends on the life reached and on the source. At index 6 two Match1 hits
    /// of one wave both count, 6 to 4; at index 3 Match1 does nothing; at index 3 two Bomb hits
    /// count once, 3 to 2.
    /// </summary>
    [Theory]
    [InlineData(6, EliminateItemType.Match1, 2)]
    [InlineData(3, EliminateItemType.Match1, 0)]
    [InlineData(3, EliminateItemType.Bomb, 1)]
    public void A_chicken_target_by_life(int lifeIndex, EliminateItemType source, int livesTaken)
    {
        var (board, chicken, listeners) = Obstacle(EliminateItemType.ChickenTarget, EliminateItemType.ChickenTargetListener, 8, listenerLives: 3);
        using var _ = board;
        // Replaces the index of 7 that the fixture's eight lives gave, so each row starts at the
        // life it is about.
        chicken.SetLifeIndex(lifeIndex);
        foreach (var l in listeners) l.Hit(false, 3, source);
        Assert.Equal(lifeIndex - livesTaken, chicken.lifeIndex);
    }

    /// <summary>
    /// The listener has three lives, so it starts at index 2: two reports for the steps down to 0
    /// and one more as it goes take three lives from the letter, 9 to 6. The magnet test below uses
    /// a listener with the same lives and sees only the first two.
    /// </summary>
    [Fact]
    public void A_listener_destroyed_outright_tells_its_controller_once_per_life_and_once_more()
    {
        var (board, letter, listeners) = Obstacle(EliminateItemType.Letter, EliminateItemType.LinkListener1, 10, listenerLives: 3);
        using var _ = board;
        var listener = listeners[0];
        Assert.True(listener.DestroyOutright(-1, -1));
        Assert.Equal(9 - 3, letter.lifeIndex);
        // The controller's slot is emptied, not removed, so code that walks listeners has to
        // expect null entries.
        Assert.Null(letter.listeners[0]);
        // A listener that has already gone answers false, so a repeated call reports no second
        // destruction.
        Assert.False(listener.DestroyOutright(-1, -1));
    }

    /// <summary>
    /// A listener with three lives gives two reports, one for each step from index 2 to 0, without
    /// the extra one that a Letter gets on the way out.
    /// </summary>
    [Fact]
    public void A_magnet_head_destroyed_outright_reaches_the_magnet_only_per_life()
    {
        var (board, magnet, listeners) = Obstacle(EliminateItemType.Magnet, EliminateItemType.MagnetListener, 1, listenerLives: 3);
        using var _ = board;
        var mechanism = new CountingMechanism();
        magnet.mechanism = mechanism;
        listeners[0].DestroyOutright(-1, -1);
        Assert.Equal(2, mechanism.hits);
        // With a mechanism attached, the remaining lives are read from its RemainingCount and not
        // from the magnet's own count of 1.
        Assert.Equal(3, magnet.GetRemainingLives());
    }

    /// <summary>
    /// Derives from Component so that it can hang on a game object and be found there, and keeps
    /// what Setup hands over for the test to inspect.
    /// </summary>
    sealed class SetupMechanism : Component, IEliminateMechanism, IEliminateMechanismSetup
    {
        /// <summary>
        /// Null until Setup has run, so reading it also proves that the binding made the call.
        /// </summary>
        public MechanismSetup? given;
        public void Setup(MechanismSetup setup) => given = setup;
        public int RemainingCount() => 2;
        public bool ConsumeChangedFlag() => false;
        public IReadOnlyList<EliminateItem?> Listeners() => Array.Empty<EliminateItem?>();
        public bool AcceptsListenerHit(EliminateItem listener, EliminateItemType source) => false;
        public void OnListenerHit(EliminateItem listener, EliminateItemType source, int waveId) { }
        public void ResetTurn() { }
        public void OnTouched() { }
    }

    /// <summary>
    /// BindTo looks for the component under the child's name, returns that same instance, and
    /// passes it the two numbers in order together with the piece.
    /// </summary>
    [Fact]
    public void A_mechanism_on_its_named_child_is_bound_and_set_up()
    {
        using var board = new ModelBoard().BuildRect(1, 1);
        var charge = board.Place(0, 0, EliminateItemType.ChargeLightning);
        // the template brings the battery's own component; this one stands in for it
        if (charge.showObject?.Find("charge_lightning") is { } own) own.Name = "charge_lightning_template";
        // Both the name and the parent matter: the child has to sit under the piece's showObject
        // to be found.
        var child = new GameObject(board.Host, "charge_lightning", charge.showObject);
        var m = child.AddComponent<SetupMechanism>();
        Assert.Same(m, EliminateChargeLightning.BindTo(charge, 4, 2));
        Assert.Equal(new[] { 4, 2 }, m.given!.numbers);
        Assert.Same(charge, m.given.piece);
        Assert.Equal(2, charge.GetRemainingLives());
        // A binder for another kind of mechanism finds nothing of its own on this piece and
        // returns null, so callers have to allow for that.
        Assert.Null(EliminateSlots.BindTo(charge, new[] { 1 }));
    }

    /// <summary>
    /// Three hits with different wave ids, so a refusal cannot be put down to a used wave. Match6
    /// is not among the flavours and All does not stand in for one, so lifeIndex stays 2; Match1 is
    /// showing and takes it to 1.
    /// </summary>
    [Fact]
    public void An_icecream_takes_no_life_from_a_flavour_it_lacks()
    {
        var (board, icecream, listeners) = Obstacle(EliminateItemType.Icecream, EliminateItemType.IcecreamListener, 3, listenerLives: 5);
        using var _ = board;
        var part = new GameObject(board.Host, "part0", icecream.GameObject);
        // Parts and flavours are matched by index: part0 belongs to Match1.
        icecream.icecreamParts = new GameObject?[] { part };
        icecream.icereamTypes = new[] { EliminateItemType.Match1 };
        listeners[0].Hit(false, 1, EliminateItemType.Match6);
        listeners[1].Hit(false, 2, EliminateItemType.All);
        Assert.Equal(2, icecream.lifeIndex);
        listeners[0].Hit(false, 3, EliminateItemType.Match1);
        Assert.Equal(1, icecream.lifeIndex);
        // Taking a flavour also switches off the object that shows it.
        Assert.False(part.ActiveSelf);
    }

    /// <summary>
    /// Leaves and spots follow the area, while the other decals stay at four in both shapes: 1 by 4
    /// gives 4 leaves and 4 spots, 4 by 4 gives 16 of each.
    /// </summary>
    [Theory]
    [InlineData(1, 4, 4, 4)]
    [InlineData(4, 4, 4, 16)]
    public void A_fragstone_takes_leaves_over_its_cells_and_decals_by_its_shape(int height, int width, int decals, int spots)
    {
        using var board = new ModelBoard().BuildRect(12, 9);
        var stone = board.NewPiece(EliminateItemType.Fragstone);
        stone.InitInCell(board.Cell(10, 2));
        // The stone is anchored at row 10 and column 2. On a board of 12 rows a height of 4 only
        // fits towards the lower row numbers, from 10 to 7.
        FragstoneBehaviour.SetUp(stone, 10, height, 2, width, board.Cells);
        Assert.Equal(height * width, stone.listeners.Length);
        Assert.All(stone.listeners, l => Assert.Equal(EliminateItemType.FragstoneLeaf, l!.itemType));
        Assert.Equal(decals, stone.fragstoneDecals.Count(d => !d.Name.StartsWith("spot")));
        Assert.Equal(spots, stone.fragstoneDecals.Count(d => d.Name.StartsWith("spot")));
        // Only a stone one row high takes the decals whose names start with small_; a taller one
        // must have none of them.
        Assert.All(stone.fragstoneDecals.Where(d => !d.Name.StartsWith("spot")), d => Assert.Equal(height == 1, d.Name.StartsWith("small_")));
    }

    /// <summary>
    /// The wafer does not have to run out of lives to break. Three hits at one life each would
    /// leave its starting index of 4 at 1, yet the third destroys it, because that listener was
    /// already down to its last life.
    /// </summary>
    [Fact]
    public void Wafer_biscuits_break_when_a_listener_at_its_last_life_is_hit()
    {
        var (board, wafer, listeners) = Obstacle(EliminateItemType.WaferBiscuits, EliminateItemType.WaferBiscuitsListener, 5, listenerLives: 2);
        using var _ = board;
        listeners[0].Hit(false, 1, EliminateItemType.All);
        Assert.Equal(3, wafer.lifeIndex);
        Assert.False(wafer.isDestroyed);
        listeners[1].Hit(false, 2, EliminateItemType.All);
        // Ends the turn for this listener, so that its second hit, with a new wave id, counts in
        // full.
        listeners[1].ResetForTurn();
        listeners[1].Hit(false, 3, EliminateItemType.All);
        Assert.True(wafer.isDestroyed);
        // The page keeps a list of the calls made to it; breaking the wafer has to ask it for this
        // path.
        Assert.Contains("BuildWaferBiscuitPath", board.Page.calls);
    }

    /// <summary>
    /// Hits are stored up and worked off over frames. Three hits on one head, each with its own
    /// wave id, leave three pending, and the heads go only once the host is stepped.
    /// </summary>
    [Fact]
    public void A_candy_stripe_eats_its_heads_one_step_per_hit_then_goes()
    {
        using var board = new ModelBoard().BuildRect(1, 4);
        var stripe = board.NewPiece(EliminateItemType.CandyStripeHardRight);
        stripe.InitInCell(board.Cell(0, 0));
        CandyStripeBehaviour.SetUp(stripe, ModelBoard.Item(EliminateItemType.CandyStripeHardRight, 2), board.Cells, EliminateItemType.CandyStripeHardListener);
        // Copied so that the heads can still be checked after the stripe has worked through its
        // own list.
        var heads = stripe.stripeHeads.ToArray();
        Assert.Equal(3, heads.Length);
        Assert.All(heads, h => Assert.Same(stripe, h!.controller));

        stripe.OnListenerHit(EliminateItemType.Bomb, heads[1]!, 1);
        stripe.OnListenerHit(EliminateItemType.Bomb, heads[1]!, 2);
        stripe.OnListenerHit(EliminateItemType.Bomb, heads[1]!, 3);
        Assert.Equal(3, stripe.stripePendingHits);
        // The stripe clears isSetUp when it has finished; 600 bounds the wait so that a stuck
        // stripe fails the checks below and does not hang the test.
        board.Host.StepUntil(() => !stripe.isSetUp, 600);
        // The head count ends one below zero, not at zero, when the stripe itself has gone.
        Assert.Equal(-1, stripe.stripeHeadCount);
        Assert.All(heads, h => Assert.True(h!.isDestroyed));
        Assert.Null(board.Cell(0, 2).GetMiddleItem());
    }

    /// <summary>
    /// The third argument of SetReplacement on the piece in the cell makes the first turn end pass
    /// without a change. After that each turn end swaps the two, so the cell holds Match1, then
    /// Match2, then Match1 again.
    /// </summary>
    [Fact]
    public void A_bubble_pair_changes_places_at_every_turn_end_but_the_first()
    {
        using var board = new ModelBoard().BuildRect(1, 1);
        var inCell = board.Place(0, 0, EliminateItemType.Match1);
        var other = board.NewPiece(EliminateItemType.Match2);
        other.InitInCell(board.Cell(0, 0));
        // InitInCell for the second piece came last, so the first is put back as the one the cell
        // holds; the second then waits, inactive.
        board.Cell(0, 0).PlaceItem(inCell, initForCell: false, resetTransform: false, refreshState: true);
        other.GameObject.SetActive(false);
        inCell.SetReplacement(null, other, true);
        other.SetReplacement(null, inCell, false);

        board.Cell(0, 0).ResetItemsForTurn();
        Assert.Same(inCell, board.Cell(0, 0).GetMiddleItem());
        board.Cell(0, 0).ResetItemsForTurn();
        Assert.Same(other, board.Cell(0, 0).GetMiddleItem());
        board.Cell(0, 0).ResetItemsForTurn();
        Assert.Same(inCell, board.Cell(0, 0).GetMiddleItem());
    }

    [Fact]
    public void A_bubble_piece_swapped_away_while_falling_comes_back_settled()
    {
        using var board = new ModelBoard().BuildRect(1, 1);
        var inCell = board.Place(0, 0, EliminateItemType.Match1);
        var other = board.NewPiece(EliminateItemType.Match2);
        other.InitInCell(board.Cell(0, 0));
        other.GameObject.SetActive(false);
        // With false here, unlike in the test above, the very first turn end swaps the pair, which
        // catches the piece in mid-fall.
        inCell.SetReplacement(null, other, false);
        other.SetReplacement(null, inCell, false);
        // the pair changes places while the piece in the cell is still on its way down
        inCell.StartFall(false);
        board.Cell(0, 0).ResetItemsForTurn();
        Assert.Same(other, board.Cell(0, 0).GetMiddleItem());
        board.Cell(0, 0).ResetItemsForTurn();
        Assert.Same(inCell, board.Cell(0, 0).GetMiddleItem());
        // back in its cell it counts as resting, so the board can settle
        Assert.False(inCell.isFalling);
        Assert.False(board.Cell(0, 0).UpdateHasBusyItem());
    }
}

/// <summary>
/// Collectors and collect rockets get their size and count from the collectData of a level record.
/// InitInCell has to come before CollectorSetup.FromRecord, which places the helper pieces around
/// the cell the collector stands in.
/// </summary>
public class ModelCollectorTests
{
    /// <summary>
    /// A count of 3 gives lifeIndex 2. Two collected items bring it to 0 and return false; the
    /// third finds no life left, returns true and starts the fold, which removes collector and
    /// placeholders some frames later.
    /// </summary>
    [Fact]
    public void A_collector_shakes_twice_then_folds_and_goes_with_its_placeholders()
    {
        using var board = new ModelBoard().BuildRect(2, 2);
        var collector = board.NewPiece(EliminateItemType.Collector);
        collector.InitInCell(board.Cell(1, 0));
        var entry = ModelBoard.Item(EliminateItemType.Collector);
        entry.collectData = new EliminateCollectData { collectType = EliminateItemType.Match2, count = 3, width = 2, height = 2 };
        CollectorSetup.FromRecord(collector, entry, board.Cells, board.Manager);
        // Two by two cells give four placeholders, the collector's own cell included. From row 1,
        // column 0 the area runs to the lower row and the higher column, so it reaches (0, 1).
        Assert.Equal(4, collector.collectorPlaceholders.Count(p => p != null));
        Assert.Equal(EliminateItemType.CollectorPlaceHoder, board.Cell(0, 1).GetMiddleItem()!.itemType);
        Assert.Equal(EliminateItemType.Match2, collector.GetCollectType());

        Assert.False(collector.CollectItem(true));
        Assert.False(collector.CollectItem(true));
        Assert.Equal(0, collector.lifeIndex);
        Assert.True(collector.CollectItem(true));
        Assert.True(collector.collectorFold!.isFolding);
        // The fold runs over frames, so nothing is destroyed until the host has been stepped; 40
        // frames are enough for it to end.
        board.Host.StepFrames(40);
        Assert.True(collector.isDestroyed);
        Assert.All(collector.collectorPlaceholders, p => Assert.True(p!.isDestroyed));
        Assert.Null(board.Cell(0, 1).GetMiddleItem());
    }

    /// <summary>
    /// Column 8 is the last of nine, so that rocket has no next cell and covers one; from column 1
    /// there is a neighbour and it covers two. The record says 1 by 1 in both rows, so the second
    /// cell does not come from its size.
    /// </summary>
    [Theory]
    [InlineData(EliminateItemType.CollectRocketGreenLeft, 8, 1)]
    [InlineData(EliminateItemType.CollectRocketRedUp, 1, 2)]
    public void A_collect_rocket_covers_its_cell_and_the_next_one_when_there_is_one(EliminateItemType type, int column, int covered)
    {
        using var board = new ModelBoard().BuildRect(2, 9);
        var rocket = board.NewPiece(type);
        rocket.InitInCell(board.Cell(1, column));
        var entry = ModelBoard.Item(type);
        entry.collectData = new EliminateCollectData { collectType = EliminateItemType.Match1, count = 5, width = 1, height = 1 };
        CollectorSetup.FromRecord(rocket, entry, board.Cells, board.Manager);
        Assert.Equal(covered, rocket.listeners.Count(l => l != null));
        rocket.SetLifeIndex(3);
        rocket.CollectItem(true);
        // The bubbles follow the life index: one item takes both from 3 to 2.
        Assert.Equal(2, rocket.rocketBubbles);
    }

    /// <summary>
    /// Each row gives a life count that disagrees with the collect count, to show which one wins.
    /// With 2 to collect and 7 lives, the total is 2 and the index 1.
    /// </summary>
    [Theory]
    [InlineData(EliminateItemType.Collector, 3, -1)]
    [InlineData(EliminateItemType.Collector, 4, 1)]
    [InlineData(EliminateItemType.CollectRocketRedUp, 6, -1)]
    [InlineData(EliminateItemType.CollectRocketGreenLeft, 2, 7)]
    public void Collector_slots_come_from_the_collect_count_not_the_life_count(EliminateItemType type, int collectCount, int lifeCount)
    {
        using var board = new ModelBoard().BuildRect(2, 2);
        var piece = board.NewPiece(type);
        piece.InitInCell(board.Cell(1, 0));
        var entry = ModelBoard.Item(type, lifeCount);
        entry.collectData = new EliminateCollectData { collectType = EliminateItemType.Match3, count = collectCount, width = 1, height = 1 };
        CollectorSetup.FromRecord(piece, entry, board.Cells, board.Manager);
        Assert.Equal(collectCount, piece.totalLifeCount);
        Assert.Equal(collectCount - 1, piece.lifeIndex);
        // Despite its name, collectCount on the piece is zero-based like lifeIndex, one less than
        // the count in the record.
        Assert.Equal(collectCount - 1, piece.collectCount);
    }
}
