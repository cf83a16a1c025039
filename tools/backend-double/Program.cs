using Match3.Tools.BackendDouble;

string db = Path.Combine(Path.GetTempPath(), "backend-double.db");
string? Arg(string name)
{
    for (int i = 0; i < args.Length - 1; i++) if (args[i] == name) return args[i + 1];
    return null;
}
if (Arg("--db") is { } d) db = d;

// "mail": puts a mail into players' boxes in the state file (the running double serves it at once). Without a
// player to send to it lists the players it knows, their ids in full.
if (args.Length > 0 && args[0] == "mail")
{
    int category = int.TryParse(Arg("--category"), out var c) ? c : 3;
    var content = Arg("--content") ?? """{"title":"A gift","content":"Thank you for playing.","itemInfo":{"1":100}}""";
    using var state = new BackendDouble(db);
    var ids = state.MailTargets(Arg("--user"), Arg("--account"), args.Contains("--all"));
    if (ids.Count == 0)
    {
        Console.Error.WriteLine("no such player (give --user ID, --account NAME or --all)");
        if (Arg("--account") is { } name)
            Console.Error.WriteLine($"no player has signed in with the account '{name}': MATCH3_TEST_ACCOUNT names the account a game's test login binds, and a game that never logged in with it is known by its user id only");
        // the ids in full, for --user (the game's log and settings page show them cut short)
        var known = state.Players();
        Console.Error.WriteLine(known.Count == 0 ? "the state file knows no player yet" : "players in the state file:");
        foreach (var (user, accounts) in known) Console.Error.WriteLine("  " + user + (accounts.Length > 0 ? "  (" + accounts + ")" : ""));
        return 2;
    }
    foreach (var user in ids) Console.WriteLine("mail " + state.AddMail(user, category, content) + " sent to " + user);
    return 0;
}

int port = int.TryParse(Arg("--port"), out var p) ? p : 8787;
using var server = new BackendDouble(db, keepRequests: 0);
// A season pass for the launch replies: "--season-pass [DAYS]" (7 days unless given), open from level 1.
int sp = Array.IndexOf(args, "--season-pass");
if (sp >= 0)
{
    double days = sp + 1 < args.Length && double.TryParse(args[sp + 1], System.Globalization.CultureInfo.InvariantCulture, out var sd) && sd > 0 ? sd : 7;
    server.AddStrategy("season-pass", server.NowMs + (long)(days * 86_400_000), """{"_id":"PassCheck","content":{"level":1}}""");
}
// Team events for every team whose member asks: "--team-race [DAYS]" and "--team-battle [DAYS]" (1 day unless given).
double? Days(string name)
{
    int i = Array.IndexOf(args, name);
    if (i < 0) return null;
    return i + 1 < args.Length && double.TryParse(args[i + 1], System.Globalization.CultureInfo.InvariantCulture, out var v) && v > 0 ? v : 1;
}
if (Days("--team-race") is { } raceDays) server.AutoTreasureMs = (long)(raceDays * 86_400_000);
if (Days("--team-battle") is { } battleDays) server.AutoBattleMs = (long)(battleDays * 86_400_000);
server.Start(port);
Console.WriteLine($"backend double listening on {server.BaseUrl} (state in {db}); Ctrl+C stops it");
var done = new ManualResetEventSlim();
Console.CancelKeyPress += (_, e) => { e.Cancel = true; done.Set(); };
done.Wait();
return 0;
