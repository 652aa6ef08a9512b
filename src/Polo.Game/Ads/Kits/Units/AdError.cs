namespace Polo.Game.Ads.Kits.Units;

/// <summary>Why a load failed: a code and the message the network hands to the app.</summary>
public sealed record AdError(AdErrorCode Code, string Message)
{
    public static AdError NotInitialised { get; } = new(AdErrorCode.Internal, "The ads kit has not finished initialising.");
    public static AdError Network { get; } = new(AdErrorCode.Network, "Network error.");
    public static AdError NoFill { get; } = new(AdErrorCode.NoFill, "No fill.");

    public static AdError InvalidUnit(string adUnitId) => new(AdErrorCode.InvalidRequest, $"Invalid ad unit id \"{adUnitId}\".");

    public override string ToString() => Message;
}
