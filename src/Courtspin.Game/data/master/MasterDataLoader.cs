using Courtspin.Engine;

namespace Zelkit.Loader;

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
