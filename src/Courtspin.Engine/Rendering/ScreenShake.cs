using System.Numerics;

namespace Courtspin.Engine;

/// <summary>
/// A short shake of the whole picture, the front end's stand-in for a vibration motor. Game code
/// (through its vibrator) starts it; the front end adds <see cref="GetOffset"/> to where it places
/// the picture each frame. The offset is a deterministic function of the host's real-time clock and
/// fades out over the shake; zero when idle. One shake per host; a new one replaces the running one.
/// </summary>
public static class ScreenShake
{
    /// <summary>Length of a vibration-sized shake.</summary>
    public const float DEFAULT_SECONDS = 0.15f;
    /// <summary>Largest offset of a vibration-sized shake, in logical screen points (1080 × 1920 screen).</summary>
    public const float DEFAULT_AMPLITUDE = 9f;

    private static GameHost? _host;
    private static double _start;
    private static double _end;
    private static float _amplitude;

    /// <summary>Starts a shake of <paramref name="seconds"/> real seconds, at most <paramref name="amplitude"/> points.</summary>
    public static void Start(GameHost host, float seconds = DEFAULT_SECONDS, float amplitude = DEFAULT_AMPLITUDE)
    {
        _host = host;
        _start = host.Clock.UnscaledTimeAsDouble;
        _end = _start + Math.Max(0f, seconds);
        _amplitude = amplitude;
    }

    /// <summary>True while a shake of <paramref name="host"/> runs.</summary>
    public static bool IsShaking(GameHost host) => _host == host && host.Clock.UnscaledTimeAsDouble < _end;

    /// <summary>The offset to add to the picture now, in logical screen points (x right, y up).</summary>
    public static Vector2 GetOffset(GameHost host)
    {
        if (_host != host) return Vector2.Zero;
        double now = host.Clock.UnscaledTimeAsDouble;
        if (now >= _end || _end <= _start) return Vector2.Zero;
        float t = (float)(now - _start);
        float fade = 1f - t / (float)(_end - _start);
        // Two unrelated fast wobbles: reads as a buzz rather than a slide.
        return new Vector2(MathF.Sin(t * 2f * MathF.PI * 31f), MathF.Cos(t * 2f * MathF.PI * 23f)) * (_amplitude * fade);
    }

    /// <summary>Ends any shake at once.</summary>
    public static void Stop() => _host = null;
}
