using System.Collections.Concurrent;

namespace Courtspin.Engine;

/// <summary>Options of a host. Every run with the same options and the same input is the same run.</summary>
public sealed class HostOptions
{
    /// <summary>Seed of <see cref="GameHost.Random"/>.</summary>
    public int Seed { get; init; } = 1;
    /// <summary>Folder of authored assets (the repository's <c>assets</c>, copied next to the executable).</summary>
    public string AssetsRoot { get; init; } = AssetDatabase.DefaultRoot();
    /// <summary>The persistent key-value store; an in-memory one when not given.</summary>
    public IKeyValueStore? Store { get; init; }
    /// <summary>Audio output; a silent backend that still tracks play state when not given.</summary>
    public IAudioBackend? Audio { get; init; }
    /// <summary>Logical screen size in pixels (portrait phone). The desktop letterboxes it into the window.</summary>
    public int ScreenWidth { get; init; } = 1080;
    public int ScreenHeight { get; init; } = 1920;
}

/// <summary>
/// The engine instance: owns scenes, clock, schedulers and subsystems, and runs one frame per
/// <see cref="Frame"/> call. Order inside a frame:
/// <list type="number">
/// <item>clock advance, then work posted from other threads (awaited I/O) resumes;</item>
/// <item>physics steps for the elapsed scaled time (FixedUpdate, integration, trigger/collision notifications);</item>
/// <item>input becomes visible for the frame; pending Starts; Update;</item>
/// <item>routines (next frame, time, condition) then awaited steps (<see cref="Steps"/>);</item>
/// <item>tweens, then steps waiting for a tween; animation controllers (clip events fire here); LateUpdate;</item>
/// <item>end-of-frame routines; deferred destroys; scene loads and unloads; then the awaited steps of
/// components destroyed during the frame are cancelled (their <c>finally</c> blocks run).</item>
/// </list>
/// Everything runs on the thread that calls <see cref="Frame"/>. <see cref="Dispose"/> ends the game's
/// awaited work first: every pending step is cancelled and every routine is disposed, with the store still open.
/// <para>
/// Services (the device clock, analytics, …) are found through <see cref="Services"/>, filled by
/// whoever builds the host before its first frame. Class-level references to the host's objects
/// are let go when it is disposed (<see cref="WhenDisposed"/>).
/// </para>
/// </summary>
public sealed class GameHost : IDisposable
{
    [ThreadStatic] private static GameHost? _current;

    /// <summary>The host running on this thread.</summary>
    public static GameHost? Current => _current;

    private readonly FrameSynchronizationContext _syncContext;
    private readonly List<Action<GameHost>> _releases = new();
    private double _fixedAccumulator;
    private bool _quitting;

    public GameHost(HostOptions? options = null)
    {
        Options = options ?? new HostOptions();
        _current = this;
        Clock = new Clock();
        Log = new LogSink(this);
        Random = new GameRandom(Options.Seed);
        Components = new ComponentSystem(this);
        Routines = new RoutineScheduler(this);
        StepScheduler = new StepScheduler(this);
        Scenes = new SceneManager(this);
        Tweens = new TweenManager(this);
        Physics = new PhysicsWorld(this);
        Animators = new AnimatorSystem(this);
        Input = new InputState(this);
        UI = new UISystem(this);
        Render = new RenderSettings();
        Screen = new ScreenInfo(Options.ScreenWidth, Options.ScreenHeight);
        Store = Options.Store ?? new MemoryKeyValueStore();
        Audio = new AudioSystem(this, Options.Audio ?? new SilentAudioBackend());
        Assets = new AssetDatabase(this, Options.AssetsRoot);
        _syncContext = new FrameSynchronizationContext(this);
    }

    public HostOptions Options { get; }
    public Clock Clock { get; }
    public LogSink Log { get; }
    public GameRandom Random { get; }
    public SceneManager Scenes { get; }
    public TweenManager Tweens { get; }
    public PhysicsWorld Physics { get; }
    public AnimatorSystem Animators { get; }
    public InputState Input { get; }
    public UISystem UI { get; }
    public RenderSettings Render { get; }
    public ScreenInfo Screen { get; }
    public IKeyValueStore Store { get; }
    public AudioSystem Audio { get; }
    public AssetDatabase Assets { get; }
    /// <summary>The host's services, added before the first frame and only read after it.</summary>
    public ServiceRegistry Services { get; } = new();
    internal ComponentSystem Components { get; }
    internal RoutineScheduler Routines { get; }
    internal StepScheduler StepScheduler { get; }
    internal TransformEpoch TransformEpoch { get; } = new();

    /// <summary>Largest number of physics steps run in one frame; the rest of a long stall is dropped.</summary>
    public int MaxPhysicsStepsPerFrame { get; set; } = 8;

    /// <summary>Set once <see cref="Dispose"/> began; every step waiting on this host then reads as cancelled.</summary>
    public bool IsDisposed { get; private set; }

    /// <summary>Set when the game asked to quit (the front end closes then).</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Makes this host the current one of the calling thread (tests that juggle hosts).</summary>
    public void MakeCurrent() => _current = this;

    /// <summary>Runs one frame that advances the clock by <paramref name="unscaledDeltaSeconds"/>.</summary>
    public void Frame(float unscaledDeltaSeconds)
    {
        _current = this;
        Services.Seal();
        var previousContext = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(_syncContext);
        try
        {
            Clock.Advance(unscaledDeltaSeconds);
            _syncContext.RunPending();

            _fixedAccumulator += Clock.DeltaTime;
            int steps = 0;
            float fixedDt = Clock.FixedDeltaTime;
            while (_fixedAccumulator + 1e-7 >= fixedDt && steps < MaxPhysicsStepsPerFrame)
            {
                Clock.InFixedStep = true;
                Clock.FixedTime += fixedDt;
                Components.RunFixedUpdate();
                Physics.Step(fixedDt);
                Clock.InFixedStep = false;
                _fixedAccumulator -= fixedDt;
                steps++;
            }
            if (steps == MaxPhysicsStepsPerFrame && _fixedAccumulator >= fixedDt) _fixedAccumulator = 0;

            Input.BeginFrame();
            Components.RunStarts();
            Components.RunUpdate();
            Routines.RunFrame();
            StepScheduler.Run();
            Tweens.Update(Clock.DeltaTime, Clock.UnscaledDeltaTime);
            StepScheduler.RunTweenWaits();
            Animators.Update(Clock.DeltaTime);
            Components.RunLateUpdate();
            Routines.RunEndOfFrame();
            Components.RunDestroys();
            Scenes.ApplyPending();
            StepScheduler.CancelOrphans();
            Input.EndFrame();
        }
        finally
        {
            Clock.InFixedStep = false;
            SynchronizationContext.SetSynchronizationContext(previousContext);
        }
    }

    /// <summary>Runs <paramref name="frames"/> frames of <paramref name="deltaSeconds"/> each (headless play).</summary>
    public void RunFrames(int frames, float deltaSeconds = 1f / 60f)
    {
        for (int i = 0; i < frames; i++) Frame(deltaSeconds);
    }

    /// <summary>Runs frames of <paramref name="deltaSeconds"/> until <paramref name="seconds"/> of unscaled time have passed.</summary>
    public void RunSeconds(float seconds, float deltaSeconds = 1f / 60f)
    {
        int frames = (int)MathF.Round(seconds / deltaSeconds);
        RunFrames(frames, deltaSeconds);
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds; false if it did not within <paramref name="maxFrames"/>.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 60 * 60, float deltaSeconds = 1f / 60f)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Frame(deltaSeconds);
        }
        return condition();
    }

    /// <summary>Tells every component that the app lost (true) or regained (false) focus.</summary>
    public void Pause(bool paused)
    {
        _current = this;
        Components.Broadcast(ComponentHooks.Pause, paused);
    }

    /// <summary>Tells every component that the app quits; then flushes the store. Safe to call twice.</summary>
    public void Quit()
    {
        if (_quitting) return;
        _quitting = true;
        _current = this;
        Components.Broadcast(ComponentHooks.Quit, true);
        Store.Flush();
    }

    /// <summary>Asks the front end to close (as the game's own quit).</summary>
    public void RequestQuit() => QuitRequested = true;

    /// <summary>Queues work to run on the frame loop at the start of the next frame (thread-safe).</summary>
    public void Post(Action action) => _syncContext.Post(_ => action(), null);

    /// <summary>
    /// Runs <paramref name="release"/> when this host is disposed. Class-level references to one of
    /// the host's objects (the game's <c>Inst</c> properties) register here how they let go of it,
    /// so a second host in the same process never sees the first one's objects. The same delegate
    /// added again is kept once: pass a static lambda that checks the object belongs to the host.
    /// </summary>
    public void WhenDisposed(Action<GameHost> release)
    {
        ArgumentNullException.ThrowIfNull(release);
        if (!_releases.Contains(release)) _releases.Add(release);
    }

    /// <summary>Lets go of the class-level references to this host's objects, then closes audio and the store. Safe to call twice.</summary>
    public void Dispose()
    {
        if (IsDisposed) return;
        IsDisposed = true;
        var previous = _current;
        _current = this;
        // Awaited work ends with its host. Its cleanup runs first, while the store it may save into
        // is open and the class-level references it may read are still set.
        StepScheduler.CancelAll();
        Routines.StopEverything();
        // Each release only clears what belongs to this host; one that fails must not keep the
        // others (or the store) from being let go.
        foreach (var release in _releases)
        {
            try { release(this); }
            catch (Exception e) { Log.Exception(e); }
        }
        _releases.Clear();
        Audio.Dispose();
        if (Store is IDisposable d) d.Dispose();
        _current = previous == this ? null : previous;
    }

    /// <summary>Forgets the host of this thread (part of putting the process back as it started).</summary>
    internal static void ForgetCurrent() => _current = null;
}

/// <summary>Logical screen in pixels. Screen points have their origin at the bottom-left, y up; the front end maps window pixels onto it.</summary>
public sealed class ScreenInfo
{
    public ScreenInfo(int width, int height) { Width = width; Height = height; }
    public int Width { get; set; }
    public int Height { get; set; }
}

/// <summary>Continuations of awaited .NET tasks (network I/O) come back to the frame loop through this context.</summary>
internal sealed class FrameSynchronizationContext : SynchronizationContext
{
    private readonly GameHost _host;
    private readonly ConcurrentQueue<(SendOrPostCallback cb, object? state)> _queue = new();

    public FrameSynchronizationContext(GameHost host) { _host = host; }

    public override void Post(SendOrPostCallback d, object? state) => _queue.Enqueue((d, state));

    public override void Send(SendOrPostCallback d, object? state) => throw new NotSupportedException("Synchronous Send onto the frame loop would deadlock it.");

    public override SynchronizationContext CreateCopy() => this;

    public void RunPending()
    {
        int n = _queue.Count;
        for (int i = 0; i < n && _queue.TryDequeue(out var item); i++)
        {
            try { item.cb(item.state); }
            catch (Exception e) { _host.Log.Exception(e); }
        }
    }
}
