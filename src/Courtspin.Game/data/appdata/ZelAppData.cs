using Courtspin.Engine;
using Zelkit.Utils;

/// <summary>
/// The application-level record: device-installation id, last launch time and sound volumes, plus
/// fields nothing uses that travel with it. Stored as one XML entry under "app_data_dev" by the
/// bootstrap; the sound manager reads the volumes.
/// </summary>
[Serializable]
public class ZelAppData : Operator
{
    public const int BGM_VOLUME_DEFAULT = 70;
    public const int SE_VOLUME_DEFAULT = 100;

    public string UUID = "";
    public long LastLaunchTimeUnix = 0;
    public int SoundBGMVolume = BGM_VOLUME_DEFAULT;
    public int SoundSEVolume = SE_VOLUME_DEFAULT;
    public int SuperCash = 0;
    public string GameMoneyStr = "0";
    public float AdBoostTime = 0f;
    public ZelAppDefine.LanguageEnum Language = ZelAppDefine.LanguageEnum.English;

    /// <summary>First launch: a new installation id, the launch time from the device clock, default volumes.</summary>
    public void Initialize()
    {
        UUID = Guid.NewGuid().ToString("D");
        LastLaunchTimeUnix = NTP.ToUnixTime(DeviceClock.Current.Now);
        SoundBGMVolume = BGM_VOLUME_DEFAULT;
        SoundSEVolume = SE_VOLUME_DEFAULT;
    }

    public bool GetShowInformationBySpanningDays() => false;

    /// <summary>True when every field equals <paramref name="other"/>'s.</summary>
    public bool SameAs(ZelAppData? other)
        => other != null && UUID == other.UUID && LastLaunchTimeUnix == other.LastLaunchTimeUnix
           && SoundBGMVolume == other.SoundBGMVolume && SoundSEVolume == other.SoundSEVolume && SuperCash == other.SuperCash
           && GameMoneyStr == other.GameMoneyStr && AdBoostTime.Equals(other.AdBoostTime) && Language == other.Language;

    /// <summary>Copies every field of <paramref name="other"/> into this record.</summary>
    public void CopyFrom(ZelAppData other)
    {
        UUID = other.UUID;
        LastLaunchTimeUnix = other.LastLaunchTimeUnix;
        SoundBGMVolume = other.SoundBGMVolume;
        SoundSEVolume = other.SoundSEVolume;
        SuperCash = other.SuperCash;
        GameMoneyStr = other.GameMoneyStr;
        AdBoostTime = other.AdBoostTime;
        Language = other.Language;
    }
}
