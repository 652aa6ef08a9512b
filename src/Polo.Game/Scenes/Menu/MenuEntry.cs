namespace Polo.Game.Scenes.Menu;

/// <summary>One entry of the menu bar: its caption (also its object's name) and the items of its drop-down.</summary>
public sealed record MenuEntry(string Caption, IReadOnlyList<MenuItem> Items);
