using System.Globalization;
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

    /// <summary>
    /// Holds a record read back from the store to what the game can use: volumes 0 to 100, an
    /// installation id in its 36-character form (a new one otherwise), no negative or non-finite
    /// amounts, no missing text. Returns what was repaired, one line each.
    /// </summary>
    public List<string> Repair()
    {
        var repairs = new List<string>();
        var inv = CultureInfo.InvariantCulture;
        if (!Guid.TryParseExact(UUID ?? "", "D", out _))
        {
            repairs.Add("UUID \"" + Shorten(UUID) + "\" is not an installation id; a new one is made");
            UUID = Guid.NewGuid().ToString("D");
        }
        int bgm = Math.Clamp(SoundBGMVolume, 0, 100);
        if (bgm != SoundBGMVolume) repairs.Add("SoundBGMVolume " + SoundBGMVolume.ToString(inv) + " -> " + bgm.ToString(inv));
        SoundBGMVolume = bgm;
        int se = Math.Clamp(SoundSEVolume, 0, 100);
        if (se != SoundSEVolume) repairs.Add("SoundSEVolume " + SoundSEVolume.ToString(inv) + " -> " + se.ToString(inv));
        SoundSEVolume = se;
        if (SuperCash < 0) { repairs.Add("SuperCash " + SuperCash.ToString(inv) + " -> 0"); SuperCash = 0; }
        if (!(float.IsFinite(AdBoostTime) && AdBoostTime >= 0f)) { repairs.Add("AdBoostTime " + AdBoostTime.ToString(inv) + " -> 0"); AdBoostTime = 0f; }
        if (GameMoneyStr == null) { repairs.Add("GameMoneyStr missing -> \"0\""); GameMoneyStr = "0"; }
        if (!Enum.IsDefined(Language)) { repairs.Add("Language " + ((int)Language).ToString(inv) + " -> English"); Language = ZelAppDefine.LanguageEnum.English; }
        return repairs;
    }

    private static string Shorten(string? text) => text == null ? "" : text.Length <= 40 ? text : text[..40] + "…";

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
