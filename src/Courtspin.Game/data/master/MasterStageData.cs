using Zelkit.Loader;

/// <summary>
/// One row of the stage table "MasterData/data_stage" (the framework's; this game loads none), and the
/// class-level index of all rows by <see cref="id"/>. The first row read is the header. Lists are
/// integers separated by ";"; the rake types and their use counts are two such lists, paired by place.
/// </summary>
public sealed class MasterStageData : IBaseMasterData
{
    public const string Path = "MasterData/data_stage";

    public static List<MasterStageData> AllData = new();
    public static Dictionary<string, int> Column = new();
    public static Dictionary<int, MasterStageData> FormattedData = new();

    /// <summary>A rake a stage offers and how many times it may be used.</summary>
    public readonly struct RakeUse
    {
        public RakeUse(int rakeType, int useCount) { rake_type = rakeType; use_count = useCount; }
        public readonly int rake_type;
        public readonly int use_count;
    }

    public int id;
    public int bg_type;
    public int particle_type;
    public List<int> lock_brush = new();
    public List<int> lock_rock = new();
    public List<int> lock_tree = new();
    public List<int> lock_other = new();
    public List<RakeUse> RakeUseData = new();
    public int action_limit_brush;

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
        bg_type = MasterTableCells.Int(Path, Column, data, "bg_type");
        particle_type = MasterTableCells.Int(Path, Column, data, "particle_type");
        lock_brush = MasterTableCells.IntList(Path, Column, data, "lock_brush");
        lock_rock = MasterTableCells.IntList(Path, Column, data, "lock_rock");
        lock_tree = MasterTableCells.IntList(Path, Column, data, "lock_tree");
        lock_other = MasterTableCells.IntList(Path, Column, data, "lock_other");
        var types = MasterTableCells.IntList(Path, Column, data, "rake_type");
        var counts = MasterTableCells.IntList(Path, Column, data, "rake_use_count");
        if (types.Count != counts.Count)
            throw new InvalidDataException($"{Path}: stage {id} lists {types.Count} rake types but {counts.Count} use counts.");
        RakeUseData = new List<RakeUse>(types.Count);
        for (int i = 0; i < types.Count; i++) RakeUseData.Add(new RakeUse(types[i], counts[i]));
        action_limit_brush = MasterTableCells.Int(Path, Column, data, "action_limit_brush");
    }

    /// <summary>Reads the whole table into <see cref="AllData"/> and indexes it.</summary>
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

    internal static void ResetToInitialValues()
    {
        AllData = new();
        Column = new();
        FormattedData = new();
    }
}
