using Courtspin.Engine;
using Zelkit.Behaviour;

namespace Zelkit.Manager;

using Timer = Zelkit.Utils.Timer;

/// <summary>Advances every started <see cref="Timer"/> once per frame, after all per-frame updates.</summary>
public sealed class TimerManager : SingletonComponent<TimerManager>
{
    [NonSerialized] private readonly List<Timer> _timers = new();
    [NonSerialized] private Timer[] _walk = new Timer[8];
    [NonSerialized] private float _deltaTime;

    public int Count => _timers.Count;

    public void AddTimer(Timer timer) => _timers.Add(timer);
    public void RemoveTimer(Timer timer) => _timers.Remove(timer);
    public bool ContainsTimer(Timer timer) => _timers.Contains(timer);
    public void UpdateTimer(Timer timer) => timer.Update(_deltaTime);

    protected override void LateUpdate()
    {
        _deltaTime = Time.DeltaTime;
        int n = _timers.Count;
        if (n == 0) return;
        // Ending timers leave the list while it is walked: walk a copy (kept, so no allocation).
        if (_walk.Length < n) _walk = new Timer[Math.Max(n, _walk.Length * 2)];
        _timers.CopyTo(_walk);
        for (int i = 0; i < n; i++)
        {
            UpdateTimer(_walk[i]);
            _walk[i] = null!;
        }
    }

    /// <summary>Waits, once per frame, until the manager exists.</summary>
    public static async GameTask InitWaitAsync()
    {
        while (Inst == null) await Steps.NextFrame(GameHost.Current!);
    }
}
