using System.Numerics;

namespace Courtspin.Engine;

/// <summary>
/// A short shake of the whole picture, the front end's stand-in for a vibration motor. Game code
/// (through its vibrator) starts it; the front end adds <see cref="GetOffset"/> to where it places
/// the picture each frame. The offset is a deterministic function of the host's real-time clock and
/// fades out over the shake; zero when idle. One shake per host (kept in its
/// <see cref="RenderSettings"/>); a new one replaces the running one.
/// </summary>
public static class ScreenShake
{
    /// <summary>Length of a vibration-sized shake.</summary>
    public const float DEFAULT_SECONDS = 0.15f;
    /// <summary>Largest offset of a vibration-sized shake, in logical screen points (1080 × 1920 screen).</summary>
    public const float DEFAULT_AMPLITUDE = 9f;

    /// <summary>Starts a shake of <paramref name="seconds"/> real seconds, at most <paramref name="amplitude"/> points.</summary>
    public static void Start(GameHost host, float seconds = DEFAULT_SECONDS, float amplitude = DEFAULT_AMPLITUDE)
    {
        var shake = host.Render.Shake;
        shake.Start = host.Clock.UnscaledTimeAsDouble;
        shake.End = shake.Start + Math.Max(0f, seconds);
        shake.Amplitude = amplitude;
    }

    /// <summary>True while a shake of <paramref name="host"/> runs.</summary>
    public static bool IsShaking(GameHost host) => host.Clock.UnscaledTimeAsDouble < host.Render.Shake.End;

    /// <summary>The offset to add to the picture now, in logical screen points (x right, y up).</summary>
    public static Vector2 GetOffset(GameHost host)
    {
        var shake = host.Render.Shake;
        double now = host.Clock.UnscaledTimeAsDouble;
        if (now >= shake.End || shake.End <= shake.Start) return Vector2.Zero;
        float t = (float)(now - shake.Start);
        float fade = 1f - t / (float)(shake.End - shake.Start);
        // Two unrelated fast wobbles: reads as a buzz rather than a slide.
        return new Vector2(MathF.Sin(t * 2f * MathF.PI * 31f), MathF.Cos(t * 2f * MathF.PI * 23f)) * (shake.Amplitude * fade);
    }

    /// <summary>Ends the shake of <paramref name="host"/> at once.</summary>
    public static void Stop(GameHost host)
    {
        var shake = host.Render.Shake;
        shake.Start = shake.End = 0;
    }
}

/// <summary>The running shake of one host: real-time start and end, and the largest offset.</summary>
internal sealed class ShakeState
{
    public double Start;
    public double End;
    public float Amplitude;
}
