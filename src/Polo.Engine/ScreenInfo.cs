namespace Polo.Engine;

/// <summary>The size of the device's screen in pixels (the desktop window, or a fixed size when headless).</summary>
public sealed class ScreenInfo
{
    private readonly Dictionary<object, (ScreenEdge Edge, float Height)> reservations = [];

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

    /// <summary>
    /// Reference units kept free at the window's foot for a strip drawn over everything (a
    /// banner): canvases lay out above it unless they say they draw over it.
    /// </summary>
    public float ReservedBottom { get; private set; }

    /// <summary>As <see cref="ReservedBottom"/>, at the window's head.</summary>
    public float ReservedTop { get; private set; }

    /// <summary>Changes whenever the window's size, a reservation or the interface scale changes: what layout caches are keyed by.</summary>
    public (int Width, int Height, float Bottom, float Top, float UiScale) LayoutKey => (Width, Height, ReservedBottom, ReservedTop, UiScale);

    /// <summary>Keeps a strip of <paramref name="height"/> reference units at one edge for <paramref name="owner"/>; the deepest reservation of an edge wins.</summary>
    public void Reserve(object owner, ScreenEdge edge, float height)
    {
        reservations[owner] = (edge, float.IsFinite(height) ? Math.Max(0f, height) : 0f);
        Recount();
    }

    /// <summary>Gives back whatever <paramref name="owner"/> reserved; nothing when it held nothing.</summary>
    public void Release(object owner)
    {
        if (reservations.Remove(owner)) Recount();
    }

    private void Recount()
    {
        float bottom = 0, top = 0;
        foreach (var (edge, height) in reservations.Values)
        {
            if (edge == ScreenEdge.Bottom) bottom = Math.Max(bottom, height);
            else top = Math.Max(top, height);
        }
        ReservedBottom = bottom;
        ReservedTop = top;
    }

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
