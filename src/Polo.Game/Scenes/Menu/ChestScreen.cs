using Polo.Engine;
using static Polo.Game.Scenes.Menu.MenuWidgets;

namespace Polo.Game.Scenes.Menu;

/// <summary>The chest screen: its title and a way back, for its content to hang on.</summary>
public static class ChestScreen
{
    public const string PanelName = "ChestPanel";

    public static GameObject Build(MenuShell shell)
    {
        var screen = Screen(shell, PanelName, "Chest");
        Note(shell.Device, screen.transform, "A chest you earn in a match waits here to be unlocked.");
        return screen;
    }
}
