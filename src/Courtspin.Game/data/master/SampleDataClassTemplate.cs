using Zelkit.Loader;

/// <summary>
/// The framework's model of a level table ("MasterData/sampleData": a cost per level), indexed by
/// <see cref="lv"/>. The first row read is the header. This game loads none.
/// </summary>
public sealed class SampleDataClassTemplate : IBaseMasterData
{
    public const string Path = "MasterData/sampleData";

    public static List<SampleDataClassTemplate> AllData = new();
    public static Dictionary<string, int> Column = new();
    public static Dictionary<float, SampleDataClassTemplate> FormattedData = new();

    public float lv;
    public float cost;

    /// <summary>The header row fills <see cref="Column"/>; every later row reads its cells by column name.</summary>
    public void Input(string[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (Column.Count == 0)
        {
            MasterTableCells.ReadHeader(Column, data);
            return;
        }
        lv = MasterTableCells.Float(Path, Column, data, "lv");
        cost = MasterTableCells.Float(Path, Column, data, "cost");
    }

    public static void LoadData()
    {
        MasterDataLoader.LoadMasterData(AllData, Path);
        FormatData();
    }

    /// <summary>Drops the header row's object, then indexes the rows by level (a later duplicate wins).</summary>
    public static void FormatData()
    {
        if (AllData.Count > 0) AllData.RemoveAt(0);
        foreach (var row in AllData) FormattedData[row.lv] = row;
    }

    internal static void ResetToInitialValues()
    {
        AllData = new();
        Column = new();
        FormattedData = new();
    }
}
