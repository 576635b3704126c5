namespace Zelkit.Utils;

/// <summary>
/// An authored sprite sheet: several sprites in one file (<c>{ "Sprites": [ { "Name": "coin" }, … ] }</c>,
/// usually "*.atlas.json"), in the order of the file.
/// </summary>
public sealed class SpriteSheet
{
    public List<Sprite> Sprites = new();
}
