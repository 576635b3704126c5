using Courtspin.Engine;

namespace Vorlane.Vorkit.Utils;

/// <summary>
/// A data asset that exists once: <see cref="Create"/> makes it (calling its enable notification and
/// then <see cref="OnCreate"/>), <see cref="Instance"/> reads it, <see cref="Release"/> forgets it.
/// Reading before creating, creating twice, or creating recursively fail.
/// </summary>
public abstract class SingletonDataAsset<T> where T : SingletonDataAsset<T>, new()
{
    public static bool IsDebugLog;
    private static bool _isLock;
    private static T? _instance;

    public static T Instance
    {
        get
        {
            if (_instance != null) return _instance;
            if (_isLock) throw Recursive();
            throw new NotSupportedException("インスタンスが存在しません。Create()メソッドを先に呼び出す必要があります。");
        }
    }

    public static bool HasInstance() => _instance != null;

    public static void Create()
    {
        if (_instance != null) throw new NotSupportedException("既にインスタンスが存在します。");
        if (_isLock) throw Recursive();
        _isLock = true;
        try
        {
            var asset = new T();
            asset.OnEnable();
            _instance = asset;
            asset.OnCreate();
        }
        catch
        {
            _instance = null;
            throw;
        }
        finally
        {
            _isLock = false;
        }
    }

    /// <summary>Forgets the instance (its disable and destroy notifications run first).</summary>
    public static void Release()
    {
        var asset = _instance;
        _instance = null;
        if (asset == null) return;
        asset.OnDisable();
        asset.OnDestroy();
    }

    /// <summary>Forgets the instance without notifying it, as a new process starts without one.</summary>
    internal static void ForgetInstance()
    {
        _instance = null;
        _isLock = false;
        IsDebugLog = false;
    }

    private static ClosedLoopException Recursive() => new(
        "初期化処理が再帰的に実行されました。アセットの有効化通知（OnEnable）の中でInstanceプロパティを参照している可能性があります。");

    protected virtual void OnCreate() => DebugNotice(nameof(OnCreate));
    protected virtual void OnEnable() => DebugNotice(nameof(OnEnable));
    protected virtual void OnDisable() => DebugNotice(nameof(OnDisable));
    protected virtual void OnDestroy() => DebugNotice(nameof(OnDestroy));

    private static void DebugNotice(string notification)
    {
        if (IsDebugLog) DebugLog.Log(typeof(T).Name + " " + notification);
    }
}
