using Courtspin.Engine;

namespace Zelkit.Utils;

/// <summary>
/// A sprite: the name of a picture the front end draws for a <see cref="UIImage"/> (its
/// <see cref="UIImage.Sprite"/>), with the tint it is shown in. Authored as a JSON file
/// (<c>{ "Name": "coin" }</c>, usually "*.sprite.json").
/// </summary>
public sealed class Sprite
{
    public string Name = "";
    public ColorF Tint = ColorF.White;

    public override string ToString() => $"Sprite({Name})";
}

/// <summary>
/// An authored sprite sheet: several sprites in one file (<c>{ "Sprites": [ { "Name": "coin" }, … ] }</c>,
/// usually "*.atlas.json"), in the order of the file.
/// </summary>
public sealed class SpriteSheet
{
    public List<Sprite> Sprites = new();
}

/// <summary>A list of sprites looked up by name: every sprite of a sheet, or a given set.</summary>
public sealed class SpriteAtlas
{
    private readonly List<Sprite> _sprites;

    /// <summary>Loads every sprite stored under <paramref name="path"/>: a sheet's sprites in order, or the one sprite of a sprite file.</summary>
    public SpriteAtlas(string path)
    {
        _sprites = new List<Sprite>(ResourceFiles.LoadAllSprites(path));
    }

    /// <summary>Copies the given sprites.</summary>
    public SpriteAtlas(Sprite[] sprites)
    {
        _sprites = new List<Sprite>(sprites);
    }

    public IReadOnlyList<Sprite> Sprites => _sprites;

    /// <summary>The first sprite whose name equals <paramref name="spriteName"/> (ordinal), or null.</summary>
    public Sprite? GetSprite(string spriteName)
    {
        for (int i = 0; i < _sprites.Count; i++)
            if (string.Equals(_sprites[i].Name, spriteName, StringComparison.Ordinal)) return _sprites[i];
        return null;
    }
}

/// <summary>
/// The app's resource files: asset paths with or without their extension ("stages/StageDatabase"
/// finds "stages/StageDatabase.json"), read as the kind of asset the file holds.
/// </summary>
public static class ResourceFiles
{
    private static readonly string[] EXTENSIONS =
        { ".json", ".prefab.json", ".sprite.json", ".atlas.json", ".txt", ".csv", ".wav", ".ogg" };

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
