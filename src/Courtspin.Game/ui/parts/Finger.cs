using System.Collections;
using System.Numerics;
using Courtspin.Engine;

/// <summary>
/// A pointing hand for tutorials: it taps on one spot (the wrist tips down and up) or slides from
/// one spot to another, stops, vanishes and starts over. It runs on unscaled time, so a sped-up or
/// paused game does not change how the hand moves.
/// </summary>
public sealed class Finger : Component
{
    private const float TAP_TILT_DEGREES = 20f;
    private static readonly Vector3 TAP_WRIST_POS = new(117.5f, -65f, 0f);
    private static readonly Vector3 REST_WRIST_POS = new(92.6f, -107.1f, 0f);

    public Transform _finger = null!;
    public Transform _wrist = null!;
    [NonSerialized] private float _elapsedTime;
    [NonSerialized] private float _interval;
    [NonSerialized] private float _slideTime;
    [NonSerialized] private float _stopTime;
    [NonSerialized] private Vector3 _startPos;
    [NonSerialized] private Vector3 _endPos;
    [NonSerialized] private Routine? _routine;

    public Transform FingerRoot => _finger;
    public bool IsRunning => _routine != null && SceneObject.ActiveInHierarchy;

    /// <summary>Taps at <paramref name="tapWorldPos"/> (a position in the hand's parent), moved by <paramref name="canvasOffset"/>.</summary>
    public void StartTap(float tapInterval, Vector3 tapWorldPos, Vector3 canvasOffset)
    {
        InitFinger();
        _interval = tapInterval;
        _finger.LocalPosition = tapWorldPos + canvasOffset;
        _wrist.LocalPosition = TAP_WRIST_POS;
        _routine = StartRoutine(TapRoutine());
    }

    public void StartSlideFinger(float slideTime, float StopTime, float elaseTime, Vector3 startPos, Vector3 endPos)
    {
        InitFinger();
        _slideTime = slideTime;
        _stopTime = StopTime;
        _startPos = startPos;
        _endPos = endPos;
        _interval = slideTime + StopTime + elaseTime;
        _routine = StartRoutine(SlideRoutine());
    }

    public void UpdateFingerPos(Vector3 worldPos, Vector3 canvasOffset)
    {
        _finger.Position = worldPos;
        _finger.LocalPosition += canvasOffset;
    }

    public void InActiveFinger()
    {
        StopFingerRoutine();
        _wrist.LocalPosition = REST_WRIST_POS;
        _finger.SceneObject.SetActive(false);
        SceneObject.SetActive(false);
    }

    public void FingerActive(bool isActive) => _finger.SceneObject.SetActive(isActive);

    private void InitFinger()
    {
        _elapsedTime = 0f;
        SceneObject.SetActive(true);
        _finger.SceneObject.SetActive(true);
        StopFingerRoutine();
    }

    private void StopFingerRoutine()
    {
        if (_routine != null) StopRoutine(_routine);
        _routine = null;
    }

    // Deactivating the hand's object ends its routine; the next start makes a new one.
    protected override void OnDisable() => _routine = null;

    private IEnumerator TapRoutine()
    {
        while (true)
        {
            TapFrame(_elapsedTime);
            _elapsedTime += Time.UnscaledDeltaTime;
            yield return null;
        }
    }

    private IEnumerator SlideRoutine()
    {
        while (true)
        {
            SlideFrame(_elapsedTime);
            _elapsedTime += Time.UnscaledDeltaTime;
            yield return null;
        }
    }

    /// <summary>The tap's pose <paramref name="elapsed"/> seconds in: tipped for one interval, upright for the next.</summary>
    private void TapFrame(float elapsed)
    {
        float a = elapsed % (2f * _interval);
        _wrist.LocalRotation = a <= _interval
            ? Quaternion.CreateFromAxisAngle(Vector3.UnitZ, TAP_TILT_DEGREES * MathF.PI / 180f)
            : Quaternion.Identity;
    }

    /// <summary>The slide's pose <paramref name="elapsed"/> seconds in: sliding, resting at the end, then hidden.</summary>
    private void SlideFrame(float elapsed)
    {
        float a = _interval > 0 ? elapsed % _interval : 0f;
        if (a > _slideTime + _stopTime)
        {
            _finger.SceneObject.SetActive(false);
            return;
        }
        _finger.SceneObject.SetActive(true);
        if (a > _slideTime)
        {
            _finger.LocalPosition = _endPos;
            return;
        }
        float t = _slideTime > 0 ? Math.Clamp(a / _slideTime, 0f, 1f) : 1f;
        _finger.LocalPosition = _startPos + (_endPos - _startPos) * t;
    }
}
