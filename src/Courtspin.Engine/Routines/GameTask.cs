using System.Runtime.CompilerServices;

namespace Courtspin.Engine;

/// <summary>
/// An awaitable step sequence resumed by the frame loop (<c>async GameTask Foo()</c>).
/// Awaits inside it use <see cref="Steps"/> (next frame, a delay in milliseconds of game time,
/// until a condition, a tween's end), so everything resumes on the frame loop's one thread at frame boundaries.
/// <para>
/// Every wait names its owner (<c>await Steps.NextFrame(this)</c>): a component, or the host for work
/// that belongs to no object. When the owner is destroyed (directly, with its scene, or as a persistent
/// object) or the host is disposed, the wait is <b>cancelled</b>: the code after the await never runs;
/// instead an <see cref="OperationCanceledException"/> is thrown at the await, so the method's
/// <c>finally</c> blocks and <c>using</c> scopes run and the task ends cancelled. A step awaiting a
/// cancelled task receives the same cancellation at its own await, and so on up the chain, unless it
/// catches it. Cancellation happens at the end of the frame the owner was destroyed in, after the
/// deferred destroys and scene changes (at the latest before the next resumption pass).
/// </para>
/// <para>
/// The state machine boxes are pooled, so a steady game that starts such steps every frame
/// allocates nothing (a cancellation allocates its exception; it is not a steady-state event).
/// A task that nobody awaits should be started with <see cref="Forget"/>: its failure is then logged
/// as an error instead of being lost, while a cancellation is a normal end and is not logged.
/// </para>
/// </summary>
[AsyncMethodBuilder(typeof(GameTaskBuilder))]
public readonly struct GameTask
{
    internal readonly GameTaskSource? Source;
    internal readonly int Token;

    internal GameTask(GameTaskSource source, int token) { Source = source; Token = token; }

    public static GameTask CompletedTask => default;

    public bool IsCompleted => Source == null || Source.IsCompleted(Token);

    /// <summary>True when the task ended by cancellation (its owner went away); false while it runs.</summary>
    public bool IsCanceled => Source != null && Source.IsCanceled(Token);

    public Awaiter GetAwaiter() => new(this);

    /// <summary>Fire and forget: lets the task run on, logging its failure if it fails (a cancellation is not a failure).</summary>
    public void Forget()
    {
        if (Source == null) return;
        Source.Forget(Token);
    }

    public static GameTask FromException(Exception e)
    {
        var s = FaultedSource.Create(e);
        return new GameTask(s, s.Version);
    }

    public readonly struct Awaiter : ICriticalNotifyCompletion
    {
        private readonly GameTask _task;
        internal Awaiter(GameTask t) { _task = t; }
        public bool IsCompleted => _task.IsCompleted;
        public void GetResult() { _task.Source?.GetResult(_task.Token); }
        public void OnCompleted(Action continuation) => UnsafeOnCompleted(continuation);
        public void UnsafeOnCompleted(Action continuation)
        {
            if (_task.Source == null) continuation();
            else _task.Source.OnCompleted(continuation, _task.Token);
        }
    }
}

internal enum GameTaskState { Running, Succeeded, Faulted, Canceled }

/// <summary>Shared completion logic of pooled task sources. Version guards against use after recycling.</summary>
internal abstract class GameTaskSource
{
    internal int Version;
    private GameTaskState _state;
    private Exception? _error;
    private Action? _continuation;
    private bool _forgotten;

    public bool IsCompleted(int token) { Check(token); return _state != GameTaskState.Running; }

    public bool IsCanceled(int token) { Check(token); return _state == GameTaskState.Canceled; }

    protected void ResetState()
    {
        _state = GameTaskState.Running; _error = null; _continuation = null; _forgotten = false;
    }

    private void Check(int token)
    {
        if (token != Version) throw new InvalidOperationException("This GameTask was already awaited; a GameTask can be awaited once.");
    }

    public void OnCompleted(Action continuation, int token)
    {
        Check(token);
        if (_state != GameTaskState.Running) { continuation(); return; }
        if (_continuation != null) throw new InvalidOperationException("A GameTask can have only one awaiter.");
        _continuation = continuation;
    }

    public void GetResult(int token)
    {
        Check(token);
        if (_state == GameTaskState.Running) throw new InvalidOperationException("GameTask is not completed yet.");
        var err = _error;
        Recycle();
        if (err != null) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(err).Throw();
    }

    public void Forget(int token)
    {
        Check(token);
        if (_state != GameTaskState.Running)
        {
            var err = _error;
            Recycle();
            if (err != null) ReportUnobserved(err);
            return;
        }
        _forgotten = true;
    }

    protected void Complete(Exception? error)
    {
        if (_state != GameTaskState.Running) return;
        _error = error;
        _state = error switch
        {
            null => GameTaskState.Succeeded,
            OperationCanceledException => GameTaskState.Canceled,
            _ => GameTaskState.Faulted,
        };
        var c = _continuation;
        _continuation = null;
        if (c != null) { c(); return; }
        if (_forgotten)
        {
            Recycle();
            if (error != null) ReportUnobserved(error);
        }
    }

    private static void ReportUnobserved(Exception e)
    {
        // A forgotten step whose owner went away simply ended; only real failures are reported.
        if (e is OperationCanceledException) return;
        var host = GameHost.Current;
        if (host != null) host.Log.Exception(e);
        else Console.Error.WriteLine(e);
    }

    private void Recycle()
    {
        Version++;
        _error = null;
        _continuation = null;
        _forgotten = false;
        ReturnToPool();
    }

    protected abstract void ReturnToPool();
}

internal sealed class FaultedSource : GameTaskSource
{
    public static FaultedSource Create(Exception e)
    {
        var s = new FaultedSource();
        s.ResetState();
        s.Fail(e);
        return s;
    }
    private void Fail(Exception e) => Complete(e);
    protected override void ReturnToPool() { }
}

/// <summary>Builder that runs an async method and boxes its state machine into a pooled box on its first real await.</summary>
public struct GameTaskBuilder
{
    private IBox? _box;
    private Exception? _syncError;

    public static GameTaskBuilder Create() => default;

    public void Start<TStateMachine>(ref TStateMachine stateMachine) where TStateMachine : IAsyncStateMachine
        => stateMachine.MoveNext();

    public void SetStateMachine(IAsyncStateMachine stateMachine) { }

    public GameTask Task
    {
        get
        {
            if (_box != null) return new GameTask((GameTaskSource)_box, ((GameTaskSource)_box).Version);
            if (_syncError != null) return GameTask.FromException(_syncError);
            return default;
        }
    }

    public void SetResult()
    {
        if (_box == null) return;
        _box.Finish(null);
    }

    public void SetException(Exception exception)
    {
        if (_box == null) { _syncError = exception; return; }
        _box.Finish(exception);
    }

    public void AwaitOnCompleted<TAwaiter, TStateMachine>(ref TAwaiter awaiter, ref TStateMachine stateMachine)
        where TAwaiter : INotifyCompletion where TStateMachine : IAsyncStateMachine
    {
        var box = GetBox(ref stateMachine);
        awaiter.OnCompleted(box.MoveNextAction);
    }

    public void AwaitUnsafeOnCompleted<TAwaiter, TStateMachine>(ref TAwaiter awaiter, ref TStateMachine stateMachine)
        where TAwaiter : ICriticalNotifyCompletion where TStateMachine : IAsyncStateMachine
    {
        var box = GetBox(ref stateMachine);
        awaiter.UnsafeOnCompleted(box.MoveNextAction);
    }

    private IBox GetBox<TStateMachine>(ref TStateMachine stateMachine) where TStateMachine : IAsyncStateMachine
    {
        if (_box != null) return _box;
        var box = StateMachineBox<TStateMachine>.Rent();
        // The builder lives inside the state machine: set the box first, then copy the machine into it.
        _box = box;
        box.StateMachine = stateMachine;
        return box;
    }

    internal interface IBox
    {
        Action MoveNextAction { get; }
        void Finish(Exception? error);
    }

    private sealed class StateMachineBox<TStateMachine> : GameTaskSource, IBox where TStateMachine : IAsyncStateMachine
    {
        [ThreadStatic] private static Stack<StateMachineBox<TStateMachine>>? _pool;
        public TStateMachine? StateMachine;
        public Action MoveNextAction { get; }

        private StateMachineBox() { MoveNextAction = MoveNext; }

        public static StateMachineBox<TStateMachine> Rent()
        {
            var pool = _pool ??= new Stack<StateMachineBox<TStateMachine>>();
            var box = pool.Count > 0 ? pool.Pop() : new StateMachineBox<TStateMachine>();
            box.ResetState();
            return box;
        }

        private void MoveNext() => StateMachine!.MoveNext();

        public void Finish(Exception? error)
        {
            Complete(error);
        }

        protected override void ReturnToPool()
        {
            StateMachine = default;
            (_pool ??= new Stack<StateMachineBox<TStateMachine>>()).Push(this);
        }
    }
}
