using System.Globalization;
using Polo.Engine;
using Polo.Engine.Input;
using Polo.Engine.Ui;

namespace Polo.Game.Ui;

/// <summary>Developer keys: I hides or shows the interface, O saves a screen capture named by the time.</summary>
public class Screenshot : MonoBehaviour
{
    public const Key ToggleInterfaceKey = Key.I;
    public const Key CaptureKey = Key.O;

    /// <summary>The capture's name starts at this drive root; the host decides where that is.</summary>
    public const string CaptureRoot = @"F:\";

    public int superSize;

    private InputState? input;
    private EventSystem? widgets;
    private IClock? clock;

    public override void Awake()
    {
        input = Device.Input;
        widgets = Device.EventSystem;
        clock = Device.Clock;
    }

    public override void Update()
    {
        // Letters typed into a text field are not shortcuts.
        if (input is null || widgets?.IsEditingText == true) return;
        if (input.GetKeyDown(ToggleInterfaceKey) && FirstSceneCanvas() is { } canvas) canvas.enabled = !canvas.enabled;
        if (input.GetKeyDown(CaptureKey)) Capture();
    }

    /// <summary>
    /// The scene's own first canvas, switched on or not: what survives scene loads (an ad's banner)
    /// is not the interface this key hides.
    /// </summary>
    private Canvas? FirstSceneCanvas()
    {
        foreach (var root in Device.Roots)
        {
            if (!root.Persistent && root.activeSelf && root.GetComponentInChildren<Canvas>() is { } canvas) return canvas;
        }
        return null;
    }

    /// <summary>The file a capture taken at these ticks is saved as.</summary>
    public static string FileName(long ticks) => CaptureRoot + ticks.ToString(CultureInfo.InvariantCulture) + ".png";

    public void Capture()
    {
        var path = FileName(clock?.NowTicks ?? 0);
        if (!Device.Screen.RequestCapture(path, superSize)) Device.Log.Info("No screen to capture on this device: " + path);
    }
}
