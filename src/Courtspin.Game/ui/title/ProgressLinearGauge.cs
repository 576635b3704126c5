/*
 * Fills an image from a Progress01, whose constructor has already clamped the value to range.
 */
using Courtspin.Engine;

namespace UITemplate.Parts.Scripts.Title;

/// <summary>A straight fill gauge.</summary>
public sealed class ProgressLinearGauge : Component
{
    public UIImage? _gauge;

    public void Output(Progress01 progress)
    {
        if (_gauge != null) _gauge.FillAmount = progress.Value;
    }
}
