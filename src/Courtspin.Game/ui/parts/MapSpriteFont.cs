namespace Vorlane.Vorkit.Utils;

/// <summary>A bitmap font: its characters and, in the same order, the sprite of each.</summary>
[Serializable]
public sealed class MapSpriteFont
{
    public string Name = "";
    public string FontKeys = "";
    public List<string> FontSprites = new();

    /// <summary>The sprite of <paramref name="c"/>; empty when the font lacks the character or its sprite.</summary>
    public string SpriteOf(char c)
    {
        int i = FontKeys.IndexOf(c, StringComparison.Ordinal);
        return i >= 0 && i < FontSprites.Count ? FontSprites[i] : "";
    }
}
