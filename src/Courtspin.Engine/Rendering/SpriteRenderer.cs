namespace Courtspin.Engine;

/// <summary>
/// A flat picture in the world at its object's placement, tinted by <see cref="Color"/>. The desktop
/// front end does not draw it yet: no scene of the game has one.
/// </summary>
public sealed class SpriteRenderer : Component
{
    /// <summary>A sprite name the front end knows how to draw.</summary>
    public string Sprite = "";
    public ColorF Color = ColorF.White;
    public bool Visible = true;
}
