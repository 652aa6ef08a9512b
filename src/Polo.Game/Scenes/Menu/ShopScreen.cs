using Polo.Engine;
using static Polo.Game.Scenes.Menu.MenuWidgets;

namespace Polo.Game.Scenes.Menu;

/// <summary>The mallet shop screen: its title and a way back, for its content to hang on.</summary>
public static class ShopScreen
{
    public const string PanelName = "ShopPanel";

    public static GameObject Build(MenuShell shell)
    {
        var screen = Screen(shell, PanelName, "Mallet shop");
        Note(shell.Device, screen.transform, "Mallets and items will be on sale here.");
        return screen;
    }
}
