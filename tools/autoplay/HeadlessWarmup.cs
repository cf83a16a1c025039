using Match3.Board;
using Match3.Engine;

namespace Match3.Autoplay;

/// <summary>
/// What every worker's first level meets once per process (the board's templates, the difficulty
/// strategy's reader, the synthesised sounds), made beside the workers on the cores they leave free.
/// Made by the first worker that asks, it kept the others waiting for it at their own first level:
/// about half a second of a run that four workers play in three. Each step fills only a cache the
/// workers would fill the same way, so what they play is unchanged.
/// </summary>
internal static class HeadlessWarmup
{
    /// <summary>Starts the work and returns at once; a worker that needs a piece before it is made makes or waits for it as before.</summary>
    public static Task Begin(string dataRoot, int workers)
    {
        // the longest first: the strategy's reader builds its type information by reflection
        var reader = CodeWarmup.RunInBackground("reader", () =>
        {
            using var mute = Log.MuteThread();
            var strategy = Path.Combine(dataRoot, EliminateDynamicStrategy.AssetPath);
            if (File.Exists(strategy)) EliminateDynamicStrategy.PrepareReader(File.ReadAllText(strategy));
        });
        var templates = CodeWarmup.RunInBackground("templates", () =>
        {
            using var mute = Log.MuteThread();
            EliminateModuleFacade.PrepareTemplates();
        });
        int spare = Math.Clamp(Environment.ProcessorCount - workers - 2, 1, 8);
        var sounds = CodeWarmup.RunInBackground("sounds", () =>
        {
            using var mute = Log.MuteThread();
            EliminateSound.PrepareDefaultClips(spare);
        });
        return Task.WhenAll(reader, templates, sounds);
    }
}
