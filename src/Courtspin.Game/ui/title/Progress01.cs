namespace UITemplate.Parts.Scripts.Title;

/// <summary>A progress value between 0 and 1 (anything outside, and NaN, is brought into range).</summary>
public readonly record struct Progress01
{
    public Progress01(float value) { Value = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f); }
    public float Value { get; }
}
