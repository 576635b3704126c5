using Courtspin.Engine;

namespace Vorlane.Vorkit.Utils;

/// <summary>
/// Splits a scene into exclusive processes (title, play, result and the like). Each process is a
/// component with a main panel and objects of its own; exactly one runs. A change ends the old
/// process, hides what only it showed and shows what only the new one shows (objects both share are
/// left alone), then starts the new one with its arguments. A <see cref="GameProcessStarter"/> in the
/// scene creates the manager, starts the first process and forwards the frame and physics-step
/// updates to the running one.
/// </summary>
public sealed class GameProcessManager : SingletonDataAsset<GameProcessManager>
{
    /// <summary>The running process's per-frame handler, or none.</summary>
    public static Action? OnProcUpdate;
    /// <summary>The running process's physics-step handler, or none.</summary>
    public static Action? OnProcFixedUpdate;
    /// <summary>Physics steps skipped between two calls of <see cref="OnProcFixedUpdate"/>; −1 when there is no step handler.</summary>
    public static int ProcUpdateInterval = BaseGameProcessBehaviour.InvalidInterval;
    private static bool _lockedChangeProcess;

    private readonly Dictionary<Type, BaseGameProcessBehaviour?> _processList = new();
    private BaseGameProcessBehaviour? _activeProcess;

    // Hide-and-show lists of a change; a change runs to its end before the next can start.
    private readonly List<SceneObject?> _toHide = new();
    private readonly List<SceneObject?> _toShow = new();

    /// <summary>The running process, or none.</summary>
    public BaseGameProcessBehaviour? ActiveProcess => _activeProcess;

    /// <summary>Registers <paramref name="process"/> under <paramref name="type"/>; a second process of one type is an error.</summary>
    public void AddProcess(Type type, BaseGameProcessBehaviour? process)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!_processList.TryAdd(type, process))
            throw new ArgumentException("A process of this type is already registered in GameProcessList. : " + type.Name, nameof(type));
    }

    /// <summary>Changes to the process of type <typeparamref name="T"/>.</summary>
    public void ChangeProcess<T>(params object[]? args) where T : BaseGameProcessBehaviour => ChangeProcess(typeof(T), args);

    /// <summary>
    /// Ends the running process, shows and hides by difference, and starts the process registered under
    /// <paramref name="type"/> with <paramref name="args"/>. Changing to the running process ends and restarts it.
    /// </summary>
    /// <exception cref="NotSupportedException">Called from inside the running process's <c>OnProcEnd</c>.</exception>
    /// <exception cref="KeyNotFoundException">No process is registered under <paramref name="type"/>; the old process has ended by then.</exception>
    public void ChangeProcess(Type type, params object[]? args)
    {
        ArgumentNullException.ThrowIfNull(type);
        SceneObject? beforePanel = null;
        SceneObject[]? beforeObjects = null;
        var before = _activeProcess;
        if (before != null)
        {
            if (_lockedChangeProcess) throw new NotSupportedException("Can't call ChangeProcess() in OnProcEnd(). : " + type.Name);
            _lockedChangeProcess = true;
            try { before.OnProcEnd(); }
            finally
            {
                before.IsRunning = false;
                _lockedChangeProcess = false;
                // An ended process gets no more updates, whether or not a new one starts below.
                _activeProcess = null;
                ClearHandlers();
            }
            beforePanel = before.MainPanel;
            beforeObjects = before.AutoActiveObjects;
        }

        if (!_processList.TryGetValue(type, out var next))
            throw new KeyNotFoundException("Process not found in GameProcessList. : " + type.Name);

        SetActiveAutoByDiff(beforePanel, beforeObjects, next?.MainPanel, next?.AutoActiveObjects);

        _activeProcess = next;
        if (next == null) return;
        next.IsRunning = true;
        OnProcFixedUpdate = next.OnProcFixedUpdate;
        OnProcUpdate = next.OnProcUpdate;
        ProcUpdateInterval = next.FixedUpdateInterval;
        next.OnProcStart(args);
    }

    /// <summary>
    /// Hides what only the before set shows and shows what only the after set shows: the panels when
    /// they differ, and the objects that are in one array and not in the other (all of an array when
    /// the other is missing). Everything is hidden before anything is shown.
    /// </summary>
    public void SetActiveAutoByDiff(SceneObject? beforePanel, SceneObject[]? beforeObjects, SceneObject? afterPanel, SceneObject[]? afterObjects)
    {
        _toHide.Clear();
        _toShow.Clear();
        if (beforePanel != afterPanel)
        {
            if (beforePanel != null) _toHide.Add(beforePanel);
            if (afterPanel != null) _toShow.Add(afterPanel);
        }
        if (beforeObjects != null && afterObjects != null)
        {
            foreach (var o in beforeObjects)
                if (Array.IndexOf(afterObjects, o) < 0) _toHide.Add(o);
            foreach (var o in afterObjects)
                if (Array.IndexOf(beforeObjects, o) < 0) _toShow.Add(o);
        }
        else if (beforeObjects != null) _toHide.AddRange(beforeObjects);
        else if (afterObjects != null) _toShow.AddRange(afterObjects);

        SetActiveAll(_toHide, false);
        SetActiveAll(_toShow, true);
        _toHide.Clear();
        _toShow.Clear();
    }

    /// <summary>Shows or hides every object of the list; none entries (and destroyed objects) are skipped.</summary>
    public static void SetActiveAll(IReadOnlyList<SceneObject?> list, bool value)
    {
        ArgumentNullException.ThrowIfNull(list);
        for (int i = 0; i < list.Count; i++)
        {
            var o = list[i];
            if (o.Exists()) o!.SetActive(value);
        }
    }

    protected override void OnDestroy()
    {
        var active = _activeProcess;
        _activeProcess = null;
        if (active != null && active.IsRunning)
        {
            active.IsRunning = false;
            active.OnProcEnd();
        }
        ClearHandlers();
        _processList.Clear();
        base.OnDestroy();
    }

    /// <summary>No manager, no process and no handlers, as in a new process.</summary>
    internal static void ResetProcessState()
    {
        ForgetInstance();
        ClearHandlers();
        _lockedChangeProcess = false;
    }

    private static void ClearHandlers()
    {
        OnProcUpdate = null;
        OnProcFixedUpdate = null;
        ProcUpdateInterval = BaseGameProcessBehaviour.InvalidInterval;
    }

    /// <summary>
    /// One process of a scene. It registers itself with the manager under its own concrete type when it
    /// wakes and hides its main panel then; the manager shows it when the process starts.
    /// </summary>
    public abstract class BaseGameProcessBehaviour : Component
    {
        public const int InvalidInterval = -1;

        public bool IsRunning;
        /// <summary>Shown while the process runs.</summary>
        public SceneObject? MainPanel;
        /// <summary>Shown while the process runs, hidden when a process that does not share them starts.</summary>
        public SceneObject[]? AutoActiveObjects;

        /// <summary>Physics steps to skip between two calls of <see cref="OnProcFixedUpdate"/>; <see cref="InvalidInterval"/> for none.</summary>
        public virtual int FixedUpdateInterval => InvalidInterval;

        public virtual void OnProcStart(object[]? args) { }
        public virtual void OnProcFixedUpdate() { }
        public virtual void OnProcUpdate() { }
        public virtual void OnProcEnd() { }

        protected override void Awake()
        {
            IsRunning = false;
            // Whichever wakes first, a process or the starter, creates the manager: the order in which
            // objects of a scene wake is the order they were written in, which nothing else pins down.
            if (!HasInstance()) Create();
            Instance.AddProcess(GetType(), this);
            if (MainPanel.Exists()) MainPanel!.SetActive(false);
        }

        protected override void OnDestroy()
        {
            if (!IsRunning) return;
            OnProcEnd();
            IsRunning = false;
        }
    }
}
