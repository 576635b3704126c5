using Courtspin.Engine;

public partial class Util
{
    /// <summary>
    /// The current and previous state of an object whose per-frame code switches on its state, with what
    /// that code keeps asking: how long and for how many frames it has been in the state, whether this is
    /// the first look, a random value fixed for the state, once-per-state flags, and numbered sub-states
    /// (0 is a state's preparation). Every change of state or sub-state restarts those measures.
    /// </summary>
    /// <remarks>
    /// The owner drives it: it calls <see cref="Update"/> once per frame, before or after its own state
    /// logic as it prefers. Nothing here registers with the frame loop, so a machine costs nothing on a
    /// frame its owner does not update it, and changing state allocates nothing.
    /// </remarks>
    public sealed class StateMachine<T>
    {
        public delegate void DoChangeStateFunc(T prevState, T currentState);

        /// <summary>Called before a change with (previous state, current state).</summary>
        public DoChangeStateFunc? BeforeChangeStateFunc;
        /// <summary>Called after a change with (previous state, new current state).</summary>
        public DoChangeStateFunc? AfterChangeStateFunc;
        /// <summary>Logs every change of state and step of sub-state.</summary>
        public bool isDebug;
        /// <summary>Written in front of the debug line, to tell machines apart.</summary>
        public string DebugObjectName = "";

        private static readonly EqualityComparer<T> EQUALITY = EqualityComparer<T>.Default;

        private float _rand = -1f;
        private readonly List<int> _onceFlagList = new();
        private bool _isFirst = true;
        private int _subStateCount;

        public StateMachine(T firstState)
        {
            CurrentState = firstState;
            PrevState = firstState;
        }

        public T CurrentState { get; private set; }
        public T PrevState { get; private set; }
        /// <summary>Updates since the state (or sub-state) began.</summary>
        public int FrameCounter { get; private set; }
        /// <summary>Seconds passed to <see cref="Update"/> since the state (or sub-state) began.</summary>
        public float ElapsedTime { get; private set; }
        /// <summary>Unscaled frame seconds over every <see cref="Update"/>; a change of state does not reset it.</summary>
        public float UnscaledElapsedTime { get; private set; }

        /// <summary>Changes to <paramref name="state"/>; nothing at all happens when it already is the current state.</summary>
        public void ChangeState(T state)
        {
            if (EQUALITY.Equals(CurrentState, state)) return;
            BeforeChangeStateFunc?.Invoke(PrevState, CurrentState);
            PrevState = CurrentState;
            CurrentState = state;
            AfterChangeStateFunc?.Invoke(PrevState, CurrentState);
            ResetState(true);
            _subStateCount = 0;
            if (isDebug) StateDebugLog();
        }

        /// <summary>One frame in the state: <paramref name="dt"/> seconds of it.</summary>
        public void Update(float dt)
        {
            ElapsedTime += dt;
            UnscaledElapsedTime += Time.UnscaledDeltaTime;
            FrameCounter++;
        }

        public bool IsCurrentState(T state) => EQUALITY.Equals(CurrentState, state);

        /// <summary>True on the first reading in the current state or sub-state, false on every later one.</summary>
        public bool IsFirst
        {
            get
            {
                if (!_isFirst) return false;
                _isFirst = false;
                return true;
            }
        }

        /// <summary>True in the first update of the state (or sub-state).</summary>
        public bool FirstFrame => FrameCounter == 1;

        /// <summary>A random value in [0, 1), the same for every reading until the state or sub-state changes.</summary>
        public float Rand
        {
            get
            {
                if (_rand < 0f) _rand = NextRand();
                return _rand;
            }
        }

        /// <summary>True in sub-state 0, a state's preparation.</summary>
        public bool IsPrepare => _subStateCount == 0;
        public int SubStateCount => _subStateCount;

        /// <summary>Ends the preparation: the same as <see cref="NextSubState"/>.</summary>
        public void EndPrepare() => NextSubState();

        /// <summary>Starts the next sub-state, with fresh measures.</summary>
        public void NextSubState()
        {
            ResetState(false);
            _subStateCount++;
        }

        /// <summary>Restarts the measures of the current state: frames, time, random value, first and once flags.</summary>
        public void ResetState(bool isChangeState)
        {
            _isFirst = true;
            FrameCounter = 0;
            ElapsedTime = 0f;
            _rand = NextRand();
            _onceFlagList.Clear();
            if (isDebug && !isChangeState) StateDebugLog();
        }

        /// <summary>Restarts the current state from its preparation.</summary>
        public void StartOver()
        {
            ResetState(false);
            _subStateCount = 0;
        }

        /// <summary>True the first time <paramref name="id"/> is asked in the current state or sub-state, false afterwards.</summary>
        public bool IsOnce(int id)
        {
            if (_onceFlagList.Contains(id)) return false;
            _onceFlagList.Add(id);
            return true;
        }

        public void StateDebugLog()
        {
            string head = string.IsNullOrEmpty(DebugObjectName) ? "" : DebugObjectName + " \n";
            DebugLog.Log(head + typeof(T).Name + " : " + CurrentState + " - resetcount : " + _subStateCount.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }

        private static float NextRand()
        {
            // The host's float is a double narrowed to float, which can round up to exactly 1.
            float r = GameHost.Current!.Random.Value;
            return r < 1f ? r : BitConverter.Int32BitsToSingle(BitConverter.SingleToInt32Bits(1f) - 1);
        }
    }
}
