using System.Reflection;
using Courtspin.Engine;

namespace Zelkit.Loader
{
    /// <summary>
    /// Reads the master tables: CSV text shipped with the game under "MasterData". A resource path is a
    /// folder and a name without extension ("MasterData/mst_income"); the file found for it is the
    /// first of path + ".csv", path + ".txt" and the path itself, loaded through the host's assets.
    /// </summary>
    public static class CSVLoader
    {
        private static readonly string[] EXTENSIONS = { ".csv", ".txt", "" };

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

    /// <summary>An object filled from one row of a master table.</summary>
    public interface IBaseMasterData
    {
        void Input(string[] vs);
    }

    /// <summary>Fills lists of row objects from master tables.</summary>
    public static class MasterDataLoader
    {
        /// <summary>Reads the table at <paramref name="path"/> and appends one new, filled <typeparamref name="T"/> per row (header rows included) to <paramref name="input"/>.</summary>
        public static List<T> LoadMasterData<T>(List<T> input, string path) where T : IBaseMasterData, new()
        {
            ArgumentNullException.ThrowIfNull(input);
            foreach (var row in CSVLoader.Load(path))
            {
                var data = new T();
                data.Input(row);
                input.Add(data);
            }
            return input;
        }

        /// <summary>
        /// Loads the table's text on the frame loop (next frame), then fills <paramref name="input"/> as
        /// <see cref="LoadMasterData{T}"/> does, unless something filled it meanwhile. A failed load faults the task.
        /// </summary>
        public static async GameTask LoadMasterDataAsync<T>(List<T> input, string path) where T : IBaseMasterData, new()
        {
            ArgumentNullException.ThrowIfNull(input);
            await MasterDataTexts.LoadAsync(path);
            if (input.Count == 0) LoadMasterData(input, path);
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
}

/// <summary>Forwards to <see cref="Zelkit.Loader.CSVLoader"/>.</summary>
public static class ZelCSVLoader
{
    public static List<string[]> Load(string path) => Zelkit.Loader.CSVLoader.Load(path);
    public static List<string[]> ReadLine(TextAsset csvFile) => Zelkit.Loader.CSVLoader.ReadLine(csvFile);
}

/// <summary>
/// Base of row objects made from one row of cells: the constructor hands the row to <see cref="Input"/>.
/// Like every <see cref="ZelOperator"/>, an instance tests as true and a null reference as false.
/// </summary>
public abstract class ZelBaseMasterData : ZelOperator, Zelkit.Loader.IBaseMasterData
{
    protected ZelBaseMasterData(string[] vs)
    {
        // Filling from the constructor is the point of this base: derived rows have no other set-up.
        Input(vs);
    }

    public virtual void Input(string[] vs) { }
}

/// <summary>Like <see cref="Zelkit.Loader.MasterDataLoader"/>, but each row object is made by its constructor taking the row.</summary>
public static class ZelMasterDataLoader
{
    public static List<T> LoadMasterData<T>(List<T> input, string path)
    {
        ArgumentNullException.ThrowIfNull(input);
        foreach (var row in Zelkit.Loader.CSVLoader.Load(path)) input.Add(Constructor<T, string[]>(row));
        return input;
    }

    public static async GameTask LoadMasterDataAsync<T>(List<T> input, string path)
    {
        ArgumentNullException.ThrowIfNull(input);
        await Zelkit.Loader.MasterDataTexts.LoadAsync(path);
        if (input.Count == 0) LoadMasterData(input, path);
    }

    /// <summary>A new <typeparamref name="T"/> from its public constructor taking exactly one <typeparamref name="P"/>; a type without one is an error.</summary>
    public static T Constructor<T, P>(P p1)
    {
        var ctor = typeof(T).GetConstructor(BindingFlags.Public | BindingFlags.Instance, new[] { typeof(P) })
            ?? throw new MissingMethodException($"{typeof(T).FullName} has no public constructor taking one {typeof(P).Name}.");
        try
        {
            return (T)ctor.Invoke(new object?[] { p1 });
        }
        catch (TargetInvocationException e) when (e.InnerException != null)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e.InnerException).Throw();
            throw;
        }
    }
}
