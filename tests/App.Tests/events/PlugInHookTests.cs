/*
 * Plugs a made-up event into the static EventList and checks that lives, VIP looks, team data and
 * mail react to what it reports. Plugged builds the run and the event; a test then changes the
 * event's fields and asks the game service to look again. The last test uses the game's own
 * remove-ads offer instead and sends it interstitials through the same list.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Match3.App;
using Match3.Backend;
using Match3.Engine;

namespace Match3.App.Tests;

/// <summary>
/// An event the game has never heard of, plugged in, reaches the lives cap, the player's VIP looks and the team's
/// posts, and the archive-change mail: the lives, team and mail code hear of it through the event list alone.
/// </summary>
public class PlugInHookTests
{
    /// <summary>
    /// The properties read the fields at each call, so a test can change them after plugging and
    /// the next query sees the new value. A null cap or status means the event has nothing to say.
    /// The other members of IGameEvent keep their default implementations.
    /// </summary>
    sealed class Hooks : IGameEvent
    {
        public int? Cap;
        public VipStatus? Status;
        public readonly List<MailChange> Changes = new();

        public int? LivesCap => Cap;
        public VipStatus? Vip => Status;
        public IEnumerable<MailChange> MailChanges => Changes;
    }

    /// <summary>
    /// The caller owns the run and has to dispose of it, hence the using owner line in each test.
    /// </summary>
    static (EconomyRun run, Hooks hooks) Plugged()
    {
        var run = new EconomyRun(30);
        var hooks = new Hooks();
        EventList.Plug(hooks);
        return (run, hooks);
    }

    [Fact]
    public void A_plugged_cap_raises_the_lives_cap_and_at_its_end_the_lives_above_the_normal_cap_go()
    {
        var (run, hooks) = Plugged();
        using var owner = run;
        var life = run.Get<LifeServices>();
        hooks.Cap = 10;
        // The changed cap is taken up by this refresh, and the same holds when it ends below.
        life.RefreshCap(null);
        Assert.Equal(10, life.GetMaxLives());
        // Adds just what is missing to reach 9, for example 4 when there are 5. Nine is above the
        // normal cap but below the plugged 10.
        GameData.Instance.ChangeItem(WalletItemType.LIFE, 9 - run.Lives, "test", true);
        Assert.Equal(9, run.Lives);

        hooks.Cap = null;
        life.RefreshCap(null);
        // Ending the cap also cuts the lives held, from 9 down to the normal maximum.
        Assert.Equal((LifeServices.NormalMaxLives, LifeServices.NormalMaxLives), (life.GetMaxLives(), run.Lives));
    }

    [Fact]
    public void A_held_VIP_status_of_any_event_draws_the_players_VIP_frame_and_goes_with_the_teams_posts()
    {
        var (run, hooks) = Plugged();
        using var owner = run;
        var end = Ports.Clock.UtcNow.AddHours(3);
        // the season pass's own status (not held) is known too: a held one wins
        Assert.False(EventList.Vip!.Held);
        hooks.Status = new VipStatus(true, end);
        Assert.Equal(end, EventList.Vip!.End);
        Assert.Equal(3 * 3600, EventList.Vip.SecondsLeft, 1);

        var root = UiRoot.Create(run.Host, "root");
        var head = HeadItem.Build(run.Host, root, "head", Vector2.Zero, 100).GetComponent<HeadItem>()!;
        // The head takes the VIP status when it is drawn, so it is drawn again after the status
        // changes.
        head.ShowPlayerHead(false);
        Assert.True(head.IsVipFrame);
        // team mates read the end as UTC+8 wall time: the same moment
        Assert.Equal(end, TeamParamDate.Parse(new TeamParamDate { PassCheckVip = TeamServices.VipEnd() }.ToJson()).VipEndUtc);

        // The end still lies three hours ahead, so it is the held flag that removes the frame, not
        // the time.
        hooks.Status = new VipStatus(false, end);
        head.ShowPlayerHead(false);
        Assert.False(head.IsVipFrame);
    }

    /// <summary>
    /// The text is spliced in as raw JSON, so callers must pass a complete object.
    /// </summary>
    static MailEntry Archive(string userData) =>
        EmailServices.ToMailEntry(new UserEmail { id = "m", category = 8, content = "{\"strategyInfo\":{\"userData\":" + userData + "}}" });

    [Fact]
    public void A_plugged_mail_key_is_checked_described_and_applied_and_one_that_throws_leaves_the_others_applied()
    {
        var (run, hooks) = Plugged();
        using var owner = run;
        var applied = new List<int>();
        // The three functions check, describe and apply the value. The check returns null for a
        // good value and otherwise the reason, which becomes the mail's own result.
        hooks.Changes.Add(new MailChange("Stamps",
            v => v is JsonValue n && n.TryGetValue<int>(out _) ? null : "stamps unreadable",
            v => "Stamps: " + v!.GetValue<int>(),
            v => applied.Add(v!.GetValue<int>())));
        // Passes its check and throws only when applied. In the mail it stands between the other
        // two keys.
        hooks.Changes.Add(new MailChange("Broken", _ => null, _ => "broken", _ => throw new InvalidOperationException("broken key")));

        Assert.Equal("stamps unreadable", EmailServices.CheckArchiveMail(Archive("{\"PlayerLevel\":40,\"Stamps\":\"many\"}")));
        var mail = Archive("{\"Stamps\":3,\"Broken\":1,\"PlayerLevel\":40}");
        Assert.Null(EmailServices.CheckArchiveMail(mail));
        Assert.Contains("Stamps: 3", EmailServices.DescribeArchiveMail(mail));

        // The exception must stay inside this call. Stamps and PlayerLevel are both applied all
        // the same.
        EmailServices.ApplyArchiveMail(mail);
        Assert.Equal(new[] { 3 }, applied);
        Assert.Equal(40, run.Get<AllLevelData>().CurrentMaxLevel);
    }

    /// <summary>
    /// Only a won level's interstitial while the offer shows adds one; changing either the place or
    /// the state adds nothing.
    /// </summary>
    [Theory]
    [InlineData(AdPlaces.AD_PAGE_SUCCESS, RemoveAdsState.Show, 1)]
    [InlineData(AdPlaces.AD_PAGE_FAIL, RemoveAdsState.Show, 0)]
    [InlineData(AdPlaces.AD_PAGE_SUCCESS, RemoveAdsState.NotStart, 0)]
    public void The_remove_ads_offer_counts_the_interstitials_after_won_levels_while_it_shows(string place, RemoveAdsState state, int counted)
    {
        using var run = new EconomyRun(30);
        var offer = run.Get<RemoveAdsServices>();
        offer.Data.removeAdsEnum = state;
        int before = offer.Data.num;
        EventList.Interstitial(place);
        Assert.Equal(before + counted, offer.Data.num);
    }
}
