namespace Polo.Engine.Ui;

/// <summary>
/// Scales the 1920x1080 reference space to the window. The scale is the smaller of the two
/// ratios so everything laid out for the reference fits; the canvas then grows along the other
/// axis to fill the window ("expand"), so widgets anchored to the edges stay at the edges on any aspect.
/// Strips the screen reserves (a banner) come off the canvas's height, and the scale keeps the
/// whole reference height in what is left. The player's interface scale multiplies it.
/// </summary>
public static class CanvasScaling
{
    public const float ReferenceWidth = 1920f;
    public const float ReferenceHeight = 1080f;

    public static float ScaleFactor(ScreenInfo screen)
    {
        if (screen.Width <= 0 || screen.Height <= 0) return 1f;
        return MathF.Min(screen.Width / ReferenceWidth, screen.Height / (ReferenceHeight + screen.ReservedBottom + screen.ReservedTop)) * screen.UiScale;
    }

    /// <summary>The canvas in reference units (at least 1920x1080 along one axis), between the reserved strips.</summary>
    public static Rect CanvasRect(ScreenInfo screen)
    {
        var whole = WindowRect(screen);
        var height = Math.Max(0f, whole.height - screen.ReservedBottom - screen.ReservedTop);
        return new Rect(0, screen.ReservedBottom, whole.width, height);
    }

    /// <summary>The whole window in reference units, the reserved strips included: where an overlay canvas lays out.</summary>
    public static Rect WindowRect(ScreenInfo screen)
    {
        var s = ScaleFactor(screen);
        return new Rect(0, 0, Math.Max(screen.Width, 0) / s, Math.Max(screen.Height, 0) / s);
    }
}
