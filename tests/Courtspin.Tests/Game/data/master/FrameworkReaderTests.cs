/*
 * Exercises table readers that match cells to fields through the header row. Each test writes a
 * small CSV into its private assets folder, calls the reader's static LoadData, then checks both
 * the full row list and the lookup built from it. The write must come before the load, because
 * LoadData reads the file that Table has just created.
 */
using Xunit;

namespace Courtspin.Tests.Game.Data;

/// <summary>The framework's stage, rake and sample readers: a header row, then rows read by column name.</summary>
public sealed class FrameworkReaderTests : MasterDataTest
{
    private const string STAGE_HEADER = "id,bg_type,particle_type,lock_brush,lock_rock,lock_tree,lock_other,rake_type,rake_use_count,action_limit_brush";

    [Fact]
    public void Stage_rows_are_read_by_column_and_indexed_by_id()
    {
        // Row 1 leaves lock_rock empty and puts an empty piece in lock_tree; both must vanish from
        // the lists. Row 2 leaves all list columns empty, which is valid and gives no rake data.
        Table("data_stage.csv", STAGE_HEADER + "\n1,2,3,4;5,,7;;8,9,1;2,3;4,12\n2,0,0,,,,,,,0\n");
        MasterStageData.LoadData();

        var first = MasterStageData.FormattedData[1];
        Assert.Equal((1, 2, 3, 12), (first.id, first.bg_type, first.particle_type, first.action_limit_brush));
        Assert.Equal(new[] { 4, 5 }, first.lock_brush);
        Assert.Empty(first.lock_rock);
        Assert.Equal(new[] { 7, 8 }, first.lock_tree);
        Assert.Equal(new[] { 9 }, first.lock_other);
        // The two rake columns are paired by position: types 1;2 and counts 3;4 give (1, 3) and
        // (2, 4).
        Assert.Equal(new[] { (1, 3), (2, 4) }, first.RakeUseData.Select(r => (r.rake_type, r.use_count)));
        Assert.Empty(MasterStageData.FormattedData[2].RakeUseData);
        Assert.Equal(2, MasterStageData.AllData.Count);
        Assert.Equal(10, MasterStageData.Column.Count);
    }

    /// <summary>
    /// In the first row rake_type is 1;2 while rake_use_count is 3, so the pairing by position has
    /// no count for the second type.
    /// </summary>
    [Theory]
    [InlineData("1,2,3,4,5,7,8,1;2,3,12", "2 rake types but 1 use counts")]
    [InlineData("1,2,3,4;x,5,7,8,9,3,12", "\"lock_brush\" cell \"4;x\"")]
    [InlineData("1,2,3", "no \"lock_brush\" cell")]
    [InlineData("one,2,3,4,5,7,8,9,3,12", "\"id\" cell \"one\" is not an integer")]
    public void A_bad_stage_row_is_an_error_that_names_it(string row, string message)
    {
        Table("data_stage.csv", STAGE_HEADER + "\n" + row);
        var e = Assert.Throws<InvalidDataException>(MasterStageData.LoadData);
        Assert.Contains(message, e.Message, StringComparison.Ordinal);
        // The message starts with the table's path, so a failed load can be traced to its table.
        Assert.StartsWith("MasterData/data_stage: ", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_rake_is_found_by_its_index_from_zero_and_a_missing_one_is_a_default_row()
    {
        Table("data_rake.csv", "name,id,draw_threshold,angle_type\nFan,1,0.25,2\nComb,2,1.5,0\n");
        MasterRakeData.LoadData();

        // The argument counts from zero while ids start at 1, so Factory(0) gives the row with id
        // 1.
        var fan = MasterRakeData.Factory(0);
        Assert.Equal(("Fan", 1, 2, 0.25f), (fan.name, fan.id, fan.angle_type, fan.draw_threshold));
        Assert.Equal("Comb", MasterRakeData.Factory(1).name);
        var none = MasterRakeData.Factory(2);
        Assert.Equal(("", 0), (none.name, none.id));
        // The default row must not be added to the list, or a failed lookup would change the
        // table.
        Assert.DoesNotContain(none, MasterRakeData.AllData);
    }

    [Fact]
    public void Sample_rows_are_indexed_by_level_and_a_later_duplicate_wins()
    {
        Table("sampleData.csv", "lv,cost\n1,10\n2,25.5\n1,12\n");
        SampleDataClassTemplate.LoadData();

        // Both rows for level 1 stay in the full list; only the index by level is overwritten,
        // from cost 10 to 12.
        Assert.Equal(3, SampleDataClassTemplate.AllData.Count);
        Assert.Equal(new[] { 1f, 2f }, SampleDataClassTemplate.FormattedData.Keys);
        Assert.Equal(12f, SampleDataClassTemplate.FormattedData[1f].cost);
        Assert.Equal(25.5f, SampleDataClassTemplate.FormattedData[2f].cost);
    }
}
