namespace Courtspin.Engine;

/// <summary>
/// The host's clock. The desktop advances it with measured real time, headless runs and tests with
/// a fixed step; game code only ever reads it (through <see cref="Time"/>), so both behave the same.
/// </summary>
public sealed class Clock
{
    public float TimeScale { get; set; } = 1f;
    /// <summary>Scaled seconds of the current frame.</summary>
    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    /// <summary>Scaled seconds since the host started, at the start of the current frame.</summary>
    public float Time { get; private set; }
    public float UnscaledTime { get; private set; }
    /// <summary>Scaled seconds in double precision, for long headless runs.</summary>
    public double TimeAsDouble { get; private set; }
    public double UnscaledTimeAsDouble { get; private set; }
    public int FrameCount { get; private set; }
    /// <summary>Frames per second the front end should aim for; -1 means as fast as possible.</summary>
    public int TargetFrameRate { get; set; } = 60;
    /// <summary>Scaled seconds per physics step.</summary>
    public float FixedDeltaTime { get; set; } = 0.02f;
    /// <summary>Time of the physics step being run, in scaled seconds.</summary>
    public float FixedTime { get; internal set; }
    public bool InFixedStep { get; internal set; }

    internal void Advance(float unscaledDelta)
    {
        if (unscaledDelta < 0) unscaledDelta = 0;
        UnscaledDeltaTime = unscaledDelta;
        DeltaTime = unscaledDelta * TimeScale;
        TimeAsDouble += DeltaTime;
        UnscaledTimeAsDouble += unscaledDelta;
        Time = (float)TimeAsDouble;
        UnscaledTime = (float)UnscaledTimeAsDouble;
        FrameCount++;
    }
}

/// <summary>Read access to the running host's clock for game code.</summary>
public static class Time
{
    private static Clock C => GameHost.Current!.Clock;
    public static float DeltaTime => GameHost.Current!.Clock.InFixedStep ? C.FixedDeltaTime : C.DeltaTime;
    public static float UnscaledDeltaTime => C.UnscaledDeltaTime;
    public static float TimeSinceStart => C.InFixedStep ? C.FixedTime : C.Time;
    public static float UnscaledTime => C.UnscaledTime;
    public static float RealtimeSinceStartup => C.UnscaledTime;
    public static int FrameCount => C.FrameCount;
    public static float FixedDeltaTime => C.FixedDeltaTime;
    public static float TimeScale { get => C.TimeScale; set => C.TimeScale = value; }
    public static int TargetFrameRate { get => C.TargetFrameRate; set => C.TargetFrameRate = value; }
}
