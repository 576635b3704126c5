using Courtspin.Engine;
using Zelkit.Behaviour;

namespace Zelkit.Manager;

/// <summary>
/// A deferred-save queue: data objects ask for a save any number of times in a frame and are
/// saved once, after all per-frame updates, from the first frame on which the time manager is
/// initialised. Added to the application object by the bootstrap.
/// </summary>
public sealed class SaveLoadManager : SingletonComponent<SaveLoadManager>
{
    /// <summary>A data object the queue can save.</summary>
    public interface IGameData
    {
        void Save();
        bool IsInput { get; }
    }

    private static readonly List<IGameData> _saveQueue = new();

    [NonSerialized] private bool _initialized;
    [NonSerialized] private bool _stepOn;

    public bool Initialized => _initialized;

    /// <summary>Objects waiting to be saved, in the order queued.</summary>
    public static int QueuedCount => _saveQueue.Count;

    public static void AddSaveData(IGameData saveData) => _saveQueue.Add(saveData);

    /// <summary>Removes the first occurrence; false when it was not queued.</summary>
    public static bool Release(IGameData saveData) => _saveQueue.Remove(saveData);

    /// <summary>The stored list (a new empty one when there is none), also stored into <paramref name="collection"/>.</summary>
    public static List<T> Load<T>(string name, ref List<T> collection) => Zelkit.Utils.Prefs.Load(name, ref collection);

    /// <summary>The stored array, or none; also stored into <paramref name="collection"/>.</summary>
    public static T[]? Load<T>(string name, ref T[]? collection) => Zelkit.Utils.Prefs.Load(name, ref collection);

    /// <summary>The stored dictionary (a new empty one when there is none), also stored into <paramref name="collection"/>.</summary>
    public static Dictionary<TKey, TValue> Load<TKey, TValue>(string name, ref Dictionary<TKey, TValue> collection) where TKey : notnull
        => Zelkit.Utils.Prefs.Load(name, ref collection);

    protected override void Start()
    {
        _stepOn = false;
        WaitForTime().Forget();
    }

    private async GameTask WaitForTime()
    {
        await TimeManager.InitWaitAsync(this);
        _initialized = true;
        _stepOn = true;
    }

    protected override void LateUpdate()
    {
        if (_stepOn) SetSaveDataAll();
    }

    /// <summary>Saves every queued object in order and empties the queue.</summary>
    public void SetSaveDataAll()
    {
        int n = _saveQueue.Count;
        if (n == 0) return;
        for (int i = 0; i < n; i++)
        {
            try { _saveQueue[i].Save(); }
            catch (Exception e) { DebugLog.LogException(e); }
        }
        // Objects queued by a save itself wait for the next frame instead of being dropped.
        _saveQueue.RemoveRange(0, Math.Min(n, _saveQueue.Count));
    }

    /// <summary>Waits, once per frame, until the manager exists and then until it is initialised.</summary>
    public static async GameTask InitWaitAsync()
    {
        while (Inst == null) await Steps.NextFrame(GameHost.Current!);
        while (Inst != null && !Inst.Initialized) await Steps.NextFrame(GameHost.Current!);
    }

    /// <summary>Empties the queue (a new process, or a test starting over).</summary>
    internal static void ClearQueue() => _saveQueue.Clear();
}
