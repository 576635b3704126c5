using System.Collections;
using System.Runtime.CompilerServices;
using Courtspin.Engine;

/// <summary>
/// Timed routines and the time-out list: things that happen over several frames without the
/// tweening library. A routine is started on a host component (<c>host.StartRoutine(...)</c>) and
/// ends with it; the time-out list is drained by the <see cref="Util"/> component of the shared scene.
/// </summary>
public partial class Util : Component
{
    [ProcessWide("kept per host: a host's records go with it")]
    private static readonly ConditionalWeakTable<GameHost, List<Timeout>> _timeouts = new();

    /// <summary>Value the next time-out record gets as its id; counts up by one per record.</summary>
    public static float TimeoutIDCounter { get; private set; }

    /// <summary>
    /// Calls <paramref name="f"/> once a frame with the progress 0…1 of <paramref name="duration"/>
    /// seconds of scaled time: first f(0), last f(1), then the routine ends. A duration of 0 or less
    /// calls f(1) once.
    /// </summary>
    public static IEnumerator PlayFuncAnimationRoutine(Action<float> f, float duration) => new FuncAnimation(f, duration);

    /// <summary>
    /// Each frame adds the frame's time and calls <paramref name="update"/> with min(1, elapsed / end);
    /// ends on the frame after the one that passed exactly 1.
    /// </summary>
    public static IEnumerator ElapsedTimeRoutine(float endTime, Action<float> update)
    {
        float elapsed = 0f;
        while (true)
        {
            elapsed += Time.DeltaTime;
            float r = endTime > 0 ? MathF.Min(1f, elapsed / endTime) : 1f;
            update(r);
            yield return WaitForEndOfFrame.Instance;
            if (r >= 1f) yield break;
        }
    }

    /// <summary>Calls <paramref name="callback"/> at once and then every <paramref name="interval"/> seconds while less than <paramref name="totalTime"/> has gone by.</summary>
    public static IEnumerator TickRoutine(float totalTime, float interval, Action callback)
    {
        var wait = new WaitForSeconds(interval);
        float elapsed = 0f;
        while (elapsed < totalTime)
        {
            callback();
            elapsed += interval;
            yield return wait;
        }
    }

    /// <summary>Calls <paramref name="callback"/> at once and after every wait of <paramref name="interval"/> seconds, until its host stops it.</summary>
    public static IEnumerator SetIntervalRoutine(float interval, Action callback)
    {
        var wait = new WaitForSeconds(interval);
        while (true)
        {
            callback();
            yield return wait;
        }
    }

    /// <summary>Waits <paramref name="seconds"/> of scaled time, calls <paramref name="action"/> once and ends.</summary>
    public static IEnumerator SetTimeoutRoutine(Action action, float seconds)
    {
        yield return new WaitForSeconds(seconds);
        action();
    }

    /// <summary>
    /// Adds a call-back to the time-out list: it runs on the first frame whose accumulated time is
    /// strictly beyond <paramref name="time"/>. With <paramref name="isTimeScale"/> the frame times are
    /// divided by the time scale, so the wait is in real seconds whatever the game's speed.
    /// </summary>
    public static Timeout setTimeout(Action callback, float time, bool isTimeScale)
    {
        var record = new Timeout(TimeoutIDCounter, time, callback, isTimeScale);
        TimeoutIDCounter += 1f;
        Timeouts.Add(record);
        return record;
    }

    /// <summary>The id counter and the named measurements start again (the time-out lists go with their hosts).</summary>
    internal static void ResetProcessState()
    {
        TimeoutIDCounter = 0f;
        _stopwatches.Clear();
    }

    /// <summary>Time-out records waiting on the running host.</summary>
    public static int PendingTimeouts => Timeouts.Count;

    /// <summary>Advances every record by <paramref name="deltaTime"/> in list order, then drops the ones that fired, last first.</summary>
    public static void timeoutUpdate(float deltaTime)
    {
        var list = Timeouts;
        // Walked by index over the count at the start: a call-back may add records, which wait for the next frame.
        int n = list.Count;
        bool any = false;
        for (int i = 0; i < n; i++) any |= list[i].update(deltaTime);
        if (!any) return;
        for (int i = n - 1; i >= 0; i--)
            if (list[i].Finished) list.RemoveAt(i);
    }

    protected override void Update() => timeoutUpdate(Time.DeltaTime);

    // The list is the game's one static time-out list; it is kept per host because tests run many
    // hosts in one process, and a record left by one must never fire in the next.
    private static List<Timeout> Timeouts => _timeouts.GetValue(GameHost.Current ?? throw new InvalidOperationException("No host is running on this thread."), static _ => new List<Timeout>());

    /// <summary>One call-back of the time-out list.</summary>
    public sealed class Timeout
    {
        public readonly float timeoutManagerID;
        public readonly float timeoutTime;
        public float elapsedTime;
        public readonly Action callback;
        public readonly bool isTimeScale;

        internal Timeout(float id, float time, Action callback, bool isTimeScale)
        {
            timeoutManagerID = id;
            timeoutTime = time;
            this.callback = callback;
            this.isTimeScale = isTimeScale;
        }

        public bool Finished { get; private set; }

        /// <summary>Adds the frame's time; true when the call-back ran (the record is finished).</summary>
        public bool update(float dt)
        {
            if (Finished) return true;
            if (isTimeScale)
            {
                // At time scale 0 the scaled frame time is 0 as well; the real frame time stands in
                // for the division, which would give no number at all.
                float scale = Time.TimeScale;
                dt = scale > 0f ? dt / scale : Time.UnscaledDeltaTime;
            }
            elapsedTime += dt;
            if (!(timeoutTime < elapsedTime)) return false;
            Finished = true;
            callback();
            return true;
        }
    }

    /// <summary>
    /// The step object of <see cref="PlayFuncAnimationRoutine"/>. It can be restarted, so a component
    /// that plays the same animation many times (a pooled floating text) keeps one and allocates nothing.
    /// </summary>
    public sealed class FuncAnimation : IEnumerator
    {
        private Action<float> _f;
        private float _duration;
        private float _t;
        private int _state;

        public FuncAnimation(Action<float> f, float duration)
        {
            _f = f;
            _duration = duration;
        }

        /// <summary>Plays again from progress 0 over <paramref name="duration"/> seconds.</summary>
        public FuncAnimation Restart(float duration)
        {
            _duration = duration;
            _t = 0f;
            _state = 0;
            return this;
        }

        /// <summary>True once the call with progress 1 was made.</summary>
        public bool IsDone => _state == 2;

        public object? Current => WaitForEndOfFrame.Instance;

        public bool MoveNext()
        {
            if (_state == 2) return false;
            if (_duration <= 0f)
            {
                _state = 2;
                _f(1f);
                return false;
            }
            if (_state == 1) _t += Time.DeltaTime;
            _state = 1;
            float r = Math.Clamp(_t / _duration, 0f, 1f);
            _f(r);
            if (r >= 1f)
            {
                _state = 2;
                return false;
            }
            return true;
        }

        public void Reset() => Restart(_duration);

        /// <summary>Replaces the frame function (a pooled user that changes what it animates).</summary>
        public void SetFunction(Action<float> f) => _f = f;
    }
}
