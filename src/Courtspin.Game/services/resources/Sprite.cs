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

    /// <summary>The picture this sprite is cut from, when it is a region of one; none for the front end's named pictures.</summary>
    [NonSerialized] public UITexture? Texture;
    /// <summary>The region of <see cref="Texture"/> in pixels (x, y from its lower-left corner).</summary>
    [NonSerialized] public Rect Rect;
    /// <summary>The sprite's reference point inside <see cref="Rect"/> (0..1 in each axis; 0,0 = lower-left).</summary>
    [NonSerialized] public System.Numerics.Vector2 Pivot = new(0.5f, 0.5f);

    public override string ToString() => $"Sprite({Name})";
}
