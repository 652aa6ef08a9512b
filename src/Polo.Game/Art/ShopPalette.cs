/*
 * Holds the shop and reward card colours as read-only values written out in full, so no edit to
 * Palette reaches them.
 */
using Polo.Engine;

namespace Polo.Game.Art;

/// <summary>Colours of the shop and reward cards.</summary>
public static class ShopPalette
{
    public static readonly Color Card = new(0.09f, 0.12f, 0.17f, 0.92f);
    public static readonly Color CardLine = Color.FromBytes(60, 70, 86);
    public static readonly Color Coin = Color.FromBytes(255, 204, 51);
    public static readonly Color IconGround = Color.FromBytes(206, 214, 224);
    public static readonly Color Muted = Color.FromBytes(176, 184, 196);
    public static readonly Color BarTrack = Color.FromBytes(40, 44, 52);
    public static readonly Color BarFill = Color.FromBytes(80, 190, 110);
    /// <summary>
    /// Same bytes as Palette.ButtonGold but a separate copy: recolouring one leaves the other
    /// behind.
    /// </summary>
    public static readonly Color Buy = Color.FromBytes(232, 176, 52);
    public static readonly Color Equip = Color.FromBytes(70, 150, 235);
    public static readonly Color ChestWood = Color.FromBytes(139, 90, 43);
    /// <summary>
    /// About two thirds of ChestWood in each channel (139 to 96, 90 to 60, 43 to 28), which keeps
    /// the hue.
    /// </summary>
    public static readonly Color ChestWoodDark = Color.FromBytes(96, 60, 28);
    public static readonly Color ChestIron = Color.FromBytes(70, 72, 78);
    public static readonly Color ChestInside = Color.FromBytes(40, 24, 12);
}
