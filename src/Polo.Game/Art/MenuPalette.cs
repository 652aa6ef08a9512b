/*
 * Holds the menu's colours as read-only values, some written here as fractions with an alpha or as
 * bytes, others taken from Palette so that a change there carries over.
 */
using Polo.Engine;

namespace Polo.Game.Art;

/// <summary>The menu's colours: dark glass over the field, gold for what matters, light ink.</summary>
public static class MenuPalette
{
    public static readonly Color Bar = new(0.05f, 0.07f, 0.11f, 0.93f);
    public static readonly Color Card = new(0.06f, 0.08f, 0.12f, 0.84f);
    public static readonly Color Screen = new(0.04f, 0.06f, 0.09f, 0.55f);
    public static readonly Color DropDown = Color.FromBytes(20, 28, 41);
    public static readonly Color Entry = Color.FromBytes(34, 44, 60);
    public static readonly Color Secondary = Color.FromBytes(52, 66, 88);
    public static readonly Color Field = Color.FromBytes(246, 244, 238);
    public static readonly Color Muted = Color.FromBytes(170, 178, 190);
    public static readonly Color Divider = new(1f, 1f, 1f, 0.12f);
    public static readonly Color Dim = new(0f, 0f, 0f, 0.6f);
    /// <summary>
    /// White at 6% alpha, half of Divider's 12%, so it barely lightens what lies behind.
    /// </summary>
    public static readonly Color Place = new(1f, 1f, 1f, 0.06f);
    public static readonly Color Ink = Palette.TextLight;
    /// <summary>
    /// Takes ButtonGold (232, 176, 52), not Palette.Gold (240, 196, 60).
    /// </summary>
    public static readonly Color Gold = Palette.ButtonGold;
}
