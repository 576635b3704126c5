using System.Collections;
using Courtspin.Engine;

public partial class Util
{
    /// <summary>
    /// Runs at most one routine at a time on a host component: starting one stops the one before. The
    /// routine ends with its host (disabled or destroyed), like any routine the host starts itself.
    /// </summary>
    public class SingleRoutineManager
    {
        protected readonly Component _host;
        protected Routine? _routine;
        private int _startCount;

        public SingleRoutineManager(Component host)
        {
            ArgumentNullException.ThrowIfNull(host);
            _host = host;
        }

        /// <summary>Stops the running routine, if any, then runs <paramref name="routine"/> on the host (up to its first wait at once).</summary>
        public SingleRoutineManager Start(IEnumerator routine)
        {
            Stop();
            int start = ++_startCount;
            var started = _host.StartRoutine(routine);
            // The routine's first step runs inside StartRoutine and may itself start the next one (an
            // animation of no duration starting the next in its queue): the later routine is the one
            // that runs, so this one is stopped and the handle stays the later one's.
            if (start == _startCount) _routine = started;
            else if (started.IsRunning) _host.StopRoutine(started);
            return this;
        }

        /// <summary>Stops the running routine, if any; stopping again does nothing.</summary>
        public void Stop()
        {
            if (_routine != null && _routine.IsRunning) _host.StopRoutine(_routine);
        }
    }
}
