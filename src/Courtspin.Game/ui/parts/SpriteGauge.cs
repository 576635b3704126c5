using System.Globalization;
using System.Numerics;
using Courtspin.Engine;

namespace Vorlane.Vorkit.Utils;

/// <summary>A bar that fills from its left edge, with an optional whole-percent label.</summary>
public sealed class SpriteGauge : Component
{
    private const int PERCENT = 100;

    public Transform? GaugeT;
    public UIText? _gaugeText;

    public void UpdateGauge(float ratio)
    {
        ratio = Math.Clamp(ratio, 0f, 1f);
        if (_gaugeText != null)
            _gaugeText.Text = ((int)MathF.Floor(ratio * PERCENT)).ToString(CultureInfo.InvariantCulture) + "%";
        if (GaugeT != null) GaugeT.LocalScale = new Vector3(ratio, 1f, 1f);
    }
}
