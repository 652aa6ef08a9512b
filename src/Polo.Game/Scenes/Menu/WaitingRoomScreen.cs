using Polo.Engine;
using static Polo.Game.Scenes.Menu.MenuWidgets;

namespace Polo.Game.Scenes.Menu;

/// <summary>
/// The waiting room screen. The lobby opens it by switching it on over whatever is shown, not
/// through the screen switcher, so it is the desktop's last child and draws on top.
/// </summary>
public static class WaitingRoomScreen
{
    public const string PanelName = "WaitingRoomPanel";

    public static GameObject Build(MenuShell shell)
    {
        var screen = Screen(shell, PanelName, "Waiting room", back: false);
        screen.transform.SetAsLastSibling();
        return screen;
    }
}
