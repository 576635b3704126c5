namespace Courtspin.Engine;

/// <summary>
/// A flat picture in the world at its object's placement, tinted by <see cref="Color"/>. The desktop
/// draws it facing the camera, one world unit square at scale 1, over the world and under the interface.
/// </summary>
public sealed class SpriteRenderer : Component
{
    /// <summary>A sprite name the front end knows how to draw.</summary>
    public string Sprite = "";
    public ColorF Color = ColorF.White;
    public bool Visible = true;
}
