using Courtspin.Engine;

namespace Vorlane.Vorkit.Utils;

/// <summary>
/// Puts a scene under a <see cref="GameProcessManager"/>: creates it when it wakes, starts
/// <see cref="StartProcess"/> on its first frame, forwards every frame and physics step to the running
/// process, and releases the manager when destroyed. Every process must exist before its first frame.
/// </summary>
public class GameProcessStarter : Component
{
    public GameProcessManager.BaseGameProcessBehaviour? StartProcess;

    private int _intervalProgress;
    // The step handler seen last: a change of process installs a new one and restarts the count.
    private Action? _countedHandler;

    protected override void Awake()
    {
        if (!GameProcessManager.HasInstance()) GameProcessManager.Create();
    }

    protected override void Start()
    {
        if (StartProcess == null)
            throw new InvalidOperationException("開始ゲームプロセスが指定されていません。GameProcessStarterのインスペクタを確認してください。");
        GameProcessManager.Instance.ChangeProcess(StartProcess.GetType(), null);
    }

    protected override void Update() => GameProcessManager.OnProcUpdate?.Invoke();

    /// <summary>Runs the step handler on the first step after a change and then on every (interval + 1)-th step.</summary>
    protected override void FixedUpdate()
    {
        if (GameProcessManager.ProcUpdateInterval == GameProcessManager.BaseGameProcessBehaviour.InvalidInterval) return;
        var handler = GameProcessManager.OnProcFixedUpdate;
        if (!ReferenceEquals(handler, _countedHandler))
        {
            _countedHandler = handler;
            _intervalProgress = 0;
        }
        _intervalProgress--;
        if (_intervalProgress >= 0) return;
        _intervalProgress = GameProcessManager.ProcUpdateInterval;
        handler?.Invoke();
    }

    protected override void OnDestroy()
    {
        _countedHandler = null;
        GameProcessManager.Release();
    }
}
