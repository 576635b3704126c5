using Courtspin.Engine;

namespace Utility.Vibrate;

/// <summary>The authored list of vibration patterns (assets/Vibration/VibrateDatabase.json).</summary>
public sealed class VibrateDatabase
{
    public const string ASSET_PATH = "Vibration/VibrateDatabase.json";

    private List<VibrateDatum> _data = new();

    public IReadOnlyList<VibrateDatum> Data => _data;

    /// <summary>Loads the shipped database through the running host's assets.</summary>
    public static VibrateDatabase LoadDefault() => GameHost.Current!.Assets.Load<VibrateDatabase>(ASSET_PATH);

    /// <summary>The first pattern whose key matches, or null.</summary>
    public VibrateDatum? Load(string key)
    {
        for (int i = 0; i < _data.Count; i++)
            if (_data[i].IsMatchKey(key)) return _data[i];
        return null;
    }
}
