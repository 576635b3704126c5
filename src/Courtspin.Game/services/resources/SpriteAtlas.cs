using Courtspin.Engine;

namespace Zelkit.Utils;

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
