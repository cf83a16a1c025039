using Match3.Board;
using Match3.Engine;

namespace Match3.Autoplay;

/// <summary>
/// What every worker's first level meets once per process (the board's templates, the art
/// catalogue, the tester's component, the JSON and level text readers, the synthesised sounds where they are heard),
/// made beside the workers on the cores they leave free. Made by the first worker that asks, it kept
/// the others waiting for it at their own first level: about half a second of a run that four workers
/// play in under two. Each step fills only a cache the workers would fill the same way, or reads a
/// text and drops what it read, so what they play is unchanged.
/// </summary>
internal static class HeadlessWarmup
{
    /// <summary>
    /// Starts the work and returns at once; a worker that needs a piece before it is made makes or
    /// waits for it as before. <paramref name="levels"/> are the run's levels: the last one's text is
    /// read ahead (none: no level is read). <paramref name="templates"/>: the templates' work when
    /// <see cref="BeginTemplates"/> started it already.
    /// </summary>
    public static Task Begin(string dataRoot, int workers, IReadOnlyList<int>? levels = null, Task? templates = null)
    {
        templates ??= BeginTemplates();
        // the pieces a level meets after its templates, each on a thread of its own
        var art = CodeWarmup.RunInBackground("art", () =>
        {
            using var mute = Log.MuteThread();
            _ = ArtCatalogue.Shared;
        });
        // the tester's own component: its snapshot's tables and sets are loaded and laid out the first
        // time one is made (tens of ms cold); the one made here holds no host and is dropped
        var tester = CodeWarmup.RunInBackground("tester", () =>
        {
            using var mute = Log.MuteThread();
            _ = new AIMatching();
        });
        var readers = CodeWarmup.RunInBackground("readers", () =>
        {
            using var mute = Log.MuteThread();
            // the asset list is the first text a level reads
            var list = Path.Combine(dataRoot, EliminateResource.PreloadListName + ".json");
            if (File.Exists(list)) Walk(File.ReadAllText(list));
            var strategy = Path.Combine(dataRoot, EliminateDynamicStrategy.AssetPath);
            if (File.Exists(strategy)) EliminateDynamicStrategy.PrepareReader(File.ReadAllText(strategy));
            // the last level is the one the workers come to last, so reading it here races none of them
            if (levels is { Count: > 0 })
            {
                var level = Path.Combine(dataRoot, "levels", "main", levels[^1].ToString(System.Globalization.CultureInfo.InvariantCulture) + ".txt");
                if (File.Exists(level)) _ = EliminateLevelGroupData.ReadLevelGroup(File.ReadAllText(level));
            }
        });
        // clips that carry only their length are made in no time where they are first asked for
        int spare = Math.Clamp(Environment.ProcessorCount - workers - 4, 1, 8);
        var sounds = ClipSynth.LengthsOnly ? Task.CompletedTask : CodeWarmup.RunInBackground("sounds", () =>
        {
            using var mute = Log.MuteThread();
            EliminateSound.PrepareDefaultClips(spare);
        });
        return Task.WhenAll(templates, art, tester, readers, sounds);
    }

    /// <summary>
    /// The board's templates alone, which every worker's first level waits for first: started before
    /// the command line is read, so they are further on when the workers come to them.
    /// </summary>
    public static Task BeginTemplates() => CodeWarmup.RunInBackground("templates", () =>
    {
        using var mute = Log.MuteThread();
        EliminateModuleFacade.PrepareTemplates();
    });

    /// <summary>Reads a JSON text through as the level's asset list is read, and drops it.</summary>
    static void Walk(string json)
    {
        try
        {
            using var doc = System.Text.Json.JsonDocument.Parse(json);
            if (doc.RootElement.ValueKind != System.Text.Json.JsonValueKind.Object) return;
            foreach (var p in doc.RootElement.EnumerateObject())
                if (p.Value.ValueKind == System.Text.Json.JsonValueKind.Array)
                    foreach (var e in p.Value.EnumerateArray())
                        if (e.ValueKind == System.Text.Json.JsonValueKind.Object)
                            foreach (var f in e.EnumerateObject())
                                if (f.Value.ValueKind == System.Text.Json.JsonValueKind.String) _ = f.Value.GetString();
        }
        catch (System.Text.Json.JsonException) { } // the level's own read reports it
    }
}
