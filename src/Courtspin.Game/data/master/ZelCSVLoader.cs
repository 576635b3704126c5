/*
 * Passes CSV reads through unchanged and caches nothing, so each call parses again.
 */
using Courtspin.Engine;

/// <summary>Forwards to <see cref="Zelkit.Loader.CSVLoader"/>.</summary>
public static class ZelCSVLoader
{
    /// <summary>
    /// Throws InvalidOperationException unless a game host runs on this thread.
    /// </summary>
    public static List<string[]> Load(string path) => Zelkit.Loader.CSVLoader.Load(path);
    public static List<string[]> ReadLine(TextAsset csvFile) => Zelkit.Loader.CSVLoader.ReadLine(csvFile);
}
