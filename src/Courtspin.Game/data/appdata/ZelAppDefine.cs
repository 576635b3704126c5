/// <summary>Constants of the framework.</summary>
public static partial class ZelAppDefine
{
    /// <summary>Seconds of scaled play between two saves of the app data.</summary>
    public const float AUTO_SAVE_INTERVAL_SECOND = 10.0f;

    public enum LanguageEnum
    {
        English = 0,
    }
}
