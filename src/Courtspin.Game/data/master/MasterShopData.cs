using System.Globalization;
using Zelkit.Loader;

/// <summary>
/// One row of the shop table "MasterData/data_shop" (columns "type", "id", "value": tab, item id from 1,
/// price in coins), and the class-level index of all rows. The first row read is the header.
/// </summary>
public sealed class MasterShopData : IBaseMasterData
{
    public const string Path = "MasterData/data_shop";

    public static List<MasterShopData> AllData = new();
    public static Dictionary<string, int> Column = new();
    public static Dictionary<int, Dictionary<int, MasterShopData>> FormattedData = new();

    public int type = 1;
    public int id = 1;
    public int value = 1;

    /// <summary>The header row fills <see cref="Column"/>; every later row reads its cells by column name.</summary>
    public void Input(string[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (Column.Count == 0)
        {
            for (int i = 0; i < data.Length; i++) Column[data[i]] = i;
            return;
        }
        type = Cell(data, "type");
        id = Cell(data, "id");
        value = Cell(data, "value");
    }

    private static bool _isLoaded;

    /// <summary>Whether <see cref="LoadData"/> has read the table in this process.</summary>
    internal static bool IsLoaded => _isLoaded;

    /// <summary>
    /// Reads the whole table into <see cref="AllData"/> and indexes it, once per process (a scene
    /// reload finds it loaded). The rows are checked aside first (<see cref="ParseRows"/>), so a bad
    /// table throws <see cref="InvalidDataException"/> and leaves the indexes empty, never half
    /// filled: an item the table cannot price must not sell at the default price.
    /// </summary>
    public static void LoadData()
    {
        if (_isLoaded) return;
        var rows = CSVLoader.Load(Path);
        ParseRows(rows, Path);
        ResetToInitialValues();
        try
        {
            foreach (var row in rows)
            {
                var data = new MasterShopData();
                data.Input(row);
                AllData.Add(data);
            }
            FormatData();
        }
        catch
        {
            ResetToInitialValues();
            throw;
        }
        _isLoaded = true;
    }

    /// <summary>
    /// The data rows of a shop table's cells (the first row names the columns), each checked: the
    /// columns "type", "id" and "value" present, every cell of them a decimal integer, an id from 1
    /// and a price not below 0. Errors name <paramref name="source"/>, the row and the column.
    /// </summary>
    internal static List<(int type, int id, int value)> ParseRows(List<string[]> rows, string source)
    {
        if (rows.Count == 0) throw new InvalidDataException($"{source}: the table is empty; its first row names the columns \"type,id,value\".");
        var column = new Dictionary<string, int>(StringComparer.Ordinal);
        MasterTableCells.ReadHeader(column, rows[0]);
        foreach (var name in new[] { "type", "id", "value" })
            if (!column.ContainsKey(name)) throw new InvalidDataException($"{source}: row 1 (the header) has no \"{name}\" column.");
        var parsed = new List<(int, int, int)>(rows.Count - 1);
        for (int r = 1; r < rows.Count; r++)
        {
            int type = RowCell(rows[r], column, "type", r, source);
            int id = RowCell(rows[r], column, "id", r, source);
            int value = RowCell(rows[r], column, "value", r, source);
            if (id < 1) throw new InvalidDataException($"{source}: row {r + 1}, \"id\" cell ({id}) is below 1; ids count from 1.");
            if (value < 0) throw new InvalidDataException($"{source}: row {r + 1}, \"value\" cell ({value}) is a negative price.");
            parsed.Add((type, id, value));
        }
        return parsed;
    }

    private static int RowCell(string[] row, Dictionary<string, int> column, string name, int r, string source)
    {
        int index = column[name];
        if (index >= row.Length) throw new InvalidDataException($"{source}: row {r + 1} has no \"{name}\" cell.");
        if (!int.TryParse(row[index], NumberStyles.Integer, CultureInfo.InvariantCulture, out int v))
            throw new InvalidDataException($"{source}: row {r + 1}, \"{name}\" cell (\"{row[index]}\") is not an integer.");
        return v;
    }

    /// <summary>Drops the header row's object, then indexes the rows by type and id (a later duplicate wins).</summary>
    public static void FormatData()
    {
        if (AllData.Count > 0) AllData.RemoveAt(0);
        foreach (var row in AllData)
        {
            if (!FormattedData.TryGetValue(row.type, out var byId)) FormattedData[row.type] = byId = new();
            byId[row.id] = row;
        }
    }

    /// <summary>Whether the table has item <paramref name="id"/> (counted from 0) of tab <paramref name="type"/>.</summary>
    public static bool Exists(int type, int id)
        => FormattedData.TryGetValue(type, out var byId) && byId.ContainsKey(id + 1);

    /// <summary>The row of item <paramref name="id"/> (from 0), or a new default row (price 1) when the table has none.</summary>
    public static MasterShopData Factory(int type, int id)
        => Exists(type, id) ? FormattedData[type][id + 1] : new MasterShopData();

    /// <summary>"1;2;;3" → [1, 2, 3]; a piece that is not an integer throws <see cref="FormatException"/>.</summary>
    public static List<int> SplitSemiColonData(string semiColonData)
    {
        ArgumentNullException.ThrowIfNull(semiColonData);
        var result = new List<int>();
        foreach (var piece in semiColonData.Split(';', StringSplitOptions.RemoveEmptyEntries))
            result.Add(int.Parse(piece, NumberStyles.Integer, CultureInfo.InvariantCulture));
        return result;
    }

    /// <summary>Empties the table and its indexes.</summary>
    internal static void ResetToInitialValues()
    {
        _isLoaded = false;
        AllData = new();
        Column = new();
        FormattedData = new();
    }

    private static int Cell(string[] data, string column)
    {
        if (!Column.TryGetValue(column, out int index) || index >= data.Length)
            throw new InvalidDataException($"{Path}: a row has no \"{column}\" cell.");
        if (!int.TryParse(data[index], NumberStyles.Integer, CultureInfo.InvariantCulture, out int v))
            throw new InvalidDataException($"{Path}: \"{column}\" cell \"{data[index]}\" is not an integer.");
        return v;
    }
}
