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
        if (input.GetKeyDown(ToggleInterfaceKey) && Device.FindObjectOfType<Canvas>() is { } canvas) canvas.enabled = !canvas.enabled;
        if (input.GetKeyDown(CaptureKey)) Capture();
    }

    /// <summary>The file a capture taken at these ticks is saved as.</summary>
    public static string FileName(long ticks) => CaptureRoot + ticks.ToString(CultureInfo.InvariantCulture) + ".png";

    public void Capture()
    {
        var path = FileName(clock?.NowTicks ?? 0);
        if (!Device.Screen.RequestCapture(path, superSize)) Device.Log.Info("No screen to capture on this device: " + path);
    }
}
