namespace Polo.Game.Profile;

/// <summary>The words booleans are stored and logged as.</summary>
public static class BoolText
{
    public const string True = "True";
    public const string False = "False";

    public static string Of(bool value) => value ? True : False;
}
