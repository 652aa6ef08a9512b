using System.Runtime.Versioning;

namespace Polo.Engine.Tests.Core;

/// <summary>
/// A test that needs a store file this process may not write. File modes make one for a plain
/// user; they do not stop root, so as root the test runs its session as another user (setpriv),
/// which needs that user to reach the dotnet host and the probe: where it cannot, the test is
/// skipped with the reason, rather than passing unchecked.
/// </summary>
[UnsupportedOSPlatform("windows")]
internal sealed class ReadOnlyStoreFactAttribute : FactAttribute
{
    public ReadOnlyStoreFactAttribute()
    {
        if (!Environment.IsPrivilegedProcess)
            return;
        if (Find("setpriv") is null)
            Skip = "Running as root, for whom file modes are no bar, and setpriv is not installed to run as another user.";
        else if (Find("dotnet") is not { } dotnet || !OthersCanRun(dotnet) || !OthersCanRun(Path.Combine(AppContext.BaseDirectory, "Polo.PrefsProbe.dll")))
            Skip = "Running as root, for whom file modes are no bar, and another user cannot reach the dotnet host or the probe here.";
    }

    internal static string? Find(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Select(d => Path.Combine(d, program)).FirstOrDefault(File.Exists);

    // Every folder on the way may be passed through, and the file read.
    private static bool OthersCanRun(string path)
    {
        var full = new FileInfo(path).ResolveLinkTarget(returnFinalTarget: true)?.FullName ?? Path.GetFullPath(path);
        if (!File.GetUnixFileMode(full).HasFlag(UnixFileMode.OtherRead))
            return false;
        for (var dir = Path.GetDirectoryName(full); !string.IsNullOrEmpty(dir); dir = Path.GetDirectoryName(dir))
        {
            if (!File.GetUnixFileMode(dir).HasFlag(UnixFileMode.OtherExecute))
                return false;
        }
        return true;
    }
}
