namespace Polo.Engine;

/// <summary>The size of the device's screen in pixels (the desktop window, or a fixed size when headless).</summary>
public sealed class ScreenInfo
{
    public int Width { get; set; } = 1920;
    public int Height { get; set; } = 1080;

    /// <summary>The player's interface scale: the canvas is drawn this much larger (or smaller) than it would fit.</summary>
    public float UiScale
    {
        get => uiScale;
        set => uiScale = float.IsFinite(value) ? Math.Clamp(value, MinUiScale, MaxUiScale) : 1f;
    }

    public const float MinUiScale = 0.5f;
    public const float MaxUiScale = 2f;
    private float uiScale = 1f;

    /// <summary>Saves a capture of the screen to a path with a resolution factor; the desktop sets this.</summary>
    public Action<string, int>? CaptureHandler { get; set; }

    /// <summary>
    /// Asks the host to save the screen as it looks at the end of this frame, enlarged by
    /// <paramref name="superSize"/> (at least 1). False when nothing draws this device's screen.
    /// </summary>
    public bool RequestCapture(string path, int superSize)
    {
        if (CaptureHandler is not { } capture) return false;
        capture(path, Math.Max(1, superSize));
        return true;
    }
}
