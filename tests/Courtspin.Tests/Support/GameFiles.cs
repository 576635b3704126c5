namespace Courtspin.Tests;

/// <summary>A copy of the game's assets folder that a test may damage; deleted with the object.</summary>
public sealed class GameFiles : IDisposable
{
    public GameFiles()
    {
        Root = Path.Combine(Directory.CreateTempSubdirectory("courtspin-assets").FullName, "assets");
        Copy(Courtspin.Engine.AssetDatabase.DefaultRoot(), Root);
    }

    /// <summary>The copied assets folder.</summary>
    public string Root { get; }

    public string PathOf(string asset) => Path.Combine(Root, asset.Replace('/', Path.DirectorySeparatorChar));

    public void Write(string asset, string text) => File.WriteAllText(PathOf(asset), text);

    public void Delete(string asset) => File.Delete(PathOf(asset));

    /// <summary>Replaces line <paramref name="line"/> (from 1) of a text asset.</summary>
    public void ReplaceLine(string asset, int line, string text)
    {
        var lines = File.ReadAllLines(PathOf(asset));
        lines[line - 1] = text;
        File.WriteAllLines(PathOf(asset), lines);
    }

    private static void Copy(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
        foreach (var d in Directory.GetDirectories(from)) Copy(d, Path.Combine(to, Path.GetFileName(d)));
    }

    public void Dispose()
    {
        try { Directory.Delete(Path.GetDirectoryName(Root)!, recursive: true); } catch (IOException) { }
    }
}
