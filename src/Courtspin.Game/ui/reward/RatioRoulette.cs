using System.Collections;
using System.Globalization;
using Courtspin.Engine;

/// <summary>
/// The swinging arrow over the multiplier scale. The arrow follows sin(t) (t in radians of scaled
/// game time times the speed), so it lingers at the ends: 2x is the most frequent stop, 5x the
/// rarest. A stop pressed in one frame takes effect in the next, with the value drawn last.
/// </summary>
public sealed class RatioRoulette : Component
{
    public RatioRouletteView? _view;
    [NonSerialized] private float _speedRatio = 1f;
    [NonSerialized] private Routine? _routine;

    /// <summary>The multiplier under the arrow in the last frame.</summary>
    public float NowArrowRatio { get; private set; }
    /// <summary>The arrow's value (−1…1) in the last frame.</summary>
    public float ArrowValue { get; private set; }
    public bool IsRunning => _routine is { IsRunning: true };
    public RatioRouletteView? View => _view;

    public void Initialize(float speedRatio) => _speedRatio = speedRatio;

    public void Ignite(Action<float> resultCallback)
    {
        Break();
        _routine = StartRoutine(Roulette(resultCallback));
    }

    public void Break()
    {
        if (_routine != null && _routine.IsRunning) StopRoutine(_routine);
        _routine = null;
    }

    /// <summary>The multiplier of an arrow value: zones on |v| (below 0.16: 5, below 0.47: 4, below 0.77: 3, else 2).</summary>
    public static float ToRatio(float evaluateValue)
    {
        float v = MathF.Abs(evaluateValue);
        if (v < 0.16f) return 5f;
        if (v < 0.47f) return 4f;
        if (v < 0.77f) return 3f;
        return 2f;
    }

    private IEnumerator Roulette(Action<float> resultCallback)
    {
        float elapsed = 0f, value = 0f;
        bool stop = false;
        _view?.SetStopCallBack(() => stop = true);
        NowArrowRatio = ToRatio(0f);
        ArrowValue = 0f;
        while (true)
        {
            if (stop)
            {
                float ratio = ToRatio(value);
                DebugLog.Log(string.Format(CultureInfo.InvariantCulture, "roulette stop info\n ratio : {0}", ratio));
                _routine = null;
                resultCallback(ratio);
                yield break;
            }
            elapsed += Time.DeltaTime * _speedRatio;
            value = MathF.Sin(elapsed);
            ArrowValue = value;
            NowArrowRatio = ToRatio(value);
            _view?.OutputRoulette(value);
            yield return null;
        }
    }
}
