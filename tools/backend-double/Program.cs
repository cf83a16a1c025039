using Match3.Tools.BackendDouble;

int port = 8787;
string db = Path.Combine(Path.GetTempPath(), "backend-double.db");
for (int i = 0; i < args.Length - 1; i++)
{
    if (args[i] == "--port" && int.TryParse(args[i + 1], out var p)) port = p;
    if (args[i] == "--db") db = args[i + 1];
}
using var server = new BackendDouble(db, keepRequests: 0);
server.Start(port);
Console.WriteLine($"backend double listening on {server.BaseUrl} (state in {db}); Ctrl+C stops it");
var done = new ManualResetEventSlim();
Console.CancelKeyPress += (_, e) => { e.Cancel = true; done.Set(); };
done.Wait();
