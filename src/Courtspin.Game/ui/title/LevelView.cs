using Courtspin.Engine;

namespace UITemplate.Parts.Scripts.Title;

/// <summary>A level label: the scene's prefix ("Lv." and the like) followed by the level.</summary>
public sealed class LevelView : Component
{
    public UIText? _levelText;
    public string _prefix = "";

    public void Output(int level)
    {
        if (_levelText == null) return;
        // Upgrade buttons redraw after every scored ball: build the text on the stack.
        Span<char> buffer = stackalloc char[64];
        var prefix = _prefix.AsSpan(0, Math.Min(_prefix.Length, 48));
        prefix.CopyTo(buffer);
        level.TryFormat(buffer[prefix.Length..], out int written, default, System.Globalization.CultureInfo.InvariantCulture);
        _levelText.SetText(buffer[..(prefix.Length + written)]);
    }
}
