namespace Polo.Game.Ads.Kits.Units;

public enum AdPosition
{
    Top,
    Bottom,
}
