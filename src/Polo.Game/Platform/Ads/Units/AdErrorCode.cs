/*
 * Classifies why an ad unit's load failed, as carried by AdError.
 */
namespace Polo.Game.Platform.Ads.Units;

public enum AdErrorCode
{
    Internal = 0,
    InvalidRequest = 1,
    Network = 2,
    NoFill = 3,
}
