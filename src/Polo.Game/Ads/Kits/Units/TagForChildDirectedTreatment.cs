namespace Polo.Game.Ads.Kits.Units;

/// <summary>Whether requests are to be treated as aimed at children; the values are the network's.</summary>
public enum TagForChildDirectedTreatment
{
    Unspecified = -1,
    False = 0,
    True = 1,
}
