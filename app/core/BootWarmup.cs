using Match3.Board;
using Match3.Engine;

namespace Match3.App.Core;

/// <summary>
/// Start-up work for the other cores on the way from the game's set-up to its main screen. The
/// first start writes and reads a few archive records, and the JSON writer learns each record's
/// members on its first use (reflection and compiled accessors, kept for the process); the shipped
/// sheets are parsed for the game's reads of the same texts to take; the board's templates and
/// drawings are registered once per process. Each gives only what the game makes the same way on first
/// use, so nothing the game does changes; a failure leaves the work to the game.
/// </summary>
internal static class BootWarmup
{
    /// <summary>The records the start stores or reads before the main screen, and the plain kinds beside them.</summary>
    internal static readonly Type[] ArchiveRecords =
    {
        typeof(InitStartTimeOffset), typeof(UserInfo), typeof(AdStatisticsData), typeof(AdTrackData), typeof(Dictionary<string, AdjustEventData>),
        typeof(LevelResurreclData), typeof(ActiveUsersDate), typeof(KVSdkSettings), typeof(AbcdTag), typeof(ReduceStepGroup),
        typeof(int), typeof(long), typeof(string),
    };

    static int _begun, _board;

    /// <summary>Starts the work that does not wait for the window; once per process.</summary>
    public static void Begin()
    {
        if (Interlocked.Exchange(ref _begun, 1) != 0) return;
        CodeWarmup.RunInBackground("archive records", () =>
        {
            // one thread at a time learns them, as the JSON writer's first use sets up shared tables that a
            // second thread would only wait for (the start's own first texts need no JSON writer)
            Quietly(PrepareArchiveRecords);
            // the crash log masks ids in the first warning, which the clock's set-up writes
            Quietly(() => CrashReportLog.Redact("0123456789abcdef 1234567890"));
        });
        var sheets = new SheetReadAhead();
        SheetCsv.BeginReadAhead(sheets);
        CodeWarmup.RunInBackground("sheets", () => Quietly(() => ReadSheets(sheets, Root())));
    }

    static string Root() => DataRoot.Locate() ?? Path.Combine(AppContext.BaseDirectory, DataRoot.FolderName);

    /// <summary>
    /// Every shipped sheet from its file, in the order the start meets them: the language sheets (one is
    /// read before the loading form opens), then the loading's own list.
    /// </summary>
    internal static void ReadSheets(SheetReadAhead ahead, string root)
    {
        foreach (var schema in SheetSchemas.All.Where(s => s.IsLanguage).Concat(SheetSchemas.All.Where(s => !s.IsLanguage)))
            Quietly(() =>
            {
                var path = DataFiles.PathOf(root, schema.AssetKey);
                if (path != null && File.Exists(path)) ahead.Parse(schema, File.ReadAllText(path));
            });
    }

    /// <summary>
    /// Registers the board's templates, which the services' start meets. Begun with the game's set-up,
    /// once the window's own painting of the registered drawings has taken its list.
    /// </summary>
    public static void PrepareBoard()
    {
        if (Interlocked.Exchange(ref _board, 1) != 0) return;
        CodeWarmup.RunInBackground("board templates", () => Quietly(EliminateModuleFacade.PrepareTemplates));
    }

    /// <summary>Each record written and read back once, as the archive does; the results are dropped.</summary>
    internal static void PrepareArchiveRecords()
    {
        foreach (var type in ArchiveRecords)
            Quietly(() =>
            {
                var sample = type == typeof(string) ? "" : Activator.CreateInstance(type);
                ArchiveJson.Read(ArchiveJson.Write(sample), type);
            });
    }

    // A step that fails here is met again, and reported, by the game's own use.
    static void Quietly(Action step)
    {
        try { step(); }
        catch (Exception) { }
    }
}
