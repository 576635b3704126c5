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
