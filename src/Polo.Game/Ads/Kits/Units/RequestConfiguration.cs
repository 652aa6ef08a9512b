namespace Polo.Game.Ads.Kits.Units;

/// <summary>Settings every request carries.</summary>
public sealed record RequestConfiguration
{
    public TagForChildDirectedTreatment TagForChildDirectedTreatment { get; init; } = TagForChildDirectedTreatment.Unspecified;
}
