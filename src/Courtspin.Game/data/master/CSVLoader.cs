using System.Collections.Immutable;
using System.Reflection;
using Courtspin.Engine;

namespace Zelkit.Loader;

/// <summary>
/// Reads the master tables: CSV text shipped with the game under "MasterData". A resource path is a
/// folder and a name without extension ("MasterData/mst_income"); the file found for it is the
/// first of path + ".csv", path + ".txt" and the path itself, loaded through the host's assets.
/// </summary>
public static class CSVLoader
{
    private static readonly ImmutableArray<string> EXTENSIONS = ImmutableArray.Create(".csv", ".txt", "");

    /// <summary>The rows of the text resource at <paramref name="path"/>; a missing resource throws <see cref="FileNotFoundException"/>.</summary>
    public static List<string[]> Load(string path) => ReadLine(LoadText(path));

    /// <summary>The text resource at <paramref name="path"/> (extension-less), through the running host's asset database.</summary>
    public static TextAsset LoadText(string path)
    {
        var assets = GameHost.Current?.Assets ?? throw new InvalidOperationException("No game host runs on this thread, so there are no assets to load.");
        return assets.Load<TextAsset>(ResolvePath(assets, path));
    }

    /// <summary>The asset file that stands for the extension-less resource path.</summary>
    public static string ResolvePath(AssetDatabase assets, string path)
    {
        ArgumentNullException.ThrowIfNull(assets);
        ArgumentException.ThrowIfNullOrEmpty(path);
        foreach (var ext in EXTENSIONS)
            if (assets.Exists(path + ext)) return path + ext;
        throw new FileNotFoundException($"Text resource '{path}' does not exist in '{assets.Root}' (looked for .csv, .txt and no extension).", path);
    }

    /// <summary>
    /// Splits a table into rows of cells. Every line is a row (a blank line is one empty cell; a final
    /// line end adds no row). Cells are split at every ","; quotes do not protect a comma. In each cell
    /// a backslash followed by "n" becomes a line feed; a cell holding a double quote loses one leading
    /// and one trailing quote, and then each doubled quote becomes one. Cells are not trimmed.
    /// </summary>
    public static List<string[]> ReadLine(TextAsset csvFile)
    {
        ArgumentNullException.ThrowIfNull(csvFile);
        var rows = new List<string[]>();
        using var reader = new StringReader(csvFile.Text);
        string? line;
        while ((line = reader.ReadLine()) != null)
        {
            var cells = line.Split(',');
            for (int i = 0; i < cells.Length; i++) cells[i] = Cell(cells[i]);
            rows.Add(cells);
        }
        return rows;
    }

    private static string Cell(string cell)
    {
        cell = cell.Replace("\\n", "\n", StringComparison.Ordinal);
        if (!cell.Contains('"')) return cell;
        if (cell.StartsWith('"')) cell = cell[1..];
        if (cell.EndsWith('"')) cell = cell[..^1];
        if (cell.Contains('"')) cell = cell.Replace("\"\"", "\"", StringComparison.Ordinal);
        return cell;
    }
}

/// <summary>Waits for a text resource to be loaded by the host's asynchronous loader.</summary>
internal static class MasterDataTexts
{
    public static async GameTask LoadAsync(string path)
    {
        var host = GameHost.Current ?? throw new InvalidOperationException("No game host runs on this thread, so there are no assets to load.");
        string file = CSVLoader.ResolvePath(host.Assets, path);
        bool done = false;
        Exception? failure = null;
        host.Assets.LoadAsync<TextAsset>(file, _ => done = true, e => { failure = e; done = true; });
        await Steps.Until(GameHost.Current!, () => done);
        if (failure != null) throw failure;
    }
}
