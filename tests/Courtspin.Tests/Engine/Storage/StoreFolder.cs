using Courtspin.Engine;

namespace Courtspin.Tests.Engine.Storage;

/// <summary>
/// A fresh temporary folder for one test's save files and the stores it opened there: disposing
/// closes every store (so none holds the file) and removes the folder.
/// </summary>
internal sealed class StoreFolder : IDisposable
{
    private readonly List<SqliteKeyValueStore> _open = new();

    public StoreFolder(string name) => Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), name + "-" + Guid.NewGuid().ToString("N"));

    public string Path { get; }

    /// <summary>A store on <paramref name="databasePath"/>, closed with the folder.</summary>
    public SqliteKeyValueStore Open(string databasePath)
    {
        var s = new SqliteKeyValueStore(databasePath);
        _open.Add(s);
        return s;
    }

    public void Dispose()
    {
        foreach (var s in _open) s.Dispose();
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { }
    }
}
