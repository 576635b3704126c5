using Courtspin.Engine;

namespace UITemplate.Parts.Scripts.Title;

/// <summary>A fill gauge of the title.</summary>
public sealed class ProgressGaugeView : Component
{
    public UIImage? _gaugeImage;

    public void Output(float fillAmount)
    {
        if (_gaugeImage != null) _gaugeImage.FillAmount = fillAmount;
    }
}
