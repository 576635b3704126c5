using System.Numerics;
using Courtspin.Engine;

namespace UITemplate.Parts.Scripts.Title;

/// <summary>Breathes its object's scale in and out, on unscaled time, to draw the eye (the "tap to start" prompt).</summary>
public sealed class UIPulse : Component
{
    /// <summary>Largest change of scale, as a fraction.</summary>
    public float Amplitude = 0.06f;
    /// <summary>Seconds per breath.</summary>
    public float Period = 1.2f;

    [NonSerialized] private Vector3 _baseScale = Vector3.One;

    protected override void Awake() => _baseScale = Transform.LocalScale;

    protected override void Update()
    {
        float k = Period > 0 ? 1f + Amplitude * MathF.Sin(Time.UnscaledTime * (MathF.PI * 2f / Period)) : 1f;
        Transform.LocalScale = _baseScale * k;
    }
}
