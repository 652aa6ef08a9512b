namespace Polo.Desktop.Tests;

/// <summary>
/// A theory that needs a virtual display: where xvfb-run is not installed it is reported as skipped,
/// with the reason, instead of passing having checked nothing.
/// </summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public const string NoVirtualDisplay = "xvfb-run is not installed, so no window can be opened here (apt-get install xvfb).";

    public WindowTheoryAttribute()
    {
        if (GameProcess.Find("xvfb-run") is null) Skip = NoVirtualDisplay;
    }
}
