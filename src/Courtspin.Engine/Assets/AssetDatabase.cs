namespace Courtspin.Engine;

/// <summary>Loads authored assets by path relative to the assets folder. Filled in by the asset module.</summary>
public sealed partial class AssetDatabase
{
    private readonly GameHost _host;
    internal AssetDatabase(GameHost host, string root) { _host = host; Root = root; }
    public string Root { get; }

    /// <summary>The assets folder next to the executable, or the repository's when run from a source tree.</summary>
    public static string DefaultRoot()
    {
        var env = Environment.GetEnvironmentVariable("COURTSPIN_ASSETS");
        if (!string.IsNullOrEmpty(env)) return env;
        var beside = Path.Combine(AppContext.BaseDirectory, "assets");
        if (Directory.Exists(beside)) return beside;
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            var candidate = Path.Combine(d.FullName, "assets");
            if (Directory.Exists(candidate) && File.Exists(Path.Combine(d.FullName, "Courtspin.slnx"))) return candidate;
        }
        return beside;
    }
}
