using System.Text.RegularExpressions;
using Polo.Engine;
using Raylib_cs;

namespace Polo.Desktop.Platform;

/// <summary>
/// Saves the window's picture as a PNG after the frame is drawn. Requests made during a frame
/// (a developer key, --screenshot) wait for the end of that frame's drawing.
/// </summary>
internal sealed partial class ScreenCapture(string captureFolder, Log log)
{
    private readonly List<(string Path, int Factor)> pending = [];

    /// <summary>What the device's capture handler calls.</summary>
    public void Request(string path, int factor) => pending.Add((Resolve(path, captureFolder), Math.Max(1, factor)));

    /// <summary>
    /// Where a requested file goes. A drive letter ("F:\123.png") has no meaning here, so its root
    /// is the profile's capture folder; other paths are used as they are.
    /// </summary>
    public static string Resolve(string path, string captureFolder)
    {
        var m = DrivePath().Match(path);
        if (!m.Success) return Path.GetFullPath(path);
        var rest = m.Groups[2].Value.Replace('\\', '/').TrimStart('/');
        return Path.GetFullPath(Path.Combine(captureFolder, rest));
    }

    /// <summary>Writes every waiting capture; call after drawing and before the frame is shown.</summary>
    public void Flush()
    {
        if (pending.Count == 0) return;
        // Raylib batches 2D drawing; without this the widgets are missing from the picture.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            foreach (var (path, factor) in pending) Save(image, path, factor);
        }
        finally
        {
            Raylib.UnloadImage(image);
            pending.Clear();
        }
    }

    private void Save(Image screen, string path, int factor)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            var image = Raylib.ImageCopy(screen);
            if (factor > 1) Raylib.ImageResize(ref image, screen.Width * factor, screen.Height * factor);
            var ok = Raylib.ExportImage(image, path);
            Raylib.UnloadImage(image);
            if (ok) log.Info($"Saved a screen capture to {path} ({screen.Width * factor}x{screen.Height * factor}).");
            else log.Error($"Could not write the screen capture {path}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"Could not write the screen capture {path}: {e.Message}");
        }
    }

    [GeneratedRegex(@"^([A-Za-z]):([\\/].*)$")]
    private static partial Regex DrivePath();
}
