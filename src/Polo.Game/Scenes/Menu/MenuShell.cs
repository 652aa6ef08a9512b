using Polo.Engine;
using Polo.Game.Ui;

namespace Polo.Game.Scenes.Menu;

/// <summary>
/// What a screen builder of the menu scene is handed: the device, the first canvas ("MenuBar",
/// which carries the menu bar), the screen switcher on "DesktopPanel", and the home screen once
/// it is built.
/// </summary>
public sealed class MenuShell(Device device, GameObject canvas, MenuBar bar, DesktopManager desktop)
{
    public Device Device { get; } = device;
    public GameObject Canvas { get; } = canvas;
    public MenuBar Bar { get; } = bar;
    public DesktopManager Desktop { get; } = desktop;
    public GameObject? Home { get; set; }

    /// <summary>Closes the drop-downs, then switches to the screen (with the switcher's click).</summary>
    public void Show(GameObject screen)
    {
        Bar.CollapseAll();
        Desktop.ShowScreen(screen);
    }

    public void ShowHome()
    {
        if (Home is not null) Show(Home);
    }
}
