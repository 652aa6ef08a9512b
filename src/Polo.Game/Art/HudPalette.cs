using Polo.Engine;

namespace Polo.Game.Art;

/// <summary>The match screen's marks: tags, the map, the ball arrow and the goal banner.</summary>
public static class HudPalette
{
    public static readonly Color Tag = new(0.04f, 0.06f, 0.09f, 0.66f);
    public static readonly Color ComputerTag = new(0.04f, 0.06f, 0.09f, 0.5f);
    public static readonly Color ComputerInk = Color.FromBytes(200, 206, 214);
    public static readonly Color Map = new(0.09f, 0.25f, 0.11f, 0.78f);
    public static readonly Color MapRim = new(0f, 0f, 0f, 0.45f);
    public static readonly Color MapLine = new(1f, 1f, 1f, 0.35f);
    public static readonly Color LocalRing = Color.FromBytes(255, 255, 255);
    public static readonly Color BallRim = Color.FromBytes(25, 20, 15);
    public static readonly Color Banner = new(0.04f, 0.06f, 0.09f, 0.8f);
    public static readonly Color Ball = Palette.BallOrange;
    public static readonly Color ChatBubble = new(0.98f, 0.96f, 0.88f, 0.92f);
    public static readonly Color ChatInk = Color.FromBytes(30, 26, 20);
    public static readonly Color Table = new(0.04f, 0.06f, 0.09f, 0.88f);

    /// <summary>A line that costs play (a late ball, late hits), then one that hardly carries it.</summary>
    public static readonly Color PingSlow = Color.FromBytes(240, 180, 60);
    public static readonly Color PingBad = Color.FromBytes(230, 70, 60);

    /// <summary>A team's colour, lifted toward white so it reads on the dark panels.</summary>
    public static Color TeamInk(int team) => Color.Lerp(TeamColour(team), Color.White, 0.35f);

    public static Color TeamColour(int team) => team == 2 ? Palette.Team2 : Palette.Team1;
}
