namespace Vorlane.Vorkit.Utils;

/// <summary>A bitmap font: its characters and, in the same order, the sprite of each.</summary>
[Serializable]
public sealed class MapSpriteFont
{
    public string Name = "";
    public string FontKeys = "";
    public List<string> FontSprites = new();
    /// <summary>
    /// How wide each character is as a share of a slot, in <see cref="FontKeys"/> order; a missing
    /// entry is a whole slot. Read by controllers that pack their slots, so a "." takes less room
    /// than a digit.
    /// </summary>
    public List<float> FontWidths = new();

    /// <summary>The sprite of <paramref name="c"/>; empty when the font lacks the character or its sprite.</summary>
    public string SpriteOf(char c)
    {
        int i = FontKeys.IndexOf(c, StringComparison.Ordinal);
        return i >= 0 && i < FontSprites.Count ? FontSprites[i] : "";
    }

    /// <summary>The share of a slot <paramref name="c"/> takes (1 when not given; never below 0).</summary>
    public float WidthOf(char c)
    {
        int i = FontKeys.IndexOf(c, StringComparison.Ordinal);
        return i >= 0 && i < FontWidths.Count ? MathF.Max(0f, FontWidths[i]) : 1f;
    }
}
