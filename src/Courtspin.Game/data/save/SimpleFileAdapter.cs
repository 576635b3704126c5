using System.Text;
using Courtspin;
using Courtspin.Engine;
using Zelkit.Behaviour;

namespace Vorlane.Vorkit.Utils;

/// <summary>
/// A plain text-file store in the app's folders. File names come from outside the store, so a
/// name must be a bare file name: no folder separators, no "..", nothing absolute. The shipped
/// files' folder is read-only.
/// </summary>
public static class SimpleFileAdapter
{
    public enum ParentPathType
    {
        DataPath = 0,
        TemporaryCachePath = 1,
        StreamingAssetsPath = 2,
        PersistentDataPath = 3,
    }

    /// <summary>The folder of <paramref name="type"/> for the running host (any unknown value is the persistent folder).</summary>
    public static string GetParentFolderPath(ParentPathType type)
    {
        var host = GameHost.Current;
        string dataDir = DataFolder(host);
        return type switch
        {
            ParentPathType.DataPath => Path.Combine(dataDir, "data"),
            ParentPathType.TemporaryCachePath => Path.Combine(dataDir, "cache"),
            ParentPathType.StreamingAssetsPath => host != null ? host.Assets.Root : AssetDatabase.DefaultRoot(),
            _ => dataDir,
        };
    }

    /// <summary>Writes <paramref name="data"/> as UTF-8 to the named file, replacing it; an empty name does nothing.</summary>
    public static void SaveToDeviceAsFile(string? fileName, string data, ParentPathType type = ParentPathType.PersistentDataPath)
    {
        if (string.IsNullOrEmpty(fileName)) return;
        if (type == ParentPathType.StreamingAssetsPath)
            throw new InvalidOperationException("The shipped files' folder is read-only.");
        var folder = GetParentFolderPath(type);
        var path = CheckedPath(folder, fileName);
        Directory.CreateDirectory(folder);
        File.WriteAllText(path, data ?? "", new UTF8Encoding(false));
    }

    /// <summary>The named file's UTF-8 text, or null for an empty name or a missing file.</summary>
    public static string? LoadFromDeviceAsFile(string? fileName, ParentPathType type = ParentPathType.PersistentDataPath)
    {
        if (string.IsNullOrEmpty(fileName)) return null;
        var path = CheckedPath(GetParentFolderPath(type), fileName);
        return File.Exists(path) ? File.ReadAllText(path, Encoding.UTF8) : null;
    }

    /// <summary>
    /// "key=value" lines to a map: lines split at line feeds and carriage returns, each piece with
    /// "=" split there, the first two parts trimmed (more parts are dropped). A repeated key is an error.
    /// </summary>
    public static Dictionary<string, string> ConvertKeyValueFromText(string? text)
    {
        var map = new Dictionary<string, string>();
        if (string.IsNullOrEmpty(text)) return map;
        foreach (var line in text.Split('\n', '\r'))
        {
            if (!line.Contains('=')) continue;
            var parts = line.Split('=');
            if (parts.Length < 2) continue;
            map.Add(parts[0].Trim(), parts[1].Trim());
        }
        return map;
    }

    private static string DataFolder(GameHost? host)
        => host != null ? host.Services.Get<RunSettings>().DataDir : SqliteKeyValueStore.DefaultDataFolder();

    /// <summary>The file's full path; throws when the name is not a bare file name of that folder.</summary>
    internal static string CheckedPath(string folder, string fileName)
    {
        if (fileName.Contains('/') || fileName.Contains('\\') || fileName.Contains(':') || fileName.Contains('\0')
            || fileName.Contains("..", StringComparison.Ordinal) || Path.IsPathRooted(fileName) || fileName.Trim().Length == 0)
            throw new ArgumentException($"'{fileName}' is not a plain file name.", nameof(fileName));
        var root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder));
        var full = Path.GetFullPath(Path.Combine(root, fileName));
        if (!string.Equals(Path.GetDirectoryName(full), root, OperatingSystem.IsWindows() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal))
            throw new ArgumentException($"'{fileName}' leaves its folder.", nameof(fileName));
        return full;
    }
}
