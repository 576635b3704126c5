/*
 * Names the screen edge a caller passes to LoadBanner.
 */
namespace Courtspin.AdNetwork;

public enum BannerPosition
{
    Top,
    Bottom,
}
