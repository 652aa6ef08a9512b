/*
 * Chooses a banner's window edge; BannerView tests only for Bottom.
 */
namespace Polo.Game.Platform.Ads.Units;

public enum AdPosition
{
    Top,
    Bottom,
}
