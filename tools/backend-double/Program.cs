using Match3.Tools.BackendDouble;

int port = 8787;
string db = Path.Combine(Path.GetTempPath(), "backend-double.db");
double seasonDays = 0;
for (int i = 0; i < args.Length; i++)
{
    bool next = i < args.Length - 1;
    if (next && args[i] == "--port" && int.TryParse(args[i + 1], out var p)) port = p;
    if (next && args[i] == "--db") db = args[i + 1];
    // A season pass for the launch replies: "--season-pass [DAYS]" (7 days unless given), open from level 1.
    if (args[i] == "--season-pass")
        seasonDays = next && double.TryParse(args[i + 1], System.Globalization.CultureInfo.InvariantCulture, out var d) && d > 0 ? d : 7;
}
using var server = new BackendDouble(db, keepRequests: 0);
if (seasonDays > 0)
    server.AddStrategy("season-pass", server.NowMs + (long)(seasonDays * 86_400_000), """{"_id":"PassCheck","content":{"level":1}}""");
server.Start(port);
Console.WriteLine($"backend double listening on {server.BaseUrl} (state in {db}); Ctrl+C stops it");
var done = new ManualResetEventSlim();
Console.CancelKeyPress += (_, e) => { e.Cancel = true; done.Set(); };
done.Wait();
