namespace Polo.Game.Ads.Kits.Units;

public enum AdErrorCode
{
    Internal = 0,
    InvalidRequest = 1,
    Network = 2,
    NoFill = 3,
}
