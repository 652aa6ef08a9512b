using System.Globalization;
using System.Reflection;
using System.Runtime.InteropServices;
using System.Text;
using Polo.Engine;

namespace Polo.Desktop.Hosting;

/// <summary>
/// The file an unhandled exception leaves in the profile folder, for the player to send: the
/// version, the system, the exception and the log's last lines. Written with nothing but the
/// file system, since whatever else the game holds may be what broke.
/// </summary>
public static class CrashReport
{
    public const string Prefix = "crash-";
    public const string Extension = ".txt";

    /// <summary>Log lines a report carries: enough to see what led up to it.</summary>
    public const int LogLines = 200;

    /// <summary>Writes the report and returns its path, or null when even that fails.</summary>
    public static string? Write(string folder, Exception error, IReadOnlyList<LogLine> log, DateTime utcNow)
    {
        try
        {
            Directory.CreateDirectory(folder);
            var stamp = utcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
            var path = Path.Combine(folder, Prefix + stamp + Extension);
            // Two crashes in one second (the game and a thread of it) keep both reports.
            for (var n = 2; File.Exists(path); n++) path = Path.Combine(folder, $"{Prefix}{stamp}-{n}{Extension}");
            File.WriteAllText(path, Text(error, log, utcNow));
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>What --version prints: the version with the commit it was built from.</summary>
    public static string Version =>
        typeof(CrashReport).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "unknown";

    public static string Text(Exception error, IReadOnlyList<LogLine> log, DateTime utcNow)
    {
        var text = new StringBuilder();
        text.AppendLine("Polo stopped unexpectedly.");
        text.AppendLine(CultureInfo.InvariantCulture, $"Version: {Version}");
        text.AppendLine(CultureInfo.InvariantCulture, $"Time (UTC): {utcNow:yyyy-MM-dd HH:mm:ss}");
        text.AppendLine(CultureInfo.InvariantCulture, $"System: {RuntimeInformation.OSDescription} ({RuntimeInformation.OSArchitecture}), {RuntimeInformation.FrameworkDescription}, {Environment.ProcessorCount} cores");
        text.AppendLine();
        text.AppendLine(error.ToString());
        text.AppendLine();
        var first = Math.Max(0, log.Count - LogLines);
        text.AppendLine(CultureInfo.InvariantCulture, $"The log's last {log.Count - first} lines:");
        for (var i = first; i < log.Count; i++) text.AppendLine(CultureInfo.InvariantCulture, $"{(log[i].Level == LogLevel.Error ? "ERROR " : "")}{log[i].Text}");
        return text.ToString();
    }

    /// <summary>The newest report in the folder unless it is the one the player was last told of.</summary>
    public static string? Unseen(string folder, string lastTold)
    {
        if (!Directory.Exists(folder)) return null;
        var newest = Directory.EnumerateFiles(folder, Prefix + "*" + Extension)
            .OrderBy(File.GetLastWriteTimeUtc)
            .ThenBy(p => p, StringComparer.Ordinal)
            .LastOrDefault();
        return newest is null || Path.GetFileName(newest) == lastTold ? null : newest;
    }
}
