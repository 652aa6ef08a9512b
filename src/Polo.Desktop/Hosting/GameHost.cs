using System.Diagnostics;
using Polo.Desktop.Scenes;
using Polo.Engine;
using Polo.Engine.Prefs;
using Polo.Game;
using Polo.Game.Ads;
using Polo.Game.Matchmaking;
using Polo.Game.Platform;
using Polo.Game.Profile;
using Polo.Game.Replay;
using Polo.Game.Scenes;
using Polo.Game.Ui;
using Polo.Net;
using Polo.Net.Transport;

namespace Polo.Desktop.Hosting;

/// <summary>Runs one device for the command line: its profile's store and log, its scenes, then a window or a headless loop.</summary>
public static class GameHost
{
    public const int ExitOk = 0;
    public const int ExitNoDisplay = 2;
    public const int ExitBadScene = 3;
    public const int ExitAutoplayFailed = 4;
    public const int ExitCrashed = 5;
    public const int ExitBadRecording = 6;
    public const int AutoplayMinutes = 1;

    public static int Run(LaunchSettings settings, Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        if (!settings.Headless && !Display.Available(environment))
        {
            Console.Error.WriteLine(Display.Missing);
            return ExitNoDisplay;
        }

        var folder = ProfilePaths.Folder(settings.Profile);
        Log? log = null;
        // A thread of the game that dies takes the process with it: its report is written on the way.
        UnhandledExceptionEventHandler onThread = (_, e) =>
        {
            if (e.ExceptionObject is Exception error) ReportCrash(folder, error, log);
        };
        AppDomain.CurrentDomain.UnhandledException += onThread;
        try
        {
            return RunDevice(settings, folder, d => log = d.Log);
        }
        catch (Exception e)
        {
            ReportCrash(folder, e, log);
            return ExitCrashed;
        }
        finally
        {
            AppDomain.CurrentDomain.UnhandledException -= onThread;
        }
    }

    private static int RunDevice(LaunchSettings settings, string folder, Action<Device> opened)
    {
        var device = OpenDevice(settings, folder);
        opened(device);
        device.Log.Info($"Polo {CrashReport.Version} starting, profile {settings.Profile}.");
        if (settings.Replay is { } recording) return RunReplay(device, settings, recording, folder);
        if (settings.Record is { } recordTo && BoundedFile.NotRegular(recordTo) is { } notAFile)
        {
            Console.Error.WriteLine($"Cannot record to {recordTo}: {notAFile}.");
            device.Dispose();
            return ExitBadRecording;
        }
        var (index, problem) = SceneCatalog.Find(settings.Scene);
        if (index is null)
        {
            Console.Error.WriteLine(problem);
            device.Dispose();
            return ExitBadScene;
        }
        CrashNotice? lastCrash = null;
        if (CrashReport.Unseen(folder, device.Prefs.GetString(PrefKeys.CrashReportTold)) is { } report)
        {
            lastCrash = new CrashNotice(report);
            device.Log.Info("The last run stopped unexpectedly; its report is " + report);
        }

        var stats = new FrameStats();
        // The UDP library's logger is one for the whole process: installed here, once, for this process's one device.
        // The library may call from its socket thread, so lines are posted to the frame loop.
        using var udpLog = LiteNetLogRouting.Install(line => device.Post(() => device.Log.Info("UDP: " + line)), maxLinesPerMinute: 30);
        var network = NetworkHost.Attach(device, settings.Server);
        // The device's setup, given once to the game's composition root before the first scene;
        // the ads' objects outlive every scene load.
        SceneCatalog.Register(device, new GameSetup
        {
            Network = network?.Network,
            Ads = AdsBootstrap.OfMachine(device, AdsSettingsFile.Load(Path.Combine(folder, AdsSettings.FileName), device.Log)),
            LastCrash = lastCrash,
        });
        MatchRecorder.Begin(device, settings.Record, Path.Combine(folder, MatchRecorder.FolderName));
        AutoplayDirector? autoplay = null;
        using var trace = settings.Trace is { } tracePath ? OpenTrace(device, tracePath) : null;
        try
        {
            device.Scenes.LoadSceneNow(index.Value);
            if (settings.Autoplay) autoplay = AutoplayDirector.Begin(device, AutoplayRoad(settings, index.Value), AutoplayMinutes);
            else if (index == GameContent.MatchSceneIndex) PracticeLauncher.Begin(device);
            if (settings.Headless) RunHeadless(device, settings, stats, network, trace);
            else WindowHost.Run(device, settings, stats, Path.Combine(folder, "Captures"), network, trace);
        }
        finally
        {
            device.Dispose();
            network?.Dispose();
        }
        if (settings.Frames is not null) Console.WriteLine(stats.Summary());
        if (autoplay is null) return ExitOk;
        Console.WriteLine(autoplay.Summary ?? """{"autoplay":"stopped"}""");
        return autoplay.Succeeded ? ExitOk : ExitAutoplayFailed;
    }

    /// <summary>A recording instead of the game: read whole first, so a bad file is said before any window opens.</summary>
    private static int RunReplay(Device device, LaunchSettings settings, string path, string folder)
    {
        var (history, problem) = ReplayFile.Load(path);
        if (history is null)
        {
            Console.Error.WriteLine($"Cannot play {path}: {problem}.");
            device.Log.Error($"Cannot play {path}: {problem}.");
            device.Dispose();
            return ExitBadRecording;
        }
        device.Log.Info($"Playing {path}: {history.FrameCount} frames, {history.EndTime - history.StartTime:F1} s.");
        // Only the recording: no room service, no ads.
        GameContent.Register(device, new GameSetup { Recording = history });
        ReplayScene.Register(device);
        var stats = new FrameStats();
        ReplayViewer? viewer;
        try
        {
            device.Scenes.LoadSceneNow(ReplayScene.Index);
            viewer = device.FindObjectOfType<ReplayViewer>();
            if (settings.Headless) RunHeadless(device, settings, stats, null, null);
            else WindowHost.Run(device, settings, stats, Path.Combine(folder, "Captures"));
        }
        finally
        {
            device.Dispose();
        }
        if (settings.Frames is not null) Console.WriteLine(stats.Summary());
        if (settings.Headless && viewer?.Summary is { } summary) Console.WriteLine(summary);
        return ExitOk;
    }

    private static void ReportCrash(string folder, Exception error, Log? log)
    {
        IReadOnlyList<LogLine> lines;
        try
        {
            lines = log is null ? [] : [.. log.Lines];
        }
        catch (InvalidOperationException)
        {
            // Another thread was writing to it as it was copied.
            lines = [];
        }
        var report = CrashReport.Write(folder, error, lines, DateTime.UtcNow);
        Console.Error.WriteLine(error);
        Console.Error.WriteLine(report is null
            ? $"Polo stopped unexpectedly, and its report could not be written in {folder}."
            : $"Polo stopped unexpectedly. A report was saved as {report}");
    }

    /// <summary>The developer's --crash-after: an exception nothing catches, to try the crash report with.</summary>
    internal static void PlantedCrash(LaunchSettings settings, int frames)
    {
        if (settings.CrashAfter == frames) throw new InvalidOperationException($"Planted by --crash-after {frames}.");
    }

    /// <summary>The frame loops write to it after each frame; a file that cannot be written is said once and not traced.</summary>
    private static FrameTrace? OpenTrace(Device device, string path)
    {
        try
        {
            return new FrameTrace(device, path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            device.Log.Error($"--trace: cannot write {path} ({e.Message}); no trace is kept.");
            return null;
        }
    }

    // The store library would open a pipe or a device in the store's place and wait on it, or read it without end.
    private static void SetAsideWhatIsNotAFile(string storePath, Log log)
    {
        foreach (var path in new[] { storePath, storePath + "-wal", storePath + "-shm" })
        {
            if (BoundedFile.NotRegular(path) is not { } why) continue;
            var aside = $"{path}.broken-{DateTime.Now:yyyyMMdd-HHmmss}";
            File.Move(path, aside, overwrite: true);
            log.Error($"The profile store {path} cannot be used ({why}); it was moved to {aside} and a fresh store was started.");
        }
    }

    /// <summary>The match scene is the quick practice; anything else starts the road through the menu.</summary>
    private static AutoplayDirector.Road AutoplayRoad(LaunchSettings settings, int scene) =>
        scene == GameContent.MatchSceneIndex ? AutoplayDirector.Road.Practice
        : settings.Join ? AutoplayDirector.Road.Join
        : AutoplayDirector.Road.Tournament;

    private static Device OpenDevice(LaunchSettings settings, string folder)
    {
        // The store reports a broken file through a log, before the device (and its log) exists.
        var bootLog = new Log("polo") { EchoToConsole = true };
        bootLog.OpenFile(Path.Combine(folder, ProfilePaths.LogFileName));
        IPreferenceStore store;
        try
        {
            var storePath = Path.Combine(folder, ProfilePaths.StoreFileName);
            SetAsideWhatIsNotAFile(storePath, bootLog);
            store = SqlitePreferenceStore.Open(storePath, bootLog);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or Microsoft.Data.Sqlite.SqliteException)
        {
            // Better a game that forgets this session than no game at all.
            bootLog.Error($"Cannot open the profile store in {folder} ({e.Message}); this session's progress will not be kept.");
            store = new MemoryPreferenceStore();
        }
        bootLog.Dispose();
        var device = new Device(new DeviceOptions
        {
            Name = settings.Profile,
            Prefs = store,
            // Tests fix the seed; a real run should not repeat itself, nor repeat another game started in the same tick.
            RandomSeed = HashCode.Combine(Environment.ProcessId, Stopwatch.GetTimestamp()),
            LogToConsole = true,
            LogFile = Path.Combine(folder, ProfilePaths.LogFileName),
        });
        (store as SqlitePreferenceStore)?.ReportTo(device.Log);
        return device;
    }

    /// <summary>
    /// No window: fixed frame time, as fast as the CPU goes. The network sends at its own rate
    /// whatever the frame rate; only when its budget is spent does the loop wait for it.
    /// </summary>
    private static void RunHeadless(Device device, LaunchSettings settings, FrameStats stats, NetworkHost? network, FrameTrace? trace)
    {
        if (settings.Screenshot is not null) device.Log.Error("--screenshot needs a window; no picture is saved when headless.");
        var clock = new Stopwatch();
        var frames = 0;
        while (!device.QuitRequested && (settings.Frames is not { } n || frames < n))
        {
            clock.Restart();
            device.Step();
            trace?.Write();
            stats.Add(clock.Elapsed.TotalMilliseconds);
            frames++;
            PlantedCrash(settings, frames);
            network?.WaitForOutbox();
            var frameTime = TimeSpan.FromSeconds(device.FixedFrameTime);
            if (device.RealTimeWanted && clock.Elapsed < frameTime) Thread.Sleep(frameTime - clock.Elapsed);
        }
    }
}
