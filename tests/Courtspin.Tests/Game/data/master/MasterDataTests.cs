/*
 * Covers the path from CSV text to game tables: splitting lines into cells, turning rows into
 * objects, and looking those objects up. Most table tests inherit a host whose assets root is a
 * fresh temporary folder, write a table there, then call a static loader. Another class runs the
 * income and shop loaders on the shipped tables. Loaded tables are static state, so a test must
 * write its file before the first load.
 */
using Courtspin.Engine;
using Xunit;

namespace Courtspin.Tests.Game.Data;

public class CsvReadTests
{
    /// <summary>
    /// Each entry pairs a text with its expected rows. Outer quotes are removed and doubled ones
    /// become one, a comma splits cells even between quotes, and a backslash followed by n becomes
    /// a line break. An inner blank line is a row with one empty cell, while a final line break
    /// adds no row.
    /// </summary>
    public static TheoryData<string, string[][]> Texts => new()
    {
        { "1,100", new[] { new[] { "1", "100" } } },
        { "\"a\",\"b\",c", new[] { new[] { "a", "b", "c" } } },
        { "\"x\"\"y\"", new[] { new[] { "x\"y" } } },
        { "x\"", new[] { new[] { "x" } } },
        { "\"x", new[] { new[] { "x" } } },
        { "a\"b", new[] { new[] { "a\"b" } } },
        { "\"", new[] { new[] { "" } } },
        { "a\\nb", new[] { new[] { "a\nb" } } },
        { "\"a,b\"", new[] { new[] { "a", "b" } } },
        { " 1 , 2", new[] { new[] { " 1 ", " 2" } } },
        { "1,2\n", new[] { new[] { "1", "2" } } },
        { "1\n\n2", new[] { new[] { "1" }, new[] { "" }, new[] { "2" } } },
        { "1\r\n2\r3", new[] { new[] { "1" }, new[] { "2" }, new[] { "3" } } },
        { "", new string[0][] },
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void Lines_become_rows_of_cells(string text, string[][] rows)
    {
        // Both readers are held to the same table, so a change to one must be made to the other as
        // well.
        Assert.Equal(rows, Zelkit.Loader.CSVLoader.ReadLine(new TextAsset { Text = text }));
        Assert.Equal(rows, ZelCSVLoader.ReadLine(new TextAsset { Text = text }));
    }

    [Fact]
    public void Semicolon_lists_drop_empty_pieces()
        => Assert.Equal(new[] { 1, -2, 3 }, MasterShopData.SplitSemiColonData("1;-2;;3;"));
}

/// <summary>A host over a private assets folder that each test fills with its own tables.</summary>
public abstract class MasterDataTest : GameProcessTest
{
    /// <summary>
    /// xUnit creates a new instance for each test, so the fresh Guid gives each test its own
    /// folder.
    /// </summary>
    protected readonly string Root = Path.Combine(Path.GetTempPath(), "courtspin-master-" + Guid.NewGuid().ToString("N"));
    protected readonly GameHost Host;

    protected MasterDataTest()
    {
        // Table writes with File.WriteAllText, which does not create folders, so MasterData must
        // exist first.
        Directory.CreateDirectory(Path.Combine(Root, "MasterData"));
        Host = CreateHost(new GameOptions { InMemoryStore = true, AssetsRoot = Root, CheckGameData = false });
    }

    protected void Table(string name, string text) => File.WriteAllText(Path.Combine(Root, "MasterData", name), text);

    public override void Dispose()
    {
        // The base class is disposed before the folder is deleted, and an IOException from the
        // delete is swallowed so that a file still in use does not fail the test.
        base.Dispose();
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { }
    }

}

public class IncomeTableTests : MasterDataTest
{
    [Fact]
    public void Costs_come_from_the_table_and_grow_by_ten_thousand_a_level_past_its_end()
    {
        // Extra cells are ignored, and levels may have gaps: the table ends at level 30, its last
        // row, not at its row count of 3.
        Table("mst_income.csv", "1,40\n2,55,ignored\n30,900\n");
        MasterData.LoadData();

        Assert.Equal(new[] { (1, 40), (2, 55), (30, 900) }, MasterData.INCOME_LIST.Select(r => (r.level, r.price)));
        Assert.Equal(40, MasterData.IncomeCost(1));
        Assert.Equal(900, MasterData.IncomeCost(30));
        Assert.Equal(900 + 10000, MasterData.IncomeCost(31));
        // Level 33 is three levels past the end, so it costs the last price plus 3 * 10000.
        Assert.Equal(900 + 30000, MasterData.IncomeCost(33));
        // Asking again must give the same price, and the count below shows that computed levels
        // are not added to the table.
        Assert.Equal(900 + 30000, MasterData.IncomeCost(33));
        Assert.Equal(3, MasterData.INCOME_LIST.Count);
    }

    [Fact]
    public void The_table_is_read_once_per_process()
    {
        Table("mst_income.csv", "1,40\n");
        MasterData.LoadData();
        // The file changes between the two loads, so seeing only the first row proves that the
        // second call did not read it again.
        Table("mst_income.csv", "1,99\n2,100\n");
        MasterData.LoadData();

        Assert.True(MasterData.IsLoaded);
        Assert.Equal(new[] { (1, 40) }, MasterData.INCOME_LIST.Select(r => (r.level, r.price)));
    }

    /// <summary>
    /// Unlike the shop table, this one has no header, so a header line is a bad row. A blank line,
    /// a missing price, a space before the number, a stray letter and a number beyond the int range
    /// are refused too.
    /// </summary>
    [Theory]
    [InlineData("level,price\n1,40")]
    [InlineData("1,40\n\n2,50")]
    [InlineData("1,40\n2")]
    [InlineData("1, 40")]
    [InlineData("1,4x")]
    [InlineData("1,99999999999")]
    public void A_bad_row_fails_the_load_and_leaves_no_table(string text)
    {
        Table("mst_income.csv", text);

        Assert.Throws<InvalidDataException>(() => MasterData.LoadData());
        Assert.False(MasterData.IsLoaded);
        // The first row is valid in several of these texts, so an empty list shows that rows read
        // before the failure are not kept.
        Assert.Empty(MasterData.INCOME_LIST);
    }

    [Fact]
    public void A_missing_table_fails_the_load()
    {
        Assert.Throws<FileNotFoundException>(() => MasterData.LoadData());
        Assert.False(MasterData.IsLoaded);
        // Asking for a price without a loaded table throws instead of returning a default cost.
        Assert.Throws<InvalidOperationException>(() => MasterData.IncomeCost(1));
    }
}

public class ShippedTableTests : GameHostTest
{
    [Fact]
    public void The_shipped_income_table_prices_every_level_the_game_can_buy()
    {
        MasterData.LoadData();

        var rows = MasterData.INCOME_LIST;
        // income stops at level 50, so levels 1..49 are bought; each level once, in order
        Assert.Equal(Enumerable.Range(1, 50), rows.Select(r => r.level));
        // Prices must rise strictly; two equal neighbours also fail.
        for (int i = 1; i < rows.Count; i++) Assert.True(rows[i].price > rows[i - 1].price, $"level {rows[i].level} must cost more than level {rows[i - 1].level}");
        Assert.Equal(rows[0].price, MasterData.IncomeCost(1));
    }

    [Fact]
    public void The_shipped_shop_table_reads_through_the_generic_loader()
    {
        MasterShopData.LoadData();

        Assert.NotEmpty(MasterShopData.AllData);
        var first = MasterShopData.AllData[0];
        // Lookups count ids from zero while the table counts from one, hence the - 1.
        Assert.True(MasterShopData.Exists(first.type, first.id - 1));
        Assert.Same(first, MasterShopData.Factory(first.type, first.id - 1));
    }
}

public class ShopTableTests : MasterDataTest
{
    [Fact]
    public void Rows_are_indexed_by_tab_and_id_counted_from_one()
    {
        Table("data_shop.csv", "type,id,value\n1,1,500\n1,2,800\n");
        MasterShopData.LoadData();

        Assert.Equal(2, MasterShopData.AllData.Count);   // the header's object is gone
        Assert.True(MasterShopData.Exists(1, 0));
        Assert.True(MasterShopData.Exists(1, 1));
        Assert.False(MasterShopData.Exists(1, 2));
        Assert.False(MasterShopData.Exists(2, 0));
        Assert.Equal(800, MasterShopData.Factory(1, 1).value);
        var missing = MasterShopData.Factory(1, 2);
        // A missing entry comes back as a row with 1 in these fields, not as null, so callers need
        // Exists to tell it from a real row.
        Assert.Equal((1, 1, 1), (missing.type, missing.id, missing.value));
    }

    [Fact]
    public void Columns_are_found_by_name_and_a_later_duplicate_wins()
    {
        // Both rows have type 0 and id 1, so they share the key (0, 0) and the second value, 700,
        // replaces 500.
        Table("data_shop.csv", "value,type,id\n500,0,1\n700,0,1\n");
        MasterShopData.LoadData();
        Assert.Equal(700, MasterShopData.Factory(0, 0).value);
    }

    [Theory]
    [InlineData("type,id\n1,1")]
    [InlineData("type,id,value\n1,1,cheap")]
    public void A_row_without_a_column_or_an_integer_is_an_error(string text)
    {
        Table("data_shop.csv", text);
        Assert.Throws<InvalidDataException>(() => MasterShopData.LoadData());
    }
}

/// <summary>
/// A row type with a constructor that takes the cells. C# runs the field initialisers before the
/// base constructor, so they cannot overwrite what Input stores, even if Input is called from
/// there.
/// </summary>
public sealed class NamedRow : ZelBaseMasterData
{
    public string Name = "";
    public int Number;

    public NamedRow(string[] vs) : base(vs) { }

    public override void Input(string[] vs)
    {
        Name = vs[0];
        Number = int.Parse(vs[1]);
    }
}

/// <summary>
/// Has only the implicit parameterless constructor, so it can be created empty and filled through
/// Input, but not built from a cell array.
/// </summary>
public sealed class PlainRow : Zelkit.Loader.IBaseMasterData
{
    public string First = "";
    public void Input(string[] vs) => First = vs[0];
}

public class GenericLoaderTests : MasterDataTest
{
    [Fact]
    public void Row_objects_are_made_by_their_row_constructor()
    {
        Table("sampleData.csv", "a,1\nb,2\n");
        var rows = ZelMasterDataLoader.LoadMasterData(new List<NamedRow>(), "MasterData/sampleData");

        Assert.Equal(new[] { ("a", 1), ("b", 2) }, rows.Select(r => (r.Name, r.Number)));
        // A loaded row converts to true when used as a condition.
        Assert.True(rows[0] ? true : false);
        // The lookup for a constructor taking string[] happens at run time, so an unsuitable row
        // type compiles and fails only here.
        Assert.Throws<MissingMethodException>(() => ZelMasterDataLoader.Constructor<PlainRow, string[]>(new[] { "x" }));
    }

    [Fact]
    public void The_asynchronous_load_fills_an_empty_list_a_frame_later_and_leaves_a_filled_one()
    {
        // The load path carries no extension; this table is a .txt file, while the test above
        // reads a .csv under the same path.
        Table("sampleData.txt", "x\ny\n");
        var empty = new List<PlainRow>();
        var filled = new List<PlainRow> { new() { First = "kept" } };

        var t1 = Zelkit.Loader.MasterDataLoader.LoadMasterDataAsync(empty, "MasterData/sampleData");
        var t2 = Zelkit.Loader.MasterDataLoader.LoadMasterDataAsync(filled, "MasterData/sampleData");
        // Nothing may be filled during the call itself; the rows arrive only once the host runs
        // frames.
        Assert.Empty(empty);
        Host.RunFrames(3, 1f / 60f);

        Assert.True(t1.IsCompleted && t2.IsCompleted);
        Assert.Equal(new[] { "x", "y" }, empty.Select(r => r.First));
        // A list that already has rows counts as loaded, so x and y are not appended to it.
        Assert.Equal(new[] { "kept" }, filled.Select(r => r.First));
    }

    [Fact]
    public void The_manager_formats_once_when_its_object_starts()
    {
        // The flag is static and outlives the host, so it is cleared before the test to force a
        // real start and again afterwards for later tests.
        MasterDataManager.IsInitialized = false;
        Host.Scenes.Register("Data", s => new SceneObject("Master").AddComponent<MasterDataManager>());
        Host.Scenes.LoadSceneNow("Data");
        Host.Frame(1f / 60f);
        Assert.True(MasterDataManager.IsInitialized);
        MasterDataManager.IsInitialized = false;
    }
}
