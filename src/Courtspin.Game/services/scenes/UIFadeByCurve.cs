using Courtspin.Engine;

/// <summary>
/// Lets an animator fade an interface overlay. The engine's clips drive transform curves, so the
/// overlay's clips animate the x position of a hidden key object between 0 and 1, and this
/// component copies that value into the overlay's group alpha after the animation pass. The
/// overlay takes touches only while it is at least half visible.
/// </summary>
public sealed class UIFadeByCurve : Component
{
    /// <summary>The object whose local x position is the alpha.</summary>
    public Transform? _alphaKey;
    public UIGroup? _group;

    public float CurrentAlpha => _group?.Alpha ?? 0f;

    protected override void OnEnable() => Apply();

    protected override void LateUpdate() => Apply();

    private void Apply()
    {
        if (_alphaKey == null || _group == null) return;
        float a = Math.Clamp(_alphaKey.LocalPosition.X, 0f, 1f);
        _group.Alpha = a;
        _group.BlocksRaycasts = a >= 0.5f;
    }
}
