using Courtspin.Engine;
using Zelkit.Behaviour;

/// <summary>
/// Keeps one object of its kind for the whole process: the first one is kept across scene changes,
/// any later one destroys its whole object when it wakes.
/// </summary>
public class ZelPersistentSingleObject : Component
{
    private static ZelPersistentSingleObject? _instance;

    public static ZelPersistentSingleObject? Instance => SingletonLiveness.IsLive(_instance) ? _instance : null;

    protected override void Awake()
    {
        if (Instance != null && Instance != this)
        {
            SceneObject.Destroy(SceneObject);
            return;
        }
        _instance = this;
        Host.WhenDisposed(static host => { if (_instance?.BelongsTo(host) == true) _instance = null; });
        SceneObject.DontDestroyOnLoad(SceneObject);
    }

    internal static void ResetProcessState() => _instance = null;

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }
}
