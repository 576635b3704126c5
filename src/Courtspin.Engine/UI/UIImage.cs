namespace Courtspin.Engine;

public enum ImageFill { None, Horizontal, Vertical, Radial }

/// <summary>A sprite or, without one, a plain (optionally rounded and outlined) rectangle.</summary>
public sealed class UIImage : UIGraphic
{
    /// <summary>A sprite name the front end knows how to draw; "" = plain rounded rectangle in <see cref="UIGraphic.Color"/>.</summary>
    public string Sprite = "";
    /// <summary>Corner radius in canvas units (before scale).</summary>
    public float CornerRadius;
    /// <summary>How much of the image shows when <see cref="FillAmount"/> is below 1: from the left, from the bottom, or clockwise from the top.</summary>
    public ImageFill Fill = ImageFill.None;
    public float FillAmount = 1f;
    public ColorF OutlineColor = ColorF.Black;
    /// <summary>Outline thickness in canvas units; 0 = none.</summary>
    public float OutlineWidth;

    internal override bool DrawsSomething => (Color.A > 0 || (OutlineWidth > 0 && OutlineColor.A > 0)) && (Fill == ImageFill.None || FillAmount > 0);
}
