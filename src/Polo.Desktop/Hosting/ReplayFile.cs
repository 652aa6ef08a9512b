using Polo.Engine.Replay;
using Polo.Net;

namespace Polo.Desktop.Hosting;

/// <summary>A recording named on the command line: a regular file of bounded size, read whole, or a reason in words.</summary>
public static class ReplayFile
{
    public static (DrawnHistory? History, string? Problem) Load(string path)
    {
        using var stream = BoundedFile.OpenRead(path, RecordingLimits.MaxFileBytes, out var problem);
        if (stream is null) return (null, problem ?? "there is no such file");
        return RecordingReader.Read(stream);
    }
}
