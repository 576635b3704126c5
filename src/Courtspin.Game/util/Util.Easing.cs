/*
 * Stateless curves that turn linear progress into eased progress; each fits the easing parameter
 * of MoveAnimator, which clamps what comes back, while nothing here clamps its input.
 */
using Courtspin.Engine;

public partial class Util : Component
{
    /// <summary>Easing functions for hand-written animations: progress 0…1 in, eased progress out.</summary>
    public static class Easing
    {
        public static float SineOut(float x) => MathF.Sin(x * MathF.PI * 0.5f);

        public static float SineInOut(float x) => (MathF.Cos(x * MathF.PI) - 1f) * -0.5f;

        public static float cubicIn(float x) => x * x * x;

        public static float cubicOut(float x)
        {
            float u = 1f - x;
            return 1f - u * u * u;
        }

        public static float cubicInOut(float x)
        {
            if (x < 0.5f) return 4f * x * x * x;
            // Mirrors the first half: at 0.5, u is 1 and both formulas give 0.5, so the curve has
            // no jump; 0.75 gives 0.9375.
            float u = 2f - 2f * x;
            return 1f - 0.5f * u * u * u;
        }

        public static float quintInOut(float x)
        {
            // The factor 16 brings this half to 16 / 32 = 0.5 at the switch.
            if (x < 0.5f) return 16f * x * x * x * x * x;
            float u = 2f - 2f * x;
            return 1f - 0.5f * u * u * u * u * u;
        }

        public static float quartOut(float x)
        {
            float u = 1f - x;
            return 1f - u * u * u * u;
        }

        public static float quadOut(float x)
        {
            float u = 1f - x;
            return 1f - u * u;
        }

        /// <summary>
        /// Below 0 or above 2 the root's argument turns negative and the result is NaN.
        /// </summary>
        public static float circOut(float x) => MathF.Sqrt(1f - (x - 1f) * (x - 1f));

        /// <summary>0 at both ends and 1 in the middle: a hop.</summary>
        public static float parabola(float t) => -4f * t * (t - 1f);
    }
}
