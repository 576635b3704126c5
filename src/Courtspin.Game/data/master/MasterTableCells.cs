using System.Globalization;

/// <summary>
/// Cells of master tables whose first row names the columns: the header fills a column map, later rows
/// read their cells by column name. A missing column or a cell that does not parse is an error naming
/// the table, the column and the cell.
/// </summary>
internal static class MasterTableCells
{
    /// <summary>Fills <paramref name="column"/> from the header row.</summary>
    public static void ReadHeader(Dictionary<string, int> column, string[] header)
    {
        for (int i = 0; i < header.Length; i++) column[header[i]] = i;
    }

    public static string Text(string path, Dictionary<string, int> column, string[] data, string name)
    {
        if (!column.TryGetValue(name, out int index) || index >= data.Length)
            throw new InvalidDataException($"{path}: a row has no \"{name}\" cell.");
        return data[index];
    }

    public static int Int(string path, Dictionary<string, int> column, string[] data, string name)
    {
        var cell = Text(path, column, data, name);
        if (!int.TryParse(cell, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v))
            throw new InvalidDataException($"{path}: \"{name}\" cell \"{cell}\" is not an integer.");
        return v;
    }

    public static float Float(string path, Dictionary<string, int> column, string[] data, string name)
    {
        var cell = Text(path, column, data, name);
        if (!float.TryParse(cell, NumberStyles.Float, CultureInfo.InvariantCulture, out float v))
            throw new InvalidDataException($"{path}: \"{name}\" cell \"{cell}\" is not a number.");
        return v;
    }

    /// <summary>A ";"-separated list of integers; empty pieces are skipped.</summary>
    public static List<int> IntList(string path, Dictionary<string, int> column, string[] data, string name)
    {
        var cell = Text(path, column, data, name);
        try { return MasterShopData.SplitSemiColonData(cell); }
        catch (FormatException) { throw new InvalidDataException($"{path}: \"{name}\" cell \"{cell}\" is not a list of integers separated by \";\"."); }
        catch (OverflowException) { throw new InvalidDataException($"{path}: \"{name}\" cell \"{cell}\" holds an integer out of range."); }
    }
}
