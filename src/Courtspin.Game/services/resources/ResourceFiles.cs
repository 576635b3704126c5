using System.Collections.Immutable;
using Courtspin.Engine;

namespace Zelkit.Utils;

/// <summary>
/// The app's resource files: asset paths with or without their extension ("stages/StageDatabase"
/// finds "stages/StageDatabase.json"), read as the kind of asset the file holds.
/// </summary>
public static class ResourceFiles
{
    private static readonly ImmutableArray<string> EXTENSIONS =
        ImmutableArray.Create(".json", ".prefab.json", ".sprite.json", ".atlas.json", ".txt", ".csv", ".wav", ".ogg");

    /// <summary>The existing asset file a resource path names, or null.</summary>
    public static string? Resolve(string path)
    {
        var db = GameHost.Current!.Assets;
        if (db.Exists(path)) return path;
        foreach (var ext in EXTENSIONS)
            if (db.Exists(path + ext)) return path + ext;
        return null;
    }

    /// <summary>
    /// Loads the resource at <paramref name="path"/> as what its file holds: an object template
    /// (".prefab.json"), a sprite (".sprite.json"), a sprite sheet (".atlas.json"), a clip (".wav", ".ogg"),
    /// or else text. When <paramref name="wanted"/> is one of those kinds, a JSON file is read as it.
    /// Null when there is no such file.
    /// </summary>
    public static object? Load(string path, Type wanted)
    {
        var file = Resolve(path);
        if (file == null) return null;
        var host = GameHost.Current!;
        var db = host.Assets;
        if (file.EndsWith(".wav", StringComparison.OrdinalIgnoreCase) || file.EndsWith(".ogg", StringComparison.OrdinalIgnoreCase))
            return host.Audio.LoadClip(file);
        if (file.EndsWith(".prefab.json", StringComparison.Ordinal) || (wanted == typeof(SceneObject) && file.EndsWith(".json", StringComparison.Ordinal)))
            return db.Load<SceneObject>(file);
        if (file.EndsWith(".sprite.json", StringComparison.Ordinal) || (wanted == typeof(Sprite) && file.EndsWith(".json", StringComparison.Ordinal)))
            return db.Load<Sprite>(file);
        if (file.EndsWith(".atlas.json", StringComparison.Ordinal) || (wanted == typeof(SpriteSheet) && file.EndsWith(".json", StringComparison.Ordinal)))
            return db.Load<SpriteSheet>(file);
        return db.Load<TextAsset>(file);
    }

    /// <summary>Every sprite stored under <paramref name="path"/>, in order (none when there is no such file).</summary>
    public static IEnumerable<Sprite> LoadAllSprites(string path)
    {
        var file = Resolve(path);
        if (file == null) return Array.Empty<Sprite>();
        var db = GameHost.Current!.Assets;
        if (file.EndsWith(".sprite.json", StringComparison.Ordinal)) return new[] { db.Load<Sprite>(file) };
        if (!file.EndsWith(".json", StringComparison.Ordinal)) return Array.Empty<Sprite>();
        return db.Load<SpriteSheet>(file).Sprites;
    }
}
