using Zelkit.Loader;

/// <summary>
/// One row of the rake table "MasterData/data_rake" (the framework's; this game loads none), and the
/// class-level index of all rows by <see cref="id"/>. The first row read is the header.
/// </summary>
public sealed class MasterRakeData : IBaseMasterData
{
    public const string Path = "MasterData/data_rake";

    public static List<MasterRakeData> AllData = new();
    public static Dictionary<string, int> Column = new();
    public static Dictionary<int, MasterRakeData> FormattedData = new();

    public int id;
    public string name = "";
    public int angle_type;
    public float draw_threshold;

    /// <summary>The header row fills <see cref="Column"/>; every later row reads its cells by column name.</summary>
    public void Input(string[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (Column.Count == 0)
        {
            MasterTableCells.ReadHeader(Column, data);
            return;
        }
        id = MasterTableCells.Int(Path, Column, data, "id");
        name = MasterTableCells.Text(Path, Column, data, "name");
        angle_type = MasterTableCells.Int(Path, Column, data, "angle_type");
        draw_threshold = MasterTableCells.Float(Path, Column, data, "draw_threshold");
    }

    public static void LoadData()
    {
        MasterDataLoader.LoadMasterData(AllData, Path);
        FormatData();
    }

    /// <summary>Drops the header row's object, then indexes the rows by id (a later duplicate wins).</summary>
    public static void FormatData()
    {
        if (AllData.Count > 0) AllData.RemoveAt(0);
        foreach (var row in AllData) FormattedData[row.id] = row;
    }

    /// <summary>The row of rake <paramref name="id"/> counted from 0 (the table's ids count from 1), or a new default row.</summary>
    public static MasterRakeData Factory(int id)
        => FormattedData.TryGetValue(id + 1, out var row) ? row : new MasterRakeData();

    internal static void ResetToInitialValues()
    {
        AllData = new();
        Column = new();
        FormattedData = new();
    }
}
