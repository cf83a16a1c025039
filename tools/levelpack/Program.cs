/*
 * Packs a folder of level files into one file for the level server and lists it in a version.json,
 * or splits such a pack again. Main turns expected exceptions into exit code 1, and Run does the
 * work: it reads the arguments, makes a manifest if the folder has none, combines the files and
 * rewrites the list. The manifest is saved before the folder is listed for packing, and the
 * version list is written last because it needs the pack's hash and length.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Match3.App;

namespace Match3.LevelPack;

/// <summary>
/// Packs a folder of level files for the level server:
///   levelpack FOLDER SITE --version 1.0.0.1 [--app 1.0.0] [--max-levels N]
/// writes SITE/levelupdate/PREFIX/VERSION.levels and adds the pack to
/// SITE/levelupdate/APP/version.json. FOLDER holds main/N.txt (and a/ to g/ variant sets); a
/// LevelManifest.json there is used as it stands, otherwise one is made listing every level file.
///   levelpack --split PACK FOLDER   splits a pack back into a folder (to check one).
/// </summary>
internal static partial class Program
{
    static int Main(string[] args)
    {
        try { return Run(args); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Console.Error.WriteLine("levelpack: " + ex.Message);
            return 1;
        }
    }

    /// <summary>
    /// Code 2 sets a wrong command line apart from a run that failed, which gives 1.
    /// </summary>
    static int Usage()
    {
        Console.Error.WriteLine("usage: levelpack FOLDER SITE --version X.Y.Z.W [--app X.Y.Z] [--max-levels N]");
        Console.Error.WriteLine("       levelpack --split PACK FOLDER");
        return 2;
    }

    static int Run(string[] args)
    {
        // Only the exact three-argument form splits. With the pack alone, both words end up as
        // positionals without a version, which leads to the usage text.
        if (args.Length == 3 && args[0] == "--split")
        {
            var error = FileCombine.DeCombineFile(args[1], args[2], 4096, null, out var h);
            if (error != null) { Console.Error.WriteLine("levelpack: " + error); return 1; }
            Console.WriteLine($"split {h!.files.Length} files into {args[2]}");
            return 0;
        }
        var positional = new List<string>();
        string? version = null, app = null;
        int maxLevels = 0;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                // The guard needs a value after the option. A trailing "--version" falls to the
                // default case and becomes a third positional, so the usage text is shown.
                case "--version" when i + 1 < args.Length: version = args[++i]; break;
                case "--app" when i + 1 < args.Length: app = args[++i]; break;
                case "--max-levels" when i + 1 < args.Length: maxLevels = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                default: positional.Add(args[i]); break;
            }
        }
        if (positional.Count != 2 || version == null) return Usage();
        // The check runs on a header made before any pack exists, so a bad version ends the run
        // before anything is written.
        var probe = new LevelUpdateHeader { version = version, hash = "00000000", length = 1 };
        if (probe.Fault() != null) { Console.Error.WriteLine("levelpack: version must be dotted numbers"); return 2; }
        app ??= LevelVersionUtil.GetVersionPrefix(version)!;
        var folder = Path.GetFullPath(positional[0]);
        var site = Path.GetFullPath(positional[1]);
        if (!Directory.Exists(folder)) { Console.Error.WriteLine("levelpack: no folder " + folder); return 1; }

        var manifestPath = Path.Combine(folder, LevelUpdater.ManifestFileName);
        // A manifest already in the folder wins, including one saved by an earlier run. Packing
        // the same folder again with another --version or --max-levels leaves it unchanged; delete
        // it to have a new one made.
        if (!File.Exists(manifestPath)) MakeManifest(folder, version, maxLevels).Save(manifestPath);

        var pack = Path.Combine(site, LevelUpdater.GetLevelFilePath(version));
        var header = FileCombine.CombineFiles(FileCombine.ListFiles(folder), folder, pack);
        var entry = new LevelUpdateHeader { version = version, hash = header.hash, length = header.length };

        var listPath = Path.Combine(site, "levelupdate", app, LevelUpdater.VersionFileName);
        Directory.CreateDirectory(Path.GetDirectoryName(listPath)!);
        // A list that is missing, or that Read returns as null, starts out empty.
        var list = File.Exists(listPath) ? LevelJson.Read<List<LevelUpdateHeader>>(File.ReadAllText(listPath), out _) ?? new() : new();
        // Packing a version again replaces its entry instead of adding a second one. The null test
        // must come first, because h.version would throw on a null entry.
        list.RemoveAll(h => h == null || h.version == version);
        list.Add(entry);
        list.Sort();
        File.WriteAllText(listPath, LevelJson.Write(list));
        Console.WriteLine($"packed {header.files.Length} files into {pack} ({header.length} bytes, crc {header.hash})");
        Console.WriteLine($"listed in {listPath}");
        return 0;
    }

    /// <summary>A manifest listing every level file of the folder by branch and number.</summary>
    static LevelManifest MakeManifest(string folder, string version, int maxLevels)
    {
        var parts = version.Split('.').Select(p => int.Parse(p, CultureInfo.InvariantCulture)).Concat(new[] { 0, 0, 0, 0 }).ToArray();
        var m = new LevelManifest { major = parts[0], minor = parts[1], revision = parts[2], build = parts[3] };
        var types = ShippedTypes();
        foreach (var file in FileCombine.ListFiles(folder))
        {
            // The pattern expects forward slashes, so Windows paths are converted first.
            // "main/12.txt" gives branch main and level 12; files nested deeper or with other
            // names are skipped.
            var rel = Path.GetRelativePath(folder, file).Replace('\\', '/');
            var match = LevelFile().Match(rel);
            if (!match.Success) continue;
            int level = int.Parse(match.Groups[2].Value, CultureInfo.InvariantCulture);
            // The kind is looked up by number alone, so a/12.txt gets the same kind as
            // main/12.txt.
            m.AddLevelInfo(new LevelInfo { branch = match.Groups[1].Value, level = level, type = types.GetValueOrDefault(level, 1) });
        }
        // Zero, the value without --max-levels, leaves the manifest's own limit fields untouched.
        if (maxLevels > 0) { m.maxLevelCount = maxLevels; m.overrideMaxLevelCount = true; }
        return m;
    }

    /// <summary>Level kinds of the shipped level sheet, so a pack keeps a level's kind; 1 for new levels.</summary>
    static Dictionary<int, int> ShippedTypes()
    {
        var types = new Dictionary<int, int>();
        var root = Match3.Engine.DataRoot.Locate();
        var sheet = root == null ? null : Path.Combine(root, "sheets", "Level.Sheet1.csv");
        // Without the sheet the result is empty, and MakeManifest then gives each level kind 1.
        if (sheet == null || !File.Exists(sheet)) return types;
        foreach (var line in File.ReadLines(sheet).Skip(1))
        {
            var cells = line.Split(',');
            // Only the first two cells are read, so commas inside later cells do no harm. Rows
            // without two whole numbers are skipped, and a repeated id keeps its last row.
            if (cells.Length > 1 && int.TryParse(cells[0], out var id) && int.TryParse(cells[1], out var type)) types[id] = type;
        }
        return types;
    }

    [GeneratedRegex("^([a-z]+)/([0-9]+)\\.txt$")]
    private static partial Regex LevelFile();
}
