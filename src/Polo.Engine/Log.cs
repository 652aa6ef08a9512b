namespace Polo.Engine;

/// <summary>
/// One device's log: an in-memory capture (what tests read, every line as written), optionally the
/// console with the device's name in front, and optionally a file in the profile folder. On the
/// console and in the file a line repeated within a second is written once, and then once a second
/// with how often it came ("Hit button pressed." on every swing would otherwise fill the screen).
/// The file is rotated at a size bound, keeping one older file beside it.
/// </summary>
public sealed class Log : IDisposable
{
    /// <summary>Lines the capture holds; past it the oldest tenth goes.</summary>
    public const int CaptureLimit = 20_000;

    public const long DefaultMaxFileBytes = 4L * 1024 * 1024;

    /// <summary>Appended to the rotated-out file's name.</summary>
    public const string OldFileSuffix = ".1";

    /// <summary>Distinct lines followed for repeats at once; lines past it are simply written.</summary>
    private const int MaxFolded = 256;

    private static readonly long RepeatWindowTicks = TimeSpan.TicksPerSecond;

    private readonly List<LogLine> lines = [];
    private readonly Dictionary<LogLine, Repeat> repeats = [];
    private readonly List<LogLine> closing = [];
    private readonly IClock clock;
    private long nextWindowEnd = long.MaxValue;
    private StreamWriter? file;

    public Log(string deviceName, IClock? clock = null)
    {
        DeviceName = deviceName;
        this.clock = clock ?? new SystemClock();
    }

    public string DeviceName { get; }
    public bool EchoToConsole { get; set; }
    public string? FilePath { get; private set; }

    /// <summary>Size at which the file is moved aside and a new one begun.</summary>
    public long MaxFileBytes { get; set; } = DefaultMaxFileBytes;

    /// <summary>Every line written so far (the oldest are dropped past a generous limit).</summary>
    public IReadOnlyList<LogLine> Lines => lines;

    public event Action<LogLine>? LineWritten;

    public void Info(string text) => Write(LogLevel.Info, text);
    public void Error(string text) => Write(LogLevel.Error, text);

    public bool Contains(string text) => lines.Exists(l => l.Text == text);
    public int Count(string text) => lines.Count(l => l.Text == text);

    /// <summary>Appends every later line to a file; a file that cannot be opened is reported and skipped.</summary>
    public void OpenFile(string path)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            file?.Dispose();
            file = null;
            if (File.Exists(path) && new FileInfo(path).Length >= MaxFileBytes) MoveAside(path);
            file = Open(path);
            FilePath = path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Error($"Cannot write the log file {path}: {e.Message}");
        }
    }

    public void Write(LogLevel level, string text)
    {
        var line = new LogLine(level, text);
        if (lines.Count >= CaptureLimit) lines.RemoveRange(0, CaptureLimit / 10);
        lines.Add(line);
        var now = clock.NowTicks;
        CloseWindows(now);
        if (repeats.TryGetValue(line, out var repeat)) repeat.Count++;
        else
        {
            if (repeats.Count < MaxFolded)
            {
                repeats[line] = new Repeat(now);
                nextWindowEnd = Math.Min(nextWindowEnd, now + RepeatWindowTicks);
            }
            Emit(level, text, now);
        }
        LineWritten?.Invoke(line);
    }

    /// <summary>Writes out the counts of repeats whose second is over; the frame loop calls it once a frame.</summary>
    public void Tick()
    {
        if (repeats.Count > 0) CloseWindows(clock.NowTicks);
    }

    private void CloseWindows(long now, bool all = false)
    {
        if (now < nextWindowEnd && !all) return;
        nextWindowEnd = long.MaxValue;
        closing.Clear();
        foreach (var (line, r) in repeats)
        {
            if (now - r.Start < RepeatWindowTicks && !all)
            {
                nextWindowEnd = Math.Min(nextWindowEnd, r.Start + RepeatWindowTicks);
                continue;
            }
            if (r.Count == 0)
            {
                closing.Add(line);
                continue;
            }
            Emit(line.Level, Folded(line.Text, r.Count), now);
            // Still coming: keep counting rather than print it in full again.
            r.Start = now;
            r.Count = 0;
            nextWindowEnd = Math.Min(nextWindowEnd, now + RepeatWindowTicks);
        }
        foreach (var line in closing) repeats.Remove(line);
    }

    /// <summary>The line that stands for a run of repeats.</summary>
    public static string Folded(string text, int count) => $"{text} (repeated {count} more {(count == 1 ? "time" : "times")} within a second)";

    private void Emit(LogLevel level, string text, long now)
    {
        var tag = level == LogLevel.Error ? "ERROR " : "";
        if (EchoToConsole)
        {
            // The one place the game prints: every other line comes here through a device's log.
#pragma warning disable RS0030
            var writer = level == LogLevel.Error ? Console.Error : Console.Out;
#pragma warning restore RS0030
            writer.WriteLine($"[{DeviceName}] {tag}{text}");
        }
        if (file is null) return;
        try
        {
            file.WriteLine($"{new DateTime(now):yyyy-MM-dd HH:mm:ss.fff} {tag}{text}");
            if (file.BaseStream.Length >= MaxFileBytes) Rotate();
        }
        catch (IOException)
        {
            file = null; // a full disk must not stop the game
        }
    }

    private void Rotate()
    {
        file?.Dispose();
        file = null;
        if (FilePath is null) return;
        MoveAside(FilePath);
        file = Open(FilePath);
    }

    private static void MoveAside(string path) => File.Move(path, path + OldFileSuffix, overwrite: true);

    private static StreamWriter Open(string path) =>
        new(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete)) { AutoFlush = true };

    public void Dispose()
    {
        // Counts still open are written, so the last second is not lost.
        CloseWindows(clock.NowTicks, all: true);
        file?.Dispose();
        file = null;
    }

    private sealed class Repeat(long start)
    {
        public long Start { get; set; } = start;
        public int Count { get; set; }
    }
}
