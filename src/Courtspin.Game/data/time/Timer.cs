using Courtspin.Engine;
using Zelkit.Behaviour;
using Zelkit.Utils.Interface;

namespace Zelkit.Utils;

/// <summary>
/// A countdown in seconds, advanced by the <see cref="Zelkit.Manager.TimerManager"/> while it is in
/// the manager's list. When it runs out, its end callbacks run in the order added; the first of
/// them is the timer's own <see cref="Stop"/>, so an ended timer leaves the list.
/// </summary>
public sealed class Timer : ZelOperator, IUpdate<float>, IDisposable
{
    public struct _Params
    {
        /// <summary>Seconds left.</summary>
        public float Time;
        /// <summary>The length last set or corrected.</summary>
        public float OriginTime;
        /// <summary>Unix seconds of the last set.</summary>
        public long TimeStamp;
    }

    private readonly List<Action> _timerEndEvent = new();
    public _Params Params;

    public Timer() { _timerEndEvent.Add(Stop); }

    public float Time => Params.Time;
    public float OriginTime => Params.OriginTime;
    public long TimeStamp => Params.TimeStamp;
    public bool IsActive => Params.Time > 0f;

    /// <summary>Puts the timer into the manager's list (once).</summary>
    public void Start()
    {
        var manager = Zelkit.Manager.TimerManager.Inst;
        if (manager != null && !manager.ContainsTimer(this)) manager.AddTimer(this);
    }

    /// <summary>Takes the timer out of the manager's list.</summary>
    public void Stop() => Zelkit.Manager.TimerManager.Inst?.RemoveTimer(this);

    public void Dispose() => Stop();

    public void SetTime(float time, long timeStamp)
    {
        Params.Time = Params.OriginTime = time;
        Params.TimeStamp = timeStamp;
    }

    public void AddTime(float time, long timeStamp) => Correct(Params.Time + time, timeStamp);

    public void SubTime(float time, long timeStamp) => Correct(Params.Time - time, timeStamp);

    /// <summary>Catches the timer up with the seconds that passed (by the time manager) since its last stamp.</summary>
    public void UpdateTimeStamp(long timeStamp)
    {
        var timeManager = Zelkit.Manager.TimeManager.Inst;
        if (timeManager == null) return;
        long passed = timeManager.GetCurrentTimeUnix() - Params.TimeStamp;
        Correct(Params.OriginTime - passed, timeStamp);
    }

    private void Correct(float length, long timeStamp)
    {
        Params.TimeStamp = timeStamp;
        if (length <= 0f) length = 0f;
        Params.Time = Params.OriginTime = length;
        if (length == 0f) InvokeEndEvents();
    }

    /// <summary>False while time is left; otherwise runs the end callbacks and returns true.</summary>
    public bool CheckEndEvent()
    {
        if (Params.Time > 0f) return false;
        InvokeEndEvents();
        return true;
    }

    /// <summary>Counts down by <paramref name="dt"/> seconds; the end callbacks run once when it runs out.</summary>
    public void Update(float dt)
    {
        if (Params.Time <= 0f) return;
        Params.Time -= dt;
        if (Params.Time > 0f) return;
        Params.Time = 0f;
        InvokeEndEvents();
    }

    public void AddTimerEndEvent(Action func) => _timerEndEvent.Add(func);

    public void RemoveTimerEndEvent(Action func) => _timerEndEvent.Remove(func);

    private void InvokeEndEvents()
    {
        // A callback may add or remove callbacks; the ones present when the timer ended all run.
        int n = _timerEndEvent.Count;
        for (int i = 0; i < n && i < _timerEndEvent.Count; i++)
        {
            try { _timerEndEvent[i](); }
            catch (Exception e) { DebugLog.LogException(e); }
        }
    }
}
