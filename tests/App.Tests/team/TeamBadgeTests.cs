/*
 * Follows a team badge from its logo name to its sprite, through the edit form into the backend's
 * teams table, and out of the picker as a message. The first test needs only the static lookup,
 * while the other two boot a rig or a home game before any form opens. The edit test reads the
 * client's record, the form's picture and the stored row in that order, so a repair that reached
 * just the screen would fail.
 */
using System.Security.Cryptography;
using Match3.App;
using Match3.Backend;
using Match3.Engine;

namespace Match3.App.Tests;

/// <summary>The team badges: eighty pictures of their own, the picker's twenty rows of four, and a stored logo's repair.</summary>
public class TeamBadgeTests
{
    [Fact]
    public void Each_of_the_eighty_badges_has_a_picture_of_its_own_and_an_unknown_logo_shows_the_first()
    {
        var pictures = new HashSet<string>();
        for (int n = 1; n <= TeamUi.BadgeCount; n++)
        {
            // A single missing picture would still be unique, so the placeholder check is needed
            // beside the hash check. Hex digests are strings and compare by content in the set.
            var sprite = ArtCatalogue.Shared.Resolve(TeamUi.Badge("Item" + n));
            Assert.False(sprite.IsPlaceholder, "badge " + n);
            Assert.True(pictures.Add(Convert.ToHexString(SHA256.HashData(sprite.Pixels))), "badge " + n + " looks like another");
        }
        // Item0 and Item81 lie just outside the range 1 to 80; Item7x shows that a valid number
        // with trailing text is not accepted as Item7.
        foreach (var unknown in new[] { null, "", "Item0", "Item81", "Item-3", "Star", "Item7x" })
            Assert.Equal(TeamUi.Badge("Item1"), TeamUi.Badge(unknown));
    }

    [Theory]
    [InlineData("item7", "Item7")]
    [InlineData("Item12", "Item12")]
    [InlineData("Item80", "Item80")]
    [InlineData("Item81", "Item1")]     // no such badge: saved as the first
    [InlineData("", "Item1")]
    public void A_stored_logo_is_repaired_to_its_badge_name_and_the_edit_saves_that_name(string stored, string saved)
    {
        Assert.Equal(saved, TeamUi.BadgeName(stored));
        using var rig = new BackendRig();
        var a = rig.Boot("a");
        a.LoginServer();
        var team = a.Svc<TeamServices>();
        string? id = null;
        // The empty case creates its team with Item3 and blanks the client's record afterwards, so
        // Item1 in the table at the end has to come from the save.
        team.TeamCreate(stored.Length == 0 ? "Item3" : stored, "Owls", "old", 1, 0, "{}", r => id = r?.team.id);
        Assert.True(a.Pump(() => id != null));
        a.Use();
        if (stored.Length == 0) team.GetTeam()!.logo = "";
        var edit = Forms.Open<TeamEditUIForm>()!;
        edit.ShowTeam();
        // a lower-case logo is repaired in the record itself, and the picture shows the badge it names
        Assert.Equal(TeamUi.RepairLogo(stored), team.GetTeam()!.logo);
        Assert.Equal(TeamUi.Badge(saved), edit._Badge!.Sprite);
        // Counted before saving, so the wait below ends on a new edit request and not on an
        // earlier one.
        int edits = rig.Server.Requests.Count(r => r.Path == "v1/editTeam");
        if (stored == "Item80")
        {
            // A badge from the picker, opened by a tap on the badge, is the one saved.
            EventTriggerListener.Get(edit._Badge.GameObject).PointerClick();
            ((SelectBadgeUIForm)UIManager.Instance.GetShownForm(nameof(SelectBadgeUIForm))!).Pick(42);
            Assert.Equal(TeamUi.Badge("Item42"), edit._Badge.Sprite);
            saved = "Item42";
        }
        edit.Save();
        Assert.True(a.Pump(() => rig.Server.Requests.Count(r => r.Path == "v1/editTeam") > edits && UIManager.Instance.GetShownForm(nameof(TeamEditUIForm)) == null));
        Assert.Equal(saved, (string?)rig.Server.SeedScalar("SELECT logo FROM teams WHERE id=$t", ("$t", id)));
    }

    [Fact]
    public void The_picker_offers_twenty_rows_of_four_badges_and_a_tap_sends_that_badges_name()
    {
        using var g = new HomeGame();
        g.Host.StepFrames(5);
        var picked = new List<object?>();
        MessageCenter.AddMsgListener(MessageKeys.MESSAGE_UPDATE_TEAM_SELECT_BADGE, p => picked.Add(p));
        var picker = Forms.Open<SelectBadgeUIForm>()!;
        g.Host.StepFrames(2);
        Assert.Equal(20, picker._List!.Count);
        // Rows count from zero: row 19 starts at 19 * 4 + 1 = 77, and its index 2 is Item79.
        var last = picker._List.Reveal(19)!;
        Assert.Equal(new[] { "Item77", "Item78", "Item79", "Item80" }, last.Badges.Select(b => b.badge));
        Assert.Equal(TeamUi.Badge("Item79"), last.Badges[2].icon.Sprite);
        EventTriggerListener.Get(last.Badges[2].icon.GameObject).PointerClick();
        // Comparing the whole list also proves that one tap sends one message.
        Assert.Equal(new object?[] { "Item79" }, picked);
        Assert.Null(UIManager.Instance.GetShownForm(nameof(SelectBadgeUIForm)));
    }
}
