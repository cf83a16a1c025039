/*
 * Checks that the copy flying to the goal panel has something visible to draw. ShippedGoalItems
 * scans the level files for goal kinds and turns them into theory cases, one for each item type
 * that counts towards such a goal. Each case creates the copy through the manager's CreateEffect
 * and inspects its sprite renderers. The last test plays a real swap and catches the copy in
 * flight.
 */
using Match3.Board;
using Match3.Engine;

namespace Match3.Board.Tests;

/// <summary>A collected goal flies to the panel as the thing it counts, never as an empty object.</summary>
public class FlyCopyLookTests
{
    /// <summary>Every goal kind of the shipped levels and every item type that counts for one of them.</summary>
    public static IEnumerable<object[]> ShippedGoalItems()
    {
        // The case list is built outside any test instance, so it makes its own host and shuts it
        // down in the finally block.
        var host = new GameHost(new SeededRandom(1));
        try
        {
            var res = host.CreateObject("eliminate").AddComponent<EliminateResource>();
            res.Store = new LevelFolderStore(LevelLoadingTests.FindRepoFile("data/levels"));
            var kinds = new HashSet<EliminateItemType>();
            // Group numbers run from 1 until the first one that does not load, so a gap in the
            // numbering would hide the groups after it.
            for (int n = 1; ; n++)
            {
                var group = res.LoadLevelGroup(n, 0);
                if (group == null) break;
                foreach (var level in group.levels)
                    foreach (var goal in level?.targets ?? Array.Empty<EliminateTargetData>()) kinds.Add(goal.targetType);
            }
            // This query is evaluated lazily, after the host has been shut down. It may therefore
            // use the filled kinds set and the static merge function, but not the host or the
            // resource component.
            return Enum.GetValues<EliminateItemType>()
                .Where(t => kinds.Contains(EliminateGamingUI.MergeNoNecessaryType(t)))
                .Select(t => new object[] { t });
        }
        finally { host.Shutdown(); }
    }

    [Fact]
    public void The_shipped_levels_ask_for_goals()
    {
        // Guards the scan itself: two known kinds must be among the cases, so the theory below
        // cannot shrink unnoticed to a few types.
        var types = ShippedGoalItems().Select(o => (EliminateItemType)o[0]).ToList();
        Assert.Contains(EliminateItemType.Match1, types);
        Assert.Contains(EliminateItemType.Virus, types);
    }

    [Theory]
    [MemberData(nameof(ShippedGoalItems))]
    public void Every_item_that_counts_for_a_shipped_goal_flies_with_a_drawing(EliminateItemType type)
    {
        using var l = new ControlLevel(1);
        foreach (var purpose in new[] { EliminateItemPurpose.Target, EliminateItemPurpose.Generate })
        {
            // an empty name is a goal that counts down on the spot, with nothing to fly
            var name = EliminateConstant.GetFlyItemName(type, EliminateItemType.None, purpose);
            if (name.Length == 0) continue;
            var copy = l.Manager.CreateEffect(name, true);
            Assert.True(copy != null, $"{type}: no copy {name}");
            // A renderer counts only if it is active, has a positive width from its own size or
            // the catalogue, and resolves to real art instead of a placeholder.
            var drawn = copy!.GetComponentsInChildren<SpriteRenderer>()
                .Where(r => r.IsActiveAndEnabled && (r.Size ?? ArtCatalogue.Shared.WorldSize(r.Sprite)).X > 0 && !ArtCatalogue.Shared.Resolve(r.Sprite).IsPlaceholder)
                .ToList();
            Assert.True(drawn.Count > 0, $"{type}: its copy {name} draws nothing");
        }
    }

    [Theory]
    [InlineData(EliminateItemType.Match3, "Match3")]
    [InlineData(EliminateItemType.ObstacleTwo, "Box_1")]
    [InlineData(EliminateItemType.Cookie3, "Cookie_1")]
    [InlineData(EliminateItemType.CoverIce2, "Ice_1")]
    [InlineData(EliminateItemType.Virus, "Virus")]
    [InlineData(EliminateItemType.Bomb, "Bomb")]
    // nothing of its own to draw: a token, not a labelled placeholder
    [InlineData(EliminateItemType.PiggyBank, FlyCopyTemplates.Token)]
    public void A_copy_shows_the_look_of_the_item_it_stands_for(EliminateItemType type, string look)
    {
        using var l = new ControlLevel(1);
        var copy = l.Manager.CreateEffect(EliminateConstant.GetFlyItemName(type, EliminateItemType.None, EliminateItemPurpose.Target), true)!;
        // The drawing sits on the child named show, not on the copy's root.
        Assert.Equal(look, copy.Find("show")!.GetComponent<SpriteRenderer>()!.Sprite);
    }

    [Fact]
    public void A_matched_goal_piece_is_seen_on_its_way_to_the_goal_panel()
    {
        using var l = new ControlLevel(1);
        // Swapping (2, 3) with (1, 3) brings the upper 2 down into the row .221 and makes it .222,
        // a match of three.
        l.Lay(ControlTurnTests.Rows(
            "...2",
            ".221",
            "-"));
        l.Manager.OnSwapInput(l.Cell(2, 3), l.Cell(1, 3), true);
        SpriteRenderer? flying = null;
        // The copy exists only for part of the turn, so the effects root is searched after each
        // step, up to 300, for a renderer whose parent has the fly name.
        l.StepUntil(() =>
        {
            flying = l.Manager.GetEffectsRoot()!.GetComponentsInChildren<SpriteRenderer>()
                .FirstOrDefault(r => r.IsActiveAndEnabled && r.GameObject.Parent?.Name == EliminateConstant.FLY_MATCH2);
            return flying != null;
        }, 300);
        Assert.Equal("Match2", flying!.Sprite);
        l.Settle();
    }
}
