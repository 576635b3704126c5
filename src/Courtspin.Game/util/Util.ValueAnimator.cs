using System.Globalization;
using Courtspin.Engine;

public partial class Util
{
    /// <summary>
    /// Animates one number towards a target over a time with an easing, handing every frame's value to a
    /// callback (a gauge, a counter). A new target replaces the running animation at once, starting from
    /// where the value stands; a target within 0.05 of the previous one is taken without animating.
    /// </summary>
    public sealed class ValueAnimator
    {
        private const float MIN_ANIMATED_CHANGE = 0.05f;

        private readonly FuncAnimatorManager _funcAnimatorManager;
        public float Initvalue;
        private float _startValue;
        private float _animValue;
        private float _endValue;

        public ValueAnimator(Component host, float initValue)
        {
            _funcAnimatorManager = new FuncAnimatorManager(host);
            Initvalue = _startValue = _animValue = _endValue = initValue;
        }

        /// <summary>
        /// Animates towards <paramref name="endValue"/> over <paramref name="time"/> seconds, calling
        /// <paramref name="animFunc"/> with the value every frame. The easing is not clamped, so an easing
        /// that overshoots makes the value overshoot; no easing is linear.
        /// </summary>
        public void MoveValue(float endValue, float time, Action<float> animFunc, Func<float, float>? easing = null)
        {
            ArgumentNullException.ThrowIfNull(animFunc);
            if (endValue == _endValue) return;
            if (MathF.Abs(_endValue - endValue) < MIN_ANIMATED_CHANGE)
            {
                _endValue = endValue;
                return;
            }
            _startValue = _animValue;
            _endValue = endValue;
            DebugLog.Log(string.Format(CultureInfo.CurrentCulture, "movevalue : {0} => {1}", _startValue, _endValue));
            _funcAnimatorManager.Start(r =>
            {
                _animValue = _startValue + (easing?.Invoke(r) ?? r) * (_endValue - _startValue);
                animFunc(_animValue);
            }, time);
        }

        /// <summary>Stops the running animation; the value stays where it is.</summary>
        public void Stop() => _funcAnimatorManager.Stop();
    }
}
