using System.Numerics;
using Polo.Engine;
using Polo.Game.Profile;
using static Polo.Game.Scenes.Menu.MenuWidgets;
using static Polo.Game.Scenes.Menu.OptionRows;

namespace Polo.Game.Scenes.Menu;

/// <summary>Options > Display: the window's size preset and fullscreen, the frame cap and vsync, and the interface's scale.</summary>
public static class DisplayScreen
{
    public const string PanelName = "DisplayPanel";
    private const float CardWidth = 1100f;
    private const float SwitchWidth = 900f;

    public static GameObject Build(MenuShell shell)
    {
        var d = shell.Device;
        var screen = Screen(shell, PanelName, "Display");
        var options = screen.AddComponent<DisplayOptions>();

        var window = Card(d, "WindowCard", screen.transform, TopCentre, TopCentre, new Vector2(0, -150), new Vector2(CardWidth, 300), "Window").transform;
        options.sizeText = ValueRow(d, "SizeButton", window, 110, "Window size", options.NextSize).Value;
        options.fullscreen = Switch(d, "Fullscreen", window, 210, SwitchWidth, "Fill the screen (F11)", false);
        options.fullscreen.onValueChanged.AddListener(options.SetFullscreen);

        var drawing = Card(d, "DrawingCard", screen.transform, TopCentre, TopCentre, new Vector2(0, -480), new Vector2(CardWidth, 400), "Drawing").transform;
        options.frameCapText = ValueRow(d, "FrameCapButton", drawing, 110, "Frame cap", options.NextFrameCap).Value;
        options.vsync = Switch(d, "Vsync", drawing, 210, SwitchWidth, "Wait for the display's refresh (vsync)", true);
        options.vsync.onValueChanged.AddListener(options.SetVsync);
        options.uiScaleText = ValueRow(d, "UiScaleButton", drawing, 290, "Interface scale", options.NextUiScale).Value;
        return screen;
    }
}
