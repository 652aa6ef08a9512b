namespace Polo.Game.Scenes.Menu;

/// <summary>One line of a drop-down: what it says and what a click does.</summary>
public sealed record MenuItem(string Caption, Action Run);
