using Courtspin.Engine;

/// <summary>A button with its face and label, for screens that want all three from one reference.</summary>
public sealed class ZelButton : Component
{
    public UIButton? _button;
    public UIText? _text;

    public UIButton? Button => _button;
    public UIImage? Image => _button != null ? _button.GetComponent<UIImage>() : null;
    public UIText? Text => _text;
}
