namespace Polo.Game.Ads.Kits.Units;

/// <summary>A banner's size in reference units; the smart size spans the window and lets the network pick the height.</summary>
public readonly record struct AdSize(int Width, int Height)
{
    private const int ChosenByNetwork = -1;

    public static AdSize SmartBanner { get; } = new(ChosenByNetwork, ChosenByNetwork);

    public bool IsSmart => Width == ChosenByNetwork;
}
