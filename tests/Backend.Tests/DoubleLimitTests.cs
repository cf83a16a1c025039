/*
 * Checks the size caps of the backend double and the length of its request log, all through the
 * SDK. The cap tests save and then query the same user, so a refusal shows both in the reply code
 * and in what was stored. The log test runs servers of its own from a temporary directory.
 */
using Match3.Tools.BackendDouble;

namespace Match3.Backend.Tests;

public class DoubleLimitTests
{
    // A save whose one member is a text of the given UTF-8 length.
    static string SaveOf(int textBytes) => "{\"userData\":\"" + new string('x', textBytes) + "\"}";

    [Theory]
    [InlineData(BackendDouble.MaxTextBytes - 20, 200)]       // under the text cap: stored
    [InlineData(BackendDouble.MaxTextBytes + 1, 1001)]       // one text too long: the bad-parameter code
    [InlineData(BackendDouble.MaxRequestBytes + 10, null)]   // a body over the request cap: 413 unread, no reply
    public void Over_long_texts_and_bodies_are_refused_and_store_nothing(int textBytes, int? code)
    {
        using var h = new Harness();
        var user = h.NewUser();
        var reply = h.Wait(KorvaneSdk.UserSaveData(user, SaveOf(textBytes)));
        // The lifted comparison lets a null reply equal an expected null, which is how the unread
        // 413 body is told apart from a coded refusal.
        Assert.Equal(code, reply?.code);
        var stored = h.Wait(KorvaneSdk.QueryUserData(user))!.serverUserInfo!.data ?? "";
        Assert.Equal(code == 200, stored.Contains("xxxxxxxxxx", StringComparison.Ordinal));
    }

    [Fact]
    public void Saves_cannot_grow_a_user_record_past_its_cap_member_by_member()
    {
        using var h = new Harness();
        var user = h.NewUser();
        // A chunk stays below the text cap, so a refusal must come from the record cap. Rounding
        // down means one chunk more than fits exceeds the record.
        int chunk = BackendDouble.MaxTextBytes - 100, fits = BackendDouble.MaxRecordBytes / chunk;
        for (int i = 0; i < fits; i++)
            Assert.Equal(200, h.Wait(KorvaneSdk.UserSaveData(user, "{\"m" + i + "\":\"" + new string('x', chunk) + "\"}"))!.code);
        Assert.Equal(1001, h.Wait(KorvaneSdk.UserSaveData(user, "{\"more\":\"" + new string('x', chunk) + "\"}"))!.code);
        Assert.DoesNotContain("\"more\"", h.Wait(KorvaneSdk.QueryUserData(user))!.serverUserInfo!.data ?? "");
    }

    [Fact]
    public void The_double_keeps_only_its_latest_requests_and_the_standalone_one_none()
    {
        var dir = Directory.CreateTempSubdirectory("double-").FullName;
        try
        {
            foreach (var keep in new[] { 3, 0 })
            {
                using var h = new Harness();
                using var server = new BackendDouble(Path.Combine(dir, keep + ".db"), keepRequests: keep);
                server.Start();
                var cfg = SdkConfig.ForTest("p1", server.Port);
                cfg.mainThread = h.Main;
                // Points the static SDK at this server instead of the harness's, so it has to
                // follow both.
                KorvaneSdk.Init(cfg);
                for (int i = 0; i < 6; i++) h.Wait(KorvaneSdk.QueryUserData("u" + i));
                Assert.Equal(keep, server.Requests.Count);
                if (keep > 0) Assert.Equal("v2/queryUserData", server.LastRequest("v2/queryUserData")!.Path);
            }
        }
        finally
        {
            // Pooled connections can hold the database files open, which would block the delete.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
