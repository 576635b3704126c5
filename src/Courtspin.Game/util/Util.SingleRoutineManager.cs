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

        public SingleRoutineManager(Component host)
        {
            ArgumentNullException.ThrowIfNull(host);
            _host = host;
        }

        /// <summary>Stops the running routine, if any, then runs <paramref name="routine"/> on the host (up to its first wait at once).</summary>
        public SingleRoutineManager Start(IEnumerator routine)
        {
            Stop();
            _routine = _host.StartRoutine(routine);
            return this;
        }

        /// <summary>Stops the running routine, if any; stopping again does nothing.</summary>
        public void Stop()
        {
            if (_routine != null && _routine.IsRunning) _host.StopRoutine(_routine);
        }
    }
}
