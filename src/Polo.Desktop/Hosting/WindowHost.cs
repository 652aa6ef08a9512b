using System.Diagnostics;
using Polo.Desktop.Platform;
using Polo.Desktop.Rendering;
using Polo.Engine;
using Polo.Engine.Input;
using Raylib_cs;

namespace Polo.Desktop.Hosting;

/// <summary>The game's window: draws each device frame, feeds it input and sound, and closes on request.</summary>
internal static class WindowHost
{
    public const int Width = 1280;
    public const int Height = 720;
    public const string Title = "Polo";
    private const float LongestFrame = 0.1f;

    public static void Run(Device device, LaunchSettings settings, FrameStats stats, string captureFolder, NetworkHost? network = null)
    {
        var flags = ConfigFlags.ResizableWindow;
        if (!settings.NoVsync) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var (width, height) = settings.Size ?? (Width, Height);
        Raylib.InitWindow(width, height, Title);
        // Escape is the game's: it asks before quitting or leaving a match; the close button still quits.
        Raylib.SetExitKey(KeyboardKey.Null);
        // A virtual display ignores the swap interval, so vsync alone would not hold 60.
        Raylib.SetTargetFPS(settings.NoVsync ? 0 : RefreshRate());

        var audio = new RaylibAudio(device.Log, SoundDevice.Likely());
        var capture = new ScreenCapture(captureFolder, device.Log);
        var renderer = new SceneRenderer(Path.Combine(AppContext.BaseDirectory, "Assets"), device.Log);
        device.Audio.Backend = audio;
        device.Input.Source = new RaylibInput(device.Screen);
        device.Screen.CaptureHandler = capture.Request;
        device.Renderer = renderer.Draw;
        try
        {
            Loop(device, settings, stats, capture, audio, renderer, network);
        }
        finally
        {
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

    private static void Loop(Device device, LaunchSettings settings, FrameStats stats, ScreenCapture capture, RaylibAudio audio, SceneRenderer renderer, NetworkHost? network)
    {
        var clock = Stopwatch.StartNew();
        var last = clock.Elapsed.TotalMilliseconds;
        var frames = 0;
        var trace = device.GetService<FrameTrace>();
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
            // The device's input, not raylib's IsKeyPressed: a quick tap can start and end between two polls.
            if (device.Input.GetKeyDown(Key.F11)) Raylib.ToggleBorderlessWindowed();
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

    private static int RefreshRate()
    {
        var rate = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
        return rate is >= 30 and <= 360 ? rate : 60;
    }
}
