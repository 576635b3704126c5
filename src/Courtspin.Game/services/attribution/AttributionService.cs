using Courtspin.Engine;

namespace Zelkit.Utils;

/// <summary>
/// The install-attribution service. This platform has none; the calls are counted and logged
/// so the bootstrap's once-per-process rule can be seen working.
/// </summary>
public sealed class AttributionService
{
    private static AttributionService? _instance;

    private AttributionService(string key) { Key = key; }

    public string Key { get; }
    public static int ConnectCount { get; private set; }

    /// <summary>The service instance for <paramref name="key"/>.</summary>
    public static AttributionService GetInstance(string key)
    {
        if (_instance == null || _instance.Key != key) _instance = new AttributionService(key);
        return _instance;
    }

    public void Connect()
    {
        ConnectCount++;
        DebugLog.Log("attribution connect");
    }

    internal static void Reset()
    {
        _instance = null;
        ConnectCount = 0;
    }
}
