/// <summary>The welcome-back rule's numbers, authored as a settings asset.</summary>
public sealed class WelcomeBackSettings
{
    /// <summary>Time away below this pays nothing (a quick switch to another app is no absence).</summary>
    public float OfflineMinSeconds = 60f;
    /// <summary>The court is paid for at most this much time away.</summary>
    public float OfflineCapSeconds = 7200f;
    /// <summary>The one-time bonus of the very first launch.</summary>
    public int FirstLoginBonus = 100;
}
