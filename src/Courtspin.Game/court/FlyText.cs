/*
 * Init records the text's current local position as its base, so callers place it first; Update
 * then offsets from that base each frame until time runs out.
 */
using System.Numerics;
using Courtspin.Engine;

/// <summary>A floating text: rises 200 canvas units with a cubic ease-out over its display time.</summary>
public sealed class FlyText : Component
{
    public UIText FlyTxt = null!;

    [NonSerialized] private Vector3 _start;
    [NonSerialized] private float _duration;
    [NonSerialized] private float _elapsed;
    [NonSerialized] private bool _running;

    public void Init(string text, float dispTime)
    {
        FlyTxt.Text = text;
        _start = Transform.LocalPosition;
        _duration = dispTime;
        _elapsed = 0f;
        // A zero or negative time leaves the text still and keeps Update from dividing by it.
        _running = dispTime > 0;
    }

    protected override void Update()
    {
        if (!_running) return;
        _elapsed += Time.DeltaTime;
        float r = MathF.Min(_elapsed / _duration, 1f);
        // Halfway, r = 0.5 gives 1 - 0.125 = 0.875, a rise of 175 units.
        float eased = 1f - (1f - r) * (1f - r) * (1f - r);
        Transform.LocalPosition = _start + new Vector3(0, 200f * eased, 0);
        if (r >= 1f) _running = false;
    }
}
