using Polo.Engine;
using static Polo.Game.Scenes.Menu.MenuWidgets;

namespace Polo.Game.Scenes.Menu;

/// <summary>The tournaments screen: its title and a way back, for its content to hang on.</summary>
public static class TournamentsScreen
{
    public const string PanelName = "TournamentsPanel";

    public static GameObject Build(MenuShell shell)
    {
        var screen = Screen(shell, PanelName, "Tournaments");
        Note(shell.Device, screen.transform, "Trophies to play for will be listed here.");
        return screen;
    }
}
