namespace Polo.Desktop.Hosting;

/// <summary>Whether a window can be opened: raylib crashes the process when there is no display.</summary>
public static class Display
{
    public static bool Available(Func<string, string?> env) =>
        !string.IsNullOrEmpty(env("DISPLAY")) || !string.IsNullOrEmpty(env("WAYLAND_DISPLAY"));

    public const string Missing =
        "No display found (DISPLAY and WAYLAND_DISPLAY are not set), so no window can open. " +
        "Run with --headless, or under a virtual display: xvfb-run -a dotnet run --project src/Polo.Desktop";
}
