namespace Courtspin.AdNetwork;

/// <summary>Banner sizes. The game only asks for the adaptive one.</summary>
public enum BannerSize
{
    /// <summary>Full screen width, height chosen by the network for the device.</summary>
    Smart,
}
