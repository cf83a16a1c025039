/*
 * Boots one client against a test server to show that the launch carries the server's pay tier
 * table into the tier service and local storage, and that a saved pay field ends up in the
 * server's player record.
 */
using Match3.App;

namespace Match3.App.Tests;

public class EconomyBackendTests
{
    [Fact]
    public void The_launch_hands_the_pay_tier_table_to_the_tiers_and_pay_fields_reach_the_backend_as_they_are()
    {
        using var rig = new BackendRig();
        long now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        // The text is spliced into the strategy unquoted, as a JSON object, and later compared
        // with the stored string character by character, so spacing and key order count.
        const string table = """{"3":{"id":3,"Describe":"from the server","Consume":["CumulativePaymentTimes>=1"],"RFM":"S3"}}""";
        rig.Server.AddStrategy("tiers", now + 3_600_000, "{\"_id\":\"InternalPurchaseLayering\",\"content\":" + table + "}");
        var m = rig.Boot("one");
        var (login, user) = m.LoginServer();
        Assert.Equal(200, login);
        int done = 0;
        m.Session.FirstStartLaunch(() => done++);
        Assert.True(m.Pump(() => done > 0));
        var tiers = m.Svc<InternalPurchaseLayeringServices>();
        Assert.Equal("S3", Assert.Single(tiers.TierRows).RFM);
        Assert.Equal(table, PlayerDataStore.Get<string?>(InternalPurchaseLayeringServices.DATA_INTERNAL_PURCHASE_LAYERING, null));

        m.Use();
        EconomyBackend.Current.SaveUserFields(new Dictionary<string, object> { ["sumPay"] = 199, ["maxPay"] = 199 });
        Assert.Equal(199, PlayerDataStore.Get("sumPay", 0));
        // The local value can be read at once, but the server's row is polled while the client is
        // pumped.
        Assert.True(m.Pump(() => ((string?)rig.Server.SeedScalar("SELECT record FROM players WHERE user_id=$u", ("$u", user!.Userid)))?.Contains("\"sumPay\":199", StringComparison.Ordinal) == true));
    }
}
