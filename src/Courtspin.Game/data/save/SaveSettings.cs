/// <summary>How the save is looked after while the game runs, authored as "settings/SaveSettings.json".</summary>
public sealed class SaveSettings
{
    public const string ASSET_PATH = "settings/SaveSettings.json";
    /// <summary>Shortest and longest interval a backup may be authored with, in seconds.</summary>
    public const float MIN_INTERVAL_SECONDS = 10f, MAX_INTERVAL_SECONDS = 3600f;

    /// <summary>Seconds of play between two backups of the save (a backup is also taken at every clean quit).</summary>
    public float BackupIntervalSeconds = 180f;
}
