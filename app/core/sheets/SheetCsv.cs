using System.Globalization;
using CsvHelper;
using Match3.Engine;

namespace Match3.App.Core;

/// <summary>
/// Reads one sheet from CSV: a header row of the column names, then one line per row. Lists in
/// a cell are separated by ";". A bad header, a row short of cells, an empty number cell or a
/// cell that does not convert fails the whole sheet with its location (sheet:row:column), so no
/// half-read sheet reaches the tables.
/// </summary>
public static class SheetCsv
{
    public sealed class Result
    {
        public SheetCollection? Collection;
        public List<string> Errors = new();
        /// <summary>Rows a salvaging read left out for their faults.</summary>
        public int RowsLeftOut;
    }

    public static Result Parse(SheetSchema schema, string text) => Parse(schema, text, salvage: false);

    /// <summary>
    /// With <paramref name="salvage"/>, what can be read is kept: a row at fault is left out (and counted) instead
    /// of failing the sheet, a missing column other than the key reads as its default, a broken line ends the rows
    /// before it, and a text cell holding bytes that were not UTF-8 is a fault of its row. The errors are listed
    /// as without it.
    /// </summary>
    public static Result Parse(SheetSchema schema, string text, bool salvage)
    {
        var res = new Result();
        SheetCollection? coll = null;
        var name = schema.CollectionName;
        var options = new CsvReaderOptions
        {
            Separator = ',',
            HasHeader = true,
            SkipEmptyLines = true,
            TrimWhitespace = false,
            TrackLineNumbers = true,
        };
        try
        {
            using var reader = CsvReader.FromText(text.TrimStart('\uFEFF'), options);
            var header = reader.Headers.ToArray();
            if (header.Length == 0)
            {
                res.Errors.Add($"{name}: empty file, no header");
                return res;
            }
            var index = new int[schema.Columns.Count];
            for (int c = 0; c < schema.Columns.Count; c++)
            {
                index[c] = Array.IndexOf(header, schema.Columns[c].Name);
                if (index[c] < 0) res.Errors.Add($"{name}: header lacks column {schema.Columns[c].Name}");
            }
            foreach (var h in header)
                if (h.Length > 0 && !schema.Columns.Any(col => col.Name == h)) res.Errors.Add($"{name}: unknown column {h}");
            if (res.Errors.Count > 0 && (!salvage || index[0] < 0)) return res;

            coll = SheetCollection.For(schema);
            while (reader.Read())
            {
                var line = reader.LineNumber;
                var rec = new string[reader.FieldCount];
                for (int i = 0; i < rec.Length; i++) rec[i] = reader.GetString(i);
                if (rec.All(string.IsNullOrWhiteSpace)) continue;
                var row = schema.Create();
                int faults = res.Errors.Count;
                for (int c = 0; c < schema.Columns.Count; c++)
                {
                    var col = schema.Columns[c];
                    if (index[c] < 0) continue;
                    if (index[c] >= rec.Length)
                    {
                        res.Errors.Add($"{name}:{line}:{col.Name}: the row has no cell for this column ({rec.Length} of {header.Length} cells)");
                        continue;
                    }
                    var cell = rec[index[c]];
                    if (col.Type is SheetColumnType.Int or SheetColumnType.Float && cell.Trim().Length == 0)
                    {
                        res.Errors.Add($"{name}:{line}:{col.Name}: empty cell, a {Describe(col.Type)} is needed");
                        continue;
                    }
                    if (!TryConvert(col.Type, cell, out var value))
                    {
                        res.Errors.Add($"{name}:{line}:{col.Name}: '{cell}' is not a {Describe(col.Type)}");
                        continue;
                    }
                    if (salvage && col.Type == SheetColumnType.Text && cell.Contains('\uFFFD'))
                    {
                        res.Errors.Add($"{name}:{line}:{col.Name}: '{cell}' holds bytes that are not UTF-8 text");
                        continue;
                    }
                    col.Set(row, value);
                }
                if (salvage && res.Errors.Count > faults) { res.RowsLeftOut++; continue; }
                coll.AddData(row);
            }
            if (res.Errors.Count == 0 || salvage) res.Collection = coll;
        }
        catch (Exception ex) when (ex is CsvFormatException or IOException or ArgumentException)
        {
            res.Errors.Add($"{name}: unreadable CSV: {ex.GetType().Name}: {ex.Message}");
            if (salvage) res.Collection = coll;
        }
        return res;
    }

    static string Describe(SheetColumnType t) => t switch
    {
        SheetColumnType.Int => "whole number",
        SheetColumnType.Float => "number",
        SheetColumnType.Bool => "true/false",
        SheetColumnType.IntList => "list of whole numbers separated by ';'",
        _ => "text",
    };

    internal static bool TryConvert(SheetColumnType type, string cell, out object? value)
    {
        var s = cell.Trim();
        switch (type)
        {
            case SheetColumnType.Int:
                if (s.Length == 0) { value = 0; return true; }
                if (int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i)) { value = i; return true; }
                break;
            case SheetColumnType.Float:
                if (s.Length == 0) { value = 0f; return true; }
                if (float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var f)) { value = f; return true; }
                break;
            case SheetColumnType.Bool:
                if (s.Length == 0 || s == "0" || s.Equals("false", StringComparison.OrdinalIgnoreCase)) { value = false; return true; }
                if (s == "1" || s.Equals("true", StringComparison.OrdinalIgnoreCase)) { value = true; return true; }
                break;
            case SheetColumnType.Text:
                value = cell;
                return true;
            case SheetColumnType.IntList:
            {
                var list = new List<int>();
                foreach (var part in s.Split(';'))
                {
                    var p = part.Trim();
                    if (p.Length == 0) continue;
                    if (!int.TryParse(p, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n)) { value = null; return false; }
                    list.Add(n);
                }
                value = list;
                return true;
            }
            case SheetColumnType.TextList:
                value = cell.Length == 0 ? new List<string>() : cell.Split(';').Select(p => p.Trim()).Where(p => p.Length > 0).ToList();
                return true;
        }
        value = null;
        return false;
    }

    /// <summary>Reads a sheet asset ("Excel/Workbook_Sheet") through the text seam; null (and errors) when it fails.</summary>
    public static SheetCollection? Load(string assetKey, Func<string, string?> readText, bool logMissing = true)
    {
        var collName = assetKey.StartsWith("Excel/", StringComparison.Ordinal) ? assetKey[6..] : assetKey;
        var schema = SheetSchemas.ByCollectionName(collName);
        if (schema == null) return null;
        var text = readText(schema.AssetKey);
        if (text == null)
        {
            if (logMissing) Log.Error("TabulDataManager: Load asset error, sheet name " + collName);
            return null;
        }
        var r = _ahead?.Take(schema.CollectionName, text) ?? Parse(schema, text);
        foreach (var e in r.Errors) Log.Error("TabulDataManager: " + e);
        var faults = HostState.Get<Faults>().First;
        if (r.Errors.Count > 0) faults[collName] = r.Errors[0];
        else faults.Remove(collName);
        return r.Collection;
    }

    /// <summary>
    /// A sheet read through the text seam, salvaging (see <see cref="Parse(SheetSchema, string, bool)"/>); null when its
    /// file is missing. A clean text takes the read-ahead's parse.
    /// </summary>
    public static Result? ReadSalvaging(SheetSchema schema, Func<string, string?> readText)
    {
        var text = readText(schema.AssetKey);
        if (text == null) return null;
        // the read-ahead's parse is strict, which lets bytes that were not UTF-8 through
        if (!text.Contains('\uFFFD') && _ahead?.Take(schema.CollectionName, text) is { } clean) return clean;
        return Parse(schema, text, salvage: true);
    }

    sealed class Faults { public readonly Dictionary<string, string> First = new(); }

    static volatile SheetReadAhead? _ahead;

    /// <summary>From now on the reads take what the given read-ahead parsed of their very text.</summary>
    internal static void BeginReadAhead(SheetReadAhead ahead) => _ahead = ahead;

    /// <summary>The loading's reads are over: what was parsed ahead and not taken is dropped.</summary>
    internal static void EndReadAhead() => _ahead = null;

    /// <summary>The first fault of the last failed read of a sheet ("sheet:row:column: why"), or null.</summary>
    public static string? FaultOf(string collectionName) => HostState.Get<Faults>().First.GetValueOrDefault(collectionName);
}

/// <summary>
/// Sheets parsed on another core while the game starts. The game's first read of a sheet takes the
/// parse of exactly its text, once; a read of another text parses as before, and nothing is kept for
/// a sheet once the game has read it. A sheet with faults is left to the game's read, which reports it.
/// </summary>
internal sealed class SheetReadAhead
{
    sealed record Kept(string Text, SheetCsv.Result Result);

    // null once the game has read the sheet
    readonly System.Collections.Concurrent.ConcurrentDictionary<string, Kept?> _kept = new(StringComparer.Ordinal);

    public void Parse(SheetSchema schema, string text)
    {
        if (_kept.ContainsKey(schema.CollectionName)) return;
        var r = SheetCsv.Parse(schema, text);
        if (r.Errors.Count == 0 && r.Collection != null) _kept.TryAdd(schema.CollectionName, new Kept(text, r));
    }

    /// <summary>The parse made ahead of this very text, or null; either way nothing is kept for the sheet after.</summary>
    public SheetCsv.Result? Take(string collectionName, string text)
    {
        while (true)
        {
            if (_kept.TryGetValue(collectionName, out var k))
            {
                if (k == null) return null;
                if (_kept.TryUpdate(collectionName, null, k)) return string.Equals(k.Text, text, StringComparison.Ordinal) ? k.Result : null;
            }
            else if (_kept.TryAdd(collectionName, null)) return null;
        }
    }
}
