using Courtspin.Engine;
using Zelkit.Loader;

namespace Courtspin;

/// <summary>
/// Reads every authored file the game needs before a launch is allowed to touch the save: the income
/// table, every scene with all it refers to (templates, settings assets, materials, clips), and the
/// settings the game loads by path. The main scene would otherwise find a damaged table half-way
/// through its start-up, after the shared scene had already written to the store, and carry on with
/// empty defaults that the next save writes over the player's progress.
/// <para>
/// The files are read by a host of their own that runs no frame and has no store, so nothing of the
/// game wakes and nothing is written. An assets folder that passed is not read again by this process.
/// </para>
/// </summary>
public static class GameDataCheck
{
    [ProcessWide("folders whose files were all read and found sound; shipped files do not change while the game runs, and tests that damage one call Forget")]
    private static readonly HashSet<string> _passed = new(StringComparer.Ordinal);

    /// <summary>Throws <see cref="GameDataException"/> naming the first damaged or missing file under <paramref name="assetsRoot"/>.</summary>
    public static void Run(string assetsRoot)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(assetsRoot);
        string root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(assetsRoot));
        lock (_passed)
            if (_passed.Contains(root)) return;
        if (!Directory.Exists(root)) throw new GameDataException(root, $"the game's data folder {root} does not exist");

        var previous = GameHost.Current;
        var host = new GameHost(new HostOptions { AssetsRoot = root });
        try
        {
            host.Log.Enabled = false;
            CheckIncomeTable(host.Assets);
            CheckShop(host);
            foreach (var (_, file) in GameScenes.FILES) host.Assets.CheckScene(file);
            host.Assets.Load<Utility.Vibrate.VibrateDatabase>(Utility.Vibrate.VibrateDatabase.ASSET_PATH);
            CheckSaveSettings(host.Assets.Load<SaveSettings>(SaveSettings.ASSET_PATH));
        }
        catch (Exception e) when (e is InvalidDataException or IOException or ArgumentException or FormatException)
        {
            throw new GameDataException(root, $"the game's data in {root} is damaged or missing: {OneLine(e.Message)}", e);
        }
        finally
        {
            host.Dispose();
            previous?.MakeCurrent();
        }
        lock (_passed) _passed.Add(root);
    }

    private static void CheckIncomeTable(AssetDatabase assets)
    {
        string file = CSVLoader.ResolvePath(assets, MasterData.INCOME_PATH);
        var rows = CSVLoader.ReadLine(assets.Load<TextAsset>(file));
        // The upgrade cost extends the table's last row, so a table without rows cannot price anything.
        if (MasterData.ParseIncome(rows, file).Count == 0) throw new InvalidDataException($"{file}: the table has no rows; it needs one \"level,price\" row per income level.");
    }

    /// <summary>
    /// The skin catalogue and the shop table that prices it: every skin needs its row, and the first
    /// skin of a tab (the one every player wears from the start) must cost nothing. A missing or
    /// damaged table stops the launch instead of selling every skin at a default price.
    /// </summary>
    private static void CheckShop(GameHost host)
    {
        var catalogue = SkinCatalogue.Of(host);
        string file = CSVLoader.ResolvePath(host.Assets, MasterShopData.Path);
        var prices = new Dictionary<(int type, int id), int>();
        foreach (var (type, id, value) in MasterShopData.ParseRows(CSVLoader.ReadLine(host.Assets.Load<TextAsset>(file)), file)) prices[(type, id)] = value;
        for (int t = 0; t < catalogue.TabCount; t++)
        {
            for (int i = 0; i < catalogue.ItemCount(t); i++)
            {
                string skin = $"skin {i} of tab {t} (\"{catalogue.Tabs[t].Items[i].Name}\" of \"{catalogue.Tabs[t].Name}\")";
                if (!prices.TryGetValue((t, i + 1), out int price))
                    throw new InvalidDataException($"{file}: no row with type {t} and id {i + 1}, the price of {skin}.");
                if (i == 0 && price != 0)
                    throw new InvalidDataException($"{file}: the \"value\" cell of type {t}, id 1 is {price}; the first skin of a tab is free (0).");
            }
        }
    }

    private static void CheckSaveSettings(SaveSettings settings)
    {
        float s = settings.BackupIntervalSeconds;
        if (!(s >= SaveSettings.MIN_INTERVAL_SECONDS && s <= SaveSettings.MAX_INTERVAL_SECONDS))
            throw new InvalidDataException(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"{SaveSettings.ASSET_PATH}: BackupIntervalSeconds is {s}; it must be between {SaveSettings.MIN_INTERVAL_SECONDS} and {SaveSettings.MAX_INTERVAL_SECONDS}."));
    }

    private static string OneLine(string text) => text.ReplaceLineEndings(" ").Trim();

    /// <summary>Forgets which folders passed (tests that damage a folder they checked before).</summary>
    internal static void Forget()
    {
        lock (_passed) _passed.Clear();
    }
}
