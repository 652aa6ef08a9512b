namespace Polo.Desktop.Tests;

/// <summary>
/// A test that clicks in a real window: where Xvfb or xdotool is not installed it is reported as
/// skipped, with the reason, instead of passing having checked nothing.
/// </summary>
public sealed class DesktopFactAttribute : FactAttribute
{
    public const string NoDesktop = "Xvfb or xdotool is not installed, so nobody can click in a window here (apt-get install xvfb xdotool).";

    public DesktopFactAttribute()
    {
        if (!DesktopSession.CanStart) Skip = NoDesktop;
    }
}
