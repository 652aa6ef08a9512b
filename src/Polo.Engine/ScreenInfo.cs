namespace Polo.Engine;

/// <summary>The size of the device's screen in pixels (the desktop window, or a fixed size when headless).</summary>
public sealed class ScreenInfo
{
    public int Width { get; set; } = 1920;
    public int Height { get; set; } = 1080;

    /// <summary>Asks the host to save a capture of the screen; the desktop sets this.</summary>
    public Action<string, int>? CaptureHandler { get; set; }
}
