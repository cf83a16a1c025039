using Match3.App.Sheets;
using Match3.Engine;

namespace Match3.App.Core;

/// <summary>
/// Holds the configuration sheets after start-up and answers every look-up: all rows, a row
/// by id or key, a row count. A sheet or row that is not loaded yields null (-1 for a count)
/// and logs nothing. Sheets with a repeated or missing key are left out whole and reported.
/// </summary>
public sealed class ExcelManager : Component
{
    sealed class Table<TKey> where TKey : notnull
    {
        public readonly List<SheetRow> Rows = new();
        public readonly Dictionary<TKey, SheetRow> Map = new();
        public void Add(TKey key, SheetRow row)
        {
            if (!Map.TryAdd(key, row)) throw new InvalidDataException($"duplicate id {key}");
            Rows.Add(row);
        }
    }

    readonly Dictionary<Type, Table<int>> _intTables = new();
    readonly Dictionary<Type, Table<string>> _textTables = new();
    readonly List<string> _problems = new();

    public static ExcelManager Instance => GameHost.Current.Singleton(() => Managers.CreateManager<ExcelManager>("_ExcelManager"));

    /// <summary>Configuration problems found by the last hand-over (also written to the error log).</summary>
    public IReadOnlyList<string> Problems => _problems;

    /// <summary>Rebuilds both tables from the given sheets; language sheets are skipped.</summary>
    public void SetSheets(IEnumerable<SheetCollection?> collections)
    {
        _intTables.Clear();
        _textTables.Clear();
        _problems.Clear();
        foreach (var c in collections)
        {
            if (c != null && Array.IndexOf(SheetSchemas.LanguageCollections, c.AssetName) >= 0) continue;
            IndexSheet(c);
        }
        foreach (var p in SheetChecks.Run(this))
        {
            _problems.Add(p);
            Log.Error("TabulDataManager: " + p);
        }
    }

    void Problem(string text)
    {
        _problems.Add(text);
        Log.Error(text);
    }

    void IndexSheet(SheetCollection? c)
    {
        if (c == null)
        {
            Problem("TabulDataManager: Load asset error, sheet name (missing)");
            return;
        }
        var name = c.AssetName;
        try
        {
            var schema = SchemaOf(c);
            if (schema == null)
            {
                Problem("TabulDataManager: Cannot find Key field in sheet " + name);
                return;
            }
            if (schema.KeyColumn.Type == SheetColumnType.Int)
            {
                var t = new Table<int>();
                for (int i = 0; i < c.GetDataCount(); i++)
                {
                    var row = c.GetData(i) ?? throw new InvalidDataException($"row {i + 1} is not a {schema.RowTypeName} row");
                    t.Add((int)schema.GetKey(row)!, row);
                }
                _intTables[schema.RowType] = t;
            }
            else if (schema.KeyColumn.Type == SheetColumnType.Text)
            {
                var t = new Table<string>();
                for (int i = 0; i < c.GetDataCount(); i++)
                {
                    var row = c.GetData(i) ?? throw new InvalidDataException($"row {i + 1} is not a {schema.RowTypeName} row");
                    var key = schema.GetKey(row) as string;
                    if (string.IsNullOrEmpty(key)) throw new InvalidDataException($"row {i + 1} has no key");
                    t.Add(key, row);
                }
                _textTables[schema.RowType] = t;
            }
            else
            {
                Problem(string.Format("Load {0} failed. There is no valid Key field in ", name));
            }
            Log.Info("TabulDataManager: load sheet successful " + name);
        }
        catch (Exception ex)
        {
            // The sheet is left out whole; the other sheets load as usual.
            Problem($"TabulDataManager: sheet {name} not loaded: {ex.Message}");
        }
    }

    static SheetSchema? SchemaOf(SheetCollection c)
    {
        var wb = Path.GetFileNameWithoutExtension(c.WorkbookFile.Replace('\\', '/').Split('/').Last());
        return SheetSchemas.ByRowTypeName(wb + "." + c.SheetName);
    }

    /// <summary>Sheets the game cannot start without: the start-up, the wallet, the gifts and the forms read them.</summary>
    public static readonly Type[] RequiredSheets =
    {
        typeof(Common.Sheet1), typeof(Sheets.Level.Sheet1), typeof(GiftConfigure.Sheet1), typeof(ItemType.Sheet1), typeof(UIFormsConfigInfo.Sheet1),
    };

    /// <summary>Common rows read without a fallback at start-up.</summary>
    public static readonly string[] RequiredCommonKeys = { "MandatoryGame" };

    /// <summary>
    /// Why the loaded tables cannot run the game (the sheet, and the row and column when a cell
    /// was at fault), or null when every required sheet and row is there.
    /// </summary>
    public string? RequiredSheetFault()
    {
        foreach (var type in RequiredSheets)
        {
            if (GetRowCount(type) >= 0) continue;
            var name = SheetSchemas.Of(type)!.CollectionName;
            return SheetCsv.FaultOf(name)
                ?? _problems.FirstOrDefault(p => p.Contains(name, StringComparison.Ordinal))
                ?? $"{name}: the sheet is missing";
        }
        foreach (var key in RequiredCommonKeys)
            if (GetRowByKey<Common.Sheet1>(key) == null) return $"{SheetSchemas.Of<Common.Sheet1>()!.CollectionName}: no row \"{key}\"";
        return null;
    }

    /// <summary>Merges the level kinds of an installed level update (<c>LevelUpdater.LevelKinds</c>) into the level rows.</summary>
    public void ApplyLevelUpdates(IEnumerable<(int level, int type)> infos)
    {
        if (!_intTables.TryGetValue(typeof(Sheets.Level.Sheet1), out var table)) return;
        var rows = table.Rows.ToList();
        var byId = new Dictionary<int, SheetRow>(table.Map);
        foreach (var info in infos)
        {
            if (byId.TryGetValue(info.level, out var r)) ((Sheets.Level.Sheet1)r).Type = info.type;
            else
            {
                var nr = new Sheets.Level.Sheet1 { id = info.level, Type = info.type };
                byId[info.level] = nr;
                rows.Add(nr);
            }
        }
        table.Rows.Clear();
        table.Map.Clear();
        foreach (var r in rows) table.Add(((Sheets.Level.Sheet1)r).id, r);
    }

    /// <summary>Loads one integer-keyed sheet (a language) by collection name, outside the tables.</summary>
    public Dictionary<int, SheetRow>? LoadSheetByName(string name)
    {
        var schema = SheetSchemas.ByCollectionName(name);
        if (schema == null) return null;
        var map = new Dictionary<int, SheetRow>();
        var coll = ResourceMgr.Instance.LoadAsset<SheetCollection>("Excel/" + name, false);
        if (coll == null)
        {
            Log.Error("TabulDataManager: Load asset error, sheet name " + name);
            return null;
        }
        if (!schema.IntKey)
        {
            Log.Error(string.Format("Load {0} failed. There is no valid Key field in ", name));
            Log.Info("TabulDataManager: load sheet successful " + name);
            return map;
        }
        try
        {
            for (int i = 0; i < coll.GetDataCount(); i++)
            {
                var row = coll.GetData(i);
                if (row == null) continue;
                var key = (int)schema.GetKey(row)!;
                if (!map.TryAdd(key, row)) throw new InvalidDataException($"sheet {name}: duplicate id {key}");
            }
        }
        catch (Exception ex)
        {
            Log.Error(ex.Message);
            return map;
        }
        Log.Info("TabulDataManager: load sheet successful " + name);
        return map;
    }

    public List<T>? GetRows<T>() where T : SheetRow
    {
        if (_intTables.TryGetValue(typeof(T), out var it)) return it.Rows.Cast<T>().ToList();
        if (_textTables.TryGetValue(typeof(T), out var tt)) return tt.Rows.Cast<T>().ToList();
        return null;
    }

    public Dictionary<int, T>? GetRowDictById<T>() where T : SheetRow =>
        _intTables.TryGetValue(typeof(T), out var t) ? t.Rows.ToDictionary(r => (int)SheetSchemas.Of<T>()!.GetKey(r)!, r => (T)r) : null;

    public Dictionary<string, T>? GetRowDictByKey<T>() where T : SheetRow =>
        _textTables.TryGetValue(typeof(T), out var t) ? t.Rows.ToDictionary(r => (string)SheetSchemas.Of<T>()!.GetKey(r)!, r => (T)r) : null;

    public T? GetRowById<T>(int id) where T : SheetRow =>
        _intTables.TryGetValue(typeof(T), out var t) && t.Map.TryGetValue(id, out var r) ? (T)r : null;

    public T? GetRowByKey<T>(string key) where T : SheetRow =>
        _textTables.TryGetValue(typeof(T), out var t) && t.Map.TryGetValue(key, out var r) ? (T)r : null;

    public int GetRowCount<T>() where T : SheetRow => GetRowCount(typeof(T));

    public int GetRowCount(Type rowType)
    {
        if (_intTables.TryGetValue(rowType, out var it)) return it.Rows.Count;
        if (_textTables.TryGetValue(rowType, out var tt)) return tt.Rows.Count;
        return -1;
    }

    internal IEnumerable<SheetRow> RowsOf(Type rowType) =>
        _intTables.TryGetValue(rowType, out var it) ? it.Rows : _textTables.TryGetValue(rowType, out var tt) ? tt.Rows : Enumerable.Empty<SheetRow>();
}
