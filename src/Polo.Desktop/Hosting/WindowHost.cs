using System.Diagnostics;
using Polo.Desktop.Platform;
using Polo.Desktop.Rendering;
using Polo.Engine;
using Polo.Engine.Input;
using Polo.Game.Profile;
using Polo.Game.Ui;
using Raylib_cs;

namespace Polo.Desktop.Hosting;

/// <summary>The game's window: draws each device frame, feeds it input and sound, and closes on request.</summary>
internal static class WindowHost
{
    public static string Title => "Polo " + VersionTracker.GameVersion;
    private const float LongestFrame = 0.1f;

    /// <summary>Pixels of a restored window that must fall on a monitor for its old place to be used.</summary>
    private const int VisiblePart = 100;

    public static void Run(Device device, LaunchSettings settings, FrameStats stats, string captureFolder, NetworkHost? network = null, FrameTrace? trace = null)
    {
        var display = device.Require<DisplaySettings>(nameof(WindowHost));
        var flags = ConfigFlags.ResizableWindow;
        if (!settings.NoVsync && display.Vsync) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // The command line's size wins over the one the window last had.
        var (width, height) = settings.Size ?? (display.Width, display.Height);
        Raylib.InitWindow(width, height, Title);
        WindowIcon.Set();
        if (display.Position is { } place && OnAMonitor(place, width, height)) Raylib.SetWindowPosition(place.X, place.Y);
        if (display.Fullscreen) Raylib.ToggleBorderlessWindowed();
        // Escape is the game's: it asks before quitting or leaving a match; the close button still quits.
        Raylib.SetExitKey(KeyboardKey.Null);
        ApplyFrameRate(settings, display);
        device.Screen.UiScale = display.UiScale;

        var audio = new RaylibAudio(device.Log, SoundDevice.Likely());
        var capture = new ScreenCapture(captureFolder, device.Log);
        var renderer = new SceneRenderer(Path.Combine(AppContext.BaseDirectory, "Assets"), device.Log);
        device.Audio.Backend = audio;
        device.Input.Source = new RaylibInput(device.Screen);
        device.Screen.CaptureHandler = capture.Request;
        device.Renderer = renderer.Draw;
        try
        {
            Loop(device, settings, stats, capture, audio, renderer, network, display, trace);
        }
        finally
        {
            Remember(display);
            device.Renderer = null;
            device.Input.Source = null;
            device.Screen.CaptureHandler = null;
            device.Log.Info(renderer.Summary());
            renderer.Dispose();
            audio.Dispose();
            device.Audio.Backend = new Polo.Engine.Audio.SilentAudioBackend();
            Raylib.CloseWindow();
        }
    }

    private static void Loop(Device device, LaunchSettings settings, FrameStats stats, ScreenCapture capture, RaylibAudio audio, SceneRenderer renderer, NetworkHost? network, DisplaySettings display, FrameTrace? trace)
    {
        var applied = display.Revision;
        var clock = Stopwatch.StartNew();
        var last = clock.Elapsed.TotalMilliseconds;
        var frames = 0;
        while (!Raylib.WindowShouldClose() && !device.QuitRequested)
        {
            frames++;
            var lastFrame = settings.Frames is { } n && frames >= n;
            Raylib.BeginDrawing();
            device.Step(Math.Min(Raylib.GetFrameTime(), LongestFrame));
            trace?.Write();
            if (lastFrame && settings.Screenshot is { } shot) capture.Request(shot, 1);
            capture.Flush();
            var presenting = clock.Elapsed.TotalMilliseconds;
            Raylib.EndDrawing();
            var presented = clock.Elapsed.TotalMilliseconds - presenting;
            audio.Update();
            network?.WaitForOutbox();
            var now = clock.Elapsed.TotalMilliseconds;
            if (frames == 1) stats.FirstFrameMs = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
            // The first frames carry start-up work; leave them out of the average.
            if (frames > 2)
            {
                stats.Add(now - last);
                stats.AddParts(renderer.LastFrame.World, renderer.LastFrame.Widgets, presented, renderer.DrawCalls);
            }
            last = now;
            if (lastFrame) return;
            GameHost.PlantedCrash(settings, frames);
            // The device's input, not raylib's IsKeyPressed: a quick tap can start and end between two polls.
            if (device.Input.GetKeyDown(Key.F11))
            {
                Raylib.ToggleBorderlessWindowed();
                Remember(display);
            }
            if (display.Revision != applied)
            {
                applied = display.Revision;
                Apply(device, settings, display);
            }
        }
        // Closed before --frames ran out: the picture asked for is still the last frame.
        if (settings.Screenshot is { } closingShot) DrawOnce(device, capture, closingShot);
    }

    /// <summary>Draws the scene as it stands, without running a frame, and saves it.</summary>
    private static void DrawOnce(Device device, ScreenCapture capture, string path)
    {
        Raylib.BeginDrawing();
        device.Renderer?.Invoke(device);
        capture.Request(path, 1);
        capture.Flush();
        Raylib.EndDrawing();
    }

    /// <summary>What Options > Display changed: the window follows it, then remembers how it ended up.</summary>
    private static void Apply(Device device, LaunchSettings settings, DisplaySettings display)
    {
        if (display.Fullscreen != Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode)) Raylib.ToggleBorderlessWindowed();
        if (!display.Fullscreen && (Raylib.GetScreenWidth(), Raylib.GetScreenHeight()) != (display.Width, display.Height))
            Raylib.SetWindowSize(display.Width, display.Height);
        if (display.Vsync && !settings.NoVsync) Raylib.SetWindowState(ConfigFlags.VSyncHint);
        else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        ApplyFrameRate(settings, display);
        device.Screen.UiScale = display.UiScale;
        Remember(display);
    }

    private static void ApplyFrameRate(LaunchSettings settings, DisplaySettings display) =>
        // A virtual display ignores the swap interval, so vsync alone would not hold the refresh rate.
        Raylib.SetTargetFPS(settings.NoVsync ? 0
            : display.FrameCap != DisplaySettings.Uncapped ? display.FrameCap
            : display.Vsync ? RefreshRate() : 0);

    /// <summary>Keeps the window's size and place for the next start; a full-screen window keeps the size it will come back to.</summary>
    private static void Remember(DisplaySettings display)
    {
        var fullscreen = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        var place = Raylib.GetWindowPosition();
        display.Remember(
            fullscreen ? display.Width : Raylib.GetScreenWidth(),
            fullscreen ? display.Height : Raylib.GetScreenHeight(),
            fullscreen ? display.Position : ((int)place.X, (int)place.Y),
            fullscreen);
    }

    /// <summary>Whether a window placed there would show at least a corner of itself on some monitor (a monitor may have gone since).</summary>
    private static bool OnAMonitor((int X, int Y) place, int width, int height)
    {
        for (var i = 0; i < Raylib.GetMonitorCount(); i++)
        {
            var at = Raylib.GetMonitorPosition(i);
            int left = (int)at.X, top = (int)at.Y, right = left + Raylib.GetMonitorWidth(i), bottom = top + Raylib.GetMonitorHeight(i);
            if (place.X + width - VisiblePart >= left && place.X + VisiblePart <= right && place.Y >= top && place.Y + VisiblePart <= bottom) return true;
        }
        return false;
    }

    private static int RefreshRate()
    {
        var rate = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
        return rate is >= 30 and <= 360 ? rate : 60;
    }
}
