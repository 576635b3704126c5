using Courtspin.Engine;

namespace Courtspin.Desktop.Rendering;

/// <summary>
/// What the interface pass adds around a graphic: the copies of a shadow effect
/// (<see cref="UIShadowEffect"/>, an outline made of shadows among them) under it, and sprites that are
/// one character of the interface font ("glyph/7": a sprite font's digit, drawn with the same
/// distance-field glyphs as text, so it stays sharp at any size).
/// </summary>
internal sealed partial class InterfacePass
{
    /// <summary>Sprite names of the form "glyph/C" draw the character C filling the image's height.</summary>
    public const string GLYPH_SPRITE = "glyph/";

    private static void AddPanel(InterfaceLayerPlan plan, UIGraphic g, in CanvasRect rect, float scale, CanvasSpace canvas, in PanelStyle style)
    {
        var sprite = style.Sprite.AsSpan();
        if (sprite.Length == GLYPH_SPRITE.Length + 1 && sprite.StartsWith(GLYPH_SPRITE, StringComparison.Ordinal))
        {
            // The character is the sprite name's last: no string is made for it.
            var glyph = new TextStyle(style.Color, rect.Height, TextHAlign.Center, TextVAlign.Middle, bold: true)
            {
                OutlineColor = style.OutlineColor, OutlineWidth = style.OutlineWidth, Wrap = false,
            };
            AddText(plan, g, sprite[GLYPH_SPRITE.Length..], rect, scale, canvas, glyph);
            return;
        }
        if (g.GetComponent<UIShadowEffect>() is { IsActiveAndEnabled: true } shadow)
            for (int i = 0; i < shadow.ShadowCount; i++)
            {
                var copy = style;
                copy.Color = Shade(shadow.ShadowColor, style.Color.A);
                copy.OutlineColor = Shade(shadow.ShadowColor, style.OutlineColor.A);
                plan.AddPanel(shadow.CopyKey(i), canvas.PanelInPixels(Offset(rect, shadow.ShadowOffset(i), scale), copy));
            }
        plan.AddPanel(g, canvas.PanelInPixels(rect, style));
    }

    private static void AddText(InterfaceLayerPlan plan, UIGraphic g, ReadOnlySpan<char> text, in CanvasRect rect, float scale, CanvasSpace canvas, in TextStyle style)
    {
        if (g.GetComponent<UIShadowEffect>() is { IsActiveAndEnabled: true } shadow)
            for (int i = 0; i < shadow.ShadowCount; i++)
            {
                var copy = style;
                copy.Color = Shade(shadow.ShadowColor, style.Color.A);
                copy.OutlineColor = Shade(shadow.ShadowColor, style.OutlineColor.A);
                plan.AddText(shadow.CopyKey(i), text, canvas.TextInPixels(Offset(rect, shadow.ShadowOffset(i), scale), copy));
            }
        plan.AddText(g, text, canvas.TextInPixels(rect, style));
    }

    /// <summary>The effect's colour with its alpha times the graphic's (a faded label casts a faded shadow).</summary>
    private static ColorF Shade(ColorF effect, float alpha) => effect.WithAlpha(effect.A * alpha);

    private static CanvasRect Offset(in CanvasRect r, System.Numerics.Vector2 by, float scale)
        => r with { X = r.X + by.X * scale, Y = r.Y + by.Y * scale };
}
