using System.Numerics;
using Courtspin.Engine;

/// <summary>
/// Spins the arc of the loading indicator: the arc shrinks from 95 % to 5 % of a circle and grows
/// back at double speed, each cycle starting a little further round, while the whole indicator
/// turns half a turn per second clockwise. Runs on real (unscaled) time.
/// </summary>
public sealed class ZelLoadingAnimationController : Component
{
    /// <summary>The arc: an image with a radial fill.</summary>
    public SceneObject? ImageObj;

    [NonSerialized] private UIImage? _image;
    [NonSerialized] private Transform? _imageRT;
    [NonSerialized] private Transform? _RT;
    [NonSerialized] private float _elapsedTime;
    [NonSerialized] private float _boundTime = 1.0f;
    [NonSerialized] private float _startRatio = 0.05f;
    [NonSerialized] private float _remainRatio = 0.95f;

    /// <summary>The arc's current fill amount (0..1).</summary>
    public float FillAmount => _image?.FillAmount ?? 0f;

    protected override void Start()
    {
        _image = ImageObj?.GetComponent<UIImage>();
        _imageRT = ImageObj?.Transform;
        _RT = Transform;
    }

    protected override void Update()
    {
        float dt = Time.UnscaledDeltaTime;
        float b = _boundTime, s = _startRatio, r = _remainRatio;
        _elapsedTime += dt;
        float t = _elapsedTime;
        float p = (t % b) / b * (r - s);
        float k = MathF.Floor(t / b);
        float q = t % (2f * b);

        float fill, arcAngle;
        if (q <= b)
        {
            arcAngle = (k + 1f) * s * 360f;
            fill = r - p;
        }
        else
        {
            // The growing half runs at double speed.
            _elapsedTime += dt;
            fill = p + s;
            arcAngle = (k * s - p) * 360f;
        }
        if (k >= 1f / s) _elapsedTime %= 2f * b;

        if (_image != null) _image.FillAmount = fill;
        if (_imageRT != null) _imageRT.LocalEulerAngles = new Vector3(0f, 0f, arcAngle);
        if (_RT != null) _RT.LocalEulerAngles = new Vector3(0f, 0f, _elapsedTime * -180f);
    }
}
