namespace Match3.App.Core;

/// <summary>Base of every sheet row type.</summary>
public abstract class SheetRow { }

public enum SheetColumnType { Int, Float, Bool, Text, IntList, TextList }

public sealed class SheetColumn
{
    public string Name { get; }
    public SheetColumnType Type { get; }
    internal Action<SheetRow, object?> Set { get; }
    internal SheetColumn(string name, SheetColumnType type, Action<SheetRow, object?> set) { Name = name; Type = type; Set = set; }
}

/// <summary>One sheet's schema: workbook, sheet, row type and columns; the first column is the key.</summary>
public sealed class SheetSchema
{
    public string Workbook { get; }
    public string Sheet { get; }
    public Type RowType { get; }
    public IReadOnlyList<SheetColumn> Columns { get; }
    internal Func<SheetRow> Create { get; }
    internal Func<SheetRow, object?> GetKey { get; }

    internal SheetSchema(string workbook, string sheet, Type rowType, Func<SheetRow> create, Func<SheetRow, object?> key, params SheetColumn[] columns)
    {
        Workbook = workbook; Sheet = sheet; RowType = rowType; Create = create; GetKey = key; Columns = columns;
    }

    /// <summary>"Workbook.Sheet", the row type's name.</summary>
    public string RowTypeName => Workbook + "." + Sheet;
    /// <summary>"Workbook_Sheet", the collection (asset) name.</summary>
    public string CollectionName => Workbook + "_" + Sheet;
    public string AssetKey => "Excel/" + CollectionName;
    /// <summary>File of the shipped data set, relative to the data folder.</summary>
    public string FileName => "sheets/" + Workbook + "." + Sheet + ".csv";
    public SheetColumn KeyColumn => Columns[0];
    public bool IntKey => KeyColumn.Type == SheetColumnType.Int;
    public bool IsLanguage => Workbook.StartsWith("Language", StringComparison.Ordinal) && Sheet == "Sheet1";
}

/// <summary>The registry of all sheet schemas, by row type and by names.</summary>
public static partial class SheetSchemas
{
    static SheetColumn C(string name, SheetColumnType type, Action<SheetRow, object?> set) => new(name, type, set);

    static readonly SheetSchema[] AllSchemas = Build();
    static readonly Dictionary<Type, SheetSchema> ByType = AllSchemas.ToDictionary(s => s.RowType);
    static readonly Dictionary<string, SheetSchema> ByRowName = AllSchemas.ToDictionary(s => s.RowTypeName);
    static readonly Dictionary<string, SheetSchema> ByCollection = AllSchemas.ToDictionary(s => s.CollectionName);

    public static IReadOnlyList<SheetSchema> All => AllSchemas;
    public static SheetSchema? Of(Type rowType) => ByType.GetValueOrDefault(rowType);
    public static SheetSchema? Of<T>() where T : SheetRow => Of(typeof(T));
    /// <summary>By "Workbook.Sheet".</summary>
    public static SheetSchema? ByRowTypeName(string name) => ByRowName.GetValueOrDefault(name);
    /// <summary>By "Workbook_Sheet".</summary>
    public static SheetSchema? ByCollectionName(string name) => ByCollection.GetValueOrDefault(name);

    /// <summary>The eleven language sheets, loaded one at a time by the localisation manager.</summary>
    public static readonly string[] LanguageCollections =
    {
        "LanguageCN_Sheet1", "LanguageEN_Sheet1", "LanguageTC_Sheet1", "LanguageJP_Sheet1", "LanguageKR_Sheet1", "LanguageFR_Sheet1",
        "LanguageDE_Sheet1", "LanguageIT_Sheet1", "LanguageES_Sheet1", "LanguagePT_Sheet1", "LanguageRU_Sheet1",
    };
}

/// <summary>One loaded sheet: its names and its rows in sheet order.</summary>
public sealed class SheetCollection
{
    readonly List<SheetRow?> _rows = new();

    public SheetCollection(string assetName, string workbookFile, string sheetName, string keyName)
    {
        AssetName = assetName; WorkbookFile = workbookFile; SheetName = sheetName; KeyName = keyName;
    }

    /// <summary>The collection type name, "Workbook_Sheet".</summary>
    public string AssetName { get; }
    /// <summary>Workbook file it came from; may carry a folder and an extension.</summary>
    public string WorkbookFile { get; }
    public string SheetName { get; }
    public string KeyName { get; }

    /// <summary>Appends a row; a row of another type goes in as an empty entry.</summary>
    public void AddData(SheetRow? row, Type rowType) => _rows.Add(row != null && row.GetType() == rowType ? row : null);
    public void AddData(SheetRow row) => _rows.Add(row);
    public int GetDataCount() => _rows.Count;
    public SheetRow? GetData(int index) => _rows[index];

    public static SheetCollection For(SheetSchema s) => new(s.CollectionName, s.Workbook, s.Sheet, s.KeyColumn.Name);
}
