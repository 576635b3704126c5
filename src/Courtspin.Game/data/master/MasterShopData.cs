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

    /// <summary>Reads the whole table into <see cref="AllData"/> and indexes it.</summary>
    public static void LoadData()
    {
        MasterDataLoader.LoadMasterData(AllData, Path);
        FormatData();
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
