/*
 * Checks the account calls of KorvaneSdk: login, save, override, query, bind and delete. A Harness
 * supplies the configuration and a test double of the server, and its Wait runs a call to its end
 * and returns the reply. The tests look at three things: the reply code with the user it carries,
 * the bytes the server received, and the log line of a call refused before sending. A user's
 * record arrives as JSON text in serverUserInfo.data, so it has to be parsed before its fields can
 * be compared.
 */
using System.Text.Json.Nodes;

namespace Match3.Backend.Tests;

public class AccountTests
{
    [Fact]
    public void Register_login_save_override_query_and_delete_against_the_double()
    {
        using var h = new Harness();
        var user = h.NewUser();
        var login = h.Wait(KorvaneSdk.UserLogin(user))!;
        Assert.Equal(200, login.code);
        Assert.Equal(user, login.serverUserInfo!.userId);
        Assert.Equal("A", JsonNode.Parse(login.serverUserInfo.data!)!["userCategory"]!.GetValue<string>());

        // userData is JSON text inside JSON, hence the double escaping. It is stored and returned
        // as a string and not as a nested object.
        var save = h.Wait(KorvaneSdk.UserSaveData(user, "{\"userData\":\"{\\\"HeadName\\\":\\\"head3\\\"}\"}"))!;
        Assert.Equal(200, save.code);
        Assert.Null(save.serverUserInfo); // 200 carries no user even though the double sends one
        // A save merges into the record: this one sends only the country, and the HeadName saved
        // before must still be there.
        h.Wait(KorvaneSdk.UserSaveData(user, "{\"country\":\"DE\"}"));
        var record = JsonNode.Parse(h.Wait(KorvaneSdk.QueryUserData(user))!.serverUserInfo!.data!)!;
        Assert.Equal("{\"HeadName\":\"head3\"}", record["userData"]!.GetValue<string>());
        Assert.Equal("DE", record["country"]!.GetValue<string>());

        // An override replaces the record, so the country is gone afterwards, while userId remains
        // although the new data does not contain it.
        Assert.Equal(200, h.Wait(KorvaneSdk.UserOverrideData(user, "{\"userData\":\"{}\"}"))!.code);
        record = JsonNode.Parse(h.Wait(KorvaneSdk.QueryUserData(user))!.serverUserInfo!.data!)!;
        Assert.Null(record["country"]);
        Assert.Equal(user, record["userId"]!.GetValue<string>());

        Assert.Equal(1001, h.Wait(KorvaneSdk.UserSaveData(user, "not json"))!.code);
        Assert.Equal(200, h.Wait(KorvaneSdk.DeleteUser(user))!.code);
        // Logging in does not bring a deleted user back: the code is 1002 and no user comes with
        // it.
        var gone = h.Wait(KorvaneSdk.UserLogin(user))!;
        Assert.Equal(1002, gone.code);
        Assert.Null(gone.serverUserInfo);
    }

    [Fact]
    public void Uid_login_and_bind_follow_who_owns_the_channel_identity()
    {
        using var h = new Harness();
        // The first login with an unknown device creates the user, and the same device then leads
        // to the same user.
        var first = h.Wait(KorvaneSdk.UserUidLogin("dev-1", Constants.Uid_Category_Device))!.serverUserInfo!.userId!;
        Assert.Equal(first, h.Wait(KorvaneSdk.UserUidLogin("dev-1", Constants.Uid_Category_Device))!.serverUserInfo!.userId);

        Assert.Equal(200, h.Wait(KorvaneSdk.UserUidBind(first, Constants.Uid_Category_Apple, "apple-1"))!.code);
        // Binding an identity again to the user who already has it gives 1003. When another user
        // owns it, as below, the code is 100 and the reply names that owner.
        Assert.Equal(1003, h.Wait(KorvaneSdk.UserUidBind(first, Constants.Uid_Category_Apple, "apple-1"))!.code);

        var second = h.NewUser();
        var taken = h.Wait(KorvaneSdk.UserUidBind(second, Constants.Uid_Category_Apple, "apple-1"))!;
        Assert.Equal(100, taken.code);
        Assert.Equal(first, taken.serverUserInfo!.userId);
        Assert.Equal(1002, h.Wait(KorvaneSdk.UserUidBind("nobody", "apple", "x"))!.code);
    }

    [Fact]
    public void Identity_requests_carry_the_settings_in_order_with_the_country_upper_cased()
    {
        // Init is held back because the settings have to be in place before it runs.
        using var h = new Harness(init: false);
        h.Config.country = "de";
        h.Config.channelId = 3;
        h.Config.origin = "o";
        h.Config.campaign = "";
        KorvaneSdk.Init(h.Config);
        h.Wait(KorvaneSdk.UserUidLogin("d", ""));
        // p1, DE, 2, 3, 1.0.0, d, A, o, "", ""
        Assert.Equal("a27031a24445d200000002d200000003a5312e302e30a164a141a16fa0a0",
            Bytes.Show(h.Server.LastRequest("v1/userUidLogin")!.Body));
        // The whole body is compared here too, so a field added, dropped or moved in the bind
        // request fails the test.
        h.Wait(KorvaneSdk.UserUidBind("u", "apple", "x"));
        Assert.Equal("a27031a175a56170706c65a178a5312e302e30d200000002d200000003",
            Bytes.Show(h.Server.LastRequest("v1/userBind")!.Body));
    }

    /// <summary>
    /// The first entry selects the call in the test below, the second is the exact log line
    /// expected, wording included. A new row needs its own arm in the switch, or it falls through
    /// to DeleteUser.
    /// </summary>
    public static TheoryData<string, string> Refusals => new()
    {
        { "uidlogin", "### UserUidLogin device could not to be null or empty string" },
        { "login", "### UserLogin userId could not to be null or empty string" },
        { "save", "### UserSaveData userId, userData could not to be null or empty string" },
        { "override", "### UserOverrideData userId, userData could not to be null or empty string" },
        { "query", "### QueryUserData userId could not to be null or empty string" },
        { "bind", "### UserBind userId ,uidCategory or uid could not to be null or empty string" },
        { "delete", "### DeleteUser userId could not to be null or empty string" },
    };

    [Theory, MemberData(nameof(Refusals))]
    public void Empty_arguments_log_their_line_and_send_nothing(string op, string line)
    {
        using var h = new Harness();
        using var log = new ThreadLog();
        // One missing argument is enough for a refusal: save has a user but no data, bind lacks
        // only its category. Login is given null, which must be treated like an empty string.
        object? result = op switch
        {
            "uidlogin" => h.Wait(KorvaneSdk.UserUidLogin("", "deviceId")),
            "login" => h.Wait(KorvaneSdk.UserLogin(null)),
            "save" => h.Wait(KorvaneSdk.UserSaveData("u", "")),
            "override" => h.Wait(KorvaneSdk.UserOverrideData("", "{}")),
            "query" => h.Wait(KorvaneSdk.QueryUserData("")),
            "bind" => h.Wait(KorvaneSdk.UserUidBind("u", "", "x")),
            _ => h.Wait(KorvaneSdk.DeleteUser("")),
        };
        // A refusal is a null result, not an exception and not a reply with an error code.
        Assert.Null(result);
        Assert.True(log.Has(line));
        Assert.Empty(h.Server.Requests);
    }
}
