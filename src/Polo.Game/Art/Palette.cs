using Polo.Engine;

namespace Polo.Game.Art;

/// <summary>The game's colours, named once so the scenes stay consistent.</summary>
public static class Palette
{
    public static readonly Color GrassLight = Color.FromBytes(92, 160, 70);
    public static readonly Color GrassDark = Color.FromBytes(78, 143, 60);
    public static readonly Color Surround = Color.FromBytes(58, 110, 48);

    // The lawn under the scenes around the match: softer than the pitch's stripes.
    public static readonly Color LawnDark = new(0.30f, 0.55f, 0.24f);
    public static readonly Color LawnLight = new(0.36f, 0.63f, 0.28f);
    public static readonly Color Chalk = Color.FromBytes(240, 240, 232);
    public static readonly Color Board = Color.FromBytes(150, 100, 60);
    public static readonly Color BoardTrim = Color.FromBytes(110, 70, 40);
    public static readonly Color PostWhite = Color.FromBytes(245, 245, 245);
    public static readonly Color Team1 = Color.FromBytes(200, 40, 45);   // Chitral red
    public static readonly Color Team2 = Color.FromBytes(40, 90, 200);   // Gilgit blue
    public static readonly Color Coat = Color.FromBytes(120, 72, 40);
    public static readonly Color GreyCoat = Color.FromBytes(150, 140, 130);   // computer riders' horses
    public static readonly Color Hoof = Color.FromBytes(45, 30, 20);
    public static readonly Color Mane = Color.FromBytes(40, 25, 15);
    public static readonly Color Skin = Color.FromBytes(235, 192, 150);
    public static readonly Color Breeches = Color.FromBytes(240, 238, 228);
    public static readonly Color Helmet = Color.FromBytes(30, 30, 36);
    public static readonly Color BallWhite = Color.FromBytes(250, 248, 240);

    // Far from the chalk's white, the turf's greens and both teams' shirts: the ball is the one orange thing on the field.
    public static readonly Color BallOrange = Color.FromBytes(255, 126, 0);
    public static readonly Color Sky = Color.FromBytes(140, 190, 235);
    public static readonly Color PanelDark = new(0.05f, 0.08f, 0.12f, 0.72f);
    public static readonly Color TextLight = Color.FromBytes(250, 250, 245);
    public static readonly Color ButtonGold = Color.FromBytes(232, 176, 52);
    public static readonly Color Online = Color.FromBytes(90, 200, 110);
    public static readonly Color RowDark = Color.FromBytes(38, 46, 60);
    public static readonly Color ScreenBackdrop = Color.FromBytes(22, 28, 38);
    public static readonly Color Bronze = Color.FromBytes(205, 127, 50);
    public static readonly Color Silver = Color.FromBytes(200, 204, 212);
    public static readonly Color Gold = Color.FromBytes(240, 196, 60);
    public static readonly Color Platinum = Color.FromBytes(170, 220, 230);
}
