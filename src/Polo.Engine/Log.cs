namespace Polo.Engine;

/// <summary>
/// One device's log: an in-memory capture (what tests read), optionally the console with the
/// device's name in front, and optionally a file in the profile folder.
/// </summary>
public sealed class Log : IDisposable
{
    private const int CaptureLimit = 20_000;
    private readonly List<LogLine> lines = [];
    private StreamWriter? file;

    public Log(string deviceName) => DeviceName = deviceName;

    public string DeviceName { get; }
    public bool EchoToConsole { get; set; }
    public string? FilePath { get; private set; }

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
            file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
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
        var tag = level == LogLevel.Error ? "ERROR " : "";
        if (EchoToConsole)
        {
            var writer = level == LogLevel.Error ? Console.Error : Console.Out;
            writer.WriteLine($"[{DeviceName}] {tag}{text}");
        }
        try
        {
            file?.WriteLine($"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} {tag}{text}");
        }
        catch (IOException)
        {
            file = null; // a full disk must not stop the game
        }
        LineWritten?.Invoke(line);
    }

    public void Dispose()
    {
        file?.Dispose();
        file = null;
    }
}
