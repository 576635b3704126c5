using Courtspin.Engine;
using Zelkit.Manager;

namespace UITemplate.Scripts.Setting;

/// <summary>
/// Connects the settings window's sound switch to the saved sound flag: off mutes the sound
/// manager (effects and music stop and new ones stay silent), on lets sound play again. The
/// flag is saved at once, like every setting.
/// </summary>
public static class SoundSwitch
{
    /// <summary>Installs the switch's actions and applies the saved flag now (call after the save data is loaded).</summary>
    public static void Connect(UISettings settings)
    {
        settings.SetSoundSettingAction(Read, Write);
        Apply(User.Data.IsSoundActive);
    }

    public static bool Read() => User.Data.IsSoundActive;

    public static void Write(bool on)
    {
        User.Data.IsSoundActive = on;
        User.Data.StaticSave("");
        Apply(on);
    }

    /// <summary>Mutes or unmutes the sound layer.</summary>
    public static void Apply(bool on)
    {
        AudioManager.IsActiveSE = on;
        AudioManager.IsActiveBGM = on;
        var sound = SoundManager.Inst;
        if (sound == null) return;
        sound.SetMuted(!on);
    }
}
