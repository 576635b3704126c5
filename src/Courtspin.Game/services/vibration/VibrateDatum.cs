namespace Utility.Vibrate;

/// <summary>One named vibration pattern of the pattern database.</summary>
[Serializable]
public sealed class VibrateDatum
{
    private string _key = "";
    private int _iosSoundId;
    private float _androidVibrateTime;
    private float _androidDelayTime;

    public VibrateDatum() { }

    public VibrateDatum(string key, int iosSoundId, float androidVibrateTime, float androidDelayTime)
    {
        _key = key;
        _iosSoundId = iosSoundId;
        _androidVibrateTime = androidVibrateTime;
        _androidDelayTime = androidDelayTime;
    }

    public string Key => _key;
    public int IosSoundId => _iosSoundId;
    /// <summary>Vibration length in seconds.</summary>
    public float AndroidVibrateTime => _androidVibrateTime;
    public float AndroidDelayTime => _androidDelayTime;

    /// <summary>Ordinal, case-sensitive comparison with the pattern's key.</summary>
    public bool IsMatchKey(string key) => string.Equals(_key, key, StringComparison.Ordinal);
}
